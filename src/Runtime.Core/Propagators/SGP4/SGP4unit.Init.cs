/*
 * Turns mean orbital elements into the coefficient record that the propagation reads. sgp4init
 * clears the record, stores the elements, then calls initl, which replaces the mean motion in the
 * record and returns the epoch geometry from which the drag, secular and periodic coefficients are
 * built. Long-period orbits go on through dscom, dpper and dsinit, in that order, since the later
 * calls take values that the earlier ones return or leave in the record. The last steps cache the
 * epoch terms that Propagate can reuse and run it once at time zero, whose code decides the
 * result.
 */
namespace Runtime.Core.Propagators.SGP4;

public static partial class SGP4unit
{
    // Positions in the array initl returns.
    private const int InitlAinv = 0, InitlAo = 1, InitlCon42 = 2, InitlCosio = 3, InitlCosio2 = 4, InitlEccsq = 5,
        InitlOmeosq = 6, InitlPosq = 7, InitlRp = 8, InitlRteosq = 9, InitlSinio = 10;

    /// <summary>
    /// Epoch quantities of the initialisation. Reads the Kozai mean motion from <c>satrec.no</c> and
    /// stores the un-Kozai'd one there, with <c>con41</c>, <c>method</c> 'n' and <c>gsto</c>.
    /// </summary>
    /// <returns>ainv, ao, con42, cosio, cosio2, eccsq, omeosq, posq, rp, rteosq, sinio.</returns>
    public static double[] initl(int satn, Gravconsttype whichconst, double ecco, double epoch, double inclo,
        char opsmode, ref SGP4SatData satrec)
    {
        _ = satn;
        var (_, _, _, xke, j2, _, _, _) = getgravconst(whichconst);

        // Needs ecco below 1: at 1 the divisor of d1 is zero, and above it the square root is NaN.
        double eccsq = ecco * ecco;
        double omeosq = 1.0 - eccsq;
        double rteosq = double.Sqrt(omeosq);
        double cosio = double.Cos(inclo);
        double cosio2 = cosio * cosio;

        // Un-Kozai the mean motion.
        double ak = double.Pow(xke / satrec.no, x2o3);
        // Vanishes where 3 cos^2 i = 1, near 54.7 degrees; the mean motion then passes through
        // unchanged.
        double d1 = 0.75 * j2 * (3.0 * cosio2 - 1.0) / (rteosq * omeosq);
        double del = d1 / (ak * ak);
        // The first del rests on the uncorrected axis, so a series refines the axis and del is
        // taken again from the result.
        double adel = ak * (1.0 - del * del - del * (1.0 / 3.0 + 134.0 * del * del / 81.0));
        del = d1 / (adel * adel);
        // Overwrites its own input: a second call on the same record would correct an already
        // corrected value, so satrec.no must be set afresh before each call.
        satrec.no = satrec.no / (1.0 + del);

        double ao = double.Pow(xke / satrec.no, x2o3);
        double sinio = double.Sin(inclo);
        double po = ao * omeosq;
        double con42 = 1.0 - 5.0 * cosio2;
        // Equals 3 cos^2 i - 1. With cosio2 = 0.25, con42 is -0.25 and con41 is 0.25 - 0.5 =
        // -0.25.
        satrec.con41 = -con42 - cosio2 - cosio2;
        double ainv = 1.0 / ao;
        double posq = po * po;
        double rp = ao * (1.0 - ecco);
        // Only a default; sgp4init changes it to 'd' once the period is known to be long.
        satrec.method = 'n';

        if (opsmode == 'a')
        {
            // The AFSPC way: whole days from 0 January 1970 and the Greenwich angle of that date.
            double ts70 = epoch - 7305.0;
            // The small offset lets a time a rounding below midnight count as the new day:
            // 99.999999999 gives ds70 = 100 and a tfrac of about -1e-9.
            double ds70 = double.Floor(ts70 + 1.0e-8);
            double tfrac = ts70 - ds70;
            const double c1 = 1.72027916940703639e-2;
            const double thgr70 = 1.7321343856509374;
            const double fk5r = 5.07551419432269442e-15;
            // A day's fraction turns the angle by a full circle plus the daily drift c1, while
            // whole days need only c1 because their full circles drop out in the remainder.
            const double c1p2p = c1 + twopi;
            // The remainder keeps the sign of the sum, which can be negative for epochs before
            // 1970, so one turn is added to bring the angle into 0 to twopi.
            double gsto = (thgr70 + c1 * ds70 + c1p2p * tfrac + ts70 * ts70 * fk5r) % twopi;
            if (gsto < 0.0)
                gsto += twopi;
            satrec.gsto = gsto;
        }
        else
        {
            satrec.gsto = gstime(epoch + 2433281.5);
        }

        // The order must match the Initl position constants, through which sgp4init reads the
        // array.
        return [ainv, ao, con42, cosio, cosio2, eccsq, omeosq, posq, rp, rteosq, sinio];
    }

