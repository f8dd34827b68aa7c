using Platform.Scenes;
using Runtime.Core.Step;

namespace Runtime.InScene;

/// <summary>
/// A collision sphere of the body on the same object, the size of the body's radius; the controller
/// attaches it when it adds the body.
/// </summary>
public class ZelCollider : SceneComponent
{
    public OrxPhysicsCore.CollisionType collisionType = OrxPhysicsCore.CollisionType.BOUNCE;
    public double bounceFactor = 1;
    /// <summary>Bounces use the body's mass; otherwise <see cref="inertialMass"/>.</summary>
    public bool useBodyMass = true;
    public double inertialMass = 1;
}
