using System.Runtime.CompilerServices;

namespace Runtime.Core.Propagators;

public static partial class KeplerPropagator
{
    // Kepler's equation in x holds to a few units of rounding of its largest term.
    private const double EllipticResolution = 4e-16;
    // Below this step the sine and cosine are turned by a short series instead of evaluated again.
    private const double RotationLimit = 1e-2;
    // The Halley start's correction is turned by the long series up to this angle.
    private const double StartRotationLimit = 0.5;

    /// <summary>
    /// The elliptic case in the eccentric-anomaly difference x = ΔE, for which the universal variable is
    /// chi = sqrt(a) x and the Stumpff coefficients are (1 - cos x) / x² and (x - sin x) / x³: Newton's
    /// method on n dt = x - e cos E0 sin x + e sin E0 (1 - cos x), from a Halley step at x = n dt.
    /// It stops once the equation holds to rounding and keeps the x its sine and cosine belong to, so
    /// the f and g coefficients are consistent. One sine-cosine per call: later values are the
    /// first turned by each step's angle, by series that are exact to rounding at those angles.
    /// </summary>
    private static (int status, Vector3d r, Vector3d v) EllipticRVforTime(in RVT rvt, double dt)
    {
        ref readonly ConicTerms k = ref rvt.conic;
        double eCosE0 = k.eCos0, eSinE0 = k.eSin0;
        double dm = k.n * dt;
        (double s, double c) = double.SinCos(dm);
        // A first Halley step from x = n dt, with the sine and cosine of n dt.
        double f0 = eSinE0 * (1 - c) - eCosE0 * s;
        double fp0 = 1 - eCosE0 * c + eSinE0 * s;
        double fpp0 = eCosE0 * s + eSinE0 * c;
        double d0 = -f0 * fp0 / (fp0 * fp0 - 0.5 * f0 * fpp0);
        double x = dm + d0;
        if (double.Abs(d0) <= StartRotationLimit)
            (s, c) = Turn(s, c, SinSeries(d0), CosSeries(d0));
        else
            (s, c) = double.SinCos(x);

        double tolerance = EllipticResolution * (double.Abs(dm) + 1);
        double fp = 1;
        bool converged = false;
        for (int it = 1; it < MaxIterations; it++)
        {
            // x - dm first: the two are close, so the difference is exact.
            double f = double.FusedMultiplyAdd(-eCosE0, s, double.FusedMultiplyAdd(eSinE0, 1 - c, x - dm));
            fp = double.FusedMultiplyAdd(eSinE0, s, double.FusedMultiplyAdd(-eCosE0, c, 1));
            if (double.Abs(f) <= tolerance)
            {
                converged = true;
                break;
            }
            double step = f / fp;
            x -= step;
            double d = -step;
            if (double.Abs(d) < RotationLimit)
            {
                double d2 = d * d;
                double sinD = d * double.FusedMultiplyAdd(d2 * (-1.0 / 6), double.FusedMultiplyAdd(d2, -1.0 / 20, 1), 1);
                double cosD = double.FusedMultiplyAdd(d2 * -0.5, double.FusedMultiplyAdd(d2 * (-1.0 / 12), double.FusedMultiplyAdd(d2, -1.0 / 30, 1), 1), 1);
                (s, c) = Turn(s, c, sinD, cosD);
            }
            else if (double.Abs(d) <= StartRotationLimit)
            {
                (s, c) = Turn(s, c, SinSeries(d), CosSeries(d));
            }
            else
            {
                (s, c) = double.SinCos(x);
                continue;
            }
            // After Newton's step the equation is off by f'' step² / 2 (|f''| <= e < 1): below the
            // tolerance the step has converged, with no pass to check it.
            if (0.5 * step * step <= tolerance)
            {
                fp = double.FusedMultiplyAdd(eSinE0, s, double.FusedMultiplyAdd(-eCosE0, c, 1));
                converged = true;
                break;
            }
        }
        if (!converged)
            return NotConverged;
        double oneMinusCos = 1 - c;
        double invR = rvt.alpha / fp;
        return FromLagrangeCoefficients(rvt, 1 - k.aAbs * k.invR0 * oneMinusCos, dt - (x - s) * k.invN,
            -k.sqrtMu * k.sqrtA * s * invR * k.invR0, 1 - k.aAbs * invR * oneMinusCos);
    }

    /// <summary>sin and cos of x + d from those of x and of d.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (double s, double c) Turn(double s, double c, double sinD, double cosD) =>
        (double.FusedMultiplyAdd(s, cosD, c * sinD), double.FusedMultiplyAdd(c, cosD, -s * sinD));

    // Taylor series to the 15th and 14th power: the first term left out is below 1e-18 of the
    // first for |d| <= 0.5. Estrin's scheme in d², d⁴ and d⁸ halves the chain of dependent products.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double SinSeries(double d)
    {
        double d2 = d * d, d4 = d2 * d2, d8 = d4 * d4;
        double p01 = double.FusedMultiplyAdd(d2, -1.0 / 6, 1);
        double p23 = double.FusedMultiplyAdd(d2, -1.0 / 5040, 1.0 / 120);
        double p45 = double.FusedMultiplyAdd(d2, -1.0 / 39916800, 1.0 / 362880);
        double p67 = double.FusedMultiplyAdd(d2, -1.0 / 1307674368000, 1.0 / 6227020800);
        double low = double.FusedMultiplyAdd(d4, p23, p01), high = double.FusedMultiplyAdd(d4, p67, p45);
        return d * double.FusedMultiplyAdd(d8, high, low);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double CosSeries(double d)
    {
        double d2 = d * d, d4 = d2 * d2, d8 = d4 * d4;
        double p01 = double.FusedMultiplyAdd(d2, -0.5, 1);
        double p23 = double.FusedMultiplyAdd(d2, -1.0 / 720, 1.0 / 24);
        double p45 = double.FusedMultiplyAdd(d2, -1.0 / 3628800, 1.0 / 40320);
        double p67 = double.FusedMultiplyAdd(d2, -1.0 / 87178291200, 1.0 / 479001600);
        double low = double.FusedMultiplyAdd(d4, p23, p01), high = double.FusedMultiplyAdd(d4, p67, p45);
        return double.FusedMultiplyAdd(d8, high, low);
    }
}
