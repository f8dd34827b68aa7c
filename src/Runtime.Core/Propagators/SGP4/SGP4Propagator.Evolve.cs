using Runtime.Core.Bodies;
using Runtime.Core.Orbits;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Propagators.SGP4;

public static partial class SGP4Propagator
{
    /// <summary>Code of a date before the satellite's epoch.</summary>
    public const int TIME_TOO_EARLY = 8;

    /// <summary>
    /// One physics step for every listed SGP4 body at <paramref name="t"/> seconds of world time. A body
    /// whose propagation fails keeps the code in its record's status, is not propagated again, and the
    /// result is true. A body already stopped keeps its state.
    /// </summary>
    public static bool Evolve(double t, in OrxBodies bodies, NativeArray<PropInfo> propInfo, NativeArray<PatchInfo> patchInfo,
        ReadOnlySpan<int> indices, double scaleToKm, double scaleKmsecToV, double startTimeJD) =>
        Evolve(t, bodies, propInfo, patchInfo, indices, scaleToKm, scaleKmsecToV, startTimeJD, null);

    /// <summary>
    /// The same step, propagating the bodies whose records <paramref name="batch"/> holds four at a time
    /// (from <see cref="SGP4Batch.MinBodies"/> bodies on, on hardware with the vector instructions); the
    /// others, and every body when the batch is null, one by one. Results and log lines come in list order either way.
    /// </summary>
    public static bool Evolve(double t, in OrxBodies bodies, NativeArray<PropInfo> propInfo, NativeArray<PatchInfo> patchInfo,
        ReadOnlySpan<int> indices, double scaleToKm, double scaleKmsecToV, double startTimeJD, SGP4Batch? batch)
    {
        if (batch != null && indices.Length >= SGP4Batch.MinBodies && SGP4Batch.Accelerated)
            QueueBatch(t, bodies, propInfo, patchInfo, indices, startTimeJD, batch);
        else
            batch = null;

        bool failed = false;
        foreach (int b in indices)
        {
            int index = CurrentPropIndex(bodies, patchInfo, b);
            ref PropInfo rec = ref propInfo[index];
            if (rec.status != 0)
                continue;
            int code;
            Vector3d r, v;
            Orbital.COEStruct coe;
            if (batch != null && batch.IsQueued(index))
            {
                ref readonly SGP4Batch.Result res = ref batch.ResultOf(index);
                (code, r, v, coe) = (res.code, res.r, res.v, res.coe);
            }
            else
            {
                double tsince = TimeSinceEpoch(t, startTimeJD, rec.satData);
                (code, r, v, coe) = SGP4unit.SGP4Prop(propInfo, index, tsince);
            }
            if (code != 0)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "error={0} {1}", code, SGP4SatData.ErrorString(code)));
                rec.status = code;
                failed = true;
            }
            coe.ScaleLength(1 / scaleToKm);
            bodies.r[b] = r / scaleToKm + bodies.r[rec.centerId];
            bodies.v[b] = v * scaleKmsecToV + bodies.v[rec.centerId];
            bodies.coe[b] = coe;
        }
        return failed;
    }

    /// <summary>Propagates, group by group, every listed body still flying whose record the batch holds.</summary>
    private static void QueueBatch(double t, in OrxBodies bodies, NativeArray<PropInfo> propInfo, NativeArray<PatchInfo> patchInfo,
        ReadOnlySpan<int> indices, double startTimeJD, SGP4Batch batch)
    {
        batch.Begin();
        foreach (int b in indices)
        {
            int index = CurrentPropIndex(bodies, patchInfo, b);
            ref readonly PropInfo rec = ref propInfo[index];
            if (rec.status == 0 && batch.Holds(index, rec.satData))
                batch.Queue(index, TimeSinceEpoch(t, startTimeJD, rec.satData));
        }
        batch.Run(propInfo);
    }

    private static double TimeSinceEpoch(double t, double startTimeJD, in SGP4SatData satData) =>
        t / 60 + (startTimeJD - satData.jdsatepoch) * 1440;

    /// <summary>
    /// The state in internal units at the Julian date <paramref name="timeJD"/>; a date before the epoch
    /// gives code 8 and zero vectors without propagating.
    /// </summary>
    public static (int error, Vector3d r, Vector3d v, Orbital.COEStruct coe) RVforTime(ref SGP4SatData satData, double timeJD,
        double scaleToKm, double scaleKmsecToV)
    {
        double tsince = (timeJD - satData.jdsatepoch) * 1440;
        if (tsince < 0)
            return (TIME_TOO_EARLY, default, default, default);
        (int code, Vector3d r, Vector3d v, Orbital.COEStruct coe) = SGP4unit.SGP4Prop(ref satData, tsince);
        coe.ScaleLength(1 / scaleToKm);
        return (code, r / scaleToKm, v * scaleKmsecToV, coe);
    }
}
