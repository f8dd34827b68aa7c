/*
 * Feeds OrxCore's adds and setters with non-finite numbers, impossible orbits and ids not in use.
 * The corpus test runs one scene twice, clean and with a bad call in the middle, and requires one
 * error line and identical end states. Further tests check that a refused orbit takes no
 * propagator record, by looking at the index the next good body gets. The random test mixes all
 * operations on one core and looks for NaN after each.
 */
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;
using BodyType = Runtime.Core.Facade.OrxCore.BodyType;

namespace Runtime.Core.Tests;

/// <summary>
/// The core's adds and state sets under bad input: each is refused with its error line and leaves
/// the run exactly as a run without it; random input never throws and never puts a NaN in a state.
/// </summary>
public class CoreDoorTests
{
    private const double NaN = double.NaN;
    private const double Inf = double.PositiveInfinity;

    /// <summary>
    /// Fills an orbit with fixed nonzero angles, leaving size, shape and true anomaly to the
    /// caller. Nothing is checked here, so bad values reach the core unchanged.
    /// </summary>
    private static Orbital.COE Elements(double a, double e, double nuDeg = 30)
    {
        var coe = new Orbital.COE();
        coe.EllipseInitDegrees(1, a, e, 10, 20, 30, nuDeg);
        return coe;
    }

    /// <summary>The good inputs: a sun, a planet, a Kepler moon about it, a probe whose state is set, a maneuver.</summary>
    private static void GoodFirst(OrxCore core)
    {
        core.BodyAdd(default, default, 1, false);
        core.BodyAdd(new Vector3d(2, 0, 0), new Vector3d(0, 0.7, 0), 1e-3, false);
    }

    /// <summary>
    /// Runs after the bad call: the moon should get id 2 and the probe id 3. A slot or record lost
    /// to the refused call would shift them or change their motion.
    /// </summary>
    private static void GoodThen(OrxCore core)
    {
        core.BodyAddInOrbitWithCOE(Elements(0.1, 0.2), 1, Propagator.KEPLER, 1e-6, false, 0);
        int probe = core.BodyAddInOrbitWithRVRelative(new Vector3d(0, 1.5, 0), new Vector3d(-0.8, 0, 0), 0, Propagator.GRAVITY, 0, false, 0);
        Assert.True(core.StateSetById(probe, new OrxBodyState(new Vector3d(0, 1.4, 0), new Vector3d(-0.85, 0, 0), 0), false, false, true));
        core.ManeuverAdd(probe, new OrxManeuver(0.5, new Vector3d(0, 0, 0.05), ManeuverType.APPLY_DV), 0);
    }

    /// <summary>Every state after a run of the good inputs, with <paramref name="bad"/> between them.</summary>
    private static OrxBodyState[] Run(Action<OrxCore>? bad)
    {
        using OrxCore core = NewCore();
        GoodFirst(core);
        bad?.Invoke(core);
        GoodThen(core);
        core.EvolveNow(1.0);
        // A bad add that slipped through would make this five; the loop below also needs the four
        // bodies on ids 0 to 3.
        Assert.Equal(4, core.NumBodies());
        var states = new OrxBodyState[4];
        for (int id = 0; id < states.Length; id++)
            Assert.True(core.StateById(id, ref states[id], true));
        return states;
    }

