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
        ReadOnlySpan<int> indices, double scaleToKm, double scaleKmsecToV, double startTimeJD)
    {
        bool failed = false;
        foreach (int b in indices)
        {
            int index = CurrentPropIndex(bodies, patchInfo, b);
            ref PropInfo rec = ref propInfo[index];
            if (rec.status != 0)
                continue;
            double tsince = t / 60 + (startTimeJD - rec.satData.jdsatepoch) * 1440;
            (int code, Vector3d r, Vector3d v, Orbital.COEStruct coe) = SGP4unit.SGP4Prop(propInfo, index, tsince);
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
