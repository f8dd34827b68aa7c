/*
 * Checks GravityMath, the scalar, angle, vector, rotation and coordinate helpers, against closed
 * forms and hand-worked values. The tests share no mutable state, so they can run in any order.
 * Scalar results are compared with a tolerance scaled to the value or with Tight, and vector
 * results go through AssertClose where trigonometry leaves rounding residue. Exact comparison is
 * kept for results that need no rounding, such as swaps and small whole-number products.
 */
using System.Numerics;
using Runtime.Core.Math;

namespace Runtime.Core.Tests.Math;

public class GravityMathTests
{
    /// <summary>
    /// Absolute tolerance: about four representable steps at 1 but only two near pi, so it leaves
    /// little room for added rounding.
    /// </summary>
    private const double Tight = 1e-15;

    [Theory]
    [InlineData(-3.5)]
    [InlineData(-1e-9)]
    [InlineData(0.75)]
    public void AsinhIsOddAndInvertsSinh(double x)
    {
        double value = GravityMath.Asinh(x);
        // Compared without tolerance: the two signs must agree to the last bit.
        Assert.Equal(-GravityMath.Asinh(-x), value);
        // The tolerance shrinks with x. At x = -1e-9 it is 4e-25, so a result that had collapsed
        // to 0 would fail.
        Assert.Equal(x, double.Sinh(value), double.Abs(x) * 4e-16);
    }

    [Theory]
    [InlineData(-1e7)]      // the textbook form loses three digits
    [InlineData(-1e8)]      // the textbook form gives minus infinity
    [InlineData(-1e200)]
    public void AsinhKeepsItsDigitsForLargeNegativeArguments(double x)
    {
        // asinh(x) = -(ln 2|x| + 1/(4x²) + ...) for large negative x.
        double expected = -(double.Log(2) + double.Log(-x) + 1 / (4 * x * x));
        // For x = -1e200 the square overflows to infinity and the correction term becomes 0,
        // leaving the expected value finite. The tolerance admits at most one representable step.
        Assert.Equal(expected, GravityMath.Asinh(x), 2e-16 * double.Abs(expected));
    }

    [Theory]
    [InlineData(1.0, 0.0)]
    [InlineData(2.0, 1.3169578969248166)]
    [InlineData(1e10, 23.718998110500402)]
    public void AcoshReferenceValues(double x, double expected) =>
        Assert.Equal(expected, GravityMath.Acosh(x), 1e-15 * double.Max(1, expected));

    [Fact]
    public void CotIsNaNWhereTanVanishes()
    {
        Assert.True(double.IsNaN(GravityMath.Cot(0)));
        // double.Pi is rounded and its tangent is about -1.2e-16, so an exact test for zero would
        // not produce this NaN.
        Assert.True(double.IsNaN(GravityMath.Cot(double.Pi)));
        Assert.Equal(1.0, GravityMath.Cot(double.Pi / 4), Tight);
    }

    /// <summary>
    /// The result is to - from, moved up by a full turn when negative: 1 - 6 = -5 becomes 1.283,
    /// while 6 - 1 = 5 stays.
    /// </summary>
    [Theory]
    [InlineData(6.0, 1.0, 6.283185307179586 - 6.0 + 1.0)]
    [InlineData(1.0, 6.0, 5.0)]
    public void AngleDeltaRadianClockwise(double from, double to, double expected) =>
        Assert.Equal(expected, GravityMath.AngleDeltaRadianCW(from, to), Tight);

    [Fact]
    public void AngleDeltas()
    {
        // 10 - 350 = -340 wraps to 20. The Min variants take the shorter way round, so swapping
        // the arguments still gives 20 rather than 340.
        Assert.Equal(20.0, GravityMath.AngleDeltaDegreesCW(350, 10));
        Assert.Equal(20.0, GravityMath.MinAngleDeltaDegrees(350, 10));
        Assert.Equal(20.0, GravityMath.MinAngleDeltaDegrees(10, 350));
        Assert.Equal(6.283185307179586 - 5.5, GravityMath.MinAngleDeltaRadians(6.0, 0.5), Tight);
    }

