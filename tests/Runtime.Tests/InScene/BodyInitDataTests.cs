using Runtime.InScene;
using Kind = Runtime.InScene.BodyInitData.InitDataType;

namespace Runtime.Tests.InScene;

public class BodyInitDataTests
{
    private const string Iss =
        "ISS (ZARYA)\n"
        + "1 25544U 98067A   08264.51782528 -.00002182  00000-0 -11606-4 0  2927\n"
        + "2 25544  51.6416 247.4627 0006703 130.5360 325.0288 15.72125391563537";

    /// <summary>A set whose fields are all marked, to see what a fill leaves alone.</summary>
    private static Orbital.COE Marked() => new() { p = -1, a = -2, e = -3, i = -4, omegaL = -5, omegaU = -6, nu = -7, mu = 42, startEpochJD = 2451545 };

    [Fact]
    public void NewRecordDescribesAnAbsoluteStateWithLengthsOfTen()
    {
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
        Assert.Equal(double.Pi / 2, coe.i, 1e-15);
        Assert.Equal((double.Pi / 4, double.Pi, 3 * double.Pi / 2), (coe.omegaL, coe.omegaU, coe.nu));
        Assert.Equal(Orbital.OrbitType.ELLIPSE_INCLINED, coe.orbitType);
        // The rotation was computed: a polar orbit with its node at 180° has its normal along +y.
        Assert.True((Orbital.OrbitAxis(coe) - new Vector3d(0, 1, 0)).Length() < 1e-15);
    }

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
        Assert.Equal([error], cap.Errors);
        Assert.Equal((-1.0, -2.0, -3.0), (coe.p, coe.a, coe.e));
        Assert.Equal((10.0, 10.0), (bid.a, bid.p_semi));
    }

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
}
