using System.Globalization;
using System.Reflection;
using Runtime.Core.Propagators.SGP4;

namespace Runtime.Core.Tests.Propagators.SGP4;

/// <summary>
/// Every verification run against the states the model gave before its propagation was reworked for
/// speed (kept in Sgp4RecordedStates.txt with round-trip digits). The rework reuses values that stay
/// the same between calls, so it keeps the results to far below what the reference file can show.
/// </summary>
public class Sgp4RecordedStatesTests
{
    private const double PositionTolKm = 1e-12;
    private const double VelocityTolKms = 1e-15;

    internal readonly record struct Recorded(int SatNum, double T, Vector3d R, Vector3d V);

    /// <summary>The recorded states in file order (each run's lines together).</summary>
    internal static List<Recorded> ReadRecorded()
    {
        using Stream stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Sgp4RecordedStates.txt")!;
        using var reader = new StreamReader(stream);
        var lines = new List<Recorded>();
        while (reader.ReadLine() is { } line)
        {
            if (line.StartsWith('#') || line.Length == 0)
                continue;
            string[] f = line.Split(' ');
            double[] n = f.Skip(1).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            lines.Add(new Recorded(int.Parse(f[0], CultureInfo.InvariantCulture), n[0],
                new Vector3d(n[1], n[2], n[3]), new Vector3d(n[4], n[5], n[6])));
        }
        return lines;
    }

    [SkippableTheory]
    [InlineData(Sgp4VerificationTests.Overload.Record)]
    [InlineData(Sgp4VerificationTests.Overload.Array)]
    public void EveryRunMatchesTheRecordedStates(Sgp4VerificationTests.Overload overload)
    {
        string? folder = Sgp4VerificationData.FindFolder();
        Skip.If(folder == null, Sgp4VerificationData.MissingReason);
        IReadOnlyList<Sgp4VerificationData.Case> cases = Sgp4VerificationData.ReadCases(folder!);

        List<Recorded> recorded = ReadRecorded();
        var failures = new List<string>();
        int next = 0;
        int current = -1;
        var rec = default(SGP4SatData);
        using var prop = new NativeArray<SGP4Propagator.PropInfo>(1);
        foreach (Recorded line in recorded)
        {
            // Each run (no two adjacent runs are of one satellite) starts on a fresh record of the next
            // verification set that the model accepts.
            if (line.SatNum != current)
            {
                current = line.SatNum;
                while (cases[next].SatNum != line.SatNum)
                    next++;
                rec = default;
                Assert.True(SGP4utils.TLEtoSatData(cases[next++].Text, ref rec));
                prop[0] = new SGP4Propagator.PropInfo(rec, 0);
            }
            (int code, Vector3d r, Vector3d v, _) = overload == Sgp4VerificationTests.Overload.Record
                ? SGP4unit.SGP4Prop(ref rec, line.T)
                : SGP4unit.SGP4Prop(prop, 0, line.T);
            double dr = (r - line.R).Length(), dv = (v - line.V).Length();
            if (code != 0 || dr > PositionTolKm || dv > VelocityTolKms)
                failures.Add($"{line.SatNum} t={line.T}: code={code} dr={dr:E2} km dv={dv:E2} km/s");
        }
        Assert.True(recorded.Count > 600, $"only {recorded.Count} recorded states");
        Assert.Empty(failures);
    }
}
