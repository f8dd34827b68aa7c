using System.Numerics;
using Platform.Input;
using Platform.Logging;
using Platform.Numerics;
using Platform.Scenes;
using Platform.UI;
using Runtime.InScene.Utilities;

namespace Scenes.LunarAscent;

/// <summary>
/// Keeps one of several modules flying about a moon in the middle of the view, and hands the view to
/// the next one on <see cref="switchKey"/>. This object, the parent of a sphere-camera rig, stands
/// at the followed module each frame, turned so that its up is the module's local vertical, its
/// forward the local north and its right the east: the rig's own turns and zoom then go on about the module, with the
/// ground below, wherever the module flies. Its eye never goes under the ground or behind the moon's
/// curve from the module: a turn or zoom that would take it there is lifted just enough. The camera
/// is placed from the module's position alone, after the displays have moved it, so the view is the
/// same at any frame time.
/// </summary>
public sealed class ModuleFollowCamera : SceneComponent
{
    /// <summary>The modules' objects, in the order the key goes through them.</summary>
    public List<SceneObject> modules = [];

    /// <summary>The moon's object, at its centre.</summary>
    public SceneObject? moon;

    /// <summary>The moon's radius in scene units.</summary>
    public float moonRadius;

    /// <summary>The rig below this object.</summary>
    public OrxSphereCamera? rig;

    /// <summary>From a module's position up its vertical to the point the camera turns about, in scene units.</summary>
    public float lift;

    /// <summary>The lowest the eye goes above the moon's surface, in scene units.</summary>
    public float lowestEye;

    public Key switchKey = Key.C;

    /// <summary>The index of the followed module in <see cref="modules"/>.</summary>
    public int followed;

    /// <summary>Titles that say which module is followed: the one at a module's index shows <see cref="followedTitles"/>, the others <see cref="titles"/>.</summary>
    public List<Label> titleLabels = [];
    public List<string> titles = [];
    public List<string> followedTitles = [];

    // The moon's pole in the scene: east is the vertical crossed with it.
    private static readonly Vector3 Pole = Vector3.UnitY;

    private Vector3 east = Vector3.UnitZ;
    private bool ready;

    /// <summary>The point the camera turns about.</summary>
    public Vector3 Pivot => Owner.Position;

    protected override void OnStart()
    {
        ready = modules.Count > 0 && modules.TrueForAll(SceneObject.Exists) && SceneObject.Exists(moon) && Exists(rig) && moonRadius > 0;
        if (!ready)
        {
            Log.Error(this + ": needs its modules, its moon with a radius and its rig; the camera stays where it is");
            return;
        }
        followed = int.Clamp(followed, 0, modules.Count - 1);
        Follow();
    }

    protected override void OnLateUpdate()
    {
        if (!ready || !SceneObject.Exists(moon) || !Exists(rig))
            return;
        if (Input.IsKeyDown(switchKey))
            followed = (followed + 1) % modules.Count;
        if (SceneObject.Exists(modules[followed]))
            Follow();
    }

    private void Follow()
    {
        Vector3 centre = moon!.Position;
        Vector3 at = modules[followed].Position;
        Vector3 radial = at - centre;
        if (radial.LengthSquared() > 0f)
        {
            Vector3 up = Vector3.Normalize(radial);
            Vector3 across = Vector3.Cross(up, Pole);
            // Over a pole east is lost: the last one, made level again, stands in.
            bool overAPole = across.LengthSquared() < 1e-8f;
            Vector3 level = overAPole ? east - Vector3.Dot(east, up) * up : across;
            if (level.LengthSquared() > 1e-12f)
                east = Vector3.Normalize(level);
            Owner.Position = at + up * lift;
            Owner.Rotation = Rotations.LookAlong(Vector3.Cross(east, up), up);
        }
        KeepEyeInSight(centre);
        ShowFollowed();
    }

    /// <summary>
    /// Lifts the boom, about the pivot, to the lowest elevation at which the eye is
    /// <see cref="lowestEye"/> above the surface and the line from the eye to the pivot passes over
    /// the moon (its elevation no lower than the pivot's horizon dips).
    /// </summary>
    private void KeepEyeInSight(Vector3 centre)
    {
        Platform.Rendering.Camera? camera = rig!.boomCamera;
        if (!Exists(camera))
            return;
        Vector3 pivot = Owner.Position;
        Vector3 boom = camera.Owner.Position - pivot;
        double length = boom.Length();
        double rho = Vector3.Distance(pivot, centre);
        if (!(length > 0) || !(rho > 0))
            return;
        Vector3 up = Vector3.Normalize(pivot - centre);
        double r = moonRadius;
        double pivotHeight = rho - r;
        // |pivot + L u − centre|² ≥ (r + lowest)² for the boom's direction u at elevation α:
        // ρ² + 2ρL sin α + L² ≥ (r + lowest)², the squares' difference taken as a product of heights.
        double eyeSin = ((lowestEye - pivotHeight) * (2 * r + lowestEye + pivotHeight) - length * length) / (2 * rho * length);
        double sightSin = -System.Math.Sqrt(double.Max(0, 1 - r / rho * (r / rho)));
        double lowest = System.Math.Asin(double.Clamp(double.Max(eyeSin, sightSin), -1, 1));
        double now = System.Math.Asin(double.Clamp(Vector3.Dot(boom, up) / length, -1, 1));
        if (now >= lowest)
            return;
        Vector3 axis = Vector3.Cross(boom, up);
        // A boom straight down turns up about the rig's side.
        if (axis.LengthSquared() < 1e-12f * boom.LengthSquared())
            axis = rig.Owner.Right;
        rig.Owner.RotateWorld(Rotations.AngleAxis((float)((lowest - now) * (180 / System.Math.PI)), axis));
    }

    private void ShowFollowed()
    {
        int count = int.Min(titleLabels.Count, int.Min(titles.Count, followedTitles.Count));
        for (int i = 0; i < count; i++)
        {
            if (titleLabels[i] != null)
                titleLabels[i].Text = i == followed ? followedTitles[i] : titles[i];
        }
    }
}
