/*
 * Checks the SGP4 model's numerics on element sets that Sgp4Sets.Read has already parsed and
 * initialised. Records are values: an assignment takes a snapshot, which many tests later compare
 * field by field. Propagation runs through two SGP4Prop overloads. One takes a record by reference
 * and leaves its time, error and integrator state there; the other works on a slot of a
 * NativeArray and writes back just the resonance state. The remaining tests cover what surrounds
 * propagation: gravity constants, error texts, sidereal time, the eccentricity search, the mean
 * motion conversion and the fast remainder.
 */
using Runtime.Core.Orbits;
using Runtime.Core.Propagators.SGP4;
using static Runtime.Core.Propagators.SGP4.SGP4unit;

namespace Runtime.Core.Tests.Propagators.SGP4;

public class Sgp4ModelTests
{
    /// <summary>
    /// 2π rounded to single precision and widened again, about 1.7e-7 above the double value. The
    /// true anomaly is bounded by it, and Fmod is tried with it as a second divisor.
    /// </summary>
    private const double TwoPiSingle = 6.2831854820251465;
    /// <summary>The searches' tolerance.</summary>
    private const double SecantTol = 1e-8;
    /// <summary>Mean against osculating: the short-period terms move the radius by up to about 0.1 %.</summary>
    private const double ShortPeriodRel = 2e-3;

    [Fact]
    public void UnknownConstantSetLogsAndFallsBackToWgs84()
    {
        // The capture has to be open before the call, since the fallback shows itself in the log
        // and in the returned numbers, not as an exception.
        using var cap = Log.Capture();
        var c = getgravconst((Gravconsttype)5);
        Assert.Equal(6378.137, c.radiusearthkm);
        Assert.Equal(0.00108262998905, c.j2);
        Assert.True(cap.Contains(LogLevel.Error, "unknown gravity option:5, using wgs84"));
    }

    /// <summary>
    /// The tolerance on xke is a few units in the last place, whereas tumin and j3oj2 are compared
    /// exactly: they must be the plain quotients of the returned fields, not constants typed in
    /// separately.
    /// </summary>
    [Theory]
    [InlineData(Gravconsttype.wgs72old, 398600.79964, 6378.135, 0.0743669161)]
    [InlineData(Gravconsttype.wgs72, 398600.8, 6378.135, 0.07436691613317342)]
    [InlineData(Gravconsttype.wgs84, 398600.5, 6378.137, 0.07436685316871385)]
    public void ConstantSetsAreThePublishedOnes(Gravconsttype set, double mu, double radius, double xke)
    {
        var c = getgravconst(set);
        Assert.Equal(mu, c.mu);
        Assert.Equal(radius, c.radiusearthkm);
        Assert.Equal(xke, c.xke, 1e-16);
        Assert.Equal(1.0 / c.xke, c.tumin);
        Assert.Equal(c.j3 / c.j2, c.j3oj2);
    }

    /// <summary>
    /// Doubles near 13.4 lie 1.8e-15 apart, so a tolerance of 1e-15 accepts this one value and not
    /// its neighbours.
    /// </summary>
    [Fact]
    public void Wgs72TimeUnitIsThatOfTheModel() =>
        Assert.Equal(13.446839696959309, getgravconst(Gravconsttype.wgs72).tumin, 1e-15);

    /// <summary>
    /// The model and the record each have their own wording for a code, and the two differ even in
    /// which codes they know: 8 has a text in the model's table but falls through to "code=8" in
    /// the record's. Unlisted codes, negative ones included, must come out as "code=" and the
    /// number rather than throw.
    /// </summary>
    [Theory]
    [InlineData(0, "ok", "ok")]
    [InlineData(1, "mean elements, ecc >= 1.0 or ecc< -0.001 or a< 0.95 er", "eccentricity (sgp4)")]
    [InlineData(3, " pert elements, ecc < 0.0  or ecc > 1.0", "pert elements, ecc< 0.0  or  ecc> 1.0")]
    [InlineData(6, " satellite has decayed", "satellite decay")]
    [InlineData(7, "7", "tle data")]
    [InlineData(8, "evolve time too early", "code=8")]
    [InlineData(9, "code=9", "code=9")]
    [InlineData(-1, "code=-1", "code=-1")]
    [InlineData(int.MinValue, "code=-2147483648", "code=-2147483648")]
    public void ErrorTextsCoverEveryCode(int code, string modelText, string recordText)
    {
        Assert.Equal(modelText, Sgp4Error(code));
        Assert.Equal(recordText, SGP4SatData.ErrorString(code));
    }

