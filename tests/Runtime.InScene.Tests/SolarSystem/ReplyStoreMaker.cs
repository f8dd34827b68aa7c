using System.Text;
using Runtime.Core.Math;

namespace Runtime.InScene.Tests.SolarSystem;

/// <summary>
/// Writes the replies of the offline reply store (src/Runtime.InScene/SolarSystem/Replies) from
/// published mean orbital elements and physical data, in the ephemeris service's text layout: the
/// numbers come from the tables below, each with its source. A test holds the shipped files to this
/// output; set GRAVITYSIM_WRITE_REPLIES to a folder to have the test write them there.
/// </summary>
internal static class ReplyStoreMaker
{
    /// <summary>The build date of the stored replies: 2024-01-01 0 h TDB.</summary>
    public static readonly double StoreJD = TimeUtils.JulianDate(2024, 1, 1, 0);

    public const double AU = 149597870.7;                  // km, IAU 2012 Resolution B2
    public const double G = 6.6743e-20;                    // km³ kg⁻¹ s⁻², CODATA 2018 (the value the reply scans divide by)
    public const double SunGM = 132712440041.279419;       // km³/s², DE440 (Park et al. 2021)
    public const double GaussK = 0.01720209895;            // AU^1.5 / day, the Gaussian gravitational constant
    public const double Obliquity = 23.4392911;            // degrees, 84381.448″: the J2000 obliquity of the service's ecliptic frame
    private const double J2000 = 2451545.0;
    private const double Deg = double.Pi / 180;

    /// <summary>
    /// Keplerian elements and rates per Julian century, mean ecliptic and equinox of J2000, valid 1800
    /// to 2050: E. M. Standish, "Keplerian Elements for Approximate Positions of the Major Planets"
    /// (JPL Solar System Dynamics), Table 1. Earth is the Earth-Moon barycentre of that table (4700 km
    /// from the Earth: 7 seconds of arc seen from the Sun).
    /// a (AU), e, I, L, long. peri., long. node (degrees), each followed by its rate.
    /// </summary>
    private static readonly (string name, int code, double[] el)[] Planets =
    [
        ("Mercury", 199, [0.38709927, 0.00000037, 0.20563593, 0.00001906, 7.00497902, -0.00594749, 252.25032350, 149472.67411175, 77.45779628, 0.16047689, 48.33076593, -0.12534081]),
        ("Venus", 299, [0.72333566, 0.00000390, 0.00677672, -0.00004107, 3.39467605, -0.00078890, 181.97909950, 58517.81538729, 131.60246718, 0.00268329, 76.67984255, -0.27769418]),
        ("Earth", 399, [1.00000261, 0.00000562, 0.01671123, -0.00004392, -0.00001531, -0.01294668, 100.46457166, 35999.37244981, 102.93768193, 0.32327364, 0.0, 0.0]),
        ("Mars", 499, [1.52371034, 0.00001847, 0.09339410, 0.00007882, 1.84969142, -0.00813131, -4.55343205, 19140.30268499, -23.94362959, 0.44441088, 49.55953891, -0.29257343]),
        ("Jupiter", 599, [5.20288700, -0.00011607, 0.04838624, -0.00013253, 1.30439695, -0.00183714, 34.39644051, 3034.74612775, 14.72847983, 0.21252668, 100.47390909, 0.20469106]),
        ("Saturn", 699, [9.53667594, -0.00125060, 0.05386179, -0.00050991, 2.48599187, 0.00193609, 49.95424423, 1222.49362201, 92.59887831, -0.41897216, 113.66242448, -0.28867794]),
        ("Uranus", 799, [19.18916464, -0.00196176, 0.04725744, -0.00004397, 0.77263783, -0.00242939, 313.23810451, 428.48202785, 170.95427630, 0.40805281, 74.01692503, 0.04240589]),
        ("Neptune", 899, [30.06992276, 0.00026291, 0.00859048, 0.00005105, 1.77004347, 0.00035372, -55.12002969, 218.45945325, 44.96476227, -0.32241464, 131.78422574, -0.00508664]),
    ];

