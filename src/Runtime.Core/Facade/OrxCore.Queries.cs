using Runtime.Core.Step;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Facade;

public partial class OrxCore
{
    public int NumBodies() => numBodies;

    /// <summary>The bodies that attract others: massive, then Kepler-massive by depth, then fixed.</summary>
    public List<int> MassiveIndicesGet()
    {
        var ids = new List<int>();
        MassiveIndicesGet(ids);
        return ids;
    }

    /// <summary>The same ids into the caller's list (cleared first): once its capacity suffices, nothing is allocated.</summary>
    public void MassiveIndicesGet(List<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        ids.Clear();
        ids.AddRange(massiveBodies);
        ids.AddRange(keplerMassive1);
        ids.AddRange(keplerMassive2);
        ids.AddRange(keplerMassive3);
        ids.AddRange(fixedBodies);
    }

    /// <summary>The centre of a Kepler body (from its record), else -1.</summary>
    public int CenterId(int id) =>
        BodyKinds.Of(orxPhysicsJob.bodies.bodyType[id]).Records == BodyKinds.RecordKind.KEPLER
            ? orxPhysicsJob.keplerPropInfo[KeplerRecordOf(id)].centerId
            : -1;

    public Propagator PropagatorTypeForId(int id) => orxPhysicsJob.bodies.propType[id];
}