    [Fact]
    public void SiderealAngleMatchesTextbookExample()
    {
        // 1992 August 20, 12:14 UT1: GMST 152.578787886 degrees (Vallado, Example 3-5).
        double jd = SGP4utils.JulianDate(1992, 8, 20, 12, 14, 0.0);
        // A Julian date of this size resolves about 40 microseconds, in which the Earth turns some
        // 1.7e-7 degrees, so 1e-6 is close to the best a single double can give.
        Assert.Equal(152.578787886, gstime(jd) * 180.0 / double.Pi, 1e-6);
    }

    /// <summary>
    /// The first date lies well before 2000, where the sidereal polynomial is negative and a bare
    /// remainder would be too; the result has to be lifted by one turn.
    /// </summary>
    [Theory]
    [InlineData(2400000.5)]
    [InlineData(2451545.0)]
    [InlineData(2488069.5)]
    public void SiderealAngleLiesInOneTurn(double jd)
    {
        double g = gstime(jd);
        Assert.InRange(g, 0.0, 2.0 * double.Pi);
        // InRange admits its upper end, so a full turn itself is excluded separately.
        Assert.True(g < 2.0 * double.Pi);
    }

    [Fact]
    public void InitialisationResultFollowsItsFirstPropagation()
    {
        SGP4SatData decayed = Sgp4Sets.Read(Sgp4Sets.BelowSurface);
        Assert.Equal(6, decayed.error);
        // The init flag reads 'n' even after a failed initialisation, so it cannot tell success
        // from failure; error does.
        Assert.Equal('n', decayed.init);
        // The epoch goes in as days from Julian date 2433281.5. The elements are passed by value
        // before the same record is overwritten through ref, so no second copy is needed. The mean
        // motion in no was already converted by the first initialisation, which is close enough
        // for a pass or fail outcome.
        Assert.False(sgp4init(Gravconsttype.wgs72, 'i', decayed.satnum, decayed.jdsatepoch - 2433281.5, decayed.bstar,
            decayed.ecco, decayed.argpo, decayed.inclo, decayed.mo, decayed.no, decayed.nodeo, ref decayed));
        Assert.Equal(6, decayed.error);

        SGP4SatData iss = Sgp4Sets.Read(Sgp4Sets.Iss);
        Assert.True(sgp4init(Gravconsttype.wgs72, 'i', iss.satnum, iss.jdsatepoch - 2433281.5, iss.bstar,
            iss.ecco, iss.argpo, iss.inclo, iss.mo, iss.no, iss.nodeo, ref iss));
        Assert.Equal(0, iss.error);
        Assert.Equal(Gravconsttype.wgs72, iss.gravconsttype);
        Assert.Equal('i', iss.operationmode);
    }

    /// <summary>
    /// SGP4 treats periods from 225 minutes up as deep space ('d'). The station circles in about 92
    /// minutes and stays near earth ('n'). Of the deep-space sets, the one-day orbit gets resonance
    /// 1 and the half-day orbit resonance 2.
    /// </summary>
    [Theory]
    [InlineData(Sgp4Sets.Iss, 'n', 0)]
    [InlineData(Sgp4Sets.Geo, 'd', 1)]
    [InlineData(Sgp4Sets.Molniya, 'd', 2)]
    public void RegimeIsChosenByPeriodAndResonance(string set, char method, int irez)
    {
        SGP4SatData rec = Sgp4Sets.Read(set);
        Assert.Equal(method, rec.method);
        Assert.Equal(irez, rec.irez);
    }

