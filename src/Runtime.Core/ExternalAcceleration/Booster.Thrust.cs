namespace Runtime.Core.ExternalAcceleration;

public static partial class Booster
{
    /// <summary>
    /// Below this sine of the angle between the plane normal and the local vertical the horizontal
    /// thrust direction is not defined.
    /// </summary>
    private const double PLANE_PARALLEL_SIN = 1e-12;

    /// <summary>
    /// The booster force: burns the active stage's fuel for <paramref name="dt"/>, stages when it is
    /// empty and points the rocket-equation acceleration with the steering law. Returns
    /// <c>STATUS_FUEL_OUT</c> at the evaluation where the last stage runs dry, <c>STATUS_STAGED</c> at
    /// a stage switch, else 0. A block that does not match its own header, an unknown law or a pitch
    /// table too short for its bookkeeping does nothing and burns nothing.
    /// </summary>
    public static int ThrustAndSteering(ref ExternalAccel.EAStateData eaState, ref ExternalAccel.EADesc eaDesc, double t, double dt,
        Vector3d a_in, NativeArray<Vector3d> data, out Vector3d a_out)
    {
        a_out = default;
        int b = eaDesc.paramBase;
        if (eaDesc.paramLen < 1)
            return 0;
        Vector3d h = data[b];
        if (((int)h.y & ENABLED) == 0)
            return 0;
        if (((int)h.z & FUEL_OUT) != 0)
            return 0;
        int n = NumStages(h);
        int active = ActiveStage(h);
        bool malformed = n < 1 || active >= n || eaDesc.paramLen < STAGE_SIZE * n + FIXED_RECORDS;
        if (malformed)
            return 0;
        int sb = b + SteeringBase(n);
        int k = b + StageBase(active);
        double a;
        switch ((Steering)(int)data[sb].x)
        {
            case Steering.LINEAR_TANGENT_EC:
            {
                a = RocketEqn(data, t, dt, k, b);
                double pitch = LinearTangentPitch(data[sb], data[sb + PTABLE].x, t);
                data[sb + PTABLE].z = pitch;
                a_out = a * PitchSteering(data, eaState.r_from, sb, pitch, b + LAST_DIRECTION);
                break;
            }
            case Steering.MANUAL_VEC:
                a = RocketEqn(data, t, dt, k, b);
                a_out = a * data[sb + CENTER];
                break;
            case Steering.MANUAL_PITCH:
                a = RocketEqn(data, t, dt, k, b);
                a_out = a * PitchSteering(data, eaState.r_from, sb, data[sb + PTABLE].x, b + LAST_DIRECTION);
                break;
            case Steering.PITCH_TABLE:
            {
                int rowLimit = b + eaDesc.paramLen - (sb + PTABLE);
                if (!TableRowsValid(data, sb, rowLimit))
                    return 0;
                a = RocketEqn(data, t, dt, k, b);
                double pitch = TablePitch(data, t, sb);
                a_out = a * PitchSteering(data, eaState.r_from, sb, pitch, b + LAST_DIRECTION);
                break;
            }
            default:
                return 0;
        }

        h = data[b];
        if (((int)h.z & FUEL_OUT) != 0)
            return STATUS_FUEL_OUT;
        if (ActiveStage(h) != active)
            return STATUS_STAGED;
        return 0;
    }

    /// <summary>
    /// The table pitch at time <paramref name="t"/> for the steering record at
    /// <paramref name="steering_base"/>; NaN when the table's row count is below three or runs past
    /// the array.
    /// </summary>
    public static double PitchFromTable(NativeArray<Vector3d> data, double t, int steering_base)
    {
        int rowLimit = data.Length - (steering_base + PTABLE);
        return TableRowsValid(data, steering_base, rowLimit) ? TablePitch(data, t, steering_base) : double.NaN;
    }

    private static bool TableRowsValid(NativeArray<Vector3d> data, int sb, int rowLimit)
    {
        if (rowLimit < MIN_TABLE_ROWS)
            return false;
        int rows = (int)data[sb + PTABLE].z;
        return rows >= MIN_TABLE_ROWS && rows <= rowLimit;
    }

