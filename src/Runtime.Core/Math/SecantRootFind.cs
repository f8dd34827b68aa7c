namespace Runtime.Core.Math;

/// <summary>The secant method for a root of a function of one variable.</summary>
public static class SecantRootFind
{
    public delegate double Function(double x);

    /// <summary>
    /// A root of <paramref name="f"/> from the starting points <paramref name="x0"/> and
    /// <paramref name="x1"/>: the estimate once its relative step is below <paramref name="tol"/>,
    /// or after <paramref name="kmax"/> steps. NaN when kmax &lt; 1, when f returns NaN, or when the
    /// first two values of f are too close to make a step.
    /// </summary>
    public static double Secant(Function f, double x0, double x1, int kmax, double tol)
    {
        ArgumentNullException.ThrowIfNull(f);
        if (kmax < 1)
            return double.NaN;
        double f0 = f(x0);
        double x2 = double.NaN;
        for (int k = 1; ; k++)
        {
            double f1 = f(x1);
            if (double.IsNaN(f1))
                return double.NaN;
            if (double.Abs(f1 - f0) < tol)
                return x2;
            x2 = x1 - f1 * (x1 - x0) / (f1 - f0);
            if (double.Abs((x2 - x1) / x2) < tol || k >= kmax)
                return x2;
            x0 = x1;
            f0 = f1;
            x1 = x2;
        }
    }
}
