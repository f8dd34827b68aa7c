using Runtime.Core.Math;

namespace Runtime.Core.Orbits;

public static partial class Orbital
{
    // |cos dnu + 1| below this: the points are (nearly) opposite. The f and g form is singular
    // at 180° and loses digits around it (4e-8 of the time 0.006° off, 1e-9 at 0.06°); from
    // 0.8° off, the edge of this band, it keeps eleven digits.
    private const double OppositeCosTolerance = 1e-4;

    /// <summary>
    /// Time to move from <paramref name="r0"/> to <paramref name="r1"/> along the orbit of
    /// <paramref name="coe"/> (its <c>p</c>, <c>mu</c> and <c>rotation</c>), by the f and g
    /// functions of the semi-latus rectum (Vallado's time of flight); (nearly) opposite points
    /// from the orbit's anomalies. On an ellipse a negative result is moved on by one period.
    /// </summary>
    public static double TimeOfFlight(Vector3d r0, Vector3d r1, COE coe)
    {
        ArgumentNullException.ThrowIfNull(coe);
        double p = coe.p, mu = coe.mu;
        Vector3d w = coe.rotation * new Vector3d(0, 0, 1);
        double magR0 = r0.Length(), magR1 = r1.Length();
        double rr = magR0 * magR1;
        double cosDnu = double.Clamp(Vector3d.Dot(r0, r1) / rr, -1, 1);
        Vector3d cross = Vector3d.Cross(r0, r1);
        double sinDnu = double.Min(cross.Length() / rr, 1);
        if (Vector3d.Dot(cross, w) < 0)
            sinDnu = -sinDnu;

        double tof;
        if (double.Abs(cosDnu + 1) < OppositeCosTolerance)
        {
            tof = TimeOfFlightByAnomalies(r0, r1, coe);
        }
        else
        {
            double k = rr * (1 - cosDnu);
            double l = magR0 + magR1;
            double m = rr * (1 + cosDnu);
            double a = m * k * p / ((2 * m - l * l) * p * p + 2 * k * l * p - k * k);
            double f = 1 - magR1 / p * (1 - cosDnu);
            double g = rr * sinDnu / double.Sqrt(mu * p);
            if (1 / a > 0)
            {
                double dnu = double.Atan2(sinDnu, cosDnu);
                double fdot = double.Sqrt(mu / p) * double.Tan(dnu / 2) * ((1 - cosDnu) / p - 1 / magR0 - 1 / magR1);
                double cosDE = double.Clamp(1 - magR0 / a * (1 - f), -1, 1);
                double sinDE = double.Clamp(-rr * fdot / double.Sqrt(mu * a), -1, 1);
                double dE = double.Atan2(sinDE, cosDE);
                tof = g + double.Sqrt(a * a * a / mu) * (dE - sinDE);
            }
            else if (1 / a < 0)
            {
                double dH = GravityMath.Acosh(1 + (f - 1) * magR0 / a);
                tof = g + double.Sqrt(-a * a * a / mu) * (double.Sinh(dH) - dH);
            }
            else
            {
                // Euler's parabolic time of flight from the chord.
                double c = double.Sqrt(magR0 * magR0 + magR1 * magR1 - 2 * rr * cosDnu);
                double s = (magR0 + magR1 + c) / 2;
                tof = 2.0 / 3.0 * double.Sqrt(s * s * s / (2 * mu)) * (1 - double.Pow((s - c) / s, 1.5));
            }
        }
        if (tof < 0 && coe.e < 1 && coe.mu > 0)
            tof += coe.GetPeriod();
        return tof;
    }

    /// <summary>
    /// Time of flight between (nearly) opposite points from the orbit's own anomalies: two opposite
    /// points do not fix the orbit through the semi-latus rectum alone (half the period of the
    /// mean-radius orbit is right only from apse to apse). On a hyperbola a point behind gives a
    /// negative time; NaN when the orbit does not reach a point.
    /// </summary>
    private static double TimeOfFlightByAnomalies(Vector3d r0, Vector3d r1, COE coe)
    {
        double dt = TimeFromPeriapsis(coe, PhaseAngleRadiansForDirection(r1, coe))
            - TimeFromPeriapsis(coe, PhaseAngleRadiansForDirection(r0, coe));
        if (coe.e < 1 && dt < 0)
            dt += TwoPi * double.Sqrt(double.Pow(coe.p / (1 - coe.e * coe.e), 3) / coe.mu);
        return dt;
    }

    /// <summary>
    /// Time since periapsis at a true anomaly, from p and e: in [0, period) on an ellipse, signed on
    /// a parabola or hyperbola (NaN where the orbit does not reach).
    /// </summary>
    private static double TimeFromPeriapsis(COE coe, double nu)
    {
        double e = coe.e, p = coe.p, mu = coe.mu;
        (double m, _) = NewtonNu(e, nu, 0);
        if (m == NoAnomaly)
            return double.NaN;
        if (e == 1)
            return m * double.Sqrt(p * p * p / mu) / 2;     // Barker's equation
        double a = double.Abs(p / (1 - e * e));
        return m * double.Sqrt(a * a * a / mu);
    }
}
