using System.Numerics;
using Platform.Scenes;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using Samples.LaunchSites;
using Site = Samples.LaunchSites.EarthLaunchSite.Site;

namespace Samples.Tests.LaunchSites;

public class LaunchSiteTests
{
    private const double J2000 = 2451545.0;

    /// <summary>The Earth's rotation rate: 360° in one sidereal day.</summary>
    private const double Omega = 2 * Math.PI / 86164.09;

    /// <summary>A site's speed is its distance from the axis times the rotation rate, whatever the start date's phase: 0.41020 km/s at the first site.</summary>
    [Theory]
    [InlineData(Site.KENNEDY, J2000, 0.41020)]
    [InlineData(Site.KENNEDY, J2000 + 0.37, 0.41020)]
    [InlineData(Site.KOUROU, J2000, 0.46267)]
    [InlineData(Site.BAIKONAOUR, J2000 + 100.2, 0.32505)]
    public void LaunchSpeedIsTheSitesDistanceFromTheAxisTimesTheRate(Site site, double startJD, double expected)
    {
        var s = new EarthLaunchSite(site, startJD, 6371);
        Vector3d v = s.LaunchVelocityKmSec();
        Assert.Equal(expected, v.Length(), 5e-5);
        Assert.Equal(6371 * Math.Cos(s.Latitude * Math.PI / 180) * Omega, v.Length(), 5e-5);
        Assert.Equal(0, v.z);
    }

    /// <summary>The site's position: longitude 0 is taken as 360° (the same place), latitudes from the equatorial plane.</summary>
    [Theory]
    [InlineData(0, 0, 6371, 0, 0)]
    [InlineData(0, 90, 0, 0, 6371)]
    [InlineData(90, 0, 0, 6371, 0)]
    [InlineData(-90, 0, 0, -6371, 0)]
    public void PositionsLieOnTheSphere(double longitude, double latitude, double x, double y, double z)
    {
        var s = new EarthLaunchSite(Site.CUSTOM, J2000, 6371, latitude, longitude);
        Vector3 scene = s.ComputePosition(1234);
        // A scene vector: physics (x, y, z) as (x, z, y).
        Assert.True(Vector3.Distance(new Vector3((float)x, (float)z, (float)y), scene) < 0.01f, "at " + scene);
    }

    /// <summary>An inclination equal to the site's latitude is reached; one below it is refused with a warning and no direction.</summary>
    [Theory]
    [InlineData(28.0, true)]
    [InlineData(27.9, false)]
    [InlineData(51.6, true)]
    public void TargetFrameReachesInclinationsFromTheLatitudeUp(double inclination, bool reached)
    {
        var s = new EarthLaunchSite(Site.KENNEDY, J2000, 6371);
        using var cap = Log.Capture();
        Vector3 frame = s.TargetFrame(0, inclination);
        if (!reached)
        {
            Assert.Equal(Vector3.Zero, frame);
            Assert.Equal([EarthLaunchSite.UnreachableInclination], cap.Warnings);
            return;
        }
        Assert.Empty(cap.Warnings);
        Assert.Equal(1, frame.Length(), 1e-5f);
        Vector3 up = Vector3.Normalize(s.ComputePosition(0));
        Assert.Equal(0, Vector3.Dot(frame, up), 1e-5f);
        // Turned from the local north by 90° less the azimuth β, sin β = cos i / cos φ.
        Vector3 north = Vector3.Normalize(new Vector3(0, 1, 0) - up * up.Y);
        double beta = Math.Asin(Math.Cos(inclination * Math.PI / 180) / Math.Cos(28.0 * Math.PI / 180));
        Assert.Equal(90 - beta * 180 / Math.PI, Math.Acos(Math.Clamp(Vector3.Dot(frame, north), -1f, 1f)) * 180 / Math.PI, 0.01);
    }

    /// <summary>
    /// The direction is the normal of the target plane through the site: perpendicular to the site's
    /// vertical, at the asked inclination from the pole (the scene's up), north of the equator and
    /// south of it alike. From a southern site it was the plane's mirror, at 180° less the inclination.
    /// </summary>
    [Theory]
    [InlineData(Site.KENNEDY, 0, 0, 28.0)]
    [InlineData(Site.KENNEDY, 0, 0, 51.6)]
    [InlineData(Site.KENNEDY, 0, 0, 140)]
    [InlineData(Site.CUSTOM, -28, 30, 28)]
    [InlineData(Site.CUSTOM, -28, 30, 40)]
    [InlineData(Site.CUSTOM, -28, 30, 90)]
    [InlineData(Site.CUSTOM, -28, 30, 152)]
    [InlineData(Site.CUSTOM, -62.5, -70, 98)]
    [InlineData(Site.CUSTOM, 0, 0, 0)]
    [InlineData(Site.CUSTOM, 0, 0, 180)]
    public void ThePlaneHasTheAskedInclinationNorthAndSouthOfTheEquator(Site site, double latitude, double longitude, double inclination)
    {
        var s = new EarthLaunchSite(site, J2000, 6371, latitude, longitude);
        using var cap = Log.Capture();
        Vector3 normal = s.TargetFrame(0, inclination);
        Assert.Empty(cap.Warnings);
        Assert.Equal(1, normal.Length(), 1e-5f);
        Vector3 up = Vector3.Normalize(s.ComputePosition(0));
        Assert.Equal(0, Vector3.Dot(normal, up), 1e-5f);
        double fromPole = Math.Acos(Math.Clamp(normal.Y, -1f, 1f)) * 180 / Math.PI;
        Assert.Equal(inclination, fromPole, 0.01);
    }