    /// <summary>
    /// Mean radius (km), mass (10²⁴ kg) and sidereal rotation period (days; negative retrograde): JPL
    /// Solar System Dynamics, "Planets and Pluto: Physical Characteristics". Obliquity of the spin axis
    /// to the orbit (degrees; above 90 for a retrograde spin): NASA NSSDCA Planetary Fact Sheet.
    /// </summary>
    private static readonly (double radius, double mass, double period, double obliquity)[] PlanetBodies =
    [
        (2439.4, 0.330114, 58.6462, 0.034),
        (6051.8, 4.86747, -243.018, 177.36),
        (6371.0084, 5.97237, 0.99726968, 23.44),
        (3389.50, 0.641712, 1.02595676, 25.19),
        (69911, 1898.187, 0.41354, 3.13),
        (58232, 568.3174, 0.44401, 26.73),
        (25362, 86.8127, -0.71833, 97.77),
        (24622, 102.4126, 0.67125, 28.32),
    ];

    /// <summary>A moon's mean elements in the frame they are published in, and its physical data.</summary>
    /// <param name="epoch">Julian date (TT) of the elements.</param>
    /// <param name="a">km; then e, ω, M, i, node (degrees), n (degrees per day, sidereal), Pw and Pnode (years: the periods of ω's advance and of the node's regression).</param>
    /// <param name="poleRA">Right ascension and declination (degrees, ICRF) of the pole of the reference plane; NaN for the ecliptic of J2000.</param>
    /// <param name="gm">km³/s²; then the mean radius (km) and the obliquity to the orbit (degrees, NaN when not published).</param>
    internal sealed record Moon(string name, int code, int planet, double epoch,
        double a, double e, double w, double m, double i, double node, double n, double pw, double pnode,
        double poleRA, double poleDec, double gm, double radius, double obliquity);

    /// <summary>
    /// Mean elements: JPL Solar System Dynamics, "Planetary Satellite Mean Orbital Parameters": the
    /// Moon's mean ecliptic elements (epoch 2000 Jan 1.5 TT, DE405/LE405), Phobos and Deimos referred
    /// to their Laplace planes (epoch 1950 Jan 1.0 TT, MAR080), the Galilean moons to theirs (epoch
    /// 1997 Jan 16.0 TT). The node of a Laplace-plane set is counted from that plane's node on the ICRF
    /// equator. GM and mean radius: JPL "Planetary Satellite Physical Parameters" (DE440, MAR097,
    /// JUP365). The Moon's obliquity to its orbit: NASA NSSDCA Moon Fact Sheet.
    /// </summary>
    public static readonly Moon[] Moons =
    [
        new("Moon", 301, 2, J2000, 384400, 0.0554, 318.15, 135.27, 5.16, 125.08, 13.176358, 5.997, 18.600,
            double.NaN, double.NaN, 4902.800, 1737.4, 6.68),
        new("Phobos", 401, 3, 2433282.5, 9376, 0.0151, 150.057, 91.059, 1.075, 207.784, 1128.8447569, 1.1316, 2.2617,
            317.671, 52.893, 0.0007087, 11.08, double.NaN),
        new("Deimos", 402, 3, 2433282.5, 23458, 0.0002, 260.729, 325.329, 1.788, 24.525, 285.1618790, 27.3703, 54.5367,
            316.657, 53.529, 0.0000962, 6.2, double.NaN),
        new("Io", 501, 4, 2450464.5, 421800, 0.0041, 84.129, 342.021, 0.036, 43.977, 203.4889583, 1.625, 7.420,
            268.057, 64.495, 5959.91547, 1821.49, double.NaN),
        new("Europa", 502, 4, 2450464.5, 671100, 0.0094, 88.970, 171.016, 0.466, 219.106, 101.3747242, 1.394, 30.184,
            268.084, 64.506, 3202.71210, 1560.80, double.NaN),
        new("Ganymede", 503, 4, 2450464.5, 1070400, 0.0013, 192.417, 317.540, 0.177, 63.552, 50.3176072, 63.549, 132.654,
            268.168, 64.543, 9887.83275, 2631.20, double.NaN),
        new("Callisto", 504, 4, 2450464.5, 1882700, 0.0074, 52.643, 181.408, 0.192, 298.848, 21.5710728, 205.75, 338.82,
            268.639, 64.749, 7179.28340, 2410.30, double.NaN),
    ];

