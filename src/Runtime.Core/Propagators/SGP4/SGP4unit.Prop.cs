using System.Runtime.CompilerServices;
using Runtime.Core.Orbits;

namespace Runtime.Core.Propagators.SGP4;

public static partial class SGP4unit
{
    /// <summary>2 pi in single precision, the period the element output's true anomaly is reduced by.</summary>
    internal const double TwoPiSingle = 6.2831854820251465;

    /// <summary>
    /// The model at <paramref name="tsince"/> minutes from the record's epoch: error code, position (km),
    /// velocity (km/s) in the true-equator mean-equinox frame, and the elements of the propagation
    /// (km, radians). Stores <c>t</c>, <c>error</c>, the resonance integrator state and, for deep
    /// space, the recomputed inclination terms in the record.
    /// </summary>
    public static (int error, Vector3d r, Vector3d v, Orbital.COEStruct coe) SGP4Prop(ref SGP4SatData satrec, double tsince)
    {
        (int error, Vector3d r, Vector3d v, Orbital.COEStruct coe) result;
        result.error = Propagate(ref satrec, ref satrec.reused.resonance, tsince, storeInRecord: true,
            out result.r, out result.v, out result.coe, out _);
        return result;
    }

    /// <summary>
    /// The same computation on the record of <c>propInfo[index]</c>. Only the resonance integrator's
    /// state is kept in that record, so the next step continues on the same 720-minute grid instead
    /// of integrating from the epoch again; a failure is the caller's to record in
    /// <see cref="SGP4Propagator.PropInfo.status"/>.
    /// </summary>
    public static (int error, Vector3d r, Vector3d v, Orbital.COEStruct coe) SGP4Prop(
        NativeArray<SGP4Propagator.PropInfo> propInfo, int index, double tsince)
    {
        ArgumentNullException.ThrowIfNull(propInfo);
        (int error, Vector3d r, Vector3d v, Orbital.COEStruct coe) result;
        ref SGP4Propagator.PropInfo info = ref propInfo[index];
        result.error = Propagate(ref info.satData, ref info.resonance, tsince, storeInRecord: false,
            out result.r, out result.v, out result.coe, out _);
        return result;
    }

    /// <summary>Quantities of one propagation that the eccentricity search needs.</summary>
    internal struct EccTerms
    {
        /// <summary>Drag-updated mean semi-major axis, Earth radii.</summary>
        public double am;
        /// <summary>Argument of perigee after the deep-space periodics.</summary>
        public double argpp;
        public double aycof;
    }

    /// <summary>
    /// The propagation proper. With <paramref name="storeInRecord"/> false the record changes only in
    /// the resonance integrator's state (atime, xli, xni and the derivatives kept there), which depends on
    /// nothing but the time.
    /// Position, velocity and elements are zero where the code says there are none.
    /// </summary>
    internal static int Propagate(ref SGP4SatData satrec, double tsince, bool storeInRecord,
        out Vector3d r, out Vector3d v, out Orbital.COEStruct coe, out EccTerms terms) =>
        Propagate(ref satrec, ref satrec.reused.resonance, tsince, storeInRecord, out r, out v, out coe, out terms);

