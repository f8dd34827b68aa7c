/*
 * Checks the Sun and Moon that SolarSystemTools computes from a Julian date, against almanac
 * figures, known yearly and monthly ranges, and their own geometry. Each call returns a position
 * vector with right ascension and declination in radians, so the angles can be tested against the
 * vector's direction. The last test instead plays a scene holding an EarthSunlight and checks that
 * its frames leave the light as it was.
 */
using Platform.Rendering;
using Platform.Scenes;
using Platform.Threading;
using Runtime.Core.Math;
using Runtime.InScene.SolarSystem;
using Runtime.InScene;

namespace Runtime.InScene.Tests.SolarSystem;

public class SolarSystemToolsTests
{
    private const double Deg = double.Pi / 180;

    [Fact]
    public void SunAtJ2000IsTheAlmanacsExample()
    {
        (Vector3d r, double ra, double dec) = SolarSystemTools.Sun(2451545.0);
        // Early January: perihelion distance, the Sun just past the winter solstice.
        Assert.Equal(0.9833, r.Length(), 4);
        // The last argument counts decimal places here, whereas the 1e-6 and 1e-9 used further
        // down are absolute tolerances in radians.
        Assert.Equal(-23.03, dec / Deg, 2);
        Assert.Equal(281.3, ra / Deg, 1);
    }

    /// <summary>
    /// Ten-day steps from J2000 up to day 360, so the Sun passes through all four quadrants, where
    /// an atan needs different quarter turns.
    /// </summary>
    public static TheoryData<double> DaysOfAYear => [.. Enumerable.Range(0, 37).Select(k => 2451545.0 + 10.0 * k)];

    /// <summary>The right ascension made of atan and quarter turns is the direction of the position vector, found with atan2.</summary>
    [Theory]
    [MemberData(nameof(DaysOfAYear))]
    public void SunsRightAscensionAndDeclinationPointAlongItsPosition(double jd)
    {
        (Vector3d r, double ra, double dec) = SolarSystemTools.Sun(jd);
        double direction = double.Atan2(r.y, r.x);
        // The two angles may differ by whole turns. The remainder lies between -2π and 2π, and the
        // smaller of |d| and 2π - |d| is the true gap: 281° against -79° gives 360°, hence 0.
        double d = (ra - direction) % (2 * double.Pi);
        Assert.InRange(double.Min(double.Abs(d), 2 * double.Pi - double.Abs(d)), 0, 1e-6);
        Assert.Equal(double.Asin(r.z / r.Length()), dec, 1e-6);
        // Perihelion to aphelion.
        Assert.InRange(r.Length(), 0.9832, 1.0168);
    }

    [Fact]
    public void SunsSeasonsFallOnTheirDates()
    {
        // Equinoxes and solstices of 2024 (UT): March 20 03:06, June 20 20:51, September 22 12:44, December 21 09:21.
        (double jd, double declination)[] marks =
        [
            (TimeUtils.JulianDate(2024, 3, 20, 3 + 6 / 60.0), 0),
            (TimeUtils.JulianDate(2024, 6, 20, 20 + 51 / 60.0), 23.44),
            (TimeUtils.JulianDate(2024, 9, 22, 12 + 44 / 60.0), 0),
            (TimeUtils.JulianDate(2024, 12, 21, 9 + 21 / 60.0), -23.44),
        ];
        // One decimal is strict at the equinoxes, where declination moves about 0.4° a day: 0.05°
        // is some three hours.
        foreach ((double jd, double declination) in marks)
            Assert.Equal(declination, SolarSystemTools.Sun(jd).dec / Deg, 1);
    }

    [Fact]
    public void MoonStaysBetweenPerigeeAndApogeeOverAMonth()
    {
        double nearest = double.MaxValue, farthest = 0, north = -90, south = 90;
        // Thirty days exceed the Moon's cycles of distance and declination, about 27.5 days, so
        // both extremes of each are sampled.
        for (double jd = 2460310.5; jd < 2460310.5 + 30; jd += 0.25)
        {
            (Vector3d r, double ra, double dec) = SolarSystemTools.Moon(jd);
            nearest = double.Min(nearest, r.Length());
            farthest = double.Max(farthest, r.Length());
            north = double.Max(north, dec / Deg);
            south = double.Min(south, dec / Deg);
            // Compared without unwrapping, so the Moon's right ascension must come in atan2's
            // range, -π to π.
            Assert.Equal(double.Atan2(r.y, r.x), ra, 1e-9);
        }
        // Perigee and apogee lie between 56 and 64 Earth radii; in 2024, near the major standstill,
        // the Moon reaches about 28.5° north and south.
        Assert.InRange(nearest, 56, 60);
        Assert.InRange(farthest, 62, 64);
        Assert.InRange(north, 27.5, 28.8);
        Assert.InRange(south, -28.8, -27.5);
    }

    [Fact]
    public void EarthSunlightChangesNothingAndAllocatesNothing()
    {
        var scene = new Scene("sunlight");
        SceneObject lightObject = scene.CreateObject("Light");
        var light = lightObject.Attach(new Light { Kind = LightKind.Directional });
        var controller = scene.CreateObject("Controller").Attach(new ZelController { startTimeJD = 2451545.0 });
        var earth = scene.CreateObject("Earth").Attach(new ZelBody());
        scene.CreateObject("Sunlight").Attach(new EarthSunlight { earth = earth, directionalLight = light, zelController = controller });
        using var player = new Player();
        player.LoadScene(scene);
        System.Numerics.Quaternion rotation = lightObject.Rotation;
        // Frames run before the count starts, so that first-use allocations stay out of it.
        player.RunFrames(3, 1.0 / 60);
        ThreadAllocation allocation = ThreadAllocation.Start();
        player.RunFrames(60, 1.0 / 60);
        Assert.Equal(0, allocation.Bytes);
        Assert.Equal(rotation, lightObject.Rotation);
        Assert.Equal(LightKind.Directional, light.Kind);
    }
}