    /// <summary>A small body's osculating heliocentric ecliptic (J2000) elements, moved on a two-body orbit.</summary>
    /// <param name="a">AU; then e, i, node, ω, M (degrees) at <paramref name="epoch"/> (Julian date, TDB).</param>
    /// <param name="mass">kg; then the mean radius (km), the sidereal rotation period (hours, NaN when not published) and the obliquity (degrees).</param>
    internal sealed record SmallBody(string designation, string targetName, bool severalApparitions, double epoch,
        double a, double e, double i, double node, double w, double m, double mass, double radius, double rotationHours, double obliquity);

    /// <summary>
    /// 1P/Halley: JPL Small-Body Database orbit (epoch 1968 Jan 20.0 TDB; perihelion 1986 Feb 8.47);
    /// mass 2.2e14 kg and a mean diameter of 11 km from the Giotto and Vega encounters. Its designation
    /// matches each apparition, so the first reply lists them and the builder asks again for the current one.
    /// 1 Ceres: JPL Small-Body Database orbit (epoch 2014 Dec 9.0 TDB, JD 2457000.5); GM 62.6284 km³/s² and
    /// mean radius 469.7 km from Dawn (Park et al. 2016); rotation 9.074170 h; axial tilt about 4°.
    /// </summary>
    public static readonly SmallBody[] SmallBodies =
    [
        new("1P", "1P/Halley", true, 2439875.5, 17.928635, 0.96793600, 162.190530, 59.098947, 112.241431, 274.382337,
            2.2e14, 5.5, double.NaN, double.NaN),
        new("2000001", "1 Ceres (A801 AA)", false, 2457000.5, 2.7675, 0.075823, 10.593, 80.3293, 72.5220, 95.9891,
            62.6284 / G, 469.7, 9.074170, 4),
    ];

    // Perihelion years of Halley's last three apparitions, the rows of its search reply.
    private static readonly string[] HalleyApparitions = ["1835", "1910", "1986"];

    /// <summary>One stored reply: its query's COMMAND and CENTER, its file and its text.</summary>
    internal sealed record StoredReply(string command, string center, string file, string text);

    /// <summary>The osculating elements of one record (km, degrees), and the G·M they are about.</summary>
    internal readonly record struct Elements(double a, double e, double i, double node, double w, double m, double mu);

