using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Integration;
using Runtime.Core.Step;
using Runtime.Core.Tests.Support;
using static Runtime.Core.ExternalAcceleration.Booster;
using static Runtime.Core.ExternalAcceleration.ExternalAccel;

namespace Runtime.Core.Tests.ExternalAcceleration;

/// <summary>A three-stage booster flown through the physics step.</summary>
public class BoosterFlightTests
{
    // Binary fractions throughout, so the leapfrog's one burn per step and RK4's four quarter
    // burns subtract exactly the same fuel; every stage holds whole steps of fuel, so both run it
    // dry at the end of the same step (a stage emptied part way through a step hands over at a
    // quarter step in RK4 but only at the step's end in leapfrog).
    private const double Dt = 1.0 / 1024;
    private const double Rate = 8;
    private static readonly (double dry, double fuel, double thrust)[] Stages =
    [
        (30, 100.0 / 128, 20),   // empty at the end of step 100
        (12, 60.0 / 128, 10),    // 60 steps more
        (5, 40.0 / 128, 4),      // 40 steps more
    ];
    private const int Steps = 230;

    private sealed record Flight(double[][] Fuel, OrxPhysicsCore.PhysEvent[] Events, Vector3d V);

    private static Flight Fly(Integrators.Type integrator)
    {
        using var t = new TestJob(integrator, Dt);
        // Alone in space: the only acceleration is the thrust.
        int rocket = t.Massless(new Vector3d(1, 0, 0), default);
        // A force with parameters in front, so the booster's slice does not start at 0.
        t.Force(rocket, ExtAccelType.SELF, AccelType.ION_DRIVE, [new Vector3d(5, -1, 1e9)]);
        Vector3d[]? block = ManualVecAlloc(new Vector3d(0, 1, 0), Stages.Length);
        Assert.NotNull(block);
        EnabledSet(block, true);
        AutoStageSet(block, true);
        for (int s = 0; s < Stages.Length; s++)
            Assert.True(StageSetup(block, s + 1, Stages[s].dry, Stages[s].fuel, Stages[s].thrust, 1, Rate));
        int booster = t.Force(rocket, ExtAccelType.SELF, AccelType.BOOSTER, block);
        Assert.Equal(1, t.J.extADesc[booster].paramBase);
        // As the core does before a body's first step: the leapfrog opens with the thrust at the start.
        t.J.AccelerationsCompute();

        var fuel = new double[Steps][];
        for (int i = 0; i < Steps; i++)
        {
            t.J.RunToTime(t.T + 0.5 * Dt);
            Vector3d[] copy = t.ForceData(booster);
            fuel[i] = [FuelReadout(copy, 0), FuelReadout(copy, 1), FuelReadout(copy, 2)];
        }
        Assert.Equal(Steps * Dt, t.T, 12);
        return new Flight(fuel, t.Events, t.V(rocket));
    }

    [Fact]
    public void LeapfrogAndRk4BurnTheSameFuelInTheSameTime()
    {
        Flight leapfrog = Fly(Integrators.Type.LEAPFROG);
        Flight rk4 = Fly(Integrators.Type.RK4);

        for (int i = 0; i < Steps; i++)
            Assert.Equal(leapfrog.Fuel[i], rk4.Fuel[i]);
        Assert.Equal(1.0 / 128, leapfrog.Fuel[98][0]);
        Assert.Equal(0, leapfrog.Fuel[99][0]);
        Assert.Equal(59.0 / 128, leapfrog.Fuel[100][1]);
        Assert.Equal(new double[] { 0, 0, 0 }, leapfrog.Fuel[^1]);

        // Two switches and one burn-out, each reported once, at the end of the same step by both.
        double[] at = [100 * Dt, 160 * Dt, 200 * Dt];
        foreach (Flight f in new[] { leapfrog, rk4 })
        {
            Assert.Equal([STATUS_STAGED, STATUS_STAGED, STATUS_FUEL_OUT], f.Events.Select(e => e.statusCode));
            Assert.Equal(at, f.Events.Select(e => e.t));
        }
    }

    [Theory]
    // Tsiolkovsky holds for the continuous burn. Leapfrog averages the thrust at the start and the
    // end of each step, each stage over exactly its own steps (the one emptied in a step pushes for
    // that step's closing half kick only), which is the trapezoid rule: 1e-7 of the velocity gained
    // here. RK4 takes each quarter step's thrust at the fuel left after its burn: a lag of about half
    // the mass burnt per evaluation, 8e-5.
    [InlineData(Integrators.Type.LEAPFROG)]
    [InlineData(Integrators.Type.RK4)]
    public void VelocityGainedFollowsTheRocketEquation(Integrators.Type integrator)
    {
        Flight f = Fly(integrator);
        double dv = 0;
        foreach ((double dry, double fuel, double thrust) in Stages)
            dv += thrust / Rate * double.Log((dry + fuel) / dry);
        Assert.Equal(0, f.V.x);
        Assert.Equal(0, f.V.z);
        Assert.Equal(dv, f.V.y, (integrator == Integrators.Type.RK4 ? 1e-4 : 1e-6) * dv);
    }
}
