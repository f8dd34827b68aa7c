/*
 * Compares SGP4Batch with the one-by-one SGP4unit.SGP4Prop, from single lanes up to whole cores,
 * and then its vector maths with the scalar library. A slot number ties the parts together: the
 * record sits in a NativeArray of PropInfo and the batch keeps a lane for the same slot, so a test
 * writes both, the lane through Set. A pass is Begin, Queue for the wanted slots, Run over the
 * array and then ResultOf, which RunBatch wraps. Propagation also advances integrator state inside
 * the records, so the two paths work on separate arrays and visit the same times in the same
 * order.
 */
using System.Runtime.Intrinsics;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.Core.Propagators.SGP4;
using Runtime.Core.Step;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests.Propagators.SGP4;

/// <summary>
/// The propagation four satellites at a time against the scalar propagation it mirrors: the same
/// codes, states within a micrometre and elements within the same margin. Its sines, cosines and
/// arc tangents differ from the library's by a rounding, so the two agree to about 1e-12 km, not bit for bit.
/// </summary>
public class Sgp4BatchTests
{
    private const double PositionTolKm = 1e-9;
    private const double VelocityTolKms = 1e-12;
    /// <summary>
    /// Also the limit for the eccentricity and for the relative error of the semi-major axis, which
    /// have no unit.
    /// </summary>
    private const double AngleTolRad = 1e-12;

    /// <summary>Every lane queued at its time; the batch's results, in slot order.</summary>
    private static SGP4Batch.Result[] RunBatch(SGP4Batch batch, NativeArray<SGP4Propagator.PropInfo> info, double?[] times)
    {
        // Begin forgets the slots queued in the previous pass; without it they would still count
        // as queued.
        batch.Begin();
        for (int i = 0; i < times.Length; i++)
        {
            // A null time leaves the slot out of this pass, and its entry in the returned array
            // stays default.
            if (times[i] is double t)
                batch.Queue(i, t);
        }
        batch.Run(info);
        var results = new SGP4Batch.Result[times.Length];
        for (int i = 0; i < times.Length; i++)
        {
            if (times[i] != null)
            {
                // The queue marks must outlive Run, because callers use them afterwards to decide
                // whether a slot has a result.
                Assert.True(batch.IsQueued(i));
                results[i] = batch.ResultOf(i);
            }
        }
        return results;
    }

    /// <summary>
    /// Returns null when the batch result b agrees with the scalar result s, otherwise a line with
    /// the codes and differences for the failure message.
    /// </summary>
    private static string? Difference(string what, SGP4Batch.Result b, (int code, Vector3d r, Vector3d v, Orbital.COEStruct coe) s)
    {
        double dr = (b.r - s.r).Length(), dv = (b.v - s.v).Length();
        // The semi-major axis error is relative once the axis exceeds 1, so an axis of 42000 km
        // may differ by 4.2e-8 km. The eccentricity error is absolute.
        double de = double.Max(double.Abs(b.coe.a - s.coe.a) / double.Max(1, s.coe.a), double.Abs(b.coe.e - s.coe.e));
        double da = new[] { b.coe.i - s.coe.i, b.coe.omegaU - s.coe.omegaU, b.coe.omegaL - s.coe.omegaL }.Max(double.Abs);
        // The true anomaly may sit on either side of its period's end.
        double dnu = double.Abs(System.Math.IEEERemainder(b.coe.nu - s.coe.nu, SGP4unit.TwoPiSingle));
        // The tests are written as "not within the limit" because a comparison with NaN is false:
        // a NaN dr fails here, while dr > limit would let it pass.
        if (b.code != s.code || !(dr <= PositionTolKm) || !(dv <= VelocityTolKms) || !(de <= AngleTolRad)
            || !(double.Max(da, dnu) <= AngleTolRad))
            return $"{what}: code {b.code}/{s.code} dr={dr:E2} km dv={dv:E2} km/s da,de={de:E2} angles={da:E2},{dnu:E2}";
        return null;
    }

