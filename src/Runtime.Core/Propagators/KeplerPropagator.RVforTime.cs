using Runtime.Core.Math;
using Runtime.Core.Orbits;

namespace Runtime.Core.Propagators;

public static partial class KeplerPropagator
{
    // Within this time of t0 the initial state is returned as it is.
    private const double SameTime = 1e-5;
    private const double TimeTolerance = 1e-6;
    // The time of a chi is only known to a few units in the last digit of its terms: for long
    // spans (or terms that cancel, on inbound hyperbolas) the absolute tolerance could never be
    // met, and an orbit followed from one record for a long time would stop converging.
    private const double TimeResolution = 1e-14;
    private const int MaxIterations = 100;
    private const double CircularAlphaBand = 1e-6;

    /// <summary>
    /// The state relative to the centre at <paramref name="physicsTime"/>, by the universal-variable
    /// KEPLER algorithm (Vallado) with Stumpff coefficients. Ellipses and hyperbolas that are not
    /// near-parabolic solve the same equation in the anomaly difference, where each pass is cheaper
    /// (<see cref="EllipticRVforTime"/>, <see cref="HyperbolicRVforTime"/>); the loop below takes the
    /// near-parabolic rest. Only forward in time: a time more than
    /// 1e-5 before <c>t0</c> is <see cref="T_TOO_EARLY"/>; an iteration that does not settle on a
    /// finite solution is <see cref="NOT_CONVERGED"/>. Both come with NaN vectors.
    /// </summary>
    public static (int status, Vector3d r, Vector3d v) RVforTime(in RVT rvt, double physicsTime)
    {
        double dt = physicsTime - rvt.t0;
        if (double.Abs(dt) < SameTime)
            return (PROP_OK, rvt.r0, rvt.v0);
        if (dt < 0)
            return (T_TOO_EARLY, new Vector3d(double.NaN), new Vector3d(double.NaN));

        if (ConicTerms.IsElliptic(rvt))
            return EllipticRVforTime(rvt, dt);
        if (ConicTerms.IsHyperbolic(rvt))
            return HyperbolicRVforTime(rvt, dt);

        double mu = rvt.mu;
        double sqrtMu = double.Sqrt(mu);
        // The true alpha throughout, near-parabolic orbits included: the published routine takes
        // it as 0 there, which moves the body off its orbit by up to 1e-6 of the radius.
        double alpha = rvt.alpha;
        double chi = StartChi(rvt, dt, sqrtMu);

        double rdotvScaled = rvt.rdotv / sqrtMu;
        double psi = 0, c2 = 0.5, c3 = 1.0 / 6.0;
        double tnew = -10;
        double tolerance = TimeTolerance;
        int k = 1;
        // Written so that a NaN time never counts as converged.
        while (!(double.Abs(tnew / sqrtMu - dt) < tolerance) && k < MaxIterations)
        {
            double chi2 = chi * chi;
            psi = chi2 * alpha;
            Orbital.FindC2C3(psi, out c2, out c3);
            double r = chi2 * c2 + rdotvScaled * chi * (1 - psi * c3) + rvt.mag_r0 * (1 - psi * c2);
            double t1 = chi2 * chi * c3, t2 = rdotvScaled * chi2 * c2, t3 = rvt.mag_r0 * chi * (1 - psi * c3);
            tnew = t1 + t2 + t3;
            tolerance = double.Max(TimeTolerance, TimeResolution * (double.Abs(t1) + double.Abs(t2) + double.Abs(t3)) / sqrtMu);
            double chiNew = chi + (dt * sqrtMu - tnew) / r;
            if (chiNew < 0)
                chiNew = chi / 2;
            k++;
            chi = chiNew;
        }
        if (k >= MaxIterations)
            return NotConverged;

        // The loop ends one Newton step after its test: the coefficients must be those of the
        // final chi. Mixing in the previous pass's ones costs of order 1e-8 of the radius.
        psi = chi * chi * alpha;
        Orbital.FindC2C3(psi, out c2, out c3);

        double f = 1 - chi * chi * c2 / rvt.mag_r0;
        double g = dt - chi * chi * chi * c3 / sqrtMu;
        Vector3d rOut = f * rvt.r0 + g * rvt.v0;
        double magR = rOut.Length();
        double gdot = 1 - chi * chi * c2 / magR;
        double fdot = sqrtMu * chi / (rvt.mag_r0 * magR) * (psi * c3 - 1);
        Vector3d vOut = fdot * rvt.r0 + gdot * rvt.v0;
        if (rOut.HasNaN() || vOut.HasNaN())
            return NotConverged;
        return (PROP_OK, rOut, vOut);
    }

    private static (int status, Vector3d r, Vector3d v) NotConverged => (NOT_CONVERGED, new Vector3d(double.NaN), new Vector3d(double.NaN));

    /// <summary>r = f r0 + g v0 and v = fdot r0 + gdot v0; a state with a NaN did not converge.</summary>
    private static (int status, Vector3d r, Vector3d v) FromLagrangeCoefficients(in RVT rvt, double f, double g, double fdot, double gdot)
    {
        Vector3d rOut = f * rvt.r0 + g * rvt.v0;
        Vector3d vOut = fdot * rvt.r0 + gdot * rvt.v0;
        if (rOut.HasNaN() || vOut.HasNaN())
            return NotConverged;
        return (PROP_OK, rOut, vOut);
    }

    /// <summary>
    /// Start value of the universal variable chi for the near-parabolic orbits this loop solves
    /// (|r0 / a| below 1e-6; "near-parabolic" is judged by r0 / a, not by alpha alone, whose
    /// limit depends on the length unit): Barker's solution, and for near-parabolic ellipses the
    /// larger of Vallado's elliptic start (sqrt(mu) dt alpha, which tends to 0 with alpha while the
    /// arc still needs a large chi) and Barker's. A start that is still not positive (a radial
    /// orbit's parabolic one) is replaced by the first-order r0 + v0 dt.
    /// </summary>
    private static double StartChi(in RVT rvt, double dt, double sqrtMu)
    {
        double alpha = rvt.alpha;
        double chi;
        if (alpha >= 0)
        {
            chi = sqrtMu * dt * alpha;
            if (double.Abs(alpha - 1) <= CircularAlphaBand)
                chi *= 0.97;
            chi = double.Max(chi, BarkerStartChi(rvt, dt));
        }
        else
        {
            chi = BarkerStartChi(rvt, dt);
        }
        return chi > 0 ? chi : sqrtMu * dt / rvt.mag_r0;
    }

    /// <summary>The universal variable of the parabola of the same semi-latus rectum, from periapsis.</summary>
    private static double BarkerStartChi(in RVT rvt, double dt)
    {
        double mu = rvt.mu;
        Vector3d h = Vector3d.Cross(rvt.r0, rvt.v0);
        double p = h.LengthSquared() / mu;
        double s = (halfpi - double.Atan(3 * double.Sqrt(mu / (p * p * p)) * dt)) / 2;
        double w = double.Atan(double.Cbrt(double.Tan(s)));
        return 2 * double.Sqrt(p) * GravityMath.Cot(2 * w);
    }
}
