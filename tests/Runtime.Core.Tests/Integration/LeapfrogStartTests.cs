using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests.Integration;

/// <summary>
/// The leapfrog driven through the core: every body starts with the acceleration of its position,
/// so the scheme is second order from its first step. Checked against the circle it should follow
/// and against a fine fourth-order run.
/// </summary>
public class LeapfrogStartTests
{
    /// <summary>A massless body on the unit circle about a unit mass at the origin: period 2π.</summary>
    private static OrxCore CircleCore(double stepsPerOrbit, out int planet)
    {
        OrxCore core = NewCore(stepsPerOrbit);
        core.BodyAdd(default, default, 1, false);
        planet = core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, false);
        return core;
    }

    private static OrxBodyState State(OrxCore core, int id)
    {
        var s = new OrxBodyState();
        Assert.True(core.StateById(id, ref s, true));
        return s;
    }

    /// <summary>Runs whole steps up to <paramref name="steps"/> x dt (a target half a step short of it).</summary>
    private static void RunSteps(OrxCore core, int steps) => core.EvolveNow((steps - 0.5) * core.Dt());

    [Fact]
    public void FirstStepFollowsTheCircle()
    {
        using OrxCore core = CircleCore(500, out int p);
        double dt = core.Dt();
        RunSteps(core, 1);
        OrxBodyState s = State(core, p);
        // One step of a second-order method is off by O(dt³); an opening kick of zero is off by dt/2.
        double bound = dt * dt * dt;
        Assert.True((s.r - new Vector3d(double.Cos(dt), double.Sin(dt), 0)).Length() < bound);
        Assert.True((s.v - new Vector3d(-double.Sin(dt), double.Cos(dt), 0)).Length() < bound);
    }

    [Fact]
    public void CircularOrbitKeepsItsRadiusAndEnergy()
    {
        using OrxCore core = CircleCore(500, out int p);
        double worstRadius = 0, worstEnergy = 0;
        for (int k = 1; k <= 5000; k++)
        {
            RunSteps(core, k);
            OrxBodyState s = State(core, p);
            double r = s.r.Length();
            worstRadius = double.Max(worstRadius, double.Abs(r - 1));
            worstEnergy = double.Max(worstEnergy, double.Abs((0.5 * s.v.LengthSquared() - 1 / r + 0.5) / 0.5));
        }
        // Ten orbits at the scene's default of 500 steps per orbit.
        Assert.True(worstRadius < 1e-4, "radius off by " + worstRadius.ToString(CultureInfo.InvariantCulture));
        Assert.True(worstEnergy < 1e-8, "energy off by " + worstEnergy.ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void OrbitErrorFallsFourfoldWhenTheStepHalves()
    {
        // A quarter orbit: a wrong first kick makes the orbit eccentric, which a whole period would hide.
        double ErrorAfterAQuarterOrbit(int stepsPerOrbit)
        {
            using OrxCore core = CircleCore(stepsPerOrbit, out int p);
            RunSteps(core, stepsPerOrbit / 4);
            double t = core.TimeOrx();
            return (State(core, p).r - new Vector3d(double.Cos(t), double.Sin(t), 0)).Length();
        }
        double coarse = ErrorAfterAQuarterOrbit(200), fine = ErrorAfterAQuarterOrbit(400), finer = ErrorAfterAQuarterOrbit(800);
        Assert.InRange(coarse / fine, 3.8, 4.2);
        Assert.InRange(fine / finer, 3.8, 4.2);
    }

    [Fact]
    public void SunJupiterSaturnYearAgreesWithAFineRungeKuttaRun()
    {
        Vector3d[] Run(Integrators.Type integrator, double stepsPerOrbit)
        {
            using OrxCore core = NewCore(stepsPerOrbit, integrator);
            // Mass ratios to the Sun and orbit radii in AU; one internal orbit is a year.
            (double mu, double a, double phase)[] bodies = [(1, 0, 0), (9.5479e-4, 5.2026, 0.3), (2.8588e-4, 9.5549, 2.1)];
            var ids = new List<int>();
            foreach ((double mu, double a, double phase) in bodies)
            {
                var r = new Vector3d(a * double.Cos(phase), a * double.Sin(phase), 0);
                Vector3d v = a == 0 ? default : double.Sqrt(1 / a) * new Vector3d(-double.Sin(phase), double.Cos(phase), 0);
                ids.Add(core.BodyAdd(r, v, mu, false));
            }
            core.EvolveNow(core.OrbitPeriodWorldTime() - 0.5 * core.Dt());
            return [.. ids.Select(id => State(core, id).r)];
        }
        Vector3d[] leapfrog = Run(Integrators.Type.LEAPFROG, 100);
        Vector3d[] reference = Run(Integrators.Type.RK4, 1000);
        for (int i = 0; i < 3; i++)
            Assert.True((leapfrog[i] - reference[i]).Length() < 3e-5, "body " + i.ToString(CultureInfo.InvariantCulture));
    }

    private static Vector3d Gravity(Vector3d r) => -r / double.Pow(r.Length(), 3);

    // The 1/r pull of the sun's force replaces its gravity on the others.
    private static Vector3d InverseRPull(Vector3d r) => -r / r.LengthSquared();

    /// <summary>
    /// After <paramref name="change"/>, made between runs, the next step opens with the acceleration
    /// of the new state; one stored before the change, or none, would put a first-order error into it.
    /// </summary>
    [Theory]
    [InlineData("add")]
    [InlineData("relative add")]
    [InlineData("remove")]
    [InlineData("state set")]
    [InlineData("reposition")]
    [InlineData("force add")]
    [InlineData("force remove")]
    [InlineData("force data update")]
    public void FirstStepAfterAChangeOpensWithTheAccelerationOfTheNewState(string change)
    {
        using OrxCore core = NewCore(500);
        int sun = core.BodyAdd(default, default, 1, true);
        var r0 = new Vector3d(1.5, 0, 0);
        var v0 = new Vector3d(0, 0.8, 0);
        bool adding = change is "add" or "relative add";
        int p = adding ? -1 : core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, false);
        int perturber = change == "remove" ? core.BodyAdd(new Vector3d(0, 3, 0), default, 0.5, false) : -1;
        int force = change switch
        {
            "force remove" => core.ExternalAccelerationAdd(sun, ExternalAccel.ExtAccelType.ON_OTHER, ExternalAccel.AccelType.INVERSE_R, null),
            "force data update" => core.ExternalAccelerationAdd(p, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.BOOSTER, Thrusting()),
            _ => -1,
        };
        RunSteps(core, 3);
        Func<Vector3d, Vector3d> a = Gravity;
        switch (change)
        {
            case "add":
                p = core.BodyAdd(r0, v0, 0, false);
                break;
            case "relative add":
                p = core.BodyAddInOrbitWithRVRelative(r0, v0, sun, Propagator.GRAVITY, 0, false, 0);
                break;
            case "remove":
                Assert.True(core.BodyRemove(perturber));
                break;
            case "state set":
                Assert.True(core.StateSetById(p, new OrxBodyState(r0, v0, 0), false, false, true));
                break;
            case "reposition":
                // The fixed sun stays where it is: the planet's distance to it changes.
                core.RepositionAll(new Vector3d(0.5, 0, 0));
                break;
            case "force add":
                Assert.True(core.ExternalAccelerationAdd(sun, ExternalAccel.ExtAccelType.ON_OTHER, ExternalAccel.AccelType.INVERSE_R, null) >= 0);
                a = InverseRPull;
                break;
            case "force remove":
                core.ExternalAccelerationRemove(force);
                break;
            case "force data update":
            {
                // The engine cut: from here on gravity alone, from the opening half kick on.
                Vector3d[] block = core.ExternalAccelerationData(force)!;
                block[Booster.StageBase(0) + Booster.THRUST].y = 0;
                core.ExternalAccelerationDataUpdate(force, block);
                break;
            }
        }
        OrxBodyState s0 = State(core, p);
        double dt = core.Dt();
        double t0 = core.TimeOrx();
        core.EvolveNow(t0 + 0.5 * dt);
        Assert.Equal(t0 + dt, core.TimeOrx(), 1e-12);
        // One kick-drift-kick step from the new state, written out.
        Vector3d a0 = a(s0.r);
        Vector3d r1 = s0.r + dt * s0.v + 0.5 * dt * dt * a0;
        Vector3d v1 = s0.v + 0.5 * dt * (a0 + a(r1));
        OrxBodyState s1 = State(core, p);
        Assert.True((s1.r - r1).Length() < 1e-14, "position off by " + (s1.r - r1).Length().ToString(CultureInfo.InvariantCulture));
        Assert.True((s1.v - v1).Length() < 1e-14, "velocity off by " + (s1.v - v1).Length().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A two-stage booster whose first stage runs dry within a run: the steps after the switch open
    /// with the second stage's acceleration, so a flight run in one piece and the same flight run a
    /// step at a time, its accelerations made again between the runs, end in the same state.
    /// </summary>
    [Fact]
    public void AStageSwitchGivesTheSameFlightHoweverTheRunsAreSplit()
    {
        OrxBodyState Fly(bool stepByStep)
        {
            using OrxCore core = NewCore(500);
            core.BodyAdd(default, default, 1, true);
            int p = core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, false);
            Vector3d[] block = Booster.ManualVecAlloc(new Vector3d(0, 1, 0), 2)!;
            Booster.EnabledSet(block, true);
            double dt = core.Dt();
            // The first stage holds ten and a half steps of fuel, the second far more.
            Assert.True(Booster.StageSetup(block, 1, 1, 10.5 * dt, 2, 1, 1));
            Assert.True(Booster.StageSetup(block, 2, 1, 1, 0.5, 1, 1e-3));
            int force = core.ExternalAccelerationAdd(p, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.BOOSTER, block);
            for (int k = 1; k <= 20; k++)
            {
                if (!stepByStep && k < 20)
                    continue;
                RunSteps(core, k);
                // The same records written back: the stored accelerations are made again before the next run.
                core.ExternalAccelerationDataUpdate(force, core.ExternalAccelerationData(force)!);
            }
            Assert.Equal(1, BoosterActiveStage(core, force));
            return State(core, p);
        }
        OrxBodyState whole = Fly(false), split = Fly(true);
        Assert.True((whole.v - split.v).Length() < 1e-15, "velocity off by " + (whole.v - split.v).Length().ToString(CultureInfo.InvariantCulture));
        Assert.True((whole.r - split.r).Length() < 1e-15, "position off by " + (whole.r - split.r).Length().ToString(CultureInfo.InvariantCulture));
    }

    private static int BoosterActiveStage(OrxCore core, int force) => Booster.ActiveStage(core.ExternalAccelerationData(force)![0]);

    /// <summary>A one-stage booster pushing along +y at a quarter of the pull at the planet's radius, with fuel for far longer than the test.</summary>
    private static Vector3d[] Thrusting()
    {
        Vector3d[] block = Booster.ManualVecAlloc(new Vector3d(0, 1, 0), 1)!;
        Booster.EnabledSet(block, true);
        Assert.True(Booster.StageSetup(block, 1, 1, 1, 0.5, 1, 1e-3));
        return block;
    }

    [Theory]
    [InlineData(Integrators.Type.LEAPFROG, false)]
    [InlineData(Integrators.Type.LEAPFROG, true)]
    [InlineData(Integrators.Type.RK4, false)]
    [InlineData(Integrators.Type.RK4, true)]
    public void ReusedSlotShowsNoAccelerationOfItsPreviousOccupant(Integrators.Type integrator, bool relativeAdd)
    {
        using OrxCore core = NewCore(500, integrator);
        int sun = core.BodyAdd(default, default, 1, true);
        int old = core.BodyAdd(new Vector3d(0.5, 0, 0), new Vector3d(0, 1.4, 0), 0, false);
        core.EvolveNow(1);
        Assert.True(core.orxPhysicsJob.Acceleration(old).Length() > 1);
        Assert.True(core.BodyRemove(old));
        int id = relativeAdd
            ? core.BodyAddInOrbitWithRVRelative(new Vector3d(3, 0, 0), default, sun, Propagator.GRAVITY, 0, false, 0)
            : core.BodyAdd(new Vector3d(3, 0, 0), default, 0, false);
        Assert.Equal(old, id);
        // Moved back over a unit of time before its first step, the newcomer keeps its velocity of zero.
        var s = new OrxBodyState();
        Assert.True(core.StateByIdInterpolated(id, ref s, core.TimeOrx() - 1, true));
        Assert.Equal(Vector3d.Zero, s.v);
    }
}
