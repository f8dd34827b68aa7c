/*
 * Finds the transfer by iterating on psi until the flight time it implies matches the requested
 * one. Each pass of Solve gets y from Y, computes the time, and takes a Newton step with the
 * slopes from StumpffDerivatives, falling back to bisection when the step leaves the bracket. The
 * end velocities then follow from y by the f and g functions. ComputeXfer may call Solve twice,
 * and the second solution then replaces the first one's maneuvers.
 */
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Tools;

namespace Runtime.Core.Transfers;

public partial class LambertUniversal
{
    // |A| at or below this: the end points are (nearly) opposite, the method has no solution.
    private const double OppositeA = 1e-7;
    private const double TimeTolerance = 1e-7;
    private const double SmallC2 = 1e-7;
    // Below this |psi| the closed forms of the Stumpff derivatives cancel; the series is used.
    private const double SeriesPsi = 1e-5;
    private const int MaxPasses = 40;
    private const int MaxYCorrections = 10;
    private const double FourPiSquared = 39.47841760435743;
    // Start value of psi for one revolution or less: a fit of psi against ln(t).
    private const double StartLogOffset = 9.61202327;
    /// <summary>
    /// A t of 1000 starts at (6.908 − 9.612) / 0.10918 ≈ −24.8; psi starts at 0 for t ≈ 14,943.
    /// </summary>
    private const double StartLogSlope = 0.10918231;
    private const double StartPsiCap = 36.336824950767635;

    /// <summary>
    /// One solve of the universal-variable iteration in the direction <paramref name="reverse"/>;
    /// on success (or an impact) the maneuver list is replaced.
    /// </summary>
    private ComputeError Solve(bool reverse, bool df, int nrev, double t, LambertMode mode, out Vector3d v1t)
    {
        v1t = default;
        double magR1 = r1.Length(), magR2 = r2.Length();
        double sumR = magR1 + magR2;
        double cosDeltaNu = Vector3d.Dot(r1, r2) / (magR1 * magR2);
        // Zero for opposite end points, where rounding could otherwise make the radicand negative.
        // Unit radii at 90° give A = 1, or −1 for the long way.
        double A = double.Sqrt(double.Max(0, magR1 * magR2 * (1 + cosDeltaNu)));
        if (reverse)
            A = -A;
        // RunLambert answers this code by switching to LambertBattin.
        if (double.Abs(A) <= OppositeA)
            return ComputeError.XFER_180;

        double lower, upper, psi;
        if (nrev == 0)
        {
            lower = -FourPiSquared;
            upper = FourPiSquared;
            psi = (double.Log(t) - StartLogOffset) / StartLogSlope;
            if (psi > upper)
                psi = StartPsiCap;
        }
        else
        {
            lower = FourPiSquared * nrev * nrev;
            upper = FourPiSquared * (nrev + 1) * (nrev + 1);
            // For one revolution the bracket is 39.48 to 157.91, and psi starts at 75.0 with df or
            // 110.5 without.
            psi = lower + (upper - lower) * (df ? 0.3 : 0.6);
        }

        double sqrtMu = double.Sqrt(mu);
        Orbital.FindC2C3(psi, out double c2, out double c3);
        int loops = 0, k = 1;
        double tnew = -10, y = 0;
        while (k <= MaxYCorrections && double.Abs(tnew - t) >= TimeTolerance && loops < MaxPasses)
        {
            y = Y(sumR, A, psi, c2, c3);
            if (A > 0 && y < 0)
            {
                // k counts the corrections of this round. When it reaches 10 the Newton step below
                // is skipped.
                k = 1;
                do
                {
                    // Solving y = 0 for psi with c2 and c3 held fixed gives this expression
                    // without the 0.8.
                    psi = 0.8 * (1 / c3) * (1 - sumR * double.Sqrt(c2) / A);
                    Orbital.FindC2C3(psi, out c2, out c3);
                    y = Y(sumR, A, psi, c2, c3);
                    k++;
                } while (y < 0 && k < MaxYCorrections);
                // Keeps later bisections out of the range where y was negative and has no square
                // root.
                lower = psi;
            }
            if (k < MaxYCorrections)
            {
                double x = double.Abs(c2) > SmallC2 ? double.Sqrt(y / c2) : 0;
                (double c2dot, double c3dot) = StumpffDerivatives(psi, c2, c3);
                double sqrtY = double.Sqrt(y);
                double x3 = x * x * x;
                tnew = (x3 * c3 + A * sqrtY) / sqrtMu;
                double dtdpsi = (x3 * (c3dot - 3 * c3 * c2dot / (2 * c2)) + A / 8 * (3 * c3 * sqrtY / c2 + A / x)) / sqrtMu;
                double psiNew = psi - (tnew - t) / dtdpsi;
                if (psiNew < lower || double.Abs(psiNew) > upper)
                {
                    // Takes time to grow with psi: too short a time raises the lower bound, too
                    // long a time cuts the upper. From ±39.48 with psi = 10 and too short a time,
                    // the next psi is 24.74.
                    if (tnew < t && psi > lower)
                        lower = psi;
                    if (tnew > t && psi < upper)
                        upper = psi;
                    psiNew = (upper + lower) / 2;
                }
                psi = psiNew;
                Orbital.FindC2C3(psi, out c2, out c3);
                // A match on the very first pass is pushed off by 1 to force a second pass.
                if (loops == 0 && double.Abs(tnew - t) < TimeTolerance)
                    tnew = t - 1;
                // NaN fails every comparison, so the loop test alone would take it for convergence.
                if (!double.IsFinite(tnew) || !double.IsFinite(psi))
                    return ComputeError.G_NOT_CONVERGED;
            }
            loops++;
        }
        // Tested before the pass count, because a solve stuck at k = 10 also uses up its passes
        // and would be reported as G_NOT_CONVERGED.
        if (k >= MaxYCorrections)
            return ComputeError.Y_NEGATIVE;
        if (loops >= MaxPasses)
            return ComputeError.G_NOT_CONVERGED;

        // y belongs to the psi whose time matched, although psi itself has since moved one step
        // further.
        double f = 1 - y / magR1;
        double gdot = 1 - y / magR2;
        double G = 1 / (A * double.Sqrt(y / mu));
        v1t = G * (r2 - f * r1);
        Vector3d v2t = G * (gdot * r2 - r1);
        if (!InputChecks.IsFinite(v1t) || !InputChecks.IsFinite(v2t))
            return ComputeError.G_NOT_CONVERGED;

        ComputeError result = checkPlanetRadius && Orbital.CheckHitPlanet(planetRadius, mu, r1, v1t, r2, v2t, 0)
            ? ComputeError.IMPACT
            : ComputeError.OK;
        bool matchTarget = LambertArc.HasTargetOrbit(toOrbit) && mode != LambertMode.INTERCEPT;
        List<OrxManeuver>? built = LambertArc.Build(r1, v1t, (v1 - v1t).Length(), ManeuverInfo.LAM_1,
            matchTarget, v2, ManeuverInfo.LAM_2, mu, t);
        // Returning here leaves the earlier maneuver list in place.
        if (built == null)
            return ComputeError.PROP_ERR;
        maneuvers = built;
        return result;
    }

