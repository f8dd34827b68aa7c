using System.Collections.Concurrent;
using System.Text.Encodings.Web;
using System.Text.Json;
using Platform.Host;
using Platform.Logging;
using Platform.Scenes;

namespace Desktop;

/// <summary>
/// The desktop's stand-in for the host application: events from the bridge go out on standard output,
/// one line each, <c>{"event":name,"json":text}</c>; lines on standard input,
/// <c>{"object":"Kavrin","method":"ExecuteMessage","arg":"..."}</c>, are delivered on the main thread
/// through the engine's send-message. A malformed line is logged and skipped.
/// </summary>
internal sealed class StdioHostChannel : IDisposable
{
    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly TextReader input;
    private readonly TextWriter output;
    private readonly ConcurrentQueue<HostMessage> inbox = new();
    private readonly Lock writeGate = new();
    private readonly Thread reader;
    private volatile bool inputClosed;

    public StdioHostChannel(TextReader input, TextWriter output)
    {
        this.input = input;
        this.output = output;
        reader = new Thread(ReadLoop) { IsBackground = true, Name = "host channel" };
    }

    /// <summary>One message of the host for a named object.</summary>
    internal readonly record struct HostMessage(string Object, string Method, string Arg);

    private sealed record EventLine(string? @event, string? json);

    /// <summary>True once the host closed its side and every message it sent was delivered.</summary>
    public bool Finished => inputClosed && inbox.IsEmpty;

    /// <summary>Becomes the host's event function and starts reading the host's lines.</summary>
    public void Start()
    {
        NativeHost.ProvideEmitEvent(Emit);
        reader.Start();
    }

    /// <summary>Hands every message received so far to its object; on the main thread, before a frame.</summary>
    public void Deliver(Player player)
    {
        while (inbox.TryDequeue(out HostMessage m))
            player.SendMessage(m.Object, m.Method, m.Arg);
    }

    public void Dispose() => NativeHost.ProvideEmitEvent(null);

    internal void Emit(string? name, string? json)
    {
        string line = JsonSerializer.Serialize(new EventLine(name, json), Json);
        lock (writeGate)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }

    private void ReadLoop()
    {
        try
        {
            string? line;
            while ((line = input.ReadLine()) != null)
            {
                if (line.Trim().Length == 0)
                    continue;
                if (TryParse(line, out HostMessage message, out string error))
                    inbox.Enqueue(message);
                else
                    Log.Error("Host channel: " + error + ": " + Shorten(line));
            }
        }
        catch (IOException e)
        {
            Log.Error("Host channel: reading the host failed: " + e.Message);
        }
        finally
        {
            inputClosed = true;
        }
    }

    /// <summary>Reads one host line; false, with the reason, for anything but an object with three string members.</summary>
    internal static bool TryParse(string line, out HostMessage message, out string error)
    {
        message = default;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "a message is a JSON object";
                return false;
            }
            if (!TryString(root, "object", out string? obj) || !TryString(root, "method", out string? method) || !TryString(root, "arg", out string? arg))
            {
                error = "a message needs the string members object, method and arg";
                return false;
            }
            message = new HostMessage(obj, method, arg);
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = "not JSON (" + e.Message + ")";
            return false;
        }
    }

    private static bool TryString(JsonElement root, string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        value = root.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        return value != null;
    }

    private static string Shorten(string line) => line.Length <= 200 ? line : line[..200] + "...";
}
