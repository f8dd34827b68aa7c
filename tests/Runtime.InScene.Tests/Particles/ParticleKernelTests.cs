/*
 * Checks the particle kernels on plain arrays, without an emitter or a core. Gravity runs in its
 * vector and scalar forms on the same random input and must give equal results; one particle is
 * then compared with a separately written sum, which would show an error common to both forms.
 * AddScaled is checked against values worked out by hand.
 */
using Runtime.InScene.Particles;

namespace Runtime.InScene.Tests.Particles;

public class ParticleKernelTests
{
    /// <summary>
    /// The counts mix whole vectors with remainders: at four doubles to a vector, 7 and 259 each
    /// leave three entries over.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(7, 2)]
    [InlineData(256, 3)]
    [InlineData(259, 5)]
    public void TheVectorPathAgreesWithTheScalarTwinToTheBit(int n, int sourceCount)
    {
        // The seed comes from the case's own numbers, so a failing case repeats with the same
        // input.
        var rng = new Random(n * 31 + sourceCount);
        double[] x = Draw(rng, n), y = Draw(rng, n), z = Draw(rng, n);
        var sources = new Vector3d[sourceCount];
        var mu = new double[sourceCount];
        for (int m = 0; m < sourceCount; m++)
        {
            sources[m] = new Vector3d(rng.NextDouble() - 0.5, rng.NextDouble() - 0.5, rng.NextDouble() - 0.5);
            mu[m] = rng.NextDouble();
        }
        // One particle right on a source: the softening keeps it finite.
        (x[0], y[0], z[0]) = (sources[0].x, sources[0].y, sources[0].z);
        double[] ax = new double[n], ay = new double[n], az = new double[n];
        double[] bx = new double[n], by = new double[n], bz = new double[n];
        ParticleKernel.Gravity(x, y, z, ax, ay, az, n, sources, mu, ZelParticles.EPSILON);
        ParticleKernel.GravityScalar(x, y, z, bx, by, bz, 0, n, sources, mu, ZelParticles.EPSILON);
        Assert.Equal(bx, ax);
        Assert.Equal(by, ay);
        Assert.Equal(bz, az);
        // NaN counts as equal to NaN in the comparisons above, so both forms could fail alike;
        // this catches it.
        Assert.All(ax, a => Assert.True(double.IsFinite(a)));

        // Against the textbook pull, −Σ μ d / |d|³, away from the sources.
        int i = n - 1;
        var pull = Vector3d.Zero;
        for (int m = 0; m < sourceCount; m++)
        {
            Vector3d d = new Vector3d(x[i], y[i], z[i]) - sources[m];
            pull -= mu[m] * d / double.Pow(d.Length(), 3);
        }
        // The tolerance is relative to the pull, since the textbook sum leaves the softening out.
        Assert.Equal(pull.x, ax[i], 1e-5 * pull.Length());
        Assert.Equal(pull.y, ay[i], 1e-5 * pull.Length());
    }

    private static double[] Draw(Random rng, int n)
    {
        var a = new double[n];
        for (int i = 0; i < n; i++)
            a[i] = 4 * (rng.NextDouble() - 0.5);
        return a;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    public void AddScaledAddsEveryEntry(int n)
    {
        double[] x = [.. Enumerable.Range(0, n).Select(i => (double)i)];
        double[] y = [.. Enumerable.Range(0, n).Select(i => 2.0 * i)];
        ParticleKernel.AddScaled(x, y, 0.5, n);
        // i + 0.5 · 2i = 2i, exact in doubles; for n = 3 that is 0, 2, 4.
        Assert.Equal(Enumerable.Range(0, n).Select(i => 2.0 * i), x);
    }
}
