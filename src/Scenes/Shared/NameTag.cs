using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Scenes.Shared;

/// <summary>
/// Keeps a label object beside a target that spins: it follows the target's position, not its
/// rotation, so the text stays below the planet instead of circling with its surface. The label is
/// hidden while a planet of <see cref="hiddenBehind"/> stands between the main camera and the target,
/// since labels are drawn over the scene and would show on the planet's face.
/// </summary>
public sealed class NameTag : SceneComponent
{
    public SceneObject? target;

    /// <summary>Scene offset from the target's position.</summary>
    public Vector3 offset;

    /// <summary>
    /// A model the label keeps clear of: the offset is then the gap beyond its radius, whatever size it
    /// is given, and the label is shown only while the model is.
    /// </summary>
    public SceneObject? clearOf;

    /// <summary>
    /// Planet models (spheres of diameter 1 under their scale) that hide the target when they stand
    /// between it and the camera; a model of the target itself never does.
    /// </summary>
    public List<SceneObject> hiddenBehind = [];

    private WorldText? text;

    protected override void OnLateUpdate() => Follow();

    protected override void OnStart()
    {
        text = Owner.Get<WorldText>();
        Follow();
    }

    private void Follow()
    {
        if (!SceneObject.Exists(target))
            return;
        Vector3 at = target.Position + offset;
        bool shown = true;
        if (SceneObject.Exists(clearOf))
        {
            if (offset != Vector3.Zero)
                at += Vector3.Normalize(offset) * (0.5f * clearOf.WorldScale.X);
            shown = clearOf.ActiveInHierarchy;
        }
        Owner.Position = at;
        if (hiddenBehind.Count > 0 && Scene.MainCamera is Camera camera)
            shown &= !Hidden(camera.Owner.Position, target);
        if (text != null && (SceneObject.Exists(clearOf) || hiddenBehind.Count > 0))
            text.Enabled = shown;
    }

    /// <summary>True when the line of sight from <paramref name="eye"/> to the target enters one of the planets before it gets there.</summary>
    private bool Hidden(Vector3 eye, SceneObject seen)
    {
        Vector3 sight = seen.Position - eye;
        float distance = sight.Length();
        if (!(distance > 0f))
            return false;
        Vector3 along = sight / distance;
        foreach (SceneObject planet in hiddenBehind)
        {
            if (!SceneObject.Exists(planet) || !planet.ActiveInHierarchy || planet.IsUnder(seen))
                continue;
            float radius = 0.5f * planet.WorldScale.X;
            Vector3 toCentre = planet.Position - eye;
            float ahead = Vector3.Dot(toCentre, along);
            float missBySquared = toCentre.LengthSquared() - ahead * ahead;
            if (missBySquared >= radius * radius)
                continue;
            // Where the line of sight enters the sphere; a camera inside it is not hidden by it.
            float enters = ahead - MathF.Sqrt(radius * radius - missBySquared);
            if (enters > 0f && enters < distance)
                return true;
        }
        return false;
    }
}
