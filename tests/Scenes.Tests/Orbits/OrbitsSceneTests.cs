/*
 * Builds the Orbits scene afresh for each test, loads it into a headless player and steps it by
 * hand at a sixtieth of a second a frame, so that a number of frames stands for a known stretch of
 * scene time. The scene holds two systems, each with its own controller, core and clock: the
 * planets with their moon and swarm, and the Earth with its satellite. The tests compare what the
 * cores hold (body types, states, world time) with what the scene shows (positions, lines,
 * markers, messages). Changes to a body's starting data have to come before the scene is loaded,
 * and states are read only after at least one frame.
 */
using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using Scenes.Orbits;

namespace Scenes.Tests.Orbits;

public class OrbitsSceneTests
{
    /// <summary>
    /// Sixty of these make one second, which the frame counts below rely on.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// Takes the system's name without its suffix: "Earth" finds the object "EarthController". A
    /// missing object or component gives a null that fails the test at its first use.
    /// </summary>
    private static ZelController Controller(Scene scene, string name) => scene.FindObject(name + "Controller")!.Get<ZelController>()!;

    [Fact]
    public void EveryBodyIsAddedWithItsPropagatorAndTheTwoPlanetsDrawTheirPaths()
    {
        Scene scene = OrbitsDemo.Build();
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(30, Frame);

        Assert.Empty(cap.Errors);
        var bodies = new List<ZelBody>();
        scene.FindAll(bodies);
        // Four bodies besides the swarm are in the planets' core, as the count of 1004 for a swarm
        // of 1000 shows further down; the last two are the Earth's system.
        Assert.Equal(4 + OrbitsDemo.SwarmSize + 2, bodies.Count);
        Assert.All(bodies, b => Assert.True(b.Id() >= 0, b.Name + " has no id"));

        OrxCore planets = Controller(scene, "Planets").OrxCore()!;
        OrxCore earth = Controller(scene, "Earth").OrxCore()!;
        // An id is an index into the arrays of the core that the body was added to, so the core
        // passed has to be the body's own; the same number in the other core would be another
        // body.
        OrxCore.BodyType KindOf(string name, OrxCore core) => core.bodies.bodyType[scene.FindObject(name)!.Get<ZelBody>()!.Id()];
        Assert.Equal(OrxCore.BodyType.FIXED, KindOf("Central planet", planets));
        Assert.Equal(OrxCore.BodyType.MASSIVE_G, KindOf("Inner planet", planets));
        Assert.Equal(OrxCore.BodyType.MASSIVE_G, KindOf("Outer planet", planets));
        Assert.Equal(OrxCore.BodyType.KEPLER_MASSIVE1, KindOf("Moon", planets));
        Assert.Equal(OrxCore.BodyType.MASSLESS_G, KindOf("Swarm 17", planets));
        Assert.Equal(OrxCore.BodyType.SGP4, KindOf("Satellite", earth));

        var displays = new List<ZelDisplayBody>();
        scene.FindAll(displays);
        var paths = displays.Where(d => d.showTrajectory).Select(d => d.trajLine!).ToList();
        // The comparison is of ordered lists, so it holds the order in which the scene finds the
        // displays as well as the names.
        Assert.Equal(["Inner planet", "Outer planet"], paths.Select(l => l.Owner.Name));
        Assert.All(paths, l => Assert.Equal(199, l.PositionCount));
        // Only the two bodies with a drawn path are recorded, not the whole swarm.
        Assert.Equal(2, planets.OrqTrajectory()!.NumRecordedBodies());
    }