    public static List<StoredReply> Make()
    {
        var replies = new List<StoredReply>();
        for (int p = 0; p < Planets.Length; p++)
        {
            (string name, int code, _) = Planets[p];
            (double radius, double mass, double period, double obliquity) = PlanetBodies[p];
            string physical = Physical(name, code, radius, mass * 1e24 * G, RateOf(period * 86400), obliquity);
            replies.Add(new(Code(code), "sun", code.ToString(CultureInfo.InvariantCulture) + "-sun.txt",
                Reply(physical, name + " (" + Code(code) + ")", "Sun (10)", jd => PlanetElements(p, jd))));
        }
        foreach (Moon moon in Moons)
        {
            (string planetName, int planetCode, _) = Planets[moon.planet];
            double rate = moon.n * Deg / 86400;
            string physical = Physical(moon.name, moon.code, moon.radius, moon.gm, rate, moon.obliquity);
            replies.Add(new(Code(moon.code), Code(planetCode), Code(moon.code) + "-" + Code(planetCode) + ".txt",
                Reply(physical, moon.name + " (" + Code(moon.code) + ")", planetName + " (" + Code(planetCode) + ")", jd => MoonElements(moon, jd))));
        }
        foreach (SmallBody body in SmallBodies)
        {
            double rate = double.IsNaN(body.rotationHours) ? double.NaN : RateOf(body.rotationHours * 3600);
            string physical = Physical(body.targetName, 0, body.radius, body.mass * G, rate, body.obliquity);
            string elements = Reply(physical, body.targetName, "Sun (10)", jd => SmallBodyElements(body, jd));
            string file = "DES-" + body.designation;
            if (body.severalApparitions)
            {
                replies.Add(new("DES=" + body.designation, "sun", file + "-sun.txt", Search(body)));
                replies.Add(new("DES=" + body.designation + ";CAP;NOFRAG", "sun", file + "-CAP-NOFRAG-sun.txt", elements));
            }
            else
            {
                replies.Add(new("DES=" + body.designation, "sun", file + "-sun.txt", elements));
            }
        }
        return replies;
    }

    /// <summary>The store's index: COMMAND, CENTER and file, tab-separated, one reply a line.</summary>
    public static string Index(IEnumerable<StoredReply> replies) =>
        string.Concat(replies.Select(r => r.command + "\t" + r.center + "\t" + r.file + "\n"));

    private static string Code(int code) => code.ToString(CultureInfo.InvariantCulture);

    private static double RateOf(double periodSeconds) => 2 * double.Pi / double.Abs(periodSeconds);

    public static Elements PlanetElements(int p, double jd)
    {
        double[] el = Planets[p].el;
        double t = (jd - J2000) / 36525;
        double a = el[0] + el[1] * t;
        double e = el[2] + el[3] * t;
        double i = el[4] + el[5] * t;
        double l = el[6] + el[7] * t;
        double peri = el[8] + el[9] * t;
        double node = el[10] + el[11] * t;
        // The barycentre's inclination is a hair below zero: the same plane with its node turned half round.
        if (i < 0)
        {
            i = -i;
            node += 180;
        }
        double mu = SunGM + PlanetBodies[p].mass * 1e24 * G;
        return new Elements(a * AU, e, i, Wrap(node), Wrap(peri - node), Wrap(l - peri), mu);
    }

    /// <summary>
    /// A moon's mean elements moved to <paramref name="jd"/> (the mean longitude at the sidereal rate,
    /// ω forward and the node backward at their published periods) and turned from their reference
    /// plane into the ecliptic of J2000 through the position and velocity they give. The semi-major
    /// axis is the one whose two-body orbit keeps the published period (<see cref="KeplerAxis"/>).
    /// </summary>
    public static Elements MoonElements(Moon moon, double jd)
    {
        double dt = jd - moon.epoch;
        double node = moon.node - 360 / (moon.pnode * 365.25) * dt;
        double w = moon.w + 360 / (moon.pw * 365.25) * dt;
        double longitude = moon.node + moon.w + moon.m + moon.n * dt;
        double m = longitude - node - w;
        double mu = PlanetBodies[moon.planet].mass * 1e24 * G + moon.gm;
        (Vector3d r, Vector3d v) = State(KeplerAxis(moon), moon.e, moon.i, node, w, m, mu);
        if (!double.IsNaN(moon.poleRA))
        {
            (Vector3d x, Vector3d y, Vector3d z) = LaplaceFrame(moon.poleRA, moon.poleDec);
            r = EquatorToEcliptic(r.x * x + r.y * y + r.z * z);
            v = EquatorToEcliptic(v.x * x + v.y * y + v.z * z);
        }
        return ElementsOf(r, v, mu);
    }

