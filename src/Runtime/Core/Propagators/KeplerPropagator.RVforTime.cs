using Runtime.Math;

namespace Runtime.Core.Propagators;

public static partial class KeplerPropagator
{
    // Within this time of t0 the initial state is returned as it is.
    private const double SameTime = 1e-5;
    private const double TimeTolerance = 1e-6;
    private const int MaxIterations = 100;
    private const double CircularAlphaBand = 1e-6;

    /// <summary>
    /// The state relative to the centre at <paramref name="physicsTime"/>, by the universal-variable
    /// KEPLER algorithm (Vallado) with Stumpff coefficients. Only forward in time: a time more than
    /// 1e-5 before <c>t0</c> is <see cref="T_TOO_EARLY"/>; an iteration that does not settle on a
    /// finite solution is <see cref="NOT_CONVERGED"/>. Both come with NaN vectors.
    /// </summary>
    public static (int status, Vector3d r, Vector3d v) RVforTime(in RVT rvt, double physicsTime)
    {
        var nan = new Vector3d(double.NaN);
        double dt = physicsTime - rvt.t0;
        if (double.Abs(dt) < SameTime)
            return (PROP_OK, rvt.r0, rvt.v0);
        if (dt < 0)
            return (T_TOO_EARLY, nan, nan);

        double mu = rvt.mu;
        double sqrtMu = double.Sqrt(mu);
        double alpha = rvt.alpha;
        double chi;
        if (alpha >= 0)
        {
            chi = sqrtMu * dt * alpha;
            if (double.Abs(alpha - 1) <= CircularAlphaBand)
                chi *= 0.97;
        }
        else if (double.Abs(alpha) < small)
        {
            // Parabola: Barker's solution as the start value.
            Vector3d h = Vector3d.Cross(rvt.r0, rvt.v0);
            double p = h.LengthSquared() / mu;
            double s = (halfpi - double.Atan(3 * double.Sqrt(mu / (p * p * p)) * dt)) / 2;
            double w = double.Atan(double.Cbrt(double.Tan(s)));
            chi = 2 * double.Sqrt(p) * GravityMath.Cot(2 * w);
            alpha = 0;
        }
        else
        {
            double a = rvt.a;
            double sign = double.Sign(dt);
            chi = sign * double.Sqrt(-a) * double.Log(-2 * mu * dt
                / (a * (rvt.rdotv + sign * double.Sqrt(-mu * a) * (1 - rvt.mag_r0 * alpha))));
        }

        double rdotvScaled = rvt.rdotv / sqrtMu;
        double psi = 0, c2 = 0.5, c3 = 1.0 / 6.0;
        double tnew = -10;
        int k = 1;
        // Written so that a NaN time never counts as converged.
        while (!(double.Abs(tnew / sqrtMu - dt) < TimeTolerance) && k < MaxIterations)
        {
            double chi2 = chi * chi;
            psi = chi2 * alpha;
            Orbital.FindC2C3(psi, out c2, out c3);
            double r = chi2 * c2 + rdotvScaled * chi * (1 - psi * c3) + rvt.mag_r0 * (1 - psi * c2);
            tnew = chi2 * chi * c3 + rdotvScaled * chi2 * c2 + rvt.mag_r0 * chi * (1 - psi * c3);
            double chiNew = chi + (dt * sqrtMu - tnew) / r;
            if (chiNew < 0)
                chiNew = chi / 2;
            k++;
            chi = chiNew;
        }
        if (k >= MaxIterations)
            return (NOT_CONVERGED, nan, nan);

        double f = 1 - chi * chi * c2 / rvt.mag_r0;
        double g = dt - chi * chi * chi * c3 / sqrtMu;
        Vector3d rOut = f * rvt.r0 + g * rvt.v0;
        double magR = rOut.Length();
        double gdot = 1 - chi * chi * c2 / magR;
        double fdot = sqrtMu * chi / (rvt.mag_r0 * magR) * (psi * c3 - 1);
        Vector3d vOut = fdot * rvt.r0 + gdot * rvt.v0;
        if (rOut.HasNaN() || vOut.HasNaN())
            return (NOT_CONVERGED, nan, nan);
        return (PROP_OK, rOut, vOut);
    }
}
