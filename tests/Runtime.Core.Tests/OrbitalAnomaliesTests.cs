using static Runtime.Core.Orbits.Orbital;

namespace Runtime.Core.Tests;

public class OrbitalAnomaliesTests
{
    private const double Rad = 0.017453292519943295;
    private const double Sentinel = 999999.9;
    // Newton's method stops once its step is below 1e-6; the quadratic step after that leaves
    // errors far smaller.
    private const double AnomalyTolerance = 1e-12;

    [Fact]
    public void TextbookKeplerEquation()
    {
        // Vallado, example 2-1: M = 235.4°, e = 0.4 gives E = 220.512074767522°.
        Assert.Equal(220.512074767522, ConvertMeanAnomolyToE(235.4 * Rad, 0.4) / Rad, 5e-13);
    }

    [Theory]
    [InlineData(0.0, 0.3)]
    [InlineData(1.0, 0.0)]
    [InlineData(double.Pi, 0.7)]        // stays on the branch started at pi + e
    [InlineData(5.5, 0.95)]
    [InlineData(-0.5, 0.2)]
    [InlineData(0.01, 0.999)]
    public void MeanToEccentricSolvesKeplersEquation(double m, double e)
    {
        double eAnom = ConvertMeanAnomolyToE(m, e);
        Assert.Equal(m, ConvertEtoMeanAnomoly(eAnom, e), AnomalyTolerance);
    }

    [Fact]
    public void MeanAnomalyZeroAndPi()
    {
        Assert.Equal(0.0, ConvertMeanAnomolyToE(0, 0.5), AnomalyTolerance);
        Assert.Equal(double.Pi, ConvertMeanAnomolyToE(double.Pi, 0.5), AnomalyTolerance);
    }