    /// <summary>
    /// Needs the verification folder and is skipped without it. Each batch result is checked twice,
    /// against the recorded state and against the scalar path.
    /// </summary>
    [SkippableFact]
    public void EveryVerificationRunInBatchesMatchesTheScalarPathAndTheRecordedStates()
    {
        string? folder = Sgp4VerificationData.FindFolder();
        Skip.If(folder == null, Sgp4VerificationData.MissingReason);
        IReadOnlyList<Sgp4VerificationData.Case> cases = Sgp4VerificationData.ReadCases(folder!);
        // One list per satellite, with its lines in recorded order. That order matters, since the
        // integrator state carries over from one line to the next.
        List<List<Sgp4RecordedStatesTests.Recorded>> runs = Sgp4RecordedStatesTests.ReadRecorded().GroupBy(l => l.SatNum).Select(g => g.ToList()).ToList();

        int n = runs.Count;
        using var batched = new NativeArray<SGP4Propagator.PropInfo>(n);
        using var scalar = new NativeArray<SGP4Propagator.PropInfo>(n);
        var batch = new SGP4Batch();
        for (int i = 0; i < n; i++)
        {
            var rec = default(SGP4SatData);
            Assert.True(SGP4utils.TLEtoSatData(cases.First(c => c.SatNum == runs[i][0].SatNum).Text, ref rec));
            // Both arrays start from the same record and go their own way from here.
            batched[i] = scalar[i] = new SGP4Propagator.PropInfo(rec, 0);
            batch.Set(i, rec);
        }
        // Guards the coverage: the data must hold both deep-space ('d') and near-earth ('n')
        // records, or one branch of the batch would go untested.
        Assert.Contains(Enumerable.Range(0, n), i => batched[i].satData.method == 'd');
        Assert.Contains(Enumerable.Range(0, n), i => batched[i].satData.method == 'n');

        // Step k propagates every run that has a k-th line, each at its own time.
        var failures = new List<string>();
        double worstR = 0, worstV = 0;
        for (int k = 0; k < runs.Max(r => r.Count); k++)
        {
            // With runs of 3 and 5 lines, step 3 gives null for the first and the fourth line's
            // time for the second, so groups are also run with lanes missing.
            double?[] times = runs.Select(r => k < r.Count ? r[k].T : (double?)null).ToArray();
            SGP4Batch.Result[] results = RunBatch(batch, batched, times);
            for (int i = 0; i < n; i++)
            {
                if (k >= runs[i].Count)
                    continue;
                Sgp4RecordedStatesTests.Recorded line = runs[i][k];
                SGP4Batch.Result b = results[i];
                worstR = double.Max(worstR, (b.r - line.R).Length());
                worstV = double.Max(worstV, (b.v - line.V).Length());
                if (b.code != 0 || !((b.r - line.R).Length() <= PositionTolKm) || !((b.v - line.V).Length() <= VelocityTolKms))
                    failures.Add($"{line.SatNum} t={line.T} against the recorded state: code={b.code}");
                // The scalar call does more than supply the comparison: it advances the record in
                // the scalar array, which the atime check at the end relies on.
                if (Difference($"{line.SatNum} t={line.T}", b, SGP4unit.SGP4Prop(scalar, i, line.T)) is { } d)
                    failures.Add(d);
            }
        }
        Assert.True(failures.Count == 0,
            $"worst dr={worstR:E2} km dv={worstV:E2} km/s\n" + string.Join('\n', failures.Take(20)));
        // The resonance integrators went the same way in both arrays.
        for (int i = 0; i < n; i++)
            Assert.Equal(scalar[i].satData.atime, batched[i].satData.atime);
    }

