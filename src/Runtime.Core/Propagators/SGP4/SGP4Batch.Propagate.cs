using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Runtime.Core.Orbits;
using V = System.Runtime.Intrinsics.Vector256<double>;
using static Runtime.Core.Propagators.SGP4.SGP4unit;

namespace Runtime.Core.Propagators.SGP4;

/// <summary>
/// The model's propagation of <see cref="SGP4unit.Propagate(ref SGP4SatData, ref SGP4SatData.ResonancePoint, double, bool, out Vector3d, out Vector3d, out Orbital.COEStruct, out SGP4unit.EccTerms)"/>
/// on four lanes, expression for expression in the same order; its scalar twin is the reference the
/// tests hold it to. Sines, cosines and the arc tangent are this file's, a rounding or so from the C
/// library's, so a lane agrees with the scalar propagation to far below a
/// millimetre, not bit for bit. The resonance integration of deep-space lanes runs lane by lane with
/// the scalar routine, on the records' own integrator state, exactly as the scalar path runs it.
/// </summary>
public sealed partial class SGP4Batch
{
    private const double Temp4 = 1.5e-12;

    [SkipLocalsInit]
    private void Propagate(int gi, NativeArray<SGP4Propagator.PropInfo> propInfo)
    {
        ref Group g = ref groups[gi];
        V one = V.One;
        V t = g.tsince;
        V act = g.active;
        V deepAct = act & g.deep;
        bool anyDeep = deepAct.AsInt64() != Vector256<long>.Zero;
        V code = V.Zero;

        // Secular gravity and atmospheric drag.
        V xmdf = g.mo + g.mdot * t;
        V argpdf = g.argpo + g.argpdot * t;
        V nodedf = g.nodeo + g.nodedot * t;
        V argpm = argpdf;
        V mm = xmdf;
        V t2 = t * t;
        V nodem = nodedf + g.nodecf * t2;
        V tempa = one - g.cc1 * t;
        V tempe = g.bstar * g.cc4 * t;
        V templ = g.t2cof * t2;

        V full = Vector256.AndNot(act, g.simp);
        if (full.AsInt64() != Vector256<long>.Zero)
        {
            V delomg = g.omgcof * t;
            V q = one + g.eta * Cos(xmdf, full);
            V delm = g.xmcof * (q * q * q - g.delmo);
            V temp = delomg + delm;
            V mmFull = xmdf + temp;
            V t3 = t2 * t;
            V t4 = t3 * t;
            mm = Vector256.ConditionalSelect(full, mmFull, mm);
            argpm = Vector256.ConditionalSelect(full, argpdf - temp, argpm);
            tempa = Vector256.ConditionalSelect(full, tempa - g.d2 * t2 - g.d3 * t3 - g.d4 * t4, tempa);
            tempe = Vector256.ConditionalSelect(full, tempe + g.bstar * g.cc5 * (Sin(mmFull, full) - g.sinmao), tempe);
            templ = Vector256.ConditionalSelect(full, templ + g.t3cof * t3 + t4 * (g.t4cof + t * g.t5cof), templ);
        }

        V nm = g.no;
        V em = g.ecco;
        V inclm = g.inclo;
        if (anyDeep)
            Resonance(gi, deepAct, t, propInfo, ref em, ref argpm, ref inclm, ref mm, ref nodem, ref nm);
        code = Fail(code, act & Vector256.LessThanOrEqual(nm, V.Zero), 2);

        // The epoch (xke / no)^(2/3) while the mean motion is the epoch one; the library's power otherwise.
        V pow = g.powOfNo;
        V moved = Vector256.AndNot(act, Vector256.Equals(nm, g.no));
        if (moved.AsInt64() != Vector256<long>.Zero)
            pow = PowOfMoved(pow, moved, g.xke, nm);
        V am = pow * tempa * tempa;
        nm = g.xke / (am * Vector256.Sqrt(am));
        em -= tempe;
        code = Fail(code, act & (Vector256.GreaterThanOrEqual(em, one) | Vector256.LessThan(em, Vector256.Create(-0.001))), 1);
        em = Vector256.ConditionalSelect(Vector256.LessThan(em, Vector256.Create(1.0e-6)), Vector256.Create(1.0e-6), em);
        mm += g.no * templ;
        V xlm = mm + argpm + nodem;

        nodem = Fmod(nodem, twopi);
        argpm = Fmod(argpm, twopi);
        xlm = Fmod(xlm, twopi);
        mm = Fmod(xlm - argpm - nodem, twopi);

        V ep = em;
        V xincp = inclm;
        V argpp = argpm;
        V nodep = nodem;
        V mp = mm;
        // Near-earth lanes keep the epoch inclination and its terms.
        V sinip = g.sinInclo, cosip = g.cosInclo;
        V aycof = g.aycof, xlcof = g.xlcof;
        V con41 = g.con41, x1mth2 = g.x1mth2, x7thm1 = g.x7thm1;
        if (anyDeep)
        {
            V epD = ep, xincpD = xincp, nodepD = nodep, argppD = argpp, mpD = mp;
            Periodics(ref g, deepAct & LiveOf(act, code), t, ref epD, ref xincpD, ref nodepD, ref argppD, ref mpD, out V sinipD, out V cosipD);
            V flip = Vector256.LessThan(xincpD, V.Zero);
            xincpD = Vector256.ConditionalSelect(flip, -xincpD, xincpD);
            nodepD = Vector256.ConditionalSelect(flip, nodepD + Vector256.Create(pi), nodepD);
            argppD = Vector256.ConditionalSelect(flip, argppD - Vector256.Create(pi), argppD);
            sinipD = Vector256.ConditionalSelect(flip, -sinipD, sinipD);
            code = Fail(code, deepAct & (Vector256.LessThan(epD, V.Zero) | Vector256.GreaterThan(epD, one)), 3);

            V aycofD = Vector256.Create(-0.5) * g.j3oj2 * sinipD;
            V near = Vector256.GreaterThan(Vector256.Abs(cosipD + one), Vector256.Create(Temp4));
            V xlcofD = Vector256.Create(-0.25) * g.j3oj2 * sinipD * (Vector256.Create(3.0) + Vector256.Create(5.0) * cosipD)
                / Vector256.ConditionalSelect(near, one + cosipD, Vector256.Create(Temp4));
            V cosisq = cosipD * cosipD;

            ep = Vector256.ConditionalSelect(deepAct, epD, ep);
            xincp = Vector256.ConditionalSelect(deepAct, xincpD, xincp);
            nodep = Vector256.ConditionalSelect(deepAct, nodepD, nodep);
            argpp = Vector256.ConditionalSelect(deepAct, argppD, argpp);
            mp = Vector256.ConditionalSelect(deepAct, mpD, mp);
            sinip = Vector256.ConditionalSelect(deepAct, sinipD, sinip);
            cosip = Vector256.ConditionalSelect(deepAct, cosipD, cosip);
            aycof = Vector256.ConditionalSelect(deepAct, aycofD, aycof);
            xlcof = Vector256.ConditionalSelect(deepAct, xlcofD, xlcof);
            con41 = Vector256.ConditionalSelect(deepAct, Vector256.Create(3.0) * cosisq - one, con41);
            x1mth2 = Vector256.ConditionalSelect(deepAct, one - cosisq, x1mth2);
            x7thm1 = Vector256.ConditionalSelect(deepAct, Vector256.Create(7.0) * cosisq - one, x7thm1);
        }

        V live = LiveOf(act, code);
        (V sinargpp, V cosargpp) = SinCos(argpp, live);
        V axnl = ep * cosargpp;
        V tempp = one / (am * (one - ep * ep));
        V aynl = ep * sinargpp + tempp * aycof;
        V xl = mp + argpp + nodep + tempp * xlcof * axnl;

        // Kepler's equation, with the step limited to 0.95 rad; each lane stops where the scalar loop would.
        V u = Fmod(xl - nodep, twopi);
        V eo1 = u;
        V sineo1 = V.Zero, coseo1 = V.Zero;
        V iterating = live;
        V limit = Vector256.Create(0.95);
        for (int ktr = 1; ktr <= 10 && iterating.AsInt64() != Vector256<long>.Zero; ktr++)
        {
            (V s, V c) = SinCos(eo1, iterating);
            V tem5 = one - c * axnl - s * aynl;
            tem5 = (u - aynl * c + axnl * s - eo1) / tem5;
            V big = Vector256.GreaterThanOrEqual(Vector256.Abs(tem5), limit);
            tem5 = Vector256.ConditionalSelect(big,
                Vector256.ConditionalSelect(Vector256.GreaterThan(tem5, V.Zero), limit, -limit), tem5);
            sineo1 = Vector256.ConditionalSelect(iterating, s, sineo1);
            coseo1 = Vector256.ConditionalSelect(iterating, c, coseo1);
            eo1 = Vector256.ConditionalSelect(iterating, eo1 + tem5, eo1);
            iterating &= Vector256.GreaterThanOrEqual(Vector256.Abs(tem5), Vector256.Create(1.0e-12));
        }

        // Short-period preliminary quantities.
        V ecose = axnl * coseo1 + aynl * sineo1;
        V esine = axnl * sineo1 - aynl * coseo1;
        V el2 = axnl * axnl + aynl * aynl;
        V pl = am * (one - el2);
        code = Fail(code, act & Vector256.LessThan(pl, V.Zero), 4);

        V rl = am * (one - ecose);
        V rdotl = Vector256.Sqrt(am) * esine / rl;
        V rvdotl = Vector256.Sqrt(pl) / rl;
        V betal = Vector256.Sqrt(one - el2);
        V temps = esine / (one + betal);
        V sinu = am / rl * (sineo1 - aynl - axnl * temps);
        V cosu = am / rl * (coseo1 - axnl + aynl * temps);
        V su = Atan2(sinu, cosu);
        V sin2u = (cosu + cosu) * sinu;
        V cos2u = one - Vector256.Create(2.0) * sinu * sinu;
        V tempr = one / pl;
        V temp1 = Vector256.Create(0.5) * g.j2 * tempr;
        V temp2 = temp1 * tempr;

        // Short-period periodics.
        V mrt = rl * (one - Vector256.Create(1.5) * temp2 * betal * con41) + Vector256.Create(0.5) * temp1 * x1mth2 * cos2u;
        su -= Vector256.Create(0.25) * temp2 * x7thm1 * sin2u;
        V xnode = nodep + Vector256.Create(1.5) * temp2 * cosip * sin2u;
        V xinc = xincp + Vector256.Create(1.5) * temp2 * cosip * sinip * cos2u;
        V mvt = rdotl - nm * temp1 * x1mth2 * sin2u / g.xke;
        V rvdot = rvdotl + nm * temp1 * (x1mth2 * cos2u + Vector256.Create(1.5) * con41) / g.xke;

        // Orientation vectors.
        live = LiveOf(act, code);
        (V sinsu, V cossu) = SinCos(su, live);
        (V snod, V cnod) = SinCos(xnode, live);
        (V sini, V cosi) = SinCos(xinc, live);
        V xmx = -snod * cosi;
        V xmy = cnod * cosi;
        V ux = xmx * sinsu + cnod * cossu;
        V uy = xmy * sinsu + snod * cossu;
        V uz = sini * sinsu;
        V vx = xmx * cossu - cnod * sinsu;
        V vy = xmy * cossu - snod * sinsu;
        V vz = sini * cossu;

        V e = Vector256.Sqrt(el2);
        V nu = Fmod(su - argpp, TwoPiSingle);
        nu = Vector256.ConditionalSelect(Vector256.LessThan(nu, V.Zero), nu + Vector256.Create(TwoPiSingle), nu);
        V a = am * g.radiusearthkm;
        V p = a * (one - e * e);
        code = Fail(code, act & Vector256.LessThan(mrt, one), 6);

        V rkm = g.radiusearthkm;
        V vkmpersec = rkm * g.xke / Vector256.Create(60.0);
        V rx = mrt * ux * rkm, ry = mrt * uy * rkm, rz = mrt * uz * rkm;
        V wx = (mvt * ux + rvdot * vx) * vkmpersec, wy = (mvt * uy + rvdot * vy) * vkmpersec, wz = (mvt * uz + rvdot * vz) * vkmpersec;

        // Lanes out through memory: an element by a variable index would store the whole vector each time.
        Span<double> o = stackalloc double[OutCount * Lanes];
        code.CopyTo(o[(OutCode * Lanes)..]);
        a.CopyTo(o[(OutA * Lanes)..]);
        e.CopyTo(o[(OutE * Lanes)..]);
        p.CopyTo(o[(OutP * Lanes)..]);
        xinc.CopyTo(o[(OutI * Lanes)..]);
        xnode.CopyTo(o[(OutNode * Lanes)..]);
        argpp.CopyTo(o[(OutArgp * Lanes)..]);
        nu.CopyTo(o[(OutNu * Lanes)..]);
        rx.CopyTo(o[(OutRx * Lanes)..]);
        ry.CopyTo(o[(OutRy * Lanes)..]);
        rz.CopyTo(o[(OutRz * Lanes)..]);
        wx.CopyTo(o[(OutVx * Lanes)..]);
        wy.CopyTo(o[(OutVy * Lanes)..]);
        wz.CopyTo(o[(OutVz * Lanes)..]);
        int queued = (int)act.ExtractMostSignificantBits();
        for (int l = 0; l < Lanes; l++)
        {
            if ((queued & (1 << l)) == 0)
                continue;
            ref Result res = ref results[gi * Lanes + l];
            res = default;
            res.code = (int)o[OutCode * Lanes + l];
            // Codes 1 to 4 leave nothing; a decayed satellite keeps its elements.
            if (res.code != 0 && res.code != 6)
                continue;
            res.coe.a = o[OutA * Lanes + l];
            res.coe.e = o[OutE * Lanes + l];
            res.coe.p = o[OutP * Lanes + l];
            res.coe.i = o[OutI * Lanes + l];
            res.coe.omegaU = o[OutNode * Lanes + l];
            res.coe.omegaL = o[OutArgp * Lanes + l];
            res.coe.nu = o[OutNu * Lanes + l];
            if (res.code != 0)
                continue;
            res.r = new Vector3d(o[OutRx * Lanes + l], o[OutRy * Lanes + l], o[OutRz * Lanes + l]);
            res.v = new Vector3d(o[OutVx * Lanes + l], o[OutVy * Lanes + l], o[OutVz * Lanes + l]);
        }
    }