    /// <summary>
    /// Initialises <paramref name="satrec"/> from mean elements (radians, rad/min) at <paramref name="epoch"/>
    /// (days since 1949 December 31 0 h, i.e. Julian date - 2433281.5) and propagates it to time 0.
    /// </summary>
    /// <returns>True when that first propagation succeeded; its code stays in <c>satrec.error</c>.</returns>
    public static bool sgp4init(Gravconsttype whichconst, char opsmode, int satn, double epoch,
        double xbstar, double xecco, double xargpo, double xinclo, double xmo, double xno, double xnodeo,
        ref SGP4SatData satrec)
    {
        // Divisor guard for an inclination of 180 degrees.
        const double temp4 = 1.5e-12;

        // Must come before the assignments below. Several terms are written only on some branches,
        // so without it a reused record would carry over values from its previous elements.
        ClearModelTerms(ref satrec);

        satrec.bstar = xbstar;
        satrec.ecco = xecco;
        satrec.argpo = xargpo;
        satrec.inclo = xinclo;
        satrec.mo = xmo;
        satrec.no = xno;
        satrec.nodeo = xnodeo;
        satrec.operationmode = opsmode;
        satrec.gravconsttype = whichconst;

        var (_, _, radiusearthkm, _, j2, _, j4, j3oj2) = getgravconst(whichconst);
        // Both defaults describe a perigee of 156 km or more: ss is the 78 km level as a distance
        // from the Earth's centre in Earth radii, about 1.012, and qzms2t is the fourth power of
        // the 42 km up to 120 km, also in Earth radii.
        double ss = 78.0 / radiusearthkm + 1.0;
        double qzms2t = double.Pow((120.0 - 78.0) / radiusearthkm, 4);

        satrec.init = 'y';
        satrec.t = 0.0;

        // From here satrec.no holds the un-Kozai'd motion, and everything below relies on that.
        double[] il = initl(satn, whichconst, satrec.ecco, epoch, satrec.inclo, satrec.operationmode, ref satrec);
        double ao = il[InitlAo], con42 = il[InitlCon42], cosio = il[InitlCosio], cosio2 = il[InitlCosio2];
        double eccsq = il[InitlEccsq], omeosq = il[InitlOmeosq], posq = il[InitlPosq], rp = il[InitlRp];
        double rteosq = il[InitlRteosq], sinio = il[InitlSinio];
        satrec.error = 0;

        // The published check is always true; kept so the structure reads as published.
        if (omeosq >= 0.0 || satrec.no >= 0.0)
        {
            // With isimp at 1, Propagate skips the higher powers of time in the drag; a perigee
            // below 220 km selects this.
            satrec.isimp = 0;
            if (rp < 220.0 / radiusearthkm + 1.0)
                satrec.isimp = 1;
            double sfour = ss;
            double qzms24 = qzms2t;
            double perige = (rp - 1.0) * radiusearthkm;

            // For perigees below 156 km, s and qoms2t are altered.
            if (perige < 156.0)
            {
                // A perigee of 130 km gives 52, and one of 90 km gives the floor of 20. The pieces
                // join without a jump: 156 - 78 = 78 and 98 - 78 = 20.
                sfour = perige - 78.0;
                if (perige < 98.0)
                    sfour = 20.0;
                // Needs sfour still in km, so it must precede the conversion to Earth radii on the
                // next step.
                qzms24 = double.Pow((120.0 - sfour) / radiusearthkm, 4.0);
                sfour = sfour / radiusearthkm + 1.0;
            }
            double pinvsq = 1.0 / posq;

            double tsi = 1.0 / (ao - sfour);
            satrec.eta = ao * satrec.ecco * tsi;
            double etasq = satrec.eta * satrec.eta;
            double eeta = satrec.ecco * satrec.eta;
            // The absolute value keeps the power of 3.5 below real when eta exceeds 1.
            double psisq = double.Abs(1.0 - etasq);
            double coef = qzms24 * double.Pow(tsi, 4.0);
            double coef1 = coef / double.Pow(psisq, 3.5);
            double cc2 = coef1 * satrec.no * (ao * (1.0 + 1.5 * etasq + eeta * (4.0 + etasq))
                + 0.375 * j2 * tsi / psisq * satrec.con41 * (8.0 + 3.0 * etasq * (8.0 + etasq)));
            satrec.cc1 = satrec.bstar * cc2;
            // Stays zero for nearly circular orbits, where dividing by the eccentricity would blow
            // up; omgcof then becomes zero too.
            double cc3 = 0.0;
            if (satrec.ecco > 1.0e-4)
                cc3 = -2.0 * coef * tsi * j3oj2 * satrec.no * sinio / satrec.ecco;
            satrec.x1mth2 = 1.0 - cosio2;
            satrec.cc4 = 2.0 * satrec.no * coef1 * ao * omeosq
                * (satrec.eta * (2.0 + 0.5 * etasq) + satrec.ecco * (0.5 + 2.0 * etasq)
                   - j2 * tsi / (ao * psisq)
                   * (-3.0 * satrec.con41 * (1.0 - 2.0 * eeta + etasq * (1.5 - 0.5 * eeta))
                      + 0.75 * satrec.x1mth2 * (2.0 * etasq - eeta * (1.0 + etasq)) * double.Cos(2.0 * satrec.argpo)));
            satrec.cc5 = 2.0 * coef1 * ao * omeosq * (1.0 + 2.75 * (etasq + eeta) + eeta * etasq);

            double cosio4 = cosio2 * cosio2;
            // temp1 is first order in J2, temp2 second order and temp3 carries J4. Each includes
            // the mean motion, so the three rates built from them are in rad/min and Propagate
            // multiplies them by minutes.
            double temp1 = 1.5 * j2 * pinvsq * satrec.no;
            double temp2 = 0.5 * temp1 * j2 * pinvsq;
            double temp3 = -0.46875 * j4 * pinvsq * pinvsq * satrec.no;
            satrec.mdot = satrec.no + 0.5 * temp1 * rteosq * satrec.con41
                + 0.0625 * temp2 * rteosq * (13.0 - 78.0 * cosio2 + 137.0 * cosio4);
            satrec.argpdot = -0.5 * temp1 * con42 + 0.0625 * temp2 * (7.0 - 114.0 * cosio2 + 395.0 * cosio4)
                + temp3 * (3.0 - 36.0 * cosio2 + 49.0 * cosio4);
            double xhdot1 = -temp1 * cosio;
            satrec.nodedot = xhdot1 + (0.5 * temp2 * (4.0 - 19.0 * cosio2) + 2.0 * temp3 * (3.0 - 7.0 * cosio2)) * cosio;
            double xpidot = satrec.argpdot + satrec.nodedot;
            satrec.omgcof = satrec.bstar * cc3 * double.Cos(satrec.argpo);
            // eeta contains the eccentricity as a factor twice, hence the same threshold as for
            // cc3.
            satrec.xmcof = 0.0;
            if (satrec.ecco > 1.0e-4)
                satrec.xmcof = -x2o3 * coef * satrec.bstar / eeta;
            satrec.nodecf = 3.5 * omeosq * xhdot1 * satrec.cc1;
            satrec.t2cof = 1.5 * satrec.cc1;
            // Propagate repeats this test and fallback with the perturbed inclination, so the two
            // must be changed together.
            if (double.Abs(cosio + 1.0) > 1.5e-12)
                satrec.xlcof = -0.25 * j3oj2 * sinio * (3.0 + 5.0 * cosio) / (1.0 + cosio);
            else
                satrec.xlcof = -0.25 * j3oj2 * sinio * (3.0 + 5.0 * cosio) / temp4;
            satrec.aycof = -0.5 * j3oj2 * sinio;
            // Propagate subtracts delmo and sinmao from the same expressions at the later anomaly,
            // so those corrections vanish at time zero, up to rounding.
            satrec.delmo = double.Pow(1.0 + satrec.eta * double.Cos(satrec.mo), 3);
            satrec.sinmao = double.Sin(satrec.mo);
            satrec.x7thm1 = 7.0 * cosio2 - 1.0;

            // Deep space: periods of 225 minutes and more.
            if (2 * pi / satrec.no >= 225.0)
            {
                // A 720-minute orbit comes here and a 90-minute one does not. Setting isimp also
                // skips the higher-order drag terms, whatever the perigee height.
                satrec.method = 'd';
                satrec.isimp = 1;
                const double tc = 0.0;
                double inclm = satrec.inclo;

                // Has to run before dpper, whose coefficient arguments are still zero from the
                // clearing until this call.
                double[] dc = dscom(epoch, satrec.ecco, satrec.argpo, tc, satrec.inclo, satrec.nodeo, satrec.no, ref satrec);
                var (ep, inclp, nodep, argpp, mp) = dpper(satrec.e3, satrec.ee2, satrec.peo, satrec.pgho, satrec.pho,
                    satrec.pinco, satrec.plo, satrec.se2, satrec.se3, satrec.sgh2, satrec.sgh3, satrec.sgh4,
                    satrec.sh2, satrec.sh3, satrec.si2, satrec.si3, satrec.sl2, satrec.sl3, satrec.sl4, satrec.t,
                    satrec.xgh2, satrec.xgh3, satrec.xgh4, satrec.xh2, satrec.xh3, satrec.xi2, satrec.xi3,
                    satrec.xl2, satrec.xl3, satrec.xl4, satrec.zmol, satrec.zmos, inclm, satrec.init,
                    satrec.ecco, satrec.inclo, satrec.nodeo, satrec.argpo, satrec.mo, satrec.operationmode);
                // dsinit reads the elements as dpper returned them, whereas inclm and eccsq still
                // hold the values from before that call.
                satrec.ecco = ep;
                satrec.inclo = inclp;
                satrec.nodeo = nodep;
                satrec.argpo = argpp;
                satrec.mo = mp;

                double argpm = 0.0;
                double nodem = 0.0;
                double mm = 0.0;

                // The five S and five SS values are addressed by offset, so their positions in dc
                // must stay consecutive. The zero angles go in by value; results come back only
                // through satrec.
                dsinit(whichconst, dc[DscomCosim], dc[DscomEmsq], satrec.argpo,
                    dc[DscomS1], dc[DscomS1 + 1], dc[DscomS1 + 2], dc[DscomS1 + 3], dc[DscomS1 + 4], dc[DscomSinim],
                    dc[DscomSs1], dc[DscomSs1 + 1], dc[DscomSs1 + 2], dc[DscomSs1 + 3], dc[DscomSs1 + 4],
                    dc[DscomSz1], dc[DscomSz3], dc[DscomSz11], dc[DscomSz13], dc[DscomSz21], dc[DscomSz23],
                    dc[DscomSz31], dc[DscomSz33], satrec.t, tc, satrec.gsto, satrec.mo, satrec.mdot, satrec.no,
                    satrec.nodeo, satrec.nodedot, xpidot,
                    dc[DscomZ1], dc[DscomZ3], dc[DscomZ11], dc[DscomZ13], dc[DscomZ21], dc[DscomZ23],
                    dc[DscomZ31], dc[DscomZ33], satrec.ecco, eccsq, dc[DscomEm], argpm, inclm, mm, dc[DscomNm], nodem,
                    ref satrec);
            }

            // Higher-order drag terms, unless the simplified equations apply.
            if (satrec.isimp != 1)
            {
                // d2 to d4 multiply t^2 to t^4 in the axis factor, and t3cof to t5cof multiply t^3
                // to t^5 in the mean longitude. When skipped they keep their cleared zeros.
                double cc1sq = satrec.cc1 * satrec.cc1;
                satrec.d2 = 4.0 * ao * tsi * cc1sq;
                double temp = satrec.d2 * tsi * satrec.cc1 / 3.0;
                satrec.d3 = (17.0 * ao + sfour) * temp;
                satrec.d4 = 0.5 * temp * ao * tsi * (221.0 * ao + 31.0 * sfour) * satrec.cc1;
                satrec.t3cof = satrec.d2 + 2.0 * cc1sq;
                satrec.t4cof = 0.25 * (3.0 * satrec.d3 + satrec.cc1 * (12.0 * satrec.d2 + 10.0 * cc1sq));
                satrec.t5cof = 0.2 * (3.0 * satrec.d4 + 12.0 * satrec.cc1 * satrec.d3
                    + 6.0 * satrec.d2 * satrec.d2 + 15.0 * cc1sq * (2.0 * satrec.d2 + cc1sq));
            }
        }

        // Filled only now because dpper may have changed the inclination. Propagate uses a cached
        // value only while its mean motion or inclination equals the one stored beside it, and
        // computes it otherwise.
        satrec.reused.hasEpochTerms = true;
        satrec.reused.noOfPow = satrec.no;
        satrec.reused.powOfNo = double.Pow(ConstantsOf(satrec.gravconsttype).xke / satrec.no, x2o3);
        satrec.reused.inclOfSinCos = satrec.inclo;
        (satrec.reused.sinIncl, satrec.reused.cosIncl) = double.SinCos(satrec.inclo);

        // The first propagation completes the set-up; a satellite below the surface at epoch is left to its decay check.
        var (code, _, _, _) = SGP4Prop(ref satrec, 0.0);
        // A nonzero code, such as 6 for a radius below one Earth radius, makes the result false
        // but leaves the coefficients in place.
        satrec.init = 'n';
        return code == 0;
    }

