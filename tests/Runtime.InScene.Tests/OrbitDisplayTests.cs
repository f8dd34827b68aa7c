using System.Numerics;
using Platform.Rendering;
using Platform.Resources;
using Platform.Scenes;
using Platform.Threading;
using Runtime.Core.Bodies;
using Runtime.Core.Orbits;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene;
using InitDataType = Runtime.Core.Bodies.BodyInitData.InitDataType;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;
using SegmentPoint = Runtime.InScene.Display.ZelDisplayOrbitSegment.OrbitSegmentPoint;

namespace Runtime.InScene.Tests;

/// <summary>Orbit lines, orbit points and segments in a running scene.</summary>
public class OrbitDisplayTests
{
    private const double Deg = System.Math.PI / 180;

    private static ZelDisplayBody DisplayOf(ZelBody body) => body.Owner.Get<ZelDisplayBody>() ?? body.Owner.Attach(new ZelDisplayBody());

    /// <summary>An orbit line of <paramref name="body"/> about <paramref name="centre"/>, on its own object with its own line.</summary>
    private static T Line<T>(SceneRig rig, string name, T shown, ZelBody centre, SceneObject? parent = null) where T : OrbitDisplayObject
    {
        SceneObject o = rig.Scene.CreateObject(name, parent ?? rig.DisplayObject);
        o.Attach(new Polyline());
        shown.centerDisplayBody = DisplayOf(centre);
        return o.Attach(shown);
    }

    private static ZelDisplayOrbit Orbit(SceneRig rig, ZelBody body, ZelBody centre, SceneObject? parent = null) =>
        Line(rig, body.Name + " orbit", new ZelDisplayOrbit { bodyToDisplay = DisplayOf(body) }, centre, parent);

    /// <summary>A preview orbit about <paramref name="centre"/> from a relative state, none until <see cref="OrbitDisplayObject.RVRelativeSet"/>.</summary>
    private static ZelDisplayOrbit StatePreview(SceneRig rig, string name, ZelBody centre)
    {
        var preview = new ZelDisplayOrbit();
        preview.bodyInitData.initData = InitDataType.RV_RELATIVE;
        return Line(rig, name, preview, centre);
    }

    private static ZelDisplayOrbitPoint Point(SceneRig rig, ZelDisplayOrbit orbit, Orbital.OrbitPoint at, double deg = 0, SceneObject? parent = null) =>
        rig.Scene.CreateObject(at + " marker", parent ?? rig.DisplayObject)
            .Attach(new ZelDisplayOrbitPoint { displayOrbit = orbit, orbitPoint = at, trueAnomDeg = deg });

    /// <summary>A body on elements about <paramref name="centre"/> (angles in degrees).</summary>
    private static ZelBody OnElements(SceneRig rig, string name, ZelBody centre, double a, double e, double omegaL = 0,
        Propagator prop = Propagator.GRAVITY) =>
        rig.Body(name, b =>
        {
            b.propagator = prop;
            b.centerBody = centre;
            b.bodyInitData.initData = InitDataType.COE;
            b.bodyInitData.a = a;
            b.bodyInitData.eccentricity = e;
            b.bodyInitData.omega_lc = omegaL;
        });

    /// <summary>Physics (x, y, z) in a display with an xz orbit plane, scale 1, at the origin.</summary>
    private static Vector3 Scene(double x, double y, double z) => new((float)x, (float)z, (float)y);

    /// <summary>The smallest distance from a point to the segments of a line.</summary>
    private static float DistanceToLine(Vector3 p, ReadOnlySpan<Vector3> line)
    {
        float best = float.MaxValue;
        for (int k = 0; k + 1 < line.Length; k++)
        {
            Vector3 d = line[k + 1] - line[k];
            float t = float.Clamp(Vector3.Dot(p - line[k], d) / d.LengthSquared(), 0f, 1f);
            best = float.Min(best, Vector3.Distance(p, line[k] + t * d));
        }
        return best;
    }

    [Fact]
    public void ACircularEquatorialOrbitOfRadius10IsAClosedLevelCircle()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        ZelBody ship = rig.Orbiter("Ship", centre, 10, prop: Propagator.KEPLER);
        ZelDisplayOrbit orbit = Orbit(rig, ship, centre);
        rig.Load();
        rig.Frames(3);