    // Rows of the lanes' output buffer.
    private const int OutCode = 0, OutA = 1, OutE = 2, OutP = 3, OutI = 4, OutNode = 5, OutArgp = 6, OutNu = 7,
        OutRx = 8, OutRy = 9, OutRz = 10, OutVx = 11, OutVy = 12, OutVz = 13, OutCount = 14;

    /// <summary>
    /// The deep-space secular terms and resonance integration of the lanes in <paramref name="deepAct"/>,
    /// each by the scalar routine on its own record, as a scalar propagation in the step runs it.
    /// </summary>
    private static void Resonance(int gi, V deepAct, V t, NativeArray<SGP4Propagator.PropInfo> propInfo,
        ref V em, ref V argpm, ref V inclm, ref V mm, ref V nodem, ref V nm)
    {
        Span<double> b = stackalloc double[7 * Lanes];
        t.CopyTo(b);
        em.CopyTo(b[Lanes..]);
        argpm.CopyTo(b[(2 * Lanes)..]);
        inclm.CopyTo(b[(3 * Lanes)..]);
        mm.CopyTo(b[(4 * Lanes)..]);
        nodem.CopyTo(b[(5 * Lanes)..]);
        nm.CopyTo(b[(6 * Lanes)..]);
        int deep = (int)deepAct.ExtractMostSignificantBits();
        for (int l = 0; l < Lanes; l++)
        {
            if ((deep & (1 << l)) == 0)
                continue;
            ref SGP4Propagator.PropInfo info = ref propInfo[gi * Lanes + l];
            double tl = b[l];
            dspace(ref info.satData, ref info.resonance, tl, tl, ref b[Lanes + l], ref b[2 * Lanes + l], ref b[3 * Lanes + l],
                ref b[4 * Lanes + l], ref b[5 * Lanes + l], out _, ref b[6 * Lanes + l]);
        }
        em = Vector256.Create<double>(b[Lanes..]);
        argpm = Vector256.Create<double>(b[(2 * Lanes)..]);
        inclm = Vector256.Create<double>(b[(3 * Lanes)..]);
        mm = Vector256.Create<double>(b[(4 * Lanes)..]);
        nodem = Vector256.Create<double>(b[(5 * Lanes)..]);
        nm = Vector256.Create<double>(b[(6 * Lanes)..]);
    }

