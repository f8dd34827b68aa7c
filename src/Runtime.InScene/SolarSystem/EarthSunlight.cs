using Platform.Rendering;
using Platform.Scenes;

namespace Runtime.InScene.SolarSystem;

/// <summary>
/// Refers to an Earth body, a light and a controller. It changes nothing in the scene: every frame it
/// only works out the Sun's position for the controller's date.
/// </summary>
public class EarthSunlight : SceneComponent
{
    public ZelBody? earth;
    public Light? directionalLight;
    public ZelController? zelController;

    protected override void OnUpdate()
    {
        if (zelController == null)
            return;
        _ = SolarSystemTools.Sun(zelController.JDTime());
    }
}
