using Runtime.Core.Step;
using Orx = Runtime.Core.Facade.OrxCore;

namespace Runtime.InScene;

/// <summary>What the core tells its controller, and the debug dump.</summary>
public partial class ZelController
{
    /// <summary>The core removed a body by itself: each display lets go of the first object showing it.</summary>
    public void BodyRemoved(int id, Orx orx, OrxPhysicsCore.PhysEvent pEvent)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Body {0} removed event={1}", id, pEvent.type));
        for (int i = 0; i < sceneDisplays.Count; i++)
            sceneDisplays[i].BodyRemoveById(id);
    }

    /// <summary>Logs Kepler errors; the core does not call this.</summary>
    public void PhysicsEvent(int id, Orx orx, OrxPhysicsCore.PhysEvent pEvent)
    {
        if (pEvent.type == OrxPhysicsCore.EventType.KEPLER_ERROR)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Kepler error for bodyId={0} around {1}. Time before t0",
                pEvent.cid, pEvent.cid_secondary));
        }
    }

    /// <summary>A physics-loop-complete callback: the core's dump, then each display's.</summary>
    public void LogDebugInfo(Orx orx, object? arg)
    {
        ArgumentNullException.ThrowIfNull(orx);
        Log.Info(orx.DumpAll("", false));
        for (int i = 0; i < sceneDisplays.Count; i++)
            Log.Info(sceneDisplays[i].DumpAll());
    }
}