    /// <summary>(xke / nm)^(2/3) by the library's power in the lanes of <paramref name="moved"/>.</summary>
    private static V PowOfMoved(V pow, V moved, V xke, V nm)
    {
        Span<double> b = stackalloc double[3 * Lanes];
        pow.CopyTo(b);
        xke.CopyTo(b[Lanes..]);
        nm.CopyTo(b[(2 * Lanes)..]);
        int lanes = (int)moved.ExtractMostSignificantBits();
        for (int l = 0; l < Lanes; l++)
        {
            if ((lanes & (1 << l)) != 0)
                b[l] = double.Pow(b[Lanes + l] / b[2 * Lanes + l], x2o3);
        }
        return Vector256.Create<double>(b);
    }

    /// <summary>The lunar-solar periodics of the scalar propagation (its dpper), on every lane.</summary>
    private static void Periodics(ref Group g, V live, V t, ref V ep, ref V inclp, ref V nodep, ref V argpp, ref V mp,
        out V sinip, out V cosip)
    {
        V zms = g.zmos + Vector256.Create(zns) * t;
        V zml = g.zmol + Vector256.Create(znl) * t;
        V zfs = zms + Vector256.Create(2.0 * zes) * Sin(zms, live);
        V zfl = zml + Vector256.Create(2.0 * zel) * Sin(zml, live);
        (V sinzfs, V coszfs) = SinCos(zfs, live);
        (V sinzfl, V coszfl) = SinCos(zfl, live);

        V half = Vector256.Create(0.5), quarter = Vector256.Create(0.25);
        V f2 = half * sinzfs * sinzfs - quarter;
        V f3 = Vector256.Create(-0.5) * sinzfs * coszfs;
        V ses = g.se2 * f2 + g.se3 * f3;
        V sis = g.si2 * f2 + g.si3 * f3;
        V sls = g.sl2 * f2 + g.sl3 * f3 + g.sl4 * sinzfs;
        V sghs = g.sgh2 * f2 + g.sgh3 * f3 + g.sgh4 * sinzfs;
        V shs = g.sh2 * f2 + g.sh3 * f3;

        f2 = half * sinzfl * sinzfl - quarter;
        f3 = Vector256.Create(-0.5) * sinzfl * coszfl;
        V sel = g.ee2 * f2 + g.e3 * f3;
        V sil = g.xi2 * f2 + g.xi3 * f3;
        V sll = g.xl2 * f2 + g.xl3 * f3 + g.xl4 * sinzfl;
        V sghl = g.xgh2 * f2 + g.xgh3 * f3 + g.xgh4 * sinzfl;
        V shll = g.xh2 * f2 + g.xh3 * f3;

        V pe = ses + sel - g.peo;
        V pinc = sis + sil - g.pinco;
        V pl = sls + sll - g.plo;
        V pgh = sghs + sghl - g.pgho;
        V ph = shs + shll - g.pho;
        inclp += pinc;
        ep += pe;
        (sinip, cosip) = SinCos(inclp, live);

        // Lyddane choice on the perturbed inclination (0.2 rad = 11.45916 deg).
        V lyddane = Vector256.LessThan(inclp, Vector256.Create(0.2));
        V phS = ph / sinip;
        V argppS = argpp + (pgh - cosip * phS);
        V nodepS = nodep + phS;
        V mpS = mp + pl;
        if (lyddane.AsInt64() == Vector256<long>.Zero)
        {
            (argpp, nodep, mp) = (argppS, nodepS, mpS);
            return;
        }

        // Near-equatorial: the periodics go on the node vector.
        V twoPi = Vector256.Create(twopi);
        (V sinop, V cosop) = SinCos(nodep, live);
        V alfdp = sinip * sinop;
        V betdp = sinip * cosop;
        V dalf = ph * cosop + pinc * cosip * sinop;
        V dbet = -ph * sinop + pinc * cosip * cosop;
        alfdp += dalf;
        betdp += dbet;
        V nodepL = Fmod(nodep, twopi);
        nodepL = Vector256.ConditionalSelect(Vector256.LessThan(nodepL, V.Zero) & g.afspc, nodepL + twoPi, nodepL);
        V xls = mp + argpp + cosip * nodepL;
        V dls = pl + pgh - pinc * nodepL * sinip;
        xls += dls;
        V xnoh = nodepL;
        nodepL = Atan2(alfdp, betdp);
        nodepL = Vector256.ConditionalSelect(Vector256.LessThan(nodepL, V.Zero) & g.afspc, nodepL + twoPi, nodepL);
        V wrapped = Vector256.GreaterThan(Vector256.Abs(xnoh - nodepL), Vector256.Create(pi));
        nodepL = Vector256.ConditionalSelect(wrapped,
            Vector256.ConditionalSelect(Vector256.LessThan(nodepL, xnoh), nodepL + twoPi, nodepL - twoPi), nodepL);
        V mpL = mp + pl;
        V argppL = xls - mpL - cosip * nodepL;

        argpp = Vector256.ConditionalSelect(lyddane, argppL, argppS);
        nodep = Vector256.ConditionalSelect(lyddane, nodepL, nodepS);
        mp = Vector256.ConditionalSelect(lyddane, mpL, mpS);
    }

