using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;

namespace TestSupport;

/// <summary>
/// A scene with one controller and its display, run by a headless player at 60 frames a second.
/// Bodies go under the display object, where both the controller's and the display's searches find
/// them; the samples' rigs build their vehicles on it.
/// </summary>
internal class SceneRig : IDisposable
{
    public const double Frame = 1.0 / 60;

    public SceneRig(VyrUnits.Units units = VyrUnits.Units.DL)
        : this("rig", "Rig", units)
    {
    }

    /// <summary>The controller as it comes, but for its debug output, in a scene of the objects' name.</summary>
    public SceneRig(string name, VyrUnits.Units units)
        : this(name, name, units)
    {
    }

    /// <summary>The controller in <c>WORLD</c> time.</summary>
    public SceneRig(string name, VyrUnits.Units units, ZelController.EvolveMode mode, double worldPerGameSecond, double orbitScale, double orbitMass)
        : this(name, units)
    {
        Controller.evolveMode = mode;
        Controller.timeScale = ZelController.TimeScale.WORLD;
        Controller.worldSecPerGameSec = worldPerGameSecond;
        Controller.orbitScale = orbitScale;
        Controller.orbitMass = orbitMass;
    }

    private SceneRig(string sceneName, string name, VyrUnits.Units units)
    {
        Scene = new Scene(sceneName);
        (ControllerObject, DisplayObject) = ZelTools.ControllerDisplayPair(Scene, name, units);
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

    /// <summary>The body's absolute state now, world units.</summary>
    public OrxBodyState State(ZelBody body)
    {
        var s = new OrxBodyState();
        Assert.True(Core.StateById(body.Id(), ref s, false));
        return s;
    }

    public int Frames(int count, Action<int, InputState>? beforeFrame = null) => Player.RunFrames(count, Frame, beforeFrame);

    /// <summary>One frame with <paramref name="key"/> going down in it; the key is let go after it.</summary>
    public void Press(Key key)
    {
        Frames(1, (_, input) => input.PressKey(key));
        Player.Input.ReleaseKey(key);
    }

    public void Dispose()
    {
        Player.Dispose();
        GC.SuppressFinalize(this);
    }
}
