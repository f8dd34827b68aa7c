using System.Numerics;

namespace Platform.Tests.Numerics;

public class Vector3dTests
{
    [Fact]
    public void NormalizeOfZeroIsZero()
    {
        Assert.Equal(Vector3d.Zero, Vector3d.Normalize(Vector3d.Zero));
        Assert.False(Vector3d.Normalize(Vector3d.Zero).HasNaN());
    }

    [Theory]
    [InlineData(3, 4, 0, 0.6, 0.8, 0)]
    [InlineData(0, 0, -2, 0, 0, -1)]
    [InlineData(1e-300, 0, 0, 1, 0, 0)]
    public void NormalizeGivesUnitVector(double x, double y, double z, double ex, double ey, double ez)
    {
        Vector3d n = Vector3d.Normalize(new Vector3d(x, y, z));
        Assert.Equal(ex, n.x, 15);
        Assert.Equal(ey, n.y, 15);
        Assert.Equal(ez, n.z, 15);
    }

    [Fact]
    public void CrossFollowsRightHandRule()
    {
        var x = new Vector3d(1, 0, 0);
        var y = new Vector3d(0, 1, 0);
        Assert.Equal(new Vector3d(0, 0, 1), Vector3d.Cross(x, y));
        Assert.Equal(new Vector3d(0, 0, -1), Vector3d.Cross(y, x));
        var a = new Vector3d(1.5, -2, 3);
        var b = new Vector3d(-4, 0.25, 7);
        Vector3d c = Vector3d.Cross(a, b);
        Assert.Equal(0, Vector3d.Dot(c, a), 12);
        Assert.Equal(0, Vector3d.Dot(c, b), 12);
    }

    [Fact]
    public void ComponentWiseOperations()
    {
        var a = new Vector3d(1, 2, 3);
        var b = new Vector3d(4, 5, 6);
        Assert.Equal(new Vector3d(4, 10, 18), a * b);
        Assert.Equal(new Vector3d(5, 7, 9), a + b);
        Assert.Equal(new Vector3d(-3, -3, -3), a - b);
        Assert.Equal(new Vector3d(2, 4, 6), 2 * a);
        Assert.Equal(32, Vector3d.Dot(a, b));
        Assert.Equal(Math.Sqrt(14), a.Length(), 15);
    }

    [Fact]
    public void TextFormAppliesFormatToEachComponentInAnyCulture()
    {
        using (CultureScope.Use("de-DE"))
        {
            var v = new Vector3d(1.5, -2.25, 1234567.891);
            Assert.Equal("(1.5, -2.25, 1234567.891)", v.ToString());
            Assert.Equal("(1.5, -2.25, 1234568)", string.Format(CultureInfo.InvariantCulture, "{0:G7}", v));
        }
    }

    [Fact]
    public void ConvertsToAndFromSinglePrecision()
    {
        var v = new Vector3d(1.25, -3.5, 1e10);
        Vector3 f = v.ToVector3();
        Assert.Equal(new Vector3(1.25f, -3.5f, 1e10f), f);
        Vector3d back = f;
        Assert.Equal(1.25, back.x);
        Assert.Equal(1e10, back.z, 0);
    }
}