    // Lanes without a propagation, or past a failure, get zero as their angle: a NaN would send the
    // whole vector to the library lane by lane.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static V Sin(V x, V live) => SinCosOf(Vector256.ConditionalSelect(live, x, V.Zero)).sin;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static V Cos(V x, V live) => SinCosOf(Vector256.ConditionalSelect(live, x, V.Zero)).cos;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (V sin, V cos) SinCos(V x, V live) => SinCosOf(Vector256.ConditionalSelect(live, x, V.Zero));

    // pi/2 in three parts (53 bits each) and the kernels' coefficients on [-pi/4, pi/4], the
    // minimax polynomials of Sun's fdlibm (k_sin.c, k_cos.c).
    private const double Pio2Hi = 1.5707963267948966, Pio2Mid = 6.123233995736766e-17, Pio2Lo = -1.4973849048591698e-33;
    private const double TwoOverPi = 0.6366197723675814;
    // Up to here the three-part reduction keeps the remainder to a rounding; farther, the library.
    private const double ReductionLimit = 1e9;
    private const double S1 = -1.66666666666666324348e-01, S2 = 8.33333333332248946124e-03, S3 = -1.98412698298579493134e-04,
        S4 = 2.75573137070700676789e-06, S5 = -2.50507602534068634195e-08, S6 = 1.58969099521155010221e-10;
    private const double C1 = 4.16666666666666019037e-02, C2 = -1.38888888888741095749e-03, C3 = 2.48015872894767294178e-05,
        C4 = -2.75573143513906633035e-07, C5 = 2.08757232129817482790e-09, C6 = -1.13596475577881948265e-11;

