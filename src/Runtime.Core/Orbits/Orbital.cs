namespace Runtime.Core.Orbits;

/// <summary>
/// Two-body orbit math on plain numbers: the classical element set and its conversions from and
/// to a relative state, anomalies, Stumpff coefficients, time of flight, orbit points, state
/// helpers and sidereal time. Units are the caller's, used consistently (mu in the state's units).
/// </summary>
public static partial class Orbital
{
    public const double SMALL_ANGLE = 0.001;
    public const double SMALL_E = 0.001;
    public const double SMALL_P = 1e-6;
    public const double SMALL_SME = 1e-6;
    public const double verySmall = 1e-9;

    /// <summary>Iteration limit of the mean-anomaly solver.</summary>
    public static readonly int LOOP_LIMIT = 200;

    private const double TwoPi = 2.0 * double.Pi;
}
