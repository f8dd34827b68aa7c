using Runtime.Core.Integration;

namespace Runtime.Core.Tests.Integration;

public class GravityKernelTests
{
    // Sizes around the vector path's quads, whose first one per row reaches back over earlier bodies.
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(37)]
    [InlineData(128)]
    public void VectorPathMatchesScalarTwinAndStaysInsideItsArrays(int n)
    {
        // Every array is a window into a longer one whose guard entries around it must stay as
        // they are: NaN positions and masses, a marker in the accelerations.
        const int Guard = 4;
        const double Marker = 12345.0;
        var rng = new Random(n);
        double[] x = Guarded(n, double.NaN), y = Guarded(n, double.NaN), z = Guarded(n, double.NaN), mu = Guarded(n, double.NaN);
        for (int i = Guard; i < Guard + n; i++)
        {
            x[i] = rng.NextDouble() * 10 - 5;
            y[i] = rng.NextDouble() * 10 - 5;
            z[i] = rng.NextDouble() - 0.5;
            mu[i] = rng.NextDouble() * 1e-3;
        }
        double[] sx = new double[n], sy = new double[n], sz = new double[n];
        double[] vx = Guarded(n, Marker), vy = Guarded(n, Marker), vz = Guarded(n, Marker);
        GravityKernel.PairAccelerationsScalar(x.AsSpan(Guard, n), y.AsSpan(Guard, n), z.AsSpan(Guard, n), mu.AsSpan(Guard, n), sx, sy, sz, n);
        GravityKernel.PairAccelerationsVector(x.AsSpan(Guard, n), y.AsSpan(Guard, n), z.AsSpan(Guard, n), mu.AsSpan(Guard, n),
            vx.AsSpan(Guard, n), vy.AsSpan(Guard, n), vz.AsSpan(Guard, n), n);
        for (int i = 0; i < n; i++)
        {
            double scale = double.Sqrt(sx[i] * sx[i] + sy[i] * sy[i] + sz[i] * sz[i]);
            // Same terms, different summation order.
            Assert.Equal(sx[i], vx[Guard + i], 1e-13 * scale);
            Assert.Equal(sy[i], vy[Guard + i], 1e-13 * scale);
            Assert.Equal(sz[i], vz[Guard + i], 1e-13 * scale);
        }
        foreach (double[] a in new[] { vx, vy, vz })
            Assert.All(a[..Guard].Concat(a[(Guard + n)..]), v => Assert.Equal(Marker, v));

        static double[] Guarded(int n, double fill)
        {
            double[] a = new double[n + 2 * Guard];
            Array.Fill(a, fill);
            return a;
        }
    }

    public static TheoryData<bool, int, int> CoincidentPairs => new()
    {
        // vector path, first and second body of the pair (9 bodies: one block of four and a tail)
        { false, 0, 1 },
        { true, 0, 1 },
        { true, 2, 8 },
        { true, 3, 4 },
    };

    [Theory]
    [MemberData(nameof(CoincidentPairs))]
    public void BodiesAtOnePointAddNothingToEachOther(bool vector, int first, int second)
    {
        const int n = 9;
        double[] x = new double[n], y = new double[n], z = new double[n], mu = new double[n];
        for (int i = 0; i < n; i++)
        {
            (x[i], y[i], z[i], mu[i]) = (i, 0.5 * i * i, -0.25 * i, 1 + i);
        }
        (x[second], y[second], z[second]) = (x[first], y[first], z[first]);
        double[] ax = new double[n], ay = new double[n], az = new double[n];
        if (vector)
            GravityKernel.PairAccelerationsVector(x, y, z, mu, ax, ay, az, n);
        else
            GravityKernel.PairAccelerationsScalar(x, y, z, mu, ax, ay, az, n);
        for (int i = 0; i < n; i++)
        {
            // Newton's sum over every other body not at i's own point.
            double ex = 0, ey = 0, ez = 0;
            for (int j = 0; j < n; j++)
            {
                double dx = x[j] - x[i], dy = y[j] - y[i], dz = z[j] - z[i];
                double d = double.Sqrt(dx * dx + dy * dy + dz * dz);
                if (d == 0)
                    continue;
                ex += mu[j] * dx / (d * d * d);
                ey += mu[j] * dy / (d * d * d);
                ez += mu[j] * dz / (d * d * d);
            }
            double scale = double.Sqrt(ex * ex + ey * ey + ez * ez);
            Assert.Equal(ex, ax[i], 1e-13 * scale);
            Assert.Equal(ey, ay[i], 1e-13 * scale);
            Assert.Equal(ez, az[i], 1e-13 * scale);
        }
    }

    [Fact]
    public void PairTermsAreEqualAndOpposite()
    {
        double[] x = [0, 2], y = [0, 0], z = [0, 0], mu = [3, 5];
        double[] ax = new double[2], ay = new double[2], az = new double[2];
        GravityKernel.PairAccelerations(x, y, z, mu, ax, ay, az, 2);
        Assert.Equal(5.0 / 4, ax[0], 15);
        Assert.Equal(-3.0 / 4, ax[1], 15);
        Assert.Equal(0.0, mu[0] * ax[0] + mu[1] * ax[1], 15);
    }

    /// <summary>
    /// The force of one pair against |d|⁻³ d in double-double arithmetic, over separations of twelve
    /// orders of magnitude: the division, the square root and the products leave a few units of
    /// rounding, below 1e-15 of the force.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(64)]
    public void PairForceIsExactToRounding(int n)
    {
        var rng = new Random(n);
        double[] x = new double[n], y = new double[n], z = new double[n], mu = new double[n];
        (x[0], y[0], z[0], mu[0]) = (0.3, -0.2, 0.1, 1.7);
        for (int i = 1; i < n; i++)
        {
            // Massless partners feel body 0 alone, so each one's acceleration is a single pair's term.
            double r = double.Pow(10, rng.NextDouble() * 12 - 6);
            double u = rng.NextDouble() * 2 - 1, phi = rng.NextDouble() * 2 * double.Pi, w = double.Sqrt(1 - u * u);
            (x[i], y[i], z[i]) = (x[0] + r * w * double.Cos(phi), y[0] + r * w * double.Sin(phi), z[0] + r * u);
        }
        double[] ax = new double[n], ay = new double[n], az = new double[n];
        GravityKernel.PairAccelerations(x, y, z, mu, ax, ay, az, n);
        double worst = 0;
        for (int i = 1; i < n; i++)
        {
            double dx = x[i] - x[0], dy = y[i] - y[0], dz = z[i] - z[0];
            double k = -mu[0] * InverseCube(dx, dy, dz);
            var expected = new Vector3d(k * dx, k * dy, k * dz);
            worst = double.Max(worst, (new Vector3d(ax[i], ay[i], az[i]) - expected).Length() / expected.Length());
        }
        Assert.True(worst < 1e-15, $"worst relative force error {worst:E2}");
    }

    /// <summary>
    /// Targets scattered over the slots in no order, counts around the vector paths' quads, pairs of
    /// quads and octets, each starting from a sum of its own: both vector paths give the scalar
    /// twin's very bits and write no slot they were not given.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    [InlineData(4, 0)]
    [InlineData(7, 3)]
    [InlineData(8, 9)]
    [InlineData(13, 6)]
    [InlineData(16, 4)]
    [InlineData(37, 2)]
    public void SourceVectorPathHasTheScalarTwinsBitsAndWritesOnlyItsTargets(int targets, int sources)
    {
        const double Marker = 12345.0;
        var rng = new Random(31 * targets + sources);
        int slots = 2 * targets + 3;
        var r = new Vector3d[slots];
        for (int i = 0; i < slots; i++)
            r[i] = new Vector3d(rng.NextDouble() * 10 - 5, rng.NextDouble() * 10 - 5, rng.NextDouble() - 0.5);
        int[] ids = [.. Enumerable.Range(0, slots).OrderBy(_ => rng.Next()).Take(targets)];
        double[] x = new double[sources], y = new double[sources], z = new double[sources], mu = new double[sources];
        for (int s = 0; s < sources; s++)
            (x[s], y[s], z[s], mu[s]) = (rng.NextDouble() * 10 - 5, rng.NextDouble() * 10 - 5, rng.NextDouble() - 0.5, rng.NextDouble());
        var scalar = new Vector3d[slots];
        Array.Fill(scalar, new Vector3d(Marker, Marker, Marker));
        foreach (int t in ids)
            scalar[t] = new Vector3d(rng.NextDouble(), rng.NextDouble(), rng.NextDouble());
        var four = (Vector3d[])scalar.Clone();
        var eight = (Vector3d[])scalar.Clone();
        GravityKernel.SourceAccelerationsScalar(x, y, z, mu, ids, r, scalar);
        GravityKernel.SourceAccelerationsVector256(x, y, z, mu, ids, r, four);
        GravityKernel.SourceAccelerationsVector512(x, y, z, mu, ids, r, eight);
        Assert.Equal(scalar, four);
        Assert.Equal(scalar, eight);
        Assert.Equal(slots - targets, four.Count(a => a == new Vector3d(Marker, Marker, Marker)));
        Assert.Equal(slots - targets, eight.Count(a => a == new Vector3d(Marker, Marker, Marker)));
    }

    /// <summary>
    /// Newton's pull of sources at chosen points, through both paths: a source of 25 five units
    /// away (the 3-4-5 triangle), one of 2 one unit away, and one at the target's own point, which
    /// adds nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SourcesPullAsNewtonSaysAndOneAtTheTargetsPointAddsNothing(bool vector)
    {
        double[] x = [0, 2, 1], y = [0, 1, 1], z = [0, 1, 1], mu = [25, 2, 7];
        Vector3d[] r = [new(0, 3, 4), new(1, 1, 1)];
        var acc = new Vector3d[2];
        int[] ids = [0, 1];
        if (vector)
            GravityKernel.SourceAccelerationsVector(x, y, z, mu, ids, r, acc);
        else
            GravityKernel.SourceAccelerationsScalar(x, y, z, mu, ids, r, acc);
        // Target 0: 25 (0, -3, -4) / 125 from the first source, the others 1/√(4 + 4 + 9) and √3 away.
        Vector3d d1 = new Vector3d(2, 1, 1) - r[0], d2 = new Vector3d(1, 1, 1) - r[0];
        Vector3d expected0 = new Vector3d(0, -0.6, -0.8) + 2 * d1 / double.Pow(d1.Length(), 3) + 7 * d2 / double.Pow(d2.Length(), 3);
        Assert.True((acc[0] - expected0).Length() < 1e-15, $"target 0 off by {(acc[0] - expected0).Length():E2}");
        // Target 1 sits on the third source: the first pulls 25 / 3 along -(1, 1, 1)/√3, the second 2 along +x.
        var expected1 = new Vector3d(2, 0, 0) - 25 / (3 * double.Sqrt(3)) * new Vector3d(1, 1, 1);
        Assert.True((acc[1] - expected1).Length() < 1e-15, $"target 1 off by {(acc[1] - expected1).Length():E2}");
    }

    /// <summary>|d|⁻³ from the separation's components, in double-double arithmetic.</summary>
    private static double InverseCube(double dx, double dy, double dz)
    {
        // r² as a double-double sum of the exact squares.
        (double hi, double lo) = TwoProduct(dx, dx);
        (hi, lo) = AddDd(hi, lo, TwoProduct(dy, dy));
        (hi, lo) = AddDd(hi, lo, TwoProduct(dz, dz));
        double s = double.Sqrt(hi);
        // sqrt(hi + lo) = s + (hi - s² + lo) / (2 s), to double-double precision.
        double sLo = (double.FusedMultiplyAdd(-s, s, hi) + lo) / (2 * s);
        // p = r² |d| and 1 / p, both refined once.
        double pHi = hi * s;
        double pLo = double.FusedMultiplyAdd(hi, s, -pHi) + hi * sLo + lo * s;
        double q = 1 / pHi;
        return q + q * (double.FusedMultiplyAdd(-q, pHi, 1) - q * pLo);
    }

    private static (double hi, double lo) TwoProduct(double a, double b)
    {
        double p = a * b;
        return (p, double.FusedMultiplyAdd(a, b, -p));
    }

    private static (double hi, double lo) AddDd(double hi, double lo, (double hi, double lo) b)
    {
        double s = hi + b.hi, v = s - hi, e = (hi - (s - v)) + (b.hi - v);
        double t = e + lo + b.lo;
        double sum = s + t;
        return (sum, t - (sum - s));
    }
}
