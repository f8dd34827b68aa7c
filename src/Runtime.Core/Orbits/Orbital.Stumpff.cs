namespace Runtime.Core.Orbits;

public static partial class Orbital
{
    // Below this |z| the closed forms lose digits to cancellation (at z = 1e-7 a third of them,
    // enough to make Newton's method in the Kepler solver cycle without converging); the power
    // series converges fast there.
    private const double StumpffSeriesZ = 1.0;
    // Beyond this sqrt(-z), e^s overflows before cosh s does; the library forms take over.
    private const double StumpffExpLimit = 700.0;

    // Ratios of consecutive series terms, term k+1 / term k = -z x factor k: 1 / ((2k+3)(2k+4)) for
    // c2 and 1 / ((2k+4)(2k+5)) for c3, k = 0 ... 9. Ten terms after the first: the 11th is below
    // 1e-19 of the first for |z| <= 1.
    private static ReadOnlySpan<double> C2SeriesFactors =>
    [
        1.0 / (3 * 4), 1.0 / (5 * 6), 1.0 / (7 * 8), 1.0 / (9 * 10), 1.0 / (11 * 12),
        1.0 / (13 * 14), 1.0 / (15 * 16), 1.0 / (17 * 18), 1.0 / (19 * 20), 1.0 / (21 * 22),
    ];

    private static ReadOnlySpan<double> C3SeriesFactors =>
    [
        1.0 / (4 * 5), 1.0 / (6 * 7), 1.0 / (8 * 9), 1.0 / (10 * 11), 1.0 / (12 * 13),
        1.0 / (14 * 15), 1.0 / (16 * 17), 1.0 / (18 * 19), 1.0 / (20 * 21), 1.0 / (22 * 23),
    ];

    /// <summary>
    /// The Stumpff coefficients c2(z) = (1 - cos sqrt z) / z and c3(z) = (sqrt z - sin sqrt z) / sqrt(z)³
    /// of the universal-variable formulation (hyperbolic forms for z &lt; 0; 1/2 and 1/6 at z = 0).
    /// </summary>
    public static void FindC2C3(double znew, out double c2new, out double c3new)
    {
        if (znew > StumpffSeriesZ)
        {
            double s = double.Sqrt(znew);
            (double sin, double cos) = double.SinCos(s);
            c2new = (1 - cos) / znew;
            c3new = (s - sin) / (s * s * s);
        }
        else if (znew < -StumpffSeriesZ)
        {
            double s = double.Sqrt(-znew);
            double cosh, sinh;
            if (s < StumpffExpLimit)
            {
                // cosh and sinh from one exponential; s > 1 keeps e^s - e^-s clear of cancellation.
                double ex = double.Exp(s), inv = 1 / ex;
                cosh = 0.5 * (ex + inv);
                sinh = 0.5 * (ex - inv);
            }
            else
            {
                cosh = double.Cosh(s);
                sinh = double.Sinh(s);
            }
            c2new = (1 - cosh) / znew;
            c3new = (sinh - s) / (s * s * s);
        }
        else
        {
            // c2 = sum (-z)^k / (2k+2)!, c3 = sum (-z)^k / (2k+3)!, by Horner from the last term.
            ReadOnlySpan<double> f2 = C2SeriesFactors, f3 = C3SeriesFactors;
            double c2 = 1, c3 = 1;
            for (int k = f2.Length - 1; k >= 0; k--)
            {
                c2 = double.FusedMultiplyAdd(-znew * f2[k], c2, 1);
                c3 = double.FusedMultiplyAdd(-znew * f3[k], c3, 1);
            }
            c2new = 0.5 * c2;
            c3new = c3 * (1.0 / 6);
        }
    }
}
