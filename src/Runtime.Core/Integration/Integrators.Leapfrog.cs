using Runtime.Core.Facade;
using Runtime.Core.Step;

namespace Runtime.Core.Integration;

public static partial class Integrators
{
    /// <summary>
    /// One kick-drift-kick step of the massive and massless bodies. The opening kick uses the
    /// acceleration stored by the previous step (or by <see cref="LeapfrogAccelerations"/> when a
    /// body entered the integration); Kepler-massive and fixed bodies attract from where they were
    /// before the step, since the step moves them after the integrator.
    /// </summary>
    public static double LeapfrogStep(ref OrxPhysicsJob orxJob)
    {
        NativeArray<double> parms = orxJob.parms;
        double dt = parms[OrxCore.DT_PARAM];
        double t = parms[OrxCore.T_PARAM];
        parms[OrxCore.T_PARAM] = t + dt;

        Span<Vector3d> r = orxJob.bodies.r.AsSpan();
        Span<Vector3d> v = orxJob.bodies.v.AsSpan();
        ReadOnlySpan<Vector3d> a = orxJob.leapfrogData.a.AsReadOnlySpan();
        ReadOnlySpan<int> massive = Listed(orxJob.massiveBodies, orxJob.lenMassiveBodies);
        ReadOnlySpan<int> massless = Listed(orxJob.masslessBodies, orxJob.lenMasslessBodies);

        KickDrift(massive, r, v, a, dt);
        KickDrift(massless, r, v, a, dt);
        bool boosterChanged = LeapfrogAccelerations(ref orxJob, t + dt, dt);
        Kick(massive, v, a, dt);
        Kick(massless, v, a, dt);
        // A booster that switched stages or ran dry in the step left the acceleration of the stage
        // it emptied. The next opening half kick takes that of the stage now burning, as after a
        // change made between runs; so a flight does not depend on where its runs are split.
        if (boosterChanged)
            LeapfrogAccelerations(ref orxJob, t + dt, 0);
        return parms[OrxCore.T_PARAM];
    }

    /// <summary>
    /// The acceleration of every integrated body at its present position (gravity, then the external
    /// forces for a span of <paramref name="dt"/>) into the stored accelerations. The step calls it
    /// after its drift; called with a span of 0 before a body's first step, it gives the opening half
    /// kick the acceleration at the start, which keeps the scheme second order from the first step.
    /// True when a booster switched stages or ran dry in it.
    /// </summary>
    public static bool LeapfrogAccelerations(ref OrxPhysicsJob orxJob, double t, double dt)
    {
        ReadOnlySpan<Vector3d> r = orxJob.bodies.r.AsReadOnlySpan();
        NativeArray<Vector3d> a = orxJob.leapfrogData.a;
        int sources = GatherSources(ref orxJob, r, r);
        MassiveGravity(ref orxJob, Listed(orxJob.massiveBodies, orxJob.lenMassiveBodies), r, sources, a);
        MasslessGravity(ref orxJob, orxJob.bodies.r, sources, a);
        return ExternalAcceleration(t, dt, ref orxJob, orxJob.leapfrogData.a, EAFilter.NONE);
    }

    private static void KickDrift(ReadOnlySpan<int> ids, Span<Vector3d> r, Span<Vector3d> v, ReadOnlySpan<Vector3d> a, double dt)
    {
        foreach (int b in ids)
        {
            v[b] += dt * (0.5 * a[b]);
            r[b] += dt * v[b];
        }
    }

    private static void Kick(ReadOnlySpan<int> ids, Span<Vector3d> v, ReadOnlySpan<Vector3d> a, double dt)
    {
        foreach (int b in ids)
            v[b] += dt * (0.5 * a[b]);
    }
}
