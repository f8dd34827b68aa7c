/*
 * Runs one Lambert solve by repeated substitution and turns the result into maneuvers. Solve
 * reduces the geometry and the flight time to two numbers, L and m, from which UpperBranch or
 * LowerBranch iterates x and y. Hodograph then supplies the end velocities, but its result is kept
 * just for nearly opposite end points; elsewhere the f-and-g form overwrites it. ComputeXfer sets
 * the end point and the velocity there beforehand, and may call Solve again with the direction
 * reversed. The solution fields are written in the last steps, so a failed solve leaves the
 * previous solution in place.
 */
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Tools;

namespace Runtime.Core.Transfers;

public partial class LambertBattin
{
    /// <summary>2π in single precision, added to a negative transfer angle.</summary>
    private const double TwoPiSingle = 6.2831854820251465;
    private const double TwoPi = 2 * double.Pi;
    private const double XTolerance = 1e-6;
    private const int MaxPasses = 30;
    private const int MaxLowerBranchPasses = 20;
    private const double OppositeSin = 1e-8;
    // Above this |λ'| the f-and-g velocities replace the hodograph's (which stand only near 180°).
    private const double HodographLambda = 0.001;

    /// <summary>Coefficients d0 … d20 of the continued fraction K(u).</summary>
    private static readonly double[] kTable = BuildKTable();

    /// <summary>Coefficients c0 … c19 of the continued fraction ξ(x) (c0 = 9/7 is written out where used).</summary>
    private static readonly double[] xiTable = BuildXiTable();

    /// <summary>One solve in the direction <paramref name="reverse"/>; a solution (or an impact) replaces the maneuvers.</summary>
    private int Solve(bool reverse, bool df, int nrev, double t, LambertMode mode)
    {
        double magR1 = r1.Length(), magR2 = r2.Length();
        double cosDeltaNu = double.Clamp(Vector3d.Dot(r1, r2) / (magR1 * magR2), -1, 1);
        double sinPart = Vector3d.Cross(r1, r2).Length() / (magR1 * magR2);
        // The cross product's length is never negative, so this angle runs from 0 to π; reverse
        // negates the sine to go the long way round. End points 90° apart then give −90°, which
        // the next step lifts to 270°.
        double deltaNu = double.Atan2(reverse ? -sinPart : sinPart, cosDeltaNu);
        if (deltaNu < 0)
            deltaNu += TwoPiSingle;
        double chord = (r2 - r1).Length();
        double s = (magR1 + magR2 + chord) / 2;

        // Positive below 180°, zero there and negative beyond, so the direction of travel reaches
        // L and m through this sign. Equal radii r at 90° give s = 1.7071 r, lambda = 0.4142 and L
        // = 0.1716; opposite points give L = 1.
        double lambda = double.Sqrt(magR1 * magR2) * double.Cos(deltaNu / 2) / s;
        double L = double.Pow((1 - lambda) / (1 + lambda), 2);
        double m = 8 * mu * t * t / (s * s * s * double.Pow(1 + lambda, 6));

        // df has an effect only with at least one whole revolution; a zero-revolution solve goes
        // to UpperBranch whatever its value.
        bool solved = nrev > 0 && df
            ? LowerBranch(nrev, L, m, out double x, out double y)
            : UpperBranch(nrev, L, m, out x, out y);
        if (!solved)
            return NOT_CONVERGED;

        double sinHalf = double.Sin(deltaNu / 2);
        double p = 2 * magR1 * magR2 * y * y * (1 + x) * (1 + x) * sinHalf * sinHalf / (m * s * (1 + lambda) * (1 + lambda));
        double eps = magR2 / magR1 - 1;
        double S = 4 * (magR2 / magR1) * sinHalf * sinHalf;
        double ratio = (L - x) / (L + x);
        double e = double.Sqrt((eps * eps + S * ratio * ratio) / (eps * eps + S));
        (Vector3d v1New, Vector3d v2New) = Hodograph(p, e, deltaNu, t, magR1, magR2);

        // The same number as lambda, now from the side lengths. For opposite points chord equals
        // magR1 + magR2, and rounding could make the radicand negative without the clamp.
        double lambdaP = double.Sqrt(double.Max(0, (s - chord) / s));
        if (deltaNu > double.Pi)
            lambdaP = -lambdaP;
        // F divides by lambdaP, which vanishes at 180°. With equal radii the limit is reached
        // about 0.004 rad (0.23°) from opposite.
        if (double.Abs(lambdaP) > HodographLambda)
        {
            double F = double.Sqrt(mu * (1 + x) / (2 * s * s * s * (L + x))) / (lambdaP * (1 + lambdaP));
            double w = (L + x) * s * (1 + lambdaP) * (1 + lambdaP) / (1 + x);
            v1New = F * (r2 - r1 + r1 * (w / magR1));
            v2New = F * (r2 - r1 - r2 * (w / magR2));
        }
        if (!InputChecks.IsFinite(v1New) || !InputChecks.IsFinite(v2New))
            return NOT_CONVERGED;

        // An impact does not end the solve: the maneuvers are still built and stored, and the code
        // is returned with them.
        int result = checkPlanetRadius && Orbital.CheckHitPlanet(planetRadius, mu, r1, v1New, r2, v2New, 0) ? IMPACT : OK;
        bool matchTarget = LambertArc.HasTargetOrbit(toOrbit) && mode != LambertMode.INTERCEPT;
        Vector3d arrivalVelocity = mode == LambertMode.RENDEZVOUS ? targetVelocity : v2;
        List<OrxManeuver>? built = LambertArc.Build(r1, v1New, 0, ManeuverInfo.LBAT_1,
            matchTarget, arrivalVelocity, ManeuverInfo.LBAT_2, mu, t);
        if (built == null)
            return PROP_FAILED;
        // ComputeXfer reads v1t after an OK to test the turning direction, so it must be stored
        // before returning.
        v1t = v1New;
        v2t = v2New;
        maneuvers = built;
        return result;
    }