    /// <summary>The propagation, with the resonance integrator's last grid point kept in <paramref name="resonance"/>.</summary>
    // Results go out through references: large struct temporaries here would be zeroed and copied on every call.
    [SkipLocalsInit]
    internal static int Propagate(ref SGP4SatData satrec, ref SGP4SatData.ResonancePoint resonance, double tsince, bool storeInRecord,
        out Vector3d r, out Vector3d v, out Orbital.COEStruct coe, out EccTerms terms)
    {
        const double temp4 = 1.5e-12;
        r = default;
        v = default;
        coe = default;
        terms = default;

        ref readonly var constants = ref ConstantsOf(satrec.gravconsttype);
        double radiusearthkm = constants.radiusearthkm, xke = constants.xke, j2 = constants.j2, j3oj2 = constants.j3oj2;
        double vkmpersec = radiusearthkm * xke / 60.0;

        double t = tsince;
        if (storeInRecord)
        {
            satrec.t = tsince;
            satrec.error = 0;
        }
        double con41 = satrec.con41, x1mth2 = satrec.x1mth2, x7thm1 = satrec.x7thm1;
        double aycof = satrec.aycof, xlcof = satrec.xlcof;

        // Secular gravity and atmospheric drag.
        double xmdf = satrec.mo + satrec.mdot * t;
        double argpdf = satrec.argpo + satrec.argpdot * t;
        double nodedf = satrec.nodeo + satrec.nodedot * t;
        double argpm = argpdf;
        double mm = xmdf;
        double t2 = t * t;
        double nodem = nodedf + satrec.nodecf * t2;
        double tempa = 1.0 - satrec.cc1 * t;
        double tempe = satrec.bstar * satrec.cc4 * t;
        double templ = satrec.t2cof * t2;

        if (satrec.isimp != 1)
        {
            double delomg = satrec.omgcof * t;
            double delm = satrec.xmcof * (Cube(1.0 + satrec.eta * double.Cos(xmdf)) - satrec.delmo);
            double temp = delomg + delm;
            mm = xmdf + temp;
            argpm = argpdf - temp;
            double t3 = t2 * t;
            double t4 = t3 * t;
            tempa = tempa - satrec.d2 * t2 - satrec.d3 * t3 - satrec.d4 * t4;
            tempe += satrec.bstar * satrec.cc5 * (double.Sin(mm) - satrec.sinmao);
            templ = templ + satrec.t3cof * t3 + t4 * (satrec.t4cof + t * satrec.t5cof);
        }

        double nm = satrec.no;
        double em = satrec.ecco;
        double inclm = satrec.inclo;
        if (satrec.method == 'd')
        {
            // Through copies: a local passed by reference would stay in memory for the whole method.
            double tc = t;
            double emD = em, argpmD = argpm, inclmD = inclm, mmD = mm, nodemD = nodem, nmD = nm;
            dspace(ref satrec, ref resonance, t, tc, ref emD, ref argpmD, ref inclmD, ref mmD, ref nodemD, out _, ref nmD);
            (em, argpm, inclm, mm, nodem, nm) = (emD, argpmD, inclmD, mmD, nodemD, nmD);
        }

        if (nm <= 0.0)
            return Fail(ref satrec, storeInRecord, 2);

        ref readonly SGP4SatData.ReusedTerms reused = ref satrec.reused;
        // The mean motion stays the epoch one unless the resonance integrator changed it.
        double am = (reused.hasEpochTerms && nm == reused.noOfPow ? reused.powOfNo : double.Pow(xke / nm, x2o3)) * tempa * tempa;
        // am^1.5 as a product: within a rounding of the published pow, at a fraction of its cost.
        nm = xke / (am * double.Sqrt(am));
        em -= tempe;
        if (em >= 1.0 || em < -0.001)
            return Fail(ref satrec, storeInRecord, 1);
        // Keeps the divisions below finite.
        if (em < 1.0e-6)
            em = 1.0e-6;
        mm += satrec.no * templ;
        double xlm = mm + argpm + nodem;

        nodem = Fmod(nodem, twopi);
        argpm = Fmod(argpm, twopi);
        xlm = Fmod(xlm, twopi);
        mm = Fmod(xlm - argpm - nodem, twopi);

        // Lunar-solar periodics.
        double ep = em;
        double xincp = inclm;
        double argpp = argpm;
        double nodep = nodem;
        double mp = mm;
        double sinip, cosip;
        if (satrec.method != 'd')
        {
            // Near-earth orbits keep the epoch inclination.
            if (reused.hasEpochTerms && inclm == reused.inclOfSinCos)
                (sinip, cosip) = (reused.sinIncl, reused.cosIncl);
            else
                (sinip, cosip) = double.SinCos(inclm);
        }
        else
        {
            Periodics(in satrec, t, 'n', ref ep, ref xincp, ref nodep, ref argpp, ref mp, satrec.operationmode,
                out sinip, out cosip);
            if (xincp < 0.0)
            {
                xincp = -xincp;
                nodep += pi;
                argpp -= pi;
                // sin is odd and cos even, so these are the sine and cosine of the flipped inclination.
                sinip = -sinip;
            }
            if (ep < 0.0 || ep > 1.0)
                return Fail(ref satrec, storeInRecord, 3);

            // Long-period terms of the perturbed inclination.
            aycof = -0.5 * j3oj2 * sinip;
            if (double.Abs(cosip + 1.0) > 1.5e-12)
                xlcof = -0.25 * j3oj2 * sinip * (3.0 + 5.0 * cosip) / (1.0 + cosip);
            else
                xlcof = -0.25 * j3oj2 * sinip * (3.0 + 5.0 * cosip) / temp4;
            if (storeInRecord)
            {
                satrec.aycof = aycof;
                satrec.xlcof = xlcof;
            }
        }
        terms.am = am;
        terms.argpp = argpp;
        terms.aycof = aycof;

        (double sinargpp, double cosargpp) = double.SinCos(argpp);
        double axnl = ep * cosargpp;
        double tempp = 1.0 / (am * (1.0 - ep * ep));
        double aynl = ep * sinargpp + tempp * aycof;
        double xl = mp + argpp + nodep + tempp * xlcof * axnl;

        // Kepler's equation, with the step limited to 0.95 rad.
        double u = Fmod(xl - nodep, twopi);
        double eo1 = u;
        double tem5 = 9999.9;
        double sineo1 = 0.0, coseo1 = 0.0;
        for (int ktr = 1; double.Abs(tem5) >= 1.0e-12 && ktr <= 10; ktr++)
        {
            (sineo1, coseo1) = double.SinCos(eo1);
            tem5 = 1.0 - coseo1 * axnl - sineo1 * aynl;
            tem5 = (u - aynl * coseo1 + axnl * sineo1 - eo1) / tem5;
            if (double.Abs(tem5) >= 0.95)
                tem5 = tem5 > 0.0 ? 0.95 : -0.95;
            eo1 += tem5;
        }

        // Short-period preliminary quantities.
        double ecose = axnl * coseo1 + aynl * sineo1;
        double esine = axnl * sineo1 - aynl * coseo1;
        double el2 = axnl * axnl + aynl * aynl;
        double pl = am * (1.0 - el2);
        if (pl < 0.0)
            return Fail(ref satrec, storeInRecord, 4);

        double rl = am * (1.0 - ecose);
        double rdotl = double.Sqrt(am) * esine / rl;
        double rvdotl = double.Sqrt(pl) / rl;
        double betal = double.Sqrt(1.0 - el2);
        double temps = esine / (1.0 + betal);
        double sinu = am / rl * (sineo1 - aynl - axnl * temps);
        double cosu = am / rl * (coseo1 - axnl + aynl * temps);
        double su = double.Atan2(sinu, cosu);
        double sin2u = (cosu + cosu) * sinu;
        double cos2u = 1.0 - 2.0 * sinu * sinu;
        double tempr = 1.0 / pl;
        double temp1 = 0.5 * j2 * tempr;
        double temp2 = temp1 * tempr;

        // Short-period periodics.
        if (satrec.method == 'd')
        {
            double cosisq = cosip * cosip;
            con41 = 3.0 * cosisq - 1.0;
            x1mth2 = 1.0 - cosisq;
            x7thm1 = 7.0 * cosisq - 1.0;
        }
        double mrt = rl * (1.0 - 1.5 * temp2 * betal * con41) + 0.5 * temp1 * x1mth2 * cos2u;
        su -= 0.25 * temp2 * x7thm1 * sin2u;
        double xnode = nodep + 1.5 * temp2 * cosip * sin2u;
        double xinc = xincp + 1.5 * temp2 * cosip * sinip * cos2u;
        double mvt = rdotl - nm * temp1 * x1mth2 * sin2u / xke;
        double rvdot = rvdotl + nm * temp1 * (x1mth2 * cos2u + 1.5 * con41) / xke;

        // Orientation vectors.
        (double sinsu, double cossu) = double.SinCos(su);
        (double snod, double cnod) = double.SinCos(xnode);
        (double sini, double cosi) = double.SinCos(xinc);
        double xmx = -snod * cosi;
        double xmy = cnod * cosi;
        double ux = xmx * sinsu + cnod * cossu;
        double uy = xmy * sinsu + snod * cossu;
        double uz = sini * sinsu;
        double vx = xmx * cossu - cnod * sinsu;
        double vy = xmy * cossu - snod * sinsu;
        double vz = sini * cossu;

        if (storeInRecord)
        {
            satrec.con41 = con41;
            satrec.x1mth2 = x1mth2;
            satrec.x7thm1 = x7thm1;
        }

        // Elements of this propagation, in km and radians.
        double e = double.Sqrt(el2);
        double nu = Fmod(su - argpp, TwoPiSingle);
        if (nu < 0.0)
            nu += TwoPiSingle;
        coe.a = am * radiusearthkm;
        coe.e = e;
        coe.p = coe.a * (1.0 - e * e);
        coe.i = xinc;
        coe.omegaU = xnode;
        coe.omegaL = argpp;
        coe.nu = nu;

        // Below one Earth radius the satellite has decayed: no state, but the elements stand.
        if (mrt < 1.0)
        {
            if (storeInRecord)
                satrec.error = 6;
            return 6;
        }

        r = new Vector3d(mrt * ux * radiusearthkm, mrt * uy * radiusearthkm, mrt * uz * radiusearthkm);
        v = new Vector3d((mvt * ux + rvdot * vx) * vkmpersec, (mvt * uy + rvdot * vy) * vkmpersec,
            (mvt * uz + rvdot * vz) * vkmpersec);
        return 0;
    }

    // The later published routines also write integer powers as products.
    private static double Cube(double x) => x * x * x;

    private static int Fail(ref SGP4SatData satrec, bool storeInRecord, int code)
    {
        if (storeInRecord)
            satrec.error = code;
        return code;
    }
}
