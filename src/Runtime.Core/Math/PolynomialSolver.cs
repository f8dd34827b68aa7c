using System.Numerics;

namespace Runtime.Core.Math;

/// <summary>Roots of polynomials of degree two to four; complex results use principal branches.</summary>
public static class PolynomialSolver
{
    // The cube roots of 1, in the order the roots of SolveCubic come out.
    private static readonly Complex[] UnitCubeRoots =
    [
        new(1, 0),
        new(-0.5, -0.8660254037844386),
        new(-0.5, 0.8660254037844386),
    ];

    private static readonly Complex SqrtMinus3 = new(0, double.Sqrt(3.0));

    /// <summary>
    /// The two real roots of a x² + b x + c, larger-sign root first; both NaN unless the
    /// discriminant is positive (a double root counts as none).
    /// </summary>
    public static double[] Quadratic(double a, double b, double c)
    {
        double disc = b * b - 4 * a * c;
        if (!(disc > 0))
            return [double.NaN, double.NaN];
        double s = double.Sqrt(disc);
        return [(-b + s) / (2 * a), (-b - s) / (2 * a)];
    }

    /// <summary>
    /// Roots of x³ + p x² + q x + r by the depressed-cubic (Cardano) formula. The two cube roots
    /// A and B must be a pair whose product is -a'/3; two independent principal roots generally
    /// are not (x³ - 6x² + 11x - 6 would give 2 and two complex values), so B is derived from A.
    /// </summary>
    public static Complex[] BrokenCubic(double p, double q, double r)
    {
        double aP = (3 * q - p * p) / 3;
        double bP = (2 * p * p * p - 9 * p * q + 27 * r) / 27;
        Complex s = Complex.Sqrt(new Complex(aP * aP * aP / 27 + bP * bP / 4, 0));
        Complex a = PrincipalCubeRoot(-bP / 2 + s);
        Complex b = -PrincipalCubeRoot(bP / 2 + s);
        // Derive the smaller root from the larger one, which carries the precision.
        if (a.Magnitude >= b.Magnitude)
        {
            if (a != Complex.Zero)
                b = -aP / (3 * a);
        }
        else
        {
            a = -aP / (3 * b);
        }
        Complex shift = -p / 3;
        Complex half = (a - b) / 2 * SqrtMinus3;
        return [shift + a + b, shift - (a + b) / 2 + half, shift - (a + b) / 2 - half];
    }

    /// <summary>Roots of a x³ + b x² + c x + d (general cubic formula).</summary>
    public static Complex[] SolveCubic(double a, double b, double c, double d)
    {
        double d0 = b * b - 3 * a * c;
        double d1 = 2 * b * b * b - 9 * a * b * c + 27 * a * a * d;
        double disc = -27 * a * a * (b * b * c * c + 18 * a * b * c * d - 4 * b * b * b * d
            - 4 * a * c * c * c - 27 * a * a * d * d);
        Complex sqrtDisc = Complex.Sqrt(new Complex(disc, 0));
        Complex bigC = PrincipalCubeRoot((d1 + sqrtDisc) / 2);
        if (bigC.Magnitude < 1e-6)
            bigC = PrincipalCubeRoot((d1 - sqrtDisc) / 2);

        var roots = new Complex[3];
        for (int k = 0; k < 3; k++)
        {
            Complex uc = UnitCubeRoots[k] * bigC;
            // C = 0 on both branches means D0 = D1 = 0: a triple root, where D0 / C tends to 0.
            Complex d0Term = bigC == Complex.Zero ? Complex.Zero : d0 / uc;
            roots[k] = -1.0 / (3 * a) * (b + uc + d0Term);
        }
        return roots;
    }

    /// <summary>Roots of x⁴ + a x³ + b x² + c x + d through the resolvent cubic (Ferrari).</summary>
    public static Complex[] Quartic(double a, double b, double c, double d)
    {
        Complex y = SolveCubic(1, -b, a * c - 4 * d, 4 * b * d - c * c - a * a * d)[0];
        Complex r = Complex.Sqrt(a * a / 4 - b + y);
        Complex dd, ee;
        if (r.Magnitude > 1e-5)
        {
            Complex t = (4 * a * b - 8 * c - a * a * a) / (4 * r);
            dd = Complex.Sqrt(3 * a * a / 4 - r * r - 2 * b + t);
            ee = Complex.Sqrt(3 * a * a / 4 - r * r - 2 * b - t);
        }
        else
        {
            Complex root = Complex.Sqrt(y * y - 4 * d);
            dd = Complex.Sqrt(3 * a * a / 4 - 2 * b + 2 * root);
            ee = Complex.Sqrt(3 * a * a / 4 - 2 * b - 2 * root);
        }
        return
        [
            -a / 4 + r / 2 + dd / 2,
            -a / 4 + r / 2 - dd / 2,
            -a / 4 - r / 2 + ee / 2,
            -a / 4 - r / 2 - ee / 2,
        ];
    }

    /// <summary>The cube root with the principal argument (arg z / 3); exactly 0 for 0.</summary>
    private static Complex PrincipalCubeRoot(Complex z) =>
        z == Complex.Zero ? Complex.Zero : Complex.FromPolarCoordinates(double.Cbrt(z.Magnitude), z.Phase / 3);
}
