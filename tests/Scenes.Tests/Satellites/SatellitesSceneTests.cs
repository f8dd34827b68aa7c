using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Threading;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using Scenes.Satellites;
using Scenes.Shared;
using Scenes.Tests.Support;

namespace Scenes.Tests.Satellites;

public class SatellitesSceneTests
{
    private const double Frame = 1.0 / 60;

    private static ZelController Controller(Scene scene) => scene.FindObject("SatellitesController")!.Get<ZelController>()!;

    /// <summary>The scene loaded and run for <paramref name="frames"/> frames; the caller disposes the player.</summary>
    private static Player Run(int frames, out Scene scene)
    {
        scene = SatellitesDemo.Build();
        return ScenePlayer.Opened(scene, frames);
    }

    private static List<ZelDisplayOrbit> Orbits(Scene scene)
    {
        var orbits = new List<ZelDisplayOrbit>();
        scene.FindAll(orbits);
        return orbits;
    }

    [Fact]
    public void TheResourceHoldsTwelveSetsTheModelAccepts()
    {
        List<TwoLineSets.Entry> sets = TwoLineSets.Parse(TwoLineSets.ReadResource(SatellitesDemo.SetsResource)!, "Satellites.tle");
        Assert.Equal(12, sets.Count);
        Assert.Equal(12, sets.Select(s => s.Name).Distinct().Count());
        Assert.All(sets, s =>
        {
            var data = new Runtime.Core.Propagators.SGP4.SGP4SatData();
            Assert.True(Runtime.Core.Propagators.SGP4.SGP4utils.TLEtoSatData(s.Text, ref data), s.Name);
            Assert.Equal(0, data.error);
        });
    }

    [Fact]
    public void AMalformedSetIsReportedAndLeftOut()
    {
        const string text = "# two sets, the first without its line 2\nBROKEN\n1 00001U\nGOOD\n1 a\n2 b\n";
        using LogCapture cap = Log.Capture();
        List<TwoLineSets.Entry> sets = TwoLineSets.Parse(text, "test.tle");
        Assert.Equal(["GOOD"], sets.Select(s => s.Name));
        Assert.Equal("GOOD\n1 a\n2 b", sets[0].Text);
        Assert.Equal(["test.tle line 2: \"BROKEN\" is not followed by element lines 1 and 2; set left out",
            "test.tle line 3: \"1 00001U\" is not followed by element lines 1 and 2; set left out"], cap.Errors);
    }

    /// <summary>
    /// Every satellite flies on the SGP4 model and lies on its drawn orbit: its distance from the
    /// Earth is the conic's at its phase to within 15 km (the model's mean elements against its
    /// osculating state), in the orbit's plane; the line has 200 points and closes.
    /// </summary>
    [Fact]
    public void EverySatelliteFliesOnTheModelAlongItsOrbitLine()
    {
        using LogCapture cap = Log.Capture();
        using Player player = Run(90, out Scene scene);
        Assert.Empty(cap.Errors);
        Assert.Empty(cap.Warnings);

        OrxCore core = Controller(scene).OrxCore()!;
        List<ZelDisplayOrbit> orbits = Orbits(scene);
        Assert.Equal(12, orbits.Count);
        for (int frame = 0; frame < 3; frame++)
        {
            foreach (ZelDisplayOrbit orbit in orbits)
            {
                string name = orbit.bodyToDisplay!.Owner.Name;
                Assert.Equal(OrxCore.BodyType.SGP4, core.bodies.bodyType[orbit.body_id]);
                var s = new OrxBodyState();
                Assert.True(core.RelativeState(orbit.body_id, orbit.center_id, ref s, false));
                Orbital.COE coe = orbit.LastCOE()!;
                double nu = Orbital.PhaseAngleRadiansForDirection(s.r, coe);
                Assert.True(System.Math.Abs(s.r.Length() - coe.p / (1 + coe.e * System.Math.Cos(nu))) < 15, name + " is off its orbit");
                Assert.True(System.Math.Abs(Vector3d.Dot(s.r, coe.rotation.c2)) < 1, name + " is out of its orbit's plane");
                Assert.Equal(200, orbit.lineR!.PositionCount);
                Assert.Equal(orbit.lineR.GetPosition(0), orbit.lineR.GetPosition(199));
            }
            player.RunFrames(200, Frame);
        }
    }