    [Fact]
    public void FrameRotationsTurnTheFrameNotTheVector()
    {
        var x = new Vector3d(1, 0, 0);
        var y = new Vector3d(0, 1, 0);
        double q = double.Pi / 2;
        // Turning the axes by +90° about z makes the old x axis read as -y. Rot3CW has the
        // opposite sign and turns the vector itself to +y.
        AssertClose(new Vector3d(0, -1, 0), GravityMath.Rot1Z(x, q));
        AssertClose(GravityMath.Rot1Z(x, q), GravityMath.Rot3(x, q));
        AssertClose(new Vector3d(0, 1, 0), GravityMath.Rot3CW(x, q));
        AssertClose(new Vector3d(0, 0, -1), GravityMath.Rot1(y, q));
        // About y, a right-handed quarter turn of the vector takes x to -z, so this sign must not
        // be inferred from Rot1Z.
        AssertClose(new Vector3d(0, 0, -1), GravityMath.Rot1Y(x, q));
    }

    [Fact]
    public void MatrixProductUsesColumns()
    {
        // The constructor takes columns: 1·(1,2,3) + 2·(4,5,6) + 3·(7,8,9) = (30, 36, 42). Read as
        // rows, the same numbers would give (14, 32, 50).
        var m = new Matrix3d(new Vector3d(1, 2, 3), new Vector3d(4, 5, 6), new Vector3d(7, 8, 9));
        var expected = new Vector3d(1 + 8 + 21, 2 + 10 + 24, 3 + 12 + 27);
        Assert.Equal(expected, GravityMath.ApplyMatrix(m, new Vector3d(1, 2, 3)));
        Assert.Equal(expected, GravityMath.Matrix3x3TimesVector(m, new Vector3d(1, 2, 3)));
    }

    [Fact]
    public void EqualWithinAbsoluteTolerance()
    {
        var a = new Vector3d(1, 2, 3);
        // The offset is 0.127 long but each component is only 0.09, so this passes only when
        // components are compared one by one.
        Assert.True(GravityMath.Equal(a, a + new Vector3d(0.09, -0.09, 0), 0.1));
        Assert.False(GravityMath.Equals(a, a + new Vector3d(0, 0, 0.1), 0.1));
    }

    [Fact]
    public void VectorRelativeErrorScalesByTheLargestComponent()
    {
        var a = new Vector3d(1e6, 1, 0);
        // The scale is 1e6, so a relative 1e-6 allows a difference of about 1 in any component,
        // even in y, whose own value is 1.
        Assert.True(GravityMath.EqualRelError(a, a + new Vector3d(0, 0.5, 0), 1e-6));
        Assert.False(GravityMath.EqualRelError(a, a + new Vector3d(0, 2, 0), 1e-6));
        // NaN components are left out of the scale but still fail the comparison.
        Assert.False(GravityMath.EqualRelError(new Vector3d(double.NaN, 1, 1), new Vector3d(1, 1, 1), 1));
        // The scale never drops below 1e-10.
        Assert.True(GravityMath.EqualRelError(Vector3d.Zero, new Vector3d(1e-21, 0, 0), 1e-10));
    }

    [Fact]
    public void ScalarRelativeErrorKeepsItsSignedDivisor()
    {
        Assert.True(GravityMath.EqualRelError(100.0, 100.5, 0.01));
        Assert.False(GravityMath.EqualRelError(100.0, 102.0, 0.01));
        // Divides by a itself: a negative a gives a negative ratio, which always passes.
        Assert.True(GravityMath.EqualRelError(-1.0, 5.0, 0.01));
        // Near zero the divisor is the larger of a and b.
        Assert.True(GravityMath.EqualRelError(0.0, 1e-12, 1.0));
    }

