using System.Numerics;

namespace Scenes.Tests.Support;

/// <summary>Scene vectors compared within a distance, both said in the message when they differ.</summary>
internal static class Vectors
{
    // Position components are singles of magnitude up to 50.
    public const float PositionTolerance = 1e-4f;

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = PositionTolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