    public static TheoryData<double, int> FrameTimesAndZooms()
    {
        var data = new TheoryData<double, int>();
        foreach (double frame in new[] { 1.0 / 240, Frame, 0.25 })
        {
            for (int zoom = 0; zoom < ZelController.DefaultTimeZoomFactors.Length; zoom++)
                data.Add(frame, zoom);
        }
        return data;
    }

    /// <summary>
    /// The scene's dozen satellites go four at a time through the core; flown one by one instead they
    /// keep to the same states, to far below a millimetre, at every frame time and time zoom.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameTimesAndZooms))]
    public void TheSatellitesFlyTheSameInBatchesAsOneByOne(double frame, int zoom)
    {
        using Player batched = Run(1, out Scene batchedScene);
        using Player scalar = Run(1, out Scene scalarScene);
        OrxCore coreB = Controller(batchedScene).OrxCore()!, coreS = Controller(scalarScene).OrxCore()!;
        Assert.NotNull(coreB.orxPhysicsJob.sgp4Batch);
        coreS.orxPhysicsJob.sgp4Batch = null;
        Controller(batchedScene).timeZoom = Controller(scalarScene).timeZoom = zoom;
        List<ZelDisplayOrbit> orbits = Orbits(batchedScene);
        double worstKm = 0, worstKms = 0;
        for (int round = 0; round < 4; round++)
        {
            batched.RunFrames(30, frame);
            scalar.RunFrames(30, frame);
            Assert.Equal(coreS.TimeWorld(), coreB.TimeWorld());
            foreach (ZelDisplayOrbit orbit in orbits)
            {
                Assert.Equal(coreS.bodies.bodyType[orbit.body_id], coreB.bodies.bodyType[orbit.body_id]);
                var b = new OrxBodyState();
                var s = new OrxBodyState();
                Assert.True(coreB.RelativeState(orbit.body_id, orbit.center_id, ref b, false));
                Assert.True(coreS.RelativeState(orbit.body_id, orbit.center_id, ref s, false));
                worstKm = System.Math.Max(worstKm, (b.r - s.r).Length());
                worstKms = System.Math.Max(worstKms, (b.v - s.v).Length());
            }
        }
        Assert.True(coreB.TimeWorld() > 0);
        Assert.True(worstKm <= 1e-9 && worstKms <= 1e-12, $"{worstKm:E2} km, {worstKms:E2} km/s");
    }

    /// <summary>
    /// The shown elements are the satellites' own: the semi-major axis that Kepler's third law gives
    /// for the set's mean motion (revolutions a day), and the set's eccentricity, to within what the
    /// model's mean elements differ from its osculating ones.
    /// </summary>
    [Theory]
    [InlineData("ITALSAT 2", 1.00778054, 0.0026640)]
    [InlineData("NAVSTAR 53 (USA 175)", 2.00562768, 0.0048506)]
    [InlineData("MOLNIYA 1-36", 2.00813614, 0.7069051)]
    [InlineData("2003-049A", 14.35478080, 0.0000884)]
    public void ShownElementsAreTheSatellitesOwn(string name, double revsPerDay, double e)
    {
        const double gmEarth = 398600.4418;
        using Player player = Run(2, out Scene scene);
        Orbital.COE coe = Orbits(scene).Single(o => o.bodyToDisplay!.Owner.Name == name).LastCOE()!;
        double n = revsPerDay * 2 * System.Math.PI / 86400;
        Assert.Equal(System.Math.Cbrt(gmEarth / (n * n)), coe.a, 30.0);
        Assert.Equal(e, coe.e, 0.005);
        Assert.Equal(gmEarth, coe.mu, 40.0);
    }

