using Runtime.Core.Propagators;
using static Runtime.Core.Orbital;
using static Runtime.Core.Propagators.KeplerPropagator;

namespace Runtime.Tests.Core.Propagators;

public class KeplerSolverTests
{
    private const double Rad = 0.017453292519943295;
    // Energy and angular momentum after propagation, relative to their scale, and positions
    // against Kepler's equation: what the universal-variable solution keeps in double precision.
    private const double Conservation = 1e-11;
    private const double AgainstKeplersEquation = 1e-11;

    private static RVT RecordAt(double mu, double p, double e, double nu, double t0 = 0)
    {
        (Vector3d r, Vector3d v) = COEWithPhasetoRVRelative(new COE(mu, p, e, 0.4, 0.3, 1.1, 0), nu);
        return new RVT(r, v, t0, mu);
    }

    private static (double energy, Vector3d h) Invariants(Vector3d r, Vector3d v, double mu) =>
        (v.LengthSquared() / 2 - mu / r.Length(), Vector3d.Cross(r, v));

    [Fact]
    public void TextbookKeplerProblem()
    {
        // Vallado, example 2-4: 40 minutes on, to the printed digits.
        var rvt = new RVT(new Vector3d(1131.340, -2282.343, 6672.423), new Vector3d(-5.64305, 4.30333, 2.42879), 0, 398600.4418);
        (int status, Vector3d r, Vector3d v) = RVforTime(rvt, 40 * 60);
        Assert.Equal(PROP_OK, status);
        AssertNear(new Vector3d(-4219.7527, 4363.0292, -3958.7666), r, 5e-5);
        AssertNear(new Vector3d(3.689866, -1.916735, -6.112511), v, 5e-7);
    }

    [Fact]
    public void CircularOrbitReturnsAfterOnePeriod()
    {
        var rvt = new RVT(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, 1);
        Assert.Equal(1.0, rvt.alpha);
        (int status, Vector3d r, Vector3d v) = RVforTime(rvt, 2 * double.Pi);
        Assert.Equal(PROP_OK, status);
        AssertNear(rvt.r0, r, 1e-14);
        AssertNear(rvt.v0, v, 1e-14);
    }

    [Theory]
    [InlineData(0.3, 0.0, 1)]
    [InlineData(0.7, 2.0, 1)]
    [InlineData(0.95, 3.0, 10)]
    [InlineData(0.1, 5.0, 100)]
    public void EllipseReturnsAfterWholePeriods(double e, double nu, int periods)
    {
        double p = 1.3, mu = 2.5, a = p / (1 - e * e);
        RVT rvt = RecordAt(mu, p, e, nu, t0: 4.0);
        double period = 2 * double.Pi * double.Sqrt(a * a * a / mu);
        (int status, Vector3d r, Vector3d v) = RVforTime(rvt, 4.0 + periods * period);
        Assert.Equal(PROP_OK, status);
        AssertNear(rvt.r0, r, 2e-12 * periods * rvt.mag_r0);
        AssertNear(rvt.v0, v, 2e-12 * periods * rvt.v0.Length());
    }

