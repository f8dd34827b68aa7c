/*
 * Checks the secant root finder and the straight-line least-squares fit. The secant tests cover
 * convergence, the NaN results and the number of function calls; the fit tests read slope and
 * intercept from out parameters and the error from the return value.
 */
using Runtime.Core.Math;
using static Runtime.Core.Math.LeastSquaresFit;

namespace Runtime.Core.Tests.Math;

public class RootFindAndFitTests
{
    [Fact]
    public void SecantFindsTheRootOfACubic()
    {
        double root = SecantRootFind.Secant(x => x * x * x - 2, 1, 2, 50, 1e-14);
        Assert.Equal(double.Cbrt(2), root, 1e-14);
    }

    [Fact]
    public void SecantWithoutStepsReturnsNaNAndNeverCallsTheFunction()
    {
        int calls = 0;
        // The counter sits inside the lambda, so it proves that a step limit of 0 returns before
        // any evaluation.
        Assert.True(double.IsNaN(SecantRootFind.Secant(x => { calls++; return x; }, 0, 1, 0, 1e-9)));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void SecantStopsOnNaNAndOnAFlatStart()
    {
        Assert.True(double.IsNaN(SecantRootFind.Secant(x => double.NaN, 0, 1, 10, 1e-9)));
        // Equal values before any step: no estimate exists.
        Assert.True(double.IsNaN(SecantRootFind.Secant(x => 5, 0, 1, 10, 1e-9)));
    }

    [Fact]
    public void SecantReturnsTheLastEstimateAfterKmaxSteps()
    {
        int calls = 0;
        double x = SecantRootFind.Secant(v => { calls++; return double.Exp(v) - 10; }, 0, 1, 2, 1e-15);
        Assert.Equal(3, calls);     // f(x0) and one call per step
        Assert.True(double.IsFinite(x));
        // From 0 and 1 the secant steps lead to about 5.24 and then 1.17, still far from ln 10 =
        // 2.303.
        Assert.NotEqual(double.Log(10), x, 1e-3);
    }

    [Fact]
    public void FitThroughPointsOnALine()
    {
        var points = new List<LSPoint> { new(0, 1), new(1, 3), new(2, 5), new(5, 11) };
        double error = FindLinearLeastSquaresFit(points, out double m, out double b);
        Assert.Equal(2.0, m, 1e-14);
        Assert.Equal(1.0, b, 1e-14);
        Assert.Equal(0.0, error, 1e-14);
    }

    [Fact]
    public void FitErrorIsTheRootOfTheSummedSquares()
    {
        var points = new List<LSPoint> { new(0, 0), new(1, 1), new(2, 0), new(3, 1) };
        double error = FindLinearLeastSquaresFit(points, out double m, out double b);
        // The means are 1.5 and 0.5, so m = 1/5 and b = 0.5 - 0.2·1.5 = 0.2.
        Assert.Equal(0.2, m, 1e-14);
        Assert.Equal(0.2, b, 1e-14);
        // Residuals -0.2, 0.6, -0.6, 0.2: not divided by the number of points.
        Assert.Equal(0.8, ErrorSquared(points, m, b), 1e-14);
        Assert.Equal(double.Sqrt(0.8), error, 1e-14);
    }
}
