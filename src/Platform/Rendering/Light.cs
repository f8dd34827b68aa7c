using Platform.Scenes;

namespace Platform.Rendering;

public sealed class Light : SceneComponent
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Brightness factor; 1 is the normal strength, 0 no light.</summary>
    public float Intensity { get; set; } = 1f;

    internal override void Register(Scene scene) => scene.lights.Add(this);

    internal override void Unregister(Scene scene) => scene.lights.Remove(this);
}
