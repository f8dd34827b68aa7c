/*
 * Checks the leapfrog and RK4 integrators on small hand-built scenes, comparing them with
 * closed-form results, conserved quantities and counts of force evaluations. A test builds its own
 * TestJob with an integrator and a step size, adds bodies and forces, advances it and reads
 * positions, velocities, accelerations or events back, so tests share no simulation state.
 * Leapfrog opens a step with the acceleration stored for the body, so tests that check its first
 * step either compute that acceleration or clear it beforehand. Expected values are worked out
 * with a gravitational constant of one, so a body's mu serves as its mass.
 */
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Step;
using Runtime.Core.Tests.Support;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests.Integration;

public class IntegratorTests
{
    public static TheoryData<Integrators.Type> Both => new() { Integrators.Type.LEAPFROG, Integrators.Type.RK4 };

    /// <summary>
    /// Advances the job by one dt from its present time. The tests ignore the returned value and
    /// read the outcome from the job.
    /// </summary>
    private static double Step(TestJob t) => t.J.RunStep(true, t.T);

    /// <summary>
    /// Sums mu times velocity over the given bodies. Only integrated bodies belong in the list: a
    /// fixed body takes up momentum without moving, so the sum would not stay constant with one in
    /// the scene.
    /// </summary>
    private static Vector3d Momentum(TestJob t, params int[] ids)
    {
        Vector3d p = default;
        foreach (int id in ids)
            p += t.J.bodies.mu[id] * t.V(id);
        return p;
    }