    /// <summary>The iteration on x for zero revolutions, or the upper branch of a multi-revolution solution.</summary>
    private static bool UpperBranch(int nrev, double L, double m, out double x, out double y)
    {
        x = nrev < 1 ? L : 4 * L + 1;
        y = 0;
        double previous = 10;
        int counter = 1;
        while (counter <= MaxPasses && double.Abs(x - previous) >= XTolerance)
        {
            double h1, h2;
            if (nrev == 0)
            {
                double xi = Xi(x);
                double D = 1 / ((1 + 2 * x + L) * (4 * x + xi * (3 + x)));
                h1 = (L + x) * (L + x) * (1 + 3 * x + xi) * D;
                h2 = m * (x - L + xi) * D;
            }
            else
            {
                double T = RevolutionTerm(nrev, x);
                double D = 1 / (4 * x * (1 + 2 * x + L));
                h1 = D * (L + x) * (L + x) * (3 * (1 + x) * (1 + x) * T - (3 + 5 * x));
                h2 = m * D * ((x * x - (1 + L) * x - 3 * L) * T + 3 * L + x);
            }
            double b = 27 * h2 / (4 * double.Pow(1 + h1, 3));
            // Equal to (sqrt(1 + b) − 1) / 2, but written without the subtraction that would lose
            // digits for small b. For b = 8 both forms give 1.
            double u = b / (2 * (1 + double.Sqrt(1 + b)));
            double K = KOfU(u);
            // Root of the cubic y³ − (1 + h1)y² − h2 = 0. With h2 = 0, b and u are 0 and K is 1/3,
            // leaving y = 1 + h1.
            y = (1 + h1) / 3 * (2 + double.Sqrt(1 + b) / (1 + 2 * u * K * K));
            previous = x;
            // Larger root of (L + x)(1 + x) = m / y². For L = 1 and m / y² = 4 it gives 2 − 1 = 1,
            // and 2 · 2 = 4 confirms it.
            x = double.Sqrt((1 - L) * (1 - L) / 4 + m / (y * y)) - (1 + L) / 2;
            counter++;
        }
        // A NaN x passes the loop test: it must not count as a solution.
        return counter < MaxPasses && double.IsFinite(x) && double.IsFinite(y);
    }

