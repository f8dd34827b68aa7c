using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Integration;
using Runtime.Core.Tests.Support;
using static Runtime.Core.ExternalAcceleration.ExternalAccel;
using static Runtime.Core.Tests.ExternalAcceleration.ForceEval;

namespace Runtime.Core.Tests.ExternalAcceleration;

public class ExternalForceTests
{
    // Relative rounding of a few double operations.
    private const double Rounding = 1e-15;

    private const double J = 1.0826e-3, Mu = 2.5, R = 0.8;

    private static Vector3d[] J2(Vector3d axis) => GravityJ2Force.J2Params(J, R, axis);

    [Theory]
    // Equator: pull of (3/2) J mu R^2 / r^4 toward the planet; pole: push of 3 J mu R^2 / r^4 away.
    // The axis is not unit length and the planet is off the origin.
    [InlineData(2.0, 0.0, 0.0, -1.5)]
    [InlineData(0.0, -3.0, 0.0, -1.5)]
    [InlineData(0.0, 0.0, 2.0, 3.0)]
    [InlineData(0.0, 0.0, -2.5, 3.0)]
    public void J2PullsOnTheEquatorAndPushesAtThePoles(double x, double y, double z, double radialFactor)
    {
        var planet = new Vector3d(10, -4, 1);
        var d = new Vector3d(x, y, z);
        double r = d.Length();
        (int status, Vector3d a) = Evaluate(AccelType.GRAVITY_J2, J2(new Vector3d(0, 0, 3)), Pair(planet, Mu, planet + d));
        Vector3d expected = radialFactor * J * Mu * R * R / double.Pow(r, 4) * (d / r);
        Assert.Equal(0, status);
        Near(expected, a, Rounding * expected.Length());
    }

    [Fact]
    public void J2IsTheGradientOfTheOblatenessPotential()
    {
        // Phi = mu J R^2 (3 (z'/r)^2 - 1) / (2 r^3) with z' along the axis; a = -grad Phi by central differences.
        var axis = Vector3d.Normalize(new Vector3d(0.3, -0.2, 1.1));
        double Phi(Vector3d p)
        {
            double r = p.Length();
            double s = Vector3d.Dot(p, axis) / r;
            return Mu * J * R * R * (3 * s * s - 1) / (2 * r * r * r);
        }
        var d = new Vector3d(1.3, 0.7, 0.9);
        const double h = 1e-5;
        var grad = new Vector3d(
            (Phi(d + new Vector3d(h, 0, 0)) - Phi(d - new Vector3d(h, 0, 0))) / (2 * h),
            (Phi(d + new Vector3d(0, h, 0)) - Phi(d - new Vector3d(0, h, 0))) / (2 * h),
            (Phi(d + new Vector3d(0, 0, h)) - Phi(d - new Vector3d(0, 0, h))) / (2 * h));
        (_, Vector3d a) = Evaluate(AccelType.GRAVITY_J2, J2(7 * axis), Pair(default, Mu, d));
        // Central differences err by h^2 relative.
        Near(-grad, a, 1e-9 * a.Length());
    }

    [Theory]
    [InlineData(0.0, 1.0, 0.0, 0.0)]      // J = 0
    [InlineData(-1e-3, 1.0, 0.0, 0.0)]    // J < 0
    [InlineData(1e-3, 0.0, 0.0, 0.0)]     // zero axis: no direction
    public void J2WithoutEffect(double j, double axisZ, double bx, double by)
    {
        (int status, Vector3d a) = Evaluate(AccelType.GRAVITY_J2, GravityJ2Force.J2Params(j, R, new Vector3d(0, 0, axisZ)),
            Pair(new Vector3d(bx, by, 0), Mu, new Vector3d(2, 0, 0)));
        Assert.Equal(0, status);
        Assert.Equal(Vector3d.Zero, a);
    }

    [Theory]
    [InlineData(AccelType.GRAVITY_J2)]
    [InlineData(AccelType.INVERSE_R)]
    public void ForceBetweenCoincidentBodiesContributesNothing(AccelType kind)
    {
        var p = new Vector3d(1, 2, 3);
        (int status, Vector3d a) = Evaluate(kind, kind == AccelType.GRAVITY_J2 ? J2(new Vector3d(0, 0, 1)) : [], Pair(p, Mu, p),
            a_in: new Vector3d(5, 6, 7));
        Assert.Equal(0, status);
        Assert.Equal(Vector3d.Zero, a);
        Assert.False(a.HasNaN());
    }

