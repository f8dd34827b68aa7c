using Runtime.Core.Bodies;
using Runtime.Core.Math;
using Runtime.Core.Units;

namespace Runtime.Core.Tools;

/// <summary>
/// Scales of the circular restricted three-body problem and conversions between inertial world
/// states (relative to the first primary) and the dimensionless co-rotating frame, whose origin
/// is the barycentre and whose x axis points from the first primary to the second.
/// </summary>
public static class CR3BP
{
    public enum TB_System
    {
        SUN_JUPITER = 0,
        SUN_EARTHMOON = 1,
        EARTH_MOON = 2,
        CUSTOM = 3,
    }

    /// <summary>
    /// Mass ratio m2 / (m1 + m2), distance unit (km), velocity unit (km/s) and time unit (s): the
    /// primaries' period, 2π in dimensionless time.
    /// </summary>
    public struct Scale
    {
        public double mu;
        public double L;
        public double V;
        public double T;

        public Scale(TB_System system)
        {
            (mu, L, V, T) = system switch
            {
                TB_System.SUN_JUPITER => (0.0009537, 778400000.0, 13.102, 373300000.0),
                TB_System.SUN_EARTHMOON => (3.036e-06, 149600000.0, 29.784, 31470000.0),
                TB_System.EARTH_MOON => (0.01215, 385000.0, 1.025, 2362000.0),
                _ => (0.1, 1.0, 1.0, 1.0),
            };
        }

        /// <summary>
        /// From the primaries' masses (kg) and distance (in <paramref name="units"/>). The time unit
        /// is the one that makes the units consistent, L = V T / 2π: the period of a circular orbit
        /// of radius L about m1, matching V = sqrt(G m1 / L).
        /// </summary>
        public Scale(double m1, double m2, double r, VyrUnits.Units units)
        {
            mu = m2 / (m1 + m2);
            L = r * VyrUnits.DistanceConversion(units, VyrUnits.Units.SI_km);
            V = double.Sqrt(m1 * VyrUnits.NEWTONS_G_KM / L);
            T = GravityMath.TWO_PI * L / V;
        }

        /// <summary>
        /// The frame's rotation rate in dimensionless units: one radian per T/2π seconds, expressed
        /// with the velocity unit V (exactly 1 for a consistent scale; the presets round V and T).
        /// </summary>
        internal readonly double Omega => GravityMath.TWO_PI * L / (T * V);

        public readonly string LogInfo() =>
            string.Format(CultureInfo.InvariantCulture, "CR3BP Scale: mu={0} L={1} V={2} T={3}", mu, L, V, T);
    }

    /// <summary>Scales a world state to dimensionless units in place; time becomes 2π t / T.</summary>
    public static void ScaleStatetoDL(ref OrxBodyState bodyState, VyrUnits.Units fromUnits, Scale scale)
    {
        bodyState.r *= VyrUnits.DistanceConversion(fromUnits, VyrUnits.Units.SI_km) / scale.L;
        bodyState.v *= VyrUnits.VelocityConversion(fromUnits, VyrUnits.Units.SI_km) / scale.V;
        bodyState.t = GravityMath.TWO_PI * bodyState.t / scale.T;
    }

    /// <summary>
    /// An inertial world state relative to the first primary to the co-rotating frame: rotated by
    /// the dimensionless time, then shifted to the barycentre; the velocity loses the frame's
    /// ω × r. (The barycentre's own motion and the shift's ω × μ x̂ cancel.)
    /// </summary>
    public static void XformInertialStatetoCoRoDL(ref OrxBodyState bodyState, VyrUnits.Units fromUnits, Scale scale)
    {
        ScaleStatetoDL(ref bodyState, fromUnits, scale);
        double t = bodyState.t;
        Vector3d r = bodyState.r;
        bodyState.v = GravityMath.Rot3(bodyState.v - FrameVelocity(r, scale.Omega), t);
        r = GravityMath.Rot3(r, t);
        r.x -= scale.mu;
        bodyState.r = r;
    }

    /// <summary>The inverse of <see cref="XformInertialStatetoCoRoDL"/>, to world units.</summary>
    public static void XformCoRoDLStatetoInertial(ref OrxBodyState bodyState, VyrUnits.Units toUnits, Scale scale)
    {
        double t = bodyState.t;
        Vector3d r = bodyState.r;
        r.x += scale.mu;
        r = GravityMath.Rot3CW(r, t);
        Vector3d v = GravityMath.Rot3CW(bodyState.v, t) + FrameVelocity(r, scale.Omega);
        bodyState.r = r * (scale.L * VyrUnits.DistanceConversion(VyrUnits.Units.SI_km, toUnits));
        bodyState.v = v * (scale.V * VyrUnits.VelocityConversion(VyrUnits.Units.SI_km, toUnits));
        bodyState.t = scale.T * t / GravityMath.TWO_PI;
    }

    /// <summary>ω ẑ × r.</summary>
    private static Vector3d FrameVelocity(Vector3d r, double omega) => new(-omega * r.y, omega * r.x, 0);
}
