/*
 * Flies satellites made from two-line sets inside a whole core and checks what its users see:
 * states, stored elements, refusals, events and removals. The first test compares a satellite with
 * a direct SGP4Prop call, the second tries sets and settings the core must turn down. The last
 * replaces the records of accepted satellites with a decayed one, so that they fail during a step,
 * and follows the events, the listener calls and the list of remaining SGP4 bodies.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Propagators.SGP4;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests.Propagators.SGP4;

public class Sgp4InStepTests
{
    // 2020-02-01 12:00 UT, the epoch of the synthetic sets.
    private const double StartJD = 2458881.0;

    [Fact]
    public void SatelliteFromATwoLineSetFollowsTheModel()
    {
        OrxCore core = EarthCore(out int earth);
        using (core)
        {
            int sat = core.BodyAddInOrbitWithTLE(Sgp4Sets.Geo, earth, Propagator.SGP4_RAILS, false, 0);
            Assert.Equal(OrxCore.BodyType.SGP4, core.bodies.bodyType[sat]);
            core.EvolveNow(3600);
            // The model wants minutes since the set's epoch. World seconds divided by 60 are
            // enough only because the core starts at that epoch; 3600 s become 60 minutes.
            SGP4SatData reference = Sgp4Sets.Read(Sgp4Sets.Geo);
            (int code, Vector3d r, _, _) = SGP4unit.SGP4Prop(ref reference, core.TimeWorld() / 60);
            Assert.Equal(0, code);
            var s = new OrxBodyState();
            core.RelativeState(sat, earth, ref s, false);
            Assert.True((s.r - r).Length() < 1e-6, (s.r - r).Length().ToString(CultureInfo.InvariantCulture));
            // The model's elements are kept per body.
            Assert.InRange(core.COE(sat, earth, true).a, 42000, 42300);
        }
    }

    [Fact]
    public void SetWhoseEpochFollowsTheStartIsRefused()
    {
        // Starts one day before the epoch of the set.
        var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.SI_km, 6371, VyrUnits.earthMassKg, 500, StartJD - 1) { DEBUG = false };
        using (core)
        {
            int earth = core.BodyAdd(default, default, VyrUnits.earthMassKg, true);
            using LogCapture cap = Log.Capture();
            Assert.Equal(-1, core.BodyAddInOrbitWithTLE(Sgp4Sets.Geo, earth, Propagator.SGP4_RAILS, false, 0));
            Assert.Single(cap.Errors, e => e.StartsWith("Failed init. Is Start time before TLE epoch? TLE=", StringComparison.Ordinal));
            // FIXED is turned down for a two-line set as well, and unreadable text is refused at
            // the parsing stage with a different error line.
            Assert.Equal(-1, core.BodyAddInOrbitWithTLE(Sgp4Sets.Geo, earth, Propagator.FIXED, false, 0));
            Assert.Equal(-1, core.BodyAddInOrbitWithTLE("not a set", earth, Propagator.SGP4_RAILS, false, 0));
            Assert.Contains(cap.Errors, e => e.StartsWith("Could not init TLE for ", StringComparison.Ordinal));
            Assert.Equal(1, core.NumBodies());
        }
    }

    /// <summary>
    /// Notes the ids of removed bodies in the caller's list, in call order. PhysicsEvent stays
    /// empty because the test collects events through its own delegate.
    /// </summary>
    private sealed class Removals(List<int> ids) : OrxListenerIF
    {
        public void BodyRemoved(int id, OrxCore orx, PhysEvent pEvent) => ids.Add(id);

        public void PhysicsEvent(int id, OrxCore orx, PhysEvent pEvent)
        {
        }
    }

    /// <summary>
    /// The failing satellites are neighbours on purpose: if removing one moved the next into its
    /// place during the pass, the second could be skipped and lose its event.
    /// </summary>
    [Fact]
    public void TwoAdjacentFailuresInOneStepEachGetTheirEvent()
    {
        OrxCore core = EarthCore(out int earth);
        using (core)
        {
            int[] sats = new int[4];
            for (int i = 0; i < sats.Length; i++)
                sats[i] = core.BodyAddInOrbitWithTLE(Sgp4Sets.Geo, earth, Propagator.SGP4_RAILS, false, 0);
            // The two middle satellites get a set that is below the surface at its epoch.
            SGP4SatData decayed = Sgp4Sets.Read(Sgp4Sets.BelowSurface);
            // The range covers indices 1 and 2. The record is swapped after adding, since a set
            // below the surface is refused at the door.
            foreach (int id in sats[1..3])
                core.orxPhysicsJob.sgp4PropInfo[core.bodies.propIndex[id]].satData = decayed;
            var removed = new List<int>();
            core.ListenerAdd(new Removals(removed));
            var events = new List<PhysEvent>();
            core.PhysicsEventListenerAdd((_, e) => events.Add(e));
            using LogCapture cap = Log.Capture();
            core.EvolveNow(60);
            // Events and removals must name both satellites in the order they were added.
            Assert.Equal(sats[1..3], events.Select(e => e.cid));
            Assert.All(events, e => Assert.Equal((EventType.SGP4_ERROR, 6), (e.type, e.statusCode)));
            Assert.Equal(sats[1..3], removed);
            Assert.Equal(2, cap.Errors.Count(l => l == "error=6 satellite decay"));
            Assert.Equal([sats[0], sats[3]], core.orxPhysicsJob.sgp4Bodies.ToArray());
            core.EvolveNow(120);
            // A further step adds no events, so a removed satellite is not propagated or reported
            // again.
            Assert.Equal(2, events.Count);
        }
    }
}