    [Fact]
    public void MeanAnomalyNonConvergenceWarnsAndReturnsTheLastIterate()
    {
        using var cap = Log.Capture();
        double eAnom = ConvertMeanAnomolyToE(double.NaN, 0.5);
        Assert.True(double.IsNaN(eAnom));
        Assert.Single(cap.Warnings);
        Assert.Equal("Value M=NaN did not converge Enext=NaN", cap.Warnings[0]);
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void MeanAnomalyWarningIsCultureFree()
    {
        using var cap = Log.Capture();
        CultureScope.With("de-DE", () => ConvertMeanAnomolyToE(double.PositiveInfinity, 0.5));
        Assert.Single(cap.Warnings);
        Assert.StartsWith("Value M=Infinity did not converge", cap.Warnings[0]);
    }

    [Theory]
    [InlineData(0.5, 0.3)]
    [InlineData(2.5, 0.9)]
    [InlineData(4.0, 0.1)]
    [InlineData(6.0, 0.0)]
    public void TrueAndEccentricAnomalyInvertEachOther(double nu, double e)
    {
        double eAnom = ConvertTrueAnomolytoE(nu, e);
        Assert.InRange(eAnom, 0, 2 * double.Pi);
        double back = ConvertEtoTrueAnomoly(eAnom, e);
        Assert.Equal(double.Sin(nu), double.Sin(back), AnomalyTolerance);
        Assert.Equal(double.Cos(nu), double.Cos(back), AnomalyTolerance);
        Assert.InRange(back, -double.Pi, double.Pi);
    }

    [Fact]
    public void TrueToEccentricShiftsIntoAFullTurn()
    {
        Assert.Equal(3 * double.Pi / 2, ConvertTrueAnomolytoE(-double.Pi / 2, 0), 1e-15);
    }

    [Fact]
    public void MeanToTrueWrapsWithTheSinglePrecisionTurn()
    {
        // Mean anomaly 5.5 lies past apoapsis: the true anomaly comes back negative and gets
        // 6.2831854820251465 added, not the double 2 pi.
        double nu = ConvertMeanToTrueAnomoly(5.5, 0.3);
        double raw = ConvertEtoTrueAnomoly(ConvertMeanAnomolyToE(5.5, 0.3), 0.3);
        Assert.True(raw < 0);
        Assert.Equal(raw + 6.2831854820251465, nu);
        // Curtis, example 3.3: 3 h after perigee on the 9600 x 21000 km orbit, E = 3.479 rad and
        // the true anomaly 193.2°.
        double a = 15300, e = (21000 - 9600) / 30600.0, n = double.Sqrt(398600 / (a * a * a));
        Assert.Equal(3.479, ConvertMeanAnomolyToE(n * 3 * 3600, e), 5e-4);
        Assert.Equal(193.2, ConvertMeanToTrueAnomoly(n * 3 * 3600, e) / Rad, 0.05);
    }

    [Fact]
    public void AnomalyConversionsRefuseHyperbolas()
    {
        Assert.Equal("Hyperbola not implemented", Assert.Throws<NotSupportedException>(() => ConvertEtoTrueAnomoly(1, 1.5)).Message);
        Assert.Equal("Hyperbola not implemented", Assert.Throws<NotSupportedException>(() => ConvertTrueAnomolytoE(1, 1.5)).Message);
        using var cap = Log.Capture();
        Assert.Equal("Hyperbola not implemented", Assert.Throws<NotSupportedException>(() => ConvertMeanToTrueAnomoly(1, 1.5)).Message);
        Assert.Empty(cap.Lines);
    }

    [Fact]
    public void NewtonNuEllipse()
    {
        (double m, double eAnom) = NewtonNu(0.5, double.Pi / 2, 1e-6);
        Assert.Equal(double.Pi / 3, eAnom, 1e-15);
        Assert.Equal(double.Pi / 3 - 0.5 * double.Sin(double.Pi / 3), m, 1e-15);
        // Past apoapsis: M wraps into [0, 2 pi), E keeps the sign of atan2.
        (m, eAnom) = NewtonNu(0.5, 3 * double.Pi / 2, 1e-6);
        Assert.Equal(-double.Pi / 3, eAnom, 1e-15);
        Assert.Equal(2 * double.Pi - double.Pi / 3 + 0.5 * double.Sin(double.Pi / 3), m, 1e-14);
        // Circular: both are the true anomaly, wrapped.
        Assert.Equal((1.0, 1.0), NewtonNu(1e-9, 1.0, 1e-6));
    }

    [Fact]
    public void NewtonNuParabola()
    {
        (double m, double b) = NewtonNu(1.0, double.Pi / 2, 1e-6);
        Assert.Equal(1.0, b, 1e-15);
        Assert.Equal(4.0 / 3.0, m, 1e-15);
        Assert.Equal((Sentinel, Sentinel), NewtonNu(1.0, 170 * Rad, 1e-6));
    }

    [Fact]
    public void NewtonNuInboundPointsGivenInAFullTurn()
    {
        // Callers pass [0, 2 pi): 270° is the inbound point at -90°, not beyond any limit.
        (double m, double b) = NewtonNu(1.0, 3 * double.Pi / 2, 1e-6);
        Assert.Equal(-1.0, b, 1e-15);
        Assert.Equal(-4.0 / 3.0, m, 1e-15);

        (double mOut, double fOut) = NewtonNu(1.5, double.Pi / 3, 1e-6);
        (double mIn, double fIn) = NewtonNu(1.5, 2 * double.Pi - double.Pi / 3, 1e-6);
        Assert.Equal(-fOut, fIn, 1e-15);
        Assert.Equal(-mOut, mIn, 1e-15);
    }

    [Fact]
    public void NewtonNuHyperbola()
    {
        // e = 2: sinh F = sin nu sqrt 3 / (1 + 2 cos nu); asymptote at 120°.
        (double m, double f) = NewtonNu(2.0, double.Pi / 2, 1e-6);
        Assert.Equal(double.Asinh(double.Sqrt(3)), f, 1e-15);
        Assert.Equal(2 * double.Sqrt(3) - f, m, 1e-14);
        Assert.Equal((Sentinel, Sentinel), NewtonNu(2.0, 121 * Rad, 1e-6));
        Assert.Equal((Sentinel, Sentinel), NewtonNu(2.0, 239 * Rad, 1e-6));
        Assert.Equal((Sentinel, Sentinel), NewtonNu(double.NaN, 1.0, 1e-6));
    }

    [Fact]
    public void NewtonNuSentinelIsNotWrappedInTheNearParabolicBand()
    {
        // e just below 1 within small: the parabolic branch, and e < 1 would wrap M and E.
        Assert.Equal((Sentinel, Sentinel), NewtonNu(1 - 1e-7, 170 * Rad, 1e-6));
    }

    [Theory]
    [InlineData(0.0, 0.5, 0.16666666666666666)]
    [InlineData(1e-12, 0.49999999999995833, 0.16666666666665833)]
    [InlineData(1.0, 0.45969769413186023, 0.15852901519210350)]
    [InlineData(-1.0, 0.54308063481524377, 0.17520119364380146)]
    [InlineData(39.47841760435743, 0.0, 0.025330295910584444)]      // z = (2 pi)²: one full turn
    [InlineData(-25.0, 2.928397940991514, 0.55362568462231)]
    public void StumpffCoefficients(double z, double c2, double c3)
    {
        FindC2C3(z, out double c2Out, out double c3Out);
        Assert.Equal(c2, c2Out, 2e-16 * double.Max(1, c2));
        Assert.Equal(c3, c3Out, 2e-16);
        Runtime.Core.Propagators.KeplerPropagator.FindC2C3(z, out double kc2, out double kc3);
        Assert.Equal((c2Out, c3Out), (kc2, kc3));
    }

    [Theory]
    [InlineData(705.0)]
    [InlineData(710.0)]     // e^s overflows, cosh s does not yet
    public void StumpffCoefficientsStayFiniteUpToTheOverflowOfCosh(double s)
    {
        // cosh s - 1 and sinh s - s are e^s / 2 to far below rounding here; e^(s - ln 2) is finite.
        FindC2C3(-s * s, out double c2, out double c3);
        double half = double.Exp(s - double.Log(2));
        Assert.Equal(half / (s * s), c2, 1e-12 * half / (s * s));
        Assert.Equal(half / (s * s * s), c3, 1e-12 * half / (s * s * s));
    }

    [Theory]
    [InlineData(1e-9)]
    [InlineData(1e-7)]
    [InlineData(1e-4)]
    [InlineData(-1e-6)]
    [InlineData(0.3)]
    public void StumpffCoefficientsKeepTheirDigitsNearZero(double z)
    {
        // The series to three terms is exact to 1e-16 here: c2 = 1/2 - z/24 + z²/720,
        // c3 = 1/6 - z/120 + z²/5040.
        FindC2C3(z, out double c2, out double c3);
        double z3 = z * z * z;
        Assert.Equal(0.5 - z / 24 + z * z / 720 - z3 / 40320, c2, 2e-16 + double.Abs(z3 * z) / 3628800);
        Assert.Equal(1.0 / 6 - z / 120 + z * z / 5040 - z3 / 362880, c3, 2e-16 + double.Abs(z3 * z) / 39916800);
    }
}
