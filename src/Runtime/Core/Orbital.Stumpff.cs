namespace Runtime.Core;

public static partial class Orbital
{
    // Within this distance of z = 0 the closed forms cancel; the series' first terms are exact there.
    private const double StumpffSeriesZ = 1e-8;

    /// <summary>The Stumpff coefficients c2(z) and c3(z) of the universal-variable formulation.</summary>
    public static void FindC2C3(double znew, out double c2new, out double c3new)
    {
        if (znew > StumpffSeriesZ)
        {
            double s = double.Sqrt(znew);
            c2new = (1 - double.Cos(s)) / znew;
            c3new = (s - double.Sin(s)) / (s * s * s);
        }
        else if (znew < -StumpffSeriesZ)
        {
            double s = double.Sqrt(-znew);
            c2new = (1 - double.Cosh(s)) / znew;
            c3new = (double.Sinh(s) - s) / (s * s * s);
        }
        else
        {
            c2new = 0.5;
            c3new = 0.16666666666666666;
        }
    }
}
