using Runtime.Core.Bodies;
using Runtime.Core.Math;
using Runtime.Core.Orbits;
using Runtime.Core.Tools;
using Runtime.InScene.SolarSystem.Web;
using Runtime.InScene.SolarSystem;
using Runtime.InScene;
using static Runtime.InScene.Tests.SolarSystem.ReplyStoreMaker;

namespace Runtime.InScene.Tests.SolarSystem;

/// <summary>
/// The offline reply store: the shipped files are the generator's output, every reply reads with the
/// reply scans, and the numbers agree with independent values: the Almanac's Sun and Moon, the moons'
/// published periods, the planets' published axial tilts.
/// </summary>
public class ShippedRepliesTests
{
    private const double Deg = double.Pi / 180;

    [Fact]
    public void ShippedRepliesAreTheGeneratorsOutput()
    {
        List<StoredReply> made = Make();
        if (Environment.GetEnvironmentVariable("GRAVITYSIM_WRITE_REPLIES") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            foreach (StoredReply r in made)
                File.WriteAllText(Path.Combine(folder, r.file), r.text);
            File.WriteAllText(Path.Combine(folder, StoredReplySource.IndexName), Index(made));
        }
        StoredReplySource shipped = StoredReplySource.Shipped;
        Assert.Equal(made.Count, shipped.Count);
        foreach (StoredReply r in made)
            Assert.True(r.text == shipped.Reply(r.command, r.center), r.file + " differs from the generator's output");
    }

    /// <summary>The position (km, ecliptic of J2000) a stored reply gives, read as the builder reads it.</summary>
    internal static Vector3d StoredPosition(string command, string center, double centralGM)
    {
        string reply = StoredReplySource.Shipped.Reply(command, center)!;
        BodyInitData bid = JPLHorizonTools.HorizonResponseToBID(reply)!;
        var coe = new Orbital.COE();
        Assert.True(bid.FillInCOE(coe));
        coe.mu = centralGM;
        return Orbital.COEtoRVRelative(coe).r;
    }

    private static double EclipticLongitude(Vector3d r) => Wrap(double.Atan2(r.y, r.x) / Deg);

    private static double EclipticLatitude(Vector3d r) => double.Asin(r.z / r.Length()) / Deg;

    /// <summary>An equatorial vector of date turned into the ecliptic of date.</summary>
    private static Vector3d EclipticOfDate(Vector3d q, double jd)
    {
        double eps = (23.439291 - 0.0130042 * (jd - 2451545.0) / 36525) * Deg;
        return new Vector3d(q.x, double.Cos(eps) * q.y + double.Sin(eps) * q.z, -double.Sin(eps) * q.y + double.Cos(eps) * q.z);
    }

    // General precession in longitude, 5029.0966″ a century (IAU 2006): the Almanac counts from the
    // equinox of date, the store from that of J2000.
    private static double Precession(double jd) => 5029.0966 / 3600 * (jd - 2451545.0) / 36525;

    private static double Wrap(double degrees)
    {
        double w = degrees % 360;
        return w < 0 ? w + 360 : w;
    }

    private static double AngleBetween(double a, double b)
    {
        double d = double.Abs(Wrap(a) - Wrap(b));
        return double.Min(d, 360 - d);
    }

    [Fact]
    public void EarthLiesOppositeTheAlmanacSun()
    {
        Vector3d earth = StoredPosition("399", "sun", SunGM);
        (Vector3d sun, _, _) = SolarSystemTools.Sun(StoreJD);
        Vector3d sunEcliptic = EclipticOfDate(sun, StoreJD);
        double storeLongitude = EclipticLongitude(-earth);
        double almanacLongitude = EclipticLongitude(sunEcliptic);
        Assert.InRange(AngleBetween(almanacLongitude - Precession(StoreJD), storeLongitude), 0, 0.02);
        Assert.InRange(earth.Length() / AU - sunEcliptic.Length(), -2e-4, 2e-4);
    }

    [Fact]
    public void MoonAgreesWithTheAlmanacMoon()
    {
        const double EarthRadiusKm = 6378.14;
        double earthGM = 5.97237e24 * G;
        Vector3d moon = StoredPosition("301", "399", earthGM + 4902.800);
        (Vector3d almanac, _, _) = SolarSystemTools.Moon(StoreJD);
        Vector3d almanacEcliptic = EclipticOfDate(almanac, StoreJD) * EarthRadiusKm;
        double dLongitude = AngleBetween(EclipticLongitude(almanacEcliptic) - Precession(StoreJD), EclipticLongitude(moon));
        double dLatitude = EclipticLatitude(almanacEcliptic) - EclipticLatitude(moon);
        double dDistance = moon.Length() / almanacEcliptic.Length() - 1;
        // A fixed ellipse leaves out the evection (1.27°, 1% in distance), the variation (0.66°, 0.8%)
        // and the annual equation (0.19°); the Almanac itself is good to 0.3° in longitude.
        Assert.InRange(dLongitude, 0, 2.4);
        Assert.InRange(double.Abs(dLatitude), 0, 0.5);
        Assert.InRange(double.Abs(dDistance), 0, 0.02);
    }