    /// <summary>
    /// Sine and cosine of four angles, within a rounding or two of the C library's. The framework's
    /// vector sine and cosine are not used: their ahead-of-time and just-in-time compilations round
    /// differently, so a run's bits would depend on when the method was compiled again.
    /// Every operation here is an exactly rounded one (fused where written so).
    /// </summary>
    internal static (V sin, V cos) SinCosOf(V x)
    {
        V n = Vector256.Round(x * Vector256.Create(TwoOverPi));
        V r = Vector256.FusedMultiplyAdd(-n, Vector256.Create(Pio2Hi), x);
        r = Vector256.FusedMultiplyAdd(-n, Vector256.Create(Pio2Mid), r);
        r = Vector256.FusedMultiplyAdd(-n, Vector256.Create(Pio2Lo), r);
        V z = r * r;

        V ps = Vector256.FusedMultiplyAdd(z, Vector256.Create(S6), Vector256.Create(S5));
        ps = Vector256.FusedMultiplyAdd(z, ps, Vector256.Create(S4));
        ps = Vector256.FusedMultiplyAdd(z, ps, Vector256.Create(S3));
        ps = Vector256.FusedMultiplyAdd(z, ps, Vector256.Create(S2));
        V sin = Vector256.FusedMultiplyAdd(z * r, Vector256.FusedMultiplyAdd(z, ps, Vector256.Create(S1)), r);
        // sin of a zero is that zero, its sign included.
        sin = Vector256.ConditionalSelect(Vector256.Equals(x, V.Zero), x, sin);

        V pc = Vector256.FusedMultiplyAdd(z, Vector256.Create(C6), Vector256.Create(C5));
        pc = Vector256.FusedMultiplyAdd(z, pc, Vector256.Create(C4));
        pc = Vector256.FusedMultiplyAdd(z, pc, Vector256.Create(C3));
        pc = Vector256.FusedMultiplyAdd(z, pc, Vector256.Create(C2));
        pc = Vector256.FusedMultiplyAdd(z, pc, Vector256.Create(C1));
        // 1 - z/2 + z^2 pc, the 1 - z/2 split so that its rounding is taken back.
        V hz = Vector256.Create(0.5) * z;
        V w = V.One - hz;
        V cos = w + (((V.One - w) - hz) + z * z * pc);

        // The quadrant: odd ones swap sine and cosine, the upper two negate.
        Vector256<long> q = Vector256.ConvertToInt64(n);
        V odd = Vector256.Equals(q & Vector256<long>.One, Vector256<long>.One).AsDouble();
        V sinNeg = Vector256.Equals(q & Vector256.Create(2L), Vector256.Create(2L)).AsDouble();
        V cosNeg = Vector256.Equals((q + Vector256<long>.One) & Vector256.Create(2L), Vector256.Create(2L)).AsDouble();
        V s = Vector256.ConditionalSelect(odd, cos, sin);
        V c = Vector256.ConditionalSelect(odd, sin, cos);
        V sign = Vector256.Create(-0.0);
        s ^= sinNeg & sign;
        c ^= cosNeg & sign;

        V far = Vector256.GreaterThan(Vector256.Abs(x), Vector256.Create(ReductionLimit)) | Vector256.IsNaN(x);
        if (far.AsInt64() != Vector256<long>.Zero)
            FarLanes(x, far, ref s, ref c);
        return (s, c);
    }

