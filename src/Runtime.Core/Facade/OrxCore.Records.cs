using Runtime.Core.Propagators.Ephemeris;
using Runtime.Core.Step;

namespace Runtime.Core.Facade;

public partial class OrxCore
{
    /// <summary>What the core does with a propagator record of one kind.</summary>
    /// <param name="Free">Returns the record to its pool.</param>
    /// <param name="Centre">The body the record moves its body about, or -1.</param>
    private readonly record struct RecordOps(Action<OrxCore, int> Free, Func<OrxCore, int, int> Centre);

    // Indexed by BodyKinds.RecordKind; registered once.
    private static readonly RecordOps[] recordOps =
    [
        new((_, _) => { }, (_, _) => -1),
        new((core, r) => core.keplerPool.Free(r), (core, r) => core.orxPhysicsJob.keplerPropInfo[r].centerId),
        new((core, r) => core.pkeplerPool.Free(r), (core, r) => core.orxPhysicsJob.pKeplerPropInfo[r].centerId),
        new((core, r) => core.sgp4Pool.Free(r), (core, r) => core.orxPhysicsJob.sgp4PropInfo[r].centerId),
        new(EphemerisRecordFree, EphemerisRecordCentre),
    ];

    private static RecordOps RecordsOf(BodyType kind) => recordOps[(int)BodyKinds.Of(kind).Records];

    /// <summary>Returns a body's propagator record (of its kind's pool); kinds without records have none.</summary>
    private void RecordFree(BodyType kind, int record) => RecordsOf(kind).Free(this, record);

    /// <summary>The centre a record of <paramref name="kind"/> moves its body about; -1 for none.</summary>
    private int RecordCentre(BodyType kind, int record) => record < 0 ? -1 : RecordsOf(kind).Centre(this, record);

    private static void EphemerisRecordFree(OrxCore core, int record)
    {
        EphemerisPropagator.EphemDataFree(ref core.orxPhysicsJob, record);
        core.ephemPool.Free(record);
    }

    // A table of absolute positions moves its body about no body.
    private static int EphemerisRecordCentre(OrxCore core, int record)
    {
        EphemerisPropagator.PropInfo table = core.orxPhysicsJob.ephemPropInfo[record];
        return table.relative ? table.centerId : -1;
    }
}
