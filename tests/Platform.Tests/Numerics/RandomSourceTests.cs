namespace Platform.Tests.Numerics;

public class RandomSourceTests
{
    [Fact]
    public void SameSeedDrawsTheSameNumbers()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        ulong[] fromA = [.. Enumerable.Range(0, 8).Select(_ => a.NextULong())];
        Assert.Equal(fromA, Enumerable.Range(0, 8).Select(_ => b.NextULong()));
        Assert.NotEqual(fromA, Enumerable.Range(0, 8).Select(_ => c.NextULong()));
    }

    [Fact]
    public void DrawsStayInTheirRanges()
    {
        var r = new RandomSource(7);
        double sum = 0;
        const int n = 10000;
        for (int i = 0; i < n; i++)
        {
            float v = r.Value();
            Assert.InRange(v, 0f, 1f);
            sum += v;
            Assert.InRange(r.Range(-0.1f, 0.1f), -0.1f, 0.1f);
            Assert.InRange(r.Range(3, 6), 3, 5);
            Assert.True(r.InsideUnitSphere().LengthSquared() <= 1f);
            Assert.Equal(1f, r.OnUnitSphere().Length(), 5);
        }
        // The mean of n uniform values lies within a few standard errors (0.29 / sqrt(n)) of 0.5.
        Assert.Equal(0.5, sum / n, 0.015);
        Assert.Equal(4, r.Range(4, 4));
    }
}
