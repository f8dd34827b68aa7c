using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Facade;
using Runtime.InScene.Display;

namespace Runtime.InScene.Tests;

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