    /// <summary>
    /// The lower branch of a multi-revolution solution. The cube-root form A + 1/A of f needs
    /// b ≥ 0; for −1 ≤ b &lt; 0 its real continuation 2 cos(acos(sqrt(b + 1)) / 3) is taken, and
    /// b &lt; −1, where f has no real value, fails the solve.
    /// </summary>
    private static bool LowerBranch(int nrev, double L, double m, out double x, out double y)
    {
        // Tiny but not 0, because RevolutionTerm divides by sqrt(x).
        x = 1e-20;
        y = 0;
        double previous = 10;
        for (int pass = 0; pass < MaxLowerBranchPasses && double.Abs(x - previous) >= XTolerance; pass++)
        {
            double sqrtX = double.Sqrt(x);
            double T = RevolutionTerm(nrev, x);
            double h1 = (L + x) * (1 + 2 * x + L) / (2 * (L - x * x));
            double h2 = m * sqrtX * ((L - x * x) * T - (L + x)) / (2 * (L - x * x));
            double b = 27 * h2 / (4 * double.Pow(sqrtX * (1 + h1), 3));
            double f;
            if (b >= 0)
            {
                double A = double.Cbrt(double.Sqrt(b) + double.Sqrt(b + 1));
                f = A + 1 / A;
            }
            else if (b >= -1)
            {
                // Joins the other form without a jump: at b = 0 both give f = 2.
                f = 2 * double.Cos(double.Acos(double.Sqrt(b + 1)) / 3);
            }
            else
            {
                return false;
            }
            y = 2.0 / 3.0 * sqrtX * (1 + h1) * (double.Sqrt(b + 1) / f + 1);
            double W = m / (y * y) - (1 + L);
            previous = x;
            // Smaller root of x² − W·x + L = 0; W = 3 and L = 2 give 1. If W² < 4L the root is
            // NaN, which ends the loop and fails the finite test below.
            x = (W - double.Sqrt(W * W - 4 * L)) / 2;
        }
        return double.IsFinite(x) && double.IsFinite(y);
    }

    /// <summary>
    /// Needs x &gt; 0. A negative x yields NaN, which makes either branch report failure.
    /// </summary>
    private static double RevolutionTerm(int nrev, double x)
    {
        double sqrtX = double.Sqrt(x);
        return (nrev * double.Pi / 2 + double.Atan(sqrtX)) / sqrtX;
    }

