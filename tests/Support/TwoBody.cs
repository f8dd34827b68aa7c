namespace TestSupport;

/// <summary>Two-body motion worked out independently of the core: RK4 on r'' = -μ r / |r|³, and Kepler's equation.</summary>
internal static class TwoBody
{
    /// <summary>The state <paramref name="t"/> later, by RK4 in <paramref name="steps"/> equal steps.</summary>
    public static (Vector3d r, Vector3d v) Propagate(Vector3d r, Vector3d v, double mu, double t, int steps = 20_000)
    {
        double h = t / steps;
        for (int k = 0; k < steps; k++)
        {
            Vector3d a1 = Accel(r, mu), v1 = v;
            Vector3d a2 = Accel(r + 0.5 * h * v1, mu), v2 = v + 0.5 * h * a1;
            Vector3d a3 = Accel(r + 0.5 * h * v2, mu), v3 = v + 0.5 * h * a2;
            Vector3d a4 = Accel(r + h * v3, mu), v4 = v + h * a3;
            r += h / 6 * (v1 + 2 * v2 + 2 * v3 + v4);
            v += h / 6 * (a1 + 2 * a2 + 2 * a3 + a4);
        }
        return (r, v);
    }

    private static Vector3d Accel(Vector3d r, double mu)
    {
        double d = r.Length();
        return -mu / (d * d * d) * r;
    }

    /// <summary>The period of the orbit through (r, v), from the vis-viva semi-major axis.</summary>
    public static double Period(Vector3d r, Vector3d v, double mu)
    {
        double a = 1 / (2 / r.Length() - Vector3d.Dot(v, v) / mu);
        return 2 * System.Math.PI * System.Math.Sqrt(a * a * a / mu);
    }

    /// <summary>Time from periapsis to true anomaly <paramref name="nu"/> (radians) on an ellipse, in [0, period).</summary>
    public static double TimeFromPeriapsis(double a, double e, double mu, double nu)
    {
        double ecc = 2 * System.Math.Atan(System.Math.Sqrt((1 - e) / (1 + e)) * System.Math.Tan(nu / 2));
        double m = ecc - e * System.Math.Sin(ecc);
        if (m < 0)
            m += 2 * System.Math.PI;
        return m * System.Math.Sqrt(a * a * a / mu);
    }
}