        ReadOnlySpan<Vector3> points = orbit.lineR!.Positions;
        Assert.Equal(200, points.Length);
        foreach (Vector3 p in points)
        {
            Assert.Equal(0f, p.Y, 5);
            Assert.Equal(10f, new Vector2(p.X, p.Z).Length(), 4);
        }
        Assert.Equal(points[0], points[^1]);
        Assert.True(orbit.lineR.UseWorldSpace);
        // The shown elements are those of the body, with the centre's gravitational parameter.
        Assert.Equal(10, orbit.LastCOE()!.a, 6);
        Assert.Equal(1, orbit.LastCOE()!.mu, 12);
    }

    /// <summary>The line of a body on gravity or on a Kepler rail runs through the body, frame after frame.</summary>
    [Theory]
    [InlineData(Propagator.GRAVITY)]
    [InlineData(Propagator.KEPLER)]
    public void TheLineRunsThroughTheBody(Propagator prop)
    {
        using var rig = new SceneRig();
        rig.Display.displayMode = ZelDisplay.DisplayMode.DIRECT;
        ZelBody centre = rig.Centre(mass: 1000);
        ZelBody ship = OnElements(rig, "Ship", centre, 8, 0.4, omegaL: 30, prop);
        DisplayOf(ship);
        ZelDisplayOrbit orbit = Orbit(rig, ship, centre);
        rig.Load();
        for (int i = 0; i < 5; i++)
        {
            rig.Frames(20);
            // A chord of 200 on an orbit of a = 8 strays at most 0.01 from the curve.
            Assert.True(DistanceToLine(ship.Owner.Position, orbit.lineR!.Positions) < 0.01f);
        }
    }

    /// <summary>With the centre at (5, 0, 0), points of an ellipse of a = 4, e = 0.5 (p = 3) lie where the conic puts them.</summary>
    [Theory]
    [InlineData(Orbital.OrbitPoint.PERIAPSIS, 0.0, 7.0, 0.0)]
    [InlineData(Orbital.OrbitPoint.APOAPSIS, 0.0, -1.0, 0.0)]
    [InlineData(Orbital.OrbitPoint.TRUEANOM_DEG, 90.0, 5.0, 3.0)]
    [InlineData(Orbital.OrbitPoint.TRUEANOM_DEG, -90.0, 5.0, -3.0)]
    public void AnOrbitPointSitsOnTheConicAboutTheCentre(Orbital.OrbitPoint at, double deg, double x, double y)
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        centre.bodyInitData.r = new Vector3d(5, 0, 0);
        ZelBody ship = OnElements(rig, "Ship", centre, 4, 0.5, prop: Propagator.KEPLER);
        ZelDisplayOrbit orbit = Orbit(rig, ship, centre);
        ZelDisplayOrbitPoint marker = Point(rig, orbit, at, deg);
        rig.Load();
        rig.Frames(2);

        Assert.True(Vector3.Distance(Scene(x, y, 0), marker.Owner.Position) < 1e-5f, "at " + marker.Owner.Position);
        if (at == Orbital.OrbitPoint.PERIAPSIS)
            Assert.True(Vector3.Distance(orbit.lineR!.Positions[0], marker.Owner.Position) < 1e-5f);
        // Asked to hide, the point goes on moving.
        marker.DisplayEnabledSet(false);
        Assert.True(marker.DisplayEnabled());
    }

    /// <summary>
    /// On an escape orbit the periapsis marker goes on following, while the apoapsis marker, which
    /// the orbit no longer has, stays where it was; a line whose point count is spoilt at run time is
    /// emptied with one warning.
    /// </summary>
    [Fact]
    public void AnOpenOrbitHasNoApoapsisAndABadPointCountEmptiesTheLine()
    {
        using var rig = new SceneRig();
        rig.Controller.orbitScale = 1;
        ZelBody centre = rig.Centre();
        ZelBody ship = rig.Orbiter("Ship", centre, 1);
        ZelDisplayOrbit orbit = Orbit(rig, ship, centre);
        ZelDisplayOrbitPoint periapsis = Point(rig, orbit, Orbital.OrbitPoint.PERIAPSIS);
        ZelDisplayOrbitPoint apoapsis = Point(rig, orbit, Orbital.OrbitPoint.APOAPSIS);
        rig.Load();
        rig.Frames(3);
        Vector3 lastApoapsis = apoapsis.Owner.Position;

        var s = new OrxBodyState();
        rig.Core.StateById(ship.Id(), ref s, false);
        s.v *= 1.6;
        rig.Core.StateSetById(ship.Id(), s, true, false, false);
        rig.Frames(2);
        Assert.True(orbit.LastCOE()!.e > 1);
        Assert.Equal(lastApoapsis, apoapsis.Owner.Position);
        Assert.True(Vector3.Distance(orbit.lineR!.Positions[100], periapsis.Owner.Position) < 1e-4f);
        Assert.False(orbit.lineR.Positions[0] == orbit.lineR.Positions[199]);

        using LogCapture cap = Log.Capture();
        orbit.numPoints = -5;
        rig.Frames(3);
        Assert.Equal(0, orbit.lineR.PositionCount);
        Assert.Equal(["Ship orbit: numPoints must be 2 or more, not -5; nothing is drawn"], cap.Warnings);
    }

    /// <summary>
    /// A kick between two frames changes the orbit; the periapsis marker follows in the very next
    /// frame whether it comes before or after its orbit in the display's table.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APointShowsTheOrbitOfThisFrameWhateverTheTableOrder(bool pointFirst)
    {
        using var rig = new SceneRig();
        rig.Controller.orbitScale = 1;
        ZelBody centre = rig.Centre();
        ZelBody ship = rig.Orbiter("Ship", centre, 1);
        DisplayOf(ship);
        SceneObject first = rig.Scene.CreateObject("first", rig.DisplayObject);
        SceneObject second = rig.Scene.CreateObject("second", rig.DisplayObject);
        ZelDisplayOrbit orbit = Orbit(rig, ship, centre, pointFirst ? second : first);
        ZelDisplayOrbitPoint marker = Point(rig, orbit, Orbital.OrbitPoint.PERIAPSIS, parent: pointFirst ? first : second);
        rig.Load();
        rig.Frames(5);

        var s = new OrxBodyState();
        Assert.True(rig.Core.StateById(ship.Id(), ref s, false));
        s.v *= 1.2;
        Assert.True(rig.Core.StateSetById(ship.Id(), s, true, false, false));
        rig.Frames(1);

        Orbital.COE now = rig.Core.COE(ship.Id(), centre.Id(), true);
        (Vector3d periapsis, _) = Orbital.RVForOrbitPoint(now, Orbital.OrbitPoint.PERIAPSIS, 0);
        Assert.True(now.e > 0.4, "the kick made an ellipse");
        Assert.True(Vector3.Distance(Scene(periapsis.x, periapsis.y, periapsis.z), marker.Owner.Position) < 1e-5f);
    }

    [Theory]
    [InlineData(Propagator.FIXED, "Still orbit: body 1 is fixed and has no orbit to draw; nothing is drawn")]
    [InlineData(Propagator.EPHEMERIS, "Still orbit: body 1 follows an ephemeris table and has no orbit to draw; nothing is drawn")]
    public void AnOrbitOfABodyWithoutOneDrawsNothingAndSaysSoOnce(Propagator prop, string warning)
    {
        string table = "zel-orbit-ephem-" + Guid.NewGuid().ToString("N");
        TextResources.Current.Add(table, "0 1 0 0 0 1 0\n100 0 1 0 -1 0 0\n200 -1 0 0 0 -1 0\n");
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        ZelBody still = rig.Body("Still", b =>
        {
            b.propagator = prop;
            b.bodyInitData.r = new Vector3d(3, 0, 0);
            b.ephemFilename = table;
            b.ephemRelative = true;
            b.centerBody = centre;
        });
        DrawsNothingWithOneWarning(rig, Orbit(rig, still, centre), warning);
    }

    private static void DrawsNothingWithOneWarning(SceneRig rig, ZelDisplayOrbit orbit, string warning)
    {
        using LogCapture cap = Log.Capture();
        rig.Load();
        rig.Frames(30);
        Assert.Equal([warning], cap.Warnings);
        Assert.Empty(cap.Errors);
        Assert.Equal(0, orbit.lineR!.PositionCount);
    }

    /// <summary>
    /// The centre leaves the simulation: the line is emptied, never filled with NaN points. Removed by
    /// the controller, the lines are told and say nothing; freed in the core behind the controller's
    /// back, each line finds out by itself and says so once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFreedCentreLeavesTheLineEmpty(bool byController)
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre(isFixed: false);
        ZelBody ship = rig.Orbiter("Ship", centre, 2);
        ZelDisplayOrbit orbit = Orbit(rig, ship, centre);
        ZelDisplayOrbitSegment segment = Line(rig, "Arc", new ZelDisplayOrbitSegment { bodyDisplay = DisplayOf(ship), toTrueAnomDeg = 90 }, centre);
        rig.Load();
        rig.Frames(3);
        Assert.Equal(200, orbit.lineR!.PositionCount);
        Assert.Equal(200, segment.lineR!.PositionCount);

        using LogCapture cap = Log.Capture();
        if (byController)
            rig.Controller.BodyRemove(centre);
        else
            rig.Core.BodyRemove(centre.Id());
        rig.Frames(10);
        Assert.Equal(0, orbit.lineR.PositionCount);
        Assert.Equal(0, segment.lineR.PositionCount);
        string[] warnings = byController ? [] : ["Ship orbit: its centre body 0 is not in the simulation; nothing is drawn",
            "Arc: its centre body 0 is not in the simulation; nothing is drawn"];
        Assert.Equal(warnings, cap.Warnings);
        Assert.Empty(cap.Errors);
    }

    /// <summary>
    /// A preview in metres and metres per second about an Earth shown in kilometres: a circle of
    /// 7000 km, which needs the velocity scaled as a velocity and the Earth's G·M (398600 km³/s²) as μ.
    /// Registering again gives the same orbit: the component's own state is never scaled.
    /// </summary>
    [Fact]
    public void ARelativeStatePreviewInOtherUnitsIsShownInTheControllersUnits()
    {
        const double gmEarthSi = 3.986004418e14;
        using var rig = new SceneRig(VyrUnits.Units.SI_km);
        rig.Controller.orbitScale = 6371;
        rig.Controller.orbitMass = VyrUnits.earthMassKg;
        rig.Display.scale = 0.001f;
        ZelBody earth = rig.Centre("Earth", VyrUnits.earthMassKg);
        var r = new Vector3d(7e6, 0, 0);
        var v = new Vector3d(0, System.Math.Sqrt(gmEarthSi / 7e6), 0);
        var preview = new ZelDisplayOrbit { r = r, v = v };
        preview.bodyInitData.initData = InitDataType.RV_RELATIVE;
        preview.bodyInitData.units = VyrUnits.Units.SI;
        Line(rig, "Preview", preview, earth);
        rig.Load();
        rig.Frames(2);

        Orbital.COE shown = preview.LastCOE()!;
        Assert.Equal(398600.4418, shown.mu, 398600.4418 * 1e-4);
        Assert.Equal(7000, shown.a, 0.7);
        Assert.True(shown.e < 1e-4, "e=" + shown.e.ToString(CultureInfo.InvariantCulture));
        Assert.All(preview.lineR!.Positions.ToArray(), p => Assert.Equal(7f, p.Length(), 2));
        Assert.Equal((r, v), (preview.r, preview.v));

        preview.AddToSceneDisplay(rig.Display);
        Assert.Equal(7000, preview.LastCOE()!.a, 0.7);
        Assert.Equal((r, v), (preview.r, preview.v));
    }

    [Fact]
    public void AnElementsPreviewIsConvertedToTheControllersLengths()
    {
        using var rig = new SceneRig(VyrUnits.Units.SI_km);
        rig.Controller.orbitScale = 6371;
        rig.Controller.orbitMass = VyrUnits.earthMassKg;
        ZelBody earth = rig.Centre("Earth", VyrUnits.earthMassKg);
        var preview = new ZelDisplayOrbit();
        preview.bodyInitData.initData = InitDataType.COE_ApoPeri;
        preview.bodyInitData.units = VyrUnits.Units.SI;
        (preview.bodyInitData.apoapsis, preview.bodyInitData.periapsis) = (42164e3, 6678e3);
        Line(rig, "Transfer", preview, earth);
        rig.Load();
        rig.Frames(1);

        (double apoapsis, double periapsis) = preview.LastCOE()!.ApoPeri();
        Assert.Equal(42164, apoapsis, 1e-6);
        Assert.Equal(6678, periapsis, 1e-6);
    }

    /// <summary>A preview shows what RVRelativeSet gives it; a state that gives no orbit is refused with an error and shows nothing.</summary>
    [Fact]
    public void RVRelativeSetReplacesThePreviewsOrbit()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre(mass: 4);
        ZelDisplayOrbit preview = StatePreview(rig, "Preview", centre);
        using LogCapture cap = Log.Capture();
        rig.Load();
        rig.Frames(2);
        // Zero until set: no orbit, nothing drawn, nothing said.
        Assert.Equal(0, preview.lineR!.PositionCount);
        Assert.Empty(cap.Errors);

        // Circular speed sqrt(μ/r) = 1 at r = 4 about μ = 4.
        preview.RVRelativeSet(new Vector3d(0, 4, 0), new Vector3d(-1, 0, 0));
        rig.Frames(1);
        Assert.Equal(4, preview.LastCOE()!.a, 9);
        Assert.Equal(200, preview.lineR.PositionCount);

        preview.RVRelativeSet(default, default);
        rig.Frames(1);
        Assert.Equal(0, preview.lineR.PositionCount);
        Assert.Single(cap.Errors);
        Assert.StartsWith("Preview: RVRelativeSet: r=", cap.Errors[0]);
    }

    [Fact]
    public void ASegmentFrom90To0DegreesWrapsOneStepShortOf360()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        ZelBody ship = rig.Orbiter("Ship", centre, 10, prop: Propagator.KEPLER);
        var segment = Line(rig, "Arc", new ZelDisplayOrbitSegment
        {
            bodyDisplay = DisplayOf(ship),
            fromTrueAnomDeg = 90,
            toTrueAnomDeg = 0,
        }, centre);
        rig.Load();
        rig.Frames(2);

        ReadOnlySpan<Vector3> points = segment.lineR!.Positions;
        Assert.Equal(200, points.Length);
        for (int k = 0; k < 200; k++)
        {
            // Scene z is physics y: the angle in the orbit's plane from the x axis.
            double angle = System.Math.Atan2(points[k].Z, points[k].X);
            double expected = (90 + k * 270.0 / 200) * Deg;
            Assert.Equal(0, System.Math.IEEERemainder(angle - expected, 2 * System.Math.PI), 1e-5);
        }
        Assert.Equal((90 * Deg, 0.0), (segment.fromTA, segment.toTA));
    }

    /// <summary>FromRVecSet along the periapsis direction (ω = 30°) starts the segment at periapsis, a(1 − e) out.</summary>
    [Fact]
    public void ASegmentFromAVectorAlongThePeriapsisStartsAtPeriapsis()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        ZelBody ship = OnElements(rig, "Ship", centre, 6, 0.5, omegaL: 30, prop: Propagator.KEPLER);
        var segment = Line(rig, "Arc", new ZelDisplayOrbitSegment { bodyDisplay = DisplayOf(ship), toTrueAnomDeg = 180 }, centre);
        var direction = new Vector3d(System.Math.Cos(30 * Deg), System.Math.Sin(30 * Deg), 0);
        segment.FromRVecSet(direction * 17);
        rig.Load();
        rig.Frames(2);

        Assert.Equal(SegmentPoint.RVEC_WORLD, segment.fromPoint);
        Assert.Equal(0, System.Math.IEEERemainder(segment.fromTA, 2 * System.Math.PI), 1e-9);
        Vector3d periapsis = direction * 3;
        Assert.True(Vector3.Distance(Scene(periapsis.x, periapsis.y, 0), segment.lineR!.Positions[0]) < 1e-5f);

        segment.ToRVecSet(-direction);
        rig.Frames(1);
        Assert.Equal(System.Math.PI, segment.toTA, 9);
    }

    /// <summary>A segment from the body to apoapsis starts at the body, wherever it is on its orbit.</summary>
    [Fact]
    public void ASegmentFromTheBodyStartsAtTheBody()
    {
        using var rig = new SceneRig();
        rig.Display.displayMode = ZelDisplay.DisplayMode.DIRECT;
        ZelBody centre = rig.Centre(mass: 1000);
        ZelBody ship = OnElements(rig, "Ship", centre, 8, 0.3, omegaL: 45);
        var segment = Line(rig, "Arc", new ZelDisplayOrbitSegment
        {
            bodyDisplay = DisplayOf(ship),
            fromPoint = SegmentPoint.BODY,
            toPoint = SegmentPoint.APOAPSIS,
        }, centre);
        rig.Load();
        for (int i = 0; i < 4; i++)
        {
            rig.Frames(17);
            Assert.True(Vector3.Distance(ship.Owner.Position, segment.lineR!.Positions[0]) < 1e-4f);
        }
    }

    [Fact]
    public void AHiddenOrbitEmptiesNothingButHidesItsLineAndAShownOneDrawsAgain()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        ZelBody ship = rig.Orbiter("Ship", centre, 3);
        ZelDisplayOrbit orbit = Orbit(rig, ship, centre);
        rig.Load();
        rig.Frames(2);
        orbit.DisplayEnabledSet(false);
        rig.Frames(2);
        Assert.False(orbit.lineR!.Enabled);
        orbit.DisplayEnabledSet(true);
        rig.Frames(1);
        Assert.True(orbit.lineR.Enabled);
        Assert.Equal(200, orbit.lineR.PositionCount);
    }

    public static TheoryData<string, Action<ZelDisplayOrbit>, string> SetupProblems => new()
    {
        { "no centre", o => o.centerDisplayBody = null, "Ship orbit: needs the display of its centre body (centerDisplayBody); nothing is drawn" },
        { "one point", o => o.numPoints = 1, "Ship orbit: numPoints must be 2 or more, not 1; nothing is drawn" },
        { "own centre", o => o.centerDisplayBody = o.bodyToDisplay, "Ship orbit: shows the orbit of its own centre Ship; nothing is drawn" },
    };

    [Theory]
    [MemberData(nameof(SetupProblems))]
    public void ASetUpProblemIsOneWarningAndNothingDrawn(string name, Action<ZelDisplayOrbit> spoil, string warning)
    {
        Assert.NotEmpty(name);
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        ZelBody ship = rig.Orbiter("Ship", centre, 3);
        ZelDisplayOrbit orbit = Orbit(rig, ship, centre);
        spoil(orbit);
        DrawsNothingWithOneWarning(rig, orbit, warning);
        Assert.Equal(-1, orbit.DisplayId());
    }

    /// <summary>On the same object as a body display, an orbit takes that body, and the parent's body display as its centre.</summary>
    [Fact]
    public void AnOrbitBesideABodyDisplayShowsThatBodyAboutItsParent()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        DisplayOf(centre);
        ZelBody ship = rig.Body("Ship", b =>
        {
            b.bodyInitData.initData = InitDataType.COE;
            b.bodyInitData.a = 5;
        }, centre.Owner);
        DisplayOf(ship);
        var orbit = ship.Owner.Attach(new ZelDisplayOrbit { lineR = ship.Owner.Attach(new Polyline()) });
        rig.Load();
        rig.Frames(2);
        Assert.Same(ship.Owner.Get<ZelDisplayBody>(), orbit.bodyToDisplay);
        Assert.Same(centre.Owner.Get<ZelDisplayBody>(), orbit.centerDisplayBody);
        Assert.Equal(5, orbit.LastCOE()!.a, 4);
    }

    /// <summary>A display variant that maps in a way of its own (a ground map, say): the orbit line takes its mapping point by point.</summary>
    private sealed class StretchedDisplay : ZelDisplay
    {
        protected override bool MapsAsBase => false;

        public override Vector3 MapToScene(Vector3 rWorld, double time) => new(2 * rWorld.X, rWorld.Y, 0);
    }

    [Fact]
    public void AVariantsOwnMappingIsUsedForTheLine()
    {
        using var rig = new SceneRig();
        SceneObject variantObject = rig.Scene.CreateObject("Stretched", rig.ControllerObject);
        var variant = variantObject.Attach(new StretchedDisplay { zelController = rig.Controller });
        ZelBody centre = rig.Centre();
        centre.Owner.SetParent(variantObject);
        ZelBody ship = rig.Orbiter("Ship", centre, 3, prop: Propagator.KEPLER);
        ship.Owner.SetParent(variantObject);
        ZelDisplayOrbit orbit = Orbit(rig, ship, centre, variantObject);
        rig.Load();
        rig.Frames(2);

        Assert.False(variant.MapToSceneAffine(out _, out _));
        Assert.Same(variant, orbit.zelDisplay);
        Assert.All(orbit.lineR!.Positions.ToArray(), p =>
        {
            Assert.Equal(0f, p.Z);
            Assert.Equal(3f, new Vector2(p.X / 2, p.Y).Length(), 4);
        });
    }

    /// <summary>Orbit lines, points and segments redrawn every frame allocate nothing.</summary>
    [Fact]
    public void SteadyFramesOfOrbitDisplaysAllocateNothing()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre(mass: 1000);
        for (int i = 0; i < 5; i++)
        {
            ZelBody ship = OnElements(rig, "Ship" + i.ToString(CultureInfo.InvariantCulture), centre, 10 + i, 0.1 * i,
                prop: i % 2 == 0 ? Propagator.GRAVITY : Propagator.KEPLER);
            ZelDisplayOrbit orbit = Orbit(rig, ship, centre);
            Point(rig, orbit, Orbital.OrbitPoint.APOAPSIS);
            Point(rig, orbit, Orbital.OrbitPoint.PERIAPSIS);
            Line(rig, "Arc" + i.ToString(CultureInfo.InvariantCulture), new ZelDisplayOrbitSegment
            {
                bodyDisplay = DisplayOf(ship),
                fromPoint = SegmentPoint.BODY,
                toPoint = SegmentPoint.PERIAPSIS,
            }, centre);
        }
        var preview = new ZelDisplayOrbit();
        preview.bodyInitData.initData = InitDataType.COE;
        Line(rig, "Preview", preview, centre);
        // A preview whose orbit grows every frame: its line's spacing is made again every frame.
        ZelDisplayOrbit growing = StatePreview(rig, "Growing", centre);
        double speed = 10;
        rig.Scene.CreateObject("Grow").Attach(new Probe
        {
            update = _ => growing.RVRelativeSet(new Vector3d(10, 0, 0), new Vector3d(0, speed *= 1.001, 0)),
        });
        rig.Load();
        rig.Frames(30);
        double e = growing.LastCOE()!.e;
        ThreadAllocation allocation = ThreadAllocation.Start();
        rig.Frames(60);
        Assert.Equal(0, allocation.Bytes);
        Assert.True(growing.LastCOE()!.e > e + 0.01, "the growing preview's orbit changed");
        Assert.Equal(200, growing.lineR!.PositionCount);
    }

    /// <summary>
    /// A preview with no state yet draws nothing; once given one, long after the start (a module's
    /// orbit once it lifts off), its first line allocates nothing: its room was made with the scene.
    /// </summary>
    [Fact]
    public void ALineFirstDrawnLongAfterTheStartAllocatesNothing()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre(mass: 1000);
        ZelDisplayOrbit later = StatePreview(rig, "Later", centre);
        rig.Load();
        rig.Frames(30);
        Assert.Equal(0, later.lineR!.PositionCount);

        var r = new Vector3d(10, 0, 0);
        var v = new Vector3d(0, 12, 0);
        ThreadAllocation allocation = ThreadAllocation.Start();
        later.RVRelativeSet(r, v);
        rig.Frames(5);
        Assert.Equal(0, allocation.Bytes);
        Assert.Equal(200, later.lineR.PositionCount);
    }

    /// <summary>
    /// A near-radial orbit, like a module's just after lift-off: its line runs through the body on its
    /// climb to apoapsis, within the spacing's stray of its distance from the centre. Spaced evenly in
    /// true anomaly, the line passed 0.7 % of that distance beside it.
    /// </summary>
    [Fact]
    public void ANearRadialOrbitsLineRunsThroughTheBodyOnItsWayToApoapsis()
    {
        using var rig = new SceneRig();
        rig.Display.displayMode = ZelDisplay.DisplayMode.DIRECT;
        ZelBody centre = rig.Centre(mass: 1000);
        ZelBody module = OnElements(rig, "Module", centre, 1, 0.9999, prop: Propagator.KEPLER);
        module.bodyInitData.nu = 178;
        DisplayOf(module);
        ZelDisplayOrbit orbit = Orbit(rig, module, centre);
        rig.Load();
        float worst = 0;
        for (int i = 0; i < 10; i++)
        {
            rig.Frames(1);
            Vector3 at = module.Owner.Position;
            worst = float.Max(worst, DistanceToLine(at, orbit.lineR!.Positions) / at.Length());
        }
        Assert.True(worst < 2e-4f, "the line passes " + worst.ToString("G3", CultureInfo.InvariantCulture) + " of the distance beside the module");
    }
}
