using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.Tests.Support;

/// <summary>
/// A headless scene for the samples: one controller in dimensionless units (lengths and masses
/// unscaled, so G·M is the mass) with its display at the origin, a fixed centre of mass 1000 and
/// bodies on circles about it, each with a body display.
/// </summary>
internal sealed class MissionRig : SceneRig
{
    public const double CentreMass = 1000;

    public MissionRig()
        : base("Mission", VyrUnits.Units.DL)
    {
        Controller.orbitScale = 1;
        Controller.orbitMass = 1;
        Centre = Add("Planet", new ZelBody { mass = CentreMass, radius = 1, propagator = Propagator.FIXED });
    }

    /// <summary>The fixed centre (in place of the base's maker of centres).</summary>
    public new ZelBody Centre { get; }

    /// <summary>A body with its display, on a new object under the display.</summary>
    public ZelBody Add(string name, ZelBody body)
    {
        SceneObject o = Scene.CreateObject(name, DisplayObject);
        o.Attach(body);
        o.Attach(new ZelDisplayBody());
        return body;
    }

    /// <summary>A massless body on a circle of <paramref name="radius"/> about the centre, starting on +x.</summary>
    public ZelBody Ship(string name, double radius, Propagator prop = Propagator.GRAVITY) => Add(name, new ZelBody
    {
        propagator = prop,
        centerBody = Centre,
        bodyInitData = new BodyInitData { initData = BodyInitData.InitDataType.COE, a = radius },
    });
}
