using Platform.Resources;
using Runtime.Core.Bodies;
using Runtime.Core.Units;

namespace Runtime.Core.Propagators.Ephemeris;

/// <summary>Reads ephemeris tables and pitch tables from the engine's text resources.</summary>
public static class EphemerisLoader
{
    private const int FieldsPerPoint = 7;
    private static readonly char[] PointSeparators = [' ', '\t'];
    private static readonly char[] PitchSeparators = [' ', '\t', ','];

    /// <summary>
    /// Reads <c>eData.fileName</c> into <c>eData.data</c>, converting positions and velocities from
    /// the file's units to <paramref name="worldUnits"/>. Lines may end in CR LF; blank lines are
    /// skipped. The table ends at the first line without exactly seven fields (a single blank or tab
    /// between fields). A table with no point, with a field that is no finite number, or whose times do
    /// not rise from line to line is a failure: error line, false, <c>data</c> unchanged.
    /// </summary>
    public static bool LoadFile(EphemerisData eData, VyrUnits.Units worldUnits)
    {
        ArgumentNullException.ThrowIfNull(eData);
        string name = eData.fileName ?? "";
        if (name.EndsWith(".txt", StringComparison.Ordinal))
        {
            Log.Error("Do not include .txt extension in name");
            return false;
        }
        string? text = TextResources.Current.Load(name);
        if (text == null)
        {
            Log.Error("Could not access file: " + name);
            return false;
        }
        double lengthFactor = VyrUnits.DistanceConversion(eData.fileUnits, worldUnits);
        double velocityFactor = VyrUnits.VelocityConversion(eData.fileUnits, worldUnits);
        var points = new List<OrxBodyState>();
        Span<double> f = stackalloc double[FieldsPerPoint];
        int lineNumber = 0;
        foreach (string rawLine in text.Split('\n'))
        {
            lineNumber++;
            // Trimmed first: a blank line of a CR LF text is a lone CR.
            string line = rawLine.Trim();
            if (line.Length == 0)
                continue;
            string[] fields = line.Split(PointSeparators);
            if (fields.Length != FieldsPerPoint)
                break;
            for (int i = 0; i < FieldsPerPoint; i++)
            {
                if (!TryParseNumber(fields[i], out f[i]))
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture,
                        "Ephemeris table {0}: line {1}: \"{2}\" is not a number", name, lineNumber, fields[i]));
                    return false;
                }
            }
            points.Add(new OrxBodyState(
                new Vector3d(f[1], f[2], f[3]) * lengthFactor,
                new Vector3d(f[4], f[5], f[6]) * velocityFactor,
                f[0]));
        }
        if (points.Count == 0)
        {
            Log.Error("Ephemeris table " + name + " holds no point (expected lines of t x y z vx vy vz)");
            return false;
        }
        OrxBodyState[] table = [.. points];
        string? problem = new EphemerisData { data = table }.DataProblem();
        if (problem != null)
        {
            Log.Error("Ephemeris table " + name + ": " + problem);
            return false;
        }
        eData.data = table;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Read {0} points from {1}", points.Count, name));
        return true;
    }

    /// <summary>
    /// Reads a two-column table (time, pitch; blanks, tabs or commas between them, runs of them
    /// counting as one) into records (time, pitch, 0). A missing resource, a line with fewer than
    /// two numbers, a field that is no finite number or a table without rows gives an error line and null.
    /// </summary>
    public static Vector3d[]? LoadPitchTable(string resFile)
    {
        string? text = TextResources.Current.Load(resFile ?? "");
        if (text == null)
        {
            Log.Error("Could not access file: " + resFile);
            return null;
        }
        var rows = new List<Vector3d>();
        int lineNumber = 0;
        foreach (string rawLine in text.Split('\n'))
        {
            lineNumber++;
            string line = rawLine.Trim();
            if (line.Length == 0)
                continue;
            string[] fields = line.Split(PitchSeparators, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 2 || !TryParseNumber(fields[0], out double time) || !TryParseNumber(fields[1], out double pitch))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "Pitch table {0}: line {1} is not \"time pitch\": {2}", resFile, lineNumber, line));
                return null;
            }
            rows.Add(new Vector3d(time, pitch, 0));
        }
        if (rows.Count == 0)
        {
            Log.Error("Pitch table " + resFile + " holds no row (expected lines of time and pitch)");
            return null;
        }
        return [.. rows];
    }

    private static bool TryParseNumber(string field, out double value) =>
        double.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
