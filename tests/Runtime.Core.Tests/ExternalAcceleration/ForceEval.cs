using Runtime.Core.ExternalAcceleration;

namespace Runtime.Core.Tests.ExternalAcceleration;

/// <summary>One factory evaluation of one force whose slice sits behind another force's records.</summary>
internal static class ForceEval
{
    public static (int status, Vector3d a) Evaluate(ExternalAccel.AccelType kind, Vector3d[] parms, ExternalAccel.EAStateData state,
        double t = 0, double dt = 0.01, Vector3d a_in = default)
    {
        // Records in front of the slice: a force that ignored its paramBase would read these.
        Vector3d[] all = [new Vector3d(99, 99, 99), new Vector3d(-7, 5, 3), .. parms];
        using var data = new NativeArray<Vector3d>(all);
        var desc = new ExternalAccel.EADesc { forceId = kind, paramBase = 2, paramLen = parms.Length };
        int status = ExternalAccel.ExtAccelFactory(ref desc, ref state, t, dt, a_in, data, out Vector3d a);
        return (status, a);
    }

    public static ExternalAccel.EAStateData Pair(Vector3d rFrom, double muFrom, Vector3d rTo, Vector3d vFrom = default) =>
        new() { r_from = rFrom, mu_from = muFrom, v_from = vFrom, r_to = rTo };

}
