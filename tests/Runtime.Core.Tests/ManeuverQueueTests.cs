/*
 * Drives maneuvers through a whole core: ManeuverAdd queues them or refuses them with a logged
 * error, EvolveNow carries them out at their time, and BodyRemove drops those that belong to the
 * removed body or name it as centre. For patched bodies a velocity set becomes a new orbit
 * segment, which must use the body's own propagator. The tests capture the log around the call
 * under test and then read body states, callbacks and the queue length to see what was left
 * behind.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests;

/// <summary>Maneuvers through the core: what the queue refuses, patch segments, and maneuvers of bodies that leave.</summary>
public class ManeuverQueueTests
{
    /// <summary>
    /// Fails the test at once if the body is not in the simulation, so a zero state is not mistaken
    /// for a result.
    /// </summary>
    private static OrxBodyState State(OrxCore core, int id)
    {
        var s = new OrxBodyState();
        Assert.True(core.StateById(id, ref s, true));
        return s;
    }

    /// <summary>
    /// The time tested is t_relative plus offset, so 0.2 with an offset of negative infinity is
    /// reported as -Infinity. The run holds only bodies 0 and 1, so 99, 5 and -1 name no body.
    /// </summary>
    public static TheoryData<int, double, double, double, string> BadManeuvers => new()
    {
        // body, t_relative, offset, velocity x, the refusal
        { 1, double.NaN, 0, 0.1, "its time NaN is not finite" },
        { 1, double.PositiveInfinity, 0, 0.1, "its time Infinity is not finite" },
        { 1, 0.2, double.NegativeInfinity, 0.1, "its time -Infinity is not finite" },
        { 1, 0.2, 0, double.NaN, "its velocity or position is not finite" },
        { 1, 0.2, 0, double.PositiveInfinity, "its velocity or position is not finite" },
        { 99, 0.2, 0, 0.1, "body 99 is not in the simulation" },
        { 5, 0.2, 0, 0.1, "body 5 is not in the simulation" },
        { -1, 0.2, 0, 0.1, "body -1 is not in the simulation" },
    };

    [Theory]
    [MemberData(nameof(BadManeuvers))]
    public void RefusedManeuverLeavesTheQueueToTheOthers(int body, double tRelative, double offset, double vx, string problem)
    {
        // Shared by both runs below, so the expected total is 2, one call for the good maneuver of
        // each run.
        int done = 0;
        OrxBodyState Run(bool withBad)
        {
            using OrxCore core = NewCore();
            core.BodyAdd(default, default, 1, false);
            int p = core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, false);
            if (withBad)
            {
                using LogCapture cap = Log.Capture();
                core.ManeuverAdd(body, new OrxManeuver(tRelative, new Vector3d(vx, 0, 0), ManeuverType.APPLY_DV), offset);
                Assert.Equal(["Maneuver USER refused: " + problem], cap.Errors);
                // Checked before the good maneuver is added: the refused one must not have entered
                // the queue at all.
                Assert.Equal(0, core.orxPhysicsJob.maneuvers.Length);
            }
            core.ManeuverAdd(p, new OrxManeuver(0.5, new Vector3d(0, 0, 0.25), ManeuverType.APPLY_DV) { doneCallback = _ => done++ }, 0);
            core.EvolveNow(1);
            return State(core, p);
        }
        OrxBodyState clean = Run(false);
        // Compared without tolerance, since a refused maneuver may not alter the run in the least.
        Assert.Equal(clean, Run(true));
        Assert.Equal(2, done);
        // The burn adds 0.25 at time 0.5 and gravity takes a little of it back by time 1, so the
        // check is a lower bound that shows the good maneuver took effect.
        Assert.True(clean.v.z > 0.2);
    }


    /// <summary>
    /// Calls differ only in nuDeg, so 0 and 180 put two satellites on opposite sides of the same
    /// nearly circular orbit.
    /// </summary>
    private static Orbital.COE LowOrbit(double nuDeg)
    {
        var coe = new Orbital.COE();
        coe.EllipseInitDegrees(1, 7000, 0.001, 30, 40, 100, nuDeg);
        return coe;
    }

    [Theory]
    [InlineData(Propagator.SGP4_RAILS)]
    [InlineData(Propagator.PKEPLER)]
    [InlineData(Propagator.KEPLER)]
    public void PatchManeuverOfASatelliteMakesASegmentOfItsOwnPropagator(Propagator prop)
    {
        using OrxCore core = EarthCore(out int earth);
        // A second satellite of the same kind, without patches, so that the segment has a
        // neighbour's record it must not disturb.
        int other = core.BodyAddInOrbitWithCOE(LowOrbit(0), earth, prop, 0, false, 0);
        int sat = core.BodyAddInOrbitWithCOE(LowOrbit(180), earth, prop, 0, true, 0);
        // From 600 s on, a circular orbit of 8000 km in the equator.
        double speed = double.Sqrt(core.MuWorld(earth) / 8000);
        var patch = new OrxManeuver(600, new Vector3d(0, speed, 0), ManeuverType.SET_VELOCITY)
        {
            hasRelativeRV = true,
            r_relative = new Vector3d(8000, 0, 0),
            centerId = earth,
        };
        core.ManeuverAdd(sat, patch, 0);
        var changes = new List<int>();
        core.PhysicsEventListenerAdd((_, e) => changes.Add(e.cid));
        core.EvolveNow(660);
        // One event in all, for the patched satellite, raised when it passes into the new segment.
        Assert.Equal([sat], changes);
        var s = new OrxBodyState();
        Assert.True(core.RelativeState(sat, earth, ref s, false));
        Assert.Equal(8000, s.r.Length(), 30.0);
        // After 60 s the satellite has gone about 7.06 * 60 = 424 km along y. The wide band leaves
        // room for the perturbed models, yet fails if the segment started at another time or
        // place.
        Assert.InRange(s.r.y, 0.5 * speed * 60, 1.5 * speed * 60);
        Assert.True(double.Abs(s.r.z) < 30);
        Assert.True((core.RWorldById(sat) - core.RWorldById(other)).Length() > 1000);
    }

    [Theory]
    [InlineData(Propagator.KEPLER)]
    [InlineData(Propagator.GRAVITY)]
    public void PatchOfAnotherPropagatorIsRefused(Propagator asked)
    {
        using OrxCore core = EarthCore(out int earth);
        int sat = core.BodyAddInOrbitWithCOE(LowOrbit(0), earth, Propagator.SGP4_RAILS, 0, true, 0);
        // Remembered to check below that nothing was chained to the existing segment.
        int patchBefore = core.bodies.patchIndex[sat];
        using LogCapture cap = Log.Capture();
        core.ManeuverAdd(sat, new OrxManeuver(600, new Vector3d(0, 7, 0), ManeuverType.SET_VELOCITY)
        {
            hasRelativeRV = true,
            r_relative = new Vector3d(8000, 0, 0),
            centerId = earth,
            prop = asked,
        }, 0);
        // The same segment is asked for by the direct route, which must refuse it just as the
        // maneuver does; hence two errors.
        core.PatchAddToBody(sat, new Vector3d(8000, 0, 0), new Vector3d(0, 7, 0), earth, asked, 600, -1, 0);
        Assert.Equal(2, cap.Errors.Count);
        Assert.All(cap.Errors, e => Assert.EndsWith("body 1 of kind SGP4 cannot follow a " + asked + " segment", e, StringComparison.Ordinal));
        // An entry of -1 means no segment follows, so neither refusal left a half-added one.
        Assert.Equal(-1, core.orxPhysicsJob.patches[patchBefore].nextEntry);
    }

    [Fact]
    public void RemovedBodysManeuversAreNotInheritedByTheNextOne()
    {
        using OrxCore core = NewCore();
        core.BodyAdd(default, default, 1, false);
        int p = core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, false);
        int done = 0;
        core.ManeuverAdd(p, new OrxManeuver(0.5, new Vector3d(0, 0, 0.25), ManeuverType.APPLY_DV) { doneCallback = _ => done++ }, 0);
        // Set up after the maneuver was queued, so the copy holds it too and must drop it as well.
        core.TrajectorySetup(1, 10, [0, p]);
        using (LogCapture cap = Log.Capture())
        {
            Assert.True(core.BodyRemove(p));
            Assert.Contains("Dropped 1 pending maneuvers of or about removed body 1", cap.Infos);
        }
        // The new body gets the freed id, so a maneuver left in the queue under that id would fire
        // on the wrong body.
        Assert.Equal(p, core.BodyAdd(new Vector3d(2, 0, 0), new Vector3d(0, 0.7, 0), 0, false));
        core.EvolveNow(1);
        Assert.Equal(0, done);
        // The new orbit starts in the plane z = 0 and only the dropped burn had a z part, so the
        // value is exactly zero.
        Assert.Equal(0.0, State(core, p).v.z);
        Assert.Equal(0, core.OrqTrajectory()!.orxPhysicsJob.maneuvers.Length);
    }

    /// <summary>A sun, a planet moving past at speed 1, and a ship beside the planet, all under gravity.</summary>
    private static OrxCore MovingPlanet(out int planet, out int ship)
    {
        OrxCore core = NewCore();
        core.BodyAdd(default, default, 1, false);
        // A mass of 1e-3 at distance 0.1 gives a circular speed of sqrt(1e-3 / 0.1) = 0.1, the
        // relative speed the tests below set.
        planet = core.BodyAdd(new Vector3d(10, 0, 0), new Vector3d(0, 1, 0), 1e-3, false);
        ship = core.BodyAdd(new Vector3d(10.1, 0, 0), new Vector3d(0, 1, 0), 0, false);
        return core;
    }

    [Fact]
    public void VelocitySetOfAGravityShipIsRelativeToTheCentreItNames()
    {
        using OrxCore core = MovingPlanet(out int planet, out int ship);
        var relative = new Vector3d(0, 0.1, 0);
        core.ManeuverAdd(ship, new OrxManeuver(0, relative, ManeuverType.SET_VELOCITY) { centerId = planet }, double.NaN);
        core.EvolveNow(1e-3);
        OrxBodyState s = State(core, ship), c = State(core, planet);
        // One short step after the burn: the ship moves at 0.1 beside the planet, not at 0.1 absolute.
        Assert.Equal(relative.y, (s.v - c.v).y, 2);
        // The planet moves at about 1, so the ship's absolute speed is near 1.1; taken as
        // absolute, the set would have left it near 0.1.
        Assert.True(s.v.y > 1);
    }

    [Fact]
    public void RemovingTheCentreOfAQueuedVelocitySetDropsIt()
    {
        using OrxCore core = MovingPlanet(out int planet, out int ship);
        // The maneuver belongs to the ship and only names the planet as centre. Without that
        // centre its velocity has no reference, so it goes although the ship stays.
        core.ManeuverAdd(ship, new OrxManeuver(0.5, new Vector3d(0, 0.1, 0), ManeuverType.SET_VELOCITY) { centerId = planet }, double.NaN);
        using (LogCapture cap = Log.Capture())
        {
            Assert.True(core.BodyRemove(planet));
            Assert.Contains("Dropped 1 pending maneuvers of or about removed body " + planet.ToString(CultureInfo.InvariantCulture), cap.Infos);
        }
        Assert.Equal(0, core.orxPhysicsJob.maneuvers.Length);
    }
}
