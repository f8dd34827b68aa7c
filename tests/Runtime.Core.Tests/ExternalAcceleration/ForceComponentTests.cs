/*
 * Checks the helpers that turn J2 and ion drive settings into parameter records, and the check
 * that guards the J2 axis. The conversions run against one shared scaler, Km, so expected values
 * are plain ratios to its 6371 km length or that scaler's own results.
 */
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Units;

namespace Runtime.Core.Tests.ExternalAcceleration;

public class ForceComponentTests
{
    /// <summary>
    /// Passed as a double, so xUnit takes it as an absolute tolerance; the int 12 in the last test
    /// means decimal places instead.
    /// </summary>
    private const double Rounding = 1e-15;

    // A core in kilometres scaled to the Earth: one internal length is 6371 km.
    private static readonly OrxScaler Km = new(VyrUnits.Units.SI_km, VyrUnits.earthMassKg, 6371);

    /// <summary>
    /// 6371000 m becomes 6371 km and then 6371 / 6371 = 1; half that radius, 3185.5 km, gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(6371.0, VyrUnits.Units.SI_km, 1.0)]
    [InlineData(6371000.0, VyrUnits.Units.SI, 1.0)]
    [InlineData(3185.5, VyrUnits.Units.SI_km, 0.5)]
    public void RadiusIsConvertedIntoTheWorldUnitsThenScaled(double radius, VyrUnits.Units units, double expected)
    {
        Assert.Equal(expected, GravityJ2Force.RadiusToOrx(radius, units, Km), Rounding);
    }

    [Fact]
    public void J2RecordsHoldCoefficientRadiusAndTheAxisAsSet()
    {
        Assert.Equal([new Vector3d(1e-3, 0.25, 0), new Vector3d(0, 0, 5)], GravityJ2Force.J2Params(1e-3, 0.25, new Vector3d(0, 0, 5)));
    }

    [Fact]
    public void ZeroAxisIsRefusedWithAnErrorLine()
    {
        using var cap = Log.Capture();
        Assert.False(GravityJ2Force.AxisValid(Vector3d.Zero));
        Assert.False(GravityJ2Force.AxisValid(new Vector3d(double.NaN, 0, 1)));
        Assert.Equal(2, cap.Errors.Count);
        Assert.True(cap.Contains(LogLevel.Error, "rotation axis"));
        // An axis far shorter than unit length still passes, and the count staying at 2 shows that
        // acceptance logs no error.
        Assert.True(GravityJ2Force.AxisValid(new Vector3d(0, 0, 1e-8)));
        Assert.Equal(2, cap.Errors.Count);
    }

    [Fact]
    public void IonDriveRecordIsAnAccelerationAndTwoTimesInInternalUnits()
    {
        Vector3d[] record = IonDriveForce.IonDriveParams(0.01, 60, 3600, Km);
        Assert.Single(record);
        Assert.Equal(Km.ScaleAccelWorldToOrx(0.01), record[0].x, Rounding);
        Assert.Equal(Km.ScaleTimeWorldToOrx(60), record[0].y, Rounding);
        Assert.Equal(Km.ScaleTimeWorldToOrx(3600), record[0].z, Rounding);
        // One internal time unit is the time a circular orbit at the length scale sweeps one radian.
        double period = 2 * double.Pi * double.Sqrt(double.Pow(6371, 3) / (VyrUnits.NEWTONS_G_KM * VyrUnits.earthMassKg));
        Assert.Equal(2 * double.Pi, IonDriveForce.IonDriveParams(0, period, period, Km)[0].y, 12);
    }
}