    /// <summary>
    /// The semi-major axis (km) of the two-body orbit about G·(M + m) whose period is the moon's
    /// published sidereal one. The published mean distance is no osculating one: the Sun's pull on the
    /// Moon and the planets' oblateness on the others make a moon at that distance circle at another
    /// rate than two-body motion would (the Moon's 384,400 km gives 27.284 d, not 27.322 d).
    /// </summary>
    public static double KeplerAxis(Moon moon)
    {
        double n = moon.n * Deg / 86400;
        double mu = PlanetBodies[moon.planet].mass * 1e24 * G + moon.gm;
        return double.Cbrt(mu / (n * n));
    }

    public static Elements SmallBodyElements(SmallBody body, double jd)
    {
        double n = GaussK / double.Pow(body.a, 1.5) / Deg;
        double mu = SunGM + body.mass * G;
        return new Elements(body.a * AU, body.e, body.i, body.node, body.w, Wrap(body.m + n * (jd - body.epoch)), mu);
    }

    /// <summary>The plane's node on the ICRF equator, the axis 90° on in the plane, and its pole.</summary>
    private static (Vector3d x, Vector3d y, Vector3d z) LaplaceFrame(double raDeg, double decDeg)
    {
        double ra = raDeg * Deg;
        double dec = decDeg * Deg;
        var z = new Vector3d(double.Cos(dec) * double.Cos(ra), double.Cos(dec) * double.Sin(ra), double.Sin(dec));
        var x = new Vector3d(-double.Sin(ra), double.Cos(ra), 0);
        return (x, Vector3d.Cross(z, x), z);
    }

    private static Vector3d EquatorToEcliptic(Vector3d q)
    {
        double c = double.Cos(Obliquity * Deg);
        double s = double.Sin(Obliquity * Deg);
        return new Vector3d(q.x, c * q.y + s * q.z, -s * q.y + c * q.z);
    }

    /// <summary>Position (km) and velocity (km/s) on the ellipse of the elements (degrees), about G·M <paramref name="mu"/>.</summary>
    public static (Vector3d r, Vector3d v) State(double a, double e, double iDeg, double nodeDeg, double wDeg, double mDeg, double mu)
    {
        double ecc = EccentricAnomaly(Wrap(mDeg) * Deg, e);
        double cosE = double.Cos(ecc);
        double sinE = double.Sin(ecc);
        double b = a * double.Sqrt(1 - e * e);
        double rate = double.Sqrt(mu / (a * a * a)) / (1 - e * cosE);
        // In the orbit plane, periapsis along the first axis.
        double px = a * (cosE - e), py = b * sinE;
        double vx = -a * sinE * rate, vy = b * cosE * rate;
        double cw = double.Cos(wDeg * Deg), sw = double.Sin(wDeg * Deg);
        double cn = double.Cos(nodeDeg * Deg), sn = double.Sin(nodeDeg * Deg);
        double ci = double.Cos(iDeg * Deg), si = double.Sin(iDeg * Deg);
        var p = new Vector3d(cn * cw - sn * sw * ci, sn * cw + cn * sw * ci, sw * si);
        var q = new Vector3d(-cn * sw - sn * cw * ci, -sn * sw + cn * cw * ci, cw * si);
        return (px * p + py * q, vx * p + vy * q);
    }

