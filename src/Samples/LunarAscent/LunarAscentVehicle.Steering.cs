using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Math;

namespace Samples.LunarAscent;

/// <summary>The pitch keys: each press moves the pitch by 2°, written into the record that holds it for the law flown.</summary>
public abstract partial class LunarAscentVehicle
{
    /// <summary>
    /// Manual steering flies <see cref="pitchDeg"/> as it is; the linear-tangent law is planned again
    /// from its pitch now plus the change; a pitch table has no pitch to change, so the keys are
    /// refused there with a line.
    /// </summary>
    private void PitchKey(OrxCore core, double deltaDeg)
    {
        if (extAId < 0)
            return;
        if (Steering == AscentSteering.PITCH_TABLE)
        {
            Log.Warning(Name + ": the pitch table steers; the pitch keys do nothing");
            return;
        }
        pitchDeg += deltaDeg;
        pitchDeltaDeg += deltaDeg;
        core.PhyLoopCompleteCallbackAdd(pitchStep!, null);
    }

    private void PitchStep(OrxCore core, object? arg)
    {
        double delta = pitchDeltaDeg;
        pitchDeltaDeg = 0;
        Vector3d[]? data = core.ExternalAccelerationData(extAId);
        if (data == null)
            return;
        if (Steering == AscentSteering.MANUAL)
        {
            Booster.ManualPitchUpdate(pitchDeg * GravityMath.DEG2RAD, data);
        }
        else if (!LinearTangentReplan(core, data, delta))
        {
            pitchDeg -= delta;
            return;
        }
        core.ExternalAccelerationDataUpdate(extAId, data);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "set pitch={0}", pitchDeg));
    }

    /// <summary>
    /// The law starts again now, from the pitch it flies now plus <paramref name="deltaDeg"/>, and still
    /// reaches zero at its old end. Refused, with a line, once the law has ended or when the new start
    /// pitch leaves the open range −90° to 90°, where the law has no tangent to fall from.
    /// </summary>
    private bool LinearTangentReplan(OrxCore core, Vector3d[] data, double deltaDeg)
    {
        int sb = Booster.STAGE_SIZE * NumStages + 1;
        double start = data[sb].y;
        double end = data[sb].z;
        double now = core.TimeOrx();
        if (!(now < end))
        {
            Log.Warning(Name + ": the linear-tangent steering has ended; the pitch stays");
            return false;
        }
        double theta = LinearTangentPitch(data[sb + Booster.PTABLE].x, start, end, now) * GravityMath.RAD2DEG + deltaDeg;
        if (!(theta > -90 && theta < 90))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: a linear-tangent start pitch of {1}° is refused", Name, theta));
            return false;
        }
        data[sb + Booster.PTABLE].x = double.Tan(theta * GravityMath.DEG2RAD);
        Booster.SteeringTimesSet(data, now, end);
        pitchDeg = theta;
        return true;
    }

    /// <summary>The linear-tangent law's pitch (radians) at internal time <paramref name="t"/>.</summary>
    internal static double LinearTangentPitch(double tanTheta0, double start, double end, double t)
    {
        double span = end - start;
        if (!(span > 0))
            return 0;
        return double.Atan(tanTheta0 * (1 - double.Min(t - start, span) / span));
    }
}
