using Platform.Scenes;
using Runtime.Core.Units;
using Runtime.InScene.Display;

namespace Runtime.InScene.Utilities;

/// <summary>Scene set-up from code.</summary>
public static class ZelTools
{
    /// <summary>
    /// A controller in <paramref name="units"/> on a new object named prefix + "Controller", and under
    /// it an object named prefix + "Display" with a display of that controller. Returns both objects.
    /// </summary>
    public static (SceneObject controller, SceneObject display) ControllerDisplayPair(Scene scene, string prefix, VyrUnits.Units units)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(prefix);
        SceneObject controllerObject = scene.CreateObject(prefix + "Controller");
        ZelController controller = controllerObject.Attach(new ZelController { defaultUnits = units });
        SceneObject displayObject = scene.CreateObject(prefix + "Display", controllerObject);
        // The controller is set before the display is attached: in a loaded scene it wakes at once.
        displayObject.Attach(new ZelDisplay { zelController = controller });
        return (controllerObject, displayObject);
    }
}
