using System.Numerics;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.Events;

namespace Samples.MultiStageRocket;

/// <summary>
/// A multi-stage launch vehicle flown from a pad above an Earth-like centre into orbit. On wake it
/// makes the rocket a body fixed on the pad; <see cref="Launch"/> turns that body into a gravity body
/// with a booster force built from the stage settings. From then on its checks run on the core:
/// separations, the pitch program and the ascent strategy in the guidance's ticks, at a fixed
/// cadence of world time; the model's attitude, the telemetry and the fuel state every frame as
/// well. The rocket and its parts stop where they come down. Lengths are kilometres and times
/// seconds (the controller runs in <c>SI_km</c>), the centre sits at the scene origin, and altitudes
/// count from 6371 km.
/// </summary>
public partial class AscentRocketMultiStage : SceneComponent
{
    /// <summary>Which ascent strategy runs.</summary>
    public enum CtrollerMode
    {
        AUTO = 0,
        MANUAL = 1,
    }

    /// <summary>Steps of the strategies' stage machines.</summary>
    public enum StrategyStage
    {
        Zero = 0,
        One = 1,
        Two = 2,
        Three = 3,
        Four = 4,
        Five = 5,
        Six = 6,
        Seven = 7,
        Eight = 8,
        Nine = 9,
        Ten = 10,
    }

    /// <summary>One core stage or the side booster: masses in tonnes, burn time in seconds, thrust in kN.</summary>
    [Serializable]
    public struct BoosterParam
    {
        public double dryMass;
        public double fuelMass;
        public double burnTime;
        public double thrustN;

        public BoosterParam(double dryMass, double fuelMass, double burnTime, double thrustN)
        {
            this.dryMass = dryMass;
            this.fuelMass = fuelMass;
            this.burnTime = burnTime;
            this.thrustN = thrustN;
        }
    }

    /// <summary>The Earth's radius in km: every altitude test is a distance from the centre against it.</summary>
    public const double EarthRadiusKm = 6371;

    /// <summary>Separation and milestone codes raised by <see cref="separateEvent"/>.</summary>
    public const int CodeBooster = 0;
    public const int CodeFirstStage = 1;
    public const int CodeSecondStage = 2;
    public const int CodeLastStage = 3;
    public const int CodePitchOver = 4;
    public const int CodeFairing = 5;

    /// <summary>The separation rules cover vehicles of one to four stages (the side booster counted).</summary>
    public const int MaxStages = 4;

    // The rocket's root object, whose scene position is the pad.
    public ZelDisplayBody? parent;
    /// <summary>The stage objects in the order they separate, without the fairing.</summary>
    public List<SceneObject?> bodies = [];
    public SceneObject? booster;
    public SceneObject? fairing;
    /// <summary>Payload mass in tonnes.</summary>
    public double load;
    /// <summary>One entry per core stage, in the order they separate.</summary>
    public List<BoosterParam> bodyParams = [];
    public BoosterParam boosterParams;
    public ZelDisplayBody? center;
    public ZelController? zelController;
    public ZelDisplay? sceneDisplay;
    /// <summary>The payload's orbit line; made on wake when not set.</summary>
    public ZelDisplayOrbit? lmDisplayOrbit;
    public CtrollerMode mode = CtrollerMode.AUTO;
    /// <summary>Flight direction in degrees from north, clockwise (0 to 360).</summary>
    public double directionOfFly;
    /// <summary>Target orbit altitude in km (160 to 500000).</summary>
    public double targetOrbitAltitude = 160;
    /// <summary>Coefficients of the AUTO strategy; <c>k1</c> is not read.</summary>
    public double k1;
    public double k2;
    public double k3;
    /// <summary>Name of the pitch-table text resource, without ".txt".</summary>
    public string? pitchFile;
    public IntEvent separateEvent = new();
    /// <summary>The model's nose direction in its own frame.</summary>
    public Vector3 modelForward = new(0, 0, 1);

    /// <summary>The rocket's position, velocity and time relative to the centre, world units, refreshed every frame.</summary>
    public OrxBodyState rv;
    /// <summary>Raised once with 0.05 when the burning stage's fuel first falls to 5 %.</summary>
    public DoubleEvent fuelPercent5Event = new();

