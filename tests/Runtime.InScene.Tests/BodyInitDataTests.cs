/*
 * Checks how a BodyInitData record is turned into a set of orbital elements by FillInCOE, and
 * which records it refuses. Most tests hand it a set filled with marker values, so that any field
 * written or left alone shows up. A refusal must return false, log an error and leave both the set
 * and the record as they were. The later tests go further: refused records are placed in a full
 * core run to show that they leave no trace, and random records are converted to position and
 * velocity to show that accepted ones stay finite.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene;
using Kind = Runtime.Core.Bodies.BodyInitData.InitDataType;

namespace Runtime.InScene.Tests;

public class BodyInitDataTests
{
    /// <summary>
    /// Three lines: a name and the two element lines. The format goes by column, so an edit must
    /// keep each character in its place.
    /// </summary>
    private const string Iss =
        "ISS (ZARYA)\n"
        + "1 25544U 98067A   08264.51782528 -.00002182  00000-0 -11606-4 0  2927\n"
        + "2 25544  51.6416 247.4627 0006703 130.5360 325.0288 15.72125391563537";

    /// <summary>A set whose fields are all marked, to see what a fill leaves alone.</summary>
    private static Orbital.COE Marked() => new() { p = -1, a = -2, e = -3, i = -4, omegaL = -5, omegaU = -6, nu = -7, mu = 42, startEpochJD = 2451545 };

    [Fact]
    public void NewRecordDescribesAnAbsoluteStateWithLengthsOfTen()
    {
        // The tens matter to later tests, which leave a and p_semi unset and expect 10 to show
        // that a fill did not write to them.
        var bid = new BodyInitData();
        Assert.Equal((VyrUnits.Units.DL, Kind.RV_ABSOLUTE), (bid.units, bid.initData));
        Assert.Equal((10.0, 10.0, 10.0, 10.0), (bid.a, bid.apoapsis, bid.periapsis, bid.p_semi));
        Assert.Equal((0.0, 0.0, 0.0, 0.0, 0.0), (bid.eccentricity, bid.inclination, bid.omega_lc, bid.omega_uc, bid.nu));
        Assert.Null(bid.tleData);
    }

    [Theory]
    [InlineData(Kind.RV_ABSOLUTE, true, false)]
    [InlineData(Kind.RV_RELATIVE, true, false)]
    [InlineData(Kind.COE, false, true)]
    [InlineData(Kind.COE_ApoPeri, false, true)]
    [InlineData(Kind.COE_HYPERBOLA, false, true)]
    [InlineData(Kind.TWO_LINE_ELEMENT, false, false)]
    [InlineData(Kind.LATLONG_POS, false, false)]
    public void KindsAreStatesOrElements(Kind kind, bool rv, bool coe)
    {
        var bid = new BodyInitData { initData = kind };
        Assert.Equal((rv, coe), (bid.IsRVType(), bid.IsCOEType()));
    }

    /// <summary>
    /// COE takes p = a(1 - e²): 8 · 0.75 = 6, and -7000 · (1 - 4) = 21000. COE_ApoPeri takes a =
    /// (12 + 4) / 2 = 8 and e = (12 - 4) / 16 = 0.5, overwriting the record's 99 and 0.7.
    /// COE_HYPERBOLA takes a = 7000 / (1 - 2) = -7000 and p = 7000 · (1 + 2) = 21000, but leaves
    /// the record's own a and p_semi at 10.
    /// </summary>
    [Theory]
    // kind, a, e, apoapsis, periapsis -> set a, set p, record a, record e, record p_semi
    [InlineData(Kind.COE, 8, 0.5, 10, 10, 8, 6, 8, 0.5, 6)]
    [InlineData(Kind.COE, -7000, 2, 10, 10, -7000, 21000, -7000, 2, 21000)]
    [InlineData(Kind.COE_ApoPeri, 10, 0, 10, 10, 10, 10, 10, 0, 10)]
    [InlineData(Kind.COE_ApoPeri, 99, 0.7, 12, 4, 8, 6, 8, 0.5, 6)]
    [InlineData(Kind.COE_HYPERBOLA, 10, 2, 10, 7000, -7000, 21000, 10, 2, 10)]
    public void OrbitKindsFillTheSetAndTwiceGiveTheSameSet(Kind kind, double a, double e, double apo, double peri,
        double setA, double setP, double recordA, double recordE, double recordP)
    {
        var bid = new BodyInitData { initData = kind, a = a, eccentricity = e, apoapsis = apo, periapsis = peri };
        // A fill can write its results back to the record, so the second pass starts from a
        // changed record and must still reach the same numbers.
        for (int fill = 0; fill < 2; fill++)
        {
            Orbital.COE coe = Marked();
            Assert.True(bid.FillInCOE(coe));
            Assert.Equal((setA, setP, recordE), (coe.a, coe.p, coe.e));
            Assert.Equal((recordA, recordE, recordP), (bid.a, bid.eccentricity, bid.p_semi));
            // Neither mu nor the epoch come from the record.
            Assert.Equal((42.0, 2451545.0), (coe.mu, coe.startEpochJD));
        }
    }

    [Fact]
    public void AnglesAreDegreesInTheRecordAndRadiansInTheSet()
    {
        var bid = new BodyInitData { initData = Kind.COE, a = 2, eccentricity = 0.1, inclination = 90, omega_lc = 45, omega_uc = 180, nu = 270 };
        var coe = new Orbital.COE();
        Assert.True(bid.FillInCOE(coe));
        // The inclination gets a tolerance of one rounding or so; the other three angles are
        // compared exactly on the next line.
        Assert.Equal(double.Pi / 2, coe.i, 1e-15);
        Assert.Equal((double.Pi / 4, double.Pi, 3 * double.Pi / 2), (coe.omegaL, coe.omegaU, coe.nu));
        Assert.Equal(Orbital.OrbitType.ELLIPSE_INCLINED, coe.orbitType);
        // The rotation was computed: a polar orbit with its node at 180° has its normal along +y.
        Assert.True((Orbital.OrbitAxis(coe) - new Vector3d(0, 1, 0)).Length() < 1e-15);
    }

    /// <summary>
    /// An eccentricity of exactly 1 is refused as well as one below it. NaN fails every comparison,
    /// so the check has to be one that NaN does not slip past. Equal apsides are a circle and
    /// allowed; an apoapsis below the periapsis is not.
    /// </summary>
    [Theory]
    [InlineData(Kind.COE_HYPERBOLA, 1.0, 10, 10, "COE_HYPERBOLA needs an eccentricity above 1: e=1")]
    [InlineData(Kind.COE_HYPERBOLA, 0.5, 10, 10, "COE_HYPERBOLA needs an eccentricity above 1: e=0.5")]
    [InlineData(Kind.COE_HYPERBOLA, double.NaN, 10, 10, "COE_HYPERBOLA needs an eccentricity above 1: e=NaN")]
    [InlineData(Kind.COE_ApoPeri, 0, 5, 8, "COE_ApoPeri: apoapsis 5 is below periapsis 8")]
    public void OrbitsThatCannotBeAreRefused(Kind kind, double e, double apo, double peri, string error)
    {
        var bid = new BodyInitData { initData = kind, eccentricity = e, apoapsis = apo, periapsis = peri };
        Orbital.COE coe = Marked();
        using LogCapture cap = Log.Capture();
        Assert.False(bid.FillInCOE(coe));
        // The whole list is compared, so a refusal logs this one line and nothing more.
        Assert.Equal([error], cap.Errors);
        Assert.Equal((-1.0, -2.0, -3.0), (coe.p, coe.a, coe.e));
        // Both are still at their default of 10: the refusal comes before anything is written back
        // to the record.
        Assert.Equal((10.0, 10.0), (bid.a, bid.p_semi));
    }

    /// <summary>
    /// The last row is a number outside the kinds used elsewhere here; it must end in a plain false
    /// and not in an exception.
    /// </summary>
    [Theory]
    [InlineData(Kind.RV_ABSOLUTE)]
    [InlineData(Kind.RV_RELATIVE)]
    [InlineData(Kind.LATLONG_POS)]
    [InlineData((Kind)17)]
    public void KindsWithoutElementsFillNothing(Kind kind)
    {
        var bid = new BodyInitData { initData = kind, r = new Vector3d(1, 2, 3), latitude = 10 };
        Orbital.COE coe = Marked();
        Assert.False(bid.FillInCOE(coe));
        Assert.Equal((-1.0, -2.0, -3.0, -4.0, -7.0), (coe.p, coe.a, coe.e, coe.i, coe.nu));
    }

    [Fact]
    public void TwoLineSetFillsKilometresAndRadians()
    {
        // The record says AU, yet the semi-major axis below is expected in kilometres: a two-line
        // set brings its own units and the record's are not applied.
        var bid = new BodyInitData { initData = Kind.TWO_LINE_ELEMENT, tleData = Iss, units = VyrUnits.Units.AU };
        var coe = new Orbital.COE();
        using LogCapture cap = Log.Capture();
        Assert.True(bid.FillInCOE(coe));
        Assert.Empty(cap.Errors);
        Assert.Equal(25544, bid.satData.satnum);
        Assert.Equal(0.0006703, coe.e, 1e-12);
        Assert.Equal(51.6416 * double.Pi / 180, coe.i, 1e-12);
        // 15.72 revolutions a day: a semi-major axis of about 6725 km.
        Assert.InRange(coe.a, 6700, 6750);
    }

    /// <summary>
    /// The first set has an X where the line number 1 belongs, the second lacks its last line and
    /// the third is null. A null error means that the wording is left open, though something must
    /// still be logged.
    /// </summary>
    [Theory]
    [InlineData("ISS (ZARYA)\nX 25544U 98067A   08264.51782528 -.00002182  00000-0 -11606-4 0  2927\n2 25544  51.6416 247.4627 0006703 130.5360 325.0288 15.72125391563537",
        "Could not init TLE data err=tle data")]
    [InlineData("ISS (ZARYA)\n1 25544U 98067A   08264.51782528 -.00002182  00000-0 -11606-4 0  2927", null)]
    [InlineData(null, null)]
    public void UnreadableTwoLineSetFillsNothing(string? tle, string? error)
    {
        var bid = new BodyInitData { initData = Kind.TWO_LINE_ELEMENT, tleData = tle };
        Orbital.COE coe = Marked();
        using LogCapture cap = Log.Capture();
        Assert.False(bid.FillInCOE(coe));
        if (error != null)
            Assert.Contains(error, cap.Errors);
        Assert.NotEmpty(cap.Errors);
        Assert.Equal((-1.0, -2.0, -3.0), (coe.p, coe.a, coe.e));
    }

    /// <summary>
    /// Worked cases: a = -5 with e = 0.5 gives p = -5 · 0.75 = -3.75; a = 5 with e = 1.5 gives p =
    /// -6.25. Apsides of 0 and 0 divide 0 by 0, and an infinite apoapsis divides infinity by
    /// infinity, so e is NaN in both. Apsides of -1 and -3 pass the order check but give e = 2 / -4
    /// = -0.5. At e = 2 the asymptotes lie at acos(-1/2) = 120°, so a true anomaly of 150° is out
    /// of reach. The changed mean motion keeps its eleven characters, so the columns still line up.
    /// </summary>
    private static readonly (string name, BodyInitData record, string error)[] Impossible =
    [
        ("a NaN", new BodyInitData { initData = Kind.COE, a = double.NaN, eccentricity = 0.1 }, "COE describes no orbit: an element is not finite"),
        ("e NaN", new BodyInitData { initData = Kind.COE, a = 8, eccentricity = double.NaN }, "COE describes no orbit: an element is not finite"),
        ("e below 0", new BodyInitData { initData = Kind.COE, a = 8, eccentricity = -0.2 }, "COE describes no orbit: the eccentricity is below 0"),
        ("closed orbit of negative a", new BodyInitData { initData = Kind.COE, a = -5, eccentricity = 0.5 }, "COE describes no orbit: the semi-latus rectum is not positive"),
        ("open orbit of positive a", new BodyInitData { initData = Kind.COE, a = 5, eccentricity = 1.5 }, "COE describes no orbit: the semi-latus rectum is not positive"),
        ("inclination NaN", new BodyInitData { initData = Kind.COE, a = 8, eccentricity = 0.1, inclination = double.NaN }, "COE describes no orbit: an element is not finite"),
        ("both apsides 0", new BodyInitData { initData = Kind.COE_ApoPeri, apoapsis = 0, periapsis = 0 }, "COE_ApoPeri describes no orbit: an element is not finite"),
        ("apoapsis infinite", new BodyInitData { initData = Kind.COE_ApoPeri, apoapsis = double.PositiveInfinity, periapsis = 3 },
            "COE_ApoPeri describes no orbit: an element is not finite"),
        ("apsides below 0", new BodyInitData { initData = Kind.COE_ApoPeri, apoapsis = -1, periapsis = -3 }, "COE_ApoPeri describes no orbit: the eccentricity is below 0"),
        ("hyperbola of infinite e", new BodyInitData { initData = Kind.COE_HYPERBOLA, eccentricity = double.PositiveInfinity, periapsis = 7000 },
            "COE_HYPERBOLA describes no orbit: an element is not finite"),
        ("hyperbola of periapsis 0", new BodyInitData { initData = Kind.COE_HYPERBOLA, eccentricity = 2, periapsis = 0 },
            "COE_HYPERBOLA describes no orbit: the semi-latus rectum is not positive"),
        ("hyperbola beyond its asymptotes", new BodyInitData { initData = Kind.COE_HYPERBOLA, eccentricity = 2, periapsis = 7000, nu = 150 },
            "COE_HYPERBOLA describes no orbit: the true anomaly lies beyond the asymptotes"),
        ("unreadable set", new BodyInitData { initData = Kind.TWO_LINE_ELEMENT, tleData = Iss.Replace("15.72125391", "-15.7212539", StringComparison.Ordinal) },
            "Could not init TLE data err=tle data"),
    ];

    /// <summary>
    /// Hands out indices, so the theory data stay plain integers; the test looks up the record and
    /// uses its name to label a failure.
    /// </summary>
    public static TheoryData<int> ImpossibleEntries()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Impossible.Length; i++)
            data.Add(i);
        return data;
    }

    /// <summary>The states of a core fed the good records, with <paramref name="bad"/> between them, after an hour.</summary>
    private static OrxBodyState[] Run(BodyInitData? bad)
    {
        using var core = new OrxCore(Runtime.Core.Integration.Integrators.Type.LEAPFROG, VyrUnits.Units.SI_km, 6371, VyrUnits.earthMassKg, 500, 2454730.0) { DEBUG = false };
        int earth = core.BodyAdd(default, default, VyrUnits.earthMassKg, true);
        var records = new List<BodyInitData>
        {
            new() { initData = Kind.COE, a = 8000, eccentricity = 0.1, inclination = 20 },
            new() { initData = Kind.COE_HYPERBOLA, eccentricity = 1.5, periapsis = 9000, nu = -60 },
        };
        // Between the two good records, so that an id, a slot or a force left over from it would
        // disturb the hyperbola added after it.
        if (bad != null)
            records.Insert(1, bad);
        var ids = new List<int> { earth };
        foreach (BodyInitData record in records)
        {
            var coe = new Orbital.COE();
            // A record that fills no set is skipped, as the scene controller does.
            if (record.FillInCOE(coe))
                ids.Add(core.BodyAddInOrbitWithCOE(coe, earth, OrxPhysicsCore.Propagator.KEPLER, 0, false, 0));
        }
        core.EvolveNow(3600);
        // The states follow the order of the ids, Earth first. A bad record that was accepted
        // would lengthen the array and fail the comparison. The spread runs the query at once,
        // while the core is still open; a lazy query returned from here would read a disposed
        // core.
        return [.. ids.Select(id =>
        {
            var state = new OrxBodyState();
            Assert.True(core.StateById(id, ref state, true));
            return state;
        })];
    }

    [Theory]
    [MemberData(nameof(ImpossibleEntries))]
    public void RecordOfNoOrbitIsRefusedAndLeavesTheRunAsWithoutIt(int entry)
    {
        (string name, BodyInitData record, string error) = Impossible[entry];
        // Taken before the fill, to show that a refusal leaves the record untouched. Some of these
        // are NaN; the tuples compare through double.Equals, for which NaN equals NaN.
        double recordA = record.a, recordP = record.p_semi, recordE = record.eccentricity;
        using (LogCapture cap = Log.Capture())
        {
            Orbital.COE coe = Marked();
            Assert.False(record.FillInCOE(coe), name);
            // Matching the start is enough, so text after the reason may vary.
            Assert.Contains(cap.Errors, line => line.StartsWith(error, StringComparison.Ordinal));
            Assert.Equal((-1.0, -2.0, -3.0, -7.0), (coe.p, coe.a, coe.e, coe.nu));
        }
        Assert.Equal((recordA, recordP, recordE), (record.a, record.p_semi, record.eccentricity));
        // Run fills the same record again and logs the refusal again, so this capture keeps it out
        // of the test output. The states are compared without tolerance.
        using (Log.Capture())
            Assert.Equal(Run(null), Run(record));
    }

    /// <summary>
    /// Mixes ordinary sizes with the edges: zero, both signs, a tiny length, NaN and both
    /// infinities.
    /// </summary>
    private static readonly double[] Values = [0, 1, -1, 0.5, 2, 7000, -7000, 1e-9, double.NaN, double.PositiveInfinity, double.NegativeInfinity];

    [Fact]
    public void RandomRecordsNeverThrowNorFillASetOfNoOrbit()
    {
        // The fixed seed repeats the same records on each run, so the index in the failure message
        // is enough to find one again.
        var rng = new Random(1132);
        double Pick() => Values[rng.Next(Values.Length)];
        int filled = 0;
        using LogCapture cap = Log.Capture();
        for (int k = 0; k < 4000; k++)
        {
            // The upper bound of Next is exclusive, so the kind is number 2, 3 or 4. The factors
            // spread the angles in degrees: a pick of 2 becomes an inclination of 20 and a true
            // anomaly of 60, and 7000 becomes 210000, many turns round.
            var record = new BodyInitData
            {
                initData = (Kind)rng.Next(2, 5),
                a = Pick(),
                eccentricity = Pick(),
                apoapsis = Pick(),
                periapsis = Pick(),
                inclination = Pick() * 10,
                omega_lc = Pick(),
                omega_uc = Pick(),
                nu = Pick() * 30,
            };
            var coe = new Orbital.COE();
            // A refusal is a proper outcome here; the promise is that whatever is accepted
            // describes a usable orbit.
            if (!record.FillInCOE(coe))
                continue;
            filled++;
            // The record does not supply the gravitational parameter, and the velocity depends on
            // it.
            coe.mu = 1;
            (Vector3d r, Vector3d v) = Orbital.COEtoRVRelative(coe);
            // An infinite length catches an infinite component as well as finite ones whose
            // squares overflow.
            Assert.False(r.HasNaN() || v.HasNaN() || double.IsInfinity(r.Length()) || double.IsInfinity(v.Length()), "record " + k.ToString(CultureInfo.InvariantCulture));
        }
        // Guards the test itself: if nearly everything were refused, the check above would hardly
        // run, and if nearly everything passed, the bad values would not be reaching the fill.
        Assert.InRange(filled, 100, 3900);
    }
}
