using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;

namespace Runtime.InScene.Tests;

/// <summary>
/// A scene with one controller and its display, run by a headless player at 60 frames a second.
/// Bodies go under the display object, where both the controller's and the display's searches find them.
/// </summary>
internal sealed class SceneRig : IDisposable
{
    public const double Frame = 1.0 / 60;

    public SceneRig(VyrUnits.Units units = VyrUnits.Units.DL)
    {
        Scene = new Scene("rig");
        (ControllerObject, DisplayObject) = ZelTools.ControllerDisplayPair(Scene, "Rig", units);
        Controller = ControllerObject.Get<ZelController>()!;
        Display = DisplayObject.Get<ZelDisplay>()!;
        Controller.DEBUG = false;
        Player = new Player();
    }

    public Scene Scene { get; }

    public Player Player { get; }

    public SceneObject ControllerObject { get; }

    public SceneObject DisplayObject { get; }

    public ZelController Controller { get; }

    public ZelDisplay Display { get; }

    public OrxCore Core => Controller.OrxCore()!;

    /// <summary>A body on a new object (under the display unless another parent is given).</summary>
    public ZelBody Body(string name, Action<ZelBody>? set = null, SceneObject? parent = null)
    {
        SceneObject o = Scene.CreateObject(name, parent ?? DisplayObject);
        var body = new ZelBody();
        set?.Invoke(body);
        return o.Attach(body);
    }

    /// <summary>A massive body at rest at the origin, fixed unless asked otherwise.</summary>
    public ZelBody Centre(string name = "Centre", double mass = 1, bool isFixed = true) => Body(name, b =>
    {
        b.mass = mass;
        b.propagator = isFixed ? OrxPhysicsCore.Propagator.FIXED : OrxPhysicsCore.Propagator.GRAVITY;
    });

    /// <summary>A body on a circle of <paramref name="radius"/> about <paramref name="centre"/> (gravity unless told), with a display.</summary>
    public ZelBody Orbiter(string name, ZelBody centre, double radius, double mass = 0,
        OrxPhysicsCore.Propagator prop = OrxPhysicsCore.Propagator.GRAVITY, bool trajectory = false)
    {
        ZelBody body = Body(name, b =>
        {
            b.mass = mass;
            b.propagator = prop;
            b.centerBody = centre;
            b.bodyInitData.initData = BodyInitData.InitDataType.COE;
            b.bodyInitData.a = radius;
        });
        var display = new ZelDisplayBody { showTrajectory = trajectory };
        if (trajectory)
            display.trajLine = body.Owner.Attach(new Polyline());
        body.Owner.Attach(display);
        return body;
    }

    public void Load() => Player.LoadScene(Scene);

    public int Frames(int count, Action<int, InputState>? beforeFrame = null) => Player.RunFrames(count, Frame, beforeFrame);

    public void Dispose() => Player.Dispose();
}

/// <summary>A display object for tests: registers with a chosen body id, trajectory flag and line, and runs a hook.</summary>
internal sealed class Marker : ZelDisplayObject
{
    public int bodyId = -1;
    public bool trajectory;
    public Polyline? line;
    public Action<Marker>? hook;
    public int hookCalls;
    public bool moveTransform = true;

    public override void AddToSceneDisplay(ZelDisplay display)
    {
        zelDisplay = display;
        displayId = display.RegisterDisplayObject(this, bodyId, moveTransform ? Owner : null, Hook, trajectory, line);
    }

    private void Hook(OrxCore orx, ZelDisplay.MapToSceneFn map, double t)
    {
        hookCalls++;
        hook?.Invoke(this);
    }
}

/// <summary>A component that runs a test's action in its update, after the controller's and before the late updates.</summary>
internal sealed class Probe : SceneComponent
{
    public Action<Probe>? update;

    protected override void OnUpdate() => update?.Invoke(this);
}
