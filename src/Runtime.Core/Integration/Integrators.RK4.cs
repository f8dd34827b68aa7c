using Runtime.Core.Facade;
using Runtime.Core.Step;

namespace Runtime.Core.Integration;

public static partial class Integrators
{
    /// <summary>
    /// One classic fourth-order Runge-Kutta step: first the massive bodies, then the massless ones,
    /// which therefore see the massive bodies at their new positions in their first stage and at the
    /// massive pass's last trial positions in the later ones.
    /// </summary>
    public static double RK4Step(ref OrxPhysicsJob orxJob)
    {
        NativeArray<double> parms = orxJob.parms;
        double dt = parms[OrxCore.DT_PARAM];
        double t = parms[OrxCore.T_PARAM];
        parms[OrxCore.T_PARAM] = t + dt;

        ReadOnlySpan<int> massive = Listed(orxJob.massiveBodies, orxJob.lenMassiveBodies);
        ReadOnlySpan<int> massless = Listed(orxJob.masslessBodies, orxJob.lenMasslessBodies);
        if (massive.Length > 0)
            RK4Pass(t, dt, ref orxJob, massive, massless: false);
        if (massless.Length > 0)
            RK4Pass(t, dt, ref orxJob, massless, massless: true);
        return parms[OrxCore.T_PARAM];
    }

    private static void RK4Pass(double t, double dt, ref OrxPhysicsJob orxJob, ReadOnlySpan<int> list, bool massless)
    {
        double h = dt / 2;
        Integrators.RK4Data k = orxJob.rk4Data;
        NativeArray<Vector3d> r = orxJob.bodies.r, v = orxJob.bodies.v;

        Evaluate(massless, t, dt, ref orxJob, r, v, k.r_k0, k.v_k0);
        Trial(list, r, v, h, k.r_k0, k.v_k0, k.r_tmp, k.v_tmp);
        Evaluate(massless, t + h, dt, ref orxJob, k.r_tmp, k.v_tmp, k.r_k1, k.v_k1);
        Trial(list, r, v, h, k.r_k1, k.v_k1, k.r_tmp, k.v_tmp);
        Evaluate(massless, t + h, dt, ref orxJob, k.r_tmp, k.v_tmp, k.r_k2, k.v_k2);
        Trial(list, r, v, dt, k.r_k2, k.v_k2, k.r_tmp, k.v_tmp);
        Evaluate(massless, t + dt, dt, ref orxJob, k.r_tmp, k.v_tmp, k.r_k3, k.v_k3);

        double w = dt / 6;
        foreach (int b in list)
        {
            r[b] += w * (k.r_k0[b] + 2 * k.r_k1[b] + 2 * k.r_k2[b] + k.r_k3[b]);
            v[b] += w * (k.v_k0[b] + 2 * k.v_k1[b] + 2 * k.v_k2[b] + k.v_k3[b]);
        }
    }

    private static void Evaluate(bool massless, double t, double dt, ref OrxPhysicsJob orxJob,
        NativeArray<Vector3d> r, NativeArray<Vector3d> v, NativeArray<Vector3d> dr_out, NativeArray<Vector3d> dv_out)
    {
        if (massless)
            EvaluateMasslessRK4(t, dt, ref orxJob, r, v, dr_out, dv_out);
        else
            EvaluateMassiveRK4(t, dt, ref orxJob, r, v, dr_out, dv_out);
    }

    private static void Trial(ReadOnlySpan<int> list, NativeArray<Vector3d> r, NativeArray<Vector3d> v, double step,
        NativeArray<Vector3d> dr, NativeArray<Vector3d> dv, NativeArray<Vector3d> r_tmp, NativeArray<Vector3d> v_tmp)
    {
        foreach (int b in list)
        {
            r_tmp[b] = r[b] + step * dr[b];
            v_tmp[b] = v[b] + step * dv[b];
        }
    }

    /// <summary>
    /// One RK4 stage of the massive list at the trial state (<paramref name="r"/>, <paramref name="v"/>);
    /// Kepler-massive and fixed sources stay where the body arrays have them.
    /// </summary>
    public static void EvaluateMassiveRK4(double t, double dt, ref OrxPhysicsJob orxJob, NativeArray<Vector3d> r,
        NativeArray<Vector3d> v, NativeArray<Vector3d> dr_out, NativeArray<Vector3d> dv_out)
    {
        ReadOnlySpan<int> massive = Listed(orxJob.massiveBodies, orxJob.lenMassiveBodies);
        int sources = GatherSources(ref orxJob, r.AsReadOnlySpan(), orxJob.bodies.r.AsReadOnlySpan());
        MassiveGravity(ref orxJob, massive, r.AsReadOnlySpan(), sources, dv_out);
        foreach (int b in massive)
            dr_out[b] = v[b];
        // Each of the four stages stands for a quarter of the step.
        ExternalAcceleration(t, dt * 0.25, ref orxJob, dv_out, EAFilter.MASSIVE);
    }

    /// <summary>
    /// One RK4 stage of the massless list; the massive sources are taken from the stage array
    /// <paramref name="r"/>, the Kepler-massive and fixed ones from the body arrays.
    /// </summary>
    public static void EvaluateMasslessRK4(double t, double dt, ref OrxPhysicsJob orxJob, NativeArray<Vector3d> r,
        NativeArray<Vector3d> v, NativeArray<Vector3d> dr_out, NativeArray<Vector3d> dv_out)
    {
        int sources = GatherSources(ref orxJob, r.AsReadOnlySpan(), orxJob.bodies.r.AsReadOnlySpan());
        MasslessGravity(ref orxJob, r, sources, dv_out);
        foreach (int b in Listed(orxJob.masslessBodies, orxJob.lenMasslessBodies))
            dr_out[b] = v[b];
        ExternalAcceleration(t, dt * 0.25, ref orxJob, dv_out, EAFilter.MASSLESS);
    }
}
