/*
 * Computes the deep-space part of the SGP4 model: the pull of the Sun and Moon, and the resonance
 * between the orbit and the Earth's rotation. The satellite record carries the data from step to
 * step, so order matters. dscom stores the lunar-solar coefficients that Periodics reads, and its
 * returned s and z terms match inputs of dsinit. dsinit stores the secular rates, the resonance
 * class and the integrator's start values, on which dspace depends. dspace then advances the
 * elements to a given time and writes its integrator state back, so it changes the record on each
 * resonant call at a finite time. Angles are in radians and times in minutes.
 */
using System.Runtime.CompilerServices;

namespace Runtime.Core.Propagators.SGP4;

public static partial class SGP4unit
{
    // Positions in the array dscom returns (its outputs that are not record fields, in published order).
    private const int DscomSnodm = 0, DscomCnodm = 1, DscomSinim = 2, DscomCosim = 3, DscomSinomm = 4, DscomCosomm = 5,
        DscomDay = 6, DscomEm = 7, DscomEmsq = 8, DscomGam = 9, DscomRtemsq = 10, DscomS1 = 11, DscomSs1 = 18,
        DscomSz1 = 25, DscomSz2 = 26, DscomSz3 = 27, DscomSz11 = 28, DscomSz12 = 29, DscomSz13 = 30,
        DscomSz21 = 31, DscomSz22 = 32, DscomSz23 = 33, DscomSz31 = 34, DscomSz32 = 35, DscomSz33 = 36,
        DscomNm = 37, DscomZ1 = 38, DscomZ2 = 39, DscomZ3 = 40, DscomZ11 = 41, DscomZ12 = 42, DscomZ13 = 43,
        DscomZ21 = 44, DscomZ22 = 45, DscomZ23 = 46, DscomZ31 = 47, DscomZ32 = 48, DscomZ33 = 49;

    // Lunar and solar constants of the deep-space terms.
    internal const double zes = 0.01675;
    /// <summary>
    /// zes and zel are used twice: dscom scales sl4, sgh4, xl4 and xgh4 by them, and Periodics uses
    /// them in the equation of centre. Both uses must keep the same value.
    /// </summary>
    internal const double zel = 0.05490;
    /// <summary>
    /// zns and znl are rates in rad/min and must agree with the daily rates in dscom's zmos and
    /// zmol. For the Sun, 1.19459e-5 x 1440 = 0.017202 rad/day; for the Moon, 1.5835218e-4 x 1440 =
    /// 0.228027, which is 0.22997150 less the 0.0019443680 of gam.
    /// </summary>
    internal const double zns = 1.19459e-5;
    internal const double znl = 1.5835218e-4;
    // Earth rotation rate, rad/min (7.29211514668855e-5 rad/s).
    private const double rptim = 4.37526908801129966e-3;