    /// <summary>Zeroes every near-earth and deep-space term of the record.</summary>
    private static void ClearModelTerms(ref SGP4SatData s)
    {
        // The elements, bstar, error and init are not touched here; sgp4init sets those itself.
        s.isimp = 0; s.method = 'n'; s.aycof = 0.0;
        s.con41 = 0.0; s.cc1 = 0.0; s.cc4 = 0.0;
        s.cc5 = 0.0; s.d2 = 0.0; s.d3 = 0.0;
        s.d4 = 0.0; s.delmo = 0.0; s.eta = 0.0;
        s.argpdot = 0.0; s.omgcof = 0.0; s.sinmao = 0.0;
        s.t = 0.0; s.t2cof = 0.0; s.t3cof = 0.0;
        s.t4cof = 0.0; s.t5cof = 0.0; s.x1mth2 = 0.0;
        s.x7thm1 = 0.0; s.mdot = 0.0; s.nodedot = 0.0;
        s.xlcof = 0.0; s.xmcof = 0.0; s.nodecf = 0.0;

        s.irez = 0; s.d2201 = 0.0; s.d2211 = 0.0;
        s.d3210 = 0.0; s.d3222 = 0.0; s.d4410 = 0.0;
        s.d4422 = 0.0; s.d5220 = 0.0; s.d5232 = 0.0;
        s.d5421 = 0.0; s.d5433 = 0.0; s.dedt = 0.0;
        s.del1 = 0.0; s.del2 = 0.0; s.del3 = 0.0;
        s.didt = 0.0; s.dmdt = 0.0; s.dnodt = 0.0;
        s.domdt = 0.0; s.e3 = 0.0; s.ee2 = 0.0;
        s.peo = 0.0; s.pgho = 0.0; s.pho = 0.0;
        s.pinco = 0.0; s.plo = 0.0; s.se2 = 0.0;
        s.se3 = 0.0; s.sgh2 = 0.0; s.sgh3 = 0.0;
        s.sgh4 = 0.0; s.sh2 = 0.0; s.sh3 = 0.0;
        s.si2 = 0.0; s.si3 = 0.0; s.sl2 = 0.0;
        s.sl3 = 0.0; s.sl4 = 0.0; s.gsto = 0.0;
        s.xfact = 0.0; s.xgh2 = 0.0; s.xgh3 = 0.0;
        s.xgh4 = 0.0; s.xh2 = 0.0; s.xh3 = 0.0;
        s.xi2 = 0.0; s.xi3 = 0.0; s.xl2 = 0.0;
        s.xl3 = 0.0; s.xl4 = 0.0; s.xlamo = 0.0;
        s.zmol = 0.0; s.zmos = 0.0; s.atime = 0.0;
        s.xli = 0.0; s.xni = 0.0;
        // Drops the epoch cache flag together with the resonance integrator's stored grid point,
        // both of which belong to the previous elements.
        s.reused = default;
    }
}
