namespace Runtime.Tests.Core;

public class UnitsTests
{
    [Fact]
    public void SiScalerWithUnitScales()
    {
        var s = new OrxScaler(VyrUnits.Units.SI, 1, 1);
        Assert.Equal(1 / double.Sqrt(6.6743e-11), s.worldToOrxVelocity, 1e-6 * s.worldToOrxVelocity);
        Assert.Equal(double.Sqrt(6.6743e-11), s.worldToOrxTime, 1e-20);
    }

    [Fact]
    public void DimensionlessScalerIsIdentity()
    {
        var s = new OrxScaler(VyrUnits.Units.DL, 1, 1);
        double[] all = [s.worldToOrxLen, s.worldToOrxMass, s.worldToOrxVelocity, s.worldToOrxTime,
            s.orxToWorldLen, s.orxToWorldMass, s.orxToWorldVelocity, s.orxToWorldTime];
        Assert.All(all, f => Assert.Equal(1.0, f));
    }
}
