using System.Globalization;
using Platform.Numerics;

namespace Runtime.Core.Tests.Propagators.SGP4;

/// <summary>
/// The model's public verification set (element sets with their run spans, and the reference
/// results), read from the shared test-data folder beside the repository. Also compiled into the
/// benchmarks.
/// </summary>
internal static class Sgp4VerificationData
{
    /// <summary>One element set of the verification file and its run: start, stop and step in minutes.</summary>
    internal sealed record Case(int SatNum, string Line1, string Line2, double Start, double Stop, double Step)
    {
        /// <summary>The three-line text the reader takes (the file has no name lines).</summary>
        public string Text => "SAT " + SatNum.ToString(CultureInfo.InvariantCulture) + "\n" + Line1 + "\n" + Line2;
    }

    /// <summary>One reference line: minutes since epoch, position (km), velocity (km/s).</summary>
    internal readonly record struct RefLine(double T, Vector3d R, Vector3d V);

    internal sealed record RefSat(int SatNum, IReadOnlyList<RefLine> Lines);

    private const string RelativeFolder = "shared/testdata/sgp4";

    /// <summary>Why a test that needs the folder is skipped when <see cref="FindFolder"/> finds none.</summary>
    public static string MissingReason =>
        "the SGP4 verification data (SGP4-VER.TLE, tcppver.out) lives in ../shared/testdata/sgp4 beside the repository, "
        + "which a clone on its own lacks: no folder above " + AppContext.BaseDirectory + " holds " + RelativeFolder;

    /// <summary>
    /// The folder, found by walking up from the assembly's directory and checking
    /// <c>ancestor/shared/testdata/sgp4</c> at each level; null when there is none.
    /// </summary>
    public static string? FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, RelativeFolder);
            if (File.Exists(Path.Combine(candidate, "SGP4-VER.TLE")) && File.Exists(Path.Combine(candidate, "tcppver.out")))
                return candidate;
        }
        return null;
    }

    /// <summary>The element sets in file order; line 2 carries start, stop and step after column 69.</summary>
    public static IReadOnlyList<Case> ReadCases(string folder)
    {
        var cases = new List<Case>();
        string? line1 = null;
        foreach (string raw in File.ReadLines(Path.Combine(folder, "SGP4-VER.TLE")))
        {
            string line = raw.TrimEnd();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            if (line.StartsWith("1 ", StringComparison.Ordinal))
            {
                line1 = line;
                continue;
            }
            if (line1 == null || !line.StartsWith("2 ", StringComparison.Ordinal))
                throw new InvalidDataException("unexpected line in SGP4-VER.TLE: " + line);
            string[] run = line[69..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            cases.Add(new Case(
                int.Parse(line.AsSpan(2, 5), NumberStyles.Integer, CultureInfo.InvariantCulture),
                line1, line,
                double.Parse(run[0], CultureInfo.InvariantCulture),
                double.Parse(run[1], CultureInfo.InvariantCulture),
                double.Parse(run[2], CultureInfo.InvariantCulture)));
            line1 = null;
        }
        return cases;
    }

    /// <summary>The reference results, one entry per satellite block in file order.</summary>
    public static IReadOnlyList<RefSat> ReadReference(string folder)
    {
        var sats = new List<RefSat>();
        List<RefLine>? lines = null;
        foreach (string raw in File.ReadLines(Path.Combine(folder, "tcppver.out")))
        {
            string[] f = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length == 0)
                continue;
            if (f.Length == 2 && f[1] == "xx")
            {
                lines = [];
                sats.Add(new RefSat(int.Parse(f[0], CultureInfo.InvariantCulture), lines));
                continue;
            }
            if (lines == null)
                throw new InvalidDataException("reference line before any satellite: " + raw);
            double[] n = new double[7];
            for (int i = 0; i < 7; i++)
                n[i] = double.Parse(f[i], CultureInfo.InvariantCulture);
            lines.Add(new RefLine(n[0], new Vector3d(n[1], n[2], n[3]), new Vector3d(n[4], n[5], n[6])));
        }
        return sats;
    }
}