    /// <summary>
    /// Deep-space common terms. Stores the lunar-solar coefficients (e3, ee2, peo ... sl4, xgh2 ... xl4,
    /// zmol, zmos) in <paramref name="satrec"/>.
    /// </summary>
    /// <returns>
    /// snodm, cnodm, sinim, cosim, sinomm, cosomm, day, em, emsq, gam, rtemsq, s1..s7, ss1..ss7, sz1, sz2, sz3,
    /// sz11, sz12, sz13, sz21, sz22, sz23, sz31, sz32, sz33, nm, z1, z2, z3, z11, z12, z13, z21, z22, z23, z31, z32, z33.
    /// </returns>
    public static double[] dscom(double epoch, double ep, double argpp, double tc, double inclp, double nodep, double np,
        ref SGP4SatData satrec)
    {
        // c1ss and c1l set the strength of the solar and lunar pass. The next four are sine and
        // cosine pairs, so each pair's squares must sum to 1. zsinis and zcosis, the obliquity of
        // the ecliptic, appear again as literals in zx and zy below; a change to one needs the
        // other.
        const double c1ss = 2.9864797e-6;
        const double c1l = 4.7968065e-7;
        const double zsinis = 0.39785416;
        const double zcosis = 0.91744867;
        const double zcosgs = 0.1945905;
        const double zsings = -0.98088458;

        // The length follows from the last index constant, 49 + 1 = 50 slots. A new output needs a
        // constant after DscomZ33 and the length taken from it.
        var o = new double[DscomZ33 + 1];
        double nm = np;
        double em = ep;
        double snodm = double.Sin(nodep);
        double cnodm = double.Cos(nodep);
        double sinomm = double.Sin(argpp);
        double cosomm = double.Cos(argpp);
        double sinim = double.Sin(inclp);
        double cosim = double.Cos(inclp);
        double emsq = em * em;
        // The eccentricity must be below 1: at 1 the root is zero and s2 below divides by it, and
        // above 1 the root is NaN and spreads to the coefficients.
        double betasq = 1.0 - emsq;
        double rtemsq = double.Sqrt(betasq);

        // Lunar-solar terms at epoch.
        satrec.peo = 0.0;
        // These offsets are what Periodics subtracts from its sums. At zero, the whole periodic
        // value is applied instead of its change since the epoch.
        satrec.pinco = 0.0;
        satrec.plo = 0.0;
        satrec.pgho = 0.0;
        satrec.pho = 0.0;
        // 18261.5 days separate Julian dates 2415020.0 and 2433281.5, so an epoch counted from 0
        // January 1950 becomes days from noon on 0 January 1900, the origin of the linear
        // expressions below. tc is in minutes: 720 adds half a day.
        double day = epoch + 18261.5 + tc / 1440.0;
        // Longitude of the Moon's ascending node, moving backwards one turn in about 6798 days
        // (18.6 years). The remainder keeps the sign of its dividend and can be negative, which
        // does not matter because the angle is used only through sines and cosines.
        double xnodce = (4.5236020 - 9.2422029e-4 * day) % twopi;
        double stem = double.Sin(xnodce);
        double ctem = double.Cos(xnodce);
        // Cosine of the inclination of the Moon's orbit to the equator. With ctem between -1 and 1
        // it runs from 0.878 to 0.949, about 28.6 down to 18.3 degrees, so zsinil is at least 0.31
        // and the two divisions by it are defined.
        double zcosil = 0.91375164 - 0.03568096 * ctem;
        double zsinil = double.Sqrt(1.0 - zcosil * zcosil);
        double zsinhl = 0.089683511 * stem / zsinil;
        double zcoshl = double.Sqrt(1.0 - zsinhl * zsinhl);
        double gam = 5.8351514 + 0.0019443680 * day;
        double zx = 0.39785416 * stem / zsinil;
        double zy = zcoshl * ctem + 0.91744867 * zsinhl * stem;
        zx = double.Atan2(zx, zy);
        zx = gam + zx - xnodce;
        double zcosgl = double.Cos(zx);
        double zsingl = double.Sin(zx);

        // First pass the Sun, second pass the Moon.
        double zcosg = zcosgs, zsing = zsings, zcosi = zcosis, zsini = zsinis;
        double zcosh = cnodm, zsinh = snodm;
        double cc = c1ss;
        // The mean motion must not be zero, since s3 and through it s1, s2 and s4 scale with its
        // inverse.
        double xnoi = 1.0 / nm;

        double s1 = 0, s2 = 0, s3 = 0, s4 = 0, s5 = 0, s6 = 0, s7 = 0;
        double ss1 = 0, ss2 = 0, ss3 = 0, ss4 = 0, ss5 = 0, ss6 = 0, ss7 = 0;
        double z1 = 0, z2 = 0, z3 = 0, z11 = 0, z12 = 0, z13 = 0, z21 = 0, z22 = 0, z23 = 0, z31 = 0, z32 = 0, z33 = 0;
        double sz1 = 0, sz2 = 0, sz3 = 0, sz11 = 0, sz12 = 0, sz13 = 0, sz21 = 0, sz22 = 0, sz23 = 0, sz31 = 0, sz32 = 0, sz33 = 0;

        // Both bodies go through the same equations and differ only in the orientation values and
        // cc. The end of the first pass saves the solar results under ss and sz names and loads
        // the Moon's orientation; after the second pass the plain s and z names hold the lunar
        // results, which the lunar terms and the returned array rely on.
        for (int lsflg = 1; lsflg <= 2; lsflg++)
        {
            double a1 = zcosg * zcosh + zsing * zcosi * zsinh;
            double a3 = -zsing * zcosh + zcosg * zcosi * zsinh;
            double a7 = -zcosg * zsinh + zsing * zcosi * zcosh;
            double a8 = zsing * zsini;
            double a9 = zsing * zsinh + zcosg * zcosi * zcosh;
            double a10 = zcosg * zsini;
            double a2 = cosim * a7 + sinim * a8;
            double a4 = cosim * a9 + sinim * a10;
            double a5 = -sinim * a7 + cosim * a8;
            double a6 = -sinim * a9 + cosim * a10;

            // x1 to x8 turn the a terms by the argument of perigee, giving the body's direction
            // along and across the line of apsides.
            double x1 = a1 * cosomm + a2 * sinomm;
            double x2 = a3 * cosomm + a4 * sinomm;
            double x3 = -a1 * sinomm + a2 * cosomm;
            double x4 = -a3 * sinomm + a4 * cosomm;
            double x5 = a5 * sinomm;
            double x6 = a6 * sinomm;
            double x7 = a5 * cosomm;
            double x8 = a6 * cosomm;

            z31 = 12.0 * x1 * x1 - 3.0 * x3 * x3;
            z32 = 24.0 * x1 * x2 - 6.0 * x3 * x4;
            z33 = 12.0 * x2 * x2 - 3.0 * x4 * x4;
            // z31 to z33 must be ready before this line, since z1 to z3 take them in twice: here
            // times emsq, and again in the doubling step below times betasq.
            z1 = 3.0 * (a1 * a1 + a2 * a2) + z31 * emsq;
            z2 = 6.0 * (a1 * a3 + a2 * a4) + z32 * emsq;
            z3 = 3.0 * (a3 * a3 + a4 * a4) + z33 * emsq;
            z11 = -6.0 * a1 * a5 + emsq * (-24.0 * x1 * x7 - 6.0 * x3 * x5);
            z12 = -6.0 * (a1 * a6 + a3 * a5) + emsq * (-24.0 * (x2 * x7 + x1 * x8) - 6.0 * (x3 * x6 + x4 * x5));
            z13 = -6.0 * a3 * a6 + emsq * (-24.0 * x2 * x8 - 6.0 * x4 * x6);
            z21 = 6.0 * a2 * a5 + emsq * (24.0 * x1 * x5 - 6.0 * x3 * x7);
            z22 = 6.0 * (a4 * a5 + a2 * a6) + emsq * (24.0 * (x2 * x5 + x1 * x6) - 6.0 * (x4 * x7 + x3 * x8));
            z23 = 6.0 * a4 * a6 + emsq * (24.0 * x2 * x6 - 6.0 * x4 * x8);
            z1 = z1 + z1 + betasq * z31;
            z2 = z2 + z2 + betasq * z32;
            z3 = z3 + z3 + betasq * z33;
            // s3 comes first because s2 and s4 are scaled from it, and s1 from s4. Only s5 to s7
            // are independent of cc and the mean motion.
            s3 = cc * xnoi;
            s2 = -0.5 * s3 / rtemsq;
            s4 = s3 * rtemsq;
            s1 = -15.0 * em * s4;
            s5 = x1 * x3 + x2 * x4;
            s6 = x2 * x3 + x1 * x4;
            s7 = x2 * x4 - x1 * x3;

            if (lsflg == 1)
            {
                ss1 = s1; ss2 = s2; ss3 = s3; ss4 = s4; ss5 = s5; ss6 = s6; ss7 = s7;
                sz1 = z1; sz2 = z2; sz3 = z3;
                sz11 = z11; sz12 = z12; sz13 = z13;
                sz21 = z21; sz22 = z22; sz23 = z23;
                sz31 = z31; sz32 = z32; sz33 = z33;
                zcosg = zcosgl;
                zsing = zsingl;
                zcosi = zcosil;
                zsini = zsinil;
                // These are the cosine and sine of the satellite's node less the Moon's node, by
                // the difference formulas. The solar pass could use the satellite's node directly
                // because the Sun's path has its node at zero longitude.
                zcosh = zcoshl * cnodm + zsinhl * snodm;
                zsinh = snodm * zcoshl - cnodm * zsinhl;
                cc = c1l;
            }
        }

        // Mean anomalies of the Moon and Sun at day, the starting phases that Periodics advances
        // by znl and zns. The Moon's longitude is reduced by gam, its perigee term, to get the
        // anomaly.
        satrec.zmol = (4.7199672 + 0.22997150 * day - gam) % twopi;
        satrec.zmos = (6.2565837 + 0.017201977 * day) % twopi;

        // Solar terms.
        satrec.se2 = 2.0 * ss1 * ss6;
        // The suffix tells which factor Periodics applies: coefficients ending in 2 multiply f2,
        // those in 3 multiply f3, and those in 4 the sine of the body's true anomaly. The lunar
        // set follows the same scheme, with ee2 and e3 as the eccentricity pair.
        satrec.se3 = 2.0 * ss1 * ss7;
        satrec.si2 = 2.0 * ss2 * sz12;
        satrec.si3 = 2.0 * ss2 * (sz13 - sz11);
        satrec.sl2 = -2.0 * ss3 * sz2;
        satrec.sl3 = -2.0 * ss3 * (sz3 - sz1);
        satrec.sl4 = -2.0 * ss3 * (-21.0 - 9.0 * emsq) * zes;
        satrec.sgh2 = 2.0 * ss4 * sz32;
        satrec.sgh3 = 2.0 * ss4 * (sz33 - sz31);
        satrec.sgh4 = -18.0 * ss4 * zes;
        satrec.sh2 = -2.0 * ss2 * sz22;
        satrec.sh3 = -2.0 * ss2 * (sz23 - sz21);

        // Lunar terms.
        satrec.ee2 = 2.0 * s1 * s6;
        satrec.e3 = 2.0 * s1 * s7;
        satrec.xi2 = 2.0 * s2 * z12;
        satrec.xi3 = 2.0 * s2 * (z13 - z11);
        satrec.xl2 = -2.0 * s3 * z2;
        satrec.xl3 = -2.0 * s3 * (z3 - z1);
        satrec.xl4 = -2.0 * s3 * (-21.0 - 9.0 * emsq) * zel;
        satrec.xgh2 = 2.0 * s4 * z32;
        satrec.xgh3 = 2.0 * s4 * (z33 - z31);
        satrec.xgh4 = -18.0 * s4 * zel;
        satrec.xh2 = -2.0 * s2 * z22;
        satrec.xh3 = -2.0 * s2 * (z23 - z21);

        o[DscomSnodm] = snodm; o[DscomCnodm] = cnodm; o[DscomSinim] = sinim; o[DscomCosim] = cosim;
        o[DscomSinomm] = sinomm; o[DscomCosomm] = cosomm; o[DscomDay] = day; o[DscomEm] = em; o[DscomEmsq] = emsq;
        o[DscomGam] = gam; o[DscomRtemsq] = rtemsq;
        // s1 to s7 and ss1 to ss7 have a constant only for their first slot, so they must stay
        // contiguous: s7 is at 11 + 6 = 17, directly before ss1 at 18.
        o[DscomS1] = s1; o[DscomS1 + 1] = s2; o[DscomS1 + 2] = s3; o[DscomS1 + 3] = s4;
        o[DscomS1 + 4] = s5; o[DscomS1 + 5] = s6; o[DscomS1 + 6] = s7;
        o[DscomSs1] = ss1; o[DscomSs1 + 1] = ss2; o[DscomSs1 + 2] = ss3; o[DscomSs1 + 3] = ss4;
        o[DscomSs1 + 4] = ss5; o[DscomSs1 + 5] = ss6; o[DscomSs1 + 6] = ss7;
        o[DscomSz1] = sz1; o[DscomSz2] = sz2; o[DscomSz3] = sz3;
        o[DscomSz11] = sz11; o[DscomSz12] = sz12; o[DscomSz13] = sz13;
        o[DscomSz21] = sz21; o[DscomSz22] = sz22; o[DscomSz23] = sz23;
        o[DscomSz31] = sz31; o[DscomSz32] = sz32; o[DscomSz33] = sz33;
        o[DscomNm] = nm; o[DscomZ1] = z1; o[DscomZ2] = z2; o[DscomZ3] = z3;
        o[DscomZ11] = z11; o[DscomZ12] = z12; o[DscomZ13] = z13;
        o[DscomZ21] = z21; o[DscomZ22] = z22; o[DscomZ23] = z23;
        o[DscomZ31] = z31; o[DscomZ32] = z32; o[DscomZ33] = z33;
        return o;
    }