    /// <summary>
    /// A decayed satellite keeps its elements in the output while position and velocity are zeroed,
    /// so a caller must test the code and not infer success from a filled coe. Failures of the mean
    /// elements, tested next, leave coe empty as well.
    /// </summary>
    [Fact]
    public void DecayGivesNoStateButFilledElements()
    {
        SGP4SatData rec = Sgp4Sets.Read(Sgp4Sets.BelowSurface);
        var (code, r, v, coe) = SGP4Prop(ref rec, 0.0);
        Assert.Equal(6, code);
        Assert.Equal(Vector3d.Zero, r);
        Assert.Equal(Vector3d.Zero, v);
        // a = 6905 km, e = 0.09: perigee 6284 km, below the surface.
        Assert.Equal(6905.0, coe.a, 5.0);
        Assert.Equal(0.09, coe.e, 1e-3);
        Assert.True(coe.a * (1.0 - coe.e) < getgravconst(Gravconsttype.wgs72).radiusearthkm);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void MeanElementFailuresGiveNothing(int expected)
    {
        SGP4SatData rec = Sgp4Sets.Read(Sgp4Sets.Iss);
        // The bad values are set after reading because the TLE reader refuses an eccentricity of 1
        // or more and a mean motion that is not positive. An eccentricity of 1.5 gives code 1, a
        // negative mean motion code 2.
        if (expected == 1)
            rec.ecco = 1.5;
        else
            rec.no = -1.0;
        SGP4SatData before = rec;

        using var prop = new NativeArray<SGP4Propagator.PropInfo>(1);
        prop[0] = new SGP4Propagator.PropInfo(rec, 0);
        var inArray = SGP4Prop(prop, 0, 100.0);
        Assert.Equal(expected, inArray.error);
        // The array overload reports the failure in its return value alone; the stored record, its
        // error field included, is unchanged. The record overload below writes both the error and
        // the time.
        Assert.Equal(before, prop[0].satData);

        var byRecord = SGP4Prop(ref rec, 100.0);
        Assert.Equal(expected, byRecord.error);
        Assert.Equal(expected, rec.error);
        Assert.Equal(100.0, rec.t);
        foreach (var result in new[] { inArray, byRecord })
        {
            Assert.Equal(Vector3d.Zero, result.r);
            Assert.Equal(Vector3d.Zero, result.v);
            Assert.Equal(default, result.coe);
        }
    }

    [Theory]
    [InlineData(Sgp4Sets.Iss)]
    [InlineData(Sgp4Sets.Geo)]
    [InlineData(Sgp4Sets.Molniya)]
    public void ElementOutputIsTheModelsMeanOrbit(string set)
    {
        SGP4SatData rec = Sgp4Sets.Read(set);
        double radius = getgravconst(Gravconsttype.wgs72).radiusearthkm;
        // The odd step keeps the samples off the resonance integrator's 720-minute grid, and the
        // negative start covers times before the epoch.
        for (double t = -2000.0; t <= 20000.0; t += 173.3)
        {
            var (code, r, _, coe) = SGP4Prop(ref rec, t);
            Assert.Equal(0, code);
            Assert.InRange(coe.nu, 0.0, TwoPiSingle);
            Assert.True(coe.nu < TwoPiSingle);
            // Propagation leaves these four at zero, so they must not be read as results.
            Assert.Equal(0.0, coe.meanAnom);
            Assert.Equal(0.0, coe.eccAnom);
            Assert.Equal(0.0, coe.mu);
            Assert.Equal(default, coe.rotation);
            // An exact comparison: p has to follow from the very a and e that are returned.
            Assert.Equal(coe.a * (1.0 - coe.e * coe.e), coe.p);
            // The radius of the conic at nu is the state's within the short-period terms; drag and
            // the un-Kozai step move the mean semi-major axis off the set's by far less.
            double conic = coe.p / (1.0 + coe.e * double.Cos(coe.nu));
            Assert.Equal(conic, r.Length(), ShortPeriodRel * conic);
            // The record holds its semi-major axis in earth radii, the output in kilometres. For
            // the station that is 1.0553 * 6378.135, about 6731 km, with some 13 km allowed.
            Assert.Equal(rec.a * radius, coe.a, ShortPeriodRel * coe.a);
        }
    }

    [Theory]
    [InlineData(Sgp4Sets.Iss)]
    [InlineData(Sgp4Sets.Geo)]
    [InlineData(Sgp4Sets.Molniya)]
    public void ArrayOverloadKeepsOnlyTheResonanceState(string set)
    {
        SGP4SatData rec = Sgp4Sets.Read(set);
        using var prop = new NativeArray<SGP4Propagator.PropInfo>(1);
        prop[0] = new SGP4Propagator.PropInfo(rec, 3);
        Assert.Equal(0, SGP4Prop(prop, 0, 5000.0).error);

        SGP4SatData after = prop[0].satData;
        // The integrator advances in steps of 720 minutes and keeps the last grid point before the
        // requested time: 5000 / 720 is 6.9, so 6 * 720 = 4320. Without resonance it does not run
        // and atime stays 0.
        Assert.Equal(rec.irez == 0 ? 0.0 : 4320.0, after.atime);
        // With the three integrator fields put back, the whole record must equal the one that went
        // in; a time or error leaking into the slot would fail here.
        after.atime = rec.atime;
        after.xli = rec.xli;
        after.xni = rec.xni;
        Assert.Equal(rec, after);
        Assert.Equal(3, prop[0].centerId);
        Assert.Equal(0, prop[0].status);
    }

    /// <summary>
    /// Kept resonance state against a fresh record at every step: forward in uneven steps, back
    /// before the state's grid point, across the epoch and far forward again.
    /// </summary>
    [Theory]
    [InlineData(Sgp4Sets.Geo)]
    [InlineData(Sgp4Sets.Molniya)]
    public void KeptResonanceStateGivesTheFreshResult(string set)
    {
        SGP4SatData initial = Sgp4Sets.Read(set);
        using var prop = new NativeArray<SGP4Propagator.PropInfo>(1);
        prop[0] = new SGP4Propagator.PropInfo(initial, 0);
        SGP4SatData byRecord = initial;

        var times = new List<double>();
        for (double t = 0.0; t < 12000.0; t += 37.3)
            times.Add(t);
        // After the loop the kept grid point is 11520, so 500 forces a restart from the epoch.
        // 719.9 and 720 straddle a grid point, -3000 switches direction, and 29999 can still
        // continue from the point at 29520 that 30000 left behind.
        times.AddRange([500.0, 719.9, 720.0, 1440.5, -3000.0, -2000.0, -10.0, 0.0, 30000.0, 29999.0]);
        foreach (double t in times)
        {
            SGP4SatData fresh = initial;
            var expected = SGP4Prop(ref fresh, t);
            var kept = SGP4Prop(prop, 0, t);
            var sequential = SGP4Prop(ref byRecord, t);
            // Exact equality, with no tolerance: resuming from a kept state must take the same
            // integration steps as starting over.
            Assert.Equal(expected, kept);
            Assert.Equal(expected, sequential);
        }
    }

    [Fact]
    public void RecordsPropagateIndependentlyOnManyThreads()
    {
        string[] sets = [Sgp4Sets.Iss, Sgp4Sets.Geo, Sgp4Sets.Molniya];
        double[] times = [.. Enumerable.Range(0, 400).Select(k => k * 31.7 - 1000.0)];
        var expected = new (int, Vector3d, Vector3d, Orbital.COEStruct)[sets.Length][];
        for (int s = 0; s < sets.Length; s++)
        {
            SGP4SatData rec = Sgp4Sets.Read(sets[s]);
            // The spread runs the query at once and in order, so rec carries its state from one
            // time to the next. The workers use the array overload, so the comparison also holds
            // the two overloads to each other.
            expected[s] = [.. times.Select(t => SGP4Prop(ref rec, t))];
        }

        const int Workers = 24;
        var mismatches = new int[Workers];
        // With 24 workers over three sets, eight share each set. Each worker has its own array and
        // its own counter slot, so nothing written is shared, and the assertion waits until all
        // have finished.
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, w =>
        {
            int s = w % sets.Length;
            using var prop = new NativeArray<SGP4Propagator.PropInfo>(1);
            prop[0] = new SGP4Propagator.PropInfo(Sgp4Sets.Read(sets[s]), 0);
            for (int k = 0; k < times.Length; k++)
            {
                if (!SGP4Prop(prop, 0, times[k]).Equals(expected[s][k]))
                    mismatches[w]++;
            }
        });
        Assert.All(mismatches, m => Assert.Equal(0, m));
    }

