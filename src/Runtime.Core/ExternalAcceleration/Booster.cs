namespace Runtime.Core.ExternalAcceleration;

/// <summary>
/// The multi-stage rocket engine: a <c>SELF</c> force whose whole state is its parameter slice, the
/// booster block. Record 0 is the header (stage word n × 256 + active stage, flags, status); each
/// stage s has three records from 1 + 3s (dry mass, fuel, fuel rate), (thrust, throttle, 0) and a
/// spare one, 3 + 3s; the steering record sb = 3n + 1 holds (law, start time, end time) and is
/// followed by the law's records (centre or thrust direction, plane normal, law parameters or
/// pitch-table rows). Integers are stored as whole doubles and read back by truncation.
/// The spare record of stage 0 (record 3) is the force's own: the pitch laws keep their last valid
/// thrust direction there, for steps where no plane can be formed. Code that writes a block sets it
/// to zero when it builds one and otherwise copies it back as it read it.
/// </summary>
public static partial class Booster
{
    /// <summary>Records per stage.</summary>
    public const int STAGE_SIZE = 3;
    /// <summary>Offset of a stage's mass record from its first record.</summary>
    public const int MASS = 0;
    /// <summary>Offset of a stage's thrust record from its first record.</summary>
    public const int THRUST = 1;
    /// <summary>Records after the steering record.</summary>
    public const int STEER_SIZE = 3;
    /// <summary>Offset of the orbit centre (or, for <c>MANUAL_VEC</c>, the thrust direction) from the steering record.</summary>
    public const int CENTER = 1;
    /// <summary>Offset of the orbit-plane normal from the steering record.</summary>
    public const int PLANE = 2;
    /// <summary>Offset of the law's parameters (or the first pitch-table row) from the steering record.</summary>
    public const int PTABLE = 3;

    /// <summary>Low bits of the stage word: the active stage.</summary>
    public const int ACTIVE_STAGE_MASK = 255;

    // Header flags (y).
    public const int ENABLED = 1;
    public const int AUTO_STAGE = 2;
    public const int SEND_EVENTS = 4;

    // Header status (z).
    public const int FUEL_OUT = 1;
    public const int STAGED = 2;

    // Return values of ThrustAndSteering.
    public const int STATUS_FUEL_OUT = 1;
    public const int STATUS_STAGED = 2;

    /// <summary>The stage word holds the count above 8 bits.</summary>
    private const int MAX_STAGES = 255;
    /// <summary>Header, steering record and its three followers, beyond the stages.</summary>
    private const int FIXED_RECORDS = 2 + STEER_SIZE;
    /// <summary>Fewest pitch-table rows: rows 0 to 2 carry the row count, cursor and last pitch.</summary>
    private const int MIN_TABLE_ROWS = 3;
    /// <summary>
    /// The last valid pitch-steering direction, kept in the first stage's spare record so that a
    /// plane that cannot be formed (no normal, normal along the vertical) holds the direction.
    /// </summary>
    private const int LAST_DIRECTION = 1 + 2;

    /// <summary>The steering law, stored in the steering record's x.</summary>
    public enum Steering
    {
        LINEAR_TANGENT_EC = 0,
        MANUAL_VEC = 1,
        MANUAL_PITCH = 2,
        PITCH_TABLE = 3,
        UNUSED = 4,
    }

    /// <summary>One stage as the vehicle describes it; only the masses, internal thrust and internal burn time reach the block.</summary>
    public class Stage
    {
        public double mass_payload;
        public double mass_dry;
        public double mass_fuel;
        /// <summary>Thrust in the builder's units, kept for reference.</summary>
        public double thrustN;
        /// <summary>Thrust as stored in the block.</summary>
        public double thrust_orx;
        /// <summary>Burn time in world seconds, kept for reference.</summary>
        public double burn_time_sec;
        /// <summary>Burn time in internal time.</summary>
        public double burn_time_orx;
    }

    /// <summary>The steering record's index in a block of <paramref name="numStages"/> stages.</summary>
    public static int SteeringBase(int numStages) => STAGE_SIZE * numStages + 1;

    /// <summary>The first record of stage <paramref name="stage"/> (from 0).</summary>
    public static int StageBase(int stage) => STAGE_SIZE * stage + 1;

    /// <summary>The stage count in a header record.</summary>
    public static int NumStages(in Vector3d header) => (int)header.x >> 8;

    /// <summary>The active stage in a header record.</summary>
    public static int ActiveStage(in Vector3d header) => (int)header.x & ACTIVE_STAGE_MASK;
}