    /// <summary>
    /// Lunar-solar long-period periodics applied to the elements (ep, inclp, nodep, argpp, mp) at time
    /// <paramref name="t"/>; with <paramref name="init"/> 'y' nothing is applied.
    /// </summary>
    public static (double ep, double inclp, double nodep, double argpp, double mp) dpper(
        double e3, double ee2, double peo, double pgho, double pho,
        double pinco, double plo, double se2, double se3, double sgh2,
        double sgh3, double sgh4, double sh2, double sh3, double si2,
        double si3, double sl2, double sl3, double sl4, double t,
        double xgh2, double xgh3, double xgh4, double xh2, double xh3,
        double xi2, double xi3, double xl2, double xl3, double xl4,
        double zmol, double zmos, double inclo,
        char init,
        double ep, double inclp, double nodep, double argpp, double mp,
        char opsmode)
    {
        // The published routine reads the original inclination only in a variant of the Lyddane choice it does not use.
        _ = inclo;
        // Periodics reads its coefficients from a record, so the separate arguments are gathered
        // into a temporary one. Fields not listed stay zero; a coefficient newly read by Periodics
        // must be added here as well, or this route would silently use zero for it.
        var c = new SGP4SatData
        {
            e3 = e3, ee2 = ee2, peo = peo, pgho = pgho, pho = pho, pinco = pinco, plo = plo,
            se2 = se2, se3 = se3, sgh2 = sgh2, sgh3 = sgh3, sgh4 = sgh4, sh2 = sh2, sh3 = sh3,
            si2 = si2, si3 = si3, sl2 = sl2, sl3 = sl3, sl4 = sl4,
            xgh2 = xgh2, xgh3 = xgh3, xgh4 = xgh4, xh2 = xh2, xh3 = xh3,
            xi2 = xi2, xi3 = xi3, xl2 = xl2, xl3 = xl3, xl4 = xl4, zmol = zmol, zmos = zmos,
        };
        Periodics(in c, t, init, ref ep, ref inclp, ref nodep, ref argpp, ref mp, opsmode, out _, out _);
        return (ep, inclp, nodep, argpp, mp);
    }

