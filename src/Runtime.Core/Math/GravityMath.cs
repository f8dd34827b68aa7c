using System.Numerics;

namespace Runtime.Core.Math;

/// <summary>
/// Angle and vector helpers shared by the physics and the scenes, and the conversions between the
/// physics' double vectors (z up) and the engine's single-precision vectors (y up).
/// </summary>
public static class GravityMath
{
    public static readonly double DEG2RAD = 0.017453292519943295;
    public static readonly double RAD2DEG = 57.29577951308232;
    public static readonly double TWO_PI = 6.283185307179586;

    public static readonly Vector3 xAxis = new(1, 0, 0);
    public static readonly Vector3 yAxis = new(0, 1, 0);
    public static readonly Vector3 zAxis = new(0, 0, 1);

    // The degree factor AngleDeg has always used; kept so angles shown in degrees do not change.
    private const double AngleDegFactor = 57.29578;

    /// <summary>1 / tan x; NaN where tan x is (almost) zero.</summary>
    public static double Cot(double x)
    {
        double t = double.Tan(x);
        return double.Abs(t) < 1e-8 ? double.NaN : 1.0 / t;
    }

    /// <summary>ln(x + sqrt(x² - 1)), evaluated so it keeps full precision near x = 1 and for huge x.</summary>
    public static double Acosh(double x) => double.Acosh(x);

    /// <summary>
    /// ln(x + sqrt(x² + 1)). Evaluated in the odd-symmetric form: the textbook form subtracts two
    /// nearly equal numbers for large negative x (-1e8 gives minus infinity).
    /// </summary>
    public static double Asinh(double x) => double.Asinh(x);

    /// <summary>Clockwise-positive change from <paramref name="from"/> to <paramref name="to"/>, degrees in [0, 360).</summary>
    public static double AngleDeltaDegreesCW(double from, double to) =>
        from > to ? double.Abs(360.0 - from) + to : to - from;

    /// <summary>As <see cref="AngleDeltaDegreesCW"/> in radians; angles expected in [0, 2 pi).</summary>
    public static double AngleDeltaRadianCW(double from, double to) =>
        from > to ? double.Abs(TWO_PI - from) + to : to - from;

    public static double MinAngleDeltaDegrees(double from, double to)
    {
        double d = double.Abs(to - from);
        return double.Min(d, 360.0 - d);
    }

    public static double MinAngleDeltaRadians(double from, double to)
    {
        double d = double.Abs(to - from);
        return double.Min(d, TWO_PI - d);
    }

    /// <summary>Frame rotation about x.</summary>
    public static Vector3d Rot1(Vector3d v, double angleRad)
    {
        double c = double.Cos(angleRad), s = double.Sin(angleRad);
        return new Vector3d(v.x, v.y * c + v.z * s, v.z * c - v.y * s);
    }

    /// <summary>Frame rotation about y.</summary>
    public static Vector3d Rot1Y(Vector3d v, double angleRad)
    {
        double c = double.Cos(angleRad), s = double.Sin(angleRad);
        return new Vector3d(v.x * c + v.z * s, v.y, v.z * c - v.x * s);
    }

    /// <summary>Frame rotation about z.</summary>
    public static Vector3d Rot1Z(Vector3d v, double angleRad)
    {
        double c = double.Cos(angleRad), s = double.Sin(angleRad);
        return new Vector3d(v.x * c + v.y * s, v.y * c - v.x * s, v.z);
    }

    public static Vector3d Rot3(Vector3d v, double angleRad) => Rot1Z(v, angleRad);

    /// <summary>Rotation of the vector (not the frame) about z.</summary>
    public static Vector3d Rot3CW(Vector3d v, double angleRad)
    {
        double c = double.Cos(angleRad), s = double.Sin(angleRad);
        return new Vector3d(v.x * c - v.y * s, v.y * c + v.x * s, v.z);
    }

    public static Vector3d ApplyMatrix(Matrix3d m, Vector3d v) => m * v;

    public static Vector3d Matrix3x3TimesVector(Matrix3d m, Vector3d v) => m * v;

