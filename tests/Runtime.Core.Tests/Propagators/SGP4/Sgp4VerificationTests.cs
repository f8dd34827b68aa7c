using Runtime.Core.Propagators.SGP4;
using Xunit.Abstractions;

namespace Runtime.Core.Tests.Propagators.SGP4;

/// <summary>
/// Every satellite of the public verification set, read with the two-line reader and run from its
/// start to its stop time at its step, against every reference line.
/// </summary>
public class Sgp4VerificationTests(ITestOutputHelper output)
{
    /// <summary>The reference results carry 8 decimals; a faithful model agrees to about 1e-7 km.</summary>
    private const double PositionTolKm = 1e-6;
    /// <summary>The reference velocities carry 9 decimals.</summary>
    private const double VelocityTolKms = 1e-9;
    /// <summary>The reference times are sums of steps printed with 8 decimals.</summary>
    private const double TimeTolMin = 1e-8;

    /// <summary>
    /// The satellites whose runs stop early, with the time of the propagation that failed and its
    /// code: drag drives the mean eccentricity to 1 (code 1), the orbit becomes hyperbolic (4),
    /// the satellite decays (6). 33334's initialisation already fails (its perturbed eccentricity
    /// leaves [0, 1]); its one reference line is what the reference program prints before its loop,
    /// not a state.
    /// </summary>
    private static readonly Dictionary<int, (double t, int code)> ExpectedStops = new()
    {
        [22312] = (494.2028672, 1),
        [28350] = (1560.0, 1),
        [28872] = (55.0, 6),
        [29141] = (440.0, 6),
        [33333] = (25.0, 4),
        [33334] = (0.0, 3),
        [20413] = (1844345.0, 6),
    };

    public enum Overload
    {
        Record,
        Array,
    }

    [SkippableTheory]
    [InlineData(Overload.Record)]
    [InlineData(Overload.Array)]
    public void EveryReferenceLineMatches(Overload overload)
    {
        string? folder = Sgp4VerificationData.FindFolder();
        Skip.If(folder == null, Sgp4VerificationData.MissingReason);

        IReadOnlyList<Sgp4VerificationData.Case> cases = Sgp4VerificationData.ReadCases(folder!);
        IReadOnlyList<Sgp4VerificationData.RefSat> reference = Sgp4VerificationData.ReadReference(folder!);
        Assert.Equal(cases.Count, reference.Count);

        var failures = new List<string>();
        var stops = new Dictionary<int, (double t, int code)>();
        double worstR = 0, worstV = 0;
        for (int c = 0; c < cases.Count; c++)
        {
            Sgp4VerificationData.Case run = cases[c];
            IReadOnlyList<Sgp4VerificationData.RefLine> lines = reference[c].Lines;
            Assert.Equal(run.SatNum, reference[c].SatNum);

            var rec = default(SGP4SatData);
            Assert.True(SGP4utils.TLEtoSatData(run.Text, ref rec));
            using var prop = new NativeArray<SGP4Propagator.PropInfo>(1);
            prop[0] = new SGP4Propagator.PropInfo(rec, 0);

            int used = 0;
            foreach ((double t, int code, Vector3d r, Vector3d v) in Propagate(run, overload, rec, prop))
            {
                if (code != 0)
                {
                    stops[run.SatNum] = (t, code);
                    break;
                }
                if (used >= lines.Count)
                {
                    failures.Add($"{run.SatNum}: propagated at t={t} beyond the reference's last line");
                    break;
                }
                Sgp4VerificationData.RefLine expected = lines[used++];
                double dr = MaxAbs(r - expected.R), dv = MaxAbs(v - expected.V);
                worstR = double.Max(worstR, dr);
                worstV = double.Max(worstV, dv);
                if (double.Abs(t - expected.T) > TimeTolMin || dr > PositionTolKm || dv > VelocityTolKms)
                    failures.Add($"{run.SatNum} t={t} (ref {expected.T}): dr={dr:E2} km dv={dv:E2} km/s");
            }

            // A failed initialisation leaves only the line the reference prints before its loop.
            int expectedUsed = stops.TryGetValue(run.SatNum, out var stop) && stop.t == 0.0 && used == 0 ? 0 : lines.Count;
            if (used != expectedUsed)
                failures.Add($"{run.SatNum}: matched {used} of {lines.Count} reference lines");
        }

        output.WriteLine($"worst position difference {worstR:E2} km, velocity {worstV:E2} km/s");
        foreach (var s in stops)
            output.WriteLine($"stop {s.Key} t={s.Value.t} code={s.Value.code}");
        Assert.Empty(failures);
        Assert.Equal(ExpectedStops.Keys.Order(), stops.Keys.Order());
        foreach (var (sat, (t, code)) in ExpectedStops)
        {
            Assert.Equal(code, stops[sat].code);
            Assert.Equal(t, stops[sat].t, TimeTolMin);
        }
    }

    /// <summary>
    /// The reference program's run: time 0 first, then from start to stop at the step (the last step
    /// shortened to end at stop), ending at the first failure.
    /// </summary>
    private static IEnumerable<(double t, int code, Vector3d r, Vector3d v)> Propagate(
        Sgp4VerificationData.Case run, Overload overload, SGP4SatData rec, NativeArray<SGP4Propagator.PropInfo> prop)
    {
        (int code, Vector3d r, Vector3d v) Step(double tsince)
        {
            if (overload == Overload.Record)
            {
                var (e, r, v, _) = SGP4unit.SGP4Prop(ref rec, tsince);
                return (e, r, v);
            }
            var (code, ra, va, _) = SGP4unit.SGP4Prop(prop, 0, tsince);
            return (code, ra, va);
        }

        var first = Step(0.0);
        yield return (0.0, first.code, first.r, first.v);
        if (first.code != 0)
            yield break;

        double tsince = run.Start;
        if (double.Abs(tsince) > 1.0e-8)
            tsince -= run.Step;
        while (tsince < run.Stop)
        {
            tsince = double.Min(tsince + run.Step, run.Stop);
            var s = Step(tsince);
            yield return (tsince, s.code, s.r, s.v);
            if (s.code != 0)
                yield break;
        }
    }

    private static double MaxAbs(Vector3d d) => double.Max(double.Abs(d.x), double.Max(double.Abs(d.y), double.Abs(d.z)));
}