    /// <summary>
    /// The computation of <see cref="dpper"/> on the coefficients of a record, as every deep-space
    /// propagation runs it; also gives the sine and cosine of the perturbed inclination (zero when
    /// nothing is applied).
    /// </summary>
    // Inlined into the propagation, whose every deep-space call runs it: its nine results need not go through memory.
    [SkipLocalsInit]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Periodics(in SGP4SatData c, double t, char init,
        ref double ep, ref double inclp, ref double nodep, ref double argpp, ref double mp, char opsmode,
        out double sinip, out double cosip)
    {
        // Set before the early return, because out parameters need a value on each path; only the
        // path that applies the periodics replaces these zeros.
        sinip = 0.0;
        cosip = 0.0;

        // Solar and lunar periodics, side by side: the two chains of library calls are independent.
        // The initial call takes time zero.
        double zms = init == 'y' ? c.zmos : c.zmos + zns * t;
        double zml = init == 'y' ? c.zmol : c.zmol + znl * t;
        // Equation of centre to first order, true anomaly = M + 2e sin M. The correction reaches
        // 0.0335 rad for the Sun and 0.1098 rad for the Moon.
        double zfs = zms + 2.0 * zes * double.Sin(zms);
        double zfl = zml + 2.0 * zel * double.Sin(zml);
        (double sinzfs, double coszfs) = double.SinCos(zfs);
        (double sinzfl, double coszfl) = double.SinCos(zfl);

        // By the double-angle formulas f2 equals -cos(2f)/4 and f3 equals -sin(2f)/4, so these
        // terms repeat twice per revolution of the body, while the sl4 and sgh4 terms repeat once.
        double f2 = 0.5 * sinzfs * sinzfs - 0.25;
        double f3 = -0.5 * sinzfs * coszfs;
        double ses = c.se2 * f2 + c.se3 * f3;
        double sis = c.si2 * f2 + c.si3 * f3;
        double sls = c.sl2 * f2 + c.sl3 * f3 + c.sl4 * sinzfs;
        double sghs = c.sgh2 * f2 + c.sgh3 * f3 + c.sgh4 * sinzfs;
        double shs = c.sh2 * f2 + c.sh3 * f3;

        // f2 and f3 are reused for the Moon, so the solar sums must be complete before this line.
        f2 = 0.5 * sinzfl * sinzfl - 0.25;
        f3 = -0.5 * sinzfl * coszfl;
        double sel = c.ee2 * f2 + c.e3 * f3;
        double sil = c.xi2 * f2 + c.xi3 * f3;
        double sll = c.xl2 * f2 + c.xl3 * f3 + c.xl4 * sinzfl;
        double sghl = c.xgh2 * f2 + c.xgh3 * f3 + c.xgh4 * sinzfl;
        double shll = c.xh2 * f2 + c.xh3 * f3;

        double pe = ses + sel;
        double pinc = sis + sil;
        double pl = sls + sll;
        double pgh = sghs + sghl;
        double ph = shs + shll;

        if (init != 'n')
            return;

        pe -= c.peo;
        pinc -= c.pinco;
        pl -= c.plo;
        pgh -= c.pgho;
        ph -= c.pho;
        // The inclination is perturbed first because its sine and cosine, and the choice of branch
        // below, must belong to the new value.
        inclp += pinc;
        ep += pe;
        (sinip, cosip) = double.SinCos(inclp);

        // Lyddane choice on the perturbed inclination (0.2 rad = 11.45916 deg).
        if (inclp >= 0.2)
        {
            // Until here ph is the node correction multiplied by the sine of the inclination.
            // Dividing gives the correction itself, and pgh then loses the part of the perigee
            // shift that comes from moving the node. The near-equatorial branch needs ph
            // undivided, so the division belongs inside this branch.
            ph /= sinip;
            pgh -= cosip * ph;
            argpp += pgh;
            nodep += ph;
            mp += pl;
            return;
        }

        // Near-equatorial: apply the periodics to the node vector (Lyddane modification).
        (double sinop, double cosop) = double.SinCos(nodep);
        // alfdp and betdp are sin i sin(node) and sin i cos(node); dalf and dbet are their
        // first-order changes. As ph already contains sin i, nothing is divided by it, and the
        // step still works when the inclination is zero and the node has no direction of its own.
        double alfdp = sinip * sinop;
        double betdp = sinip * cosop;
        double dalf = ph * cosop + pinc * cosip * sinop;
        double dbet = -ph * sinop + pinc * cosip * cosop;
        alfdp += dalf;
        betdp += dbet;
        nodep = Fmod(nodep, twopi);
        // The AFSPC code keeps the node positive here, where it is used without a trigonometric function.
        if (nodep < 0.0 && opsmode == 'a')
            nodep += twopi;
        // xls is a mean longitude, mp + argpp + cos i x node, and dls its first-order change. Its
        // value is fixed here with the old node and mean anomaly, so that the argument of perigee
        // can be solved from it once both have changed.
        double xls = mp + argpp + cosip * nodep;
        double dls = pl + pgh - pinc * nodep * sinip;
        xls += dls;
        double xnoh = nodep;
        nodep = double.Atan2(alfdp, betdp);
        if (nodep < 0.0 && opsmode == 'a')
            nodep += twopi;
        // Atan2 may return the new node a whole turn away from the old one. With an old node of
        // 6.28 and a new one of 0.01 the gap is 6.27, so a turn is added, giving 6.293. Without
        // this, the last line would put a false jump of cos i x 2 pi into the argument of perigee.
        if (double.Abs(xnoh - nodep) > pi)
        {
            if (nodep < xnoh)
                nodep += twopi;
            else
                nodep -= twopi;
        }
        // mp must be updated before argpp, which takes whatever remains of the longitude xls after
        // the new mean anomaly and node are removed.
        mp += pl;
        argpp = xls - mp - cosip * nodep;
    }