    [Fact]
    public void BodiesMoveOnScreenAndModelsAreSizedFromTheirRadii()
    {
        Scene scene = OrbitsDemo.Build();
        using var player = new Player();
        player.LoadScene(scene);
        // One frame first, so that the positions kept below are ones the running scene has set.
        player.RunFrames(1, Frame);
        string[] moving = ["Inner planet", "Outer planet", "Moon", "Swarm 0", "Swarm 199", "Satellite"];
        Vector3[] before = [.. moving.Select(n => scene.FindObject(n)!.Position)];
        player.RunFrames(60, Frame);

        for (int i = 0; i < moving.Length; i++)
            Assert.True(Vector3.Distance(before[i], scene.FindObject(moving[i])!.Position) > 0.2f, moving[i] + " did not move");
        // Central planet of radius 2.4 at display scale 1; the Earth of 6371 km at 0.0003 per km.
        Assert.Equal(4.8f, scene.FindObject("Central planet model")!.LocalScale.X, 5);
        // The scale is a diameter: 2 × 2.4 × 1 = 4.8 for the planet above, and 2 × 6371 × 0.0003 =
        // 3.8226 here.
        Assert.Equal(3.8226f, scene.FindObject("Earth model")!.LocalScale.X, 3);
        Assert.Equal(Vector3.Zero, scene.FindObject("Central planet")!.Position);
    }

    /// <summary>The satellite stays between its perigee and apogee distances from the Earth (SGP4, e = 0.7, 12-hour orbit).</summary>
    [Fact]
    public void TheSatelliteKeepsToItsOrbit()
    {
        Scene scene = OrbitsDemo.Build();
        using var player = new Player();
        player.LoadScene(scene);
        ZelController earthController = Controller(scene, "Earth");
        ZelBody satellite = scene.FindObject("Satellite")!.Get<ZelBody>()!;
        // Kepler's third law, a = ∛(GM/n²), with the mean motion of 2.006 revolutions a day turned
        // into radians a second. It comes to about 26,560 km.
        double a = System.Math.Cbrt(VyrUnits.NEWTONS_G_KM * VyrUnits.earthMassKg / System.Math.Pow(2.006 * 2 * System.Math.PI / 86400, 2));
        for (int i = 0; i < 12; i++)
        {
            player.RunFrames(60, Frame);
            var s = new OrxBodyState();
            // Asked for in kilometres, to be comparable with a.
            Assert.True(earthController.BodyState(satellite, ref s, VyrUnits.Units.SI_km));
            // With e = 0.7 the distance runs from 0.3a to 1.7a, about 7,970 to 45,150 km. The 2 %
            // at each end leaves room for SGP4's departures from a plain ellipse. The samples are
            // an hour apart and together span about one period, so both near and far parts of the
            // orbit are checked.
            Assert.InRange(s.r.Length(), a * 0.3 * 0.98, a * 1.7 * 1.02);
        }
        // Twelve seconds at an hour a second: one revolution.
        Assert.Equal(12 * 3600, earthController.WorldTime(), 1.0);
    }

    [Fact]
    public void DigitsZoomAndPPausesBothSystems()
    {
        Scene scene = OrbitsDemo.Build();
        using var player = new Player();
        player.LoadScene(scene);
        ZelController planets = Controller(scene, "Planets");
        ZelController earth = Controller(scene, "Earth");
        // The callback sets the keys for the frame about to run: down for the first, up for the
        // second.
        player.RunFrames(2, Frame, (frame, input) =>
        {
            if (frame == 0)
                input.PressKey(Key.Digit3);
            else
                input.ReleaseKey(Key.Digit3);
        });
        // The zoom is an index from zero, so the digit 3 selects 2, and one key press reaches both
        // controllers.
        Assert.Equal((2, 2), (planets.timeZoom, earth.timeZoom));

        player.RunFrames(1, Frame, (_, input) => input.PressKey(Key.P));
        // Read after the frame that took the key press, so whatever that frame still advanced is
        // already counted. The times must then be exactly equal ten frames later.
        double t = planets.WorldTime(), tEarth = earth.WorldTime();
        player.RunFrames(10, Frame, (_, input) => input.ReleaseKey(Key.P));
        Assert.Equal((t, tEarth), (planets.WorldTime(), earth.WorldTime()));
        Assert.True(planets.paused && earth.paused);
    }