    /// <summary>
    /// At psi = 0, c2 is 1/2 and c3 is 1/6, so y = sumR − A·√2. The cut-off on c2 avoids dividing
    /// by its root, and Solve uses the same limit to set x to 0.
    /// </summary>
    private static double Y(double sumR, double A, double psi, double c2, double c3) =>
        double.Abs(c2) > SmallC2 ? sumR - A * (1 - psi * c3) / double.Sqrt(c2) : sumR;

    /// <summary>dc2/dpsi and dc3/dpsi: closed forms, or their series near psi = 0.</summary>
    private static (double c2dot, double c3dot) StumpffDerivatives(double psi, double c2, double c3)
    {
        if (double.Abs(psi) > SeriesPsi)
            return ((1 - psi * c3 - 2 * c2) / (2 * psi), (c2 - 3 * c3) / (2 * psi));
        double psi2 = psi * psi, psi3 = psi2 * psi, psi4 = psi3 * psi;
        double[] fac = factorial;
        // At psi = 0 the slopes are −1/24 and −1/120. The last terms need the factorial table to
        // reach 13!.
        double c2dot = -1 / fac[4] + 2 * psi / fac[6] - 3 * psi2 / fac[8] + 4 * psi3 / fac[10] - 5 * psi4 / fac[12];
        double c3dot = -1 / fac[5] + 2 * psi / fac[7] - 3 * psi2 / fac[9] + 4 * psi3 / fac[11] - 5 * psi4 / fac[13];
        return (c2dot, c3dot);
    }
}
