using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.Core.Units;
using Runtime.InScene.Display;

namespace Runtime.InScene.Particles;

/// <summary>
/// Starts gravity particles on a ring about a body: each on the ring's ellipse at a random
/// eccentric anomaly, its semi-major axis spread by up to <see cref="ringWidthPercent"/> either way.
/// </summary>
public class DustRing : SceneComponent, IZelParticlesInit
{
    /// <summary>The units of the ring's lengths in <see cref="bodyInitData"/>.</summary>
    public VyrUnits.Units units;
    /// <summary>The ring's elements (an ellipse).</summary>
    public BodyInitData bodyInitData = new();
    /// <summary>The display of the body the ring goes round.</summary>
    public ZelDisplayBody? centerDisplayBody;
    /// <summary>Half the ring's width, in percent of its semi-major axis.</summary>
    public float ringWidthPercent;
    /// <summary>The centre body's mass, taken from it on start.</summary>
    public double mass;
    public Orbital.COE? coe;
    public bool coeInited;

    private bool problemLogged;

    protected override void OnStart()
    {
        if (centerDisplayBody?.zelBody != null)
            mass = centerDisplayBody.zelBody.mass;
    }

    /// <summary>
    /// States relative to the centre body, moved by the centre's position and velocity in the core.
    /// Without a centre in the core, or with elements that are no ellipse, the entries are left NaN.
    /// </summary>
    public void InitNewParticles(int fromParticle, int toParticle, OrxScaler orxScaler, NativeArray<Vector3d> r, NativeArray<Vector3d> v)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(v);
        if (fromParticle >= toParticle)
            return;
        string? problem = RingPrepare(orxScaler);
        OrxBodyState centre = default;
        if (problem == null && !CentreState(ref centre))
            problem = "its centre body is not in the simulation";
        if (problem != null)
        {
            if (!problemLogged)
            {
                Log.Error((IsAttached ? Owner.Name : nameof(DustRing)) + ": DustRing places no particles: " + problem);
                problemLogged = true;
            }
            for (int i = fromParticle; i < toParticle; i++)
                r[i] = v[i] = new Vector3d(double.NaN);
            return;
        }

        Orbital.COE ring = coe!;
        double a0 = ring.a;
        double spread = ringWidthPercent / 100.0;
        for (int i = fromParticle; i < toParticle; i++)
        {
            double eccentricAnomaly = Random.Range(0f, 6.2831855f);
            ring.SetA(a0 + a0 * Random.Range((float)-spread, (float)spread));
            (Vector3d rRel, Vector3d vRel) = Orbital.COEWithPhasetoRVRelative(ring, Orbital.ConvertEtoTrueAnomoly(eccentricAnomaly, ring.e));
            r[i] = centre.r + rRel;
            v[i] = centre.v + vRel;
        }
        // SetA keeps p in step with a.
        ring.SetA(a0);
    }

    /// <summary>The ring's elements in internal units, made on first use; why there are none, or null.</summary>
    private string? RingPrepare(OrxScaler orxScaler)
    {
        if (coeInited)
            return coe!.e < 1 && coe.a > 0 ? null : RingShapeProblem(coe);
        coe = new Orbital.COE();
        if (!bodyInitData.FillInCOE(coe))
        {
            coeInited = true;
            coe.e = double.NaN;
            return "its elements describe no orbit";
        }
        double length = units != orxScaler.worldUnits ? (float)VyrUnits.DistanceConversion(units, orxScaler.worldUnits) : 1;
        coe.SetA(coe.a * length * orxScaler.worldToOrxLen);
        coe.mu = orxScaler.ScaleMassWorldToOrx(mass);
        coeInited = true;
        return coe.e < 1 && coe.a > 0 ? null : RingShapeProblem(coe);
    }

    private static string RingShapeProblem(Orbital.COE ring) =>
        "its elements are no ellipse (e=" + ring.e.ToString(CultureInfo.InvariantCulture) + " a=" + ring.a.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>The centre body's absolute state in internal units, from the core of its display's controller.</summary>
    private bool CentreState(ref OrxBodyState state)
    {
        ZelBody? body = centerDisplayBody?.zelBody;
        OrxCore? orx = centerDisplayBody?.zelDisplay?.zelController?.OrxCore();
        int id = body?.Id() ?? -1;
        if (orx == null || id < 0 || id >= orx.BodiesGetAll().Capacity)
            return false;
        return orx.StateById(id, ref state, true);
    }
}