    /// <summary>
    /// Departure and arrival velocities from the transfer conic (p, e). For opposite end points the
    /// plane is the ship's present orbit plane and the branch follows from where in its period the
    /// transfer time ends.
    /// </summary>
    private (Vector3d v1, Vector3d v2) Hodograph(double p, double e, double deltaNu, double t, double magR1, double magR2)
    {
        double a = mu * (1 / magR1 - 1 / p);
        double b = (mu * e / p) * (mu * e / p) - a * a;
        // Square root of the radial part, whose sign the conic alone does not tell. It starts as
        // inward motion; rounding near an apse can push b below 0, which counts as no radial
        // motion.
        double x1 = b <= 0 ? 0 : -double.Sqrt(b);
        double sinDeltaNu = double.Sin(deltaNu), cosDeltaNu = double.Cos(deltaNu);
        Vector3d n;
        if (double.Abs(sinDeltaNu) < OppositeSin)
        {
            Log.Warning("DEBUG: 180 phase case");
            // r1 × r2 has no usable direction here, so the plane comes from the ship's own motion.
            n = Vector3d.Normalize(Vector3d.Cross(r1, v1));
            if (e < 1)
            {
                double semiMajor = p / (1 - e * e);
                double period = TwoPi * double.Sqrt(semiMajor * semiMajor * semiMajor / mu);
                // A half turn through periapsis takes less than half a period, one through
                // apoapsis more. The longer one must leave outward, so the sign flips.
                if (t % period > period / 2)
                    x1 = -x1;
            }
        }
        else
        {
            // Each candidate predicts mu / r at the arrival point, y2a with x1 as it is and y2b
            // with its sign reversed; the one nearer to mu / magR2 wins.
            double y2a = mu / p - x1 * sinDeltaNu + a * cosDeltaNu;
            double y2b = mu / p + x1 * sinDeltaNu + a * cosDeltaNu;
            if (double.Abs(mu / magR2 - y2b) < double.Abs(mu / magR2 - y2a))
                x1 = -x1;
            // r1 × r2 is the normal for the short way; beyond 180° the motion turns the other way
            // about it.
            n = Vector3d.Normalize(Vector3d.Cross(r1, r2));
            if (deltaNu % TwoPi > double.Pi)
                n = -n;
        }
        double speed1 = double.Sqrt(mu * p) / magR1;
        Vector3d v1New = speed1 * (x1 / mu * r1 + Vector3d.Cross(n, r1) / magR1);
        // Turns the pair (x1, a) by the transfer angle, which gives the radial part at arrival.
        double x2 = x1 * cosDeltaNu + a * sinDeltaNu;
        double speed2 = double.Sqrt(mu * p) / magR2;
        Vector3d v2New = speed2 * (x2 / mu * r2 + Vector3d.Cross(n, r2) / magR2);
        return (v1New, v2New);
    }

    /// <summary>ξ(x) by its continued fraction; c19 enters twice, as the fraction's tail.</summary>
    private static double Xi(double x)
    {
        double sqrt1x = double.Sqrt(1 + x);
        double eta = x / ((1 + sqrt1x) * (1 + sqrt1x));
        double[] c = xiTable;
        double q = 1 + c[19] * eta;
        // Works from the deepest level outwards, as each level divides by the one below it. At x =
        // 0, eta is 0 and q stays 1, so the result is 16 / 3.2 = 5.
        for (int k = 19; k >= 1; k--)
            q = 1 + c[k] * eta / q;
        return 8 * (1 + sqrt1x) / (3 + 1 / (5 + eta + 9.0 / 7.0 * eta / q));
    }

    /// <summary>
    /// K(u), evaluated from its innermost term outwards; at u = 0 it is d0 = 1/3.
    /// </summary>
    private static double KOfU(double u)
    {
        double[] d = kTable;
        double q = 1 + d[20] * u;
        for (int k = 19; k >= 1; k--)
            q = 1 + d[k] * u / q;
        return d[0] / q;
    }

    /// <summary>
    /// Fills odd and even entries in pairs, as they follow different formulas; n = 0 gives d1 =
    /// 4/27 and d2 = 8/27, and n = 9 ends at d20.
    /// </summary>
    private static double[] BuildKTable()
    {
        var d = new double[21];
        d[0] = 1.0 / 3.0;
        for (int n = 0; 2 * n + 2 <= 20; n++)
        {
            d[2 * n + 1] = 2.0 * (3 * n + 2) * (6 * n + 1) / (9.0 * (4 * n + 1) * (4 * n + 3));
            d[2 * n + 2] = 2.0 * (3 * n + 4) * (6 * n + 5) / (9.0 * (4 * n + 3) * (4 * n + 5));
        }
        return d;
    }

    private static double[] BuildXiTable()
    {
        var c = new double[20];
        c[0] = 9.0 / 7.0;
        // The cast matters: each numerator is smaller than its denominator, so integer division
        // would give 0. k = 1 gives 16/63.
        for (int k = 1; k < 20; k++)
            c[k] = (double)((k + 3) * (k + 3)) / ((2 * k + 5) * (2 * k + 7));
        return c;
    }
}