    /// <summary>
    /// The Earth's model turns with Greenwich sidereal time from the scene's date: its Greenwich
    /// meridian, the texture's middle column (the texture starts at 180° W), on the model's −x.
    /// </summary>
    [Fact]
    public void TheEarthTurnsWithSiderealTime()
    {
        using Player player = Run(0, out Scene scene);
        ZelController controller = Controller(scene);
        SceneObject model = scene.FindObject("Earth model")!;
        for (int i = 0; i < 3; i++)
        {
            player.RunFrames(97, Frame);
            double greenwich = Orbital.GreenwichSiderealTime(controller.startTimeJD + controller.OrxCore()!.TimeWorld() / 86400);
            Vector3 meridian = Rotations.Rotate(model.Rotation, -Vector3.UnitX);
            double difference = System.Math.IEEERemainder(System.Math.Atan2(meridian.Z, meridian.X) - greenwich, 2 * System.Math.PI);
            Assert.True(System.Math.Abs(difference) < 1e-4, "off by " + difference.ToString(CultureInfo.InvariantCulture));
        }
        Assert.Equal(2453913.5, controller.startTimeJD, 1e-9);
    }

    /// <summary>The camera turns about the Earth: the left key for a second takes it 60° round, still looking at the Earth.</summary>
    [Fact]
    public void TheCameraTurnsAboutTheEarth()
    {
        using Player player = Run(1, out Scene scene);
        Camera camera = scene.MainCamera!;
        Assert.NotNull(camera.Owner.Parent!.Get<OrxSphereCamera>());
        Vector3 before = camera.Owner.Position;
        player.RunFrames(60, Frame, (_, input) => input.PressKey(Key.LeftArrow));
        Vector3 after = camera.Owner.Position;

        var flat = (Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));
        Assert.Equal(60f, MathF.Acos(Vector3.Dot(flat(before), flat(after))) * Rotations.RadiansToDegrees, 1);
        Assert.Equal(before.Y, after.Y, 3);
        Assert.True(Vector3.Distance(Vector3.Zero, camera.ScreenToWorldPoint(new Vector2(player.ScreenWidth / 2f, player.ScreenHeight / 2f), after.Length())) < 0.05f);
    }

    /// <summary>
    /// Through a turn of the camera about the Earth, a satellite seen inside the Earth's disc and
    /// farther than its centre has no label, and one well off the disc or in front of the Earth has
    /// its label; both happen.
    /// </summary>
    [Fact]
    public void LabelsOfSatellitesBehindTheEarthAreHidden()
    {
        Scene scene = SatellitesDemo.Build();
        using var player = new Player { ScreenWidth = 1280, ScreenHeight = 720 };
        player.LoadScene(scene);
        player.RunFrames(1, Frame);
        Camera camera = scene.MainCamera!;
        SceneObject earth = scene.FindObject("Earth")!;
        float radius = 0.5f * scene.FindObject("Earth model")!.WorldScale.X;
        float pixelsPerTangent = 0.5f * player.ScreenHeight / MathF.Tan(0.5f * camera.FieldOfView * Rotations.DegreesToRadians);
        var tags = new List<NameTag>();
        scene.FindAll(tags);
        Assert.Equal(12, tags.Count);
        int hidden = 0, shown = 0;
        player.RunFrames(360, Frame, (_, input) =>
        {
            input.PressKey(Key.LeftArrow);
            Vector3 centre = camera.WorldToScreenPoint(earth.Position);
            float distance = Vector3.Distance(camera.Owner.Position, earth.Position);
            float disc = pixelsPerTangent * radius / MathF.Sqrt(distance * distance - radius * radius);
            foreach (NameTag tag in tags)
            {
                Vector3 seen = camera.WorldToScreenPoint(tag.target!.Position);
                float offCentre = Vector2.Distance(new Vector2(seen.X, seen.Y), new Vector2(centre.X, centre.Y));
                bool labelled = tag.Owner.Get<WorldText>()!.IsActiveAndEnabled;
                if (offCentre < 0.9f * disc && seen.Z > centre.Z)
                {
                    Assert.False(labelled, tag.target.Name + " is behind the Earth but labelled");
                    hidden++;
                }
                else if (offCentre > 1.1f * disc || seen.Z < centre.Z - radius)
                {
                    Assert.True(labelled, tag.target.Name + " is in sight but has no label");
                    shown++;
                }
            }
        });
        Assert.True(hidden > 20 && shown > 1000, $"{hidden} hidden, {shown} shown");
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using Player player = Run(60, out _);
        ThreadAllocation allocation = ThreadAllocation.Start();
        player.RunFrames(60, Frame);
        Assert.Equal(0, allocation.Bytes);
    }
}
