/*
 * Pins how the physics job manages its data: starting capacities, growth, look-ahead copies, index
 * lists, recording buffers and who releases what, plus the lookup in patch chains and the
 * propagator classes. Tests that need a job create their own TestJob and reach the job struct
 * through t.J, so no state passes between them. The arrays are native memory with explicit
 * disposal, so tests that replace or copy them also release them. Patch tests need no job and work
 * on small chains built by Chain.
 */
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Step;
using Runtime.Core.Tests.Support;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests;

public class PhysicsJobRecordsTests
{
    [Fact]
    public void NewJobHasConfiguredCapacities()
    {
        using var t = new TestJob();
        // The job is a struct, so a ref local is used to read the job itself rather than a copy.
        ref OrxPhysicsJob j = ref t.J;
        Assert.Equal(32, j.bodies.Capacity);
        Assert.Equal(OrxCore.NUM_PARAMS, j.parms.Length);
        Assert.Equal(32, j.leapfrogData.Length);
        // Only the active integrator has full-size scratch; here that is leapfrog, and the RK4
        // scratch is held at length 1.
        Assert.Equal(1, j.rk4Data.Length);
        Assert.Equal(32, j.extADesc.Length);
        Assert.Equal(32, j.maneuvers.Capacity);
        Assert.Equal(ExecuteMode.NORMAL, j.execMode);
        Assert.Equal(0, j.massiveBodies.Length);
    }

    [Fact]
    public void GrowBodiesKeepsEntriesAndGrowsOnlyTheActiveScratch()
    {
        using var t = new TestJob();
        int id = t.Massive(new Vector3d(1, 2, 3), new Vector3d(4, 5, 6), 7);
        // Marks the scratch as well as the body, so growth that reallocated without copying would
        // be noticed.
        t.J.leapfrogData.a[id] = new Vector3d(8, 9, 10);
        // The argument is the number of slots to add, not the new total: 32 + 32 = 64.
        t.J.GrowBodies(32);
        ref OrxPhysicsJob j = ref t.J;
        Assert.Equal(64, j.bodies.Capacity);
        Assert.Equal(64, j.bodies.patchIndex.Length);
        Assert.Equal(new Vector3d(1, 2, 3), j.bodies.r[id]);
        Assert.Equal(7.0, j.bodies.mu[id]);
        Assert.Equal(OrxCore.BodyType.MASSIVE_G, j.bodies.bodyType[id]);
        // The added slots must read as zero, so that a body placed there later does not inherit
        // leftover values.
        for (int i = 32; i < 64; i++)
        {
            Assert.Equal(Vector3d.Zero, j.bodies.r[i]);
            Assert.Equal(0, j.bodies.propIndex[i]);
        }
        Assert.Equal(64, j.leapfrogData.Length);
        Assert.Equal(new Vector3d(8, 9, 10), j.leapfrogData.a[id]);
        Assert.Equal(1, j.rk4Data.Length);
    }

    [Fact]
    public void LookAheadCopyHasOwnArraysNoCollidersAndNoEvents()
    {
        using var t = new TestJob();
        int a = t.Massive(new Vector3d(0, 0, 0), default, 1);
        int b = t.Massive(new Vector3d(1, 0, 0), default, 1);
        t.Collider(a, 0.1, CollisionType.TRIGGER);
        t.Collider(b, 0.1, CollisionType.TRIGGER);
        // The source is given colliders and an event first; without them the empty lists in the
        // copy would prove nothing.
        t.J.orxpcEvents.Add(new PhysEvent { type = EventType.BOOSTER });
        OrxPhysicsJob copy = LookAheadCopy(t.Job);
        try
        {
            Assert.Empty(copy.colliders.ToArray());
            Assert.Equal(0, copy.orxpcEvents.Length);
            Assert.Equal(2, copy.lenMassiveBodies);
            Assert.Equal(1, copy.recordedState.Length);
            // Independence is checked both ways: a write to the copy must not reach the source,
            // and the write to the source's parms below must not reach the copy.
            copy.bodies.r[b] = new Vector3d(5, 5, 5);
            Assert.Equal(new Vector3d(1, 0, 0), t.R(b));
            t.J.parms[OrxCore.T_PARAM] = 3;
            Assert.Equal(0.0, copy.parms[OrxCore.T_PARAM]);
        }
        finally
        {
            copy.Dispose();
            // Disposing a job leaves its bodies alone, so the copy's bodies need this separate
            // call or their memory would leak.
            Dispose(ref copy.bodies);
        }
    }

