using Runtime.Core.Bodies;
using Runtime.Core.Units;

namespace Runtime.Core.Tools;

/// <summary>
/// Text scans of ephemeris-service replies: the osculating elements after "$$SOE" as a
/// <see cref="BodyInitData"/> of kind COE (km, degrees), the target's name, its physical data and
/// the candidates of a small-body search. Pure functions; a reply that cannot be read gives a
/// failure value and a log line, never an exception.
/// </summary>
public static class JPLHorizonTools
{
    public const string SOE = "$$SOE";
    public const string TB_NAME = "Target body name:";
    public const string CB_NAME = "Center body name:";

    /// <summary>
    /// The largest GM (km³/s²) read as a mass: 75 times the Sun's. A value past it (or zero, or
    /// negative) is a damaged reply, not a body of a solar system.
    /// </summary>
    public const double MaxGM = 1e13;

    /// <summary>
    /// The largest semi-major axis (km) read as an orbit: 670,000 AU, past anything the Sun holds (its
    /// sphere of influence reaches about 230,000 AU). Farther is a damaged reply.
    /// </summary>
    public const double MaxSemiMajorAxisKm = 1e14;

    private const int ElementLines = 5;
    private static readonly char[] TokenSeparators = [' ', '\t', '\r', '='];
    private static readonly char[] Blanks = [' ', '\t', '\r'];

    /// <summary>Where an element sits in the block after the tag: line (1-based), label token, value token.</summary>
    private readonly record struct ElementField(int line, string label, int token);

    private static readonly ElementField EC = new(2, "EC", 1);
    private static readonly ElementField IN = new(2, "IN", 5);
    private static readonly ElementField OM = new(3, "OM", 1);
    private static readonly ElementField W = new(3, "W", 3);
    private static readonly ElementField TA = new(4, "TA", 5);
    private static readonly ElementField A = new(5, "A", 1);

    /// <summary>The elements block of the reply as a record of kind COE in SI_km; null (logged) when it cannot be read.</summary>
    public static BodyInitData? HorizonResponseToBID(string? response)
    {
        string[] lines = (response ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        int tag = Array.FindIndex(lines, l => l.Contains(SOE, StringComparison.Ordinal));
        if (tag < 0)
        {
            Log.Error("Did not find start tag " + SOE);
            return null;
        }
        int available = lines.Length - tag - 1;
        if (available < ElementLines)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Elements block after {0} has {1} lines, expected {2}", SOE, available, ElementLines));
            return null;
        }

        var block = new string[ElementLines][];
        for (int k = 0; k < ElementLines; k++)
            block[k] = lines[tag + 1 + k].Split(TokenSeparators, StringSplitOptions.RemoveEmptyEntries);

        if (!TryElement(block, EC, out double ec) || !TryElement(block, IN, out double inc)
            || !TryElement(block, OM, out double om) || !TryElement(block, W, out double w)
            || !TryElement(block, TA, out double ta) || !TryElement(block, A, out double a))
            return null;

        if (ElementsProblem(ec, a) is string problem)
        {
            Log.Error(Named(response) + ": " + problem + "; the reply is refused");
            return null;
        }
        return new BodyInitData
        {
            initData = BodyInitData.InitDataType.COE,
            units = VyrUnits.Units.SI_km,
            eccentricity = ec,
            inclination = inc,
            omega_uc = om,
            omega_lc = w,
            nu = ta,
            a = a,
        };
    }

