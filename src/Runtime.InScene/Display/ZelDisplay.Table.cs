using Platform.Rendering;
using Platform.Scenes;

namespace Runtime.InScene.Display;

/// <summary>
/// The table of display objects: a flat array of entries, registered at the end, removed by moving
/// the last entry into the freed place. Removals asked for while the update walks the table wait until
/// it has finished, so no entry is skipped or visited twice.
/// </summary>
public partial class ZelDisplay
{
    // The table grows by this many entries once it is full, so it always has a free entry.
    private const int GrowBy = 32;

    private bool updating;
    private readonly List<int> removalsAfterUpdate = [];

    /// <summary>
    /// Registers an object: a new entry (the display id is the next one; ids are never reused). An
    /// entry that asks for a trajectory without a line to draw it in gets none, with a warning. Returns
    /// the display id.
    /// </summary>
    public long RegisterDisplayObject(ZelDisplayObject displayObject, int bodyId, SceneObject? transform, DisplayInScene? hook,
        bool trajectory, Polyline? trajLine)
    {
        ArgumentNullException.ThrowIfNull(displayObject);
        if (trajectory && trajLine == null)
        {
            Log.Warning((displayObject.IsAttached ? displayObject.Owner.Name : displayObject.GetType().Name)
                + " wants a predicted trajectory but has no line for it; none is drawn");
            trajectory = false;
        }
        int displayId = nextDisplayId++;
        displayObjects[numDO] = new ZelDisplayObjectInfo
        {
            gdo = displayObject,
            bodyId = bodyId,
            displayId = displayId,
            transform = transform,
            displayInScene = hook,
            trajectory = trajectory,
            trajLine = trajLine,
        };
        numDO++;
        if (numDO >= displayObjects.Length)
        {
            Array.Resize(ref displayObjects, displayObjects.Length + GrowBy);
            if (zelController is { DEBUG: true })
                Log.Info("Growing ZelDisplay array");
        }
        // An object that joins after start-up gets its predicted trajectory from the next step on.
        if (trajectory && zelController != null && zelController.IsSetup())
            zelController.TrajectoryAdd(bodyId);
        return displayId;
    }

    /// <summary>Takes the object's entry out of the table (and its body out of the look-ahead set when it drew a trajectory).</summary>
    public void DisplayObjectRemove(ZelDisplayObject displayObject)
    {
        ArgumentNullException.ThrowIfNull(displayObject);
        int at = IndexOf(displayObject.displayId);
        if (at < 0)
            return;
        if (displayObjects[at].trajectory)
            zelController?.TrajectoryRemove(displayObjects[at].bodyId);
        RemoveAt(at);
    }

    /// <summary>
    /// The core removed body <paramref name="bodyId"/>: the first object showing it is destroyed (at the
    /// end of the frame) and leaves the table; the id leaves the controller's look-ahead set, since the
    /// core hands it to the next body it adds.
    /// </summary>
    public void BodyRemoveById(int bodyId)
    {
        zelController?.TrajectoryRemove(bodyId);
        int at = -1;
        for (int i = 0; i < numDO; i++)
        {
            if (!displayObjects[i].removed && displayObjects[i].bodyId == bodyId)
            {
                at = i;
                break;
            }
        }
        if (at >= 0)
        {
            ZelDisplayObject o = displayObjects[at].gdo;
            if (o.IsAttached)
                o.Owner.Destroy();
            RemoveAt(at);
        }
        // The others stay registered, but must not show the body that takes the id next.
        BodyReleaseById(bodyId);
    }

    /// <summary>
    /// Body <paramref name="bodyId"/> has left the core, which hands its id to the next body it adds:
    /// every object showing it, or drawing about it as a centre, lets go of it. Each stays in the
    /// table, hidden (an orbit line emptied) and no longer moved or hooked, and no entry names the id
    /// any more, so nothing shows the newcomer. An object that is to show a body again leaves and
    /// joins its display, and is shown again with <see cref="ZelDisplayObject.DisplayEnabledSet"/>.
    /// </summary>
    public void BodyReleaseById(int bodyId)
    {
        if (bodyId < 0)
            return;
        for (int i = 0; i < numDO; i++)
        {
            ref ZelDisplayObjectInfo entry = ref displayObjects[i];
            if (entry.removed || entry.bodyGone || (entry.bodyId != bodyId && !entry.gdo.DrawsAbout(bodyId)))
                continue;
            if (entry.trajectory)
                zelController?.TrajectoryRemove(entry.bodyId);
            entry.bodyId = -1;
            entry.trajectory = false;
            entry.bodyGone = true;
            entry.gdo.BodyGone();
        }
    }

    private int IndexOf(long displayId)
    {
        for (int i = 0; i < numDO; i++)
        {
            if (!displayObjects[i].removed && displayObjects[i].displayId == displayId)
                return i;
        }
        return -1;
    }

    private void RemoveAt(int at)
    {
        if (updating)
        {
            displayObjects[at].removed = true;
            removalsAfterUpdate.Add(displayObjects[at].displayId);
            return;
        }
        numDO--;
        if (at < numDO)
            displayObjects[at] = displayObjects[numDO];
        displayObjects[numDO] = default;
    }

    /// <summary>The removals the update put off, in the order they were asked for.</summary>
    private void ApplyRemovalsAfterUpdate()
    {
        for (int k = 0; k < removalsAfterUpdate.Count; k++)
        {
            for (int i = 0; i < numDO; i++)
            {
                if (displayObjects[i].removed && displayObjects[i].displayId == removalsAfterUpdate[k])
                {
                    RemoveAt(i);
                    break;
                }
            }
        }
        removalsAfterUpdate.Clear();
    }
}
