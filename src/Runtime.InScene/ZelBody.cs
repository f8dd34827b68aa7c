using System.Numerics;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Orbits;
using Runtime.Core.Step;

namespace Runtime.InScene;

/// <summary>
/// A body of a scene: its mass, radius, spin, propagator, centre and initial state. The scene
/// controller turns it into a body of its core (<see cref="ZelController.BodyAdd"/>); from then on
/// <see cref="id"/> names that body. A <see cref="ZelCollider"/> and a force component
/// (<see cref="ZelExternalAcceleration"/>) on the same object go in with it.
/// </summary>
public class ZelBody : SceneComponent
{
    /// <summary>The id that names no body.</summary>
    public const int NO_ID = -1;

    /// <summary>Mass in the controller's world units.</summary>
    public double mass;
    /// <summary>Radius in the units of <see cref="bodyInitData"/>.</summary>
    public double radius;
    /// <summary>Spin axis, for the body display; the engine's up vector unless set.</summary>
    public Vector3 rotationAxis = Vector3.UnitY;
    /// <summary>Spin rate in radians per world time unit.</summary>
    public double rotationRate;
    public OrxPhysicsCore.Propagator propagator = OrxPhysicsCore.Propagator.GRAVITY;
    public bool patched;
    /// <summary>The body this one orbits; when unset, the body of the parent object (see <see cref="CenterBody"/>).</summary>
    public ZelBody? centerBody;
    public BodyInitData bodyInitData = new();
    /// <summary>Resource name of the ephemeris table of an <c>EPHEMERIS</c> body.</summary>
    public string? ephemFilename;
    /// <summary>The table is relative to the centre body.</summary>
    public bool ephemRelative;
    /// <summary>The element set last built from <see cref="bodyInitData"/>.</summary>
    public Orbital.COE? oe;
    /// <summary>The core's id of the body, <see cref="NO_ID"/> until added.</summary>
    public int id = NO_ID;

    public int Id() => id;

    public void IdSet(int newId) => id = newId;

    /// <summary>The centre body; when none is set, the one on the parent object is taken (and kept).</summary>
    public ZelBody? CenterBody()
    {
        if (centerBody == null && IsAttached && Owner.Parent != null)
            centerBody = Owner.Parent.Get<ZelBody>();
        return centerBody;
    }

    /// <summary>A new element set from the initial data, kept in <see cref="oe"/>.</summary>
    public Orbital.COE COEFromBID() => COEFromBID(out _);

    /// <summary>As <see cref="COEFromBID()"/>; <paramref name="filled"/> is false when the initial data describe no orbit (logged).</summary>
    public Orbital.COE COEFromBID(out bool filled)
    {
        var coe = new Orbital.COE();
        filled = bodyInitData.FillInCOE(coe);
        oe = coe;
        return coe;
    }

    /// <summary>The name of the body's scene object, for log lines.</summary>
    public string Name => IsAttached ? Owner.Name : GetType().Name;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "id={0} r={1} v={2} name={3}", id, bodyInitData.r, bodyInitData.v, Name);

    /// <summary>A copy is a body of its own: not yet in any core.</summary>
    protected override void OnCloned(CloneMap map)
    {
        id = NO_ID;
        oe = null;
    }
}
