using System.Text;
using System.Text.Json;
using Platform.Host;
using Platform.Logging;

namespace Bridge;

/// <summary>
/// One request of the host that expects a reply. The handle is whatever JSON value the host chose,
/// written back unchanged in every reply.
/// </summary>
public class RNPromise
{
    /// <summary>The request's handle as parsed; null for an empty promise.</summary>
    public object? handle;

    /// <summary>Parses a request string; see <see cref="RNPromise{T}.Begin"/>.</summary>
    public static RNPromise Begin(object? param) => RNPromise<object>.Begin(param);

    /// <summary>Replies "resolve" with the handle only.</summary>
    public void Resolve() => RNBridge.EmitEvent("resolve", new ResolveReply(handle));

    /// <summary>Replies "resolve" with the handle and a value.</summary>
    public void Resolve<T>(T retval) => RNBridge.EmitEvent("resolve", new ResolveValueReply<T>(handle, retval));

    /// <summary>Replies "reject" with the handle and a reason.</summary>
    public void Reject<T>(T reason) => RNBridge.EmitEvent("reject", new RejectReply<T>(handle, reason));

    private sealed record ResolveReply(object? handle);

    private sealed record ResolveValueReply<T>(object? handle, T retval);

    private sealed record RejectReply<T>(object? handle, T reason);
}

/// <summary>A request whose argument is of type <typeparamref name="T"/>.</summary>
public class RNPromise<T> : RNPromise
{
    // A request holding half of a surrogate pair is no text, and is refused rather than patched.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The request's argument; the default of T when missing or for an empty promise.</summary>
    public T? input;

    /// <summary>
    /// Parses <paramref name="param"/>, a JSON object with <c>handle</c> and <c>input</c>. Never fails:
    /// anything else is logged as "RNPromise: " + the reason. A request that is no JSON object gives
    /// an empty promise. The handle is read before the input is parsed: an <c>input</c> that does not
    /// fit T, or nests deeper than the serialiser goes, gives the default of T and keeps the handle,
    /// so that the reply still settles the host's promise.
    /// </summary>
    public static new RNPromise<T> Begin(object? param)
    {
        if (HostInfo.IsDebugBuild)
            Log.Info("RNPromise: begin");
        var promise = new RNPromise<T>();
        byte[] request;
        Range input;
        try
        {
            if (param is not string text)
                throw new ArgumentException(param == null ? "the request is null" : "the request is not a string but " + param.GetType().Name);
            request = StrictUtf8.GetBytes(text);
            input = ReadMembers(request, promise);
        }
        catch (Exception e)
        {
            Log.Error("RNPromise: " + e.Message);
            return new RNPromise<T>();
        }
        if (input.Equals(default(Range)))
            return promise;
        try
        {
            promise.input = JsonSerializer.Deserialize<T>(request.AsSpan(input), RNBridge.Json);
        }
        catch (Exception e)
        {
            Log.Error("RNPromise: the input does not fit " + typeof(T).Name + " (" + e.Message + "); the request goes on with the default");
        }
        return promise;
    }

    /// <summary>
    /// Walks the members of the request object, checking the syntax of every value but building only
    /// the handle, which goes into <paramref name="promise"/>; returns where the input's bytes lie (the
    /// default range when there is none). Throws on a document that is not one JSON object.
    /// </summary>
    private static Range ReadMembers(byte[] request, RNPromise<T> promise)
    {
        // Skipping a value follows its nesting; how deep an input nests is for its own parse to judge.
        var reader = new Utf8JsonReader(request, new JsonReaderOptions { MaxDepth = int.MaxValue });
        if (!reader.Read())
            throw new JsonException("the request is empty");
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("the request is not a JSON object but " + Describe(reader.TokenType));
        Range input = default;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // A repeated member counts once, the last time, as the serialiser reads it.
            bool isHandle = reader.ValueTextEquals("handle"u8);
            bool isInput = !isHandle && reader.ValueTextEquals("input"u8);
            reader.Read();
            if (isHandle)
            {
                JsonElement handle = JsonElement.ParseValue(ref reader);
                promise.handle = handle.ValueKind == JsonValueKind.Null ? null : handle;
            }
            else if (isInput)
            {
                int start = (int)reader.TokenStartIndex;
                reader.Skip();
                input = start..(int)reader.BytesConsumed;
            }
            else
            {
                reader.Skip();
            }
        }
        // Whatever follows the object must be blank; the reader says so otherwise.
        while (reader.Read())
        {
        }
        return input;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        _ => "null",
    };
}
