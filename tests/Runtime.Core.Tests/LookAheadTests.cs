/*
 * Tests the look-ahead copy, a second core that TrajectorySetup(span, samples, ids) creates and
 * OrqTrajectory returns. EvolveNow on the main core also drives the copy about one span further,
 * and the copy writes states of the listed bodies into a ring of rows, one row per sample and one
 * column per listed body. Tests start from a small core, set up the copy, run or change the core,
 * then compare the copy's ring, bodies, maneuvers and record pools with the core's own. Others
 * cover runs that record at given times, the dump text and disposal. The copy must be set up
 * before it is fetched, and fetched again after something that rebuilds it.
 */
using Platform.Threading;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Maneuvers;
using Runtime.Core.Step;
using Runtime.Core.Tests.Support;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests;

public class LookAheadTests
{
    /// <summary>
    /// A fixed sun of mass 1 and a massless planet at distance 1 with speed 1, which gives a
    /// circular orbit of radius 1 and period 2π. Tests lean on that, for example when they expect
    /// the planet's distance to stay 1. The caller owns the core and disposes it.
    /// </summary>
    private static OrxCore TwoBodyCore(out int sun, out int planet)
    {
        // The 1000 sets the step: the dump test below shows dt=0.01256637 for 500, which is
        // 2π/500, so here dt is about 0.00628. Time checks allow one such step of overshoot.
        var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 1, 1, 1000, 0) { DEBUG = false };
        sun = core.BodyAdd(default, default, 1, true);
        planet = core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, false);
        return core;
    }

    [Fact]
    public void BodyEntriesCopyIntoTheCopyOneAtATime()
    {
        using OrxCore core = TwoBodyCore(out int sun, out int planet);
        core.TrajectorySetup(2, 10, [planet]);
        // Both are refs, so the writes below land in the core's own entries and the later reads
        // see what the copy holds at that moment.
        ref OrxBodies copy = ref core.OrqTrajectory()!.BodiesGetAll();
        // Written straight into the core's entries, with values unlike the ones from the set-up,
        // so the copy can only show them after a sync.
        ref OrxBodies own = ref core.BodiesGetAll();
        (own.patchIndex[planet], own.propIndex[planet], own.bodyType[planet]) = (7, 8, OrxCore.BodyType.FIXED);

        Assert.True(core.TrajectoryBodySync(planet, OrxCore.BodySlot.PATCH_INDEX));
        // Only the patch index has crossed over; the other two still hold what the set-up gave
        // them, so a sync moves the one named slot.
        Assert.Equal((7, -1, OrxCore.BodyType.MASSLESS_G), (copy.patchIndex[planet], copy.propIndex[planet], copy.bodyType[planet]));
        Assert.True(core.TrajectoryBodySync(planet, OrxCore.BodySlot.PROP_INDEX));
        Assert.True(core.TrajectoryBodySync(planet, OrxCore.BodySlot.BODY_TYPE));
        Assert.Equal((7, 8, OrxCore.BodyType.FIXED), (copy.patchIndex[planet], copy.propIndex[planet], copy.bodyType[planet]));
        // Unlike the sync, this writes a given type into the copy alone, so the core's sun stays
        // FIXED.
        Assert.True(core.TrajectoryBodyTypeSet(sun, OrxCore.BodyType.UNUSED));
        Assert.Equal(OrxCore.BodyType.UNUSED, copy.bodyType[sun]);
        Assert.Equal(OrxCore.BodyType.FIXED, own.bodyType[sun]);
    }

    /// <summary>
    /// One id lies below the first entry and the other, 1048576, far beyond the capacity of so
    /// small a core.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1 << 20)]
    public void BodyEntriesOutsideEitherCoreOrWithoutACopyAreNotCopied(int id)
    {
        using OrxCore core = TwoBodyCore(out _, out int planet);
        // The id is valid here, so the refusal comes from there being no copy yet. After the
        // set-up below a copy exists, and only the id can cause it.
        Assert.False(core.TrajectoryBodySync(planet, OrxCore.BodySlot.BODY_TYPE));
        Assert.False(core.TrajectoryBodyTypeSet(planet, OrxCore.BodyType.FIXED));
        core.TrajectorySetup(2, 10, [planet]);
        Assert.False(core.TrajectoryBodySync(id, OrxCore.BodySlot.PATCH_INDEX));
        Assert.False(core.TrajectoryBodyTypeSet(id, OrxCore.BodyType.FIXED));
    }

    [Fact]
    public void CopySamplesOnItsGridUpToTheSpanAhead()
    {
        using OrxCore core = TwoBodyCore(out int sun, out int planet);
        // A span of 10 in 200 samples gives the interval 10 / 200 = 0.05 checked below. The order
        // of the ids fixes the columns: sun 0, planet 1.
        core.TrajectorySetup(10, 200, [sun, planet]);
        OrxCore copy = core.OrqTrajectory()!;
        Assert.True(copy.trajectory);
        Assert.Equal(0.05, copy.GetParm(OrxCore.TRAJ_INTERVAL_PARAM), 15);
        core.EvolveNow(1.0);
        int newest = (int)copy.GetParm(OrxCore.TRAJ_INDEX_PARAM);
        // A row holds two bodies, so row * 2 + 1 is the planet's state in the newest row.
        OrxBodyState last = copy.RecordedOutputOrxUnits()[newest * 2 + 1];
        // A sample is the state of a whole step, so its time may lie up to one dt past the grid
        // time.
        Assert.InRange(last.t, 11.0, 11.0 + copy.Dt());
        // From time 0 to 11 on a 0.05 grid: 220 samples, the ring of 200 wrapped.
        Assert.Equal(220.0, copy.GetParm(OrxCore.TRAJ_NUM_UPDATED_PARAM));
        // The index names the slot written last: sample 220 has number 219 counted from 0, and 219
        // mod 200 = 19.
        Assert.Equal(19.0, copy.GetParm(OrxCore.TRAJ_INDEX_PARAM));
        // The predicted point agrees with the core's own state when it gets there.
        core.EvolveNow(last.t);
        var s = new OrxBodyState();
        core.StateById(planet, ref s, true);
        Assert.True((s.r - last.r).Length() < 1e-9);
    }

    [Fact]
    public void TheCopyRunningPastAPendingManeuverAllocatesNothing()
    {
        using OrxCore core = TwoBodyCore(out int sun, out int planet);
        core.TrajectorySetup(2, 100, [planet]);
        core.ManeuverAdd(planet, new OrxManeuver(3, new Vector3d(0, 0.1, 0), ManeuverType.APPLY_DV), double.NaN);
        // This run comes before the count starts, so whatever the first run allocates is not
        // measured.
        core.EvolveNow(0.01);
        // The copy, two ahead, passes the burn at 3 when the core is at 1, which it does not reach.
        ThreadAllocation allocation = ThreadAllocation.Start();
        // The core stops just under 2.5 and the copy just under 4.5, so the copy meets the burn at
        // 3 in the middle of the measured loop.
        for (double t = 0.02; t < 2.5; t += 0.01)
            core.EvolveNow(t);
        Assert.Equal(0, allocation.Bytes);
        // The copy uses up its own entry for the burn; the core's queue must still hold the one it
        // has yet to reach.
        Assert.Single(core.PhysicsJob().maneuvers.AsReadOnlySpan().ToArray());
    }

    [Fact]
    public void ResetSendsTheNextSampleToTheFirstSlot()
    {
        using OrxCore core = TwoBodyCore(out int sun, out int planet);
        core.TrajectorySetup(1, 10, [sun, planet]);
        core.EvolveNow(0.5);
        var s = new OrxBodyState(new Vector3d(1.1, 0, 0), new Vector3d(0, 0.9, 0), 0);
        Assert.True(core.StateSetById(planet, s, false, false, true));
        // The samples so far belong to the old orbit, so they are discarded after the state is
        // set.
        core.TrajectoryReset();
        OrxCore copy = core.OrqTrajectory()!;
        // An index of -1 means that no slot has been written since the reset, so the next sample
        // goes to slot 0.
        Assert.Equal(-1.0, copy.GetParm(OrxCore.TRAJ_INDEX_PARAM));
        // The core is already at 0.5: the copy samples 0.6 ... 1.5, the first of them into slot 0.
        core.EvolveNow(0.5);
        // The interval is 1 / 10 = 0.1, so 0.6 to 1.5 makes ten samples in slots 0 to 9, and the
        // ring is exactly full.
        Assert.Equal(9.0, copy.GetParm(OrxCore.TRAJ_INDEX_PARAM));
        OrxBodyState first = copy.RecordedOutputOrxUnits()[1];
        Assert.InRange(first.t, 0.6, 0.6 + copy.Dt());
        // Compared to one decimal: in the 0.1 since the set state, gravity moves x only from 1.1
        // to about 1.096, while the old orbit would be well below 1.
        Assert.Equal(1.1, first.r.x, 1);
    }

    [Fact]
    public void RemovingARecordedBodyKeepsTheOthersColumns()
    {
        using OrxCore core = TwoBodyCore(out int sun, out int planet);
        int moon = core.BodyAdd(new Vector3d(2, 0, 0), new Vector3d(0, 0.7, 0), 0, false);
        core.TrajectorySetup(1, 10, [sun, planet, moon]);
        core.EvolveNow(0.3);
        OrxCore copy = core.OrqTrajectory()!;
        // Taken as an array of its own, because the removal repacks the recording from three
        // columns to two.
        OrxBodyState[] before = copy.RecordedOutputOrxUnits().ToArray();
        core.TrajectoryRemove(planet);
        OrxBodyState[] after = copy.RecordedOutputOrxUnits().ToArray();
        Assert.Equal([sun, moon], copy.RecordedBodies().ToArray());
        // Reaching 1.3 at an interval of 0.1 has filled the ten rows, so each comparison is
        // between real samples. The sun stays in column 0 and the moon moves from column 2 to
        // column 1.
        for (int row = 0; row < 10; row++)
        {
            Assert.Equal(before[row * 3], after[row * 2]);
            Assert.Equal(before[row * 3 + 2], after[row * 2 + 1]);
        }
        using (LogCapture cap = Log.Capture())
        {
            // The planet is no longer recorded, so a second removal logs one error and must leave
            // the copy in place for the next step.
            core.TrajectoryRemove(planet);
            Assert.Single(cap.Errors);
        }
        // One of two: the copy goes.
        using (LogCapture cap = Log.Capture())
        {
            core.TrajectoryRemove(moon);
            Assert.Contains("Dispose", cap.Infos);
        }
        // The sun was still listed, yet the copy is gone: code that removes recorded bodies has to
        // expect null here.
        Assert.Null(core.OrqTrajectory());
    }

    [Fact]
    public void CopyCountsTheBodiesItHolds()
    {
        using OrxCore core = TwoBodyCore(out int sun, out int planet);
        for (int i = 0; i < 4; i++)
            core.BodyAdd(new Vector3d(2 + i, 0, 0), new Vector3d(0, 0.6, 0), 0, false);
        // Only two bodies are recorded, but the copy holds all six, because the others may pull on
        // them or be removed later.
        core.TrajectorySetup(1, 10, [sun, planet]);
        OrxCore copy = core.OrqTrajectory()!;
        Assert.Equal((6, 6), (core.NumBodies(), copy.NumBodies()));
        // Neither body is recorded, yet its removal must reach the copy, or the copy would go on
        // simulating it.
        Assert.True(core.BodyRemove(2));
        Assert.True(core.BodyRemove(3));
        Assert.Equal((4, 4), (core.NumBodies(), copy.NumBodies()));
        // A body added after the set-up is the core's alone; removing it leaves the copy as it is.
        int late = core.BodyAdd(new Vector3d(9, 0, 0), new Vector3d(0, 0.3, 0), 0, false);
        Assert.Equal((5, 4), (core.NumBodies(), copy.NumBodies()));
        Assert.True(core.BodyRemove(late));
        Assert.Equal((4, 4), (core.NumBodies(), copy.NumBodies()));
        core.EvolveNow(0.5);
        // With a span of 1 and the core at 0.5, the copy must reach 1.5, which shows that it still
        // runs after the removals.
        Assert.True(copy.TimeOrx() >= 1.5);
    }

    [Fact]
    public void CopyFreesRecordsInPoolsOfItsOwn()
    {
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 1, 1, 1000, 0) { DEBUG = false };
        int sun = core.BodyAdd(default, default, 1, true);
        int a = core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), sun, Propagator.KEPLER, 0, false, 0);
        int b = core.BodyAddInOrbitWithRVRelative(new Vector3d(2, 0, 0), new Vector3d(0, 0.7, 0), sun, Propagator.KEPLER, 0, false, 0);
        // Set up while both orbit records exist, so the copy has records of its own for a and b to
        // give back.
        core.TrajectorySetup(1, 10, [a, b]);
        using LogCapture cap = Log.Capture();
        // The core and the copy each return record 0 once, to their own pools.
        Assert.True(core.BodyRemove(a));
        Assert.Empty(cap.Errors);
        int c = core.BodyAddInOrbitWithRVRelative(new Vector3d(3, 0, 0), new Vector3d(0, 0.5, 0), sun, Propagator.KEPLER, 0, false, 0);
        int d = core.BodyAddInOrbitWithRVRelative(new Vector3d(4, 0, 0), new Vector3d(0, 0.5, 0), sun, Propagator.KEPLER, 0, false, 0);
        // Three live bodies need three records. Had record 0 been returned twice to one pool, c
        // and d would both receive it and the count would be 2.
        Assert.Equal(3, new[] { b, c, d }.Select(id => core.bodies.propIndex[id]).Distinct().Count());
        Assert.Empty(cap.Errors);
    }

    [Theory]
    [InlineData(Propagator.KEPLER)]
    [InlineData(Propagator.PKEPLER)]
    [InlineData(Propagator.SGP4_RAILS)]
    [InlineData(Propagator.EPHEMERIS)]
    public void CopyFreesEveryKindOfRecordInPoolsOfItsOwn(Propagator prop)
    {
        // Real units are used because the kinds of propagator tried here include Earth satellite
        // models.
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.SI_km, 6371, VyrUnits.earthMassKg, 500, 2458881.0) { DEBUG = false };
        int earth = core.BodyAdd(default, default, VyrUnits.earthMassKg, false);
        // A patched body with a force: its propagator record, its patch and its force each come from a pool.
        int a = Satellites.Add(core, earth, prop, 7000, patched: true);
        int b = Satellites.Add(core, earth, prop, 8000, patched: false);
        Assert.True(core.ExternalAccelerationAdd(a, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM, [new Vector3d(1, 0, 0)]) >= 0);
        core.TrajectorySetup(60, 10, [earth, a, b]);
        using LogCapture cap = Log.Capture();
        // The core and the copy each return the records once, to their own pools.
        Assert.True(core.BodyRemove(a));
        Assert.Empty(cap.Errors);
        int c = Satellites.Add(core, earth, prop, 9000, patched: true);
        int d = Satellites.Add(core, earth, prop, 10000, patched: true);
        // As in the test above, a record returned twice would be handed to both c and d, leaving
        // two distinct indexes instead of three.
        Assert.Equal(3, new[] { b, c, d }.Select(id => core.bodies.propIndex[id]).Distinct().Count());
        // An ephemeris body follows its table alone and takes no patch.
        if (prop != Propagator.EPHEMERIS)
            Assert.NotEqual(core.bodies.patchIndex[c], core.bodies.patchIndex[d]);
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void PredictionAfterAStateSetAgreesWithTheCoresOwnRun()
    {
        using OrxCore core = TwoBodyCore(out int sun, out int planet);
        core.TrajectorySetup(1, 10, [sun, planet]);
        core.EvolveNow(0.5);
        // The copy stood one ahead on the old orbit; the set state starts it again from here.
        Assert.True(core.StateSetById(planet, new OrxBodyState(new Vector3d(1.1, 0, 0), new Vector3d(0, 0.9, 0), 0), false, false, true));
        core.EvolveNow(0.6);
        OrxCore copy = core.OrqTrajectory()!;
        double ahead = copy.TimeOrx();
        var predicted = new OrxBodyState();
        Assert.True(copy.StateById(planet, ref predicted, true));
        // A run ends on the first step at or after its target. Aiming half a step short makes it
        // end exactly on the copy's time, whichever way the rounding of the sum of steps falls.
        core.EvolveNow(ahead - 0.5 * core.Dt());
        Assert.Equal(ahead, core.TimeOrx());
        var s = new OrxBodyState();
        Assert.True(core.StateById(planet, ref s, true));
        // The bound is near rounding level, because core and copy take the same steps from the
        // same set state.
        Assert.True((s.r - predicted.r).Length() < 1e-12, "prediction off by " + (s.r - predicted.r).Length().ToString(CultureInfo.InvariantCulture));
        Assert.True((s.v - predicted.v).Length() < 1e-12);
    }

    [Fact]
    public void GrowingTheCoreSetsTheCopyUpAgain()
    {
        using OrxCore core = TwoBodyCore(out int sun, out int planet);
        core.TrajectorySetup(1, 10, [sun, planet]);
        // Together with the first two this makes 42 bodies, which outgrows the initial arrays and
        // forces the core to enlarge them.
        for (int i = 0; i < 40; i++)
            core.BodyAdd(new Vector3d(3 + i, 0, 0), new Vector3d(0, 0.5, 0), 0, false);
        // Fetched only now, since growing sets the copy up again and a reference taken earlier may
        // be to the old one.
        OrxCore copy = core.OrqTrajectory()!;
        // The copy has to match the enlarged core, and the list of recorded bodies has to survive
        // the rebuild.
        Assert.Equal(64, copy.bodies.Capacity);
        Assert.Equal([sun, planet], copy.RecordedBodies().ToArray());
        core.EvolveNow(0.5);
        Assert.True(copy.TimeOrx() >= 1.5);
    }

    [Fact]
    public void CopyPredictsWithTheCoresManeuvers()
    {
        using OrxCore core = TwoBodyCore(out int sun, out int planet);
        core.TrajectorySetup(1, 10, [sun, planet]);
        // Added after the set-up, so it has to reach the copy's queue as well as the core's.
        core.ManeuverAdd(planet, new OrxManeuver(3.0, new Vector3d(0, 0.1, 0), ManeuverType.APPLY_DV), double.NaN);
        core.EvolveNow(0.1);
        OrxCore copy = core.OrqTrajectory()!;
        // The copy is at about 1.1, still before the burn at 3, so its entry is pending.
        Assert.Equal(1, copy.orxPhysicsJob.maneuvers.Length);
        core.EvolveNow(3.5);
        Assert.Equal(0, core.orxPhysicsJob.maneuvers.Length);
        Assert.Equal(0, copy.orxPhysicsJob.maneuvers.Length);
        // After the run in which the core performs its own burn, the copy stands at the core's
        // time and not one span ahead.
        Assert.Equal(core.TimeOrx(), copy.TimeOrx());
    }

    [Fact]
    public void RecordRunGivesStatesAtTheListedTimes()
    {
        using OrxCore core = TwoBodyCore(out int sun, out int planet);
        var times = new NativeArray<double>([1.0, 2.0, 3.0]);
        var ids = new NativeArray<int>([sun, planet]);
        // The output has one row per listed time and one column per listed id, so 3 times and 2
        // bodies give 6 states.
        core.EvolveNowRecordOutput(3.0, times, ids);
        Assert.Equal(6, core.RecordedOutputOrxUnits().Length);
        Assert.Equal(2, core.NumRecordedBodies());
        Assert.InRange(core.RecordedTimesOrxUnits()[2], 3.0, 3.0 + core.Dt());
        // Row 2, column 1: the planet at the last listed time.
        OrxBodyState p = core.RecordedOutputOrxUnits()[2 * 2 + 1];
        // Three orbits at 1000 steps each stay on the unit circle.
        Assert.Equal(1.0, p.r.Length(), 1e-4);
    }

    [Fact]
    public void RecordRunAsAJobGivesTheStatesOfTheRunOnThisThread()
    {
        // Each call builds its own core, so the second run inherits nothing from the first. The
        // result is copied out before the core is disposed on return.
        OrxBodyState[] Record(bool jobMode)
        {
            using OrxCore core = TwoBodyCore(out int sun, out int planet);
            var times = new NativeArray<double>([0.5, 1.0]);
            var ids = new NativeArray<int>([sun, planet]);
            if (jobMode)
            {
                core.ScheduleRecordOutput(1.0, times, ids);
                // The scheduled run has to be completed before its output is read.
                core.Complete();
            }
            else
            {
                core.EvolveNowRecordOutput(1.0, times, ids);
            }
            return core.RecordedOutputOrxUnits().ToArray();
        }
        // Both start from the accelerations of the bodies' first positions.
        Assert.Equal(Record(false), Record(true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RecordRunLeavesTheCoreInItsOwnMode(bool jobMode)
    {
        using OrxCore core = TwoBodyCore(out int sun, out int planet);
        var times = new NativeArray<double>([1.0, 2.0]);
        var ids = new NativeArray<int>([planet]);
        if (jobMode)
        {
            core.ScheduleRecordOutput(2.0, times, ids);
            core.Complete();
        }
        else
        {
            core.EvolveNowRecordOutput(2.0, times, ids);
        }
        // Recording switches the job's mode for the run; if it were not put back, the plain
        // EvolveNow below would not behave as an ordinary run.
        Assert.Equal(ExecuteMode.NORMAL, core.orxPhysicsJob.execMode);
        core.EvolveNow(5.0);
        Assert.InRange(core.TimeOrx(), 5.0, 5.0 + core.Dt());
        // The recording stays readable after the core's own runs.
        Assert.InRange(core.RecordedTimesOrxUnits()[1], 2.0, 2.0 + core.Dt());
    }

    [Fact]
    public void DumpOfANewCoreShowsEverySectionEmpty()
    {
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 1, 1, 500, 0);
        string dump = core.DumpAll("test", false);
        // The step is 2π / 500 = 0.01256637, and the given name follows the heading.
        Assert.StartsWith("Orx DUMPALL:test integrator=LEAPFROG\n  Parms: dt=0.01256637 t=0 t_end=0 \n", dump);
        foreach (string section in new[] { "  Nbody Massive n=0\n", "  Nbody Massless n=0 \n", "  FIXED n=0 :\n", "  Kepler Massive1 n=0 :\n",
            "     Index Array\n", " Massless On-Rails n=0 :\n", " SGP4 On-Rails n=0 :\n", "  Manuevers n=0 :\n", "No trajectories\n" })
            Assert.Contains(section, dump);
        Assert.EndsWith("\n** Colliders **\n", dump);
    }

    [Fact]
    public void DumpShowsWorldScaledPositionsAndInternalLengths()
    {
        // With a length scale of 10, world position 20 is 2 inside the core.
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 10, 1, 500, 0);
        core.BodyAdd(new Vector3d(20, 0, 0), default, 1, false);
        Assert.Contains("    0 r=(2, 0, 0) |r| = 2 v=(0, 0, 0) |v|=0 mu=1\n", core.DumpAll("", false));
        // The flag turns the position into world units, but the length beside it stays internal,
        // so r reads 20 while |r| still reads 2.
        Assert.Contains("    0 r=(20, 0, 0) |r| = 2 v=(0, 0, 0) |v|=0 mu=1\n", core.DumpAll("", true));
        // A body listed twice gets two columns: 5 samples of 2 columns make the 10 states in the
        // dump, and the ids print as 0 0.
        core.TrajectorySetup(1, 5, [0, 0]);
        string dump = core.DumpAll("", false);
        Assert.Contains("\n*** orxTrajectory***\nOrx DUMPALL: integrator=LEAPFROG", dump);
        Assert.Contains("Trajectories:\n0 0 \n  RecordTimes.Len=1 RecordState.Len=10\n", dump);
    }
}

