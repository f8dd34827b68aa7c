using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Numerics;

/// <summary>
/// Three doubles: the position, velocity and acceleration type of the simulation.
/// A plain mutable value; operators never allocate.
/// </summary>
public struct Vector3d : IEquatable<Vector3d>, IFormattable
{
    public double x;
    public double y;
    public double z;

    public Vector3d(double x, double y, double z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3d(double v) : this(v, v, v) { }

    public static Vector3d Zero => default;

    public double this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A vector has components 0 to 2."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "A vector has components 0 to 2.");
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3d operator +(Vector3d a, Vector3d b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3d operator -(Vector3d a, Vector3d b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3d operator -(Vector3d a) => new(-a.x, -a.y, -a.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3d operator *(Vector3d a, double s) => new(a.x * s, a.y * s, a.z * s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3d operator *(double s, Vector3d a) => new(s * a.x, s * a.y, s * a.z);

    /// <summary>Component-wise product.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3d operator *(Vector3d a, Vector3d b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3d operator /(Vector3d a, double s) => new(a.x / s, a.y / s, a.z / s);

    /// <summary>Component-wise quotient.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3d operator /(Vector3d a, Vector3d b) => new(a.x / b.x, a.y / b.y, a.z / b.z);

    public static bool operator ==(Vector3d a, Vector3d b) => a.x == b.x && a.y == b.y && a.z == b.z;

    public static bool operator !=(Vector3d a, Vector3d b) => !(a == b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Dot(Vector3d a, Vector3d b) => a.x * b.x + a.y * b.y + a.z * b.z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3d Cross(Vector3d a, Vector3d b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Length(Vector3d a) => Math.Sqrt(Dot(a, a));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double LengthSquared(Vector3d a) => Dot(a, a);

    public static double Distance(Vector3d a, Vector3d b) => Length(a - b);

    /// <summary>
    /// The unit vector along <paramref name="a"/>; the zero vector for a zero vector, so that
    /// a direction nobody has set yet stays "no direction" instead of becoming NaN.
    /// </summary>
    public static Vector3d Normalize(Vector3d a)
    {
        double lenSq = Dot(a, a);
        if (lenSq == 0.0 || double.IsInfinity(lenSq))
        {
            // The squares under- or overflowed: rescale by the largest component first.
            double m = Math.Max(Math.Abs(a.x), Math.Max(Math.Abs(a.y), Math.Abs(a.z)));
            if (m == 0.0 || double.IsInfinity(m))
                return m == 0.0 ? default : new Vector3d(double.NaN);
            a /= m;
            lenSq = Dot(a, a);
        }
        return a / Math.Sqrt(lenSq);
    }

    public static Vector3d Abs(Vector3d a) => new(Math.Abs(a.x), Math.Abs(a.y), Math.Abs(a.z));

    public static Vector3d Min(Vector3d a, Vector3d b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Min(a.z, b.z));

    public static Vector3d Max(Vector3d a, Vector3d b) => new(Math.Max(a.x, b.x), Math.Max(a.y, b.y), Math.Max(a.z, b.z));

    public static Vector3d Lerp(Vector3d a, Vector3d b, double t) => a + (b - a) * t;

    public readonly double Length() => Math.Sqrt(Dot(this, this));

    public readonly double LengthSquared() => Dot(this, this);

    public readonly Vector3d Normalized() => Normalize(this);

    public readonly bool HasNaN() => double.IsNaN(x) || double.IsNaN(y) || double.IsNaN(z);

    /// <summary>Narrowed to the engine's single-precision vector.</summary>
    public readonly Vector3 ToVector3() => new((float)x, (float)y, (float)z);

    public static Vector3d FromVector3(Vector3 v) => new(v.X, v.Y, v.Z);

    public static explicit operator Vector3(Vector3d v) => v.ToVector3();

    public static implicit operator Vector3d(Vector3 v) => FromVector3(v);

    public readonly bool Equals(Vector3d other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

    public override readonly bool Equals(object? obj) => obj is Vector3d other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    /// <summary>"(x, y, z)" with every component in the invariant culture.</summary>
    public override readonly string ToString() => ToString(null, CultureInfo.InvariantCulture);

    /// <summary>"(x, y, z)" with <paramref name="format"/> applied to each component.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, formatProvider) + ", " + y.ToString(format, formatProvider)
            + ", " + z.ToString(format, formatProvider) + ")";
    }
}
