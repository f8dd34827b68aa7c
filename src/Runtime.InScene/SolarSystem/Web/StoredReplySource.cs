using System.Reflection;
using Runtime.Core.Math;
using Runtime.Core.Tools;

namespace Runtime.InScene.SolarSystem.Web;

/// <summary>
/// The offline source: replies kept with the program, one per COMMAND and CENTER of the request, in
/// the service's text layout. A request is answered at once from the query alone (the address before
/// it is not read). An elements reply holds one date; a request for another start date is refused
/// rather than answered with elements of the wrong day.
/// </summary>
public sealed class StoredReplySource : IReplySource
{
    /// <summary>The name of the list of stored replies among the resources: one "COMMAND, tab, CENTER, tab, file" line each.</summary>
    public const string IndexName = "index.txt";

    private const string ResourcePrefix = "Replies/";

    private static readonly Lazy<StoredReplySource> shipped = new(LoadShipped);

    private readonly Dictionary<(string command, string center), string> replies;

    /// <param name="replies">Reply texts by COMMAND and CENTER, as the query gives them once unescaped and unquoted.</param>
    public StoredReplySource(IReadOnlyDictionary<(string command, string center), string> replies)
    {
        ArgumentNullException.ThrowIfNull(replies);
        this.replies = new Dictionary<(string, string), string>(replies);
    }

    /// <summary>The replies shipped with the program.</summary>
    public static StoredReplySource Shipped => shipped.Value;

    public int Count => replies.Count;

    /// <summary>The stored reply for a COMMAND and CENTER, or null.</summary>
    public string? Reply(string command, string center) => replies.GetValueOrDefault((command, center));

    public ReplyRequest Get(string uri)
    {
        var request = new ReplyRequest(uri ?? "");
        Dictionary<string, string> query = Query(uri ?? "");
        string command = query.GetValueOrDefault("COMMAND", "");
        string center = query.GetValueOrDefault("CENTER", "");
        if (!replies.TryGetValue((command, center), out string? reply))
        {
            request.Fail(ReplyStatus.ProtocolError, "Not Found: the offline reply store has no reply for COMMAND='"
                + command + "' CENTER='" + center + "'");
            return request;
        }
        if (DateProblem(reply, query.GetValueOrDefault("START_TIME"), command) is string problem)
        {
            request.Fail(ReplyStatus.ProtocolError, problem);
            return request;
        }
        request.Succeed(reply);
        return request;
    }

    /// <summary>The query's keys and values, unescaped and without their single quotes.</summary>
    public static Dictionary<string, string> Query(string uri)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        int q = uri.IndexOf('?', StringComparison.Ordinal);
        if (q < 0)
            return values;
        foreach (string pair in uri[(q + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            string key = eq < 0 ? pair : pair[..eq];
            string value = eq < 0 ? "" : Unescape(pair[(eq + 1)..]);
            if (value.Length >= 2 && value[0] == '\'' && value[^1] == '\'')
                value = value[1..^1];
            values[key] = value;
        }
        return values;
    }

    private static string Unescape(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text);
        }
        catch (UriFormatException)
        {
            return text;
        }
    }

    /// <summary>Why an elements reply does not answer a request from <paramref name="startTime"/>; null when it does.</summary>
    private static string? DateProblem(string reply, string? startTime, string command)
    {
        int tag = reply.IndexOf(JPLHorizonTools.SOE, StringComparison.Ordinal);
        if (tag < 0)
            return null;
        string epochLine = reply[(tag + JPLHorizonTools.SOE.Length)..].TrimStart('\r', '\n');
        int end = epochLine.IndexOf(' ', StringComparison.Ordinal);
        if (end < 0 || !double.TryParse(epochLine[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out double epoch))
            return "The stored reply for COMMAND='" + command + "' has no epoch";
        if (!TryDate(startTime, out double asked))
            return "START_TIME='" + startTime + "' is no date of the form year-month-day";
        if (double.Abs(asked - epoch) > EpochTolerance)
        {
            (int year, int month, int day) = CalendarDate(epoch);
            return string.Format(CultureInfo.InvariantCulture,
                "The offline reply store holds COMMAND='{0}' on {1}-{2}-{3} only, not on {4}; for other dates start with --ephemeris URL",
                command, year, month, day, startTime);
        }
        return null;
    }

    // Stored epochs are whole days at 0 h; this is far below a day and far above rounding.
    private const double EpochTolerance = 1e-6;

    private static bool TryDate(string? text, out double jd)
    {
        jd = double.NaN;
        string[] parts = (text ?? "").Split('-');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int year)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int month)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int day)
            || year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
            return false;
        jd = TimeUtils.JulianDate(year, month, day, 0);
        return true;
    }

    private static (int year, int month, int day) CalendarDate(double jd)
    {
        double[] t = TimeUtils.InvJday(jd + 0.5 / 86400);
        return ((int)t[0], (int)t[1], (int)t[2]);
    }

    private static StoredReplySource LoadShipped()
    {
        Assembly assembly = typeof(StoredReplySource).Assembly;
        var replies = new Dictionary<(string, string), string>();
        string? index = Resource(assembly, IndexName);
        if (index == null)
        {
            Log.Error("The offline reply store is missing its " + IndexName + "; it answers nothing");
            return new StoredReplySource(replies);
        }
        foreach (string line in index.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] fields = line.TrimEnd('\r').Split('\t');
            if (fields.Length != 3)
            {
                Log.Error("The offline reply store's index has a line that is not COMMAND, CENTER and file: '" + line + "'");
                continue;
            }
            string? text = Resource(assembly, fields[2]);
            if (text == null)
            {
                Log.Error("The offline reply store lists " + fields[2] + ", which is not shipped");
                continue;
            }
            replies[(fields[0], fields[1])] = text;
        }
        return new StoredReplySource(replies);
    }

    private static string? Resource(Assembly assembly, string file)
    {
        using Stream? stream = assembly.GetManifestResourceStream(ResourcePrefix + file);
        if (stream == null)
            return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
