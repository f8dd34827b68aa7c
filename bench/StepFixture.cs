using Platform.Collections;
using Platform.Numerics;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Integration;

namespace Bench;

/// <summary>
/// A step record with one heavy body and many light ones on near-circular orbits, so that millions
/// of benchmark steps keep the system bounded and every pair term finite.
/// </summary>
internal sealed class StepFixture : IDisposable
{
    public OrxPhysicsJob Job;

    public StepFixture(int massive, int massless, Integrators.Type integrator = Integrators.Type.LEAPFROG)
    {
        int capacity = 32 * ((massive + massless) / 32 + 1);
        var config = new OrxCore.OrxConfig(1e-3, 1, 1, 1) { MAX_BODIES = capacity };
        Job.Init(config, integrator);
        Job.parms[OrxCore.DT_PARAM] = 1e-3;
        var rng = new Random(42);
        var massiveIds = new List<int>();
        var masslessIds = new List<int>();
        for (int id = 0; id < massive + massless; id++)
        {
            bool isMassive = id < massive;
            double mu = id == 0 ? 1.0 : isMassive ? 1e-9 : 0.0;
            double radius = id == 0 ? 0 : 1 + 9 * rng.NextDouble();
            double angle = 2 * Math.PI * rng.NextDouble();
            var r = new Vector3d(radius * Math.Cos(angle), radius * Math.Sin(angle), 0.01 * (rng.NextDouble() - 0.5));
            double speed = id == 0 ? 0 : Math.Sqrt(1.0 / radius);
            var v = new Vector3d(-speed * Math.Sin(angle), speed * Math.Cos(angle), 0);
            OrxCore.BodyType kind = isMassive ? OrxCore.BodyType.MASSIVE_G : OrxCore.BodyType.MASSLESS_G;
            OrxPhysicsCore.BodyAdd(Job.bodies, id, kind, r, v, mu, OrxPhysicsCore.Propagator.GRAVITY);
            (isMassive ? massiveIds : masslessIds).Add(id);
        }
        Job.SetIndexList(OrxCore.BodyType.MASSIVE_G, massiveIds.ToArray());
        Job.SetIndexList(OrxCore.BodyType.MASSLESS_G, masslessIds.ToArray());
    }

    /// <summary>Attaches a force with its parameter records, applied after those added before.</summary>
    public void AddForce(int bodyId, ExternalAccel.ExtAccelType type, ExternalAccel.AccelType kind, Vector3d[] data)
    {
        int[] forces = [.. Job.extAccelIndices.AsReadOnlySpan(), Job.extAccelIndices.Length];
        int slot = forces[^1];
        Job.extADesc[slot] = new ExternalAccel.EADesc { bodyId = bodyId, type = type, forceId = kind };
        ExternalAccel.ExtAccelDataAlloc(data, ref Job, ref Job.extADesc[slot]);
        Job.extAccelIndices.Dispose();
        Job.extAccelIndices = new NativeArray<int>(forces);
    }

    /// <summary>The massive bodies' positions and masses as the kernel takes them.</summary>
    public (double[] x, double[] y, double[] z, double[] mu) MassiveArrays()
    {
        int n = Job.lenMassiveBodies;
        double[] x = new double[n], y = new double[n], z = new double[n], mu = new double[n];
        for (int i = 0; i < n; i++)
        {
            int b = Job.massiveBodies[i];
            x[i] = Job.bodies.r[b].x;
            y[i] = Job.bodies.r[b].y;
            z[i] = Job.bodies.r[b].z;
            mu[i] = Job.bodies.mu[b];
        }
        return (x, y, z, mu);
    }

    public void Dispose()
    {
        Job.Dispose();
        OrxPhysicsCore.Dispose(ref Job.bodies);
    }
}