    [Fact]
    public void InverseRReturnsTheDifferenceToTheAccumulatedAcceleration()
    {
        var from = new Vector3d(1, 1, 0);
        var to = new Vector3d(4, 5, 0);
        var aIn = new Vector3d(0.3, -0.2, 0.1);
        (int status, Vector3d a) = Evaluate(AccelType.INVERSE_R, [], Pair(from, Mu, to), a_in: aIn);
        Assert.Equal(0, status);
        // |d| = 5: an attraction of magnitude mu / 5 toward the source, whatever came before.
        Near(-Mu * (to - from) / 25, aIn + a, Rounding);
        Assert.Equal(Mu / 5, (aIn + a).Length(), 14);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InverseRReplacesGravityAndEarlierForcesButNotLaterOnes(bool ionFirst)
    {
        // An ion drive on the target before the 1/r force is wiped out; one after it adds.
        const double k = 0.1, dt = 0.01;
        using var t = new TestJob(Integrators.Type.LEAPFROG, dt);
        int planet = t.Massive(default, default, Mu);
        int p = t.Massless(new Vector3d(3, 0, 0), new Vector3d(0, 0.5, 0));
        Vector3d[] ion = [new Vector3d(k, 0, 1000)];
        if (ionFirst)
            t.Force(p, ExtAccelType.SELF, AccelType.ION_DRIVE, ion);
        t.Force(planet, ExtAccelType.ON_OTHER, AccelType.INVERSE_R);
        if (!ionFirst)
            t.Force(p, ExtAccelType.SELF, AccelType.ION_DRIVE, ion);
        t.J.RunStep(true, t.T);

        Vector3d a = t.J.Acceleration(p);
        Vector3d d = t.R(p) - t.R(planet);
        Vector3d inverseR = -Mu * d / d.LengthSquared();
        // The forces see the velocity between the two half kicks.
        Vector3d vAtForce = t.V(p) - 0.5 * dt * a;
        Near(ionFirst ? inverseR : inverseR + k * vAtForce, a, Rounding);
    }

    [Theory]
    [InlineData(1.0, 2.0, 0.999, false)]
    [InlineData(1.0, 2.0, 1.0, true)]
    [InlineData(1.0, 2.0, 1.5, true)]
    [InlineData(1.0, 2.0, 2.0, true)]
    [InlineData(1.0, 2.0, 2.001, false)]
    [InlineData(-1.0, 2.0, 0.0, false)]
    [InlineData(-1.0, 2.0, -1.0, false)]
    public void IonDriveActsFromStartToEndInclusive(double t0, double t1, double t, bool on)
    {
        var v = new Vector3d(0.3, -0.4, 1.2);
        (int status, Vector3d a) = Evaluate(AccelType.ION_DRIVE, [new Vector3d(0.25, t0, t1)], Pair(new Vector3d(5, 0, 0), 1, default, v), t);
        Assert.Equal(0, status);
        // k times the velocity itself: magnitude k |v|.
        Assert.Equal(on ? 0.25 * v : Vector3d.Zero, a);
    }

    [Theory]
    [InlineData(AccelType.GRAVITY_J2)]
    [InlineData(AccelType.ION_DRIVE)]
    public void ForceAddedWithoutItsRecordsReadsNothing(AccelType kind)
    {
        (int status, Vector3d a) = Evaluate(kind, [], Pair(default, Mu, new Vector3d(2, 0, 0), new Vector3d(0, 1, 0)), t: 1);
        Assert.Equal((0, Vector3d.Zero), (status, a));
    }

    [Fact]
    public void CustomForceReportsNoForce()
    {
        (int status, Vector3d a) = Evaluate(AccelType.CUSTOM, [], Pair(default, 1, new Vector3d(1, 0, 0)));
        Assert.Equal(STATUS_NO_FORCE, status);
        Assert.Equal(Vector3d.Zero, a);
    }

    [Theory]
    [InlineData(Integrators.Type.LEAPFROG)]
    [InlineData(Integrators.Type.RK4)]
    public void J2OfAMassiveBodyReachesTheMasslessBodies(Integrators.Type integrator)
    {
        // The planet is alone in the massive list and at rest, so it stays put; the force state is
        // taken from the body arrays, which hold the massless bodies' positions before the step in
        // the RK4 pass and after the drift in leapfrog.
        var axis = new Vector3d(0, 0, 2);
        Vector3d[] start = [new Vector3d(2, 0, 0), new Vector3d(0, 0, 2.5), new Vector3d(1, 1, 1)];
        using var plain = new TestJob(integrator, 1e-3);
        using var forced = new TestJob(integrator, 1e-3);
        foreach (TestJob t in new[] { plain, forced })
        {
            t.Massive(default, default, Mu);
            foreach (Vector3d r in start)
                t.Massless(r, new Vector3d(0, 0.3, 0));
        }
        forced.Force(0, ExtAccelType.ON_OTHER, AccelType.GRAVITY_J2, J2(axis));
        // Leapfrog sees the same positions in both runs, so only the cancellation of the gravity
        // sums (about 1e4 times the J2 term) is left; in RK4 the later stages' trial positions carry
        // the J2 term, so gravity differs by about (dt/2)^2 x its gradient relative.
        double tolerance = integrator == Integrators.Type.RK4 ? 5e-7 : 1e-12;
        plain.J.RunStep(true, 0);
        forced.J.RunStep(true, 0);
        for (int p = 1; p <= start.Length; p++)
        {
            Vector3d at = integrator == Integrators.Type.RK4 ? start[p - 1] : forced.R(p);
            (_, Vector3d expected) = Evaluate(AccelType.GRAVITY_J2, J2(axis), Pair(default, Mu, at));
            Vector3d added = forced.J.Acceleration(p) - plain.J.Acceleration(p);
            Assert.True(expected.Length() > 1e-5);
            Near(expected, added, tolerance * expected.Length());
        }
        Assert.Equal(Vector3d.Zero, forced.R(0));
    }
}