    /// <summary>
    /// Deep-space secular rates and the resonance terms of half-day and one-day orbits. Stores irez,
    /// atime, d2201 ... d5433, dedt, didt, dmdt, dnodt, domdt, del1 ... del3, xfact, xlamo, xli and xni
    /// in <paramref name="satrec"/>.
    /// </summary>
    /// <returns>em, argpm, inclm, mm, nm, nodem, dndt.</returns>
    public static double[] dsinit(Gravconsttype whichconst,
        double cosim, double emsq, double argpo, double s1, double s2,
        double s3, double s4, double s5, double sinim, double ss1,
        double ss2, double ss3, double ss4, double ss5, double sz1,
        double sz3, double sz11, double sz13, double sz21, double sz23,
        double sz31, double sz33, double t, double tc, double gsto,
        double mo, double mdot, double no, double nodeo, double nodedot,
        double xpidot, double z1, double z3, double z11, double z13,
        double z21, double z23, double z31, double z33, double ecco,
        double eccsq, double em, double argpm, double inclm, double mm,
        double nm, double nodem,
        ref SGP4SatData satrec)
    {
        const double q22 = 1.7891679e-6;
        const double q31 = 2.1460748e-6;
        const double q33 = 2.2123015e-7;
        const double root22 = 1.7891679e-6;
        const double root44 = 7.3636953e-9;
        const double root54 = 2.1765803e-9;
        const double root32 = 3.7393792e-7;
        const double root52 = 1.1428639e-7;

        // The gravity set only supplies xke here, which turns the mean motion into a semi-major
        // axis for the resonance terms.
        double xke = getgravconst(whichconst).xke;

        // Resonance class by the mean motion (and eccentricity for the half-day class).
        satrec.irez = 0;
        // The limits are 2 pi/1200 and 2 pi/1800, so this class covers periods between 1200 and
        // 1800 minutes, both ends excluded. An orbit of 1436 minutes has nm = 0.004375 and gets
        // class 1.
        if (nm < 0.0052359877 && nm > 0.0034906585)
            satrec.irez = 1;
        // These limits correspond to periods of about 680 to 761 minutes. An orbit of 718 minutes
        // (nm = 0.00875) gets class 2 with eccentricity 0.7 but stays at 0 with eccentricity 0.1.
        // The two ranges do not overlap, so the order of the tests is free.
        if (nm >= 8.26e-3 && nm <= 9.24e-3 && em >= 0.5)
            satrec.irez = 2;

        // Solar terms.
        double ses = ss1 * zns * ss5;
        double sis = ss2 * zns * (sz11 + sz13);
        double sls = -zns * ss3 * (sz1 + sz3 - 14.0 - 6.0 * emsq);
        double sghs = ss4 * zns * (sz31 + sz33 - 6.0);
        double shs = -zns * ss2 * (sz21 + sz23);
        // No node rate term near 0 and 180 degrees inclination.
        if (inclm < 5.2359877e-2 || inclm > pi - 5.2359877e-2)
            shs = 0.0;
        if (sinim != 0.0)
            shs /= sinim;
        // shs has already been divided by sinim here, so it is the node rate itself; shll below is
        // not, and is divided where it is used.
        double sgs = sghs - cosim * shs;

        // Lunar terms.
        satrec.dedt = ses + s1 * znl * s5;
        satrec.didt = sis + s2 * znl * (z11 + z13);
        satrec.dmdt = sls - znl * s3 * (z1 + z3 - 14.0 - 6.0 * emsq);
        double sghl = s4 * znl * (z31 + z33 - 6.0);
        double shll = -znl * s2 * (z21 + z23);
        if (inclm < 5.2359877e-2 || inclm > pi - 5.2359877e-2)
            shll = 0.0;
        satrec.domdt = sgs + sghl;
        satrec.dnodt = shs;
        if (sinim != 0.0)
        {
            satrec.domdt -= cosim / sinim * shll;
            satrec.dnodt += shll / sinim;
        }

        // Deep-space resonance effects.
        double dndt = 0.0;
        double theta = (gsto + tc * rptim) % twopi;
        // The rates must be stored before these lines use them. With t = 0 the elements pass
        // through unchanged.
        em += satrec.dedt * t;
        inclm += satrec.didt * t;
        argpm += satrec.domdt * t;
        nodem += satrec.dnodt * t;
        mm += satrec.dmdt * t;

        if (satrec.irez != 0)
        {
            // By Kepler's third law this is the inverse of the semi-major axis in Earth radii,
            // about 0.151 for a one-day orbit, whose axis is 6.6 radii.
            double aonv = double.Pow(nm / xke, x2o3);

            // Geopotential resonance of 12-hour orbits.
            if (satrec.irez == 2)
            {
                double cosisq = cosim * cosim;
                // The fits below need the epoch eccentricity, so em and emsq are lent to ecco and
                // eccsq for this block. The saved values are put back at its end, because em is
                // returned to the caller.
                double emo = em;
                em = ecco;
                double emsqo = emsq;
                emsq = eccsq;
                double eoc = em * emsq;
                double g201 = -0.306 - (em - 0.64) * 0.440;
                double g211, g310, g322, g410, g422, g520, g521, g532, g533;

                // The eccentricity functions are piecewise fits with separate break points at
                // 0.65, 0.7 and 0.715. For 0.68, g211 to g422 use the second set, g520 the
                // quadratic, and g533, g521 and g532 still the first set.
                if (em <= 0.65)
                {
                    g211 = 3.616 - 13.2470 * em + 16.2900 * emsq;
                    g310 = -19.302 + 117.3900 * em - 228.4190 * emsq + 156.5910 * eoc;
                    g322 = -18.9068 + 109.7927 * em - 214.6334 * emsq + 146.5816 * eoc;
                    g410 = -41.122 + 242.6940 * em - 471.0940 * emsq + 313.9530 * eoc;
                    g422 = -146.407 + 841.8800 * em - 1629.014 * emsq + 1083.4350 * eoc;
                    g520 = -532.114 + 3017.977 * em - 5740.032 * emsq + 3708.2760 * eoc;
                }
                else
                {
                    g211 = -72.099 + 331.819 * em - 508.738 * emsq + 266.724 * eoc;
                    g310 = -346.844 + 1582.851 * em - 2415.925 * emsq + 1246.113 * eoc;
                    g322 = -342.585 + 1554.908 * em - 2366.899 * emsq + 1215.972 * eoc;
                    g410 = -1052.797 + 4758.686 * em - 7193.992 * emsq + 3651.957 * eoc;
                    g422 = -3581.690 + 16178.110 * em - 24462.770 * emsq + 12422.520 * eoc;
                    if (em > 0.715)
                        g520 = -5149.66 + 29936.92 * em - 54087.36 * emsq + 31324.56 * eoc;
                    else
                        g520 = 1464.74 - 4664.75 * em + 3763.64 * emsq;
                }

                if (em < 0.7)
                {
                    g533 = -919.22770 + 4988.6100 * em - 9064.7700 * emsq + 5542.21 * eoc;
                    g521 = -822.71072 + 4568.6173 * em - 8491.4146 * emsq + 5337.524 * eoc;
                    g532 = -853.66600 + 4690.2500 * em - 8624.7700 * emsq + 5341.4 * eoc;
                }
                else
                {
                    g533 = -37995.780 + 161616.52 * em - 229838.20 * emsq + 109377.94 * eoc;
                    g521 = -51752.104 + 218913.95 * em - 309468.16 * emsq + 146349.42 * eoc;
                    g532 = -40023.880 + 170470.89 * em - 242699.48 * emsq + 115605.82 * eoc;
                }

                double sini2 = sinim * sinim;
                double f220 = 0.75 * (1.0 + 2.0 * cosim + cosisq);
                double f221 = 1.5 * sini2;
                double f321 = 1.875 * sinim * (1.0 - 2.0 * cosim - 3.0 * cosisq);
                double f322 = -1.875 * sinim * (1.0 + 2.0 * cosim - 3.0 * cosisq);
                double f441 = 35.0 * sini2 * f220;
                double f442 = 39.3750 * sini2 * sini2;
                double f522 = 9.84375 * sinim * (sini2 * (1.0 - 2.0 * cosim - 5.0 * cosisq)
                    + 0.33333333 * (-2.0 + 4.0 * cosim + 6.0 * cosisq));
                double f523 = sinim * (4.92187512 * sini2 * (-2.0 - 4.0 * cosim + 10.0 * cosisq)
                    + 6.56250012 * (1.0 + 2.0 * cosim - 3.0 * cosisq));
                double f542 = 29.53125 * sinim * (2.0 - 8.0 * cosim + cosisq * (-12.0 + 8.0 * cosim + 10.0 * cosisq));
                double f543 = 29.53125 * sinim * (-2.0 - 8.0 * cosim + cosisq * (12.0 + 8.0 * cosim - 10.0 * cosisq));
                double xno2 = nm * nm;
                double ainv2 = aonv * aonv;
                // temp1 gains one more factor of aonv before each next group, so d22xx carries its
                // square, d32xx its cube, d44xx its fourth power and d52xx and d54xx its fifth.
                // The groups therefore cannot be reordered.
                double temp1 = 3.0 * xno2 * ainv2;
                double temp = temp1 * root22;
                satrec.d2201 = temp * f220 * g201;
                satrec.d2211 = temp * f221 * g211;
                temp1 *= aonv;
                temp = temp1 * root32;
                satrec.d3210 = temp * f321 * g310;
                satrec.d3222 = temp * f322 * g322;
                temp1 *= aonv;
                temp = 2.0 * temp1 * root44;
                satrec.d4410 = temp * f441 * g410;
                satrec.d4422 = temp * f442 * g422;
                temp1 *= aonv;
                temp = temp1 * root52;
                satrec.d5220 = temp * f522 * g520;
                satrec.d5232 = temp * f523 * g532;
                temp = 2.0 * temp1 * root54;
                satrec.d5421 = temp * f542 * g521;
                satrec.d5433 = temp * f543 * g533;
                // Resonance angle at the start: mean anomaly plus twice the node less twice the
                // sidereal angle. The argument of perigee is left out because dspace adds it
                // separately in each term.
                satrec.xlamo = (mo + nodeo + nodeo - theta - theta) % twopi;
                // Rate of the resonance angle without the mean motion: no is taken out here
                // because dspace adds the integrated mean motion xni to it.
                satrec.xfact = mdot + satrec.dmdt + 2.0 * (nodedot + satrec.dnodt - rptim) - no;
                em = emo;
                emsq = emsqo;
            }

            // Synchronous (one-day) resonance terms.
            if (satrec.irez == 1)
            {
                double g200 = 1.0 + emsq * (-2.5 + 0.8125 * emsq);
                double g310 = 1.0 + 2.0 * emsq;
                double g300 = 1.0 + emsq * (-6.0 + 6.60937 * emsq);
                double f220 = 0.75 * (1.0 + cosim) * (1.0 + cosim);
                double f311 = 0.9375 * sinim * sinim * (1.0 + 3.0 * cosim) - 0.75 * (1.0 + cosim);
                double f330 = 1.0 + cosim;
                f330 = 1.875 * f330 * f330 * f330;
                // The local del1 is the factor shared by the three terms, not the field of the
                // same name, which is stored last with its own functions applied.
                double del1 = 3.0 * nm * nm * aonv * aonv;
                satrec.del2 = 2.0 * del1 * f220 * g200 * q22;
                satrec.del3 = 3.0 * del1 * f330 * g300 * q33 * aonv;
                satrec.del1 = del1 * f311 * g310 * q31 * aonv;
                satrec.xlamo = (mo + nodeo + argpo - theta) % twopi;
                satrec.xfact = mdot + xpidot - rptim + satrec.dmdt + satrec.domdt + satrec.dnodt - no;
            }

            // Start values of the resonance integrator.
            satrec.xli = satrec.xlamo;
            satrec.xni = no;
            // Zero marks a state still at the epoch; dspace tests for it and then loads no and
            // xlamo again.
            satrec.atime = 0.0;
            nm = no + dndt;
        }

        // The position in this array is the only label the values have, so a caller must unpack
        // them in this order. dndt is still 0, which is why a resonant orbit leaves with nm equal
        // to no.
        return [em, argpm, inclm, mm, nm, nodem, dndt];
    }

