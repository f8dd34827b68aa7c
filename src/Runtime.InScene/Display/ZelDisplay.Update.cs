using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;

namespace Runtime.InScene.Display;

/// <summary>The frame: objects to their bodies' mapped positions, their hooks, the predicted-trajectory lines.</summary>
public partial class ZelDisplay
{
    // The display's own mapping as a hook argument, made once so the frame allocates nothing.
    private MapToSceneFn? mapToScene;
    // Scene points of one line, reused for every line and frame.
    private Vector3[] linePoints = new Vector3[256];
    private OrxBodyState state;

    /// <summary>Before the objects move: nothing here; variants prepare their frame.</summary>
    public virtual void DisplayUpdateInit(OrxCore orx, double elapsedWorldTime)
    {
    }

    /// <summary>
    /// A physics-world position as a scene position: y and z swapped for an xz orbit plane, scaled,
    /// turned and moved with the display's object. The time is for variants that map it.
    /// </summary>
    public virtual Vector3 MapToScene(Vector3 rWorld, double time)
    {
        Vector3 r = rWorld;
        if (xzOrbitPlane)
            (r.Y, r.Z) = (r.Z, r.Y);
        return Rotations.Rotate(displayRotation, scale * r) + displayPosition;
    }

    /// <summary>
    /// Whether <see cref="MapToScene"/> is the base's affine mapping, which
    /// <see cref="MapToSceneAffine"/> can hand out as a matrix. A variant that overrides
    /// <see cref="MapToScene"/> with a mapping of its own overrides this to false.
    /// </summary>
    protected virtual bool MapsAsBase => true;

    /// <summary>
    /// The mapping as scene = <paramref name="linear"/> · rWorld + <paramref name="offset"/>, for
    /// callers that map many points at once (orbit lines): the same as <see cref="MapToScene"/>, in
    /// double precision. False for a variant with a mapping of its own, which is then to be asked
    /// point by point.
    /// </summary>
    public bool MapToSceneAffine(out Matrix3d linear, out Vector3d offset)
    {
        if (!MapsAsBase)
        {
            (linear, offset) = (Matrix3d.Identity, default);
            return false;
        }
        Quaternion q = Quaternion.Normalize(displayRotation);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        var rotation = new Matrix3d(
            1 - 2 * (y * y + z * z), 2 * (x * y - w * z), 2 * (x * z + w * y),
            2 * (x * y + w * z), 1 - 2 * (x * x + z * z), 2 * (y * z - w * x),
            2 * (x * z - w * y), 2 * (y * z + w * x), 1 - 2 * (x * x + y * y));
        if (xzOrbitPlane)
            (rotation.c1, rotation.c2) = (rotation.c2, rotation.c1);
        linear = rotation * (double)scale;
        offset = displayPosition;
        return true;
    }

    /// <summary>
    /// Moves every enabled object to its body's mapped position (in <see cref="DisplayMode.INTERPOLATE"/>
    /// moved back by the core's overshoot), runs its hook, then redraws the predicted trajectories. An
    /// object without a body, or whose state the core refuses, stays where it is; its hook still runs.
    /// A NaN position stops this display's frame there.
    /// </summary>
    public void DisplayUpdate(OrxCore orx, double worldTime)
    {
        ArgumentNullException.ThrowIfNull(orx);
        if (!active)
            return;
        DisplayUpdateInit(orx, worldTime);
        double t = orx.TimeWorld();
        displayPosition = Owner.Position;
        displayRotation = Owner.Rotation;
        double overshoot = zelController == null ? 0 : zelController.TimeWorldOvershoot();
        int capacity = orx.BodiesGetAll().Capacity;
        mapToScene ??= MapToScene;
        updating = true;
        try
        {
            // The bound is read again after each entry: a hook may register more objects.
            for (int i = 0; i < numDO; i++)
            {
                ZelDisplayObjectInfo entry = displayObjects[i];
                if (entry.removed || entry.bodyGone || !entry.gdo.DisplayEnabled())
                    continue;
                bool hasBody = entry.bodyId >= 0 && entry.bodyId < capacity;
                if (hasBody && SceneObject.Exists(entry.transform) && orx.StateById(entry.bodyId, ref state, false))
                {
                    Vector3d r = displayMode == DisplayMode.INTERPOLATE ? state.r - overshoot * state.v : state.r;
                    Vector3 p = MapToScene(r.ToVector3(), t);
                    if (float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z))
                    {
                        StopOnNaN(orx, entry.transform);
                        return;
                    }
                    entry.transform.Position = p;
                }
                entry.displayInScene?.Invoke(orx, mapToScene, t);
            }
            OrxCore? copy = orx.OrqTrajectory();
            if (copy != null)
                TrajectoryUpdate(copy);
        }
        finally
        {
            updating = false;
            if (removalsAfterUpdate.Count > 0)
                ApplyRemovalsAfterUpdate();
        }
    }

    private void StopOnNaN(OrxCore orx, SceneObject transform)
    {
        Log.Error("Transform assign has NaN - PAUSING " + transform);
        Log.Error("PAUSED!! Orx Dump " + orx.DumpAll("", false));
        if (zelController is { DEBUG: true } && Scene.IsLoaded)
            Player.Pause();
    }

    /// <summary>
    /// Redraws the line of every entry with a trajectory whose body the copy records: the ring's points
    /// oldest first, all but the last written (which is the next one to be overwritten), each placed
    /// by <see cref="TrajectoryPoint"/>.
    /// </summary>
    public virtual void TrajectoryUpdate(OrxCore orxTrajectory)
    {
        if (!TrajectoryRing.Read(orxTrajectory, out TrajectoryRing ring))
            return;
        int drawn = ring.Drawn;
        if (linePoints.Length < drawn)
            linePoints = new Vector3[drawn];
        for (int i = 0; i < numDO; i++)
        {
            int column = TrajectoryColumn(i, ring);
            if (column < 0)
                continue;
            for (int k = 0; k < drawn; k++)
            {
                (Vector3 r, double t) = ring.Point(column, k);
                linePoints[k] = TrajectoryPoint(r, t);
            }
            Polyline line = displayObjects[i].trajLine!;
            line.PositionCount = drawn;
            line.SetPositions(linePoints.AsSpan(0, drawn));
        }
    }

    /// <summary>Where a predicted trajectory's world position at a world time is drawn: the display's mapping, unless a variant plots its paths otherwise.</summary>
    protected virtual Vector3 TrajectoryPoint(Vector3 rWorld, double time) => MapToScene(rWorld, time);

    /// <summary>The ring's column for entry <paramref name="i"/> when its trajectory is drawn, else −1.</summary>
    private protected int TrajectoryColumn(int i, TrajectoryRing ring)
    {
        ref readonly ZelDisplayObjectInfo entry = ref displayObjects[i];
        return entry.trajectory && !entry.removed && entry.trajLine != null ? ring.Column(entry.bodyId) : -1;
    }
}
