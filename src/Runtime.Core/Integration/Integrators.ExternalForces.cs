using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Step;

namespace Runtime.Core.Integration;

public static partial class Integrators
{
    /// <summary>
    /// Adds every external force to <paramref name="a"/>. A force acts on exactly the bodies the
    /// current pass integrates: <c>MASSIVE</c> and <c>MASSLESS</c> are the two RK4 passes, <c>NONE</c>
    /// the leapfrog step, which integrates both lists. Deciding by the affected body rather than by
    /// the force's own body keeps an ON_OTHER force (J2, 1/r) of a massive body acting on the
    /// massless ones, and keeps a force from running twice (a booster burning twice) or writing into
    /// the other pass's stage slots. Returns true when a booster reported a status: it switched stages
    /// or ran dry, so its records are not what gave this acceleration.
    /// </summary>
    public static bool ExternalAcceleration(double t, double dt, ref OrxPhysicsJob orxJob, NativeArray<Vector3d> a, EAFilter filter)
    {
        ReadOnlySpan<int> forces = orxJob.extAccelIndices.AsReadOnlySpan();
        if (forces.Length == 0)
            return false;
        bool boosterChanged = false;
        ReadOnlySpan<int> massive = Listed(orxJob.massiveBodies, orxJob.lenMassiveBodies);
        ReadOnlySpan<int> massless = Listed(orxJob.masslessBodies, orxJob.lenMasslessBodies);
        NativeArray<Vector3d> eaData = orxJob.extAData;
        ExternalAccel.EAStateData state = default;

        foreach (int k in forces)
        {
            ref ExternalAccel.EADesc desc = ref orxJob.extADesc[k];
            int b = desc.bodyId;
            switch (desc.type)
            {
                case ExternalAccel.ExtAccelType.SELF:
                    if (!PassIntegrates(orxJob.bodies.bodyType[b], filter) || !InRun(orxJob.bodies.bodyType[b], b, massive, massless))
                        break;
                    state.Init(orxJob.bodies, b);
                    if (Apply(ref orxJob, ref desc, ref state, t, dt, a, b, b, eaData) && desc.forceId == ExternalAccel.AccelType.BOOSTER)
                        boosterChanged = true;
                    break;
                case ExternalAccel.ExtAccelType.ON_OTHER:
                    if (filter != EAFilter.MASSLESS)
                        ApplyOnOthers(ref orxJob, ref desc, ref state, t, dt, a, b, massive, eaData);
                    if (filter != EAFilter.MASSIVE)
                        ApplyOnOthers(ref orxJob, ref desc, ref state, t, dt, a, b, massless, eaData);
                    break;
                default:
                    break;
            }
        }
        return boosterChanged;
    }

    /// <summary>
    /// Whether the run still integrates body <paramref name="b"/>: one it took out (absorbed, stopped on
    /// a surface) keeps its slot but leaves its list, and its own force (a booster) must not burn on.
    /// </summary>
    private static bool InRun(OrxCore.BodyType kind, int b, ReadOnlySpan<int> massive, ReadOnlySpan<int> massless) =>
        kind == OrxCore.BodyType.MASSIVE_G ? massive.Contains(b) : massless.Contains(b);

    private static bool PassIntegrates(OrxCore.BodyType kind, EAFilter filter) => filter switch
    {
        EAFilter.MASSIVE => kind == OrxCore.BodyType.MASSIVE_G,
        EAFilter.MASSLESS => kind == OrxCore.BodyType.MASSLESS_G,
        _ => kind == OrxCore.BodyType.MASSIVE_G || kind == OrxCore.BodyType.MASSLESS_G,
    };

    private static void ApplyOnOthers(ref OrxPhysicsJob orxJob, ref ExternalAccel.EADesc desc, ref ExternalAccel.EAStateData state,
        double t, double dt, NativeArray<Vector3d> a, int b, ReadOnlySpan<int> targets, NativeArray<Vector3d> eaData)
    {
        state.Init(orxJob.bodies, b);
        foreach (int l in targets)
        {
            if (l == b)
                continue;
            state.InitTarget(orxJob.bodies, l);
            Apply(ref orxJob, ref desc, ref state, t, dt, a, b, l, eaData);
        }
    }

    /// <summary>One evaluation of a force on one body; true when it reported a status.</summary>
    private static bool Apply(ref OrxPhysicsJob orxJob, ref ExternalAccel.EADesc desc, ref ExternalAccel.EAStateData state,
        double t, double dt, NativeArray<Vector3d> a, int forceBody, int target, NativeArray<Vector3d> eaData)
    {
        int status = ExternalAccel.ExtAccelFactory(ref desc, ref state, t, dt, a[target], eaData, out Vector3d aOut);
        if (status != 0)
            ReportStatus(status, ref orxJob, forceBody, t);
        a[target] += aOut;
        return status != 0;
    }

    /// <summary>Appends a <c>BOOSTER</c> event for the force's body.</summary>
    public static void ReportStatus(int status, ref OrxPhysicsJob orxJob, int index, double t)
    {
        orxJob.orxpcEvents.Add(new OrxPhysicsCore.PhysEvent
        {
            type = OrxPhysicsCore.EventType.BOOSTER,
            cid = index,
            cid_secondary = 0,
            t = t,
            r = orxJob.bodies.r[index],
            r_secondary = default,
            collisionType = 0,
            statusCode = status,
        });
    }
}
