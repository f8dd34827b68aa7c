namespace Runtime.Core.ExternalAcceleration;

public static partial class Booster
{
    /// <summary>
    /// A block whose pitch falls from θ0 at the steering start to 0 at its end along the linear
    /// tangent law; null with an error line for a stage count outside 1 to 255.
    /// </summary>
    public static Vector3d[]? LinearTangentECAlloc(double theta0Deg, int numStages)
    {
        Vector3d[]? data = NewBlock(numStages, Steering.LINEAR_TANGENT_EC, STEER_SIZE);
        if (data != null)
            data[SteeringBase(numStages) + PTABLE] = new Vector3d(double.Tan(theta0Deg * double.Pi / 180), 0, 0);
        return data;
    }

    /// <summary>A block flown at a fixed pitch (radians); null with an error line for a bad stage count.</summary>
    public static Vector3d[]? ManualPitchAlloc(double pitch, int numStages)
    {
        Vector3d[]? data = NewBlock(numStages, Steering.MANUAL_PITCH, STEER_SIZE);
        if (data != null)
            data[SteeringBase(numStages) + PTABLE] = new Vector3d(pitch, 0, 0);
        return data;
    }

    /// <summary>
    /// A block thrusting along <paramref name="thrustDir"/> (stored normalised); null with an error
    /// line for a bad stage count or a zero direction.
    /// </summary>
    public static Vector3d[]? ManualVecAlloc(Vector3d thrustDir, int numStages)
    {
        if (!DirectionValid(thrustDir, nameof(ManualVecAlloc)))
            return null;
        Vector3d[]? data = NewBlock(numStages, Steering.MANUAL_VEC, STEER_SIZE);
        if (data != null)
            data[SteeringBase(numStages) + CENTER] = Vector3d.Normalize(thrustDir);
        return data;
    }