    /// <summary>
    /// Deep-space secular and resonance contributions at <paramref name="t"/> minutes. The resonance
    /// terms are integrated on a 720-minute grid from the epoch; the integrator's state (atime, xli,
    /// xni) lives in <paramref name="satrec"/>, so a later time continues from the last grid point
    /// instead of starting over. Updates em, argpm, inclm, mm, nodem and nm (the mean motion, an input
    /// too) and gives dndt; runs in every deep-space propagation and allocates nothing.
    /// </summary>
    public static void dspace(ref SGP4SatData satrec, double t, double tc,
        ref double em, ref double argpm, ref double inclm, ref double mm, ref double nodem, out double dndt, ref double nm) =>
        dspace(ref satrec, ref satrec.reused.resonance, t, tc, ref em, ref argpm, ref inclm, ref mm, ref nodem, out dndt, ref nm);

    /// <summary>
    /// <see cref="dspace(ref SGP4SatData, double, double, ref double, ref double, ref double, ref double, ref double, out double, ref double)"/>
    /// with the derivatives of the integrator's last grid point kept in <paramref name="point"/>.
    /// </summary>
    [SkipLocalsInit]
    internal static void dspace(ref SGP4SatData satrec, ref SGP4SatData.ResonancePoint point, double t, double tc,
        ref double em, ref double argpm, ref double inclm, ref double mm, ref double nodem, out double dndt, ref double nm)
    {
        const double fasx2 = 0.13130908;
        const double fasx4 = 2.8843198;
        const double fasx6 = 0.37448087;
        const double g22 = 5.7686396;
        const double g32 = 0.95240898;
        const double g44 = 1.8014998;
        const double g52 = 1.0508330;
        const double g54 = 4.4108898;
        const double stepp = 720.0;
        const double stepn = -720.0;
        // Half the square of the step, 720 x 720 / 2 = 259200: the factor of the second-order term
        // when the state moves by one grid step. It has to change together with stepp and stepn.
        const double step2 = 259200.0;

        dndt = 0.0;
        // For an orbit without resonance these secular updates are the whole effect: nm stays as
        // given, dndt is zero and the record is not written.
        em += satrec.dedt * t;
        inclm += satrec.didt * t;
        argpm += satrec.domdt * t;
        nodem += satrec.dnodt * t;
        mm += satrec.dmdt * t;

        // Euler-Maclaurin integration of the resonance; restart at the epoch when the time lies
        // before the state's grid point or on the other side of the epoch.
        if (satrec.irez != 0)
        {
            // A time that is not finite would never reach the grid point it integrates towards.
            if (!double.IsFinite(t))
            {
                // The caller sees the bad time as NaN in these results, while the integrator state
                // in the record and the kept point stay as they were.
                mm = double.NaN;
                dndt = double.NaN;
                nm = double.NaN;
                return;
            }
            double theta = Fmod(satrec.gsto + tc * rptim, twopi);
            double atime = satrec.atime;
            double xli = satrec.xli;
            double xni = satrec.xni;
            // With the state at 1440, t = 2000 continues from there, while t = 1000, 0 or -500
            // starts again from the epoch.
            if (atime == 0.0 || t * atime <= 0.0 || double.Abs(t) < double.Abs(atime))
            {
                atime = 0.0;
                xni = satrec.no;
                xli = satrec.xlamo;
            }
            // A time of zero selects the negative step, but none is taken, since the distance to
            // the epoch is already less than one step.
            double delt = t > 0.0 ? stepp : stepn;

            // The derivatives at the state's grid point are those of the last call while it stays there.
            bool atKeptPoint = point.Holds(atime, xli, xni);
            double xldot, xndt, xnddt, ft;
            while (true)
            {
                if (atKeptPoint)
                {
                    xldot = point.xldot;
                    xndt = point.xndt;
                    xnddt = point.xnddt;
                    // The kept derivatives belong to this one grid point; clearing the flag makes
                    // the loop compute new ones after a step.
                    atKeptPoint = false;
                }
                else if (satrec.irez != 2)
                {
                    // Near-synchronous resonance terms.
                    (double s1, double c1) = double.SinCos(xli - fasx2);
                    (double s2, double c2) = double.SinCos(2.0 * (xli - fasx4));
                    (double s3, double c3) = double.SinCos(3.0 * (xli - fasx6));
                    xndt = satrec.del1 * s1 + satrec.del2 * s2 + satrec.del3 * s3;
                    xldot = xni + satrec.xfact;
                    // Derivative of xndt with respect to xli, hence the factors 2 and 3 from the
                    // multiples of the angle; multiplying by xldot turns it into a rate in time.
                    xnddt = satrec.del1 * c1 + 2.0 * satrec.del2 * c2 + 3.0 * satrec.del3 * c3;
                    xnddt *= xldot;
                }
                else
                {
                    // Near-half-day resonance terms.
                    double xomi = satrec.argpo + satrec.argpdot * atime;
                    double x2omi = xomi + xomi;
                    double x2li = xli + xli;
                    (double s2201, double c2201) = double.SinCos(x2omi + xli - g22);
                    (double s2211, double c2211) = double.SinCos(xli - g22);
                    (double s3210, double c3210) = double.SinCos(xomi + xli - g32);
                    (double s3222, double c3222) = double.SinCos(-xomi + xli - g32);
                    (double s4410, double c4410) = double.SinCos(x2omi + x2li - g44);
                    (double s4422, double c4422) = double.SinCos(x2li - g44);
                    (double s5220, double c5220) = double.SinCos(xomi + xli - g52);
                    (double s5232, double c5232) = double.SinCos(-xomi + xli - g52);
                    (double s5421, double c5421) = double.SinCos(xomi + x2li - g54);
                    (double s5433, double c5433) = double.SinCos(-xomi + x2li - g54);
                    xndt = satrec.d2201 * s2201 + satrec.d2211 * s2211
                        + satrec.d3210 * s3210 + satrec.d3222 * s3222
                        + satrec.d4410 * s4410 + satrec.d4422 * s4422
                        + satrec.d5220 * s5220 + satrec.d5232 * s5232
                        + satrec.d5421 * s5421 + satrec.d5433 * s5433;
                    xldot = xni + satrec.xfact;
                    xnddt = satrec.d2201 * c2201 + satrec.d2211 * c2211
                        + satrec.d3210 * c3210 + satrec.d3222 * c3222
                        + satrec.d5220 * c5220 + satrec.d5232 * c5232
                        + 2.0 * (satrec.d4410 * c4410 + satrec.d4422 * c4422 + satrec.d5421 * c5421 + satrec.d5433 * c5433);
                    xnddt *= xldot;
                }

                // A remainder of exactly one step is still stepped over. For t = 1500 the grid
                // goes 0, 720, 1440 and leaves ft = 60; for t = 720 it goes to 720 and leaves ft =
                // 0.
                if (double.Abs(t - atime) < stepp)
                {
                    ft = t - atime;
                    break;
                }
                xli = xli + xldot * delt + xndt * step2;
                xni = xni + xndt * delt + xnddt * step2;
                atime += delt;
            }

            // The grid point is stored, not the state at t. The final expansion over ft thus
            // leaves no trace, and later calls stay on the same 720-minute grid.
            satrec.atime = atime;
            satrec.xli = xli;
            satrec.xni = xni;
            point = new SGP4SatData.ResonancePoint
            {
                valid = true, atime = atime, xli = xli, xni = xni, xldot = xldot, xndt = xndt, xnddt = xnddt,
            };

            // Second-order expansion from the grid point to t, with ft negative for times before
            // the epoch.
            nm = xni + xndt * ft + xnddt * ft * ft * 0.5;
            double xl = xli + xldot * ft + xndt * ft * ft * 0.5;
            // The mean anomaly is recovered by undoing the definition of xlamo for each class,
            // replacing the secular value set above. It relies on nodem and argpm having already
            // been advanced to t.
            if (satrec.irez != 1)
                mm = xl - 2.0 * nodem + 2.0 * theta;
            else
                mm = xl - nodem - argpm + theta;
            dndt = nm - satrec.no;
            nm = satrec.no + dndt;
        }
    }
}
