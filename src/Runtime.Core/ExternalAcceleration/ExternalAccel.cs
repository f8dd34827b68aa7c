using Runtime.Core.Bodies;

namespace Runtime.Core.ExternalAcceleration;

/// <summary>
/// Forces added to the numerically integrated bodies on top of their mutual gravity: a descriptor per
/// force and slices of one shared parameter array, evaluated through one factory.
/// </summary>
public partial class ExternalAccel
{
    /// <summary>The force kind, stored in a descriptor's <c>forceId</c>.</summary>
    public enum AccelType
    {
        INVERSE_R = 0,
        GRAVITY_J2 = 1,
        ION_DRIVE = 2,
        BOOSTER = 3,
        CUSTOM = 100,
    }

    /// <summary>Whom a force acts on.</summary>
    public enum ExtAccelType
    {
        /// <summary>The force acts on its own body.</summary>
        SELF = 0,
        /// <summary>The force's body is the source; it acts on every other integrated body.</summary>
        ON_OTHER = 1,
    }

    /// <summary>Status of a kind without an acceleration function.</summary>
    public const int STATUS_NO_FORCE = 1;

    /// <summary>One force as the step stores it.</summary>
    public struct EADesc
    {
        public int bodyId;
        public ExtAccelType type;
        public AccelType forceId;
        /// <summary>Index of the first parameter record in the job's parameter array.</summary>
        public int paramBase;
        public int paramLen;
        public int myId;

        public EADesc(in EADesc from)
        {
            this = from;
        }
    }

    /// <summary>The pair of bodies one force evaluation is about (internal units).</summary>
    public struct EAStateData
    {
        public Vector3d r_from;
        public Vector3d v_from;
        public double mu_from;
        public Vector3d r_to;
        public Vector3d v_to;
        /// <summary>The target's mass in all three components.</summary>
        public Vector3d mu_to;

        /// <summary>Source body <paramref name="i"/>, target body <paramref name="j"/> (ON_OTHER forces).</summary>
        public void Init(in OrxBodies bodies, int i, int j)
        {
            r_from = bodies.r[i];
            v_from = bodies.v[i];
            mu_from = bodies.mu[i];
            InitTarget(bodies, j);
        }

        /// <summary>
        /// Only the target part, from body <paramref name="j"/>: an ON_OTHER force's source stays the
        /// same over all its targets in one pass.
        /// </summary>
        internal void InitTarget(in OrxBodies bodies, int j)
        {
            r_to = bodies.r[j];
            v_to = bodies.v[j];
            mu_to = new Vector3d(bodies.mu[j]);
        }

        /// <summary>Source body <paramref name="i"/> only (SELF forces); the target part is zero.</summary>
        public void Init(in OrxBodies bodies, int i)
        {
            r_from = bodies.r[i];
            v_from = bodies.v[i];
            mu_from = bodies.mu[i];
            r_to = default;
            v_to = default;
            mu_to = default;
        }
    }

    /// <summary>
    /// The acceleration of one force for one state, and its status (0: nothing to report). A force
    /// that replaces the accumulated acceleration <paramref name="a_in"/> returns the difference to it.
    /// </summary>
    public static int ExtAccelFactory(ref EADesc eaDesc, ref EAStateData eaState, double t, double dt,
        Vector3d a_in, NativeArray<Vector3d> eaData, out Vector3d a_out)
    {
        a_out = default;
        int status;
        switch (eaDesc.forceId)
        {
            case AccelType.INVERSE_R:
                InverseRForce.InvRAccel(ref eaState, ref eaDesc, t, dt, a_in, eaData, out a_out);
                return 0;
            case AccelType.GRAVITY_J2:
                (status, a_out) = GravityJ2Force.J2Accel(ref eaState, ref eaDesc, t, dt, a_in, eaData);
                return status;
            case AccelType.ION_DRIVE:
                (status, a_out) = IonDriveForce.IonDriveAccel(ref eaState, ref eaDesc, t, dt, a_in, eaData);
                return status;
            case AccelType.BOOSTER:
                return Booster.ThrustAndSteering(ref eaState, ref eaDesc, t, dt, a_in, eaData, out a_out);
            default:
                // CUSTOM has no behaviour; kinds without an acceleration function report so.
                return STATUS_NO_FORCE;
        }
    }
}
