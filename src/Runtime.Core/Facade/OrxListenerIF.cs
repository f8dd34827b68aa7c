using Runtime.Core.Step;

namespace Runtime.Core.Facade;

/// <summary>The single listener of a core (the scene controller).</summary>
public interface OrxListenerIF
{
    /// <summary>Called when the core removes a body by itself (a Kepler or model error, an absorbing collision).</summary>
    void BodyRemoved(int id, OrxCore orx, OrxPhysicsCore.PhysEvent pEvent);

    /// <summary>Part of the interface; the core never calls it.</summary>
    void PhysicsEvent(int id, OrxCore orx, OrxPhysicsCore.PhysEvent pEvent);
}
