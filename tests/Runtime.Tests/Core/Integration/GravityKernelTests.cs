using Runtime.Core.Integration;

namespace Runtime.Tests.Core.Integration;

public class GravityKernelTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(37)]
    [InlineData(128)]
    public void VectorPathMatchesScalarTwin(int n)
    {
        var rng = new Random(n);
        double[] x = new double[n], y = new double[n], z = new double[n], mu = new double[n];
        for (int i = 0; i < n; i++)
        {
            x[i] = rng.NextDouble() * 10 - 5;
            y[i] = rng.NextDouble() * 10 - 5;
            z[i] = rng.NextDouble() - 0.5;
            mu[i] = rng.NextDouble() * 1e-3;
        }
        double[] sx = new double[n], sy = new double[n], sz = new double[n];
        double[] vx = new double[n], vy = new double[n], vz = new double[n];
        GravityKernel.PairAccelerationsScalar(x, y, z, mu, sx, sy, sz, n);
        GravityKernel.PairAccelerationsVector(x, y, z, mu, vx, vy, vz, n);
        for (int i = 0; i < n; i++)
        {
            double scale = double.Sqrt(sx[i] * sx[i] + sy[i] * sy[i] + sz[i] * sz[i]);
            // Same terms, different summation order.
            Assert.Equal(sx[i], vx[i], 1e-13 * scale);
            Assert.Equal(sy[i], vy[i], 1e-13 * scale);
            Assert.Equal(sz[i], vz[i], 1e-13 * scale);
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
}