/// <summary>
/// Checks the dump of a patched orbit and what Dispose releases, each on a core of its own.
/// </summary>
public class DumpAndDisposeTests
{
    [Fact]
    public void PatchedKeplerBodyDumpsEachPatchWithItsRecord()
    {
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 1, 1, 500, 0) { DEBUG = false };
        int sun = core.BodyAdd(default, default, 1, true);
        int p = core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), sun, OrxPhysicsCore.Propagator.KEPLER, 0, true, 0);
        // The new velocity at time 1 ends the first segment and starts a second from the position
        // and velocity given here, relative to the sun.
        core.ManeuverAdd(p, new OrxManeuver(1, new Vector3d(0, 1.1, 0), ManeuverType.SET_VELOCITY)
        {
            hasRelativeRV = true,
            r_relative = new Vector3d(1, 0, 0),
            centerId = sun,
        }, 0);
        string dump = core.DumpAll("", false);
        string[] lines = dump.Split('\n');
        // The spaces in front are part of the match. The four lines from here on must be segment,
        // record, segment, record.
        int first = Array.FindIndex(lines, l => l.StartsWith("       P> p=", StringComparison.Ordinal));
        Assert.StartsWith("       P> p=0 prop=KEPLER t_s=0 t_e=1", lines[first]);
        Assert.StartsWith("             KEPLER  t0=0 r0=(1, 0, 0)", lines[first + 1]);
        // An end time of -1 marks a segment without an end, while the first one closes at 1, where
        // this one begins.
        Assert.StartsWith("       P> p=1 prop=KEPLER t_s=1 t_e=-1", lines[first + 2]);
        Assert.StartsWith("             KEPLER  t0=1 r0=(1, 0, 0) v0=(0, 1.1, 0)", lines[first + 3]);
        Assert.Equal("", core.LogPatches(-1));
    }

    [Fact]
    public void DisposeFreesTheLookAheadCopyToo()
    {
        var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 1, 1, 500, 0) { DEBUG = false };
        core.BodyAdd(default, default, 1, true);
        core.TrajectorySetup(1, 10, [0, 0]);
        OrxCore copy = core.OrqTrajectory()!;
        // Both handles are taken before Dispose, since the copy can no longer be fetched
        // afterwards.
        NativeArray<Vector3d> copyPositions = copy.bodies.r;
        NativeArray<Vector3d> positions = core.bodies.r;
        core.Dispose();
        Assert.False(copyPositions.IsCreated);
        Assert.False(positions.IsCreated);
        Assert.Null(core.OrqTrajectory());
    }
}