    /// <summary>
    /// A block steered by a table of (time since the steering start, pitch in radians) rows in time
    /// order. The first three rows' z carry the row count, the search cursor (from 1) and the last
    /// pitch, so a table needs at least three rows; a shorter table, or one whose times go back, is
    /// refused with an error line (null).
    /// </summary>
    public static Vector3d[]? PitchTableAlloc(Vector3d[] pitchTable, int numStages)
    {
        ArgumentNullException.ThrowIfNull(pitchTable);
        if (pitchTable.Length < MIN_TABLE_ROWS)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Pitch table refused: {0} rows, at least {1} needed", pitchTable.Length, MIN_TABLE_ROWS));
            return null;
        }
        for (int i = 1; i < pitchTable.Length; i++)
        {
            if (!(pitchTable[i].x >= pitchTable[i - 1].x))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "Pitch table refused: row {0} time {1} is before row {2} time {3}", i, pitchTable[i].x, i - 1, pitchTable[i - 1].x));
                return null;
            }
        }
        Vector3d[]? data = NewBlock(numStages, Steering.PITCH_TABLE, PTABLE + pitchTable.Length - 1);
        if (data == null)
            return null;
        int row0 = SteeringBase(numStages) + PTABLE;
        pitchTable.CopyTo(data, row0);
        data[row0].z = pitchTable.Length;
        data[row0 + 1].z = 1;
        return data;
    }

    /// <summary>Sets or clears <c>ENABLED</c>, keeping the other flags.</summary>
    public static void EnabledSet(Vector3d[] data, bool enabled) => FlagSet(data, ENABLED, enabled);

    /// <summary>Sets or clears <c>AUTO_STAGE</c>, keeping the other flags. Staging happens either way.</summary>
    public static void AutoStageSet(Vector3d[] data, bool enabled) => FlagSet(data, AUTO_STAGE, enabled);

    /// <summary>
    /// Writes stage <paramref name="stageNum"/>, counted from 1. Refused with an error line (false)
    /// for a stage outside the block, a dry mass that is not positive (the acceleration at burn-out
    /// would be infinite), negative fuel, or a negative or infinite fuel rate.
    /// </summary>
    public static bool StageSetup(Vector3d[] data, int stageNum, double m_dry, double m_fuel, double thrust, double throttle, double fuel_rate)
    {
        int s = stageNum - 1;
        if (!TryLayout(data, nameof(StageSetup), out int n, out _) || !StageValid(s, n, m_dry, m_fuel))
            return false;
        if (!(fuel_rate >= 0) || double.IsInfinity(fuel_rate))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Booster stage {0} refused: fuel rate {1} must be finite and not negative", s, fuel_rate));
            return false;
        }
        WriteStage(data, s, m_dry, m_fuel, fuel_rate, thrust, throttle);
        return true;
    }

    /// <summary>
    /// Writes stage <paramref name="stageNum"/>, counted from 0, with the fuel rate fuel / burn time.
    /// Refused with an error line (false) as the other overload, and for a burn time that is not positive.
    /// </summary>
    public static bool StageSetup(Vector3d[] data, int stageNum, Stage stage, double throttle)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (!TryLayout(data, nameof(StageSetup), out int n, out _) || !StageValid(stageNum, n, stage.mass_dry, stage.mass_fuel))
            return false;
        if (!(stage.burn_time_orx > 0))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Booster stage {0} refused: burn time {1} must be positive", stageNum, stage.burn_time_orx));
            return false;
        }
        WriteStage(data, stageNum, stage.mass_dry, stage.mass_fuel, stage.mass_fuel / stage.burn_time_orx, stage.thrust_orx, throttle);
        return true;
    }

    /// <summary>
    /// Sets the orbit centre and plane normal that the pitch laws steer in. A <c>MANUAL_VEC</c> block
    /// keeps its thrust direction in the centre's record and reads no plane, so it is left unchanged
    /// (false); the vehicle writes the plane again when it switches to a pitch law.
    /// </summary>
    public static bool SteeringPlaneSet(Vector3d[] data, Vector3d orbitCenter, Vector3d orbitNormal)
    {
        if (!TryLayout(data, nameof(SteeringPlaneSet), out _, out int sb))
            return false;
        if (Law(data, sb) == Steering.MANUAL_VEC)
            return false;
        data[sb + CENTER] = orbitCenter;
        data[sb + PLANE] = orbitNormal;
        return true;
    }

    /// <summary>Sets the steering start and end times (internal time).</summary>
    public static void SteeringTimesSet(Vector3d[] data, double t_start, double t_end)
    {
        if (!TryLayout(data, nameof(SteeringTimesSet), out _, out int sb))
            return;
        data[sb].y = t_start;
        data[sb].z = t_end;
    }

    /// <summary>Sets the <c>MANUAL_PITCH</c> pitch (radians).</summary>
    public static void ManualPitchUpdate(double pitch, Vector3d[] data)
    {
        if (TryLayout(data, nameof(ManualPitchUpdate), out _, out int sb))
            data[sb + PTABLE].x = pitch;
    }

    /// <summary>
    /// Sets the <c>MANUAL_VEC</c> thrust direction (stored normalised). Refused (false) for a zero
    /// direction, with an error line, and for a block of another law, whose record there is the orbit
    /// centre, with a warning.
    /// </summary>
    public static bool ManualVecSetThrustDir(Vector3d[] data, Vector3d thrustDir)
    {
        if (!TryLayout(data, nameof(ManualVecSetThrustDir), out _, out int sb) || !DirectionValid(thrustDir, nameof(ManualVecSetThrustDir)))
            return false;
        Steering law = Law(data, sb);
        if (law != Steering.MANUAL_VEC)
        {
            Log.Warning("Booster block: thrust direction not set, the steering law is " + law.ToString());
            return false;
        }
        data[sb + CENTER] = Vector3d.Normalize(thrustDir);
        return true;
    }

    /// <summary>
    /// Fuel left in stage <paramref name="stageReq"/> (the active stage when negative); −1 for a
    /// stage at or beyond the block's stage count.
    /// </summary>
    public static double FuelReadout(Vector3d[] data, int stageReq)
    {
        if (!TryLayout(data, nameof(FuelReadout), out int n, out _))
            return -1;
        int s = stageReq < 0 ? ActiveStage(data[0]) : stageReq;
        return s < n ? data[StageBase(s) + MASS].y : -1;
    }

    /// <summary>The pitch the law last computed (radians): linear tangent and pitch table only, else 0.</summary>
    public static double PitchReadback(Vector3d[] data)
    {
        if (!TryLayout(data, nameof(PitchReadback), out _, out int sb))
            return 0;
        return Law(data, sb) switch
        {
            Steering.LINEAR_TANGENT_EC => data[sb + PTABLE].z,
            // A block switched to the table law without a table has no slot for its pitch.
            Steering.PITCH_TABLE when data.Length > sb + PTABLE + 2 => data[sb + PTABLE + 2].z,
            _ => 0,
        };
    }

    private static Steering Law(Vector3d[] data, int sb) => (Steering)(int)data[sb].x;

    /// <summary>Header (n × 256, 0, 0), steering record (law, 0, 0), and <paramref name="followers"/> records after it.</summary>
    private static Vector3d[]? NewBlock(int numStages, Steering law, int followers)
    {
        if (numStages < 1 || numStages > MAX_STAGES)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Booster block refused: {0} stages, 1 to {1} allowed", numStages, MAX_STAGES));
            return null;
        }
        int sb = SteeringBase(numStages);
        var data = new Vector3d[sb + 1 + followers];
        data[0] = new Vector3d(numStages * 256, 0, 0);
        data[sb] = new Vector3d((int)law, 0, 0);
        return data;
    }

    /// <summary>Stage count and steering index from the header, refused with an error line when the block cannot hold them.</summary>
    private static bool TryLayout(Vector3d[] data, string operation, out int numStages, out int sb)
    {
        ArgumentNullException.ThrowIfNull(data);
        numStages = data.Length > 0 ? NumStages(data[0]) : 0;
        sb = SteeringBase(numStages);
        if (numStages >= 1 && data.Length >= STAGE_SIZE * numStages + FIXED_RECORDS)
            return true;
        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "Booster block: {0} refused, {1} records do not hold the header's {2} stages", operation, data.Length, numStages));
        return false;
    }

    private static bool StageValid(int s, int numStages, double m_dry, double m_fuel)
    {
        if (s < 0 || s >= numStages)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Booster stage {0} refused: the block has stages 0 to {1}", s, numStages - 1));
            return false;
        }
        if (!(m_dry > 0) || !(m_fuel >= 0) || double.IsInfinity(m_dry + m_fuel))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Booster stage {0} refused: dry mass {1} must be positive and fuel {2} not negative", s, m_dry, m_fuel));
            return false;
        }
        return true;
    }

    private static void WriteStage(Vector3d[] data, int s, double m_dry, double m_fuel, double fuel_rate, double thrust, double throttle)
    {
        int k = StageBase(s);
        data[k + MASS] = new Vector3d(m_dry, m_fuel, fuel_rate);
        data[k + THRUST] = new Vector3d(thrust, throttle, 0);
    }

    private static bool DirectionValid(Vector3d dir, string operation)
    {
        double len2 = Vector3d.LengthSquared(dir);
        if (len2 > 0 && double.IsFinite(len2))
            return true;
        Log.Error("Booster block: " + operation + " refused, thrust direction " + dir.ToString() + " has no direction");
        return false;
    }

    private static void FlagSet(Vector3d[] data, int flag, bool on)
    {
        ArgumentNullException.ThrowIfNull(data);
        int flags = (int)data[0].y;
        data[0].y = on ? flags | flag : flags & ~flag;
    }
}
