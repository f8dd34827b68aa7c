using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Facade;

public partial class OrxCore
{
    /// <summary>
    /// Attaches a collision sphere; <paramref name="radius"/> in world length, <paramref name="mass"/> the
    /// inertial mass of bounces. False, with an error line, while running, for a body not in use
    /// (every later run would index past the arrays), for numbers that are not finite or for a type
    /// outside the table.
    /// </summary>
    public bool ColliderAddToBody(int id, double radius, double bounceF, CollisionType collisionType, double mass)
    {
        string? problem = running ? "the core is running"
            : !IsBodyInUse(id) ? "the body is not in the simulation"
            : !(radius >= 0) || !double.IsFinite(radius) || !double.IsFinite(bounceF) || !double.IsFinite(mass) ? "radius, bounce or mass is not a finite number"
            : !Enum.IsDefined(collisionType) ? "collision type " + ((int)collisionType).ToString(CultureInfo.InvariantCulture) + " is not one of BOUNCE, ABSORB, TRIGGER, STOP"
            : null;
        if (problem != null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Cannot add a collider to body {0}: {1}", id, problem));
            return false;
        }
        colliders.Add(ref orxPhysicsJob.collisionInfo, ref orxPhysicsJob.colliders, new ColliderInfo
        {
            id = id,
            radius = radius * orxScaler.worldToOrxLen,
            bounceFactor = bounceF,
            massInertial = mass,
            cType = collisionType,
            triggered = false,
        });
        return true;
    }

    private void RemoveCollidersOf(int id) => colliders.RemoveOf(orxPhysicsJob.collisionInfo, ref orxPhysicsJob.colliders, id);
}
