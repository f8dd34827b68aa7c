using Platform.Resources;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.LunarAscent;
using Samples.Tests.Support;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.Tests.LunarAscent;

/// <summary>
/// A moon of the Moon's G·M at rest at the origin (kilometres, kilograms, seconds), whose surface
/// stops what comes down on it, with a module
/// fixed on its surface at +x, under one controller and display, run headless at 60 frames a
/// second with 10 world seconds per game second.
/// </summary>
internal sealed class LunarRig : SceneRig
{
    public const double MoonMu = 4902.8;
    public const double MoonRadius = 1735.5;
    public static readonly double MoonMass = MoonMu / VyrUnits.GForUnits(VyrUnits.Units.SI_km);

    /// <summary>Vertical for 20 s, over to 30° at 120 s, level at 300 s (world seconds, radians): a one-stage orbit.</summary>
    public const string OrbitTable = "0 1.5707963267948966\n20 1.5707963267948966\n120 0.5235987755982988\n300 0\n450 0\n";

    public LunarRig(ZelController.EvolveMode mode = ZelController.EvolveMode.IMMEDIATE)
        : base("Lunar", VyrUnits.Units.SI_km, mode, 10, MoonRadius, MoonMass)
    {
        Moon = Body("Moon", new Vector3d(0, 0, 0), MoonMass, Propagator.FIXED);
        Moon.radius = MoonRadius;
        Moon.Owner.Attach(new ZelCollider { collisionType = OrxPhysicsCore.CollisionType.STOP });
        // Added to the shared store (which locks), so that tests running side by side never swap it.
        TextResources.Current.Add(OrbitTableName, OrbitTable);
    }

    public const string OrbitTableName = "lunar-rig/orbit-table";

    public ZelBody Moon { get; }

    /// <summary>A body given by its absolute state under the display, with a body display.</summary>
    public ZelBody Body(string name, Vector3d r, double mass = 0, Propagator prop = Propagator.FIXED, Vector3d v = default, bool trajectory = false)
    {
        SceneObject o = Scene.CreateObject(name, Display.Owner);
        var body = new ZelBody { mass = mass, propagator = prop };
        body.bodyInitData.units = VyrUnits.Units.SI_km;
        body.bodyInitData.r = r;
        body.bodyInitData.v = v;
        o.Attach(body);
        var display = new ZelDisplayBody { showTrajectory = trajectory };
        if (trajectory)
            display.trajLine = o.Attach(new Platform.Rendering.Polyline());
        o.Attach(display);
        return body;
    }

    /// <summary>A module fixed on the surface at +x with a vehicle of type <typeparamref name="T"/>, its status label and a hidden orbit marker.</summary>
    public T Vehicle<T>(Action<T>? set = null, string name = "Module", bool trajectory = false) where T : LunarAscentVehicle, new()
    {
        ZelBody module = Body(name, new Vector3d(MoonRadius, 0, 0), trajectory: trajectory);
        // Outside the display: the module stands fixed and has no orbit before the launch.
        SceneObject orbitObject = Scene.CreateObject(name + " orbit");
        var vehicle = new T
        {
            lunarModule = module,
            moon = Moon,
            zelController = Controller,
            statusText = module.Owner.Attach(new Label()),
            lmDisplayOrbit = orbitObject.Attach(new ZelDisplayOrbit
            {
                bodyToDisplay = module.Owner.Get<ZelDisplayBody>(),
                centerDisplayBody = Moon.Owner.Get<ZelDisplayBody>(),
                lineR = orbitObject.Attach(new Platform.Rendering.Polyline()),
                displayEnabled = false,
            }),
        };
        if (vehicle is AscentRocketTwoStage)
            vehicle.lmDisplayOrbit.Enabled = false;
        set?.Invoke(vehicle);
        return module.Owner.Attach(vehicle);
    }
}
