using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshView : SceneComponent
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>A clone gets its own copy of the material, so recolouring one copy leaves the others.</summary>
    protected override void OnCloned(CloneMap map)
    {
        Material = Material?.Copy();
    }

    internal override void Register(Scene scene) => scene.meshViews.Add(this);

    internal override void Unregister(Scene scene) => scene.meshViews.Remove(this);
}
