namespace TestSupport;

internal static class Vectors
{
    /// <summary>Asserts that <paramref name="actual"/> lies within <paramref name="tolerance"/> of <paramref name="expected"/>.</summary>
    public static void Near(Vector3d expected, Vector3d actual, double tolerance)
    {
        Assert.True((expected - actual).Length() <= tolerance,
            "expected " + expected.ToString("G17", CultureInfo.InvariantCulture) + " got " + actual.ToString("G17", CultureInfo.InvariantCulture));
    }
}
