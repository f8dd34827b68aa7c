using System.Numerics;
using Platform.Scenes;
using Runtime.Core.Units;

namespace Runtime.InScene.Particles;

/// <summary>
/// Starts gravity particles at random points of a ball, all with one velocity: a cloud of dust
/// released around a body (give the body's position and velocity).
/// </summary>
public class DustBall : SceneComponent, IZelParticlesInit
{
    /// <summary>The units of <see cref="position"/>, <see cref="velocity"/> and <see cref="radius"/>.</summary>
    public VyrUnits.Units units;
    /// <summary>Centre of the ball, absolute, in the physics frame.</summary>
    public Vector3 position;
    /// <summary>Velocity of every particle, absolute, in the physics frame.</summary>
    public Vector3 velocity;
    public float radius = 1;

    public void InitNewParticles(int fromParticle, int toParticle, OrxScaler orxScaler, NativeArray<Vector3d> r, NativeArray<Vector3d> v)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(v);
        float length = 1;
        Vector3 w = velocity;
        float velocityConversion = 1;
        if (units != orxScaler.worldUnits)
        {
            length = (float)VyrUnits.DistanceConversion(units, orxScaler.worldUnits);
            velocityConversion = (float)VyrUnits.VelocityConversion(units, orxScaler.worldUnits);
            w = velocity * velocityConversion;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Sclaing V: {0} then {1}", velocityConversion, orxScaler.worldToOrxVelocity));
        if (fromParticle >= toParticle)
            return;
        length *= (float)orxScaler.worldToOrxLen;
        Vector3d velocityOrx = Vector3d.FromVector3(w) * orxScaler.worldToOrxVelocity;
        for (int i = fromParticle; i < toParticle; i++)
        {
            r[i] = Vector3d.FromVector3(length * (position + radius * Random.InsideUnitSphere()));
            v[i] = velocityOrx;
            if (i == 0)
                Log.Info(string.Format(CultureInfo.InvariantCulture, "p={0} v={1}", r[0], v[0]));
        }
    }
}
