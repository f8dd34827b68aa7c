namespace Runtime.Core.Propagators;

/// <summary>Two-body motion about a centre body by the universal-variable method.</summary>
public static partial class KeplerPropagator
{
    /// <summary>An initial relative state and the quantities derived from it.</summary>
    public struct RVT
    {
        public Vector3d r0;
        public Vector3d v0;
        public double t0;
        public double mu;
        public Orbital.COEStruct coe0;
        public bool initByCOE;
        public double mag_r0;
        public double sme;
        public double alpha;
        public double rdotv;
        public double a;
    }

    /// <summary>One Kepler body's (or Kepler patch segment's) record.</summary>
    public struct PropInfo
    {
        public RVT rvt;
        public int centerId;
    }
}
