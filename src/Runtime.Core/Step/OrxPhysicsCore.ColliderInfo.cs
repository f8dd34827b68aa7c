namespace Runtime.Core.Step;

public static partial class OrxPhysicsCore
{
    /// <summary>The collision sphere of one body.</summary>
    public struct ColliderInfo
    {
        public int id;
        /// <summary>Internal length.</summary>
        public double radius;
        public double bounceFactor;
        /// <summary>The mass a bounce uses.</summary>
        public double massInertial;
        public CollisionType cType;
        /// <summary>Set by an absorbing contact; the collider takes no further part in checks.</summary>
        public bool triggered;

        public ColliderInfo(int id, double r, CollisionType cType, double bounce)
        {
            this.id = id;
            radius = r;
            this.cType = cType;
            bounceFactor = bounce;
            massInertial = 1;
            triggered = false;
        }

        public ColliderInfo(in ColliderInfo from)
        {
            this = from;
        }

        public readonly string LogString() =>
            string.Format(CultureInfo.InvariantCulture, "id = {0} radius={1} type={2} triggered={3}", id, radius, cType, triggered);
    }
}