    public static TheoryData<string, string, double, double> MoonPeriods => new()
    {
        // Published sidereal periods (days): JPL "Planetary Satellite Mean Orbital Parameters".
        { "301", "399", 5.97237e24, 27.322 },
        { "401", "499", 0.641712e24, 0.3189 },
        { "402", "499", 0.641712e24, 1.2624 },
        { "501", "599", 1898.187e24, 1.769 },
        { "502", "599", 1898.187e24, 3.551 },
        { "503", "599", 1898.187e24, 7.155 },
        { "504", "599", 1898.187e24, 16.69 },
    };

    // The table's periods are rounded to 4 or 5 digits: Io's 1.769 d is 1.769138 d (7.8e-5).
    private const double PublishedRounding = 1e-4;

    /// <summary>Kepler's third law with the stored semi-major axis, the planet's mass and the moon's GM gives the published period.</summary>
    [Theory]
    [MemberData(nameof(MoonPeriods))]
    public void MoonsKeepTheirPublishedPeriods(string command, string center, double planetMass, double periodDays)
    {
        string reply = StoredReplySource.Shipped.Reply(command, center)!;
        BodyInitData bid = JPLHorizonTools.HorizonResponseToBID(reply)!;
        double mu = planetMass * G + JPLHorizonTools.Mass(reply) * G;
        double period = 2 * double.Pi * double.Sqrt(bid.a * bid.a * bid.a / mu) / 86400;
        Assert.InRange(period / periodDays - 1, -PublishedRounding, PublishedRounding);
    }

    public static TheoryData<string, string, double, double> MoonTilts => new()
    {
        // The moons circle their planet's equator: the angle of their orbits to the planet's orbit is
        // its axial tilt (NSSDCA: Mars 25.19°, Jupiter 3.13°) give or take their inclination to the
        // equator (JPL: Phobos 1.08°, Deimos 1.79° with a Laplace plane 0.9° off it; the Galilean moons 0.5° at most).
        { "401", "499", 25.19, 1.5 },
        { "402", "499", 25.19, 3.0 },
        { "501", "599", 3.13, 0.6 },
        { "502", "599", 3.13, 0.6 },
        { "503", "599", 3.13, 0.6 },
        { "504", "599", 3.13, 0.8 },
    };

    [Theory]
    [MemberData(nameof(MoonTilts))]
    public void MoonsCircleTheirPlanetsEquator(string command, string center, double axialTilt, double tolerance)
    {
        Vector3d moonPole = OrbitPole(StoredReplySource.Shipped.Reply(command, center)!);
        Vector3d planetPole = OrbitPole(StoredReplySource.Shipped.Reply(center, "sun")!);
        double angle = double.Acos(Vector3d.Dot(moonPole, planetPole)) / Deg;
        Assert.InRange(angle, axialTilt - tolerance, axialTilt + tolerance);
    }

    private static Vector3d OrbitPole(string reply)
    {
        BodyInitData bid = JPLHorizonTools.HorizonResponseToBID(reply)!;
        double i = bid.inclination * Deg;
        double node = bid.omega_uc * Deg;
        return new Vector3d(double.Sin(i) * double.Sin(node), -double.Sin(i) * double.Cos(node), double.Cos(i));
    }

    [Fact]
    public void HalleyIsAtItsAphelionAndPassedPerihelionIn1986()
    {
        string reply = StoredReplySource.Shipped.Reply("DES=1P;CAP;NOFRAG", "sun")!;
        Vector3d r = StoredPosition("DES=1P;CAP;NOFRAG", "sun", SunGM);
        // Aphelion 35.1 AU in December 2023; perihelion 1986 February 9.46 (Marsden's orbit of that apparition).
        Assert.InRange(r.Length() / AU, 34.9, 35.3);
        string tpLine = reply.Split('\n').First(l => l.Contains("Tp=", StringComparison.Ordinal));
        double tp = double.Parse(tpLine[(tpLine.IndexOf("Tp=", StringComparison.Ordinal) + 3)..], CultureInfo.InvariantCulture);
        Assert.InRange(tp - TimeUtils.JulianDate(1986, 2, 9, 0.46 * 24), -2, 2);
    }
}
