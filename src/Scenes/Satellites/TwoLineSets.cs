using System.Reflection;
using Platform.Logging;

namespace Scenes.Satellites;

/// <summary>
/// Two-line element sets in the text form the scenes ship them in: per set a name line and element
/// lines 1 and 2; blank lines and lines starting with '#' may stand between sets.
/// </summary>
internal static class TwoLineSets
{
    /// <summary>One set: its name and its three lines as the core reads them.</summary>
    public readonly record struct Entry(string Name, string Text);

    /// <summary>
    /// The sets of <paramref name="text"/>, in order. A name not followed by a line 1 and a line 2 is
    /// reported with its line number and left out; reading goes on with the next line.
    /// </summary>
    public static List<Entry> Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        string[] lines = text.Split('\n');
        var sets = new List<Entry>();
        for (int i = 0; i < lines.Length; i++)
        {
            string name = lines[i].TrimEnd('\r').Trim();
            if (name.Length == 0 || name.StartsWith('#'))
                continue;
            string first = i + 1 < lines.Length ? lines[i + 1].TrimEnd('\r') : "";
            string second = i + 2 < lines.Length ? lines[i + 2].TrimEnd('\r') : "";
            if (!first.StartsWith("1 ", StringComparison.Ordinal) || !second.StartsWith("2 ", StringComparison.Ordinal))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "{0} line {1}: \"{2}\" is not followed by element lines 1 and 2; set left out", source, i + 1, name));
                continue;
            }
            sets.Add(new Entry(name, name + "\n" + first + "\n" + second));
            i += 2;
        }
        return sets;
    }

    /// <summary>A text resource of this assembly, or null (logged) when it is missing.</summary>
    public static string? ReadResource(string logicalName)
    {
        using Stream? stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(logicalName);
        if (stream == null)
        {
            Log.Error("No resource named " + logicalName);
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
