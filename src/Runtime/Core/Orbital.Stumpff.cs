namespace Runtime.Core;

public static partial class Orbital
{
    // Below this |z| the closed forms lose digits to cancellation (at z = 1e-7 a third of them,
    // enough to make Newton's method in the Kepler solver cycle without converging); the power
    // series converges fast there.
    private const double StumpffSeriesZ = 1.0;
    // Series terms: the 11th is below 1e-19 of the first for |z| <= 1.
    private const int StumpffSeriesTerms = 11;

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
            c2new = (1 - double.Cosh(s)) / znew;
            c3new = (double.Sinh(s) - s) / (s * s * s);
        }
        else
        {
            // c2 = sum (-z)^k / (2k+2)!, c3 = sum (-z)^k / (2k+3)!, by Horner from the last term:
            // term k+1 / term k = -z / ((2k+3)(2k+4)) for c2 and -z / ((2k+4)(2k+5)) for c3.
            double c2 = 1, c3 = 1;
            for (int k = StumpffSeriesTerms - 2; k >= 0; k--)
            {
                c2 = 1 - znew / ((2 * k + 3) * (2 * k + 4)) * c2;
                c3 = 1 - znew / ((2 * k + 4) * (2 * k + 5)) * c3;
            }
            c2new = c2 / 2;
            c3new = c3 / 6;
        }
    }
}