    [Fact]
    public void EccentricitySearchRecoversTheMeanEccentricity()
    {
        // Near earth at epoch the long-period vector has the mean eccentricity plus the J3 term;
        // the search takes that term out again, with nothing read from the unfilled slots.
        SGP4SatData rec = Sgp4Sets.Read(Sgp4Sets.Iss);
        Assert.Equal(0.0, rec._am);
        Assert.Equal(0.0, rec._argpp);
        double el = SGP4Prop(ref rec, 0.0).coe.e;
        // Shows that the search has work to do: el differs from the answer by more than 1e-6, so
        // returning it unchanged would fail.
        Assert.NotEqual(rec.ecco, el, 1e-6);
        double ecc = SGP4SatData.SolveForEcc(rec, 0.5 * el, 1.5 * el, el);
        Assert.Equal(rec.ecco, ecc, SecantTol);
    }

    [Theory]
    [InlineData(Sgp4Sets.Iss)]
    [InlineData(Sgp4Sets.Geo)]
    [InlineData(Sgp4Sets.Molniya)]
    public void EccentricitySearchSolvesAtTheLastPropagationTime(string set)
    {
        SGP4SatData rec = Sgp4Sets.Read(set);
        double el = SGP4Prop(ref rec, 5000.0).coe.e;
        // The search takes its time from rec.t, which the record overload has just set to 5000;
        // the array overload would not have set it.
        double ecc = SGP4SatData.SolveForEcc(rec, rec.ecco * 0.9, rec.ecco * 1.1, el);

        // The long-period eccentricity vector of that propagation, with the solved eccentricity.
        SGP4SatData copy = rec;
        // Works on a copy without storing, to obtain the perturbed terms at the same time
        // independently of the search.
        Propagate(ref copy, rec.t, storeInRecord: false, out _, out _, out _, out EccTerms terms);
        var (sinw, cosw) = double.SinCos(terms.argpp);
        double aynl = ecc * sinw + terms.aycof / (terms.am * (1.0 - ecc * ecc));
        Assert.Equal(el, double.Sqrt(ecc * cosw * (ecc * cosw) + aynl * aynl), SecantTol);
        Assert.InRange(ecc, 0.0, 1.0);
    }

