namespace Runtime.Core.Tools;

/// <summary>
/// Checks of the numbers that enter the core: one NaN or infinity in a state, mass or parameter
/// spreads through the pair sums to every body in the next step, so each door refuses them. The
/// solvers check what they hand out with the same tests, and so does the scene layer with what it hands in.
/// </summary>
public static class InputChecks
{
    public static bool IsFinite(Vector3d v) => double.IsFinite(v.x) && double.IsFinite(v.y) && double.IsFinite(v.z);

    public static bool IsFinite(ReadOnlySpan<Vector3d> records)
    {
        foreach (Vector3d r in records)
        {
            if (!IsFinite(r))
                return false;
        }
        return true;
    }
}