    [Fact]
    public void AngleOfParallelVectorsIsZeroAndOfAZeroVectorNaN()
    {
        var v = new Vector3d(0.1, 0.7, 0.3);
        Assert.Equal(0.0, GravityMath.Angle(v, v * 3), Tight);
        Assert.Equal(double.Pi, GravityMath.Angle(v, -v), Tight);
        Assert.Equal(double.Pi / 2, GravityMath.Angle(new Vector3d(1, 0, 0), new Vector3d(0, 5, 0)), Tight);
        Assert.True(double.IsNaN(GravityMath.Angle(Vector3d.Zero, v)));
    }

    [Fact]
    public void AngleDegUsesItsShortFactor()
    {
        // 57.29578, not RAD2DEG: a right angle shows as 90.00000076.
        double deg = GravityMath.AngleDeg(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0));
        // The short factor shifts 90 by about 7.6e-7. The next check uses 1e-7, so switching to
        // the exact factor would fail.
        Assert.Equal(double.Pi / 2 * 57.29578, deg, 1e-13);
        Assert.NotEqual(90.0, deg, 1e-7);
    }

    [Fact]
    public void AngleKeepsFullPrecisionForTinyAngles()
    {
        // acos(cos 1e-9) is 0 or 1.5e-8 in double precision; the angle must come out as 1e-9.
        var a = new Vector3d(1, 0, 0);
        // cos(1e-9) rounds to exactly 1, so only the y component still carries the angle.
        var b = new Vector3d(double.Cos(1e-9), double.Sin(1e-9), 0);
        Assert.Equal(1e-9, GravityMath.Angle(a, b), 1e-22);
    }

    [Fact]
    public void EngineVectorConversionsAndFrameSwap()
    {
        // 1e-50 lies below the smallest float and becomes 0, while 1.25 and -2.5 are exact in
        // binary and survive the round trip.
        var d = new Vector3d(1.25, -2.5, 1e-50);
        Vector3 f = GravityMath.Double3ToVector3(d);
        Assert.Equal(new Vector3(1.25f, -2.5f, 0f), f);
        // Filled with 9 so that a component the call fails to write would show up.
        var into = new Vector3(9, 9, 9);
        GravityMath.Double3IntoVector3(d, ref into);
        Assert.Equal(f, into);
        Assert.Equal(new Vector3d(1.25, -2.5, 0), GravityMath.Vector3ToDouble3(f));
        var back = new Vector3d(7, 7, 7);
        GravityMath.Vector3IntoDouble3(f, ref back);
        Assert.Equal(new Vector3d(1.25, -2.5, 0), back);

        var p = new Vector3d(1, 2, 3);
        GravityMath.Double3ExchangeYZ(ref p);
        Assert.Equal(new Vector3d(1, 3, 2), p);
        var s = new Vector3(1, 2, 3);
        GravityMath.Vector3ExchangeYZ(ref s);
        Assert.Equal(new Vector3(1, 3, 2), s);

        Assert.True(GravityMath.HasNaN(new Vector3(0, float.NaN, 0)));
        Assert.False(GravityMath.HasNaN(GravityMath.zAxis));
        Assert.True(GravityMath.HasNaN(new Vector3d(0, 0, double.NaN)));
        Assert.Equal(Vector3.UnitX, GravityMath.xAxis);
        Assert.Equal(Vector3.UnitY, GravityMath.yAxis);
    }

    [Fact]
    public void LatLongToRPutsThePoleOnZ()
    {
        // Arguments are latitude and longitude in degrees, then radius. Longitude 90° on the
        // equator lands on +y.
        AssertClose(new Vector3d(0, 0, 2), GravityMath.LatLongToR(90, 0, 2));
        AssertClose(new Vector3d(0, 2, 0), GravityMath.LatLongToR(0, 90, 2));
        AssertClose(new Vector3d(-2, 0, 0), GravityMath.LatLongToR(0, 180, 2));
    }

    /// <summary>
    /// Bounds the length of the difference, relative to the expected length once that exceeds 1. A
    /// NaN component fails, since comparisons with NaN are false.
    /// </summary>
    private static void AssertClose(Vector3d expected, Vector3d actual) =>
        Assert.True((expected - actual).Length() < 1e-15 * double.Max(1, expected.Length()), $"{expected} != {actual}");
}
