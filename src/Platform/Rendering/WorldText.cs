using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>A text label placed in the scene at its object's pose (a name tag beside a planet).</summary>
public sealed class WorldText : SceneComponent
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line of text in scene units, before the object's scale.</summary>
    public float FontSize { get; set; } = 1f;

    public Colour Colour { get; set; } = Colour.White;

    internal override void Register(Scene scene) => scene.worldTexts.Add(this);

    internal override void Unregister(Scene scene) => scene.worldTexts.Remove(this);
}