    private static OrxPhysicsJob LookAheadCopy(in OrxPhysicsJob source)
    {
        OrxPhysicsJob copy = default;
        copy.InitFrom(source);
        return copy;
    }

    /// <summary>
    /// Builds a chain linked by index in which -1 means no neighbour. Three segments get the links
    /// (-1, 1), (0, 2) and (1, -1). An end time of -1 marks a segment as open-ended.
    /// </summary>
    private static NativeArray<PatchInfo> Chain(params (double start, double end)[] segments)
    {
        var patches = new NativeArray<PatchInfo>(segments.Length);
        for (int i = 0; i < segments.Length; i++)
        {
            patches[i] = new PatchInfo
            {
                timeStart = segments[i].start,
                timeEnd = segments[i].end,
                prevEntry = i - 1,
                nextEntry = i + 1 < segments.Length ? i + 1 : -1,
                prop = Propagator.KEPLER,
            };
        }
        return patches;
    }

    [Theory]
    [InlineData(0, 0.0, 0)]    // start is inclusive
    [InlineData(0, 5.0, 1)]    // a segment's end belongs to the next one
    [InlineData(0, 12.0, 2)]   // after the open-ended segment's start
    [InlineData(2, 7.5, 1)]    // walks back
    [InlineData(1, 1e9, 2)]
    [InlineData(2, -1.0, -1)]  // before the chain's head
    [InlineData(0, -0.5, -1)]
    public void GetPatchFindsTheSegmentHoldingTheTime(int from, double t, int expected)
    {
        using NativeArray<PatchInfo> patches = Chain((0, 5), (5, 10), (10, -1));
        // The search may start at any entry and follows the links in either direction: from entry
        // 2, time 7.5 lies before its start of 10, so it steps back to entry 1. A time before the
        // head gives -1.
        Assert.Equal(expected, GetPatch(t, from, patches));
    }

    [Fact]
    public void GetPatchPastAClosedChainEnd()
    {
        using NativeArray<PatchInfo> patches = Chain((0, 5), (5, 10));
        // The end is exclusive, so time 10 already lies outside (5, 10), and with no next segment
        // the answer is -1.
        Assert.Equal(-1, GetPatch(10, 0, patches));
    }

    [Fact]
    public void GetFirstPatchOfHeadIsHead()
    {
        using NativeArray<PatchInfo> patches = Chain((0, 5), (5, 10), (10, -1));
        Assert.Equal(0, GetFirstPatch(0, patches));
        Assert.Equal(0, GetFirstPatch(2, patches));
    }

    [Fact]
    public void SetIndexListReplacesListAndCount()
    {
        using var t = new TestJob();
        t.J.SetIndexList(OrxCore.BodyType.MASSLESS_G, [4, 2, 9]);
        Assert.Equal([4, 2, 9], t.J.masslessBodies.ToArray());
        Assert.Equal(3, t.J.lenMasslessBodies);
        // An empty list must reset the count too, or loops bounded by it would run over entries
        // that are gone.
        t.J.SetIndexList(OrxCore.BodyType.MASSLESS_G, []);
        Assert.Equal(0, t.J.masslessBodies.Length);
        Assert.Equal(0, t.J.lenMasslessBodies);
        // Nothing is asserted here; the test passes as long as a kind without a list is accepted
        // without an exception.
        t.J.SetIndexList(OrxCore.BodyType.UNUSED, [1]);
    }

    [Theory]
    [InlineData(OrxCore.BodyType.KEPLER_MASSIVE2)]
    [InlineData(OrxCore.BodyType.KEPLER_MASSIVE3)]
    public void DeeperKeplerListsAreNotSetSeparately(OrxCore.BodyType kind)
    {
        using var t = new TestJob();
        var e = Assert.Throws<NotImplementedException>(() => t.J.SetIndexList(kind, [1]));
        Assert.Equal("Not Kansas", e.Message);
    }