    /// <summary>True when every component differs by less than <paramref name="tol"/>.</summary>
    public static bool Equal(Vector3d a, Vector3d b, double tol) =>
        double.Abs(a.x - b.x) < tol && double.Abs(a.y - b.y) < tol && double.Abs(a.z - b.z) < tol;

    public static bool Equals(Vector3d a, Vector3d b, double within) => Equal(a, b, within);

    /// <summary>
    /// Component differences relative to the largest magnitude among all six components (NaN
    /// components ignored for the scale, which is at least 1e-10).
    /// </summary>
    public static bool EqualRelError(Vector3d a, Vector3d b, double relError)
    {
        double scale = 1e-10;
        for (int k = 0; k < 3; k++)
        {
            // Max of a NaN would poison the scale: skip NaN components explicitly.
            if (!double.IsNaN(a[k]))
                scale = double.Max(scale, double.Abs(a[k]));
            if (!double.IsNaN(b[k]))
                scale = double.Max(scale, double.Abs(b[k]));
        }
        for (int k = 0; k < 3; k++)
        {
            if (!(double.Abs(a[k] - b[k]) / scale <= relError))
                return false;
        }
        return true;
    }

    /// <summary>
    /// abs(a - b) / a &lt;= relError, dividing by max(a, b) when a is within 1e-10 of zero. The
    /// divisor is a itself, not its magnitude, so a negative a always passes.
    /// </summary>
    public static bool EqualRelError(double a, double b, double relError)
    {
        double d = double.Abs(a) < 1e-10 ? double.Max(a, b) : a;
        return double.Abs(a - b) / d <= relError;
    }

    /// <summary>
    /// The angle between two vectors, radians in [0, pi]; NaN when either is zero. Taken as atan2
    /// of the sine and cosine of the unit vectors, which equals the clamped acos of their dot
    /// product but keeps full precision near 0 and pi (acos loses half the digits there).
    /// </summary>
    public static double Angle(Vector3d from, Vector3d to)
    {
        Vector3d u = from / from.Length();
        Vector3d w = to / to.Length();
        double cos = double.Clamp(Vector3d.Dot(u, w), -1.0, 1.0);
        double sin = Vector3d.Cross(u, w).Length();
        return double.Atan2(sin, cos);
    }

    public static double AngleDeg(Vector3d from, Vector3d to) => Angle(from, to) * AngleDegFactor;

    public static Vector3 Double3ToVector3(Vector3d r) => new((float)r.x, (float)r.y, (float)r.z);

    public static void Double3IntoVector3(Vector3d r, ref Vector3 v3)
    {
        v3.X = (float)r.x;
        v3.Y = (float)r.y;
        v3.Z = (float)r.z;
    }

    public static Vector3d Vector3ToDouble3(Vector3 r) => new(r.X, r.Y, r.Z);

    public static void Vector3IntoDouble3(Vector3 r, ref Vector3d d3)
    {
        d3.x = r.X;
        d3.y = r.Y;
        d3.z = r.Z;
    }

    /// <summary>Swaps y and z in place: between the z-up physics frame and the y-up scene frame.</summary>
    public static void Double3ExchangeYZ(ref Vector3d v) => (v.y, v.z) = (v.z, v.y);

    public static void Vector3ExchangeYZ(ref Vector3 v) => (v.Y, v.Z) = (v.Z, v.Y);

    public static bool HasNaN(Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);

    public static bool HasNaN(Vector3d v) => v.HasNaN();

    /// <summary>Position on a sphere of <paramref name="radius"/>, z up, from latitude and longitude in degrees.</summary>
    public static Vector3d LatLongToR(double latitudeDeg, double longitudeDeg, double radius)
    {
        double colat = (90.0 - latitudeDeg) * DEG2RAD;
        double lon = longitudeDeg * DEG2RAD;
        return new Vector3d(radius * double.Sin(colat) * double.Cos(lon),
            radius * double.Sin(colat) * double.Sin(lon),
            radius * double.Cos(colat));
    }
}
