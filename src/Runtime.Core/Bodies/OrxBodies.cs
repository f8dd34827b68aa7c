using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.Core.Step;

namespace Runtime.Core.Bodies;

/// <summary>The per-body arrays of the physics step, all of the body capacity; index = body id.</summary>
public struct OrxBodies
{
    /// <summary>Internal mass, which is the gravitational parameter (G = 1); 0 for a massless body.</summary>
    public NativeArray<double> mu;
    /// <summary>Absolute position.</summary>
    public NativeArray<Vector3d> r;
    /// <summary>Absolute velocity.</summary>
    public NativeArray<Vector3d> v;
    public NativeArray<Orbital.COEStruct> coe;
    public NativeArray<OrxCore.BodyType> bodyType;
    /// <summary>Kept in step with the other arrays; the step neither reads nor writes it.</summary>
    public NativeArray<ExternalAccel.EADesc> eaDescrs;
    public NativeArray<int> propIndex;
    public NativeArray<OrxPhysicsCore.Propagator> propType;
    public NativeArray<int> patchIndex;

    public readonly int Capacity => mu.Length;
}