    [Fact]
    public void SwitchingIntegratorSizesItsScratchToTheBodyCapacity()
    {
        using var t = new TestJob(Integrators.Type.LEAPFROG);
        // Growing while leapfrog is active leaves the RK4 scratch at length 1, so SetIntegrator
        // itself has to size it to the 64 slots.
        t.J.GrowBodies(32);
        t.J.SetIntegrator(Integrators.Type.RK4);
        Assert.Equal(64, t.J.rk4Data.Length);
        // A body in a high slot integrates without running off the scratch.
        for (int i = 0; i < 40; i++)
            t.Massless(new Vector3d(1 + i, 0, 0), new Vector3d(0, 1, 0));
        // This is the 41st body, so the step works on slots beyond the initial 32.
        t.Fixed(default, 1);
        t.J.RunStep(true, 0);
        Assert.Equal(Integrators.Type.RK4, t.J.integratorType);
    }

    [Fact]
    public void RecordingArraysAreSizedByMode()
    {
        using var t = new TestJob();
        // The job's arrays are released before being replaced, since assigning a new one does not
        // free the old memory.
        t.J.recordBodies.Dispose();
        t.J.recordBodies = new NativeArray<int>([0, 1, 2]);
        t.J.recordTimes.Dispose();
        t.J.recordTimes = new NativeArray<double>([1.0, 2.0]);
        t.J.PrepareForRecording(false);
        // One entry per body and time: 3 bodies × 2 times = 6. In loop mode the step count
        // replaces the list of times, giving 3 × 10 = 30.
        Assert.Equal(6, t.J.recordedState.Length);
        Assert.False(t.J.recordLoop);
        t.J.parms[OrxCore.TRAJ_NUMSTEPS_PARM] = 10;
        t.J.PrepareForRecording(true);
        Assert.Equal(30, t.J.recordedState.Length);
        Assert.True(t.J.recordLoop);
    }

    [Fact]
    public void DisposeReleasesTheJobsArraysButNotTheBodies()
    {
        // There is no using here, because the test disposes the job itself and then the bodies
        // separately.
        var t = new TestJob();
        // These handles are taken before the disposal, so they show that the storage itself was
        // released and not just the job's fields reset.
        NativeArray<int> colliders = t.J.colliders;
        NativeArray<double> parms = t.J.parms;
        t.J.Dispose();
        Assert.False(colliders.IsCreated);
        Assert.False(parms.IsCreated);
        Assert.True(t.J.bodies.r.IsCreated);
        Dispose(ref t.J.bodies);
        Assert.False(t.J.bodies.r.IsCreated);
    }

    [Fact]
    public void ColliderRecordText()
    {
        var c = new ColliderInfo(3, 0.25, CollisionType.ABSORB, 0.5);
        // The mass is not among the arguments, so this pins its default of 1.
        Assert.Equal(1.0, c.massInertial);
        Assert.Equal("id = 3 radius=0.25 type=ABSORB triggered=False", c.LogString());
        Assert.Equal(c.LogString(), new ColliderInfo(c).LogString());
    }

    [Theory]
    [InlineData(Propagator.GRAVITY, false, false, false)]
    [InlineData(Propagator.KEPLER, true, true, false)]
    [InlineData(Propagator.PKEPLER, true, true, true)]
    [InlineData(Propagator.SGP4_RAILS, true, true, true)]
    [InlineData(Propagator.FIXED, true, false, false)]
    [InlineData(Propagator.EPHEMERIS, true, false, false)]
    [InlineData(Propagator.UNASSIGNED, false, false, false)]
    public void PropagatorClasses(Propagator p, bool patchable, bool needsCenter, bool needsEarth)
    {
        // In these rows the classes nest: whatever needs an Earth centre also needs a centre, and
        // whatever needs a centre is patchable. FIXED and EPHEMERIS show that the reverse does not
        // hold.
        Assert.Equal(patchable, IsPatchable(p));
        Assert.Equal(needsCenter, NeedsCenter(p));
        Assert.Equal(needsEarth, NeedsEarthCenter(p));
    }
}