    private static void FarLanes(V x, V far, ref V s, ref V c)
    {
        Span<double> b = stackalloc double[3 * Lanes];
        x.CopyTo(b);
        s.CopyTo(b[Lanes..]);
        c.CopyTo(b[(2 * Lanes)..]);
        int lanes = (int)far.ExtractMostSignificantBits();
        for (int l = 0; l < Lanes; l++)
        {
            if ((lanes & (1 << l)) != 0)
                (b[Lanes + l], b[2 * Lanes + l]) = double.SinCos(b[l]);
        }
        s = Vector256.Create<double>(b[Lanes..]);
        c = Vector256.Create<double>(b[(2 * Lanes)..]);
    }

    /// <summary>The lanes of <paramref name="act"/> without a code yet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static V LiveOf(V act, V code) => act & Vector256.Equals(code, V.Zero);

    /// <summary>Sets <paramref name="value"/> as the code of the lanes in <paramref name="failed"/> that have none yet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static V Fail(V code, V failed, double value) =>
        Vector256.ConditionalSelect(failed & Vector256.Equals(code, V.Zero), Vector256.Create(value), code);

    /// <summary>
    /// <see cref="SGP4unit.Fmod"/> on four lanes, with the same bits: the fused x - q y is exact when q
    /// is the true quotient, and a lane whose q is one off goes to the library's remainder.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static V Fmod(V x, double y)
    {
        V yv = Vector256.Create(y);
        V r = Vector256.FusedMultiplyAdd(-Vector256.Truncate(x * Vector256.Create(1 / y)), yv, x);
        V inPositive = Vector256.GreaterThanOrEqual(r, V.Zero) & Vector256.LessThan(r, yv);
        V inNegative = Vector256.LessThanOrEqual(r, V.Zero) & Vector256.GreaterThan(r, -yv);
        V ok = Vector256.ConditionalSelect(Vector256.GreaterThanOrEqual(x, V.Zero), inPositive, inNegative);
        r = Vector256.ConditionalSelect(Vector256.Equals(r, V.Zero), Vector256.CopySign(V.Zero, x), r);
        if (ok.AsInt64() == Vector256<long>.AllBitsSet)
            return r;
        for (int l = 0; l < Lanes; l++)
        {
            if (ok.AsInt64().GetElement(l) == 0)
                r = r.WithElement(l, x.GetElement(l) % y);
        }
        return r;
    }

