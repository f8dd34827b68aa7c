using Platform.Input;
using Platform.Scenes;
using Platform.UI;

namespace Scenes.EarthMap;

/// <summary>Flies the space camera to the unit point of the selected country, on the key F or a button; with no country selected it says so on the message line.</summary>
public sealed class FlyToSelection : SceneComponent
{
    public const string NothingSelectedMessage = "No country selected: click one, then F flies to it";

    public Button? button;
    public MessageLine? messageLine;

    private Action? onClick;

    protected override void OnWake()
    {
        onClick = Fly;
        button?.Clicked.AddListener(onClick);
    }

    protected override void OnUpdate()
    {
        if (Input.IsKeyDown(Key.F))
            Fly();
    }

    protected override void OnDestroy()
    {
        if (onClick != null)
            button?.Clicked.RemoveListener(onClick);
    }

    /// <summary>Nothing without a selected country (the unit point then marks no country).</summary>
    private void Fly()
    {
        WorldMapManager? map = WorldMapManager.instance;
        CameraControllerInSpace? camera = CameraControllerInSpace.instance;
        if (map?.CurrentSelectedCountry != null && SceneObject.Exists(map.UnitPoint) && camera != null)
            camera.FlyToUnit = map.UnitPoint;
        else
            messageLine?.ShowRefusal(NothingSelectedMessage);
    }
}
