using Platform.Input;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Units;
using Runtime.InScene;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;

namespace Samples.Tests.Support;

/// <summary>
/// A scene with one controller and its display, run by a headless player at 60 frames a second; the
/// samples' rigs build their bodies on it.
/// </summary>
internal abstract class ControllerRig : IDisposable
{
    public const double Frame = 1.0 / 60;

    /// <summary>The controller as it comes, but for its debug output.</summary>
    protected ControllerRig(string name, VyrUnits.Units units)
    {
        Scene = new Scene(name);
        (SceneObject controllerObject, SceneObject displayObject) = ZelTools.ControllerDisplayPair(Scene, name, units);
        Controller = controllerObject.Get<ZelController>()!;
        Display = displayObject.Get<ZelDisplay>()!;
        Controller.DEBUG = false;
        Player = new Player();
    }

    /// <summary>The controller in <c>WORLD</c> time.</summary>
    protected ControllerRig(string name, VyrUnits.Units units, ZelController.EvolveMode mode, double worldPerGameSecond, double orbitScale, double orbitMass)
        : this(name, units)
    {
        Controller.evolveMode = mode;
        Controller.timeScale = ZelController.TimeScale.WORLD;
        Controller.worldSecPerGameSec = worldPerGameSecond;
        Controller.orbitScale = orbitScale;
        Controller.orbitMass = orbitMass;
    }

    public Scene Scene { get; }

    public Player Player { get; }

    public ZelController Controller { get; }

    public ZelDisplay Display { get; }

    public OrxCore Core => Controller.OrxCore()!;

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

    public void Dispose() => Player.Dispose();
}
