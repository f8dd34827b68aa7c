using Runtime.Core.Step;

namespace Runtime.Core.Facade;

public partial class OrxCore
{
    /// <summary>A deferred change to the core, run when the core is idle.</summary>
    public delegate void PhysLoopCompleteCallback(OrxCore orx, object? arg);

    /// <summary>Called with every physics event of a run, in world units.</summary>
    public delegate void PhysicsEventCallback(OrxCore orx, OrxPhysicsCore.PhysEvent physEvent);

    /// <summary>A queued deferred callback and its argument.</summary>
    public readonly struct PhysLoopCompleteCB
    {
        public readonly PhysLoopCompleteCallback cb;
        public readonly object? arg;

        public PhysLoopCompleteCB(PhysLoopCompleteCallback cb, object? arg)
        {
            this.cb = cb;
            this.arg = arg;
        }
    }
}
