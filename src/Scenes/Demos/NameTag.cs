using System.Numerics;
using Platform.Scenes;

namespace Scenes.Demos;

/// <summary>
/// Keeps a label object beside a target that spins: it follows the target's position, not its
/// rotation, so the text stays below the planet instead of circling with its surface.
/// </summary>
public sealed class NameTag : SceneComponent
{
    public SceneObject? target;

    /// <summary>Scene offset from the target's position.</summary>
    public Vector3 offset;

    protected override void OnLateUpdate() => Follow();

    protected override void OnStart() => Follow();

    private void Follow()
    {
        if (SceneObject.Exists(target))
            Owner.Position = target.Position + offset;
    }
}
