using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using Samples.MultiStageRocket;
using Param = Samples.MultiStageRocket.AscentRocketMultiStage.BoosterParam;

namespace Samples.Tests.MultiStageRocket;

/// <summary>
/// A launch scene run headless: an Earth in km fixed at the origin, a controller whose orbit scale is
/// the Earth's radius and orbit mass the Earth's mass, a display of scale 0.01 at the scene origin,
/// and a rocket on a pad 50 m above the equator at longitude 0 with its stage, booster and fairing
/// objects. The vehicle's settings are the rig's to change before <see cref="Load"/>.
/// </summary>
internal sealed class LaunchRig : IDisposable
{
    public const double Frame = 1.0 / 60;
    public const float Scale = 0.01f;
    public const double PadRadiusKm = 6371.05;

    /// <summary>Three core stages and a side booster that reach a 160 km orbit in AUTO (thrust figures in tonnes-force).</summary>
    public static readonly Param[] ThreeStages = [new(30, 250, 150, 500), new(10, 80, 150, 190), new(3, 20, 220, 40)];
    public static readonly Param SideBooster = new(10, 60, 50, 200);

    /// <summary>A fourth core stage, for the four-stage layouts.</summary>
    public static readonly Param FourthStage = new(1, 5, 100, 10);

    /// <summary>Every layout the separation rules cover: one to four core stages, with a side booster up to four stages in all.</summary>
    public static TheoryData<int, bool> Layouts => new()
    {
        { 1, false }, { 1, true }, { 2, false }, { 2, true }, { 3, false }, { 3, true }, { 4, false },
    };

    /// <param name="stages">Core stage settings; the first <paramref name="coreStages"/> of the rig's own when not given.</param>
    /// <param name="trajectory">Show the rocket's predicted trajectory, so the core keeps a look-ahead copy.</param>
    public LaunchRig(int coreStages = 3, bool withBooster = true, double worldSecPerGameSec = 20, Param[]? stages = null,
        Param? boosterParam = null, bool trajectory = false)
    {
        stages ??= [.. ThreeStages, FourthStage];
        Scene = new Scene("launch rig");
        (SceneObject controllerObject, SceneObject displayObject) = ZelTools.ControllerDisplayPair(Scene, "Launch", VyrUnits.Units.SI_km);
        Controller = controllerObject.Get<ZelController>()!;
        Controller.DEBUG = false;
        Controller.orbitScale = VyrUnits.earthRadiusKm;
        Controller.orbitMass = VyrUnits.earthMassKg;
        Controller.timeScale = ZelController.TimeScale.WORLD;
        Controller.worldSecPerGameSec = worldSecPerGameSec;
        Display = displayObject.Get<ZelDisplay>()!;
        Display.scale = Scale;

        SceneObject earthObject = Scene.CreateObject("Earth", displayObject);
        var earth = new ZelBody { mass = VyrUnits.earthMassKg, radius = VyrUnits.earthRadiusKm, propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator.FIXED };
        earth.bodyInitData.units = VyrUnits.Units.SI_km;
        earthObject.Attach(earth);
        Earth = earthObject.Attach(new ZelDisplayBody { scaleUsingBodyRadius = false });

        SceneObject rocket = Scene.CreateObject("Rocket", displayObject);
        rocket.Position = new Vector3((float)(PadRadiusKm * Scale), 0, 0);
        Parent = rocket.Attach(new ZelDisplayBody
        {
            scaleUsingBodyRadius = false,
            showTrajectory = trajectory,
            trajLine = trajectory ? rocket.Attach(new Polyline()) : null,
        });
        Vehicle = new AscentRocketMultiStage
        {
            parent = Parent,
            center = Earth,
            zelController = Controller,
            sceneDisplay = Display,
            load = 5,
            k2 = 0.01,
            k3 = 0.8,
            directionOfFly = 90,
        };
        for (int i = 0; i < coreStages; i++)
        {
            Vehicle.bodies.Add(Scene.CreateObject("Stage " + (i + 1).ToString(CultureInfo.InvariantCulture), rocket));
            Vehicle.bodyParams.Add(stages[i]);
        }
        if (withBooster)
        {
            Vehicle.booster = Scene.CreateObject("Booster", rocket);
            Vehicle.boosterParams = boosterParam ?? SideBooster;
        }
        Vehicle.fairing = Scene.CreateObject("Fairing", rocket);
        Scene.CreateObject("Vehicle").Attach(Vehicle);
        Vehicle.separateEvent.AddListener(Codes.Add);
        Player = new Player();
    }

    public Scene Scene { get; }

    public Player Player { get; }

    public ZelController Controller { get; }

    public ZelDisplay Display { get; }

    public ZelDisplayBody Earth { get; }

    public ZelDisplayBody Parent { get; }

    public AscentRocketMultiStage Vehicle { get; }

    /// <summary>Every code the vehicle's separation event raised, in order.</summary>
    public List<int> Codes { get; } = [];

    public OrxCore Core => Controller.OrxCore()!;

    public void Load() => Player.LoadScene(Scene);

    public int Frames(int count, Action<int, InputState>? beforeFrame = null) => Player.RunFrames(count, Frame, beforeFrame);

    /// <summary>Guidance ticks seen since launch: the rig ticks with the vehicle, right after it.</summary>
    public int GuidanceTicks { get; private set; }

    /// <summary>
    /// Loads, runs a few frames on the pad and launches (through the vehicle, as the launch control
    /// does). <paramref name="afterGuidance"/> runs in every guidance tick, right after the vehicle's.
    /// </summary>
    public void LoadAndLaunch(Action? afterGuidance = null)
    {
        Load();
        Frames(3);
        Vehicle.Launch();
        // The launch step ran at once and started the vehicle's ticks: these fall on the same steps.
        Assert.True(Controller.WorldTickAdd(_ =>
        {
            GuidanceTicks++;
            afterGuidance?.Invoke();
        }, AscentRocketMultiStage.GuidanceTickWorld));
        Frames(1);
    }

    /// <summary>Runs frames until <paramref name="ticks"/> more guidance ticks have passed.</summary>
    public void Ticks(int ticks)
    {
        int until = GuidanceTicks + ticks;
        for (int i = 0; i < 100 * ticks && GuidanceTicks < until; i++)
            Frames(1);
        Assert.True(GuidanceTicks >= until, "the guidance did not tick");
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="most"/> frames have run; returns the frames run.</summary>
    public int FramesUntil(Func<bool> done, int most, Action<int>? eachFrame = null)
    {
        for (int i = 0; i < most; i++)
        {
            if (done())
                return i;
            Frames(1);
            eachFrame?.Invoke(i);
        }
        return most;
    }

    /// <summary>A copy of the rocket's booster block.</summary>
    public Vector3d[] Block() => Core.ExternalAccelerationData(Vehicle.ExtAId)!;

    /// <summary>A body's state in world units.</summary>
    public OrxBodyState StateOf(int id)
    {
        var s = new OrxBodyState();
        Assert.True(Core.StateById(id, ref s, false), "no state for body " + id.ToString(CultureInfo.InvariantCulture));
        return s;
    }

    /// <summary>The core's kind of a body.</summary>
    public OrxCore.BodyType KindOf(int id) => Core.BodiesGetAll().bodyType[id];

    public void Dispose() => Player.Dispose();
}
