using Runtime.InScene;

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

    /// <summary>The word after "Target body name:"; "no name" when the reply has none.</summary>
    public static string BodyName(string? response)
    {
        foreach (string line in Lines(response))
        {
            if (!line.Contains(TB_NAME, StringComparison.Ordinal))
                continue;
            string[] pieces = line.Split(Blanks, StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length > 3)
                return pieces[3];
            Log.Error("Target body name line has no name: '" + line.Trim() + "'");
            return "no name";
        }
        return "no name";
    }

    /// <summary>
    /// Mass in kg from the GM (km³/s²) of the physical data; NaN (logged) when the reply has none
    /// or it does not read: a body without a mass is no body to build.
    /// </summary>
    public static double Mass(string? response)
    {
        foreach (string line in Lines(response))
        {
            if (!line.Contains("GM", StringComparison.Ordinal))
                continue;
            if (TryValueAfterLabel(line, "GM", out double gm, out string failure))
                return gm / VyrUnits.NEWTONS_G_KM;
            Log.Error("skipped parse of mass " + failure);
            return double.NaN;
        }
        Log.Error("No GM in the reply: no mass");
        return double.NaN;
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