    /// <summary>
    /// Interpolates between rows c − 1 and c, where the cursor c only moves forward and stops at the
    /// last row: before the first row the first pitch, past the last row the last pitch.
    /// </summary>
    private static double TablePitch(NativeArray<Vector3d> data, double t, int sb)
    {
        int row0 = sb + PTABLE;
        int rows = (int)data[row0].z;
        double tRel = t - data[sb].y;
        int c = int.Clamp((int)data[row0 + 1].z, 1, rows - 1);
        while (c < rows - 1 && tRel > data[row0 + c].x)
            c++;
        Vector3d lo = data[row0 + c - 1];
        Vector3d hi = data[row0 + c];
        double span = hi.x - lo.x;
        double f = span > 0 ? double.Clamp((tRel - lo.x) / span, 0, 1) : (tRel >= hi.x ? 1 : 0);
        double pitch = lo.y + f * (hi.y - lo.y);
        data[row0 + 1].z = c;
        data[row0 + 2].z = pitch;
        return pitch;
    }

    /// <summary>
    /// atan(tan θ0 (1 − min(t − t0, T) / T)) with T the steering span; a span that is not positive
    /// has no end to steer toward and holds θ0.
    /// </summary>
    private static double LinearTangentPitch(Vector3d steering, double tanTheta0, double t)
    {
        double t0 = steering.y;
        double span = steering.z - t0;
        if (!(span > 0))
            return double.Atan(tanTheta0);
        return double.Atan(tanTheta0 * (1 - double.Min(t - t0, span) / span));
    }

    /// <summary>
    /// Burns the active stage's fuel for <paramref name="dt"/>, stages or ends the burn when it runs
    /// dry, and returns τ F / (fuel + dry mass) with the fuel left after the burn.
    /// </summary>
    private static double RocketEqn(NativeArray<Vector3d> data, double t, double dt, int stage_base, int b)
    {
        ref Vector3d mass = ref data[stage_base + MASS];
        Vector3d thrust = data[stage_base + THRUST];
        double throttle = thrust.y;
        double fuel = mass.y - throttle * mass.z * dt;
        if (fuel <= 0)
        {
            ref Vector3d h = ref data[b];
            if (ActiveStage(h) < NumStages(h) - 1)
            {
                h.x += 1;
            }
            else
            {
                h.z = (int)h.z | FUEL_OUT;
                h.y = (int)h.y & ~ENABLED;
            }
            fuel = 0;
        }
        mass.y = fuel;
        return throttle * thrust.x / (fuel + mass.x);
    }

    /// <summary>
    /// sin(pitch) u + cos(pitch) e, with u the vertical from the orbit centre and e = unit(N × u) the
    /// horizontal in the orbit plane. Where no plane can be formed (no normal, the normal along the
    /// vertical, the rocket at the centre) the last valid direction is kept; before there is one, the
    /// thrust goes along the vertical (none if that is undefined too).
    /// </summary>
    private static Vector3d PitchSteering(NativeArray<Vector3d> data, Vector3d r_from, int sb, double pitch, int lastDirection)
    {
        Vector3d up = r_from - data[sb + CENTER];
        Vector3d normal = data[sb + PLANE];
        Vector3d east = Vector3d.Cross(normal, up);
        double upLen2 = Vector3d.LengthSquared(up);
        double eastLen2 = Vector3d.LengthSquared(east);
        bool noPlane = !(eastLen2 > PLANE_PARALLEL_SIN * PLANE_PARALLEL_SIN * Vector3d.LengthSquared(normal) * upLen2);
        if (noPlane)
        {
            Vector3d last = data[lastDirection];
            return Vector3d.LengthSquared(last) > 0 ? last : Vector3d.Normalize(up);
        }
        Vector3d u = up / double.Sqrt(upLen2);
        Vector3d e = east / double.Sqrt(eastLen2);
        Vector3d dir = double.Sin(pitch) * u + double.Cos(pitch) * e;
        data[lastDirection] = dir;
        return dir;
    }
}
