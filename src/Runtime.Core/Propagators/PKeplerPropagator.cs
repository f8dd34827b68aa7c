using Runtime.Core.Bodies;
using Runtime.Core.Orbits;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Propagators;

/// <summary>
/// Kepler motion about an Earth-like centre with the secular drift of node, periapsis and mean motion
/// from the zonal harmonics J2 (first and second order) and J4 (the PKEPLER algorithm, Vallado),
/// in kilometres and seconds with fixed Earth constants.
/// </summary>
public static partial class PKeplerPropagator
{
    public static readonly double RADIUS_EARTH = 6378.135;
    public static readonly double MU_EARTH = 398600.79964;
    public static readonly double pi = 3.141592653589793;
    public static readonly double twopi = 6.283185307179586;
    public static readonly double LIMIT = 1e-6;

    // Products of J2 = 0.00108262617 and J4 = -1.6198976e-6 used by the rate formulas.
    private const double J2x15 = 0.0016239392549999999;
    private const double J2Sq3Over128 = 2.747061149927036e-8;
    private const double MinusJ4x45Over128 = 5.694952499999999e-7;
    private const double J2Sq5Over4 = 1.465099279961086e-6;
    private const double ThirtyFiveOverEight = 4.375;
    private const double J4 = -1.6198976e-6;
    private const double NewtonTolerance = 1e-8;
    private const int NewtonLimit = 50;

    public struct PropInfo
    {
        /// <summary>Element set at <see cref="t_start"/>, lengths in km, mu in km³/s².</summary>
        public Orbital.COEStruct coeKm_init;
        /// <summary>Internal time at which the elements hold.</summary>
        public double t_start;
        public int centerId;

        /// <summary>The record of <paramref name="coeKm"/> (mean and eccentric anomaly computed from its true anomaly).</summary>
        public PropInfo(Orbital.COE coeKm, double t_start, int centerId)
        {
            coeKm_init = new Orbital.COEStruct(coeKm);
            this.t_start = t_start;
            this.centerId = centerId;
        }
    }

    /// <summary>Moves every listed body to physics time <paramref name="t_to"/> and writes its drifting elements back.</summary>
    public static void Evolve(double t_to, in OrxBodies bodies, NativeArray<PropInfo> propInfo, NativeArray<PatchInfo> patchInfo,
        ReadOnlySpan<int> indices, double scaleLtoKm, double scaleKmsecToV, double scaleTtoSec)
    {
        foreach (int id in indices)
        {
            int index = CurrentPropIndex(bodies, patchInfo, id);
            ref readonly PropInfo rec = ref propInfo.AsReadOnlySpan()[index];
            (Vector3d r, Vector3d v, Orbital.COEStruct coe) = PKeplerProp(propInfo, index, (t_to - rec.t_start) * scaleTtoSec, 0, 0);
            coe.ScaleLength(1 / scaleLtoKm);
            bodies.r[id] = r / scaleLtoKm + bodies.r[rec.centerId];
            bodies.v[id] = v * scaleKmsecToV + bodies.v[rec.centerId];
            bodies.coe[id] = coe;
        }
    }