    /// <summary>
    /// The planets, the moon and the satellite each draw their orbit through themselves; the apsis
    /// markers sit at a(1 − e) and a(1 + e) from the centre, on the line; the bright arc starts at the satellite.
    /// </summary>
    [Fact]
    public void OrbitLinesRunThroughTheirBodiesWithMarkersAtTheApsides()
    {
        Scene scene = OrbitsDemo.Build();
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(45, Frame);
        Assert.Empty(cap.Errors);
        Assert.Empty(cap.Warnings);

        var orbits = new List<ZelDisplayOrbit>();
        scene.FindAll(orbits);
        Assert.Equal(["Inner planet orbit", "Outer planet orbit", "Moon orbit", "Satellite orbit"], orbits.Select(o => o.Owner.Name));
        foreach (ZelDisplayOrbit orbit in orbits)
        {
            ZelDisplay display = orbit.zelDisplay!;
            OrxCore core = display.zelController!.OrxCore()!;
            var s = new OrxBodyState();
            Assert.True(core.StateById(orbit.body_id, ref s, false));
            // The body's own position (not the display's interpolated one) lies on the line.
            Vector3 at = display.MapToScene(s.r.ToVector3(), -1);
            // The body usually lies between two of the line's 200 points, so the distance to the
            // nearest point is not zero. One gap between neighbouring points is allowed; with even
            // gaps a body on the line would be within about half of one.
            float nearest = Enumerable.Range(0, 200).Min(k => Vector3.Distance(at, orbit.lineR!.GetPosition(k)));
            float spacing = Vector3.Distance(orbit.lineR!.GetPosition(0), orbit.lineR.GetPosition(1));
            Assert.True(nearest <= spacing, orbit.Owner.Name + ": " + nearest + " from the line");
        }

        foreach (string name in new[] { "Outer planet orbit", "Satellite orbit" })
        {
            ZelDisplayOrbit orbit = orbits.Single(o => o.Owner.Name == name);
            // These are the elements the line was last drawn from, in the core's lengths; the
            // display's scale turns them into scene distances. The tolerance below is a
            // ten-thousandth of the semi-major axis.
            Orbital.COE coe = orbit.LastCOE()!;
            Vector3 centre = orbit.centerDisplayBody!.Owner.Position;
            float scale = orbit.zelDisplay!.scale;
            SceneObject periapsis = scene.FindObject(name + " periapsis")!;
            SceneObject apoapsis = scene.FindObject(name + " apoapsis")!;
            Assert.Equal(coe.a * (1 - coe.e) * scale, Vector3.Distance(centre, periapsis.Position), 1e-4 * coe.a * scale);
            Assert.Equal(coe.a * (1 + coe.e) * scale, Vector3.Distance(centre, apoapsis.Position), 1e-4 * coe.a * scale);
            // The line's first point is at periapsis, not at the body.
            Assert.True(Vector3.Distance(periapsis.Position, orbit.lineR!.GetPosition(0)) < 1e-3f);
        }

        var arc = scene.FindObject("Satellite to apoapsis")!.Get<ZelDisplayOrbitSegment>()!;
        SceneObject satellite = scene.FindObject("Satellite")!;
        Assert.True(Vector3.Distance(satellite.Position, arc.lineR!.GetPosition(0)) < 0.02f);
        // It stops a step short of apoapsis.
        float step = Vector3.Distance(arc.lineR.GetPosition(198), arc.lineR.GetPosition(199));
        Assert.True(Vector3.Distance(scene.FindObject("Satellite orbit apoapsis")!.Position, arc.lineR.GetPosition(199)) < 1.1f * step);
    }

