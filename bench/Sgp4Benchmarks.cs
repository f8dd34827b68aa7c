using BenchmarkDotNet.Attributes;
using Platform.Collections;
using Runtime.Core.Propagators.SGP4;
using Runtime.Core.Tests.Propagators.SGP4;

namespace Bench;

/// <summary>
/// The satellite model on the public verification set: each satellite the model initialises
/// propagated at 1000 times spread over its verification run (up to the last time the run
/// succeeds), in increasing order as the physics step asks for them. Reported per propagation.
/// </summary>
[MemoryDiagnoser]
public class Sgp4Benchmarks
{
    private const int TimesPerSatellite = 1000;
    // The set holds 33 runs; the model refuses one (33334) at its epoch.
    private const int Satellites = 32;
    private const int Propagations = Satellites * TimesPerSatellite;

    private NativeArray<SGP4Propagator.PropInfo> propInfo = null!;
    private SGP4SatData[] records = [];
    private double[] times = [];
#if !BENCH_BEFORE
    private readonly SGP4Batch batch = new();
#endif

    [GlobalSetup]
    public void Setup()
    {
        string folder = Sgp4VerificationData.FindFolder()
            ?? throw new InvalidOperationException(
                "verification data not found: no shared/testdata/sgp4 beside the repository or above it");
        var sats = new List<SGP4SatData>();
        var allTimes = new List<double>();
        foreach (Sgp4VerificationData.Case run in Sgp4VerificationData.ReadCases(folder))
        {
            var rec = default(SGP4SatData);
            if (!SGP4utils.TLEtoSatData(run.Text, ref rec) || rec.error != 0)
                continue;
            double end = LastGoodTime(rec, run);
            for (int k = 0; k < TimesPerSatellite; k++)
                allTimes.Add(run.Start + (end - run.Start) * k / (TimesPerSatellite - 1));
            sats.Add(rec);
        }
        if (sats.Count != Satellites)
            throw new InvalidOperationException($"expected {Satellites} usable verification satellites, found {sats.Count}");

        records = [.. sats];
        times = [.. allTimes];
        propInfo = new NativeArray<SGP4Propagator.PropInfo>(Satellites);
        for (int s = 0; s < Satellites; s++)
            propInfo[s] = new SGP4Propagator.PropInfo(records[s], 0);
#if !BENCH_BEFORE
        for (int s = 0; s < Satellites; s++)
            batch.Set(s, records[s]);
#endif
    }

    [GlobalCleanup]
    public void Cleanup() => propInfo.Dispose();

    /// <summary>The array overload the physics step calls.</summary>
    [Benchmark(OperationsPerInvoke = Propagations)]
    public double InArray()
    {
        double sum = 0;
        for (int s = 0; s < Satellites; s++)
        {
            for (int k = 0; k < TimesPerSatellite; k++)
            {
                var (_, r, _, _) = SGP4unit.SGP4Prop(propInfo, s, times[s * TimesPerSatellite + k]);
                sum += r.x;
            }
        }
        return sum;
    }

    /// <summary>
    /// The same propagations time by time across the satellites, as a physics step of all of them
    /// asks: four to a group through the batch; before it, one by one through the array overload.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Propagations)]
    public double InBatches()
    {
        double sum = 0;
#if BENCH_BEFORE
        for (int k = 0; k < TimesPerSatellite; k++)
        {
            for (int s = 0; s < Satellites; s++)
            {
                var (_, r, _, _) = SGP4unit.SGP4Prop(propInfo, s, times[s * TimesPerSatellite + k]);
                sum += r.x;
            }
        }
#else
        for (int k = 0; k < TimesPerSatellite; k++)
        {
            batch.Begin();
            for (int s = 0; s < Satellites; s++)
                batch.Queue(s, times[s * TimesPerSatellite + k]);
            batch.Run(propInfo);
            for (int s = 0; s < Satellites; s++)
                sum += batch.ResultOf(s).r.x;
        }
#endif
        return sum;
    }

    /// <summary>The overload on a record by reference (as the published routine).</summary>
    [Benchmark(OperationsPerInvoke = Propagations)]
    public double ByRecord()
    {
        double sum = 0;
        for (int s = 0; s < Satellites; s++)
        {
            for (int k = 0; k < TimesPerSatellite; k++)
            {
                var (_, r, _, _) = SGP4unit.SGP4Prop(ref records[s], times[s * TimesPerSatellite + k]);
                sum += r.x;
            }
        }
        return sum;
    }

    /// <summary>The run's stop time, or the last step before the model fails.</summary>
    private static double LastGoodTime(SGP4SatData rec, Sgp4VerificationData.Case run)
    {
        double good = run.Start;
        for (double t = run.Start; t < run.Stop + run.Step; t += run.Step)
        {
            double tc = double.Min(t, run.Stop);
            if (SGP4unit.SGP4Prop(ref rec, tc).error != 0)
                break;
            good = tc;
        }
        return good;
    }
}