    /// <summary>
    /// Each entry has a name for the failure message, a call that returns true when the core
    /// refused it, and a text the error line must contain. The orbit entries miss by simple sums: a
    /// = -1 with e = 0.5 gives p = -1 x (1 - 0.25) = -0.75, and e = 2 has its asymptotes at cos nu
    /// = -1/2, which is 120 degrees, so 170 lies beyond.
    /// </summary>
    private static readonly (string name, Func<OrxCore, bool> refused, string error)[] Corpus =
    [
        ("NaN position", c => c.BodyAdd(new Vector3d(NaN, 0, 0), default, 1, false) == -1, "BodyAdd refused: position (NaN, 0, 0)"),
        ("infinite velocity", c => c.BodyAdd(default, new Vector3d(0, Inf, 0), 0, false) == -1, "BodyAdd refused: position (0, 0, 0), velocity (0, Infinity, 0)"),
        ("NaN mass", c => c.BodyAdd(new Vector3d(3, 0, 0), default, NaN, false) == -1, "or mass NaN is not finite"),
        ("infinite mass of a fixed body", c => c.BodyAdd(new Vector3d(3, 0, 0), default, Inf, true) == -1, "or mass Infinity is not finite"),
        ("relative NaN", c => c.BodyAddInOrbitWithRVRelative(new Vector3d(1, NaN, 0), default, 0, Propagator.KEPLER, 0, false, 0) == -1,
            "BodyAddInOrbitWithRVRelative refused"),
        ("relative infinite mass", c => c.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, Propagator.GRAVITY, -Inf, false, 0) == -1,
            "or mass -Infinity is not finite"),
        ("centre not in use", c => c.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 7, Propagator.KEPLER, 0, false, 0) == -1,
            "Center id 7 does not name a body in the simulation"),
        ("patch start NaN", c => c.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, Propagator.KEPLER, 0, true, NaN) == -1,
            "Patched body refused: its first segment starts at NaN"),
        ("patched elements start infinite", c => c.BodyAddInOrbitWithCOE(Elements(0.1, 0.2), 1, Propagator.KEPLER, 0, true, Inf) == -1,
            "Patched body refused: its first segment starts at Infinity"),
        ("patched common path NaN", c => c.BodyAddInOrbitWithProp(new Vector3d(0.1, 0, 0), new Vector3d(0, 3, 0), 1, Propagator.KEPLER, 0, true, NaN, -1) == -1,
            "Patched body refused: its first segment starts at NaN"),
        ("negative eccentricity", c => c.BodyAddInOrbitWithCOE(Elements(1, -0.5), 0, Propagator.KEPLER, 0, false, 0) == -1,
            "BodyAddInOrbitWithCOE refused: the eccentricity is below 0"),
        ("closed orbit of negative a", c => c.BodyAddInOrbitWithCOE(Elements(-1, 0.5), 0, Propagator.GRAVITY, 0, false, 0) == -1,
            "BodyAddInOrbitWithCOE refused: the semi-latus rectum is not positive"),
        ("hyperbola of negative p", c => c.BodyAddInOrbitWithCOE(new Orbital.COE(1, -1.25, 1.5, 0.1, 0.2, 0.3, 0.5), 0, Propagator.KEPLER, 0, false, 0) == -1,
            "BodyAddInOrbitWithCOE refused: the semi-latus rectum is not positive"),
        ("beyond the asymptotes", c => c.BodyAddInOrbitWithCOE(Elements(1, 2, 170), 0, Propagator.KEPLER, 0, false, 0) == -1,
            "BodyAddInOrbitWithCOE refused: the true anomaly lies beyond the asymptotes"),
        ("NaN anomaly", c => c.BodyAddInOrbitWithCOE(Elements(1, 0.1, NaN), 0, Propagator.KEPLER, 1e-6, false, 0) == -1,
            "BodyAddInOrbitWithCOE refused: an element is not finite"),
        ("NaN epoch", c => c.BodyAddInOrbitWithCOE(new Orbital.COE(Elements(1, 0.1)) { startEpochJD = NaN }, 0, Propagator.KEPLER, 0, false, 0) == -1,
            "BodyAddInOrbitWithCOE refused: the epoch is not finite"),
        ("common path NaN", c => c.BodyAddInOrbitWithProp(new Vector3d(1, 0, 0), new Vector3d(NaN, 1, 0), 0, Propagator.GRAVITY, 0, false, 0, -1) == -1,
            "BodyAddInOrbitWithProp refused"),
        ("state set NaN", c => !c.StateSetById(1, new OrxBodyState(new Vector3d(NaN, 0, 0), default, 0), false, false, true), "StateSetById 1 refused"),
        ("velocity set infinite", c => !c.StateSetById(1, new OrxBodyState(default, new Vector3d(0, 0, -Inf), 0), true, false, false), "StateSetById 1 refused"),
        ("reposition NaN", c =>
        {
            c.RepositionAll(new Vector3d(0, NaN, 0));
            // There is no result to test, so this entry rests on the error line and on the
            // unchanged end states.
            return true;
        }, "RepositionAll refused: offset (0, NaN, 0) is not finite"),
        ("maneuver at NaN", c =>
        {
            c.ManeuverAdd(1, new OrxManeuver(NaN, new Vector3d(1, 0, 0), ManeuverType.APPLY_DV), 0);
            // The refusal shows in the empty maneuver list. That works because the scene's own
            // maneuver is added only after the bad call.
            return c.orxPhysicsJob.maneuvers.Length == 0;
        }, "Maneuver USER refused: its time NaN is not finite"),
        ("force on a free id", c => c.ExternalAccelerationAdd(9, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM, null) == -1,
            "Cannot add a force to body 9"),
        ("collider on a free id", c => !c.ColliderAddToBody(40, 1, 0, CollisionType.ABSORB, 1), "Cannot add a collider to body 40"),
    ];

    /// <summary>
    /// Hands out indices, since xUnit can serialize an int but not the delegates in an entry. A new
    /// corpus entry becomes a test case by itself.
    /// </summary>
    public static TheoryData<int> CorpusEntries()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Corpus.Length; i++)
            data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(CorpusEntries))]
    public void BadInputIsRefusedAndLeavesTheRunAsWithoutIt(int entry)
    {
        (string name, Func<OrxCore, bool> refused, string error) = Corpus[entry];
        OrxBodyState[] clean = Run(null);
        // The log is captured around the bad call only, so the single expected error cannot be
        // mixed up with output from the rest of the run.
        OrxBodyState[] withBad = Run(core =>
        {
            using LogCapture cap = Log.Capture();
            Assert.True(refused(core), name);
            Assert.Contains(error, Assert.Single(cap.Errors), StringComparison.Ordinal);
        });
        // No tolerance is given: a refused call may not alter even the rounding of the run.
        Assert.Equal(clean, withBad);
    }

    [Fact]
    public void CoincidentMassiveBodiesMoveOnWithoutNaN()
    {
        using OrxCore core = NewCore();
        // Two pairs share a point: a with b, both massive, and c with the massless probe. Their
        // distance of 0 would turn into a NaN if the pull were simply divided by it.
        int a = core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 0.5, 0), 1, false);
        int b = core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, -0.5, 0), 1e-3, false);
        int c = core.BodyAdd(new Vector3d(-1, 0, 0), default, 1, false);
        int probe = core.BodyAdd(new Vector3d(-1, 0, 0), new Vector3d(0, 0.3, 0), 0, false);
        core.ColliderAddToBody(a, 0.1, 0, CollisionType.ABSORB, 1);
        core.ColliderAddToBody(b, 0.1, 0, CollisionType.ABSORB, 1e-3);
        core.EvolveNow(0.5);
        // The pair on one point pulled each other with nothing, the far body pulled both; the absorbing colliders took the lighter.
        Assert.Equal(BodyType.UNUSED, core.bodies.bodyType[b]);
        // Body b is left out because it was absorbed and its id no longer names a body.
        foreach (int id in new[] { a, c, probe })
        {
            var s = new OrxBodyState();
            Assert.True(core.StateById(id, ref s, true));
            Assert.False(s.r.HasNaN() || s.v.HasNaN());
        }
    }

    /// <summary>Possible elements whose state is not finite are refused before a Kepler record is taken for them.</summary>
    [Fact]
    public void ElementsOfNoFiniteStateTakeNoRecord()
    {
        using OrxCore core = NewCore();
        int sun = core.BodyAdd(default, default, 1, false);
        using (LogCapture cap = Log.Capture())
        {
            // p = 3e299 a hair inside the asymptote: r = p / (1 + e cos nu) is past the largest double.
            Assert.Equal(-1, core.BodyAddInOrbitWithCOE(Elements(1e299, 2, 119.9999999999), sun, Propagator.KEPLER, 0, false, 0));
            Assert.StartsWith("BodyAddInOrbitWithCOE ", Assert.Single(cap.Errors), StringComparison.Ordinal);
        }
        // The same call with ordinary elements shows which record is next in line.
        int moon = core.BodyAddInOrbitWithCOE(Elements(0.1, 0.2), sun, Propagator.KEPLER, 0, false, 0);
        // The records count up from 0: the refused set took none.
        Assert.Equal(0, core.bodies.propIndex[moon]);
        Assert.Equal(2, core.NumBodies());
    }

    [Theory]
    [InlineData(Propagator.SGP4_RAILS)]
    [InlineData(Propagator.PKEPLER)]
    public void SatelliteModelsRefuseHyperbolas(Propagator prop)
    {
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.SI_km, 6371, VyrUnits.earthMassKg, 500, 2458881.0) { DEBUG = false };
        int earth = core.BodyAdd(default, default, VyrUnits.earthMassKg, true);
        var coe = new Orbital.COE();
        // The eccentricity of 1.5 makes the elements a hyperbola.
        coe.EllipseInitDegrees(1, 14000, 1.5, 30, 0, 0, 0);
        using LogCapture cap = Log.Capture();
        Assert.Equal(-1, core.BodyAddInOrbitWithCOE(coe, earth, prop, 0, false, 0));
        // The same refusal by way of position and velocity: at 7000 km from Earth's centre escape
        // speed is about 10.7 km/s, so 15 km/s is an open orbit.
        Assert.Equal(-1, core.BodyAddInOrbitWithRVRelative(new Vector3d(7000, 0, 0), new Vector3d(0, 15, 0), earth, prop, 0, false, 0));
        Assert.Equal(2, cap.Errors.Count);
        Assert.All(cap.Errors, e => Assert.Contains("needs a closed orbit", e, StringComparison.Ordinal));
        Assert.Equal(1, core.NumBodies());
    }

    [Theory]
    // A massive body on a satellite model, and a massive Kepler body below the deepest level.
    [InlineData(Propagator.PKEPLER)]
    [InlineData(Propagator.SGP4_RAILS)]
    [InlineData(Propagator.KEPLER)]
    public void RefusedElementSetTakesNoRecord(Propagator prop)
    {
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.SI_km, 6371, VyrUnits.earthMassKg, 500, 2458881.0) { DEBUG = false };
        int earth = core.BodyAdd(default, default, VyrUnits.earthMassKg, true);
        int centre = earth;
        if (prop == Propagator.KEPLER)
        {
            // Builds a chain of three massive Kepler bodies, each about the one before. The body
            // tried next would be a fourth level.
            for (int depth = 0; depth < 3; depth++)
                centre = core.BodyAddInOrbitWithRVRelative(new Vector3d(50000, 0, 0), new Vector3d(0, 1, 0), centre, Propagator.KEPLER, 1, false, 0);
        }
        var coe = new Orbital.COE();
        coe.EllipseInitDegrees(1, 7000, 0.01, 30, 0, 0, 0);
        // The elements are those of the good add further down. What differs is the mass of 1 and,
        // for Kepler, the centre at the end of the chain. The capture takes up the expected error,
        // whose text is not checked here.
        using (Log.Capture())
            Assert.Equal(-1, core.BodyAddInOrbitWithCOE(coe, centre, prop, 1, false, 0));
        int added = core.BodyAddInOrbitWithCOE(coe, earth, prop, 0, false, 0);
        // The records count up from 0: the refused set took none.
        Assert.Equal(prop == Propagator.KEPLER ? 3 : 0, core.bodies.propIndex[added]);
    }

    /// <summary>
    /// Three of the ten values are not finite, so a vector of three picks is wholly finite in about
    /// a third of cases (0.7 cubed is 0.343). Good and bad calls thus both occur often.
    /// </summary>
    private static readonly double[] Numbers = [0, 0.5, -0.5, 1, -1, 2, 1e-3, NaN, Inf, -Inf];

    [Fact]
    public void RandomAddsAndStateSetsNeverThrowNorLeaveANaN()
    {
        // The fixed seed makes a failure repeatable. An added or removed draw changes everything
        // that follows it.
        var rng = new Random(16);
        double Pick() => Numbers[rng.Next(Numbers.Length)];
        Vector3d Vec() => new(Pick(), Pick(), Pick());
        using OrxCore core = NewCore();
        core.BodyAdd(default, default, 1, false);
        core.TrajectorySetup(1, 10, [0]);
        var props = Enum.GetValues<Propagator>();
        using LogCapture cap = Log.Capture();
        for (int op = 0; op < 4000; op++)
        {
            // Ranges from -2 to 69, so negative ids and ids without a body come up as well.
            int id = rng.Next(-2, 70);
            switch (rng.Next(9))
            {
                case 0:
                    core.BodyAdd(Vec(), Vec(), double.Abs(Pick()), rng.Next(4) == 0);
                    break;
                // The last two values of the Propagator enum are never drawn, so a member added at
                // its end changes which ones are left out. double.Min passes a NaN on, so a NaN
                // start time still reaches the core, while an infinite one is cut to the current
                // time.
                case 1:
                    // A first segment that starts later has no segment for the next run, which fails by design.
                    core.BodyAddInOrbitWithRVRelative(Vec(), Vec(), id, props[rng.Next(props.Length - 2)], double.Abs(Pick()) * 1e-3, rng.Next(3) == 0,
                        double.Min(Pick(), core.TimeOrx()));
                    break;
                case 2:
                    var coe = new Orbital.COE();
                    // The eccentricity is never negative here but can be 0, 1, above 1, NaN or
                    // infinite; the size can also be zero or negative.
                    coe.EllipseInit(1, 4 * Pick(), 2 * double.Abs(Pick()), Pick(), Pick(), Pick(), 3 * Pick());
                    core.BodyAddInOrbitWithCOE(coe, id, props[rng.Next(props.Length - 2)], double.Abs(Pick()) * 1e-3, false, 0);
                    break;
                case 3:
                    core.StateSetById(id, new OrxBodyState(Vec(), Vec(), 0), rng.Next(2) == 0, false, true);
                    break;
                case 4:
                    // An id outside the capacity is replaced by 0, so this operation varies time,
                    // velocity change and type rather than testing the range of ids.
                    core.ManeuverAdd(id >= 0 && id < core.bodies.Capacity ? id : 0, new OrxManeuver(Pick(), Vec(), (ManeuverType)rng.Next(3)), 0);
                    break;
                case 5:
                    core.ColliderAddToBody(id, double.Abs(Pick()), Pick(), (CollisionType)rng.Next(3), Pick());
                    break;
                case 6:
                    // Body 0 is never removed here, and only slots in use are passed to
                    // BodyRemove.
                    if (id > 0 && id < core.bodies.Capacity && core.bodies.bodyType[id] != BodyType.UNUSED)
                        core.BodyRemove(id);
                    break;
                case 7:
                    core.RepositionAll(Vec() * 1e-3);
                    break;
                default:
                    // The target can be the present time, up to 0.1 later, NaN or infinite, and
                    // the call has to return for each of them.
                    core.EvolveNow(core.TimeWorld() + double.Abs(Pick()) * 0.05);
                    break;
            }
            // Checks after every operation, not just at the end, so the number in the message is
            // that of the operation that brought the NaN in. Free slots are skipped, as their
            // contents belong to no body.
            for (int b = 0; b < core.bodies.Capacity; b++)
            {
                if (core.bodies.bodyType[b] != BodyType.UNUSED)
                    Assert.False(core.bodies.r[b].HasNaN() || core.bodies.v[b].HasNaN(), "op " + op.ToString(CultureInfo.InvariantCulture));
            }
        }
        // If no body were left, the NaN check would have had nothing to look at by the end.
        Assert.True(core.NumBodies() > 0);
    }
}