    /// <summary>
    /// State (km, km/s, relative to the centre) and elements <paramref name="dtsec"/> seconds after the
    /// record's start; <paramref name="ndot"/> and <paramref name="nddot"/> are the first and second time
    /// derivatives of the mean motion.
    /// </summary>
    public static (Vector3d r, Vector3d v, Orbital.COEStruct coe) PKeplerProp(NativeArray<PropInfo> propInfo, int index, double dtsec,
        double ndot, double nddot)
    {
        Orbital.COEStruct c0 = propInfo[index].coeKm_init;
        double dt = dtsec;
        double a0 = c0.a, e0 = c0.e, incl = c0.i;
        double n = double.Sqrt(MU_EARTH / (a0 * a0 * a0));

        double a = a0 - 2 * ndot * dt * a0 / (3 * n);
        double e = e0 - 2 * (1 - e0) * ndot * dt / (3 * n);
        double p = a * (1 - e * e);
        double s = double.Sin(incl), c = double.Cos(incl);
        double s2 = s * s, c2 = c * c, c4 = c2 * c2, e2 = e * e;
        double q = double.Sqrt(1 - e2);
        double k2 = (RADIUS_EARTH / p) * (RADIUS_EARTH / p);
        double k4 = k2 * k2;

        double nbar = n + n * (J2x15 * k2 * q * (1 - 1.5 * s2)
            + J2Sq3Over128 * k4 * q * (25 * (1 - e2) + 16 * q - 15 + c2 * (30 - 96 * q - 90 * (1 - e2)) + (25 * (1 - e2) + 144 * q + 105) * c4)
            - MinusJ4x45Over128 * k4 * q * e2 * (3 - 30 * c2 + 35 * c4));
        double omegaUdot = -J2x15 * k2 * nbar * c * (1 + J2x15 * k2 * (1.5 + e2 / 6 - 2 * q - s2 * (5.0 / 3 - 5.0 / 24 * e2 - 3 * q)))
            + ThirtyFiveOverEight * J4 * n * k4 * c * (1 + 1.5 * e2) * (12 - 21 * s2) / -14;
        double omegaLdot = J2x15 * k2 * nbar * (2 - 2.5 * s2) * (1 + J2x15 * k2 * (2 + e2 / 2 - 2 * q - s2 * (43.0 / 24 - e2 / 48 - 3 * q)))
            - J2Sq5Over4 * k4 * nbar * e2 * c4
            - ThirtyFiveOverEight * J4 * n * k4 * (12.0 / 7 - 93.0 / 14 * s2 + 21.0 / 4 * s2 * s2 + e2 * (27.0 / 14 - 27.0 / 4 * s2 + 81.0 / 16 * s2 * s2));

        bool circular = e < LIMIT;
        bool equatorial = incl < LIMIT || double.Abs(incl - pi) < LIMIT;
        double omegaU, omegaL, m, nu;
        if (circular && equatorial)
        {
            nu = Mod(c0.nu + (nbar + omegaUdot + omegaLdot) * dt);
            omegaU = 0;
            omegaL = c0.omegaL;
            m = c0.meanAnom;
        }
        else if (circular)
        {
            omegaU = Mod(c0.omegaU + omegaUdot * dt);
            nu = Mod(c0.nu + (nbar + omegaLdot) * dt);
            omegaL = c0.omegaL;
            m = c0.meanAnom;
        }
        else
        {
            if (equatorial)
            {
                omegaL = Mod(c0.omegaL + (omegaUdot + omegaLdot) * dt);
                omegaU = 0;
            }
            else
            {
                omegaU = Mod(c0.omegaU + omegaUdot * dt);
                omegaL = Mod(c0.omegaL + omegaLdot * dt);
            }
            m = Mod(c0.meanAnom + nbar * dt + ndot * dt * dt + nddot * dt * dt * dt);
            nu = NewtonM(e, m).nu;
        }

        var set = new Orbital.COEStruct
        {
            p = p,
            a = a,
            e = e,
            i = incl,
            omegaL = omegaL,
            omegaU = omegaU,
            nu = nu,
            meanAnom = m,
            eccAnom = 0,
            mu = c0.mu,
        };
        set.ComputeRotation();
        (Vector3d r, Vector3d v) = Orbital.COEStructWithPhasetoRVRelative(set, nu);
        return (r, v, set);
    }

    /// <summary>The floating remainder by 2π, keeping the sign of its argument.</summary>
    private static double Mod(double x) => x % twopi;

    /// <summary>
    /// Eccentric (or hyperbolic) anomaly and true anomaly for a mean anomaly (NEWTONM, Vallado).
    /// Non-convergence is a warning; the last values are returned.
    /// </summary>
    public static (double E, double nu) NewtonM(double ecc, double m)
    {
        double e = ecc;
        if (ecc - 1 > NewtonTolerance)
        {
            double e0;
            if (ecc < 1.6)
                e0 = (m > -pi && m < 0) || m > pi ? m - e : m + e;
            else
            {
                e0 = m / (e - 1);
                if (e < 3.6 && double.Abs(m) > pi)
                    e0 = m - double.Sign(m) * e;
            }
            double e1 = e0 + (m - e * double.Sinh(e0) + e0) / (e * double.Cosh(e0) - 1);
            int k = 1;
            while (double.Abs(e1 - e0) > NewtonTolerance && k < NewtonLimit + 1)
            {
                e0 = e1;
                e1 = e0 + (m - e * double.Sinh(e0) + e0) / (e * double.Cosh(e0) - 1);
                k++;
            }
            WarnIfNotConverged(k);
            double den = 1 - e * double.Cosh(e1);
            double nu = double.Atan2(-double.Sqrt(e * e - 1) * double.Sinh(e1) / den, (double.Cosh(e1) - e) / den);
            return (e0, nu);
        }
        if (double.Abs(ecc - 1) < NewtonTolerance)
            return (0, 0);
        if (ecc <= NewtonTolerance)
            return (m, m);

        double ea = (m > -pi && m < 0) || m > pi ? m - e : m + e;
        double eb = ea + (m - ea + e * double.Sin(ea)) / (1 - e * double.Cos(ea));
        int count = 1;
        while (double.Abs(eb - ea) > NewtonTolerance && count <= NewtonLimit)
        {
            ea = eb;
            eb = ea + (m - ea + e * double.Sin(ea)) / (1 - e * double.Cos(ea));
            count++;
        }
        WarnIfNotConverged(count);
        double d = 1 - e * double.Cos(eb);
        double nuE = double.Atan2(double.Sqrt(1 - e * e) * double.Sin(eb) / d, (double.Cos(eb) - e) / d);
        return (ea, nuE);
    }

    private static void WarnIfNotConverged(int count)
    {
        if (count > NewtonLimit)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "newtonrhapson not converged in {0} iterations\n", NewtonLimit));
    }
}
