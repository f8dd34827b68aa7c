using Runtime.Core.Orbits;

namespace Runtime.Core.Propagators;

public static partial class KeplerPropagator
{
    // Kepler's equation in x holds to a few units of rounding of the sum of its terms.
    private const double HyperbolicResolution = 4e-16;
    // A step this small relative to x is below the rounding of the equation itself.
    private const double HyperbolicStepFloor = 1e-15;
    // Below this |x| the series give cosh x - 1 and sinh x - x without cancellation.
    private const double HyperbolicSeriesX = 1.0;

    /// <summary>
    /// The hyperbolic case in the hyperbolic-anomaly difference x = ΔF, for which the universal
    /// variable is chi = sqrt(-a) x and chi² c2 = -a (cosh x - 1), chi³ c3 = (-a)^1.5 (sinh x - x):
    /// Halley's method on n dt = (e cosh F0 - 1) x + e cosh F0 (sinh x - x) + e sinh F0 (cosh x - 1).
    /// It is the universal-variable iteration in a scaled variable, so it converges alike, but each
    /// pass costs one exponential (or a short series) instead of a square root, the Stumpff
    /// coefficients and their divisions; and the x the functions belong to is kept, so the final
    /// coefficients need no second evaluation.
    /// </summary>
    private static (int status, Vector3d r, Vector3d v) HyperbolicRVforTime(in RVT rvt, double dt)
    {
        ref readonly ConicTerms k = ref rvt.conic;
        double eCoshF0 = k.eCos0, eSinhF0 = k.eSin0;
        // e cosh F0 - 1 without the cancellation.
        double r0OverA = -rvt.mag_r0 * rvt.alpha;
        double nDt = k.n * dt;

        double x = HyperbolicStartX(k, nDt);
        if (!(x > 0))
            x = nDt / r0OverA;

        bool converged = false;
        double coshM1 = 0, sinhMx = 0, fp = 1;
        // e^x and e^-x of the last pass (zero when the series gave that pass), and the step since.
        double ex = 0, exInv = 0, moved = 0;
        for (int it = 1; it < MaxIterations; it++)
        {
            if (x <= HyperbolicSeriesX)
            {
                double x2 = x * x;
                Orbital.FindC2C3(-x2, out double c2, out double c3);
                coshM1 = x2 * c2;
                sinhMx = x2 * x * c3;
                ex = 0;
            }
            else
            {
                if (ex > 0 && double.Abs(moved) < RotationLimit)
                {
                    // A small step multiplies e^x by e^step: the series to seventh order is exact to
                    // rounding there and saves the exponential and its division.
                    double d = moved, d2 = d * d;
                    double coshD = 1 + d2 * 0.5 * (1 + d2 * (1.0 / 12) * (1 + d2 * (1.0 / 30)));
                    double sinhD = d * (1 + d2 * (1.0 / 6) * (1 + d2 * (1.0 / 20) * (1 + d2 * (1.0 / 42))));
                    ex *= coshD + sinhD;
                    exInv *= coshD - sinhD;
                }
                else
                {
                    ex = double.Exp(x);
                    exInv = 1 / ex;
                }
                coshM1 = 0.5 * (ex + exInv) - 1;
                sinhMx = 0.5 * (ex - exInv) - x;
            }
            double t1 = r0OverA * x, t2 = eCoshF0 * sinhMx, t3 = eSinhF0 * coshM1;
            double f = t1 + t2 + t3 - nDt;
            fp = r0OverA + eCoshF0 * coshM1 + eSinhF0 * (x + sinhMx);
            double tolerance = HyperbolicResolution * (double.Abs(t1) + double.Abs(t2) + double.Abs(t3) + nDt);
            if (double.Abs(f) <= tolerance)
            {
                converged = true;
                break;
            }
            // Halley's step: f'' = e sinh F is as cheap as f', and the cubic order saves a pass.
            double fpp = eCoshF0 * (x + sinhMx) + eSinhF0 * (1 + coshM1);
            double step = f * fp / (fp * fp - 0.5 * f * fpp);
            if (!double.IsFinite(step))
                break;
            if (double.Abs(step) <= HyperbolicStepFloor * x)
            {
                // The equation is met to its own rounding: keep this x and its functions.
                converged = true;
                break;
            }
            // x has the sign of dt; a step past zero is halved back, as the universal loop does.
            double xNew = x - step > 0 ? x - step : x / 2;
            moved = xNew - x;
            x = xNew;
        }
        if (!converged)
            return NotConverged;
        double invR = 1 / (k.aAbs * fp);
        return FromLagrangeCoefficients(rvt, 1 - k.aAbs * k.invR0 * coshM1, dt - sinhMx * k.invN,
            -k.sqrtMu * k.sqrtA * (x + sinhMx) * invR * k.invR0, 1 - k.aAbs * invR * coshM1);
    }

    /// <summary>
    /// x = F1 - F0, F0 the hyperbolic anomaly of the initial state and F1 an estimate of the one
    /// dt later. For e sinh F - F = M, Fa = asinh(M / e) is a bound on the side of zero at which sinh
    /// and cosh are known without another function call (sinh Fa = M / e), so a Halley step from it
    /// costs one logarithm in all.
    /// </summary>
    private static double HyperbolicStartX(in ConicTerms k, double nDt)
    {
        double m1 = k.eSin0 - k.f0 + nDt;
        double sinhA = m1 / k.ecc;
        double coshA = double.Sqrt(sinhA * sinhA + 1);
        double fa = double.CopySign(double.Log(double.Abs(sinhA) + coshA), sinhA);
        // g(F) = e sinh F - F - M at Fa: g = -Fa, g' = e cosh Fa - 1, g'' = M.
        double g = -fa, gp = k.ecc * coshA - 1;
        double f1 = fa - 2 * g * gp / (2 * gp * gp - g * m1);
        return f1 - k.f0;
    }

}
