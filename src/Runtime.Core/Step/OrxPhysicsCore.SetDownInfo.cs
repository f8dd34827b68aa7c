namespace Runtime.Core.Step;

public static partial class OrxPhysicsCore
{
    /// <summary>
    /// A fixed body set down on a moving one by a stopping contact: the step keeps it at
    /// <c>offset</c> from its carrier's centre and gives it the carrier's velocity.
    /// </summary>
    public struct SetDownInfo
    {
        public int id;
        public int carrierId;
        /// <summary>Internal length.</summary>
        public Vector3d offset;
    }
}
