using System.Numerics;
using Platform.Numerics;
using Runtime.Core.Orbits;
using Runtime.InScene.Utilities;
using static Samples.Common.SceneVectors;

namespace Samples.LaunchSites;

/// <summary>
/// A launch site on a sphere of given radius (the Earth, in the caller's length unit): its position,
/// the speed the Earth's rotation gives it, and the direction of a target orbit plane through it.
/// Positions are in the physics frame (Z the rotation axis) and, as scene vectors, with y and z swapped.
/// </summary>
public class EarthLaunchSite
{
    public enum Site
    {
        CUSTOM = 0,
        KENNEDY = 1,
        WALLOPS = 2,
        VANDENBERG = 3,
        KOUROU = 4,
        BAIKONAOUR = 5,
        CHINA = 6,
    }

    public const string UnreachableInclination = "Cannot achieve desired inclination from launch point";

    /// <summary>Every plane through a pole is polar, and there is no north there to choose one by.</summary>
    public const string NoNorthAtAPole = "TargetFrame: a site at a pole has no north to turn the plane from";

    /// <summary>Latitude and east longitude of each site, degrees, indexed by <see cref="Site"/>.</summary>
    public static double[] latForSite = [0, 28.0, 37.8, 34.4, 5.2, 45.6, 28.25];
    public static double[] longForSite = [0, -80.0, -75.5, -120.35, -52.8, 63.4, 102.0];

    // π / 180 in single precision, used in double arithmetic as the site table was made with it.
    private const double DegToRadSingle = 0.01745329238474369;

    public Site site;
    /// <summary>Whether the launch velocity starts from the site turned to the start date's sidereal angle.</summary>
    public bool rotateToStartTime;

    /// <summary>The Earth's rotation, degrees per second (360° in one sidereal day of 86164.09 s).</summary>
    private readonly float omegaDeg;
    /// <summary>The Earth's rotation angle at the start date, degrees.</summary>
    private readonly float initPhi;
    private readonly double latitude;
    private readonly double longitude;
    private readonly double radius;

    /// <param name="latitude">Used for <see cref="Site.CUSTOM"/> only, like <paramref name="longitude"/>.</param>
    public EarthLaunchSite(Site site, double startJD, double radius, double latitude = 0, double longitude = 0)
    {
        rotateToStartTime = true;
        this.radius = radius;
        this.site = site;
        bool tabled = site != Site.CUSTOM && (int)site >= 0 && (int)site < latForSite.Length;
        this.latitude = tabled ? latForSite[(int)site] : latitude;
        this.longitude = tabled ? longForSite[(int)site] : longitude;
        omegaDeg = 0.004178074f;
        initPhi = (float)Orbital.GreenwichSiderealTime(startJD) * 57.29578f;
    }

    public double Latitude => latitude;

    public double Longitude => longitude;

    /// <summary>The site as a scene vector: its Earth-fixed place (the time does not turn it).</summary>
    public Vector3 ComputePosition(double timeSec)
    {
        Vector3d r = GetXZY(timeSec, false);
        return new Vector3((float)r.x, (float)r.z, (float)r.y);
    }

    /// <summary>
    /// The site's velocity from the Earth's rotation, in the physics frame: ω ẑ × r from the site
    /// (turned to the start date when <see cref="rotateToStartTime"/>); its length is the distance from
    /// the axis times the rate. With the radius in km the result is in km/s.
    /// </summary>
    public Vector3d LaunchVelocityKmSec()
    {
        Vector3d r = GetXZY(0, rotateToStartTime);
        float rate = omegaDeg * 0.017453292f;
        return new Vector3d(-r.y, r.x, 0) * rate;
    }

    /// <summary>
    /// The unit normal of the target plane through the site, or zero with a warning when the site
    /// cannot reach the inclination (see the static overload).
    /// </summary>
    public Vector3 TargetFrame(double timeSec, double targetInclinatonDeg) =>
        TargetFrame(targetInclinatonDeg, ComputePosition(timeSec), latitude);

    /// <summary>
    /// The plane's normal at site <paramref name="r"/> (a scene vector): the local north turned about
    /// the vertical by 90° less the launch azimuth β, sin β = cos i / cos latitude. A site reaches the
    /// inclinations from |latitude| to 180° less it, both ends included, compared in double precision
    /// as the inputs come; others give the warning and zero, and a latitude or inclination that is no
    /// number an error line and zero. At a pole, where there is no north, the warning says so.
    /// </summary>
    public static Vector3 TargetFrame(double targetInclDeg, Vector3 r, double latitude)
    {
        if (!double.IsFinite(targetInclDeg) || !double.IsFinite(latitude))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "TargetFrame: inclination {0} or latitude {1} is not a number of degrees", targetInclDeg, latitude));
            return Vector3.Zero;
        }
        double lowest = double.Abs(latitude);
        if (targetInclDeg < lowest || targetInclDeg > 180 - lowest)
        {
            Log.Warning(UnreachableInclination);
            return Vector3.Zero;
        }
        Vector3 rHat = Normalised(r);
        float cosIncl = MathF.Cos((float)targetInclDeg * (float)(double.Pi / 180));
        float cosLat = MathF.Cos((float)lowest * (float)(double.Pi / 180));
        float beta = MathF.Asin(float.Clamp(cosIncl / cosLat, -1f, 1f));
        // The local north: up less its vertical part, which points down the axis at a southern site
        // too (the vertical part alone turned there to the local south). On the equator it is up.
        Vector3 n = MathF.Abs(rHat.Y) < OrxConst.small ? Vector3.UnitY : Vector3.UnitY - rHat * rHat.Y;
        n = Normalised(n);
        bool atAPole = n == Vector3.Zero;
        if (atAPole)
        {
            Log.Warning(NoNorthAtAPole);
            return Vector3.Zero;
        }
        Vector3 turned = Rotations.Rotate(Rotations.AngleAxis(-(90f - beta * 57.29578f), rHat), n);
        return Normalised(turned);
    }

    /// <summary>The site in the physics frame, optionally turned by the Earth's rotation to <paramref name="timeSec"/>.</summary>
    private Vector3d GetXZY(double timeSec, bool rotate)
    {
        double lambda = longitude > 0 ? longitude : longitude + 360;
        if (rotate)
            lambda += omegaDeg * timeSec + initPhi;
        double theta = (90 - latitude) * DegToRadSingle;
        double phi = lambda * DegToRadSingle;
        return new Vector3d(radius * double.Sin(theta) * double.Cos(phi), radius * double.Sin(theta) * double.Sin(phi), radius * double.Cos(theta));
    }
}