    // atan on |z| <= 0.66 as z + z^3 P(z^2) / Q(z^2), the rational approximation of Moshier's Cephes library.
    private const double P0 = -8.750608600031904122785E-1, P1 = -1.615753718733365076637E1, P2 = -7.500855792314704667340E1,
        P3 = -1.228866684490136173410E2, P4 = -6.485021904942025371773E1;
    private const double Q0 = 2.485846490142306297962E1, Q1 = 1.650270098316988542046E2, Q2 = 4.328810604912902668951E2,
        Q3 = 4.853903996359136964868E2, Q4 = 1.945506571482613964425E2;

    /// <summary>
    /// The arc tangent of y / x in the quadrant of (x, y), on four lanes; within two roundings of the
    /// library's <c>Math.Atan2</c> for finite arguments, with its signed zeros and its NaN.
    /// </summary>
    internal static V Atan2(V y, V x)
    {
        V ax = Vector256.Abs(x), ay = Vector256.Abs(y);
        V swap = Vector256.GreaterThan(ay, ax);
        V num = Vector256.ConditionalSelect(swap, ax, ay);
        V den = Vector256.ConditionalSelect(swap, ay, ax);
        // Both zero: the angle of the signs alone.
        V a = Vector256.ConditionalSelect(Vector256.Equals(num, V.Zero), V.Zero, num / den);
        // atan a = pi/4 + atan((a - 1) / (a + 1)) brings a in [0, 1] to |z| <= tan(pi/8).
        V big = Vector256.GreaterThan(a, Vector256.Create(0.41421356237309504880));
        V z = Vector256.ConditionalSelect(big, (a - V.One) / (a + V.One), a);
        V zz = z * z;
        V pz = (((Vector256.Create(P0) * zz + Vector256.Create(P1)) * zz + Vector256.Create(P2)) * zz + Vector256.Create(P3)) * zz + Vector256.Create(P4);
        V qz = ((((zz + Vector256.Create(Q0)) * zz + Vector256.Create(Q1)) * zz + Vector256.Create(Q2)) * zz + Vector256.Create(Q3)) * zz + Vector256.Create(Q4);
        V r = z + z * zz * pz / qz;
        r = Vector256.ConditionalSelect(big, r + Vector256.Create(double.Pi / 4), r);
        r = Vector256.ConditionalSelect(swap, Vector256.Create(double.Pi / 2) - r, r);
        r = Vector256.ConditionalSelect(Vector256.IsNegative(x), Vector256.Create(double.Pi) - r, r);
        r = Vector256.CopySign(r, y);
        return Vector256.ConditionalSelect(Vector256.IsNaN(x) | Vector256.IsNaN(y), x + y, r);
    }
}
