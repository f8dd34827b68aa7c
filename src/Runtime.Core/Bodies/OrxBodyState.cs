using System.Numerics;

namespace Runtime.Core.Bodies;

/// <summary>One body's position, velocity and time; the operation that fills it says in which units.</summary>
public struct OrxBodyState
{
    public Vector3d r;
    public Vector3d v;
    public double t;

    public OrxBodyState(Vector3d r, Vector3d v, double t)
    {
        this.r = r;
        this.v = v;
        this.t = t;
    }

    /// <summary>The position as the engine's single-precision vector.</summary>
    public readonly Vector3 RasVector3() => r.ToVector3();

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "r={0} v={1} t={2}", r, v, t);
}
