using Runtime.Core.Math;

namespace Runtime.Core.Orbits;

public static partial class Orbital
{
    // What both anomalies of NewtonNu are when a true anomaly has none.
    private const double NoAnomaly = 999999.9;

    // 2 pi as the single-precision value the true anomaly has always been wrapped with.
    private const double TwoPiSingle = 6.2831854820251465;
    // The parabolic branch of NewtonNu stops at 168 degrees.
    private const double ParabolicNuLimit = 2.9321531433504737;
    private const double MeanAnomalyTolerance = 1e-6;
    private const string HyperbolaText = "Hyperbola not implemented";

    /// <summary>True anomaly of an eccentric anomaly, in (-pi, pi]; ellipses only.</summary>
    public static double ConvertEtoTrueAnomoly(double eValue, double ecc)
    {
        if (ecc > 1)
            throw new NotSupportedException(HyperbolaText);
        double d = 1 - ecc * double.Cos(eValue);
        return double.Atan2(double.Sin(eValue) * double.Sqrt(1 - ecc * ecc) / d, (double.Cos(eValue) - ecc) / d);
    }

    /// <summary>Kepler's equation M = E - e sin E.</summary>
    public static double ConvertEtoMeanAnomoly(double eValue, double ecc) => eValue - ecc * double.Sin(eValue);

    /// <summary>Eccentric anomaly of a true anomaly, in [0, 2 pi); ellipses only.</summary>
    public static double ConvertTrueAnomolytoE(double nu, double ecc)
    {
        if (ecc > 1)
            throw new NotSupportedException(HyperbolaText);
        double d = 1 + ecc * double.Cos(nu);
        double eAnom = double.Atan2(double.Sin(nu) * double.Sqrt(1 - ecc * ecc) / d, (double.Cos(nu) + ecc) / d);
        return eAnom < 0 ? eAnom + TwoPi : eAnom;
    }

    /// <summary>
    /// Eccentric anomaly of a mean anomaly by Newton's method. After <see cref="LOOP_LIMIT"/>
    /// steps without convergence it warns and returns the last iterate.
    /// </summary>
    public static double ConvertMeanAnomolyToE(double M, double ecc)
    {
        double e0 = M > double.Pi || (-double.Pi < M && M < 0) ? M - ecc : M + ecc;
        double eNext = e0;
        bool converged = false;
        for (int count = 0; ; count++)
        {
            eNext = e0 + (M - e0 + ecc * double.Sin(e0)) / (1 - ecc * double.Cos(e0));
            converged = double.Abs(eNext - e0) <= MeanAnomalyTolerance;
            if (converged || count >= LOOP_LIMIT)
                break;
            e0 = eNext;
        }
        if (!converged)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Value M={0} did not converge Enext={1}", M, eNext));
        return eNext;
    }

    /// <summary>True anomaly of a mean anomaly; ellipses only.</summary>
    public static double ConvertMeanToTrueAnomoly(double M, double ecc)
    {
        // Refuse a hyperbola before iterating on it.
        if (ecc > 1)
            throw new NotSupportedException(HyperbolaText);
        double nu = ConvertEtoTrueAnomoly(ConvertMeanAnomolyToE(M, ecc), ecc);
        return nu < 0 ? nu + TwoPiSingle : nu;
    }

    /// <summary>
    /// Mean and eccentric anomaly (hyperbolic anomaly for e &gt; 1, Barker's parameter for a
    /// parabola) of a true anomaly (Vallado's NEWTONNU). Points a parabola or hyperbola cannot
    /// reach (beyond 168 degrees, beyond the asymptote) give 999999.9 for both.
    /// For ellipses M is wrapped into [0, 2 pi) and E by the remainder alone.
    /// </summary>
    public static (double M, double E) NewtonNu(double ecc, double nu, double small)
    {
        // Callers pass angles in [0, 2 pi): the reach tests need the signed angle.
        double nuS = WrapToPi(nu);
        double m, eAnom;
        if (double.Abs(ecc) < small)
        {
            m = eAnom = nu;
        }
        else if (ecc < 1 - small)
        {
            double d = 1 + ecc * double.Cos(nu);
            double sinE = double.Sin(nu) * double.Sqrt(1 - ecc * ecc) / d;
            double cosE = (ecc + double.Cos(nu)) / d;
            eAnom = double.Atan2(sinE, cosE);
            m = eAnom - ecc * double.Sin(eAnom);
        }
        else if (ecc <= 1 + small)
        {
            if (double.Abs(nuS) < ParabolicNuLimit)
            {
                double b = double.Tan(nuS / 2);
                eAnom = b;
                m = b + b * b * b / 3;
            }
            else
            {
                m = eAnom = NoAnomaly;
            }
        }
        else
        {
            double asymptote = double.Pi - double.Acos(double.Clamp(1 / ecc, -1, 1));
            if (double.Abs(nuS) + 1e-5 < asymptote)
            {
                double sinhF = double.Sin(nuS) * double.Sqrt(ecc * ecc - 1) / (1 + ecc * double.Cos(nuS));
                double f = GravityMath.Asinh(sinhF);
                eAnom = f;
                m = ecc * sinhF - f;
            }
            else
            {
                m = eAnom = NoAnomaly;
            }
        }
        // A near-parabolic ellipse may carry the sentinel: it is no angle to wrap.
        if (ecc < 1 && m != NoAnomaly)
        {
            m %= TwoPi;
            if (m < 0)
                m += TwoPi;
            eAnom %= TwoPi;
        }
        return (m, eAnom);
    }

    /// <summary>The same angle in (-pi, pi].</summary>
    private static double WrapToPi(double angle)
    {
        double w = angle % TwoPi;
        if (w > double.Pi)
            w -= TwoPi;
        else if (w <= -double.Pi)
            w += TwoPi;
        return w;
    }
}
