/*
 * Checks SolarSystemBuilder from the query addresses it composes to the running scene it makes of
 * the replies. Most tests choose planets, moons and small bodies on a SolarRig, call Load, start a
 * build through BodiesAddToScene and then run frames, because requests are answered one after
 * another. The rig's reply source can hold, fail, throw or replace a reply, and such settings go
 * in before the request they concern is made. Results are read from three places: scene objects
 * found by name, the source's record of addresses asked, and log lines captured from the moment a
 * capture is opened. Planet indices start at zero from Mercury, so 2 is Earth, 3 Mars, 4 Jupiter
 * and 7 Neptune.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Resources;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Math;
using Runtime.Core.Step;
using Runtime.Core.Tools;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.SolarSystem.Web;
using Runtime.InScene.SolarSystem;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using static Runtime.InScene.SolarSystem.SolarSystemBuilder;
using BodyType = Runtime.InScene.SolarSystem.SolarSystemBuilder.COERequest.BodyType;

namespace Runtime.InScene.Tests.SolarSystem;

public class SolarSystemBuilderTests
{
    /// <summary>
    /// The stretch of the query that stands between COMMAND and CENTER in each expected address.
    /// Comparison is by whole string, so the order of the parameters matters as much as their
    /// values.
    /// </summary>
    private const string Tail = "&OBJ_DATA='YES'&MAKE_EPHEM='YES'&EPHEM_TYPE='ELEMENTS'";
    /// <summary>
    /// Closes each expected address. The blank in the one-day step has to appear percent-encoded,
    /// while the quotes and commas stay as they are.
    /// </summary>
    private const string Steps = "&STEP_SIZE='1%20d'&QUANTITIES='1,9,20,23,24,29'";

    /// <summary>
    /// A planet's code is its index plus one, followed by 99: index 2 gives 399 and index 7 gives
    /// 899. A moon's is the same leading digit followed by its index plus one, so planet 4 with
    /// satellite 3 gives 504. The Sun as centre is the quoted word, a planet as centre is its bare
    /// code. Small bodies go by designation, and the comet flag adds two more terms with their
    /// semicolons encoded.
    /// </summary>
    public static TheoryData<COERequest, string> Addresses => new()
    {
        { new COERequest { planet = 2, bodyType = BodyType.PLANET },
            DefaultEndpoint + "?format=text&COMMAND='399'" + Tail + "&CENTER='sun'&START_TIME='2024-1-1'&STOP_TIME='2024-1-2'" + Steps },
        { new COERequest { planet = 7, bodyType = BodyType.PLANET },
            DefaultEndpoint + "?format=text&COMMAND='899'" + Tail + "&CENTER='sun'&START_TIME='2024-1-1'&STOP_TIME='2024-1-2'" + Steps },
        { new COERequest { planet = 2, satellite = 0, bodyType = BodyType.SATELLITE },
            DefaultEndpoint + "?format=text&COMMAND='301'" + Tail + "&CENTER=399&START_TIME='2024-1-1'&STOP_TIME='2024-1-2'" + Steps },
        { new COERequest { planet = 4, satellite = 3, bodyType = BodyType.SATELLITE },
            DefaultEndpoint + "?format=text&COMMAND='504'" + Tail + "&CENTER=599&START_TIME='2024-1-1'&STOP_TIME='2024-1-2'" + Steps },
        { new COERequest { smallBody = "1P", bodyType = BodyType.SMALL },
            DefaultEndpoint + "?format=text&COMMAND='DES=1P'" + Tail + "&CENTER='sun'&START_TIME='2024-1-1'&STOP_TIME='2024-1-2'" + Steps },
        { new COERequest { smallBody = "1P", comet = true, bodyType = BodyType.SMALL },
            DefaultEndpoint + "?format=text&COMMAND='DES=1P%3BCAP%3BNOFRAG'" + Tail + "&CENTER='sun'&START_TIME='2024-1-1'&STOP_TIME='2024-1-2'" + Steps },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void RequestAddressesAreTheServicesQueryInItsOrder(COERequest request, string address)
    {
        // Nothing is set on the builder, so the expected addresses also pin its defaults: the
        // endpoint and the start date 2024-1-1.
        var builder = new SolarSystemBuilder();
        Assert.Equal(address, builder.JPLReqUri(request));
    }

    /// <summary>
    /// The stop date is the next calendar day, so the cases sit at month, year and leap-day ends:
    /// 28 February 2024 runs to the 29th, while 1900, a century year not divisible by 400, runs
    /// straight to 1 March. Months and days carry no leading zero, as in 2024-10-9.
    /// </summary>
    [Theory]
    [InlineData(2024, 1, 31, "'2024-1-31'&STOP_TIME='2024-2-1'")]
    [InlineData(2024, 2, 28, "'2024-2-28'&STOP_TIME='2024-2-29'")]
    [InlineData(2024, 2, 29, "'2024-2-29'&STOP_TIME='2024-3-1'")]
    [InlineData(2023, 2, 28, "'2023-2-28'&STOP_TIME='2023-3-1'")]
    [InlineData(1900, 2, 28, "'1900-2-28'&STOP_TIME='1900-3-1'")]
    [InlineData(2023, 12, 31, "'2023-12-31'&STOP_TIME='2024-1-1'")]
    [InlineData(2024, 10, 9, "'2024-10-9'&STOP_TIME='2024-10-10'")]
    public void DatesRunOneCalendarDayWithoutLeadingZeros(int year, int month, int day, string dates)
    {
        var builder = new SolarSystemBuilder { year = year, month = month, day = day };
        Assert.Contains("&START_TIME=" + dates + "&", builder.JPLReqUri(new COERequest { planet = 3 }), StringComparison.Ordinal);
    }

    /// <summary>
    /// The search address starts from the endpoint set on the builder, here a local one, not from
    /// the default. It asks for object data only, so it has no centre, dates or step.
    /// </summary>
    [Fact]
    public void NameSearchAddressEndsTheNameWithAnEncodedSemicolon()
    {
        var builder = new SolarSystemBuilder { endpoint = "http://127.0.0.1:8080/api/horizons.api" };
        Assert.Equal("http://127.0.0.1:8080/api/horizons.api?format=text&COMMAND='Halley%3B'&OBJ_DATA='YES'", builder.JPLSmallBodyQuery("Halley"));
    }

    /// <summary>
    /// Any number but zero selects KEPLER, negative and large ones included, so an unexpected
    /// setting does not throw.
    /// </summary>
    [Theory]
    [InlineData(0, OrxPhysicsCore.Propagator.GRAVITY)]
    [InlineData(1, OrxPhysicsCore.Propagator.KEPLER)]
    [InlineData(7, OrxPhysicsCore.Propagator.KEPLER)]
    [InlineData(-1, OrxPhysicsCore.Propagator.KEPLER)]
    public void OnlyZeroIsGravity(int p, OrxPhysicsCore.Propagator expected) => Assert.Equal(expected, OrxPropagator(p));

    /// <summary>
    /// A planet with moons appears twice: once as a body circling the Sun, and once as the fixed
    /// centre of a system of its own with a separate controller. This follows both through the
    /// queue and the finished scene.
    /// </summary>
    [Fact]
    public void EarthWithOneMoonMakesTwoPairsAndAsksForEarthThenTheMoon()
    {
        using var rig = new SolarRig();
        rig.Planets((2, 1), (3, 0));
        // Holding the replies freezes the build at its first request, which lets the queue be
        // inspected before anything has been filled.
        rig.Source.Hold = true;
        rig.Load();
        rig.Builder.BodiesAddToScene();

        Assert.Equal(["SolarSystemController", "EarthSystemController"],
            rig.Scene.Roots.Where(o => o.Get<ZelController>() != null).Select(o => o.Name));
        // Slot 0 of the arrays belongs to the Sun's system and planet i has slot i + 1. Earth,
        // index 2, is therefore found at 3, and Mars, index 3, leaves slot 4 null because it has
        // no moons.
        SolarMetaController meta = rig.Builder.solarMeta!;
        Assert.Same(rig.Controller("SolarSystem"), meta.controllers[0]);
        Assert.Same(rig.Controller("EarthSystem"), meta.controllers[3]);
        Assert.Same(rig.Object("EarthSystem"), meta.targets[3]);
        Assert.Null(meta.controllers[4]);

        // Earth is in flight (with its centre copy), the Moon and Mars wait.
        Assert.Equal(["399"], rig.Source.Asked.Select(TestReplySource.Command));
        // A request leaves the queue when it is sent, so Earth is missing here. Moons are queued
        // directly behind their own planet, which puts the Moon ahead of Mars.
        COERequest[] queued = [.. rig.Builder.Requests()];
        Assert.Equal([(BodyType.SATELLITE, 2, 0), (BodyType.PLANET, 3, 0)], queued.Select(r => (r.bodyType, r.planet, r.satellite)));
        // A second body to fill from the same reply exists only for a planet with a system of its
        // own, so Mars has none.
        Assert.Null(queued[1].body2);
        Assert.Contains("&COMMAND='301'&", rig.Builder.JPLReqUri(queued[0]), StringComparison.Ordinal);
        Assert.Contains("&CENTER=399&", rig.Builder.JPLReqUri(queued[0]), StringComparison.Ordinal);

        // Releasing also lets later requests through: the Moon and Mars are asked for only after
        // this call and are answered without another release.
        rig.Source.ReleaseAll();
        rig.FramesUntilBuilt();
        Assert.Equal(["399", "301", "499"], rig.Source.Asked.Select(TestReplySource.Command));
        // The Moon orbits Earth's centre copy; Mars, without moons, has no second pair.
        Assert.Same(rig.Body("EarthSystem"), rig.Body("Moon").centerBody);
        Assert.Null(rig.Scene.FindObject("MarsSystemController", includeInactive: true));
    }

    /// <summary>
    /// An orbit line has to be drawn relative to the display body of its own centre. Earth's
    /// belongs to the Sun, while the Moon's belongs to Earth's copy in the second system, not to
    /// the Earth that circles the Sun.
    /// </summary>
    [Fact]
    public void OrbitsAreDrawnAboutTheirCentresAndTheSphereCameraTakesTheSunsSystem()
    {
        using var rig = new SolarRig(withCamera: true);
        rig.Planets((2, 1));
        rig.Load();
        rig.Builder.BodiesAddToScene();
        // The camera and Earth's centre are linked before any frame has run, so these links do not
        // depend on replies.
        Assert.Same(rig.Object("SolarSystemDisplay").Get<ZelDisplay>(), rig.Camera!.zelDisplay);
        Assert.Same(rig.Camera, rig.Builder.solarMeta!.orxCamera);
        Assert.Same(rig.Body("Sun").Owner.Get<ZelDisplayBody>(), rig.Body("Earth").Owner.Get<ZelDisplayOrbit>()!.centerDisplayBody);
        rig.FramesUntilBuilt();
        rig.Frames(2);
        Assert.Same(rig.Body("EarthSystem").Owner.Get<ZelDisplayBody>(), rig.Body("Moon").Owner.Get<ZelDisplayOrbit>()!.centerDisplayBody);
        // The centre of Earth's own system draws no orbit; the Earth's and the Moon's lines are drawn.
        Assert.Null(rig.Body("EarthSystem").Owner.Get<ZelDisplayOrbit>());
        // A line with more than a hundred points shows that the orbit was really computed and
        // drawn; the component alone would exist without any.
        Assert.True(rig.Body("Earth").Owner.Get<Polyline>()!.PositionCount > 100);
    }

    /// <summary>
    /// The expected values come from the same stored reply the build receives, parsed here a second
    /// time. The test therefore checks how a reply is carried over into a body, not the parser's
    /// own numbers.
    /// </summary>
    [Fact]
    public void BodiesAreFilledFromTheirReplies()
    {
        using var rig = new SolarRig();
        rig.Planets((2, 1));
        rig.Load();
        rig.Builder.BodiesAddToScene();
        rig.FramesUntilBuilt();

        string reply = StoredReplySource.Shipped.Reply("399", "sun")!;
        ZelBody earth = rig.Body("Earth");
        BodyInitData expected = JPLHorizonTools.HorizonResponseToBID(reply)!;
        Assert.Equal((BodyInitData.InitDataType.COE, VyrUnits.Units.SI_km), (earth.bodyInitData.initData, earth.bodyInitData.units));
        Assert.Equal((expected.eccentricity, expected.inclination, expected.omega_uc, expected.omega_lc, expected.nu),
            (earth.bodyInitData.eccentricity, earth.bodyInitData.inclination,
             earth.bodyInitData.omega_uc, earth.bodyInitData.omega_lc, earth.bodyInitData.nu));
        // The reply's period ("PR=") about the Sun's pull alone, which is what the Earth flies about
        // (the Sun's mass times G and the store's GM of the Sun differ by 7e-7).
        double period = double.Parse(reply[(reply.IndexOf("PR=", StringComparison.Ordinal) + 3)..].Split('\n')[0], CultureInfo.InvariantCulture);
        // Kepler's third law gives the semi-major axis as the cube root of GM times the square of
        // period over two pi. With GM near 1.327e11 km^3/s^2 and a period near 3.156e7 s this
        // comes to about 1.496e8 km. The mass and the constant must be the ones the simulation
        // uses, or the orbit would not close in the reply's period.
        double sunGM = SunMass * VyrUnits.NEWTONS_G_KM;
        Assert.Equal(double.Cbrt(sunGM * double.Pow(period / (2 * double.Pi), 2)), earth.bodyInitData.a, 1e-6 * expected.a);
        // The same period about a smaller pull needs a smaller axis. The strict comparison shows
        // that the axis was worked out again from the period and not copied from the reply.
        Assert.True(earth.bodyInitData.a < expected.a);
        // The epoch of the elements is midnight at the start of the requested day, given as a
        // Julian date.
        Assert.Equal(TimeUtils.JulianDate(2024, 1, 1, 0), earth.bodyInitData.startEpochJD);
        Assert.Equal(5.97237e24, earth.mass, 5.97237e24 * 1e-9);
        Assert.Equal(6371.0084, earth.radius);
        Assert.Equal(OrxPhysicsCore.Propagator.KEPLER, earth.propagator);
        Assert.Equal("Earth", earth.Owner.GetInChildren<WorldText>(includeInactive: true)!.Text);

        // The centre copy: the same body, fixed at the origin of its own system, named for it.
        ZelBody centre = rig.Body("EarthSystem");
        Assert.Equal((BodyInitData.InitDataType.RV_ABSOLUTE, Vector3d.Zero, OrxPhysicsCore.Propagator.FIXED),
            (centre.bodyInitData.initData, centre.bodyInitData.r, centre.propagator));
        Assert.Equal(earth.mass, centre.mass);
        Assert.Equal("Earth", centre.Owner.GetInChildren<WorldText>(includeInactive: true)!.Text);
        Assert.Equal("Moon", rig.Body("Moon").Owner.Name);
    }

    /// <summary>
    /// A controller that started before its bodies were filled would take empty orbits into the
    /// core. The test keeps the replies back, sees that frames alone start nothing, then releases
    /// them and looks for a running system.
    /// </summary>
    [Fact]
    public void ControllersStartOnlyOnceEveryBodyIsFilled()
    {
        using var rig = new SolarRig();
        rig.Planets((2, 1));
        rig.Source.Hold = true;
        rig.Load();
        rig.Builder.BodiesAddToScene();
        // Several frames pass without an answer, so what is checked next is that the controllers
        // are being held back, not merely that they have had no frame to start in.
        rig.Frames(5);
        ZelController sun = rig.Controller("SolarSystem");
        ZelController earthSystem = rig.Controller("EarthSystem");
        // Held controllers can still be set up by the scene: a clock that hardly moves.
        sun.timeScale = ZelController.TimeScale.WORLD;
        sun.worldSecPerGameSec = 1e-6;
        Assert.False(sun.IsSetup() || earthSystem.IsSetup());
        // A body gets its id when it enters the core, so NO_ID shows that not even the Sun, which
        // needs no reply, has been added yet.
        Assert.Equal(ZelBody.NO_ID, rig.Body("Sun").Id());

        using LogCapture cap = Log.Capture();
        rig.Source.ReleaseAll();
        rig.FramesUntilBuilt();
        Assert.Contains("ALL REQUESTS COMPLETE", cap.Infos);
        rig.Frames(1);
        Assert.True(sun.IsSetup() && earthSystem.IsSetup());
        // The Earth went into the core with its reply's orbit about the Sun.
        OrxCore core = sun.OrxCore()!;
        var state = new OrxBodyState();
        Assert.True(core.StateById(rig.Body("Earth").Id(), ref state, false));
        // Divided by the length of an astronomical unit in kilometres, the distance must lie
        // between 0.983 and 0.984. That is where Earth stands in the first days of January, near
        // its closest point to the Sun, so a wrong anomaly or unit would show.
        Assert.InRange(state.r.Length() / 149597870.7, 0.983, 0.984);
        Assert.Empty(cap.Errors);
    }

    /// <summary>
    /// Three systems of very different size check that time and length scales are derived for each
    /// one separately. The planets' systems take theirs from the outermost moon asked for, the
    /// Sun's display takes its from the widest orbit.
    /// </summary>
    [Fact]
    public void TheBuilderSetsUpItsSystemsInTheUnitsOfTheirBodies()
    {
        using var rig = new SolarRig();
        rig.Planets((2, 1), (4, 4), (7, 0));
        rig.LoadAndBuild();
        rig.FramesUntilBuilt();
        rig.Frames(2);
        ZelController sun = rig.Controller("SolarSystem");
        ZelController earth = rig.Controller("EarthSystem");
        ZelController jupiter = rig.Controller("JupiterSystem");
        // A turn of the reference orbit in 120 game seconds: the year for the Sun's system (sidereal,
        // 365.2564 d), the outermost moon's published sidereal period for a planet's.
        double perOrbit = rig.Builder.GAMESEC_PER_ORBIT / 86400.0;
        Assert.Equal(365.2564, sun.worldTimePerGameSec * perOrbit, 0.01);
        // The divisor is the Moon's mean motion in degrees per day, so the expected turn is 360 /
        // 13.176358, about 27.32 days. The next line does the same for Callisto and gets about
        // 16.69 days.
        Assert.Equal(360 / 13.176358, earth.worldTimePerGameSec * perOrbit, 1e-4);
        Assert.Equal(360 / 21.5710728, jupiter.worldTimePerGameSec * perOrbit, 1e-4);
        // A display 10,000 scene units across holds its system's widest orbit: Neptune's aphelion
        // (30.33 AU), Callisto's apoapsis (1,896,600 km).
        ZelDisplay sunDisplay = rig.Object("SolarSystemDisplay").Get<ZelDisplay>()!;
        Assert.Equal(10000f, sunDisplay.maxSceneDimension);
        // The widest orbit is to reach half the display's width, 5000 units from the centre. For
        // Jupiter's system that makes the scale about 5000 / 1896600, or 0.0026 units per
        // kilometre.
        Assert.Equal(5000, sunDisplay.scale * 30.33 * AstronomicalUnitKm, 5000 * 1e-3);
        Assert.Equal(5000, rig.Object("JupiterSystemDisplay").Get<ZelDisplay>()!.scale * 1896600.0, 5000 * 2e-3);
        // Neptune's orbit is nearly round, so wherever it stands on the date its distance stays
        // just inside the 5000 units given to its aphelion.
        Assert.InRange((rig.Object("Neptune").Position - rig.Object("Sun").Position).Length(), 4900f, 5000f);
    }

    /// <summary>
    /// The builder works out scales and clocks only for settings the scene has left alone. The
    /// scene gets its chance between the start of the build and its completion, which is where this
    /// test writes its own values.
    /// </summary>
    [Fact]
    public void WhatTheSceneSetsItselfOnABuildsSystemsStays()
    {
        using var rig = new SolarRig();
        rig.Planets((2, 1));
        rig.LoadAndBuild();
        ZelController earth = rig.Controller("EarthSystem");
        ZelDisplay earthDisplay = rig.Object("EarthSystemDisplay").Get<ZelDisplay>()!;
        // These four values are written while Earth's system still waits for its replies. A
        // builder that derived scales without looking would overwrite them on completion.
        earth.orbitScale = 1000;
        earth.timeScale = ZelController.TimeScale.WORLD;
        earth.worldSecPerGameSec = 3600;
        earthDisplay.scale = 0.01f;
        rig.FramesUntilBuilt();
        rig.Frames(2);
        Assert.Equal((1000.0, ZelController.TimeScale.WORLD, 3600.0, 0.01f),
            (earth.orbitScale, earth.timeScale, earth.worldTimePerGameSec, earthDisplay.scale));
        // What it left is the build's: the Earth's mass, the scene size.
        Assert.Equal(rig.Body("EarthSystem").mass, earth.orbitMass);
        // The display's size was not touched, so it is still filled in although the scale beside
        // it was set by hand. Each setting is judged on its own.
        Assert.Equal(rig.Builder.MAX_SCENE_DIM, earthDisplay.maxSceneDimension);
    }

    /// <summary>
    /// With no requests to wait for, the build has to complete inside BodiesAddToScene itself. The
    /// log is checked before the first frame for that reason.
    /// </summary>
    [Fact]
    public void ABuildWithNothingChosenCompletesAtOnceWithTheSunAlone()
    {
        using var rig = new SolarRig();
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Builder.BodiesAddToScene();
        Assert.Equal(["ALL REQUESTS COMPLETE"], cap.Infos.Where(l => l.Contains("REQUESTS", StringComparison.Ordinal)));
        Assert.False(rig.Builder.RequestsPending());
        rig.Frames(2);
        ZelController sun = rig.Controller("SolarSystem");
        Assert.True(sun.IsSetup());
        // The Sun is the only body, so it takes the first id in the core, which is zero.
        Assert.Equal(0, rig.Body("Sun").Id());
        // With no planet to measure, the Sun's system falls back to one astronomical unit and the
        // Sun's mass as its reference orbit.
        Assert.Equal((AstronomicalUnitKm, SunMass), (sun.orbitScale, sun.orbitMass));
        Assert.Empty(rig.Source.Asked);
        Assert.Empty(cap.Errors);
    }

    /// <summary>
    /// The Sun is not asked for from the service, so its mass in kilograms, radius in kilometres
    /// and fixed state at the origin come from the builder. SunCreate clones a template and is
    /// called here without a build around it.
    /// </summary>
    [Fact]
    public void SunIsFixedAtTheOriginWithItsPublishedMassAndRadius()
    {
        using var rig = new SolarRig();
        rig.Load();
        SceneObject sun = rig.Builder.SunCreate();
        ZelBody body = sun.Get<ZelBody>()!;
        Assert.Equal("Sun", sun.Name);
        Assert.NotNull(sun.Get<ZelDisplayBody>());
        Assert.Equal((1.98841e30, 695700.0, OrxPhysicsCore.Propagator.FIXED), (body.mass, body.radius, body.propagator));
        Assert.Equal((BodyInitData.InitDataType.RV_ABSOLUTE, VyrUnits.Units.SI_km, Vector3d.Zero, Vector3d.Zero),
            (body.bodyInitData.initData, body.bodyInitData.units, body.bodyInitData.r, body.bodyInitData.v));
    }

    /// <summary>
    /// A second build on top of a waiting one would mix two sets of bodies and requests. It is
    /// refused until RequestsClear has given up the first.
    /// </summary>
    [Fact]
    public void ABuildIsRefusedWhileRequestsArePendingAndAcceptedAfterRequestsClear()
    {
        using var rig = new SolarRig();
        rig.Planets((2, 1), (3, 0));
        rig.Source.Hold = true;
        rig.Load();
        rig.Builder.BodiesAddToScene();
        // Counting root objects before the refused call shows that it left nothing behind in the
        // scene, beyond logging its error.
        int roots = rig.Scene.Roots.Count;

        using LogCapture cap = Log.Capture();
        rig.Builder.BodiesAddToScene();
        Assert.Equal(["Requests still pending. Try again once completed."], cap.Errors);
        Assert.Equal(roots, rig.Scene.Roots.Count);

        rig.Builder.RequestsClear();
        // The clear ends the waiting state at once; no frame has to pass before a new build may
        // start.
        Assert.False(rig.Builder.RequestsPending());
        cap.Clear();
        rig.Source.ReleaseAll();
        rig.Builder.BodiesAddToScene();
        Assert.Empty(cap.Errors);
        rig.FramesUntilBuilt();
        Assert.Contains("ALL REQUESTS COMPLETE", cap.Infos);
        // The request given up by the clear was never handled: Earth is asked for once per build.
        Assert.Equal(["399", "399", "301", "499"], rig.Source.Asked.Select(TestReplySource.Command));
    }

    /// <summary>
    /// With Mars alone the queue is already empty while its request is in flight. Pending must
    /// therefore cover the request being answered as well as those queued, or a second build would
    /// slip in here.
    /// </summary>
    [Fact]
    public void ASecondBuildDuringTheLastRequestIsRefused()
    {
        using var rig = new SolarRig();
        rig.Planets((3, 0));
        rig.Source.Hold = true;
        rig.Load();
        rig.Builder.BodiesAddToScene();
        Assert.Empty(rig.Builder.Requests());
        using LogCapture cap = Log.Capture();
        rig.Builder.BodiesAddToScene();
        Assert.Equal(["Requests still pending. Try again once completed."], cap.Errors);
    }

    /// <summary>
    /// Each row holds the status, the source's error text and the part of the log line that follows
    /// the address. Only a protocol error, where the server did answer, is reported as an HTTP
    /// error; the others are plain errors.
    /// </summary>
    public static TheoryData<ReplyStatus, string, string> Failures => new()
    {
        { ReplyStatus.ProtocolError, "HTTP/1.1 404 Not Found", ": HTTP Error: HTTP/1.1 404 Not Found" },
        { ReplyStatus.ProtocolError, "HTTP/1.1 500 Internal Server Error", ": HTTP Error: HTTP/1.1 500 Internal Server Error" },
        { ReplyStatus.ConnectionError, "Connection refused (127.0.0.1:9)", ": Error: Connection refused (127.0.0.1:9)" },
        { ReplyStatus.DataProcessingError, "The reply is not UTF-8 text", ": Error: The reply is not UTF-8 text" },
    };

    /// <summary>
    /// A request that fails, for whatever cause, ends the build where it stands. Nothing is
    /// retried, later bodies are not asked for, and no controller starts on a half-filled system.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    [InlineData(ReplyStatus.InProgress, "", ": Error: InvalidOperationException: the source broke on 301")]
    public void AFailedRequestStopsTheBuildWithTheRestQueuedAndNoControllerRunning(ReplyStatus kind, string error, string line)
    {
        using var rig = new SolarRig();
        rig.Planets((2, 1), (3, 2));
        // In progress stands for a source that throws.
        if (kind == ReplyStatus.InProgress)
            rig.Source.Throw("301");
        else
            rig.Source.Fail("301", kind, error);
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Builder.BodiesAddToScene();
        rig.Frames(10);

        // The log names a request by its address from the last slash on, so the expected label is
        // cut from the builder's own address in the same way.
        string label = rig.Builder.JPLReqUri(new COERequest { planet = 2, satellite = 0, bodyType = BodyType.SATELLITE });
        label = label[(label.LastIndexOf('/') + 1)..];
        Assert.Equal([label + line + ". The build stops at moon 1 of Earth (COMMAND 301); 3 requests stay queued"], cap.Errors);
        Assert.Equal(["399", "301"], rig.Source.Asked.Select(TestReplySource.Command));
        // Left over are Mars and its two moons. Earth was answered and the Moon's failed request
        // had already left the queue.
        Assert.Equal(3, rig.Builder.Requests().Count);
        Assert.False(rig.Controller("SolarSystem").IsSetup() || rig.Controller("EarthSystem").IsSetup());
        // The controller is held back by its object being inactive, and a failed build leaves it
        // so.
        Assert.False(rig.Object("SolarSystemController").ActiveSelf);

        // The rest stays queued: a new build waits for RequestsClear.
        cap.Clear();
        rig.Builder.BodiesAddToScene();
        Assert.Equal(["Requests still pending. Try again once completed."], cap.Errors);
    }

    /// <summary>The names of the scene's objects that carry a <typeparamref name="T"/>, in hierarchy order; the templates left out.</summary>
    private static string[] NamesOf<T>(SolarRig rig) where T : SceneComponent
    {
        var found = new List<T>();
        rig.Scene.FindAll(found, includeInactive: true);
        // The templates that bodies are cloned from also carry these components and stay in the
        // scene, so they are filtered out by the ending of their names. Inactive objects are
        // counted, since a waiting build's controllers are inactive.
        return [.. found.Select(c => c.Owner.Name).Where(n => !n.EndsWith(" template", StringComparison.Ordinal))];
    }

    /// <summary>
    /// Without this cleaning up, a retry would leave two Suns and two Earths side by side. Both
    /// ways of being unfinished are tried: stopped by a failure, and still waiting for a reply.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RequestsClearDestroysWhatAnUnfinishedBuildMadeAndARetryBuildsOneSystem(bool inFlight)
    {
        using var rig = new SolarRig(withCamera: true);
        rig.Planets((2, 1), (3, 0));
        // A build that failed on the Moon, or one still waiting for it.
        if (inFlight)
            rig.Source.Hold = true;
        else
            rig.Source.Fail("301", ReplyStatus.ConnectionError, "Connection refused");
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Builder.BodiesAddToScene();
        rig.Frames(5);
        rig.Builder.RequestsClear();
        // The scene is examined one frame after the clear, so the builder is not required to have
        // removed its objects within the call.
        rig.Frames(1);
        Assert.Empty(NamesOf<ZelController>(rig));
        Assert.Empty(NamesOf<ZelBody>(rig));
        Assert.Null(rig.Builder.solarMeta);

        // Takes away the failure set for the Moon, without which the retry would stop at the same
        // place. It has no effect in the case that was only held.
        rig.Source.Mend("301");
        rig.Source.ReleaseAll();
        cap.Clear();
        rig.Builder.BodiesAddToScene();
        rig.FramesUntilBuilt();
        rig.Frames(2);
        Assert.Empty(cap.Errors);
        Assert.Equal(["SolarSystemController", "EarthSystemController"], NamesOf<ZelController>(rig));
        Assert.Equal(["Sun", "Earth", "EarthSystem", "Moon", "Mars"], NamesOf<ZelBody>(rig));
        Assert.True(rig.Controller("SolarSystem").IsSetup() && rig.Controller("EarthSystem").IsSetup());
        // The three are the Sun, Earth and Mars. Earth's copy and the Moon belong to the other
        // controller's core.
        Assert.Equal(3, rig.Controller("SolarSystem").OrxCore()!.NumBodies());
        // The camera must follow the retry's display; the one it was given by the first build has
        // been destroyed.
        Assert.Same(rig.Object("SolarSystemDisplay").Get<ZelDisplay>(), rig.Camera!.zelDisplay);
    }

    /// <summary>
    /// Each request carries a token that tells its source it is no longer wanted. It has to be
    /// cancelled after a good reply, after a failure and when the builder disappears, so that no
    /// request outlives its use.
    /// </summary>
    [Fact]
    public void EveryRequestIsReleasedWhenItsRoutineEndsAndOneInFlightWithItsBuilder()
    {
        using var rig = new SolarRig();
        rig.Planets((2, 1), (3, 0));
        rig.Source.Fail("499", ReplyStatus.ConnectionError, "Connection refused");
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Builder.BodiesAddToScene();
        rig.Frames(10);
        // Earth and the Moon were answered and Mars failed, so both endings are among the three
        // requests examined.
        Assert.Equal(3, rig.Source.Requests.Count);
        Assert.All(rig.Source.Requests, r => Assert.True(r.GivenUp.IsCancellationRequested, r.Uri + " was not released"));

        // The failure on Mars left the builder pending, so a new build needs the clear first.
        rig.Builder.RequestsClear();
        rig.Source.Hold = true;
        rig.Builder.BodiesAddToScene();
        ReplyRequest inFlight = rig.Source.Requests[^1];
        Assert.False(inFlight.IsDone);
        // Destroying the builder's owner while the reply is held must end the request itself, and
        // its status then reads as an aborted connection.
        rig.Builder.Owner.Destroy();
        rig.Frames(1);
        Assert.Equal((ReplyStatus.ConnectionError, "Request aborted"), (inFlight.Status, inFlight.Error));
    }

    /// <summary>
    /// The plain designation 1P does not settle on one object, so its reply has no elements. The
    /// builder then asks again with the comet terms added and fills the body from the second reply.
    /// </summary>
    [Fact]
    public void AnAmbiguousSmallBodyIsAskedOnceMoreAsACometAndFilledFromThatReply()
    {
        using var rig = new SolarRig();
        rig.Builder.smallBodies = ["1P"];
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Builder.BodiesAddToScene();
        rig.FramesUntilBuilt();
        Assert.Equal(["DES=1P", "DES=1P;CAP;NOFRAG"], rig.Source.Asked.Select(TestReplySource.Command));
        Assert.Contains("&COMMAND='DES=1P%3BCAP%3BNOFRAG'&", rig.Source.Asked[1], StringComparison.Ordinal);
        // The finished body goes by the target name in the reply, not by the designation it was
        // asked for with.
        ZelBody halley = rig.Body("1P/Halley");
        Assert.Equal(0.967936, halley.bodyInitData.eccentricity, 1e-9);
        Assert.Same(rig.Body("Sun"), halley.centerBody);
        Assert.Empty(cap.Errors);
    }

    /// <summary>
    /// The retry is given the ambiguous reply again. A builder that retried on each such reply
    /// would ask without end, so this one must give up after the second and go on with the
    /// remaining bodies.
    /// </summary>
    [Fact]
    public void AnAmbiguousRetryIsFilledLikeAnyReplyAndLeftOutForWantOfElements()
    {
        using var rig = new SolarRig();
        rig.Builder.smallBodies = ["1P", "2000001"];
        // Stored under the retry's command, so both questions about 1P get the same reply without
        // elements.
        rig.Source.Reply("DES=1P;CAP;NOFRAG", StoredReplySource.Shipped.Reply("DES=1P", "sun")!);
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Builder.BodiesAddToScene();
        rig.FramesUntilBuilt();
        rig.Frames(2);
        // Asked twice, never a third time; Ceres after it all the same.
        Assert.Equal(["DES=1P", "DES=2000001", "DES=1P;CAP;NOFRAG"], rig.Source.Asked.Select(TestReplySource.Command));
        // The first line comes from reading the reply and the second from the builder. The first
        // ambiguous reply logs nothing, since it only leads to the retry.
        Assert.Equal(["Did not find start tag $$SOE", "could not fulfill request: small body 1P is left out of the system"], cap.Errors);
        // The system runs without it: the Sun and Ceres (named as the reply names its target).
        ZelController sun = rig.Controller("SolarSystem");
        Assert.True(sun.IsSetup());
        // The children found below the display come to Ceres alone, and the Sun is put in front by
        // hand. A leftover object for 1P would appear in this list.
        Assert.Equal(["Sun", "1 Ceres (A801 AA)"], sun.Owner.Get<ZelController>()!.Displays()[0].Owner.Children[0].Children
            .Prepend(rig.Object("Sun")).Select(o => o.Name));
        Assert.True(rig.Body("1 Ceres (A801 AA)").Id() >= 0);
    }

    /// <summary>
    /// All lines that mention a radius are cut from Mars's reply. The body must still get a radius
    /// above zero, 20 here, so that it has a visible size.
    /// </summary>
    [Fact]
    public void AReplyWithoutRadiusGivesTheSmallestRadius()
    {
        using var rig = new SolarRig();
        rig.Planets((3, 0));
        string mars = StoredReplySource.Shipped.Reply("499", "sun")!;
        rig.Source.Reply("499", string.Join("\n", mars.Split('\n').Where(l => !l.Contains("Radius", StringComparison.Ordinal))));
        rig.Load();
        rig.Builder.BodiesAddToScene();
        rig.FramesUntilBuilt();
        Assert.Equal(20, rig.Body("Mars").radius);
    }

    /// <summary>
    /// The axis starts along positive Z and turns about X, giving (0, -sin t, cos t). A tilt of
    /// 23.44 degrees gives about (0, -0.398, 0.917) and 90 gives (0, -1, 0). At 177.36 Z comes out
    /// near -0.999, which stands for a spin in the opposite sense.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(23.44)]
    [InlineData(90)]
    [InlineData(177.36)]
    public void TheSpinAxisIsForwardTurnedAboutXByTheTilt(double tilt)
    {
        using var rig = new SolarRig();
        rig.Planets((2, 0));
        string earth = StoredReplySource.Shipped.Reply("399", "sun")!;
        // The search text must match the stored reply to the last blank. If that line is ever laid
        // out differently nothing is replaced, and the cases other than 23.44 fail. The invariant
        // culture keeps the decimal point.
        rig.Source.Reply("399", earth.Replace("Obliquity to orbit, deg   = 23.44", "Obliquity to orbit, deg   = " + tilt.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        rig.Load();
        rig.Builder.BodiesAddToScene();
        rig.FramesUntilBuilt();
        double t = tilt * double.Pi / 180;
        Vector3 axis = rig.Body("Earth").rotationAxis;
        Assert.Equal(0f, axis.X);
        Assert.Equal(-double.Sin(t), axis.Y, 1e-6);
        Assert.Equal(double.Cos(t), axis.Z, 1e-6);
        // The rate is in radians per second, one turn in a sidereal day of about 86164 seconds. It
        // does not change with the tilt.
        Assert.Equal(7.29211502E-05, rig.Body("Earth").rotationRate);
    }

    /// <summary>
    /// With a rotation rate of zero there is nothing to tilt, so the axis stays along Y instead of
    /// being turned from Z as it is for a spinning planet.
    /// </summary>
    [Fact]
    public void ABodyWithoutSpinKeepsItsAxis()
    {
        using var rig = new SolarRig();
        rig.Builder.smallBodies = ["1P"];
        rig.Load();
        rig.Builder.BodiesAddToScene();
        rig.FramesUntilBuilt();
        Assert.Equal((0.0, Vector3.UnitY), (rig.Body("1P/Halley").rotationRate, rig.Body("1P/Halley").rotationAxis));
    }

    /// <summary>
    /// Each row holds a name shown when the check fails, the text whose lines are cut from the
    /// reply, and the error that reading the reply then logs.
    /// </summary>
    public static TheoryData<string, string, string> ReplyFaults => new()
    {
        { "no elements", "$$SOE", "Did not find start tag $$SOE" },
    };

    /// <summary>
    /// A reply that arrives but cannot fill its body costs only that body, whereas a failed request
    /// stops the whole build. Mars comes after Earth here to show that the queue goes on.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReplyFaults))]
    public void AReplyThatCannotFillItsBodyLeavesThatBodyOut(string name, string cut, string scanError)
    {
        using var rig = new SolarRig();
        rig.Planets((2, 0), (3, 0));
        string earth = StoredReplySource.Shipped.Reply("399", "sun")!;
        rig.Source.Reply("399", string.Join("\n", earth.Split('\n').Where(l => !l.Contains(cut, StringComparison.Ordinal))));
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Builder.BodiesAddToScene();
        rig.FramesUntilBuilt();
        rig.Frames(2);
        Assert.True(cap.Errors.SequenceEqual([scanError, "could not fulfill request: Earth is left out of the system"]), name);
        // The object made for Earth before its reply came has to be gone altogether, not merely
        // inactive.
        Assert.Null(rig.Scene.FindObject("Earth", includeInactive: true));
        // The rest is built and runs.
        ZelController sun = rig.Controller("SolarSystem");
        Assert.True(sun.IsSetup());
        Assert.True(rig.Body("Mars").Id() >= 0);
        // The two are the Sun and Mars.
        Assert.Equal(2, sun.OrxCore()!.NumBodies());
    }

    /// <summary>The reply with its GM line as a live comet reply writes it.</summary>
    private static string WithoutMass(string reply) => string.Join("\n", reply.Split('\n')
        .Select(l => l.Contains("GM, km^3/s^2", StringComparison.Ordinal) ? "  GM= n.a.                RAD= 5.5" : l));

    /// <summary>
    /// A missing mass is no fault in a small body: it is noted as information, and the body still
    /// flies on rails about the Sun. The radius on the same line of the reply does not make up for
    /// the mass.
    /// </summary>
    [Fact]
    public void ABodyWhoseReplyGivesNoMassIsBuiltMassless()
    {
        using var rig = new SolarRig();
        rig.Planets((3, 0));
        rig.Builder.smallBodies = ["1P"];
        rig.Source.Reply("DES=1P;CAP;NOFRAG", WithoutMass(StoredReplySource.Shipped.Reply("DES=1P;CAP;NOFRAG", "sun")!));
        using LogCapture cap = rig.BuildAndRun();
        Assert.Empty(cap.Errors);
        Assert.Contains("1P/Halley: the reply gives no mass (GM= n.a.                RAD= 5.5); it is massless", cap.Infos);
        ZelBody halley = rig.Body("1P/Halley");
        Assert.Equal((0.0, OrxPhysicsCore.Propagator.KEPLER), (halley.mass, halley.propagator));
        Assert.True(halley.Id() >= 0);
        Assert.Equal(3, rig.Controller("SolarSystem").OrxCore()!.NumBodies());
    }

    /// <summary>
    /// Mars itself can do without a mass as it circles the Sun, but it cannot serve as a centre.
    /// Its second system is dropped, and with it the requests for both moons that were waiting
    /// behind it.
    /// </summary>
    [Fact]
    public void APlanetWhoseReplyGivesNoMassIsBuiltMasslessWithoutItsMoonsSystem()
    {
        using var rig = new SolarRig();
        rig.Planets((3, 2));
        rig.Source.Reply("499", WithoutMass(StoredReplySource.Shipped.Reply("499", "sun")!));
        using LogCapture cap = rig.BuildAndRun();
        // Moons cannot circle a centre without a mass.
        Assert.Equal(["could not fulfill request: Mars has no mass, so its system is left out"], cap.Errors);
        Assert.Empty(cap.Warnings);
        Assert.Equal(0, rig.Body("Mars").mass);
        Assert.True(rig.Body("Mars").Id() >= 0);
        // Its moons are neither asked for nor made, and no key shows an empty system.
        Assert.Equal(["499"], rig.Source.Asked.Select(TestReplySource.Command));
        Assert.Equal(["SolarSystemController"], NamesOf<ZelController>(rig));
        // Slot 4 is Mars, index 3 plus one. It must be emptied again, since the system had been
        // registered before the reply showed that there was no mass.
        Assert.Null(rig.Builder.solarMeta!.controllers[4]);
    }

    /// <summary>
    /// A null problem means the reply is accepted. Names are matched whole, so 1P does not accept
    /// 11P and 433 does not accept 4330. A designation such as 2000433 stands for the numbered body
    /// 433, which is 2000000 less. A moon must also be given about its own planet, yet a reply that
    /// names no centre is let through.
    /// </summary>
    [Theory]
    [InlineData(BodyType.PLANET, 2, "", "Earth (399)", "Sun (10)", null)]
    [InlineData(BodyType.PLANET, 2, "", "Mercury (199)", "Sun (10)", "the reply is for Mercury (199), not for Earth")]
    [InlineData(BodyType.PLANET, 2, "", "Earth-Moon Barycenter (3)", "Sun (10)", "the reply is for Earth-Moon Barycenter (3), not for Earth")]
    [InlineData(BodyType.SATELLITE, 2, "", "Moon (301)", "Earth (399)", null)]
    [InlineData(BodyType.SATELLITE, 2, "", "Moon (301)", "Sun (10)", "the reply gives Moon (301) about Sun (10), not about Earth")]
    [InlineData(BodyType.SATELLITE, 3, "", "Phobos (401)", "", null)]
    [InlineData(BodyType.SMALL, 0, "1P", "1P/Halley", "Sun (10)", null)]
    [InlineData(BodyType.SMALL, 0, "1P", "11P/Tempel-Swift-LINEAR", "Sun (10)", "the reply is for 11P/Tempel-Swift-LINEAR, not for small body 1P")]
    [InlineData(BodyType.SMALL, 0, "2000001", "1 Ceres (A801 AA)", "Sun (10)", null)]
    [InlineData(BodyType.SMALL, 0, "2000433", "433 Eros (A898 PA)", "Sun (10)", null)]
    [InlineData(BodyType.SMALL, 0, "2000433", "4330 Vivaldi (1982 UM9)", "Sun (10)", "the reply is for 4330 Vivaldi (1982 UM9), not for small body 2000433")]
    [InlineData(BodyType.SMALL, 0, "2000001", "Mercury (199)", "Sun (10)", "the reply is for Mercury (199), not for small body 2000001")]
    [InlineData(BodyType.SMALL, 0, "2023 BU", "(2023 BU)", "Sun (10)", null)]
    [InlineData(BodyType.SMALL, 0, "C/2020 F3", "C/2020 F3 (NEOWISE)", "Sun (10)", null)]
    [InlineData(BodyType.SMALL, 0, "1P", "", "Sun (10)", "the reply gives elements but names no target body; small body 1P was asked for")]
    public void AReplyMustBeForTheBodyAndTheCentreAskedFor(BodyType type, int planet, string small, string target, string centre, string? problem)
    {
        // Only the lines the check reads are written, and an empty name leaves its line out
        // altogether. The start tag is present each time, so the last case is a reply with
        // elements but no target.
        string reply = (target.Length > 0 ? "Target body name: " + target + "   {source: JPL#1}\n" : "")
            + (centre.Length > 0 ? "Center body name: " + centre + "   {source: DE441}\n" : "")
            + "$$SOE\n";
        // The satellite index is left at zero, so a moon request means the first moon of its
        // planet: the Moon for index 2 and Phobos for index 3.
        var request = new COERequest { bodyType = type, planet = planet, smallBody = small };
        Assert.Equal(problem, new SolarSystemBuilder().ReplyTargetProblem(request, reply));
    }

    /// <summary>
    /// Asking for moons that have no code would fail the build later on, so the number is lowered
    /// before anything is queued. The lowered number is also written back to the builder's own
    /// setting.
    /// </summary>
    [Fact]
    public void MoonsBeyondThoseKnownAreCutBackWithAWarning()
    {
        using var rig = new SolarRig();
        rig.Planets((3, 5), (2, 1));
        rig.Source.Hold = true;
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Builder.BodiesAddToScene();
        Assert.Equal(["satellites[3] = 5 for Mars, which has 2 moons to ask for; 2 are built"], cap.Warnings);
        Assert.Equal(2, rig.Builder.satellites[3]);
        // Queued are Mars, its two moons and the Moon. Earth is in flight, because planets go by
        // index and not by the order in which the rig was told of them.
        Assert.Equal(1 + 2 + 1, rig.Builder.Requests().Count);
    }

    /// <summary>
    /// Settings are checked as a whole before the first object is made or request sent. A refused
    /// build therefore leaves nothing to clear up, unlike one that fails on a reply.
    /// </summary>
    [Theory]
    [InlineData("no template", "sunTemplate is not set")]
    [InlineData("date", "2023-2-29 is no calendar date")]
    [InlineData("planets", "planets, satellites and planetNames need 8 entries each")]
    [InlineData("blank small body", "small body 0 has no designation")]
    public void SettingsThatMakeNoBuildAreRefused(string fault, string problem)
    {
        using var rig = new SolarRig();
        rig.Planets((2, 0));
        switch (fault)
        {
            case "no template": rig.Builder.sunTemplate = null; break;
            // 2023 is no leap year, so its February has no 29th day. The three numbers look valid
            // one by one and only fail together.
            case "date": (rig.Builder.year, rig.Builder.month, rig.Builder.day) = (2023, 2, 29); break;
            case "planets": rig.Builder.planets = new bool[7]; break;
            case "blank small body": rig.Builder.smallBodies = [" "]; break;
        }
        rig.Load();
        int roots = rig.Scene.Roots.Count;
        using LogCapture cap = Log.Capture();
        rig.Builder.BodiesAddToScene();
        Assert.Equal(["Builder: " + problem + ". Nothing is built."], cap.Errors);
        Assert.Equal(roots, rig.Scene.Roots.Count);
        Assert.Empty(rig.Source.Asked);
    }

    /// <summary>
    /// The stored replies hold for one date only. Answering for another day with them would place
    /// the bodies wrongly without a sign, so the source reports an HTTP error and the build stops.
    /// </summary>
    [Fact]
    public void ARequestForAnotherDateThanTheStoresIsRefused()
    {
        using var rig = new SolarRig();
        rig.Planets((2, 0));
        rig.Builder.day = 5;
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Builder.BodiesAddToScene();
        rig.Frames(3);
        Assert.Single(cap.Errors);
        // Only the end of the line is compared, since it begins with the request's address. No
        // requests stay queued because Earth was the only one.
        Assert.EndsWith(": HTTP Error: The offline reply store holds COMMAND='399' on 2024-1-1 only, not on 2024-1-5; "
            + "for other dates start with --ephemeris URL. The build stops at Earth; 0 requests stay queued", cap.Errors[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The lookup key is the body's name between "Materials/" and "Mat". A missing material is only
    /// noted as information, and the body is built without it.
    /// </summary>
    [Fact]
    public void MaterialsComeFromTheStoreByTheBodysName()
    {
        using var rig = new SolarRig();
        rig.Planets((2, 0), (3, 0));
        var earthLook = new Material("EarthMat");
        var saved = MaterialResources.Current;
        // MaterialResources.Current is static and shared by everything in the process. An empty
        // store is put in for this test so that Earth's material is the only one found, and the
        // old store goes back in the finally block even when a check fails.
        MaterialResources.Current = new MaterialResources();
        try
        {
            MaterialResources.Current.Add("Materials/EarthMat", earthLook);
            rig.Load();
            using LogCapture cap = Log.Capture();
            rig.Builder.BodiesAddToScene();
            rig.FramesUntilBuilt();
            Assert.Contains("Loaded texture for Materials/EarthMat", cap.Infos);
            Assert.Contains("No material for :Materials/MarsMat:", cap.Infos);
            Assert.Same(earthLook, rig.Body("Earth").Owner.Get<ZelDisplayBody>()!.displayGO!.Get<MeshView>()!.Material);
            Assert.NotSame(earthLook, rig.Body("Mars").Owner.Get<ZelDisplayBody>()!.displayGO!.Get<MeshView>()!.Material);
        }
        finally
        {
            MaterialResources.Current = saved;
        }
    }

    /// <summary>
    /// The model's scale is twice the radius times the display's scale: 2 * 6371 * 0.001 = 12.742.
    /// It is the same on all three axes, so the sphere stays round.
    /// </summary>
    [Fact]
    public void RadiusSetSizesTheModelToTheDiameterOnTheDisplay()
    {
        using var rig = new SolarRig();
        rig.Load();
        SceneObject o = rig.Scene.Clone(rig.Builder.planetTemplate!);
        o.Name = "Earth";
        ZelBody body = o.Get<ZelBody>()!;
        body.radius = 6371;
        // The display is made on its own, outside the scene, because only its scale is needed.
        var display = new ZelDisplay { scale = 0.001f };
        using LogCapture cap = Log.Capture();
        rig.Builder.RadiusSet(body, display);
        SceneObject model = o.Get<ZelDisplayBody>()!.displayGO!;
        Assert.Equal(12.742, model.LocalScale.X, 12.742 * 1e-6);
        Assert.Equal(new Vector3(model.LocalScale.X), model.LocalScale);
        // The model takes its name from its body, so the clone has to be renamed before RadiusSet
        // is called.
        Assert.Equal("EarthSphere", model.Name);
        Assert.Equal(["Set Earth to diam=" + model.LocalScale.X.ToString(CultureInfo.InvariantCulture)], cap.Infos);
    }

    /// <summary>
    /// Runs the builder on its own replies from start to end. It guards the stored replies as much
    /// as the code: a missing or unsuitable one would show up as an error, a warning or a wrong
    /// count.
    /// </summary>
    [Fact]
    public void TheShippedStoreBuildsTheWholeSystemQuietly()
    {
        using var rig = new SolarRig();
        for (int i = 0; i < NUM_PLANETS; i++)
            rig.Builder.planets[i] = true;
        rig.Builder.satellites = [0, 0, 1, 2, 4, 0, 0, 0];
        rig.Builder.smallBodies = ["1P", "2000001"];
        // Takes the rig's test source away, so the builder has to fall back to the source it uses
        // when none is set.
        rig.Builder.replySource = null;
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Builder.BodiesAddToScene();
        int frames = rig.FramesUntilBuilt();
        rig.Frames(2);
        Assert.Empty(cap.Errors);
        Assert.Empty(cap.Warnings);
        // One frame a request: 8 planets, 7 moons, 2 small bodies and the one retry.
        Assert.Equal(18, frames);
        // The retry for 1P counts as a request of its own, which makes this 18 and not 17.
        Assert.Equal(18, rig.Builder.reqNum);
        // Eight planets, two small bodies and the Sun; the moons are counted in their planets'
        // systems. Jupiter's core below holds its fixed centre and four moons.
        Assert.Equal(8 + 2 + 1, rig.Controller("SolarSystem").OrxCore()!.NumBodies());
        Assert.Equal(1 + 4, rig.Controller("JupiterSystem").OrxCore()!.NumBodies());
        foreach (string name in new[] { "Mercury", "Neptune", "Io", "Callisto", "Phobos", "Moon", "1P/Halley", "1 Ceres (A801 AA)" })
            Assert.Equal(OrxPhysicsCore.Propagator.KEPLER, rig.Body(name).propagator);
    }
}