    public static TheoryData<string, double, double, double, double> Arcs() => new()
    {
        // name, e, rp, nu0 (deg), span in units of sqrt(rp³/mu)
        { "ellipse e = 0.3", 0.3, 1, 30, 7 },
        { "ellipse e = 0.9 from apoapsis", 0.9, 1, 180, 40 },
        { "ellipse, many periods", 0.5, 1, -40, 1000 },
        { "hyperbola e = 1.5 outbound", 1.5, 1, 20, 10 },
        { "hyperbola e = 1.5 inbound through periapsis", 1.5, 1, -100, 30 },
        { "hyperbola e = 3 far out, short step", 3, 1, 109, 1 },
        { "hyperbola e = 1.001 inbound, long span", 1.001, 1, -113, 1e4 },
        { "near-parabolic hyperbola e = 1 + 2e-7", 1 + 2e-7, 1, 0, 100 },
        { "near-parabolic ellipse e = 1 - 1e-7", 1 - 1e-7, 1, -51, 1 },
        { "near-parabolic ellipse in km", 1 - 1e-7, 7000, -51, 1 },
        { "heliocentric hyperbola in km", 10, 1e8, -90, 100 },
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void PropagationKeepsEnergyAndAngularMomentum(string name, double e, double rp, double nu0Deg, double span)
    {
        double mu = rp > 1e7 ? 1.32712440018e11 : rp > 1 ? 398600.4418 : 1;
        RVT rvt = RecordAt(mu, rp * (1 + e), e, nu0Deg * Rad);
        (double e0, Vector3d h0) = Invariants(rvt.r0, rvt.v0, mu);
        double energyScale = mu / rvt.mag_r0 + rvt.v0.LengthSquared() / 2;
        double dt = span * double.Sqrt(rp * rp * rp / mu);
        (int status, Vector3d r, Vector3d v) = RVforTime(rvt, dt);
        Assert.True(status == PROP_OK, $"{name}: status {status}");
        (double e1, Vector3d h1) = Invariants(r, v, mu);
        Assert.True(double.Abs(e1 - e0) <= Conservation * energyScale, $"{name}: energy {e1} != {e0}");
        Assert.True((h1 - h0).Length() <= Conservation * h0.Length(), $"{name}: h {h1} != {h0}");
    }

    [Theory]
    [InlineData(0.3, 20.0, 1000.0)]     // long spans: the coefficients of the final chi, not the previous pass
    [InlineData(0.8, -150.0, 3.0)]
    [InlineData(1.5, -60.0, 5.0)]
    [InlineData(2.5, 0.0, 50.0)]
    public void PositionsAgreeWithKeplersEquation(double e, double nu0Deg, double dt)
    {
        double p = 1.6, mu = 1;
        var coe = new COE(mu, p, e, 0.4, 0.3, 1.1, nu0Deg * Rad);
        (Vector3d r0, Vector3d v0) = COEtoRVRelative(coe);
        (int status, Vector3d r, _) = RVforTime(new RVT(r0, v0, 0, mu), dt);
        Assert.Equal(PROP_OK, status);
        double nu1 = TrueAnomalyAfter(p, e, mu, nu0Deg * Rad, dt);
        Vector3d expected = PositionForCOE(coe, nu1);
        AssertNear(expected, r, AgainstKeplersEquation * expected.Length());
    }

    /// <summary>The true anomaly dt later, by a tightly converged Kepler's equation.</summary>
    private static double TrueAnomalyAfter(double p, double e, double mu, double nu0, double dt)
    {
        double a = p / (1 - e * e), n = double.Sqrt(mu / double.Abs(a * a * a));
        double h = double.Tan(nu0 / 2);
        if (e < 1)
        {
            double e0 = 2 * double.Atan(double.Sqrt((1 - e) / (1 + e)) * h);
            double m = e0 - e * double.Sin(e0) + n * dt, x = m;
            for (int k = 0; k < 100; k++)
                x -= (x - e * double.Sin(x) - m) / (1 - e * double.Cos(x));
            return 2 * double.Atan(double.Sqrt((1 + e) / (1 - e)) * double.Tan(x / 2));
        }
        double f0 = 2 * double.Atanh(double.Sqrt((e - 1) / (e + 1)) * h);
        double mh = e * double.Sinh(f0) - f0 + n * dt, f = double.Asinh(mh / e);
        for (int k = 0; k < 100; k++)
            f -= (e * double.Sinh(f) - f - mh) / (e * double.Cosh(f) - 1);
        return 2 * double.Atan(double.Sqrt((e + 1) / (e - 1)) * double.Tanh(f / 2));
    }

    [Fact]
    public void SameTimeReturnsTheInitialState()
    {
        RVT rvt = RecordAt(1, 1.3, 0.2, 1.0, t0: 10);
        Assert.Equal((PROP_OK, rvt.r0, rvt.v0), RVforTime(rvt, 10 + 0.9e-5));
        Assert.Equal((PROP_OK, rvt.r0, rvt.v0), RVforTime(rvt, 10 - 0.9e-5));
    }

    [Fact]
    public void EarlierTimeIsTooEarly()
    {
        RVT rvt = RecordAt(1, 1.3, 0.2, 1.0, t0: 10);
        (int status, Vector3d r, Vector3d v) = RVforTime(rvt, 10 - 2e-5);
        Assert.Equal(T_TOO_EARLY, status);
        Assert.True(r.HasNaN() && v.HasNaN());
        Assert.Equal("Time < time0", errorText[status]);
    }

    [Fact]
    public void LongSpansStillConverge()
    {
        // After 1e8 turns the time is known to its last digits only; an absolute tolerance of
        // 1e-6 could never be met.
        var rvt = new RVT(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, 1);
        (int status, Vector3d r, _) = RVforTime(rvt, 2 * double.Pi * 1e8 + 1.0);
        Assert.Equal(PROP_OK, status);
        Assert.Equal(1.0, r.Length(), 1e-6);
    }

    public static TheoryData<string, RVT, double> BadRecords()
    {
        var good = new RVT(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, 1);
        RVT nanVelocity = good, zeroRadius = good, zeroMu = good, infiniteVelocity = good;
        nanVelocity.v0 = new Vector3d(double.NaN, 1, 0);
        nanVelocity.Init();
        zeroRadius.r0 = Vector3d.Zero;
        zeroRadius.Init();
        zeroMu.mu = 0;
        zeroMu.Init();
        infiniteVelocity.v0 = new Vector3d(double.PositiveInfinity, 0, 0);
        infiniteVelocity.Init();
        return new TheoryData<string, RVT, double>
        {
            { "NaN velocity", nanVelocity, 1 },
            { "zero radius", zeroRadius, 1 },
            { "zero mu", zeroMu, 1 },
            { "infinite velocity", infiniteVelocity, 1 },
            { "NaN time", good, double.NaN },
            { "infinite time", good, double.PositiveInfinity },
        };
    }

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void NoSolutionIsReportedAsNotConvergedNeverAsNaNSuccess(string name, RVT rvt, double t)
    {
        (int status, Vector3d r, Vector3d v) = RVforTime(rvt, t);
        Assert.True(status == NOT_CONVERGED, $"{name}: status {status}");
        Assert.True(r.HasNaN() && v.HasNaN(), name);
        Assert.Equal("Did not converge", errorText[status]);
    }

    [Fact]
    public void ParabolicRecordHasNoSemiMajorAxisButPropagates()
    {
        var rvt = new RVT(new Vector3d(1, 0, 0), new Vector3d(0, double.Sqrt(2), 0), 0, 1);
        Assert.True(double.IsNaN(rvt.a));
        Assert.Equal(0.0, rvt.alpha, 1e-15);
        (int status, Vector3d r, Vector3d v) = RVforTime(rvt, 2.0);
        Assert.Equal(PROP_OK, status);
        // Barker: p = 2, t = sqrt(p³)/2 (D + D³/3); radius p / (1 + cos nu) = 1 + D².
        double d = double.Cbrt(3 * 2.0 / double.Sqrt(8) + double.Sqrt(9 * 4.0 / 8 + 1)) - 1 / double.Cbrt(3 * 2.0 / double.Sqrt(8) + double.Sqrt(9 * 4.0 / 8 + 1));
        Assert.Equal(1 + d * d, r.Length(), 1e-12);
        Assert.Equal(0.0, v.LengthSquared() / 2 - 1 / r.Length(), 1e-12);
    }

    [Fact]
    public void RecordFromAState()
    {
        var r0 = new Vector3d(1, 0.2, 0.1);
        var v0 = new Vector3d(-0.1, 0.9, 0.3);
        var rvt = new RVT(r0, v0, 2.5, 1.5);
        Assert.Equal((r0, v0, 2.5, 1.5, false), (rvt.r0, rvt.v0, rvt.t0, rvt.mu, rvt.initByCOE));
        Assert.Equal(r0.Length(), rvt.mag_r0);
        Assert.Equal(v0.LengthSquared() / 2 - 1.5 / r0.Length(), rvt.sme);
        Assert.Equal(-2 * rvt.sme / 1.5, rvt.alpha);
        Assert.Equal(Vector3d.Dot(r0, v0), rvt.rdotv);
        Assert.Equal(-1.5 / (2 * rvt.sme), rvt.a);
        COE expected = RVtoCOE(r0, v0, 1.5, 1e-6);
        Assert.Equal((expected.p, expected.e, expected.nu), (rvt.coe0.p, rvt.coe0.e, rvt.coe0.nu));

        // Editing the state in place and calling Init refreshes the derived fields.
        rvt.v0 = new Vector3d(0, 1, 0);
        rvt.Init();
        Assert.Equal(0.5 - 1.5 / r0.Length(), rvt.sme, 1e-15);
    }

    [Fact]
    public void RecordFromAnElementSet()
    {
        var coe = new COE(7, 1.3, 0.2, 0.4, 0.3, 1.1, 2.0);
        var rvt = new RVT(coe, 3.0, 1.5);
        Assert.Equal(1.5, coe.mu);       // the caller's set takes the record's mu
        Assert.True(rvt.initByCOE);
        (Vector3d r, Vector3d v) = COEtoRVRelative(coe);
        Assert.Equal((r, v), (rvt.r0, rvt.v0));
        Assert.Equal(coe.m, rvt.coe0.meanAnom);
        Assert.Equal((3.0, 1.5), (rvt.t0, rvt.mu));
    }

    [Fact]
    public void ConstantsAndText()
    {
        Assert.Equal(1.5707963705062866, halfpi);
        Assert.Equal(1e-6, KeplerPropagator.small);
        Assert.Equal(["OK", "Time < time0", "Did not converge"], errorText);
        var rvt = new RVT(new Vector3d(1, 0, 0), new Vector3d(0, 1.25, 0), 0.5, 1);
        string text = Runtime.Tests.Math.CultureRun.With("de-DE", rvt.ToString);
        Assert.Equal(" t0=0.5 r0=(1, 0, 0) v0=(0, 1.25, 0) mu=1 a=2.2857142857142856", text);
    }

    private static void AssertNear(Vector3d expected, Vector3d actual, double tolerance)
    {
        for (int k = 0; k < 3; k++)
            Assert.True(double.Abs(expected[k] - actual[k]) <= tolerance, $"{expected} != {actual}");
    }
}