    public static TheoryData<string[]> Groups => new()
    {
        // A decayed lane keeps its elements; the others fly on.
        { [Sgp4Sets.Iss, Sgp4Sets.BelowSurface, Sgp4Sets.Geo, Sgp4Sets.Molniya] },
        // Five records: a second group with one lane.
        { [Sgp4Sets.Molniya, Sgp4Sets.Iss, Sgp4Sets.Iss, Sgp4Sets.Geo, Sgp4Sets.BelowSurface] },
        // Deep space only, and near-earth only.
        { [Sgp4Sets.Geo, Sgp4Sets.Molniya, Sgp4Sets.Geo] },
        { [Sgp4Sets.Iss, Sgp4Sets.BelowSurface] },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void MixedGroupsGiveTheScalarCodesStatesAndElements(string[] sets)
    {
        using var batched = new NativeArray<SGP4Propagator.PropInfo>(sets.Length);
        using var scalar = new NativeArray<SGP4Propagator.PropInfo>(sets.Length);
        var batch = new SGP4Batch();
        for (int i = 0; i < sets.Length; i++)
        {
            SGP4SatData rec = Sgp4Sets.Read(sets[i]);
            batched[i] = scalar[i] = new SGP4Propagator.PropInfo(rec, 0);
            batch.Set(i, rec);
        }
        var failures = new List<string>();
        // Collects the codes seen, so that the end of the test can prove that the failing case did
        // occur.
        var codes = new HashSet<int>();
        // Over ten days, lanes at different times; the resonance of the geostationary lanes steps its grid.
        for (int k = 0; k <= 40; k++)
        {
            // Times are in minutes: 40 steps of 360 make 14400, ten days. The 17 minutes per lane
            // keep the lanes of a group from sharing a time.
            double?[] times = Enumerable.Range(0, sets.Length).Select(i => (double?)(k * 360.0 + 17.0 * i)).ToArray();
            SGP4Batch.Result[] results = RunBatch(batch, batched, times);
            for (int i = 0; i < sets.Length; i++)
            {
                codes.Add(results[i].code);
                if (Difference($"set {i} t={times[i]}", results[i], SGP4unit.SGP4Prop(scalar, i, times[i]!.Value)) is { } d)
                    failures.Add(d);
            }
        }
        Assert.Empty(failures);
        Assert.Contains(0, codes);
        // Code 6 is satellite decay. It must turn up when the group has the set below the surface,
        // and must not turn up otherwise.
        Assert.Equal(sets.Contains(Sgp4Sets.BelowSurface), codes.Contains(6));
    }

    [Fact]
    public void LanesNotQueuedAreLeftAlone()
    {
        using var info = new NativeArray<SGP4Propagator.PropInfo>(4);
        var batch = new SGP4Batch();
        for (int i = 0; i < 4; i++)
        {
            SGP4SatData rec = Sgp4Sets.Read(Sgp4Sets.Geo);
            info[i] = new SGP4Propagator.PropInfo(rec, 0);
            batch.Set(i, rec);
        }
        // Lanes 0 and 2 fly while 1 and 3 stay out, so the queued and idle lanes alternate.
        RunBatch(batch, info, [1000.0, null, 5000.0, null]);
        Assert.False(batch.IsQueued(1));
        // The resonance integrators of the lanes left out did not move.
        Assert.Equal(0.0, info[1].satData.atime);
        // Shows that the zero above means something: a queued lane of the same set does move its
        // integrator.
        Assert.NotEqual(0.0, info[2].satData.atime);
        RunBatch(batch, info, [null, 1000.0, null, null]);
        // Slot 0 was queued in the first pass, and the second has to forget it.
        Assert.False(batch.IsQueued(0));
    }

    /// <summary>
    /// Holds answers for a slot together with a record. A caller can thus tell that a record was
    /// replaced without its lane and propagate it by itself.
    /// </summary>
    [Fact]
    public void ARecordWrittenOverItsSlotIsNotTheLanes()
    {
        var batch = new SGP4Batch();
        SGP4SatData geo = Sgp4Sets.Read(Sgp4Sets.Geo), iss = Sgp4Sets.Read(Sgp4Sets.Iss);
        batch.Set(5, geo);
        Assert.True(batch.Holds(5, geo));
        Assert.False(batch.Holds(5, iss));
        Assert.False(batch.Holds(4, geo));
        // A slot beyond those ever set answers false instead of throwing.
        Assert.False(batch.Holds(99, geo));
        // A record the initialisation did not finish stays scalar.
        batch.Set(5, default);
        Assert.False(batch.Holds(5, default));
    }

    [Fact]
    public void ABodyWhoseRecordSlotTheGroupsNeverHeldGoesOneByOne()
    {
        // Two records stored straight into the array, past every lane the batch was ever given.
        using var info = new NativeArray<SGP4Propagator.PropInfo>(8);
        OrxPhysicsCore.Init(8, out OrxBodies bodies);
        var batch = new SGP4Batch();
        batch.Set(0, Sgp4Sets.Read(Sgp4Sets.Geo));
        for (int id = 1; id <= 2; id++)
        {
            // Bodies 1 and 2 use records 5 and 6, while the batch was given slot 0 alone.
            bodies.propIndex[id] = 4 + id;
            // Marks the body as having no patches, which is why the patch array can be empty.
            bodies.patchIndex[id] = -1;
            info[4 + id] = new SGP4Propagator.PropInfo(Sgp4Sets.Read(Sgp4Sets.Iss), 0);
        }
        using var patches = new NativeArray<PatchInfo>(0);
        Assert.False(SGP4Propagator.Evolve(600, bodies, info, patches, [1, 2], 1, 1, EarthStartJD, batch));
        SGP4SatData iss = Sgp4Sets.Read(Sgp4Sets.Iss);
        (_, Vector3d r, _, _) = SGP4unit.SGP4Prop(ref iss, 10 + (EarthStartJD - iss.jdsatepoch) * 1440);
        // Exact equality is meant. A lane would agree only to a rounding, so this also shows that
        // the scalar path was taken.
        Assert.Equal(r, bodies.r[2]);
    }

    /// <summary>
    /// Flies two cores with the same satellites for a day, one with its batch and one without, and
    /// compares states, events and log lines. Every change to the satellites is made in both.
    /// </summary>
    [Fact]
    public void ACoreFliesTheSameInBatchesAsOneByOne()
    {
        string[] sets = [Sgp4Sets.Iss, Sgp4Sets.Geo, Sgp4Sets.Molniya, Sgp4Sets.Iss, Sgp4Sets.Iss, Sgp4Sets.Geo];
        OrxCore batched = EarthCore(out int earthB);
        OrxCore scalar = EarthCore(out int earthS);
        using (batched)
        using (scalar)
        {
            int[] idsB = sets.Select(s => batched.BodyAddInOrbitWithTLE(s, earthB, Propagator.SGP4_RAILS, false, 0)).ToArray();
            int[] idsS = sets.Select(s => scalar.BodyAddInOrbitWithTLE(s, earthS, Propagator.SGP4_RAILS, false, 0)).ToArray();
            // A removed satellite's slot taken by another set: its lane is written again.
            Assert.True(batched.BodyRemove(idsB[1]));
            Assert.True(scalar.BodyRemove(idsS[1]));
            idsB[1] = batched.BodyAddInOrbitWithTLE(Sgp4Sets.Molniya, earthB, Propagator.SGP4_RAILS, false, 0);
            idsS[1] = scalar.BodyAddInOrbitWithTLE(Sgp4Sets.Molniya, earthS, Propagator.SGP4_RAILS, false, 0);
            // The fifth gets a set that is below the surface at its epoch (refused when added), its lane with it.
            SGP4SatData decayed = Sgp4Sets.Read(Sgp4Sets.BelowSurface);
            int slot = batched.bodies.propIndex[idsB[4]];
            // Record and lane are replaced together. With the record alone the lane would no
            // longer match it, and the satellite would leave the batch.
            batched.orxPhysicsJob.sgp4PropInfo[slot].satData = decayed;
            batched.orxPhysicsJob.sgp4Batch!.Set(slot, decayed);
            scalar.orxPhysicsJob.sgp4PropInfo[scalar.bodies.propIndex[idsS[4]]].satData = decayed;
            // Without a batch this core propagates its satellites one by one.
            scalar.orxPhysicsJob.sgp4Batch = null;
            var eventsB = new List<(int, int)>();
            var eventsS = new List<(int, int)>();
            batched.PhysicsEventListenerAdd((_, e) => eventsB.Add((e.cid, e.statusCode)));
            scalar.PhysicsEventListenerAdd((_, e) => eventsS.Add((e.cid, e.statusCode)));
            using LogCapture cap = Log.Capture();
            // 48 steps of 1800 s make one day.
            for (int step = 1; step <= 48; step++)
            {
                batched.EvolveNow(step * 1800);
                scalar.EvolveNow(step * 1800);
                // Proves that the batch really ran; otherwise two scalar cores could agree and the
                // test would show nothing.
                Assert.True(batched.orxPhysicsJob.sgp4Batch.IsQueued(batched.bodies.propIndex[idsB[0]]));
                for (int i = 0; i < sets.Length; i++)
                {
                    // Passes over a satellite that is no longer an SGP4 body, as can happen to the
                    // fifth after its decay.
                    if (batched.bodies.bodyType[idsB[i]] != OrxCore.BodyType.SGP4)
                        continue;
                    var sb = new OrxBodyState();
                    var ss = new OrxBodyState();
                    batched.RelativeState(idsB[i], earthB, ref sb, false);
                    scalar.RelativeState(idsS[i], earthS, ref ss, false);
                    Assert.True((sb.r - ss.r).Length() <= PositionTolKm, $"set {i} step {step}: {(sb.r - ss.r).Length():E2} km");
                    Assert.True((sb.v - ss.v).Length() <= VelocityTolKms, $"set {i} step {step}: {(sb.v - ss.v).Length():E2} km/s");
                }
            }
            // One event in 48 steps: the failure is reported once and not again at later steps.
            // The ids are taken per core.
            Assert.Equal([(idsS[4], 6)], eventsS);
            Assert.Equal([(idsB[4], 6)], eventsB);
            // The capture covers both cores, so one line from each makes two.
            Assert.Equal(2, cap.Errors.Count(l => l == "error=6 satellite decay"));
        }
    }

    public static TheoryData<double, double> Atan2Cases()
    {
        // Signed zeros, the axes, the diagonals, two ratios close to tan(pi/8) and extreme ratios
        // in both directions: places where a quadrant or a reduction of the argument may change.
        var data = new TheoryData<double, double>
        {
            { 0.0, 1.0 }, { -0.0, 1.0 }, { 0.0, -1.0 }, { -0.0, -1.0 }, { 0.0, 0.0 }, { -0.0, -0.0 }, { 0.0, -0.0 },
            { 1.0, 1.0 }, { 1.0, -1.0 }, { -1.0, -1.0 }, { 1.0, 0.0 }, { -1.0, 0.0 },
            { 0.41421356237309503, 1.0 }, { 0.41421356237309515, 1.0 }, { 1e-300, 1.0 }, { 1.0, 1e-300 },
        };
        var rnd = new Random(7);
        for (int k = 0; k < 200; k++)
            data.Add(rnd.NextDouble() * 4 - 2, rnd.NextDouble() * 4 - 2);
        return data;
    }

    [Theory]
    [MemberData(nameof(Atan2Cases))]
    public void TheArcTangentIsTheLibrarysToARounding(double y, double x)
    {
        double expected = double.Atan2(y, x);
        // The same pair fills all four lanes, so reading lane 0 is enough.
        double got = SGP4Batch.Atan2(Vector256.Create(y), Vector256.Create(x)).GetElement(0);
        // The gap from the expected magnitude to the next double, the unit in which the error is
        // allowed.
        double ulp = double.BitIncrement(double.Abs(expected)) - double.Abs(expected);
        // A zero result is compared by its bits, because 0.0 == -0.0 would hide a wrong sign:
        // atan2(-0.0, 1) must be -0.0. Other results may be off by two such gaps.
        Assert.True(expected == 0.0 ? BitConverter.DoubleToInt64Bits(got) == BitConverter.DoubleToInt64Bits(expected)
            : double.Abs(got - expected) <= 2 * ulp, $"atan2({y}, {x}) = {got:R}, library {expected:R}");
        Assert.True(double.IsNaN(SGP4Batch.Atan2(Vector256.Create(double.NaN), Vector256.Create(x)).GetElement(0)));
    }

    /// <summary>
    /// The ranges grow to 2e9 because removing multiples of pi from a large argument is where
    /// accuracy is easily lost.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(7.0)]
    [InlineData(1e3)]
    [InlineData(1e6)]
    [InlineData(2e9)]
    public void TheSineAndCosineAreTheLibrarysToARounding(double range)
    {
        var rnd = new Random(11);
        double worst = 0;
        for (int k = 0; k < 4000; k++)
        {
            double[] xs = [.. Enumerable.Range(0, 4).Select(_ => (rnd.NextDouble() * 2 - 1) * range)];
            (Vector256<double> s, Vector256<double> c) = SGP4Batch.SinCosOf(Vector256.Create(xs));
            for (int l = 0; l < 4; l++)
            {
                (double es, double ec) = double.SinCos(xs[l]);
                // The error is absolute, not relative to the sine. double.Max passes a NaN on, so
                // one NaN lane spoils worst and fails the final check.
                worst = double.Max(worst, double.Max(double.Abs(s.GetElement(l) - es), double.Abs(c.GetElement(l) - ec)));
            }
        }
        // Two roundings of a value up to 1.
        Assert.True(worst <= 2.3e-16, $"worst {worst:E2} over +-{range}");
    }

    [Fact]
    public void TheSineAndCosineKeepTheirSpecialValues()
    {
        (Vector256<double> s, Vector256<double> c) = SGP4Batch.SinCosOf(Vector256.Create(0.0, -0.0, double.NaN, double.PositiveInfinity));
        Assert.Equal((0.0, 1.0), (s.GetElement(0), c.GetElement(0)));
        // Equality does not tell -0.0 from 0.0, so the sign is tested by itself.
        Assert.True(double.IsNegative(s.GetElement(1)));
        Assert.True(double.IsNaN(s.GetElement(2)) && double.IsNaN(c.GetElement(2)));
        Assert.True(double.IsNaN(s.GetElement(3)) && double.IsNaN(c.GetElement(3)));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.5)]
    [InlineData(6.283185307179586)]
    [InlineData(-6.283185307179586)]
    [InlineData(12.566370614359172)]
    [InlineData(1e-320)]
    [InlineData(3.5e5)]
    [InlineData(-7.25e6)]
    [InlineData(1e300)]
    [InlineData(double.NaN)]
    public void TheRemainderHasTheScalarBits(double x)
    {
        // Four different values from one x, so that lanes with different quotients and signs share
        // a vector. For x = -1.5 they are -1.5, -0.5, 4.5 and about -0.214.
        double[] xs = [x, x + 1.0, -x * 3.0, x / 7.0];
        // The result must match the % operator bit for bit, including the dividend's sign: -1.5
        // stays -1.5, and minus one full turn gives -0.0. The cases reach from a subnormal to
        // 1e300, where the quotient is far too large for a double to hold exactly.
        Vector256<double> got = SGP4Batch.Fmod(Vector256.Create(xs), SGP4unit.twopi);
        for (int l = 0; l < 4; l++)
            Assert.Equal(BitConverter.DoubleToInt64Bits(xs[l] % SGP4unit.twopi), BitConverter.DoubleToInt64Bits(got.GetElement(l)));
    }
}
