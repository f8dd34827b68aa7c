namespace Runtime.Core.Facade;

/// <summary>The engine facade of one simulation.</summary>
public partial class OrxCore
{
    /// <summary>The core's internal kind of a body slot.</summary>
    public enum BodyType
    {
        MASSIVE_G = 0,
        MASSLESS_G = 1,
        FIXED = 2,
        KEPLER_MASSIVE1 = 3,
        KEPLER_MASSIVE2 = 4,
        KEPLER_MASSIVE3 = 5,
        KEPLER_MASSLESS = 6,
        SGP4 = 7,
        PKEPLER = 8,
        EPHEMERIS = 9,
        UNUSED = 10,
    }

    // Indices of the step parameter array.
    public const int DT_PARAM = 0;
    public const int T_PARAM = 1;
    public const int T_END_PARAM = 2;
    public const int T_END_JD = 3;
    public const int TRAJ_INDEX_PARAM = 4;
    public const int TRAJ_NUMSTEPS_PARM = 5;
    public const int TRAJ_NUM_UPDATED_PARAM = 6;
    public const int TRAJ_INTERVAL_PARAM = 7;
    public const int START_TIME_JD = 8;
    public const int NUM_PARAMS = 9;

    /// <summary>500 steps per internal orbit, with 2π in single precision.</summary>
    public const double DT_DEFAULT = 6.2831854820251465 / 500;
}