    /// <summary>Kepler's equation E − e sin E = M by Newton's method from a start that converges for every e below 1.</summary>
    public static double EccentricAnomaly(double m, double e)
    {
        const int MaxIterations = 50;
        const double Tolerance = 1e-15;
        double ecc = e < 0.8 ? m : double.Pi;
        for (int k = 0; k < MaxIterations; k++)
        {
            double step = (ecc - e * double.Sin(ecc) - m) / (1 - e * double.Cos(ecc));
            ecc -= step;
            if (double.Abs(step) < Tolerance)
                return ecc;
        }
        throw new InvalidOperationException("Kepler's equation did not converge for M=" + m.ToString(CultureInfo.InvariantCulture) + " e=" + e.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The elements of a position and velocity (km, km/s) about G·M <paramref name="mu"/>; angles in degrees.</summary>
    public static Elements ElementsOf(Vector3d r, Vector3d v, double mu)
    {
        Vector3d h = Vector3d.Cross(r, v);
        double rn = r.Length();
        double v2 = Vector3d.Dot(v, v);
        Vector3d eVec = ((v2 - mu / rn) * r - Vector3d.Dot(r, v) * v) / mu;
        double e = eVec.Length();
        double a = 1 / (2 / rn - v2 / mu);
        double i = double.Acos(h.z / h.Length());
        var nodeVec = new Vector3d(-h.y, h.x, 0);
        double node = double.Atan2(nodeVec.y, nodeVec.x);
        double w = double.Atan2(Vector3d.Dot(Vector3d.Cross(nodeVec, eVec), h) / h.Length(), Vector3d.Dot(nodeVec, eVec));
        double nu = double.Atan2(Vector3d.Dot(Vector3d.Cross(eVec, r), h) / h.Length(), Vector3d.Dot(eVec, r));
        double ecc = 2 * double.Atan(double.Sqrt((1 - e) / (1 + e)) * double.Tan(nu / 2));
        double m = ecc - e * double.Sin(ecc);
        return new Elements(a, e, i / Deg, Wrap(node / Deg), Wrap(w / Deg), Wrap(m / Deg), mu);
    }

    /// <summary>True anomaly (degrees) of the elements.</summary>
    public static double TrueAnomaly(Elements el)
    {
        double ecc = EccentricAnomaly(el.m * Deg, el.e);
        double nu = 2 * double.Atan2(double.Sqrt(1 + el.e) * double.Sin(ecc / 2), double.Sqrt(1 - el.e) * double.Cos(ecc / 2));
        return Wrap(nu / Deg);
    }

    private static double Wrap(double degrees)
    {
        double w = degrees % 360;
        return w < 0 ? w + 360 : w;
    }

    private static string Physical(string name, int code, double radius, double gm, double rate, double obliquity)
    {
        var sb = new StringBuilder();
        sb.Append(Stars).Append('\n');
        sb.Append(" Offline reply of the reply store, made from published data (see README.md)\n");
        sb.Append(' ').Append(name.PadRight(60)).Append(code > 0 ? Code(code) : "").Append("\n\n");
        sb.Append(" PHYSICAL DATA:\n");
        sb.Append("  Vol. Mean Radius (km)     = ").Append(Number(radius)).Append('\n');
        sb.Append("  GM, km^3/s^2              = ").Append(gm.ToString("G10", CultureInfo.InvariantCulture)).Append('\n');
        if (!double.IsNaN(rate))
            sb.Append("  Sidereal rot. rate, rad/s = ").Append(rate.ToString("0.00000000E+00", CultureInfo.InvariantCulture)).Append('\n');
        if (!double.IsNaN(obliquity))
            sb.Append("  Obliquity to orbit, deg   = ").Append(Number(obliquity)).Append('\n');
        sb.Append(Stars).Append('\n');
        return sb.ToString();
    }

    private static string Reply(string physical, string target, string center, Func<double, Elements> elementsAt)
    {
        var sb = new StringBuilder(physical);
        sb.Append('\n').Append(Stars).Append('\n');
        sb.Append("Target body name: ").Append(target.PadRight(32)).Append("{source: mean elements}\n");
        sb.Append("Center body name: ").Append(center.PadRight(32)).Append("{source: mean elements}\n");
        sb.Append("Center-site name: BODY CENTER\n");
        sb.Append(Stars).Append('\n');
        sb.Append("Start time      : A.D. ").Append(Calendar(StoreJD)).Append(" TDB\n");
        sb.Append("Stop  time      : A.D. ").Append(Calendar(StoreJD + 1)).Append(" TDB\n");
        sb.Append("Step-size       : 1440 minutes\n");
        sb.Append(Stars).Append('\n');
        sb.Append("Output units    : KM-S, deg, Julian Day Number (Tp)\n");
        sb.Append("Output type     : GEOMETRIC osculating elements\n");
        sb.Append("Reference frame : Ecliptic of J2000.0\n");
        sb.Append(Stars).Append('\n');
        sb.Append("$$SOE\n");
        for (int day = 0; day < 2; day++)
        {
            double jd = StoreJD + day;
            Elements el = elementsAt(jd);
            double nDegPerSec = double.Sqrt(el.mu / (el.a * el.a * el.a)) / Deg;
            double period = 360 / nDegPerSec;
            double tp = jd - el.m / nDegPerSec / 86400;
            sb.Append(jd.ToString("0.000000000", CultureInfo.InvariantCulture)).Append(" = A.D. ").Append(Calendar(jd)).Append(" TDB \n");
            sb.Append(" EC= ").Append(E(el.e)).Append(" QR= ").Append(E(el.a * (1 - el.e))).Append(" IN= ").Append(E(el.i)).Append('\n');
            sb.Append(" OM= ").Append(E(el.node)).Append(" W = ").Append(E(el.w)).Append(" Tp=  ").Append(tp.ToString("0.000000000000", CultureInfo.InvariantCulture)).Append('\n');
            sb.Append(" N = ").Append(E(nDegPerSec)).Append(" MA= ").Append(E(el.m)).Append(" TA= ").Append(E(TrueAnomaly(el))).Append('\n');
            sb.Append(" A = ").Append(E(el.a)).Append(" AD= ").Append(E(el.a * (1 + el.e))).Append(" PR= ").Append(E(period)).Append('\n');
        }
        sb.Append("$$EOE\n");
        sb.Append(Stars).Append('\n');
        return sb.ToString();
    }

    /// <summary>The reply to a designation that matches several records: the apparitions, and no elements.</summary>
    private static string Search(SmallBody body)
    {
        var sb = new StringBuilder();
        sb.Append(Stars).Append('\n');
        sb.Append("Small-body Index Search Results (offline reply store)\n\n");
        sb.Append(" Comet AND asteroid index search:\n\n");
        sb.Append("    DES = ").Append(body.designation).Append(";\n\n");
        sb.Append(" Matching small-bodies:\n\n");
        sb.Append("    Record #  Epoch-yr  >MATCH DESIG<  Primary Desig  Name\n");
        sb.Append("    --------  --------  -------------  -------------  -------------------------\n");
        string name = body.targetName[(body.targetName.IndexOf('/', StringComparison.Ordinal) + 1)..];
        foreach (string year in HalleyApparitions)
            sb.Append(string.Format(CultureInfo.InvariantCulture, "{0,12}{1,10}  {2,-13}  {3,-13}  {4}\n", "", year, body.designation, body.designation, name));
        sb.Append('\n');
        sb.Append(" (").Append(HalleyApparitions.Length.ToString(CultureInfo.InvariantCulture)).Append(" matches. To SELECT, give the designation with ;CAP for the current apparition.)\n");
        sb.Append(Stars).Append('\n');
        return sb.ToString();
    }

    private const string Stars = "*******************************************************************************";

    private static string E(double x) => x.ToString("0.000000000000000E+00", CultureInfo.InvariantCulture);

    private static string Number(double x) => x.ToString("R", CultureInfo.InvariantCulture);

    private static string Calendar(double jd)
    {
        double[] t = TimeUtils.InvJday(jd + 0.5 / 86400);
        string[] months = ["Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"];
        return string.Format(CultureInfo.InvariantCulture, "{0:0000}-{1}-{2:00} 00:00:00.0000", (int)t[0], months[(int)t[1] - 1], (int)t[2]);
    }
}
