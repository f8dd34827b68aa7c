using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.InScene;

namespace Runtime.InScene.Tests.SolarSystem;

/// <summary>
/// The moons of the shipped store, built by the builder and flown by their controllers, keep the
/// published sidereal periods, whatever the frame time and the time zoom.
/// </summary>
public class FlownMoonsTests
{
    /// <summary>
    /// Published sidereal periods, days: 360° over the mean motion n of JPL Solar System Dynamics,
    /// "Planetary Satellite Mean Orbital Parameters" (the Moon 13.176358°/d; Phobos 1128.8447569,
    /// Deimos 285.1618790; Io 203.4889583, Europa 101.3747242, Ganymede 50.3176072, Callisto
    /// 21.5710728). The table's rounded periods (27.322, 0.319, 1.263, 1.769, 3.551, 7.155, 16.690 d)
    /// agree with them to 0.03 %.
    /// </summary>
    private static readonly (string moon, double periodDays)[] Earth = [("Moon", 360 / 13.176358)];
    private static readonly (string moon, double periodDays)[] Mars = [("Phobos", 360 / 1128.8447569), ("Deimos", 360 / 285.1618790)];
    private static readonly (string moon, double periodDays)[] Jupiter =
        [("Io", 360 / 203.4889583), ("Europa", 360 / 101.3747242), ("Ganymede", 360 / 50.3176072), ("Callisto", 360 / 21.5710728)];

    // Far above the store's 16 printed digits, far below the faults it holds off: a moon set at its
    // mean distance ran 3.5e-4 (Phobos) to 3e-5 (Ganymede) off, the Moon about its planet's GM alone 4.8e-3.
    private const double PeriodTolerance = 1e-5;

    // Game seconds each flight takes at zoom 1: 3,840 frames at the shortest frame time.
    private const double GameSeconds = 16;

    public static TheoryData<double, int> FramesAndZooms()
    {
        var data = new TheoryData<double, int>();
        foreach (double frame in new[] { 1.0 / 240, 1.0 / 60, 0.25 })
        {
            for (int zoom = 0; zoom < ZelController.DefaultTimeZoomFactors.Length; zoom++)
                data.Add(frame, zoom);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FramesAndZooms))]
    public void MoonsFlyTheirPublishedPeriods(double frame, int zoom)
    {
        // Spans of world time of a few of the slowest moon's turns and some tens of the fastest's.
        var off = new List<string>();
        Fly(2, 1, 60, frame, zoom, Earth, off);
        Fly(3, 2, 4, frame, zoom, Mars, off);
        Fly(4, 4, 40, frame, zoom, Jupiter, off);
        Assert.True(off.Count == 0, string.Join("; ", off));
    }

    /// <summary>
    /// Builds the planet with its moons, runs frames until <paramref name="spanDays"/> of world time
    /// have passed and measures each moon's period from the mean anomaly it has run through; a period
    /// off the published one is added to <paramref name="off"/>.
    /// </summary>
    private static void Fly(int planet, int moons, double spanDays, double frame, int zoom, (string moon, double periodDays)[] published, List<string> off)
    {
        using var rig = new SolarRig();
        rig.Planets((planet, moons));
        rig.LoadAndBuild();
        // Every system follows the Sun's clock.
        ZelController sun = rig.Builder.solarMeta!.controllers[0]!;
        sun.timeScale = ZelController.TimeScale.WORLD;
        sun.worldSecPerGameSec = spanDays * 86400 / GameSeconds;
        sun.timeZoom = zoom;
        rig.FramesUntilBuilt();
        rig.Player.RunFrames(1, frame);

        ZelController system = rig.Builder.solarMeta.controllers[planet + 1]!;
        OrxCore core = system.OrxCore()!;
        ZelBody centre = rig.Body(rig.Builder.planetNames[planet] + "System");
        double mu = core.MuWorld(centre.Id());
        double t0 = core.TimeWorld();
        double[] m0 = [.. published.Select(p => MeanAnomaly(system, rig.Body(p.moon), centre, mu))];
        int frames = 0;
        while (core.TimeWorld() - t0 < spanDays * 86400)
        {
            rig.Player.RunFrames(1, frame);
            frames++;
            Assert.True(frames < 10_000, "world time stands still");
        }
        double t = core.TimeWorld() - t0;
        for (int k = 0; k < published.Length; k++)
        {
            (string moon, double periodDays) = published[k];
            double turnsRun = (MeanAnomaly(system, rig.Body(moon), centre, mu) - m0[k]) / (2 * double.Pi);
            double turns = double.Round(t / (periodDays * 86400) - turnsRun) + turnsRun;
            double flown = t / turns / 86400;
            if (!(double.Abs(flown / periodDays - 1) <= PeriodTolerance))
                off.Add(string.Format(CultureInfo.InvariantCulture, "{0} flew a period of {1:R} d against the published {2:R} d", moon, flown, periodDays));
        }
    }

    /// <summary>The moon's mean anomaly (radians) on the orbit its state relative to the centre gives about G·M <paramref name="mu"/>.</summary>
    private static double MeanAnomaly(ZelController system, ZelBody moon, ZelBody centre, double mu)
    {
        OrxBodyState m = default, c = default;
        Assert.True(system.BodyState(moon, ref m, system.defaultUnits) && system.BodyState(centre, ref c, system.defaultUnits));
        Vector3d r = m.r - c.r, v = m.v - c.v;
        Vector3d h = Vector3d.Cross(r, v);
        Vector3d eVec = ((v.LengthSquared() - mu / r.Length()) * r - Vector3d.Dot(r, v) * v) / mu;
        double e = eVec.Length();
        double cosNu = Vector3d.Dot(eVec, r) / (e * r.Length());
        double sinNu = Vector3d.Dot(h, Vector3d.Cross(eVec, r)) / (h.Length() * e * r.Length());
        double ecc = double.Atan2(double.Sqrt(1 - e * e) * sinNu, e + cosNu);
        return ecc - e * double.Sin(ecc);
    }
}