    [Fact]
    public void BrouwerMeanMotionInvertsTheUnKozaiStep()
    {
        SGP4SatData rec = Sgp4Sets.Read(Sgp4Sets.Iss);
        var wgs72 = getgravconst(Gravconsttype.wgs72);
        // Undoes a = (n * tumin)^(-2/3) to get the set's own mean motion back, about 0.0686
        // rad/min here, because initialisation has replaced rec.no.
        double kozai = double.Pow(rec.a, -1.5) / wgs72.tumin;

        // The Brouwer semi-major axis the initialisation derives from the two-line mean motion.
        SGP4SatData work = rec;
        work.no = kozai;
        // initl has no parameter for the mean motion, so it goes in through work.no. Element 1 of
        // the result is a semi-major axis in earth radii, hence the factor in the next call.
        double ao = initl(rec.satnum, Gravconsttype.wgs72, rec.ecco, rec.jdsatepoch - 2433281.5, rec.inclo, 'i', ref work)[1];

        double n = BrowerMeanToTLEMean(rec, ao * wgs72.radiusearthkm, rec.inclo, rec.ecco);
        // The two expansions of the J2 term agree beyond its square (1e-8 here).
        Assert.Equal(kozai, n, 1e-10 * kozai);
    }

    [Theory]
    [InlineData(2.0 * double.Pi)]
    [InlineData(TwoPiSingle)]
    public void FastRemainderIsTheLibraryRemainderBitForBit(double y)
    {
        // The fixed seed makes a failure repeatable. The listed values add signed zeros, exact
        // multiples, a value just below y, and inputs that are not finite.
        var rnd = new Random(7);
        var xs = new List<double> { 0.0, -0.0, y, -y, 2.0 * y, -3.0 * y, y * (1.0 - 1e-16), 1e-300, -1e-300,
            double.NaN, double.PositiveInfinity, double.NegativeInfinity, 1e17, -4.4e15 };
        for (int k = 0; k < 200000; k++)
        {
            double magnitude = double.Pow(10.0, rnd.Next(-12, 9));
            xs.Add((rnd.NextDouble() - 0.5) * magnitude);
            // Near whole multiples, where the rounded quotient can be one off.
            xs.Add(rnd.Next(-100000, 100000) * y * (1.0 + (rnd.NextDouble() - 0.5) * 4e-16));
        }
        foreach (double x in xs)
            Assert.Equal(BitConverter.DoubleToInt64Bits(x % y), BitConverter.DoubleToInt64Bits(Fmod(x, y)));
    }

    [Theory]
    [InlineData(Sgp4Sets.Iss)]
    [InlineData(Sgp4Sets.Geo)]
    [InlineData(Sgp4Sets.Molniya)]
    public void TimeThatIsNotANumberEndsWithoutAState(string set)
    {
        // Propagating to such a time must end (the resonance integrator would never reach it).
        SGP4SatData rec = Sgp4Sets.Read(set);
        foreach (double t in new[] { double.NaN, double.PositiveInfinity, double.NegativeInfinity })
        {
            using var prop = new NativeArray<SGP4Propagator.PropInfo>(1);
            prop[0] = new SGP4Propagator.PropInfo(rec, 0);
            var (code, r, _, _) = SGP4Prop(prop, 0, t);
            // Either outcome will do, an error code or a position that is not a number; what may
            // not come back is a plausible state.
            Assert.True(code != 0 || r.HasNaN());
        }
    }

    /// <summary>
    /// Changing the record after construction must not reach the slot, so one record can seed
    /// several slots.
    /// </summary>
    [Fact]
    public void PropInfoHoldsItsOwnCopy()
    {
        SGP4SatData rec = Sgp4Sets.Read(Sgp4Sets.Iss);
        var info = new SGP4Propagator.PropInfo(rec, 7);
        rec.inclo = 0.0;
        Assert.NotEqual(0.0, info.satData.inclo);
        Assert.Equal(7, info.centerId);
        Assert.Equal(0, info.status);
    }
}