    /// <summary>
    /// The view is the sphere camera's: the left key held for a second takes the camera 60° round its
    /// pivot (60° a second), at the same height and distance.
    /// </summary>
    [Fact]
    public void TheSphereCameraTurnsTheViewAboutItsPivot()
    {
        Scene scene = OrbitsDemo.Build();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(1, Frame);
        Camera camera = scene.MainCamera!;
        // The camera is a child of the pivot, so the offsets below are taken from the pivot's
        // position and leave out any movement of the pivot itself.
        SceneObject rig = camera.Owner.Parent!;
        Assert.NotNull(rig.Get<OrxSphereCamera>());
        Vector3 before = camera.Owner.Position - rig.Position;
        player.RunFrames(60, Frame, (_, input) => input.PressKey(Key.LeftArrow));
        Vector3 after = camera.Owner.Position - rig.Position;

        // Dropping the height leaves only the turn about the vertical axis; without that, the
        // angle between the two raised offsets would come out smaller than 60°. The arc cosine has
        // no sign, so the direction of the turn is not checked.
        var flat = (Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));
        Assert.Equal(60f, MathF.Acos(Vector3.Dot(flat(before), flat(after))) * Rotations.RadiansToDegrees, 1);
        Assert.Equal(before.Y, after.Y, 3);
        Assert.Equal(before.Length(), after.Length(), 3);
    }

    [Fact]
    public void TheSwarmCanBeMadeLarger()
    {
        Scene scene = OrbitsDemo.Build(1000);
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(2, Frame);
        Assert.Equal(1000, scene.FindObject("Swarm")!.ChildCount);
        // The swarm's 1000 and the central planet, two planets and moon.
        Assert.Equal(1004, Controller(scene, "Planets").OrxCore()!.NumBodies());
        // Every body, and the three orbit lines and two apsis markers of the planets.
        Assert.Equal(1009, scene.FindObject("PlanetsDisplay")!.Get<ZelDisplay>()!.numDO);
    }
    /// <summary>
    /// A swarm body that meets a planet (here one put three degrees ahead of the inner planet on its
    /// orbit, within its radius) comes down on it and rides on it from then on, at its offset; the
    /// message line says so.
    /// </summary>
    [Fact]
    public void ASwarmBodyThatMeetsAPlanetRidesOnIt()
    {
        Scene scene = OrbitsDemo.Build();
        ZelBody swarm = scene.FindObject("Swarm 0")!.Get<ZelBody>()!;
        // Changed before the scene is loaded, because loading is what leads to the body being
        // added to the core from this data.
        BodyInitData d = swarm.bodyInitData;
        (d.a, d.eccentricity, d.inclination, d.nu, d.omega_uc, d.omega_lc) = (10, 0.05, 0, 3, 0, 0);
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(2, Frame);
        OrxCore core = Controller(scene, "Planets").OrxCore()!;
        ZelBody inner = scene.FindObject("Inner planet")!.Get<ZelBody>()!;
        // Takes both states from the core at the same moment and in double precision; the
        // positions on screen are interpolated singles, too coarse for the tolerances below.
        Vector3d Offset()
        {
            var s = new OrxBodyState();
            var p = new OrxBodyState();
            Assert.True(core.StateById(swarm.Id(), ref s, false) && core.StateById(inner.Id(), ref p, false));
            return s.r - p.r;
        }
        Vector3d offset = Offset();
        // Three degrees at a distance of about 10 is only some 0.5, so a length of 0.7 shows that
        // the body was moved out to that distance from the planet's centre when it came down.
        Assert.Equal(0.7, offset.Length(), 1e-9);
        // FIXED takes it out of the integration, yet it does not stand still in space: the checks
        // below show it carried along with the planet.
        Assert.Equal(OrxCore.BodyType.FIXED, core.bodies.bodyType[swarm.Id()]);
        Vector3 before = scene.FindObject("Inner planet")!.Position;
        player.RunFrames(120, Frame);
        // Without this, a planet at rest would let the check of a constant offset pass with
        // nothing carried.
        Assert.True(Vector3.Distance(before, scene.FindObject("Inner planet")!.Position) > 1f, "the planet moved on");
        Assert.True(Vector3d.Distance(offset, Offset()) < 1e-12);
        // Two seconds on, the line still says it, as what went wrong.
        MessageLine messages = scene.FindFirst<MessageLine>()!;
        Assert.Matches(@"^Swarm 0 came down on Inner planet: Crashed at speed \d", messages.Text.ToString());
        Assert.True(messages.IsRefusal);
        // The two stay together for all the frames since, but the touchdown is counted once.
        Assert.Equal(1, scene.FindFirst<TouchdownMessages>()!.Count);
        Assert.Empty(cap.Errors);
    }
}