    /// <summary>Why an eccentricity and semi-major axis (km) are no orbit, or null.</summary>
    private static string? ElementsProblem(double e, double a)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        if (e < 0)
            return "EC = " + e.ToString(inv) + " is no eccentricity";
        if (a == 0 || double.Abs(a) > MaxSemiMajorAxisKm)
            return string.Format(inv, "A = {0} km is no semi-major axis (its size must be above 0 and at most {1:0E+0} km)", a, MaxSemiMajorAxisKm);
        return null;
    }

    // The label is checked too: numbers at the right places of a block with another layout
    // (or of a second block) would otherwise pass for elements.
    private static bool TryElement(string[][] block, ElementField field, out double value)
    {
        value = double.NaN;
        string[] tokens = block[field.line - 1];
        if (tokens.Length <= field.token || tokens[field.token - 1] != field.label)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Elements line {0} after {1} has no {2} value: '{3}'", field.line, SOE, field.label, string.Join(" ", tokens)));
            return false;
        }
        if (!TryNumber(tokens[field.token], out value))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Elements line {0} after {1}: {2} value '{3}' is not a number", field.line, SOE, field.label, tokens[field.token]));
            return false;
        }
        return true;
    }

    /// <summary>
    /// The target as the reply names it after "Target body name:", without the "{source: ...}" note
    /// ("1 Ceres (A801 AA)", "Moon (301)"); empty when the reply has no such line.
    /// </summary>
    public static string TargetName(string? response) => NamedLine(response, TB_NAME);

    /// <summary>The centre as the reply names it after "Center body name:" ("Sun (10)"); empty when the reply has none.</summary>
    public static string CenterName(string? response) => NamedLine(response, CB_NAME);

    /// <summary>
    /// The body's name: the reply's target name, less the number a major body carries after it in
    /// parentheses ("Moon (301)" is "Moon"; "1 Ceres (A801 AA)" and "C/2020 F3 (NEOWISE)" stay whole).
    /// "no name" when the reply names no target.
    /// </summary>
    public static string BodyName(string? response)
    {
        if (!Lines(response).Any(l => l.Contains(TB_NAME, StringComparison.Ordinal)))
            return "no name";
        string target = TargetName(response);
        if (target.Length == 0)
        {
            Log.Error("Target body name line has no name");
            return "no name";
        }
        int open = target.LastIndexOf('(');
        if (open > 0 && target[^1] == ')' && target[(open + 1)..^1].All(char.IsAsciiDigit) && open + 2 < target.Length)
        {
            string before = target[..open].TrimEnd();
            if (before.Length > 0)
                return before;
        }
        return target;
    }

    /// <summary>The text after <paramref name="label"/> in its first line, cut before a "{" note and trimmed.</summary>
    private static string NamedLine(string? response, string label)
    {
        foreach (string line in Lines(response))
        {
            int at = line.IndexOf(label, StringComparison.Ordinal);
            if (at < 0)
                continue;
            string text = line[(at + label.Length)..];
            int note = text.IndexOf('{', StringComparison.Ordinal);
            return (note < 0 ? text : text[..note]).Trim();
        }
        return "";
    }

    /// <summary>
    /// Mass in kg from the GM (km³/s²) of the physical data. A reply that gives none (no GM line, or
    /// a value without digits such as "n.a.", as comets have) gives 0, a massless body, with an
    /// information line. NaN, with an error line naming the body, for a value that does not read and
    /// for one that is no mass: zero, negative, or past <see cref="MaxGM"/>.
    /// </summary>
    public static double Mass(string? response)
    {
        foreach (string line in Lines(response))
        {
            if (!line.Contains("GM", StringComparison.Ordinal))
                continue;
            if (!TryValueAfterLabel(line, "GM", out double gm, out string failure))
            {
                if (NoValueGiven(line, "GM"))
                {
                    Log.Info(Named(response) + ": the reply gives no mass (" + line.Trim() + "); it is massless");
                    return 0;
                }
                Log.Error(Named(response) + ": skipped parse of mass " + failure);
                return double.NaN;
            }
            if (!(gm > 0) || gm > MaxGM)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "{0}: GM = {1} km^3/s^2 is no mass (it must be above 0 and at most {2:0E+0}); the reply is refused", Named(response), gm, MaxGM));
                return double.NaN;
            }
            return gm / VyrUnits.NEWTONS_G_KM;
        }
        Log.Info("No GM in the reply: " + Named(response) + " is massless");
        return 0;
    }

    /// <summary>The body a log line is about: the reply's target name, or "the reply" when it names none.</summary>
    private static string Named(string? response)
    {
        string target = TargetName(response);
        return target.Length > 0 ? target : "the reply";
    }

    /// <summary>True when the text after the label's "=" holds no digit: "n.a.", or nothing.</summary>
    private static bool NoValueGiven(string line, string label)
    {
        int eq = line.IndexOf('=', line.IndexOf(label, StringComparison.Ordinal) + label.Length);
        if (eq < 0)
            return false;
        string[] pieces = line[(eq + 1)..].Split(Blanks, StringSplitOptions.RemoveEmptyEntries);
        return pieces.Length == 0 || !pieces[0].Any(char.IsAsciiDigit);
    }

    /// <summary>Radius in km; of a value AxB the part before "x"; 0 when missing or unreadable.</summary>
    public static double Radius(string? response) =>
        PhysicalValue(response, "radius", "skipped parse of radius ", takeBeforeX: true);

    /// <summary>Spin rate as the reply gives it (rad/s); 0 when missing or unreadable.</summary>
    public static double RotationRate(string? response) =>
        PhysicalValue(response, "rot. rate", "skipped parse of rot. rate ", takeBeforeX: false);

    /// <summary>Obliquity of the spin axis to the orbit, degrees; 0 when missing or unreadable.</summary>
    public static double AxisTiltDegrees(string? response) =>
        PhysicalValue(response, "obliquity to orbit", "skipped parse of axis tilt ", takeBeforeX: false);

    private static double PhysicalValue(string? response, string label, string failureText, bool takeBeforeX)
    {
        foreach (string raw in Lines(response))
        {
            string line = raw.ToLowerInvariant();
            if (!line.Contains(label, StringComparison.Ordinal))
                continue;
            if (takeBeforeX)
                line = BeforeX(line, label);
            if (TryValueAfterLabel(line, label, out double value, out string failure))
                return value;
            Log.Info(failureText + failure);
            return 0;
        }
        return 0;
    }

    /// <summary>The line with the value after the label cut at its first "x" (1565x1542 reads as 1565).</summary>
    private static string BeforeX(string line, string label)
    {
        int eq = line.IndexOf('=', line.IndexOf(label, StringComparison.Ordinal) + label.Length);
        if (eq < 0)
            return line;
        int x = line.IndexOf('x', eq);
        return x < 0 ? line : line[..x];
    }

    /// <summary>The first number after the first "=" behind the label; an uncertainty after "+-" is dropped.</summary>
    private static bool TryValueAfterLabel(string line, string label, out double value, out string failure)
    {
        value = 0;
        int eq = line.IndexOf('=', line.IndexOf(label, StringComparison.Ordinal) + label.Length);
        if (eq < 0)
        {
            failure = "no '=' after " + label + " in '" + line.Trim() + "'";
            return false;
        }
        string[] pieces = line[(eq + 1)..].Replace("+-", " ", StringComparison.Ordinal)
            .Split(Blanks, StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length == 0)
        {
            failure = "no value after " + label + "=";
            return false;
        }
        if (!TryNumber(pieces[0], out value))
        {
            value = 0;
            failure = "'" + pieces[0] + "' is not a number";
            return false;
        }
        failure = "";
        return true;
    }

    /// <summary>
    /// The candidates of a small-body search: the text from the column of "Primary" in the header
    /// of each row after the header's underline, <paramref name="matchName"/> removed, trimmed, no
    /// two equal in a row. The first line of one character or less ends the table, as does the end
    /// of the text; a row too short to reach the column gives no candidate.
    /// </summary>
    public static List<string> SmallBodyNames(string? jplData, string? matchName)
    {
        var names = new List<string>();
        string[] lines = (jplData ?? "").Split('\n');
        int header = Array.FindIndex(lines, l => l.Contains("Primary", StringComparison.Ordinal));
        if (header < 0)
            return names;
        int column = lines[header].IndexOf("Primary", StringComparison.Ordinal);
        string last = "";
        for (int k = header + 2; k < lines.Length; k++)
        {
            string line = lines[k];
            if (line.Length <= 1)
                break;
            if (line.Length <= column)
                continue;
            string text = line[column..];
            if (!string.IsNullOrEmpty(matchName))
                text = text.Replace(matchName, "", StringComparison.Ordinal);
            text = text.Trim();
            if (text != last)
            {
                names.Add(text);
                last = text;
            }
        }
        return names;
    }

    private static string[] Lines(string? response) => (response ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
