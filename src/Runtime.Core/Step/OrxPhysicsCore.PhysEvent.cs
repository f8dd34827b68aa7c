namespace Runtime.Core.Step;

public static partial class OrxPhysicsCore
{
    /// <summary>
    /// What the physics step reports. For collisions <c>cid</c> and <c>cid_secondary</c> are collider
    /// slots (primary first); for every other type <c>cid</c> is a body id.
    /// </summary>
    public struct PhysEvent
    {
        public EventType type;
        public int cid;
        public int cid_secondary;
        /// <summary>Internal time.</summary>
        public double t;
        public Vector3d r;
        public Vector3d r_secondary;
        public CollisionType collisionType;
        public int statusCode;
        /// <summary>For collisions, the velocities of the primary's and the secondary's bodies when the contact was found, before the reaction.</summary>
        public Vector3d v;
        public Vector3d v_secondary;
    }
}
