using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Step;

public partial struct OrxPhysicsJob
{
    /// <summary>
    /// Colliders up to this count have the positions of their sized spheres listed on the stack for the
    /// checks; beyond it every pair is tried as it comes.
    /// </summary>
    private const int SIZED_ON_STACK = 1024;

    /// <summary>
    /// Tests every pair of live collision spheres once, after all bodies moved to <paramref name="t"/>,
    /// reacts by the primary (heavier) collider's type and reports each contact with the two bodies'
    /// velocities from before the reaction (a stop's impact speed). Two spheres of radius 0 can never
    /// be closer than their radius sum, so a point is tried against the sized spheres only: a swarm of
    /// points about a few planets costs points times planets, not points squared. The pairs tried
    /// keep their order, and with it the events'.
    /// </summary>
    public void CollisionChecks(double t)
    {
        ReadOnlySpan<int> live = colliders.AsReadOnlySpan();
        bool listed = live.Length <= SIZED_ON_STACK;
        Span<int> sized = listed ? stackalloc int[live.Length] : default;
        int numSized = 0;
        if (listed)
        {
            for (int k = 0; k < live.Length; k++)
            {
                if (collisionInfo[live[k]].radius > 0)
                    sized[numSized++] = k;
            }
        }
        int next = 0;
        for (int i = 0; i < live.Length; i++)
        {
            while (next < numSized && sized[next] <= i)
                next++;
            int ci = live[i];
            if (collisionInfo[ci].triggered)
                continue;
            if (listed && !(collisionInfo[ci].radius > 0))
            {
                for (int k = next; k < numSized; k++)
                {
                    if (PairCheck(t, ci, live[sized[k]]))
                        break;
                }
                continue;
            }
            for (int j = i + 1; j < live.Length; j++)
            {
                if (PairCheck(t, ci, live[j]))
                    break;
            }
        }
    }

    /// <summary>
    /// Tests colliders <paramref name="ci"/> (the earlier) and <paramref name="cj"/>, reacting to and
    /// reporting a contact. True when <paramref name="ci"/>'s body is gone for the rest of the run
    /// (absorbed or stopped), which ends its own pass too.
    /// </summary>
    private bool PairCheck(double t, int ci, int cj)
    {
        if (collisionInfo[cj].triggered)
            return false;
        int bi = collisionInfo[ci].id;
        int bj = collisionInfo[cj].id;
        double reach = collisionInfo[ci].radius + collisionInfo[cj].radius;
        // Strictly less: touching spheres do not collide.
        if (!(Vector3d.Length(bodies.r[bi] - bodies.r[bj]) < reach))
            return false;

        bool jIsPrimary = bodies.mu[bi] < bodies.mu[bj];
        int primary = jIsPrimary ? cj : ci;
        int secondary = jIsPrimary ? ci : cj;
        CollisionType type = collisionInfo[primary].cType;
        Vector3d vPrimary = bodies.v[collisionInfo[primary].id];
        Vector3d vSecondary = bodies.v[collisionInfo[secondary].id];
        switch (type)
        {
            case CollisionType.ABSORB:
            case CollisionType.STOP:
                BodyRemoveImmediate(collisionInfo[secondary].id);
                collisionInfo[secondary].triggered = true;
                break;
            case CollisionType.BOUNCE:
                BounceCollisionStateUpdate(ci, cj);
                break;
            default:
                break;
        }
        orxpcEvents.Add(new PhysEvent
        {
            type = EventType.COLLISION,
            cid = primary,
            cid_secondary = secondary,
            t = t,
            r = bodies.r[collisionInfo[primary].id],
            r_secondary = bodies.r[collisionInfo[secondary].id],
            collisionType = type,
            statusCode = 0,
            v = vPrimary,
            v_secondary = vSecondary,
        });
        return collisionInfo[ci].triggered;
    }

    /// <summary>
    /// The bounce of colliders <paramref name="c_i"/> and <paramref name="c_j"/> (earlier collider first):
    /// a normal impulse with restitution (1 + 0.5 e_i + e_j) and tangential impulses of one tenth of it
    /// against the relative tangential motion. Momentum is conserved; positions are not changed.
    /// Only approaching bodies get an impulse: overlapping bodies that already separate, bodies at
    /// rest in contact and coincident centres are left alone.
    /// </summary>
    public readonly void BounceCollisionStateUpdate(int c_i, int c_j)
    {
        ColliderInfo ci = collisionInfo[c_i], cj = collisionInfo[c_j];
        int bi = ci.id, bj = cj.id;
        double mi = ci.massInertial, mj = cj.massInertial;
        double M = mi + mj;
        Vector3d vi = bodies.v[bi], vj = bodies.v[bj];
        Vector3d V = (mi * vi + mj * vj) / M;
        Vector3d ui = vi - V, uj = vj - V;

        Vector3d separation = bodies.r[bj] - bodies.r[bi];
        double distance = Vector3d.Length(separation);
        bool coincident = !(distance > 0);
        if (coincident)
            return;
        Vector3d d = separation / distance;
        double closing = Vector3d.Dot(ui - uj, d);
        bool approaching = closing > 0;
        if (!approaching)
            return;

        Vector3d n = -d;
        Vector3d t1 = FirstTangent(n);
        Vector3d t2 = Vector3d.Normalize(Vector3d.Cross(n, t1));
        double delta = Vector3d.Dot(uj - ui, n);
        double c = (1 + 0.5 * ci.bounceFactor + cj.bounceFactor) * delta;
        double reduced = mi * mj / M;
        double s1 = TangentShare(Vector3d.Dot(uj - ui, t1) / delta);
        double s2 = TangentShare(Vector3d.Dot(uj - ui, t2) / delta);
        Vector3d J = reduced * c * (n + s1 * t1 + s2 * t2);
        bodies.v[bi] = V + ui + J / mi;
        bodies.v[bj] = V + uj - J / mj;
    }

    /// <summary>
    /// (n_x n_y - n_z², n_y n_z - n_x², n_x n_z - n_y²) normalised; it vanishes for n along ±(1, 1, 1),
    /// where any perpendicular serves, so take n × x̂.
    /// </summary>
    private static Vector3d FirstTangent(Vector3d n)
    {
        var t1 = new Vector3d(n.x * n.y - n.z * n.z, n.y * n.z - n.x * n.x, n.x * n.z - n.y * n.y);
        if (Vector3d.LengthSquared(t1) < 1e-24)
            t1 = Vector3d.Cross(n, new Vector3d(1, 0, 0));
        return Vector3d.Normalize(t1);
    }

    private static double TangentShare(double ratio) => ratio > 0 ? 0.1 : ratio < 0 ? -0.1 : 0.0;
}
