/*
 * Exercises how OrxCore treats dependent bodies when their centre goes, either through BodyRemove
 * or because a propagation fails during EvolveNow. Each test builds a small system, registers a
 * Removals listener once the bodies are in place, triggers the removal and compares the recorded
 * callbacks with the expected ids. It then counts the survivors, and where new bodies are added it
 * checks that they take the freed ids without inheriting an orbit.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Tests.Support;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;
using BodyType = Runtime.Core.Facade.OrxCore.BodyType;

namespace Runtime.Core.Tests;

/// <summary>
/// A removed body's id is handed out again at once: nothing that followed or pointed at the old
/// body may carry over to the newcomer.
/// </summary>
public class RemovalTests
{
    /// <summary>
    /// Keeps removals in the order they are reported, which the tests rely on to see that
    /// dependants go before their centre. A body passed to BodyRemove is not reported itself; one
    /// that the core drops after a failure is.
    /// </summary>
    private sealed class Removals : OrxListenerIF
    {
        public readonly List<(int id, PhysEvent e)> seen = [];

        public void BodyRemoved(int id, OrxCore orx, PhysEvent pEvent) => seen.Add((id, pEvent));

        /// <summary>
        /// Left empty so that other physics events stay out of the list and cannot upset the
        /// Assert.Single checks.
        /// </summary>
        public void PhysicsEvent(int id, OrxCore orx, PhysEvent pEvent)
        {
        }
    }

    private static OrxCore EarthCore(out int earth) => Cores.EarthCore(out earth, isFixed: false);

    [Theory]
    [InlineData(Propagator.KEPLER)]
    [InlineData(Propagator.PKEPLER)]
    [InlineData(Propagator.SGP4_RAILS)]
    [InlineData(Propagator.EPHEMERIS)]
    public void RailSatellitesLeaveWithTheirCentre(Propagator prop)
    {
        using OrxCore core = EarthCore(out int earth);
        int sat = Satellites.Add(core, earth, prop, 7000, patched: false);
        // Massless and not on rails, so it has no centre to lose: it is the one body still counted
        // after the removal.
        int free = core.BodyAdd(new Vector3d(9000, 0, 0), new Vector3d(0, 6.6, 0), 0, false);
        var removals = new Removals();
        core.ListenerAdd(removals);
        core.EvolveNow(60);
        Assert.True(core.BodyRemove(earth));
        (int id, PhysEvent e) = Assert.Single(removals.seen);
        // The event names the satellite as its primary body and the vanished centre as the
        // secondary one.
        Assert.Equal((sat, EventType.KEPLER_ERROR, sat, earth), (id, e.type, e.cid, e.cid_secondary));
        Assert.Equal(BodyType.UNUSED, core.bodies.bodyType[sat]);
        Assert.Equal(1, core.NumBodies());
        // The centre's id comes back first, and nothing orbits the newcomer.
        Assert.Equal(earth, core.BodyAdd(new Vector3d(1e6, 0, 0), default, VyrUnits.earthMassKg, false));
        core.EvolveNow(120);
        var s = new OrxBodyState();
        Assert.True(core.StateById(free, ref s, false));
        // The free body must still integrate after its attractor was removed and another mass took
        // over that id.
        Assert.False(s.r.HasNaN());
    }

    /// <summary>A sun, a massive Kepler planet about it and a massive Kepler moon about the planet.</summary>
    private static OrxCore MoonSystem(out int planet, out int moon)
    {
        // Centres must be added before the bodies that orbit them, because each call takes the
        // centre's id.
        var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 1, 1, 500, 0) { DEBUG = false };
        int sun = core.BodyAdd(default, default, 1, false);
        planet = core.BodyAddInOrbitWithRVRelative(new Vector3d(3, 0, 0), new Vector3d(0, 0.5, 0), sun, Propagator.KEPLER, 1e-3, false, 0);
        // Close to a circular orbit: with a planet mass of 1e-3 and a radius of 0.1 the circular
        // speed is sqrt(1e-3 / 0.1) = 0.1.
        moon = core.BodyAddInOrbitWithRVRelative(new Vector3d(0.1, 0, 0), new Vector3d(0, 0.1, 0), planet, Propagator.KEPLER, 1e-6, false, 0);
        return core;
    }

    [Fact]
    public void RemovingAPlanetTakesItsMoonAndTheMoonsProbe()
    {
        using OrxCore core = MoonSystem(out int planet, out int moon);
        int probe = core.BodyAddInOrbitWithRVRelative(new Vector3d(0.01, 0, 0), new Vector3d(0, 0.01, 0), moon, Propagator.KEPLER, 0, false, 0);
        var removals = new Removals();
        core.ListenerAdd(removals);
        Assert.True(core.BodyRemove(planet));
        // Removal works through the whole chain, deepest first: the probe goes before the moon it
        // orbits. Only the sun remains.
        Assert.Equal([probe, moon], removals.seen.Select(r => r.id));
        Assert.Equal(1, core.NumBodies());
        // Three ids are free at this point, and the planet's is the first to be handed out.
        Assert.Equal(planet, core.BodyAdd(new Vector3d(3, 0, 0), default, 0, false));
    }

    [Fact]
    public void PatchedBodyWhoseLaterSegmentIsAboutTheCentreLeavesWithIt()
    {
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 1, 1, 500, 0) { DEBUG = false };
        int sun = core.BodyAdd(default, default, 1, false);
        int planet = core.BodyAdd(new Vector3d(3, 0, 0), new Vector3d(0, 0.577, 0), 1e-3, false);
        // About the sun now, about the planet from time 5 on.
        int probe = core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), sun, Propagator.KEPLER, 0, true, 0);
        // The planet is removed before time 5, so the probe has not yet reached this segment. It
        // must leave all the same, or the segment would later refer to whichever body took over
        // the planet's id.
        core.PatchAddToBody(probe, new Vector3d(0.05, 0, 0), new Vector3d(0, 0.14, 0), planet, Propagator.KEPLER, 5, -1, 0);
        var removals = new Removals();
        core.ListenerAdd(removals);
        Assert.True(core.BodyRemove(planet));
        (int id, PhysEvent e) = Assert.Single(removals.seen);
        // The secondary id is the planet, the centre of the later segment, not the sun that the
        // probe is orbiting now.
        Assert.Equal((probe, EventType.KEPLER_ERROR, planet), (id, e.type, e.cid_secondary));
        Assert.Equal(1, core.NumBodies());
    }

    [Fact]
    public void FailedKeplerPlanetTakesItsMoonWithIt()
    {
        using OrxCore core = MoonSystem(out int planet, out int moon);
        // Confirms the nesting the test depends on: the moon is a Kepler body about another Kepler
        // body.
        Assert.Equal(BodyType.KEPLER_MASSIVE2, core.bodies.bodyType[moon]);
        // A record that starts in the future: the solver refuses to go back to the present.
        core.orxPhysicsJob.keplerPropInfo[core.bodies.propIndex[planet]].rvt.t0 = 100;
        var removals = new Removals();
        core.ListenerAdd(removals);
        core.EvolveNow(0.5);
        // Here the planet is reported as well, since it failed rather than being removed by the
        // caller, and its moon still comes first.
        Assert.Equal([moon, planet], removals.seen.Select(r => r.id));
        Assert.Equal(1, core.NumBodies());
        // The next two bodies take the freed ids; neither is anyone's centre.
        int a = core.BodyAdd(new Vector3d(2, 0, 0), new Vector3d(0, 0.7, 0), 1e-3, false);
        int b = core.BodyAdd(new Vector3d(4, 0, 0), new Vector3d(0, 0.5, 0), 0, false);
        Assert.Equal((planet, moon), (a, b));
        core.EvolveNow(1);
        // A centre id of -1 means the body orbits nothing, so no Kepler link of the old planet or
        // moon survived under the reused ids.
        Assert.All(new[] { a, b }, id => Assert.Equal(-1, core.CenterId(id)));
    }
}
