namespace Platform.Numerics;

/// <summary>
/// A 3x3 double matrix stored by columns: <c>c0</c>, <c>c1</c>, <c>c2</c> are its columns,
/// so <c>M * v = c0 * v.x + c1 * v.y + c2 * v.z</c>.
/// </summary>
public struct Matrix3d : IEquatable<Matrix3d>, IFormattable
{
    public Vector3d c0;
    public Vector3d c1;
    public Vector3d c2;

    public Matrix3d(Vector3d c0, Vector3d c1, Vector3d c2)
    {
        this.c0 = c0;
        this.c1 = c1;
        this.c2 = c2;
    }

    /// <summary>From its entries row by row (m01 is row 0, column 1).</summary>
    public Matrix3d(double m00, double m01, double m02,
                    double m10, double m11, double m12,
                    double m20, double m21, double m22)
    {
        c0 = new Vector3d(m00, m10, m20);
        c1 = new Vector3d(m01, m11, m21);
        c2 = new Vector3d(m02, m12, m22);
    }

    public static Matrix3d Identity => new(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), new Vector3d(0, 0, 1));

    public static Matrix3d Zero => default;

    /// <summary>Entry at <paramref name="row"/>, <paramref name="column"/>.</summary>
    public double this[int row, int column]
    {
        readonly get => Column(column)[row];
        set
        {
            switch (column)
            {
                case 0: c0[row] = value; break;
                case 1: c1[row] = value; break;
                case 2: c2[row] = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(column), column, "A matrix has columns 0 to 2.");
            }
        }
    }

    public readonly Vector3d Column(int column) => column switch
    {
        0 => c0,
        1 => c1,
        2 => c2,
        _ => throw new ArgumentOutOfRangeException(nameof(column), column, "A matrix has columns 0 to 2."),
    };

    public readonly Vector3d Row(int row) => new(c0[row], c1[row], c2[row]);

    public static Vector3d operator *(Matrix3d m, Vector3d v) => m.c0 * v.x + m.c1 * v.y + m.c2 * v.z;

    public static Matrix3d operator *(Matrix3d a, Matrix3d b) => new(a * b.c0, a * b.c1, a * b.c2);

    public static Matrix3d operator *(Matrix3d a, double s) => new(a.c0 * s, a.c1 * s, a.c2 * s);

    public static Matrix3d operator +(Matrix3d a, Matrix3d b) => new(a.c0 + b.c0, a.c1 + b.c1, a.c2 + b.c2);

    public static Matrix3d operator -(Matrix3d a, Matrix3d b) => new(a.c0 - b.c0, a.c1 - b.c1, a.c2 - b.c2);

    public static bool operator ==(Matrix3d a, Matrix3d b) => a.Equals(b);

    public static bool operator !=(Matrix3d a, Matrix3d b) => !a.Equals(b);

    public static Matrix3d Transpose(Matrix3d m) => new(m.Row(0), m.Row(1), m.Row(2));

    public readonly Matrix3d Transposed() => Transpose(this);

    public static double Determinant(Matrix3d m) => Vector3d.Dot(m.c0, Vector3d.Cross(m.c1, m.c2));

    /// <summary>Rotation by <paramref name="angle"/> radians about the z axis (counter-clockwise seen from +z).</summary>
    public static Matrix3d RotateZ(double angle)
    {
        double c = Math.Cos(angle), s = Math.Sin(angle);
        return new Matrix3d(new Vector3d(c, s, 0), new Vector3d(-s, c, 0), new Vector3d(0, 0, 1));
    }

    /// <summary>Rotation by <paramref name="angle"/> radians about the x axis.</summary>
    public static Matrix3d RotateX(double angle)
    {
        double c = Math.Cos(angle), s = Math.Sin(angle);
        return new Matrix3d(new Vector3d(1, 0, 0), new Vector3d(0, c, s), new Vector3d(0, -s, c));
    }

    /// <summary>Rotation by <paramref name="angle"/> radians about the y axis.</summary>
    public static Matrix3d RotateY(double angle)
    {
        double c = Math.Cos(angle), s = Math.Sin(angle);
        return new Matrix3d(new Vector3d(c, 0, -s), new Vector3d(0, 1, 0), new Vector3d(s, 0, c));
    }

    public readonly bool Equals(Matrix3d other) => c0.Equals(other.c0) && c1.Equals(other.c1) && c2.Equals(other.c2);

    public override readonly bool Equals(object? obj) => obj is Matrix3d other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(c0, c1, c2);

    public override readonly string ToString() => ToString(null, CultureInfo.InvariantCulture);

    /// <summary>The three columns in the vector text form.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        "(" + c0.ToString(format, formatProvider) + ", " + c1.ToString(format, formatProvider) + ", "
        + c2.ToString(format, formatProvider) + ")";
}