    /// <summary>
    /// A site reaches the inclinations from its latitude to 180° less it; beyond either end the plane
    /// is refused with the warning and no direction, in the precision the inputs came in (a float of
    /// 34.4 is above the double 34.4, which refused Vandenberg's own latitude).
    /// </summary>
    [Theory]
    [InlineData(Site.VANDENBERG, 34.4, true)]
    [InlineData(Site.VANDENBERG, 34.39, false)]
    [InlineData(Site.VANDENBERG, 145.6, true)]
    [InlineData(Site.VANDENBERG, 145.61, false)]
    [InlineData(Site.KENNEDY, 152.0, true)]
    [InlineData(Site.KENNEDY, 170.0, false)]
    [InlineData(Site.KENNEDY, 181.0, false)]
    [InlineData(Site.WALLOPS, 37.8, true)]
    [InlineData(Site.BAIKONAOUR, 45.6, true)]
    [InlineData(Site.KOUROU, -1.0, false)]
    public void InclinationsBeyondWhatTheSiteReachesAreRefused(Site site, double inclination, bool reached)
    {
        var s = new EarthLaunchSite(site, J2000, 6371);
        using var cap = Log.Capture();
        Vector3 normal = s.TargetFrame(0, inclination);
        if (reached)
        {
            Assert.Empty(cap.Warnings);
            Assert.Equal(inclination, Math.Acos(Math.Clamp(normal.Y, -1f, 1f)) * 180 / Math.PI, 0.01);
            return;
        }
        Assert.Equal(Vector3.Zero, normal);
        Assert.Equal([EarthLaunchSite.UnreachableInclination], cap.Warnings);
    }

    [Theory]
    [InlineData(90)]
    [InlineData(-90)]
    public void AtAPoleThereIsNoNorthToTurnThePlaneFrom(double latitude)
    {
        var s = new EarthLaunchSite(Site.CUSTOM, J2000, 6371, latitude, 0);
        using var cap = Log.Capture();
        Assert.Equal(Vector3.Zero, s.TargetFrame(0, 90));
        Assert.Equal([EarthLaunchSite.NoNorthAtAPole], cap.Warnings);
    }

    /// <summary>A site given no number for its latitude, or asked for no number of degrees, gets no plane but an error line.</summary>
    [Theory]
    [InlineData(double.NaN, 28)]
    [InlineData(28, double.NaN)]
    [InlineData(28, double.PositiveInfinity)]
    public void ANaNLatitudeOrInclinationGivesNoPlane(double latitude, double inclination)
    {
        var s = new EarthLaunchSite(Site.CUSTOM, J2000, 6371, latitude, -80);
        using var cap = Log.Capture();
        Assert.Equal(Vector3.Zero, s.TargetFrame(0, inclination));
        Assert.Single(cap.Errors);
        Assert.Contains("not a number", cap.Errors[0], StringComparison.Ordinal);
    }

    /// <summary>On the equator the scene's up stands in for the local north: an equatorial plane gives it, a polar one it turned by −90° about the vertical.</summary>
    [Fact]
    public void OnTheEquatorThePlaneStartsFromUp()
    {
        Vector3 equatorial = EarthLaunchSite.TargetFrame(0, new Vector3(6371, 0, 0), 0);
        Assert.True(Vector3.Distance(Vector3.UnitY, equatorial) < 1e-5f, "equatorial " + equatorial);
        Vector3 polar = EarthLaunchSite.TargetFrame(90, new Vector3(6371, 0, 0), 0);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, polar) < 1e-5f, "polar " + polar);
    }

    /// <summary>A site marker under a display does not stop the controller's set-up: it registers nothing and reports its offset.</summary>
    [Fact]
    public void ASiteMarkerLeavesTheDisplayAlone()
    {
        var scene = new Scene("site");
        (SceneObject controllerObject, SceneObject displayObject) = ZelTools.ControllerDisplayPair(scene, "Site", VyrUnits.Units.SI_km);
        controllerObject.Get<ZelController>()!.DEBUG = false;
        SceneObject sphere = scene.CreateObject("Earth model", displayObject);
        sphere.LocalScale = new Vector3(12.742f);
        SceneObject marker = scene.CreateObject("Kennedy", displayObject);
        marker.Position = new Vector3(6.5f, 0, 0);
        ZelEarthLaunchSite site = marker.Attach(new ZelEarthLaunchSite { site = Site.KENNEDY, sphereModel = sphere });
        using var player = new Platform.Scenes.Player();
        using var cap = Log.Capture();
        player.LoadScene(scene);
        player.RunFrames(3, 1.0 / 60);
        Assert.Empty(cap.Errors);
        Assert.Equal(0, displayObject.Get<ZelDisplay>()!.numDO);
        Assert.Equal("Offset from true radius: 0.129 Normal Angle Error: 0", site.Info().Replace("0.12900019", "0.129", StringComparison.Ordinal));
        Assert.Contains("START " + site.Info(), cap.Infos);

        var lone = new ZelEarthLaunchSite();
        Assert.Equal("No sphere model", lone.Info());
    }
}
