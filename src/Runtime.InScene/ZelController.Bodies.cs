using Runtime.Core.Bodies;
using Runtime.Core.Math;
using Runtime.Core.Orbits;
using Runtime.Core.Propagators.Ephemeris;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Orx = Runtime.Core.Facade.OrxCore;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;
using InitDataType = Runtime.Core.Bodies.BodyInitData.InitDataType;

namespace Runtime.InScene;

/// <summary>Adding, removing and reading single bodies.</summary>
public partial class ZelController
{
    // The bodies whose additions are under way, outermost first: a centre met again closes a cycle.
    private readonly List<ZelBody> addChain = [];
    private Orx.PhysLoopCompleteCallback? removeQueued;

    /// <summary>
    /// Adds <paramref name="body"/> to the core by the kind of its initial data, its centre first when
    /// that has no id yet; on success the body's id names it, with its force and collider attached.
    /// A refusal leaves an error line and the id at -1.
    /// </summary>
    public void BodyAdd(ZelBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!body.IsAttached)
        {
            Log.Error("Cannot add a body that is on no scene object");
            return;
        }
        if (orx == null)
            OrxInit();
        if (orx == null)
        {
            Log.Error("Cannot add " + body.Name + ": " + Name + " has no core");
            return;
        }
        addChain.Clear();
        AddInChain(body);
        addChain.Clear();
    }

    private void AddInChain(ZelBody body)
    {
        Orx core = orx!;
        if (core.IsRunning())
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Cannot add {0} when running. Either mode=IMMEDIATE or AddPhysLoopCompleteCallback", body.Name));
            return;
        }
        int id;
        VyrUnits.Units units;
        try
        {
            if (body.propagator == Propagator.EPHEMERIS)
            {
                units = defaultUnits;
                id = AddWithEphemeris(core, body);
            }
            else
            {
                units = body.bodyInitData.units;
                id = AddByInitialData(core, body);
            }
        }
        catch (NotImplementedException e)
        {
            // The core names what it has no case for (a propagator outside its table, say).
            Log.Error(body.Name + " not added: " + e.Message);
            body.IdSet(ZelBody.NO_ID);
            return;
        }
        body.IdSet(id);
        if (id < 0)
            return;
        body.Owner.Get<ZelExternalAcceleration>()?.AddToOrx(id, core, units);
        ZelCollider? collider = body.Owner.Get<ZelCollider>();
        if (collider != null)
        {
            double radius = body.radius * VyrUnits.DistanceConversion(body.bodyInitData.units, defaultUnits);
            core.ColliderAddToBody(id, radius, collider.bounceFactor, collider.collisionType,
                collider.useBodyMass ? body.mass : collider.inertialMass);
        }
    }

    private int AddWithEphemeris(Orx core, ZelBody body)
    {
        var data = new EphemerisData { fileName = body.ephemFilename ?? "", relative = body.ephemRelative };
        if (!EphemerisLoader.LoadFile(data, defaultUnits))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "failed to load ephemeric data {0} file={1}", body.Name, body.ephemFilename));
            return ZelBody.NO_ID;
        }
        int centre = ZelBody.NO_ID;
        if (body.ephemRelative && !CentreAdded(body, out centre))
            return ZelBody.NO_ID;
        return core.BodyAddWithEphemeris(data, centre, body.mass, body.patched, 0);
    }

    private int AddByInitialData(Orx core, ZelBody body)
    {
        BodyInitData bid = body.bodyInitData;
        InitDataType kind = bid.initData;
        if (kind is < InitDataType.RV_ABSOLUTE or > InitDataType.LATLONG_POS)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Unknown case: initial data kind {0} of {1}. Not added.", (int)kind, body.Name));
            return ZelBody.NO_ID;
        }
        int centre = ZelBody.NO_ID;
        if (kind != InitDataType.RV_ABSOLUTE && !CentreAdded(body, out centre))
            return ZelBody.NO_ID;
        double f = bid.units == defaultUnits ? 1 : VyrUnits.DistanceConversion(bid.units, defaultUnits);
        switch (kind)
        {
            case InitDataType.RV_RELATIVE:
                return core.BodyAddInOrbitWithRVRelative(bid.r * f, bid.v * f, centre, body.propagator, body.mass, body.patched, 0);
            case InitDataType.TWO_LINE_ELEMENT:
                if (string.IsNullOrWhiteSpace(bid.tleData))
                {
                    Log.Error(body.Name + " has no two-line element set. Not added.");
                    return ZelBody.NO_ID;
                }
                return core.BodyAddInOrbitWithTLE(bid.tleData, centre, body.propagator, body.patched, 0);
            case InitDataType.LATLONG_POS:
                // On the sphere of the body's own radius, at rest relative to the centre.
                Vector3d r = GravityMath.LatLongToR(bid.latitude, bid.longitude, body.radius) * f;
                return core.BodyAddInOrbitWithRVRelative(r, default, centre, body.propagator, body.mass, body.patched, 0);
            case InitDataType.RV_ABSOLUTE:
                if (OrxPhysicsCore.NeedsCenter(body.propagator))
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Propagator {0} requires an Orbit for {1}. Not added.", body.propagator, body.Name));
                    return ZelBody.NO_ID;
                }
                return core.BodyAdd(bid.r * f, bid.v * f, body.mass, body.propagator == Propagator.FIXED);
            default:
                return AddByElements(core, body, centre, f);
        }
    }

    /// <summary>
    /// The element kinds. The set goes to the core without an epoch, so the core takes the elements
    /// as holding at its start; the body's copy gets the epoch afterwards.
    /// </summary>
    private static int AddByElements(Orx core, ZelBody body, int centre, double f)
    {
        Orbital.COE coe = body.COEFromBID(out bool filled);
        if (!filled)
        {
            Log.Error(body.Name + ": its initial data describe no orbit. Not added.");
            return ZelBody.NO_ID;
        }
        coe.p *= f;
        coe.a *= f;
        int id = core.BodyAddInOrbitWithCOE(coe, centre, body.propagator, body.mass, body.patched, 0);
        coe.startEpochJD = body.bodyInitData.startEpochJD;
        return id;
    }

    /// <summary>
    /// The id of the body's centre, adding the centre first when it has none yet. A missing centre, a
    /// body that is its own centre, a cycle of centres and a centre that could not be added are
    /// refused with a line naming the bodies.
    /// </summary>
    private bool CentreAdded(ZelBody body, out int centreId)
    {
        centreId = ZelBody.NO_ID;
        ZelBody? centre = body.CenterBody();
        if (centre == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} has no center body. Cannot add.", body.Name));
            return false;
        }
        if (centre == body)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} is its own center body. Cannot add.", body.Name));
            return false;
        }
        if (addChain.Contains(centre))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "The center bodies of {0} lead back to {1}. Cannot add.", body.Name, centre.Name));
            return false;
        }
        if (centre.Id() < 0)
        {
            addChain.Add(body);
            AddInChain(centre);
            addChain.RemoveAt(addChain.Count - 1);
            if (centre.Id() < 0)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} not added: its center body {1} could not be added.", body.Name, centre.Name));
                return false;
            }
        }
        centreId = centre.Id();
        return true;
    }

    /// <summary>
    /// Removes the body from the core when the core is idle (at once, or after the running step). Its
    /// id stays as it is; its display objects stay registered but let go of it (hidden, an orbit
    /// line emptied), since the core hands the id to the next body it adds.
    /// </summary>
    public void BodyRemove(ZelBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (orx == null)
            return;
        removeQueued ??= RemoveNow;
        orx.PhyLoopCompleteCallbackAdd(removeQueued, body);
    }

    private void RemoveNow(Orx core, object? arg)
    {
        var body = (ZelBody)arg!;
        int id = body.Id();
        if (!core.IsBodyInUse(id))
        {
            Log.Warning("BodyRemove: " + body.Name + " is not in the simulation (id " + id.ToString(CultureInfo.InvariantCulture) + ")");
            return;
        }
        if (!core.BodyRemove(id))
            return;
        TrajectoryRemove(id);
        for (int i = 0; i < sceneDisplays.Count; i++)
            sceneDisplays[i].BodyReleaseById(id);
    }

    /// <summary>
    /// The body's absolute state in <paramref name="units"/>; false when the body has no id or the core
    /// refuses (a step runs, or the slot is free).
    /// </summary>
    public bool BodyState(ZelBody body, ref OrxBodyState state, VyrUnits.Units units)
    {
        ArgumentNullException.ThrowIfNull(body);
        int id = body.Id();
        if (id < 0 || orx == null || id >= orx.BodiesGetAll().Capacity)
            return false;
        if (!orx.StateById(id, ref state, false))
            return false;
        if (units != defaultUnits)
        {
            state.r *= VyrUnits.DistanceConversion(defaultUnits, units);
            state.v *= VyrUnits.VelocityConversion(defaultUnits, units);
        }
        return true;
    }
}
