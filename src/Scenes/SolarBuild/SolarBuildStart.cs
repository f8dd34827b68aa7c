using Platform.Scenes;
using Platform.UI;
using Runtime.InScene;
using Runtime.InScene.Display;
using Runtime.InScene.SolarSystem;
using Scenes.Shared;

namespace Scenes.SolarBuild;

/// <summary>
/// Starts the SolarBuild scene's build when the scene starts, and sets up the systems it makes while
/// they wait for their replies: each system's pace, units and scene scale, the date text, the light.
/// Then, every frame, it keeps the time-rate line on the system shown, and says on the message line
/// which system a function key showed, or why it showed none.
/// </summary>
public sealed class SolarBuildStart : SceneComponent
{
    private const double AstronomicalUnitKm = 149597870.7;
    private const double Day = 86400;

    /// <summary>Every system's scene size: the camera's boom is one and a half of it.</summary>
    public const float SceneSize = 4000;

    /// <summary>How a system runs and is shown: world seconds per second, length and mass units, scene units per km, scene size.</summary>
    private readonly record struct SystemLook(double worldSecPerGameSec, double orbitScaleKm, double orbitMassKg, float scale, float sceneSize);

    // The Sun's system: two days a second, an astronomical unit 420 scene units, the view out to Saturn.
    // A planet's: its outermost moon 2000 scene units out, a moon's orbit in a few seconds.
    private static readonly SystemLook SunSystem = new(2 * Day, AstronomicalUnitKm, SolarSystemBuilder.SunMass, (float)(420 / AstronomicalUnitKm), SceneSize);
    private static readonly SystemLook?[] PlanetSystems =
    [
        null, null,
        new(Day, 384400, 1e24, 2000f / 384400, SceneSize),
        new(3600, 23458, 1e24, 2000f / 23458, SceneSize),
        new(6 * 3600, 1882700, 1e24, 2000f / 1882700, SceneSize),
        null, null, null,
    ];

    public SolarSystemBuilder? builder;
    public Label? dateText;
    public SolarSystemLight? light;
    public TimeRateLabel? timeRate;
    public MessageLine? messageLine;

    public const string NoSystemMessage = "No system of its own for that key: F3 Earth, F4 Mars, F5 Jupiter, F10 the Sun's";
    public const string NotYetMessage = "That system is still being built";

    private readonly char[] said = new char[64];

    protected override void OnStart()
    {
        if (builder == null)
            return;
        builder.BodiesAddToScene();
        SolarMetaController? meta = builder.solarMeta;
        if (meta == null)
            return;
        meta.timeText = dateText;
        for (int i = 0; i < SolarMetaController.Codes; i++)
        {
            SystemLook? look = i == 0 ? SunSystem : PlanetSystems[i - 1];
            if (meta.controllers[i] is ZelController c && look is SystemLook l)
                Set(c, l);
        }
        if (light != null)
        {
            light.meta = meta;
            for (int p = 0; p < SolarSystemBuilder.NUM_PLANETS; p++)
                light.planets[p] = builder.planets[p] ? Scene.FindObject(builder.planetNames[p], includeInactive: true)?.Get<ZelBody>() : null;
        }
    }

    /// <summary>The time-rate line reads the system shown, whose keys zoom and pause time.</summary>
    protected override void OnUpdate()
    {
        SolarMetaController? meta = builder?.solarMeta;
        if (meta != null && timeRate != null && (uint)meta.primary < SolarMetaController.Codes)
            timeRate.controller = meta.controllers[meta.primary];
    }

    /// <summary>After the systems' keys have acted: what a function key showed, or why nothing.</summary>
    protected override void OnLateUpdate()
    {
        SolarMetaController? meta = builder?.solarMeta;
        int code = SolarMetaController.FunctionKeyCode(Input);
        if (meta == null || messageLine == null || code < 0)
            return;
        if (meta.primary == code)
        {
            SpanText text = new SpanText(said).Add("Showing ");
            text = code == 0 ? text.Add("the Sun's system") : text.Add(builder!.planetNames[code - 1]).Add("'s system");
            messageLine.Show(text.Written);
        }
        else if ((uint)code >= SolarMetaController.Codes || meta.controllers[code] == null)
            messageLine.ShowRefusal(NoSystemMessage);
        else
            messageLine.ShowRefusal(NotYetMessage);
    }

    private static void Set(ZelController c, SystemLook look)
    {
        c.DEBUG = false;
        c.timeScale = ZelController.TimeScale.WORLD;
        c.worldSecPerGameSec = look.worldSecPerGameSec;
        c.orbitScale = look.orbitScaleKm;
        c.orbitMass = look.orbitMassKg;
        ZelDisplay display = c.Displays()[0];
        display.scale = look.scale;
        display.maxSceneDimension = look.sceneSize;
    }
}
