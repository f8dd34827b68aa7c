/*
 * Tests the step trace, the list of times and states a core keeps for chosen bodies during a run.
 * Each test sets the traced ids with StepTraceSet, runs the core with EvolveNow or Schedule, then
 * reads the trace through Sample, which asks StateAt for the state at a recorded time. Separate
 * cores built alike serve as the reference: one stepped singly for integrated bodies, and for
 * bodies on rails one run untraced and one moved to each recorded time. States at the samples are
 * compared without tolerance, so tracing must neither change a run nor round what it records.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Orbits;
using Runtime.Core.Step;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests;

/// <summary>The states a run records after each of its steps, checked against runs of one step at a time and the rails themselves.</summary>
public class StepTraceTests
{
    /// <summary>A sun and a planet under gravity: the planet moves at every step.</summary>
    private static (OrxCore core, int sun, int planet) Integrated()
    {
        OrxCore core = NewCore();
        int sun = core.BodyAdd(default, default, 1, false);
        int planet = core.BodyAdd(new Vector3d(2, 0, 0), new Vector3d(0, 0.7, 0), 1e-3, false);
        return (core, sun, planet);
    }

    /// <summary>
    /// The column is the body's place in the list given to StepTraceSet, not its id. The cursor
    /// starts at 0 on each call, so samples can be read in any order.
    /// </summary>
    private static (Vector3d r, Vector3d v) Sample(StepTrace trace, int column, int k)
    {
        int cursor = 0;
        trace.StateAt(column, trace.Times[k], ref cursor, out Vector3d r, out Vector3d v);
        return (r, v);
    }

    [Fact]
    public void ARunTracesItsStartAndEveryStepAsRunsOfOneStepEachFindThem()
    {
        (OrxCore traced, int sun, int planet) = Integrated();
        (OrxCore single, _, _) = Integrated();
        using (traced)
        using (single)
        {
            // The planet goes first although its id is the higher one, so the test would notice
            // columns sorted by id.
            traced.StepTraceSet([planet, sun]);
            double dt = traced.Dt();
            // An integrated run goes on in whole steps until it reaches the requested time: 40.5
            // steps take 41, and with the start that makes 42 samples.
            traced.EvolveNow(40.5 * dt);
            StepTrace trace = traced.StepTrace()!;
            Assert.Equal(42, trace.Count);
            Assert.Equal([planet, sun], trace.Ids.ToArray());
            OrxBodyState s = default;
            for (int k = 0; k < trace.Count; k++)
            {
                // Sample 0 is the start, before any step. Asking for half a step more makes the
                // single core take exactly one whole step, without rounding in the target time
                // deciding between one and two.
                if (k > 0)
                    single.EvolveNow(single.TimeOrx() + 0.5 * dt);
                Assert.Equal(single.TimeOrx(), trace.Times[k]);
                Assert.True(single.StateById(planet, ref s, true));
                Assert.Equal((s.r, s.v), Sample(trace, 0, k));
                Assert.True(single.StateById(sun, ref s, true));
                Assert.Equal((s.r, s.v), Sample(trace, 1, k));
            }
            // Between two steps the state is the straight line between them.
            int cursor = 0;
            // The time is a quarter of the way from sample 5 to sample 6, (3·t5 + t6)/4, hence the
            // weights 0.75 and 0.25 below.
            trace.StateAt(0, 0.25 * (3 * trace.Times[5] + trace.Times[6]), ref cursor, out Vector3d between, out _);
            Vector3d r5 = Sample(trace, 0, 5).r, r6 = Sample(trace, 0, 6).r;
            Assert.Equal(0, Vector3d.Distance(between, 0.75 * r5 + 0.25 * r6), 1e-15);
            // A second run starts the samples again at its own start.
            double end = traced.TimeOrx();
            // Two steps from where the first run ended give three samples. They are read through
            // the trace object fetched before this run, which is refilled.
            traced.EvolveNow(end + 2 * dt);
            Assert.Equal(3, trace.Count);
            Assert.Equal(end, trace.Times[0]);
        }
    }

    [Fact]
    public void OnRailsATracedRunSamplesTheRailsOnTheStepsGridAndEndsWhereAnUntracedRunDoes()
    {
        static (OrxCore, int) Rails()
        {
            OrxCore core = NewCore();
            int sun = core.BodyAdd(default, default, 1, true);
            var coe = new Orbital.COE();
            coe.EllipseInitDegrees(1, 2, 0.3, 10, 20, 30, 40);
            int moon = core.BodyAddInOrbitWithCOE(coe, sun, Propagator.KEPLER, 1e-3, false, 0);
            return (core, moon);
        }
        (OrxCore traced, int moon) = Rails();
        (OrxCore plain, _) = Rails();
        (OrxCore probe, _) = Rails();
        using (traced)
        using (plain)
        using (probe)
        {
            traced.StepTraceSet([moon]);
            double dt = traced.Dt();
            // A quarter step past the tenth stop: with nothing to integrate, the run ends at the
            // requested time itself instead of overshooting to a whole step.
            double end = 10.25 * dt;
            traced.EvolveNow(end);
            plain.EvolveNow(end);
            OrxBodyState a = default, b = default;
            Assert.True(traced.StateById(moon, ref a, true) && plain.StateById(moon, ref b, true));
            Assert.Equal((b.r, b.v), (a.r, a.v));
            StepTrace trace = traced.StepTrace()!;
            // The start, ten stops of the step and the end.
            Assert.Equal(12, trace.Count);
            for (int k = 0; k < trace.Count; k++)
            {
                // The last sample, k = 11, lies at 10.25 dt and not at 11 dt; the others are on
                // the grid.
                double t = k == trace.Count - 1 ? end : k * dt;
                Assert.Equal(t, trace.Times[k], 1e-15);
                // The probe gets there by separate runs, so exact equality shows that a state on
                // rails depends on the time alone and not on the stops before it.
                probe.EvolveNow(trace.Times[k]);
                Assert.True(probe.StateById(moon, ref b, true));
                Assert.Equal((b.r, b.v), Sample(trace, 0, k));
            }
        }
    }

    [Fact]
    public void AnEmptyListStopsTracingAndARunningCoreRefusesAChange()
    {
        using var log = Log.Capture();
        (OrxCore core, int sun, _) = Integrated();
        using (core)
        {
            core.StepTraceSet([sun]);
            Assert.NotNull(core.StepTrace());
            core.StepTraceSet([]);
            Assert.Null(core.StepTrace());
            // The run is open from Schedule until Complete, so the StepTraceSet between them is
            // refused and the empty list set earlier still holds afterwards.
            core.Schedule(core.Dt());
            core.StepTraceSet([sun]);
            core.Complete();
            Assert.Null(core.StepTrace());
            Assert.Contains("StepTraceSet while Orx is running. Rejected.", log.Warnings);
        }
    }
}
