using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Platform.Logging;

namespace Desktop;

/// <summary>Reading the host's lines: each one a message, or a warning that says why it is skipped.</summary>
internal sealed partial class StdioHostChannel
{
    /// <summary>One line's message, or null, with a warning that says why the line is skipped.</summary>
    private HostMessage? Take(HostLineReader.Result result, string line, long length)
    {
        switch (result)
        {
            case HostLineReader.Result.TooLong:
                Log.Warning("Host channel: a line of more than " + Size(input.Limit) + " was skipped (" + length.ToString(CultureInfo.InvariantCulture) + " bytes)");
                return null;
            case HostLineReader.Result.NotText:
                Log.Warning("Host channel: a line that is not UTF-8 text was skipped (" + length.ToString(CultureInfo.InvariantCulture) + " bytes)");
                return null;
        }
        if (line.AsSpan().Trim().Length == 0)
            return null;
        if (TryParse(line, out HostMessage message, out string error))
            return message;
        Log.Warning("Host channel: " + error + ": " + Shorten(line));
        return null;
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
            // Every name must be text, ignored ones too: a look-up decodes only the names it passes, so
            // a bad name would be caught or not depending on where it lies.
            foreach (JsonProperty member in root.EnumerateObject())
                _ = member.Name;
            if (!TryString(root, "object", out string? obj, out error) || !TryString(root, "method", out string? method, out error)
                || !TryString(root, "arg", out string? arg, out error))
                return false;
            message = new HostMessage(obj, method, arg);
            return true;
        }
        catch (JsonException e)
        {
            error = "not JSON (" + e.Message + ")";
            return false;
        }
        catch (InvalidOperationException)
        {
            // A member name escapes half of a surrogate pair.
            error = "a member name holds a lone surrogate escape, which is not text";
            return false;
        }
    }

    private static bool TryString(JsonElement root, string name, [NotNullWhen(true)] out string? value, out string error)
    {
        value = null;
        error = "";
        if (!root.TryGetProperty(name, out JsonElement e) || e.ValueKind != JsonValueKind.String)
        {
            error = "a message needs the string members object, method and arg";
            return false;
        }
        try
        {
            value = e.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // JSON lets a string escape half of a surrogate pair ("\ud800"); no text holds one.
            error = "the member " + name + " holds a lone surrogate escape, which is not text";
            return false;
        }
    }

    private static string Size(long bytes) => bytes % (1024 * 1024) == 0
        ? (bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB"
        : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    private static string Shorten(string line)
    {
        if (line.Length <= ShownCharacters)
            return line;
        int cut = char.IsHighSurrogate(line[ShownCharacters - 1]) ? ShownCharacters - 1 : ShownCharacters;
        return line[..cut] + "...";
    }
}
