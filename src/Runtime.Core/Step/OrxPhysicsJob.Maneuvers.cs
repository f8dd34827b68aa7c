using Runtime.Core.Facade;
using Runtime.Core.Maneuvers;
using Runtime.Core.Propagators;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Step;

public partial struct OrxPhysicsJob
{
    /// <summary>
    /// A due maneuver in a run with integrated bodies, applied at the start of the step from
    /// <paramref name="T"/> in whose span its time falls.
    /// </summary>
    private void ApplyManeuverIntegrated(in OrxManeuverStruct m, double T)
    {
        int b = m.id;
        switch (bodies.bodyType[b])
        {
            case OrxCore.BodyType.MASSIVE_G:
            case OrxCore.BodyType.MASSLESS_G:
                if (!TryApplyVelocity(in m, b))
                    ManeuverError(b, T);
                break;
            case OrxCore.BodyType.KEPLER_MASSIVE1:
            case OrxCore.BodyType.KEPLER_MASSIVE2:
            case OrxCore.BodyType.KEPLER_MASSIVE3:
            case OrxCore.BodyType.KEPLER_MASSLESS:
                if (bodies.patchIndex[b] >= 0 || !TryApplyVelocity(in m, b))
                {
                    ManeuverError(b, T);
                    break;
                }
                // The new orbit starts from the state at T, where the velocity changed: stamped T + dt,
                // the step would hold the body still for one step.
                KeplerPropagator.ManeuverPropagator(b, T, bodies, keplerPropInfo, patches);
                break;
            default:
                ManeuverError(b, T);
                break;
        }
    }

    /// <summary>A due maneuver in a run on rails, applied at exactly its time; only Kepler bodies can take one.</summary>
    private void ApplyManeuverOnRails(in OrxManeuverStruct m)
    {
        int b = m.id;
        switch (bodies.bodyType[b])
        {
            case OrxCore.BodyType.KEPLER_MASSIVE1:
            case OrxCore.BodyType.KEPLER_MASSIVE2:
            case OrxCore.BodyType.KEPLER_MASSIVE3:
            case OrxCore.BodyType.KEPLER_MASSLESS:
                if (!TryApplyVelocity(in m, b))
                {
                    ManeuverError(b, m.t);
                    break;
                }
                // A patched body's maneuver restarts its current segment's record.
                KeplerPropagator.ManeuverPropagator(b, m.t, bodies, keplerPropInfo, patches);
                break;
            default:
                // Reported, not dropped: the caller's maneuver did not happen.
                ManeuverError(b, m.t);
                break;
        }
    }

    /// <summary>Writes the new velocity of body <paramref name="b"/>; false when the maneuver is undefined for its state.</summary>
    private readonly bool TryApplyVelocity(in OrxManeuverStruct m, int b)
    {
        Vector3d centerV = m.centerIndex >= 0 ? bodies.v[m.centerIndex] : default;
        if (!m.TryApplyManeuver(bodies.v[b], centerV, out Vector3d v))
            return false;
        bodies.v[b] = v;
        return true;
    }

    private void ManeuverError(int b, double t)
    {
        orxpcEvents.Add(new PhysEvent { type = EventType.MANEUVER_ERROR, cid = b, t = t, r = bodies.r[b], statusCode = -1 });
    }
}
