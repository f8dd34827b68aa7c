namespace Runtime.Core.Integration;

public static partial class Integrators
{
    /// <summary>
    /// One kick-drift-kick step of the massive and massless bodies. The opening kick uses the
    /// acceleration stored by the previous step; Kepler-massive and fixed bodies attract from where
    /// they were before the step, since the step moves them after the integrator.
    /// </summary>
    public static double LeapfrogStep(ref OrxPhysicsJob orxJob)
    {
        NativeArray<double> parms = orxJob.parms;
        double dt = parms[OrxCore.DT_PARAM];
        double t = parms[OrxCore.T_PARAM];
        parms[OrxCore.T_PARAM] = t + dt;

        Span<Vector3d> r = orxJob.bodies.r.AsSpan();
        Span<Vector3d> v = orxJob.bodies.v.AsSpan();
        ReadOnlySpan<double> mu = orxJob.bodies.mu.AsReadOnlySpan();
        Span<Vector3d> a = orxJob.leapfrogData.a.AsSpan();
        ReadOnlySpan<int> massive = Listed(orxJob.massiveBodies, orxJob.lenMassiveBodies);
        ReadOnlySpan<int> massless = Listed(orxJob.masslessBodies, orxJob.lenMasslessBodies);
        ReadOnlySpan<int> keplerMassive = Listed(orxJob.keplerMassive, orxJob.lenKeplerMassive);
        ReadOnlySpan<int> fixedBodies = Listed(orxJob.fixedBodies, orxJob.lenFixedBodies);

        foreach (int b in massive)
        {
            v[b] += dt * (0.5 * a[b]);
            r[b] += dt * v[b];
        }
        MassivePairs(ref orxJob, massive, r, a);
        foreach (int b in massive)
        {
            Vector3d acc = SourceTerms(a[b], r[b], keplerMassive, r, mu);
            a[b] = SourceTerms(acc, r[b], fixedBodies, r, mu);
        }

        foreach (int b in massless)
        {
            v[b] += dt * (0.5 * a[b]);
            r[b] += dt * v[b];
            Vector3d acc = SourceTerms(default, r[b], massive, r, mu);
            acc = SourceTerms(acc, r[b], keplerMassive, r, mu);
            a[b] = SourceTerms(acc, r[b], fixedBodies, r, mu);
        }

        ExternalAcceleration(t + dt, dt, ref orxJob, orxJob.leapfrogData.a, EAFilter.NONE);

        foreach (int b in massive)
            v[b] += dt * (0.5 * a[b]);
        foreach (int b in massless)
            v[b] += dt * (0.5 * a[b]);
        return parms[OrxCore.T_PARAM];
    }
}