    /// <summary>
    /// Pairwise pulls are equal and opposite, so total momentum may change only by rounding. The
    /// 1e-14 bound over 500 steps would catch a pair in which one side is evaluated at a different
    /// position from the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Both))]
    public void MutualGravityConservesMomentum(Integrators.Type integrator)
    {
        using var t = new TestJob(integrator, 0.01);
        int a = t.Massive(new Vector3d(-1, 0.1, 0), new Vector3d(0.1, -0.4, 0.05), 1.0);
        int b = t.Massive(new Vector3d(1, 0, -0.2), new Vector3d(-0.05, 0.3, 0), 0.5);
        int c = t.Massive(new Vector3d(0, 2, 0.3), new Vector3d(0.2, 0, 0), 0.25);
        Vector3d p0 = Momentum(t, a, b, c);
        for (int i = 0; i < 500; i++)
            Step(t);
        Vector3d dp = Momentum(t, a, b, c) - p0;
        Assert.True(dp.Length() < 1e-14, "momentum drift " + dp.Length().ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void FirstLeapfrogStepOpensWithTheAccelerationAtTheStart()
    {
        using var t = new TestJob(Integrators.Type.LEAPFROG, 0.1);
        int sun = t.Fixed(default, 1.0);
        int p = t.Massless(new Vector3d(2, 0, 0), new Vector3d(0, 0.5, 0));
        // Fills the stored acceleration that the coming step opens with. At distance 2 from a unit
        // mass this is -1/2² = -0.25 along x.
        t.J.AccelerationsCompute();
        var a0 = new Vector3d(-0.25, 0, 0);
        Assert.Equal(a0, t.J.Acceleration(p));
        Step(t);
        // Second-order Taylor step in the position, the mean of both ends' accelerations in the velocity.
        Vector3d r1 = new Vector3d(2, 0, 0) + 0.1 * new Vector3d(0, 0.5, 0) + 0.005 * a0;
        Assert.True((t.R(p) - r1).Length() < 1e-15);
        // The sun sits at the origin with mu 1, so the pull at the new position is -r/|r|³. The
        // step reaches x = 2 - 0.005 * 0.25 = 1.99875 and y = 0.05.
        Vector3d a1 = -r1 / double.Pow(r1.Length(), 3);
        Vector3d v1 = new Vector3d(0, 0.5, 0) + 0.05 * (a0 + a1);
        Assert.True((t.V(p) - v1).Length() < 1e-15);
        Assert.Equal(0.1, t.T, 15);
        // A fixed body is not integrated, so its acceleration reads zero even after a step.
        Assert.Equal(Vector3d.Zero, t.J.Acceleration(sun));
    }

    /// <summary>
    /// Computing opening accelerations evaluates forces without time passing. If it used fuel, each
    /// recomputation between runs would shorten the burn.
    /// </summary>
    [Fact]
    public void AccelerationsAtTheStartBurnNoFuel()
    {
        using var t = new TestJob(Integrators.Type.LEAPFROG, 0.1);
        t.Fixed(default, 1.0);
        int p = t.Massless(new Vector3d(2, 0, 0), new Vector3d(0, 0.5, 0));
        Vector3d[] block = Booster.ManualVecAlloc(new Vector3d(0, 1, 0), 1)!;
        // Thrust 2 over a total mass of 1 + 1 gives the acceleration of 1 along y expected below.
        Booster.StageSetup(block, 1, 1.0, 1.0, 2.0, 1.0, 0.1);
        Booster.EnabledSet(block, true);
        int force = t.Force(p, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.BOOSTER, block);
        t.J.AccelerationsCompute();
        // Gravity plus thrust over the whole mass, and the stage's fuel untouched.
        Assert.Equal(new Vector3d(-0.25, 1.0, 0), t.J.Acceleration(p));
        // Fuel is read from the job's own force data, which is what the evaluation works on.
        Assert.Equal(1.0, Booster.FuelReadout(t.ForceData(force), -1));
    }

    [Fact]
    public void ClearedSlotStartsWithoutThePreviousOccupantsAcceleration()
    {
        using var t = new TestJob(Integrators.Type.LEAPFROG, 0.1);
        int p = t.Massless(new Vector3d(2, 0, 0), new Vector3d(0, 0.5, 0));
        // Plants a leftover that would be easy to see: opening with it would shift each coordinate
        // by 0.005 * 100 = 0.5. With the slot cleared and nothing to attract the body, only the
        // drift of 0.1 * 0.5 = 0.05 in y remains.
        t.J.leapfrogData.a[p] = new Vector3d(100, 100, 100);
        t.J.ClearBodyScratch(p);
        Step(t);
        Assert.Equal(new Vector3d(2, 0.05, 0), t.R(p));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void CircularOrbitAboutOffsetFixedBodyCloses(Integrators.Type integrator)
    {
        // The fixed body stands away from the origin: every stage must pull toward its own position.
        var centre = new Vector3d(5, -3, 1);
        const double radius = 2, mu = 3;
        double speed = double.Sqrt(mu / radius);
        double period = 2 * double.Pi * radius / speed;
        const int steps = 2000;
        using var t = new TestJob(integrator, period / steps);
        t.Fixed(centre, mu);
        int p = t.Massless(centre + new Vector3d(radius, 0, 0), new Vector3d(0, speed, 0));
        for (int i = 0; i < steps; i++)
            Step(t);
        // Relative to the radius. RK4 is held to a far tighter bound because its error falls with
        // the fourth power of the step, the leapfrog's with the second.
        double tolerance = integrator == Integrators.Type.RK4 ? 1e-9 : 1e-4;
        Assert.True((t.R(p) - (centre + new Vector3d(radius, 0, 0))).Length() < tolerance * radius);
        Assert.Equal(radius, (t.R(p) - centre).Length(), tolerance * radius);
    }

    /// <summary>
    /// Returns the largest relative energy error seen after any step, not just the final one, so an
    /// error that swells near periapsis and cancels later still counts.
    /// </summary>
    private static double EllipseEnergyError(Integrators.Type integrator, int stepsPerOrbit, int orbits)
    {
        // Two massive bodies on an e = 0.5 orbit about their barycentre.
        const double m1 = 1.0, m2 = 0.001, a = 1.0, e = 0.5;
        double mu = m1 + m2;
        double rp = a * (1 - e);
        // Vis-viva speed at periapsis, where the run starts: rp = 0.5 gives sqrt(1.001 * 1.5 /
        // 0.5), about 1.733.
        double vp = double.Sqrt(mu * (1 + e) / rp);
        double period = 2 * double.Pi * double.Sqrt(a * a * a / mu);
        using var t = new TestJob(integrator, period / stepsPerOrbit);
        // Separation and speed are shared out in inverse proportion to mass, which puts the
        // barycentre at rest at the origin.
        int b1 = t.Massive(new Vector3d(-rp * m2 / mu, 0, 0), new Vector3d(0, -vp * m2 / mu, 0), m1);
        int b2 = t.Massive(new Vector3d(rp * m1 / mu, 0, 0), new Vector3d(0, vp * m1 / mu, 0), m2);
        double Energy()
        {
            double d = (t.R(b1) - t.R(b2)).Length();
            return 0.5 * m1 * t.V(b1).LengthSquared() + 0.5 * m2 * t.V(b2).LengthSquared() - m1 * m2 / d;
        }
        // About -m1 * m2 / (2a) = -0.0005, well away from zero, so dividing by it is sound.
        double e0 = Energy();
        double worst = 0;
        for (int i = 0; i < stepsPerOrbit * orbits; i++)
        {
            Step(t);
            worst = double.Max(worst, double.Abs((Energy() - e0) / e0));
        }
        return worst;
    }

    [Theory]
    [InlineData(Integrators.Type.LEAPFROG, 2e-3)]
    [InlineData(Integrators.Type.RK4, 1e-8)]
    public void EnergyErrorStaysBoundedOverManyOrbits(Integrators.Type integrator, double bound)
    {
        Assert.True(EllipseEnergyError(integrator, 2000, 100) < bound);
    }

    [Theory]
    [InlineData(Integrators.Type.LEAPFROG, 4.0)]
    [InlineData(Integrators.Type.RK4, 16.0)]
    public void ErrorShrinksWithTheMethodsOrder(Integrators.Type integrator, double expectedRatio)
    {
        // Halving the step divides the energy error by 2^order.
        double coarse = EllipseEnergyError(integrator, 500, 1);
        double fine = EllipseEnergyError(integrator, 1000, 1);
        double ratio = coarse / fine;
        // The band allows for higher-order terms: 3 to 5.4 for the leapfrog, 12 to 21.6 for RK4. A
        // method that lost one order would give about 2 or 8 and fall outside.
        Assert.InRange(ratio, 0.75 * expectedRatio, 1.35 * expectedRatio);
    }

    [Fact]
    public void KeplerMassiveAndFixedBodiesAttractFromWhereTheyWereBeforeTheStep()
    {
        using var t = new TestJob(Integrators.Type.LEAPFROG, 0.1);
        int k = t.Add(OrxCore.BodyType.KEPLER_MASSIVE1, new Vector3d(0, 3, 0), default, 2.0);
        int f = t.Fixed(new Vector3d(-4, 0, 0), 1.0);
        int p = t.Massless(default, default);
        // Calls the integrator directly instead of going through RunStep.
        Integrators.LeapfrogStep(ref t.J);
        Vector3d r = t.R(p);
        // The leapfrog leaves the acceleration of the end position stored, so the expected pull is
        // taken at the body's new position. Near the origin it is about 2/9 toward +y and 1/16
        // toward -x.
        Vector3d expected = 2.0 * (t.R(k) - r) / double.Pow((t.R(k) - r).Length(), 3)
            + 1.0 * (t.R(f) - r) / double.Pow((t.R(f) - r).Length(), 3);
        Assert.Equal(expected.x, t.J.Acceleration(p).x, 15);
        Assert.Equal(expected.y, t.J.Acceleration(p).y, 15);
        // The Kepler body attracts others but receives no acceleration from the integrator.
        Assert.Equal(Vector3d.Zero, t.J.Acceleration(k));
    }

    /// <summary>
    /// After an RK4 step the readable acceleration is the mean over the step, unlike the
    /// leapfrog's, which belongs to the end position.
    /// </summary>
    [Fact]
    public void Rk4AccelerationIsTheStepsWeightedMean()
    {
        using var t = new TestJob(Integrators.Type.RK4, 0.05);
        t.Fixed(default, 1.0);
        int p = t.Massless(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0));
        Vector3d v0 = t.V(p);
        Step(t);
        // The mean acceleration times dt is the step's velocity change.
        Vector3d dv = t.V(p) - v0;
        Vector3d a = t.J.Acceleration(p);
        Assert.Equal(dv.x, a.x * 0.05, 15);
        Assert.Equal(dv.y, a.y * 0.05, 15);
    }

    /// <summary>
    /// Checks that the events all come from the given force's body and report no force, then
    /// returns how many there are. An empty array passes the checks, which the cases expecting zero
    /// rely on.
    /// </summary>
    private static int BoosterEvents(TestJob t, int forceBody)
    {
        OrxPhysicsCore.PhysEvent[] events = t.Events;
        Assert.All(events, e =>
        {
            Assert.Equal(EventType.BOOSTER, e.type);
            Assert.Equal(forceBody, e.cid);
            Assert.Equal(ExternalAccel.STATUS_NO_FORCE, e.statusCode);
        });
        return events.Length;
    }

    [Theory]
    [InlineData(Integrators.Type.LEAPFROG, OrxCore.BodyType.MASSIVE_G, 1)]
    [InlineData(Integrators.Type.LEAPFROG, OrxCore.BodyType.MASSLESS_G, 1)]
    [InlineData(Integrators.Type.RK4, OrxCore.BodyType.MASSIVE_G, 4)]
    [InlineData(Integrators.Type.RK4, OrxCore.BodyType.MASSLESS_G, 4)]
    // A force on a body no pass integrates does not run (it would burn fuel in both passes).
    [InlineData(Integrators.Type.LEAPFROG, OrxCore.BodyType.FIXED, 0)]
    [InlineData(Integrators.Type.RK4, OrxCore.BodyType.FIXED, 0)]
    public void SelfForceStatusRaisesOneEventPerEvaluation(Integrators.Type integrator, OrxCore.BodyType kind, int perStep)
    {
        using var t = new TestJob(integrator, 0.01);
        t.Massive(new Vector3d(10, 0, 0), default, 1.0);
        int body = t.Add(kind, new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), kind == OrxCore.BodyType.MASSLESS_G ? 0 : 0.001);
        t.Force(body, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM);
        for (int i = 0; i < 3; i++)
            Step(t);
        // Events accumulate over the three steps: 3 for the leapfrog, which evaluates once per
        // step, and 12 for RK4 with its four stages.
        Assert.Equal(3 * perStep, BoosterEvents(t, body));
        Assert.All(t.Events, e => Assert.Equal(t.R(body).x, e.r.x, 1e-3));
    }

    [Theory]
    // Four other integrated bodies per step; RK4 evaluates each in its own pass, four stages each,
    // whatever the kind of the force's own body.
    [InlineData(Integrators.Type.LEAPFROG, OrxCore.BodyType.MASSIVE_G, 4)]
    [InlineData(Integrators.Type.RK4, OrxCore.BodyType.MASSIVE_G, 16)]
    [InlineData(Integrators.Type.LEAPFROG, OrxCore.BodyType.MASSLESS_G, 4)]
    [InlineData(Integrators.Type.RK4, OrxCore.BodyType.MASSLESS_G, 16)]
    [InlineData(Integrators.Type.LEAPFROG, OrxCore.BodyType.FIXED, 4)]
    [InlineData(Integrators.Type.RK4, OrxCore.BodyType.FIXED, 16)]
    public void OnOtherForceActsOnEveryOtherIntegratedBodyOnce(Integrators.Type integrator, OrxCore.BodyType ownerKind, int perStep)
    {
        using var t = new TestJob(integrator, 0.01);
        t.Massive(new Vector3d(10, 0, 0), default, 1.0);
        t.Massive(new Vector3d(-10, 0, 0), default, 1.0);
        t.Massless(new Vector3d(0, 10, 0), default);
        t.Massless(new Vector3d(0, -10, 0), default);
        // The owner is not acted on by its own force. If it were, the integrated kinds would give
        // 5 or 20 events instead of 4 or 16.
        int owner = t.Add(ownerKind, new Vector3d(0, 0, 5), default, ownerKind == OrxCore.BodyType.MASSLESS_G ? 0 : 1.0);
        t.Force(owner, ExternalAccel.ExtAccelType.ON_OTHER, ExternalAccel.AccelType.CUSTOM);
        Step(t);
        // Events carry the id of the force's owner, not of the body acted on.
        Assert.Equal(perStep, BoosterEvents(t, owner));
    }

    [Fact]
    public void CustomForceContributesNothing()
    {
        using var plain = new TestJob(Integrators.Type.RK4, 0.01);
        using var forced = new TestJob(Integrators.Type.RK4, 0.01);
        foreach (TestJob t in new[] { plain, forced })
        {
            t.Fixed(default, 1);
            t.Massive(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 1e-3);
            t.Massless(new Vector3d(0, 2, 0), new Vector3d(-0.7, 0, 0));
        }
        // Ids follow the order of adding: 0 is the fixed body, 1 the massive one, 2 the massless
        // one.
        forced.Force(1, ExternalAccel.ExtAccelType.ON_OTHER, ExternalAccel.AccelType.CUSTOM);
        forced.Force(2, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM);
        for (int i = 0; i < 10; i++)
        {
            Step(plain);
            Step(forced);
        }
        // Compared without a tolerance: a force that adds nothing must leave the results exactly
        // equal.
        Assert.Equal(plain.R(1), forced.R(1));
        Assert.Equal(plain.R(2), forced.R(2));
        Assert.Equal(plain.J.Acceleration(1), forced.J.Acceleration(1));
    }
}