    public double fairingSepAlt { get; set; } = 100;
    public double steeringParam { get; set; } = 70;
    public float pitchover { get; set; } = 10;
    public double pitchDeg { get; private set; } = 90;
    public double YawDeg { get; private set; }
    public double timeWorld { get; private set; }
    public double Throttle { get; private set; } = 1;
    public Orbital.COE coe { get; } = new();
    public double apoapsis { get; private set; }
    public double periapsis { get; private set; }
    public double fuelPercent { get; private set; }
    public int pitchSignal { get; private set; }
    public Vector3 orbitNormal { get; private set; }

    public VoidEvent launchEvent { get; } = new();
    public IntEvent powerOffEvent { get; } = new();
    public IntEvent powerOnEvent { get; } = new();
    public VoidEvent orbitInjectionEvent { get; } = new();
    public VoidEvent begainManualPitch { get; } = new();
    public VoidEvent apoapsisToTargetAltEvent { get; } = new();
    public VoidEvent rocketToTargetAltEvent { get; } = new();
    public BoolEvent changeModeToManual { get; } = new();
    public IntEvent launchFailureEvent { get; } = new();

    private bool launched;
    // Set when wake refused the settings: the vehicle then does nothing.
    private bool refused;
    private Booster.Steering steeringMode = Booster.Steering.MANUAL_VEC;
    private Booster.Steering steeringModelast;
    private int numStages;
    private int extAId = -1;
    private Vector3d planetCenter;
    private double centerMu;
    private double launchTimeWorld;
    private double t_start;
    private double t_final;
    private double scaleOfOrx = 1;
    private double dThetaDeg = 1;
    private double dAutoThetaDeg;
    // The pilot's pitch and yaw steps still to fly, degrees (signed).
    private double pitchRampLeft;
    private double yawRampLeft;
    // The guidance's ticks: whether they run, and the world time between two of them.
    private bool guiding;
    private double tickWorld;
    private Vector3d[]? pitchTable;
    private readonly List<SceneObject> gameObjects = [];
    // The body on each object of gameObjects, found once.
    private readonly List<ZelBody> gameBodies = [];
    private bool pitchovered;
    private bool beginPitchovered;
    private bool fairingDetached;
    private bool lastButOneIsSeparated;
    private bool isOrbitInjection;
    private bool isAllsep;
    private bool fuelPercent5Triggered;
    private bool enabledManualStrategy;
    private StrategyStage onOffStrategyStage = StrategyStage.One;
    private StrategyStage manualStrategyStage = StrategyStage.One;
    private double beginTimeToApogee;
    private double timeToApogee;

    // A copy of the booster block read every frame into this one buffer, so the checks allocate nothing.
    private Vector3d[] block = [];
    private bool blockValid;

    /// <summary>True once <see cref="Launch"/> was accepted.</summary>
    public bool IsLaunched => launched;

    /// <summary>True once the engine was cut at orbit injection.</summary>
    public bool IsOrbitInjection => isOrbitInjection;

    /// <summary>True once every part has separated after injection.</summary>
    public bool IsAllSeparated => isAllsep;

    /// <summary>The number of stages of the block: the core stages, and the booster phase when there is a booster.</summary>
    public int NumStages => numStages;

    /// <summary>The booster force's id, -1 before the launch step ran.</summary>
    public int ExtAId => extAId;

    /// <summary>The objects of the rocket's own body and of every separated part, in order of creation.</summary>
    public IReadOnlyList<SceneObject> GameObjects => gameObjects;

    /// <summary>The rocket's body id, -1 without one.</summary>
    public int RocketId => parent?.zelBody?.Id() ?? ZelBody.NO_ID;

    /// <summary>The steering law the vehicle flies now.</summary>
    internal Booster.Steering SteeringMode => steeringMode;

    /// <summary>The AUTO strategy's step.</summary>
    internal StrategyStage OnOffStage => onOffStrategyStage;

    /// <summary>The internal times of the coast: its start and the apoapsis it coasts to.</summary>
    internal (double begin, double apogee) CoastTimes
    {
        get => (beginTimeToApogee, timeToApogee);
        set => (beginTimeToApogee, timeToApogee) = value;
    }

    /// <summary>The controller's core, none before it is made.</summary>
    private OrxCore? Orx => zelController?.OrxCore();
}
