using System.Numerics;
using Runtime.Core.Math;

namespace Runtime.Core.Tests.Math;

public class PolynomialSolverTests
{
    private const double RootTolerance = 1e-12;

    [Fact]
    public void QuadraticRealRootsLargerSignFirst()
    {
        Assert.Equal([2.0, 1.0], PolynomialSolver.Quadratic(1, -3, 2));
        // A double root or complex roots count as none.
        Assert.All(PolynomialSolver.Quadratic(1, 2, 1), r => Assert.True(double.IsNaN(r)));
        Assert.All(PolynomialSolver.Quadratic(1, 0, 1), r => Assert.True(double.IsNaN(r)));
    }

    [Fact]
    public void BrokenCubicPairsItsCubeRoots()
    {
        // With two independent principal cube roots this gives 2, 1.5+0.866i, 2.5-0.866i.
        Complex[] roots = PolynomialSolver.BrokenCubic(-6, 11, -6);
        AssertRoots([3, 1, 2], roots);
    }

    [Theory]
    [InlineData(-6, 12, -8, 2)]     // (x-2)³: a' = b' = 0
    [InlineData(0, 0, -8, 2)]       // x³ - 8: a' = 0, b' < 0
    [InlineData(0, 0, 8, -2)]       // x³ + 8: a' = 0, b' > 0, so A = 0
    public void BrokenCubicDegenerateCases(double p, double q, double r, double realRoot)
    {
        Complex[] roots = PolynomialSolver.BrokenCubic(p, q, r);
        Assert.All(roots, z => Assert.True(double.IsFinite(z.Real) && double.IsFinite(z.Imaginary)));
        Assert.Contains(roots, z => Complex.Abs(z - realRoot) < 1e-12);
        foreach (Complex z in roots)
            Assert.True(Complex.Abs(z * z * z + p * z * z + q * z + r) < 1e-11, $"{z} is no root");
    }

    [Fact]
    public void SolveCubicRootsInCubeRootOrder()
    {
        Complex[] roots = PolynomialSolver.SolveCubic(1, -6, 11, -6);
        AssertRoots([1, 2, 3], roots);
    }

    [Fact]
    public void SolveCubicTripleRootIsNoNaN()
    {
        // C = 0 on both branches: every root is -b / 3a.
        Complex[] roots = PolynomialSolver.SolveCubic(2, -12, 24, -16);
        AssertRoots([2, 2, 2], roots);
    }

    [Fact]
    public void SolveCubicComplexPair()
    {
        // (x - 1)(x² + 1)
        Complex[] roots = PolynomialSolver.SolveCubic(1, -1, 1, -1);
        foreach (Complex expected in new[] { Complex.One, Complex.ImaginaryOne, -Complex.ImaginaryOne })
            Assert.Contains(roots, z => Complex.Abs(z - expected) < RootTolerance);
    }

    // Where a²/4 - b + y vanishes, R is the square root of a rounding residue: the roots then
    // carry an error of order sqrt(1e-16).
    private const double QuarticZeroRTolerance = 1e-7;

    [Theory]
    [InlineData(-11, 41, -61, 30, new double[] { 1, 2, 3, 5 }, RootTolerance)]
    [InlineData(-10, 35, -50, 24, new double[] { 1, 2, 3, 4 }, QuarticZeroRTolerance)]
    [InlineData(-4, 6, -4, 1, new double[] { 1, 1, 1, 1 }, QuarticZeroRTolerance)]   // resolvent with a triple root
    [InlineData(0, 0, 0, 0, new double[] { 0, 0, 0, 0 }, RootTolerance)]
    [InlineData(-5, 9, -7, 2, new double[] { 1, 1, 1, 2 }, QuarticZeroRTolerance)]   // (x-1)³(x-2)
    [InlineData(-6, 13, -12, 4, new double[] { 1, 1, 2, 2 }, QuarticZeroRTolerance)]  // two double roots
    [InlineData(-4, 3, 4, -4, new double[] { -1, 1, 2, 2 }, QuarticZeroRTolerance)]   // (x+1)(x-1)(x-2)²
    public void QuarticRoots(double a, double b, double c, double d, double[] expected, double tolerance)
    {
        Complex[] roots = PolynomialSolver.Quartic(a, b, c, d);
        Assert.All(roots, z => Assert.True(double.IsFinite(z.Real) && double.IsFinite(z.Imaginary), $"{z}"));
        AssertSameMultiset(expected, roots, tolerance);
    }

    /// <summary>Each expected root, counted with its multiplicity, matches a returned root of its own.</summary>
    private static void AssertSameMultiset(double[] expected, Complex[] roots, double tolerance)
    {
        Assert.Equal(expected.Length, roots.Length);
        var unmatched = new List<Complex>(roots);
        foreach (double x in expected)
        {
            int at = unmatched.FindIndex(z => Complex.Abs(z - x) < tolerance);
            Assert.True(at >= 0, $"root {x} missing from {string.Join(", ", roots)}");
            unmatched.RemoveAt(at);
        }
    }

    private static void AssertRoots(double[] expected, Complex[] roots)
    {
        Assert.Equal(expected.Length, roots.Length);
        for (int k = 0; k < expected.Length; k++)
        {
            Assert.Equal(expected[k], roots[k].Real, RootTolerance);
            Assert.Equal(0.0, roots[k].Imaginary, RootTolerance);
        }
    }
}
