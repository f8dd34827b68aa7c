using Runtime.Math;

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
    private const int HyperbolicStartPasses = 2;
    // Kepler's equation in x holds to a few units of rounding of its largest term.
    private const double EllipticResolution = 4e-16;
    private const double RotationLimit = 1e-2;
    private const double ConvergedStep = 1e-9;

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

        if (rvt.alpha > 0 && rvt.alpha * rvt.mag_r0 >= small)
            return EllipticRVforTime(rvt, dt);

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
            return (NOT_CONVERGED, nan, nan);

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
            return (NOT_CONVERGED, nan, nan);
        return (PROP_OK, rOut, vOut);
    }

    /// <summary>
    /// The elliptic case in the eccentric-anomaly difference x = ΔE, for which the universal variable is
    /// chi = sqrt(a) x and the Stumpff coefficients are (1 - cos x) / x² and (x - sin x) / x³: Newton's
    /// method on n dt = x - e cos E0 sin x + e sin E0 (1 - cos x), from its first fixed-point value.
    /// It stops once the equation holds to rounding and keeps the x its sine and cosine belong to, so
    /// the f and g coefficients are consistent; each pass costs one sine-cosine instead of a square
    /// root, a cosine and a sine.
    /// </summary>
    private static (int status, Vector3d r, Vector3d v) EllipticRVforTime(in RVT rvt, double dt)
    {
        double alpha = rvt.alpha;
        double a = 1 / alpha;
        double sqrtA = double.Sqrt(a);
        double sqrtMu = double.Sqrt(rvt.mu);
        double invSqrtMu = 1 / sqrtMu;
        double sqrtAlpha = sqrtA * alpha;
        double n = sqrtMu * alpha * sqrtAlpha;
        double invN = sqrtA * a * invSqrtMu;
        double eCosE0 = 1 - rvt.mag_r0 * alpha;
        double eSinE0 = rvt.rdotv * sqrtAlpha * invSqrtMu;
        double dm = n * dt;
        (double s, double c) = double.SinCos(dm);
        // A first Halley step from x = n dt, with the sine and cosine of n dt.
        double f0 = eSinE0 * (1 - c) - eCosE0 * s;
        double fp0 = 1 - eCosE0 * c + eSinE0 * s;
        double fpp0 = eCosE0 * s + eSinE0 * c;
        double x = dm - f0 * fp0 / (fp0 * fp0 - 0.5 * f0 * fpp0);
        double tolerance = EllipticResolution * (double.Abs(dm) + 1);
        double fp = 1;
        bool converged = false;
        (s, c) = double.SinCos(x);
        for (int k = 1; k < MaxIterations; k++)
        {
            double f = x - eCosE0 * s + eSinE0 * (1 - c) - dm;
            fp = 1 - eCosE0 * c + eSinE0 * s;
            if (double.Abs(f) <= tolerance)
            {
                converged = true;
                break;
            }
            double step = f / fp;
            x -= step;
            if (double.Abs(step) < RotationLimit)
            {
                // A small step turns the sine and cosine by its angle; the series to sixth order is
                // exact to rounding there and saves evaluating them again.
                double d = -step, d2 = d * d;
                double sinD = d * (1 - d2 / 6 * (1 - d2 / 20));
                double cosD = 1 - d2 / 2 * (1 - d2 / 12 * (1 - d2 / 30));
                (s, c) = (s * cosD + c * sinD, c * cosD - s * sinD);
                if (double.Abs(step) < ConvergedStep)
                {
                    // Newton's error after this step is below rounding.
                    fp = 1 - eCosE0 * c + eSinE0 * s;
                    converged = true;
                    break;
                }
            }
            else
            {
                (s, c) = double.SinCos(x);
            }
        }
        var nan = new Vector3d(double.NaN);
        if (!converged)
            return (NOT_CONVERGED, nan, nan);
        double oneMinusCos = 1 - c;
        double invR0 = 1 / rvt.mag_r0;
        double invR = alpha / fp;
        double fCoef = 1 - a * invR0 * oneMinusCos;
        double gCoef = dt - (x - s) * invN;
        double fdot = -sqrtMu * sqrtA * s * invR * invR0;
        double gdot = 1 - a * invR * oneMinusCos;
        Vector3d rOut = fCoef * rvt.r0 + gCoef * rvt.v0;
        Vector3d vOut = fdot * rvt.r0 + gdot * rvt.v0;
        if (rOut.HasNaN() || vOut.HasNaN())
            return (NOT_CONVERGED, nan, nan);
        return (PROP_OK, rOut, vOut);
    }

    /// <summary>
    /// Start value of the universal variable chi: Vallado's for ellipses (sqrt(mu) dt alpha) and
    /// for near-parabolic hyperbolas (Barker's solution). Departures that keep Newton's method
    /// within its iteration limit: "near-parabolic" is judged by r0 / a, not by alpha alone,
    /// whose limit depends on the length unit (in km every orbit beyond 1e6 km would count).
    /// Near-parabolic ellipses take the larger of the elliptic and Barker's start: the elliptic
    /// one tends to 0 with alpha while the arc still needs a large chi. Hyperbolas start from
    /// the hyperbolic anomaly that Kepler's equation gives for the time: the published
    /// logarithmic start overshoots on inbound arcs (by forty orders of magnitude in time, after
    /// which Newton's method needs a hundred steps) and turns negative for a short step far out.
    /// A start that is still not positive (a radial orbit's parabolic one) is replaced by the
    /// first-order r0 + v0 dt.
    /// </summary>
    private static double StartChi(in RVT rvt, double dt, double sqrtMu)
    {
        double alpha = rvt.alpha;
        double r0OverA = alpha * rvt.mag_r0;
        double chi;
        if (alpha >= 0)
        {
            chi = sqrtMu * dt * alpha;
            if (double.Abs(alpha - 1) <= CircularAlphaBand)
                chi *= 0.97;
            if (r0OverA < small)
                chi = double.Max(chi, BarkerStartChi(rvt, dt));
        }
        else if (r0OverA > -small)
        {
            chi = BarkerStartChi(rvt, dt);
        }
        else
        {
            chi = HyperbolicStartChi(rvt, dt, sqrtMu);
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

    /// <summary>
    /// sqrt(-a) (F1 - F0), F0 the hyperbolic anomaly of the initial state and F1 an estimate of
    /// the one dt later: e sinh F - F = M solved by fixed-point passes F = asinh((M + F) / e),
    /// which contract for every e &gt; 1.
    /// </summary>
    private static double HyperbolicStartChi(in RVT rvt, double dt, double sqrtMu)
    {
        double sqrtNegA = double.Sqrt(-1 / rvt.alpha);
        double eSinhF0 = rvt.rdotv / (sqrtMu * sqrtNegA);
        double eCoshF0 = 1 - rvt.mag_r0 * rvt.alpha;
        double ecc = double.Sqrt(eCoshF0 * eCoshF0 - eSinhF0 * eSinhF0);
        double f0 = double.Asinh(eSinhF0 / ecc);
        double m1 = eSinhF0 - f0 + sqrtMu * dt / (sqrtNegA * sqrtNegA * sqrtNegA);
        double f1 = double.Asinh(m1 / ecc);
        for (int pass = 0; pass < HyperbolicStartPasses; pass++)
            f1 = double.Asinh((m1 + f1) / ecc);
        return sqrtNegA * (f1 - f0);
    }
}
