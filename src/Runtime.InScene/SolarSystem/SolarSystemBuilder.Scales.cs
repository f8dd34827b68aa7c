using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.InScene.Display;

namespace Runtime.InScene.SolarSystem;

/// <summary>The units, pace and scene size of the systems a build makes, set from what it filled before their controllers start.</summary>
public partial class SolarSystemBuilder
{
    /// <summary>The astronomical unit, km (IAU 2012): the length unit of the Sun's system.</summary>
    public const double AstronomicalUnitKm = 149597870.7;

    /// <summary>How a system runs and is shown: its controller's length and mass units and pace, its display's scale and size.</summary>
    private readonly record struct SystemLook(double orbitScale, double orbitMass, ZelController.TimeScale timeScale, double gameSecPerOrbit,
        float displayScale, float sceneSize)
    {
        public static SystemLook Of(ZelController c, ZelDisplay d) =>
            new(c.orbitScale, c.orbitMass, c.timeScale, c.gameSecPerOrbit, d.scale, d.maxSceneDimension);
    }

    // Each held controller's settings as the build made them: what the scene changes meanwhile is its own.
    private readonly List<SystemLook> heldLooks = [];

    // The bodies filled so far in this build, by the index of their system (0 the Sun's, i + 1 planet i's).
    private readonly List<(int system, ZelBody body, bool small)> filled = [];

    /// <summary>
    /// Sets a system of the last build up in the units of its bodies: lengths in units of its widest
    /// moon's orbit (the Sun's system in astronomical units), masses in units of its centre's, one
    /// turn of that reference orbit (a year, for the Sun's system) every <see cref="GAMESEC_PER_ORBIT"/>
    /// game seconds, and a display <see cref="MAX_SCENE_DIM"/> scene units across that holds every
    /// orbit (of the planets, for the Sun's system; small bodies may reach past it). A planet's system
    /// none of whose moons was filled keeps its settings.
    /// </summary>
    public void ScaleSystem(ZelController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (UsableLook(controller) is not SystemLook look)
            return;
        controller.orbitScale = look.orbitScale;
        controller.orbitMass = look.orbitMass;
        controller.timeScale = look.timeScale;
        controller.gameSecPerOrbit = look.gameSecPerOrbit;
        ZelDisplay? display = FirstDisplayOf(controller);
        if (display != null)
        {
            if (float.IsFinite(look.displayScale))
                display.scale = look.displayScale;
            display.maxSceneDimension = look.sceneSize;
        }
    }

    /// <summary>
    /// Scales every system of the build whose controller is about to start, setting only what the
    /// scene has left as the build made it.
    /// </summary>
    private void HeldScale()
    {
        for (int k = 0; k < held.Count; k++)
        {
            ZelController? c = held[k].Get<ZelController>();
            ZelDisplay? d = c == null ? null : FirstDisplayOf(c);
            if (c == null || d == null || UsableLook(c) is not SystemLook look)
                continue;
            SystemLook made = heldLooks[k];
            if (c.orbitScale == made.orbitScale)
                c.orbitScale = look.orbitScale;
            if (c.orbitMass == made.orbitMass)
                c.orbitMass = look.orbitMass;
            if (c.timeScale == made.timeScale && c.gameSecPerOrbit == made.gameSecPerOrbit)
                (c.timeScale, c.gameSecPerOrbit) = (look.timeScale, look.gameSecPerOrbit);
            if (d.scale == made.displayScale && float.IsFinite(look.displayScale))
                d.scale = look.displayScale;
            if (d.maxSceneDimension == made.sceneSize)
                d.maxSceneDimension = look.sceneSize;
        }
    }

    /// <summary>
    /// The settings that fit the bodies filled into the controller's system: null for a planet's
    /// system without a moon; a display scale of NaN (kept as it is) for a Sun's system without an orbit.
    /// </summary>
    private SystemLook? UsableLook(ZelController controller)
    {
        int system = solarMeta == null ? -1 : Array.IndexOf(solarMeta.controllers, controller);
        ZelBody? centre = system < 0 ? null : solarMeta!.targets[system]?.Get<ZelBody>();
        if (centre == null || !Exists(centre) || !(centre.mass > 0))
            return null;
        bool anyPlanet = filled.Exists(f => f.system == system && !f.small && Exists(f.body));
        double widest = 0;
        double farthest = 0;
        foreach ((int s, ZelBody body, bool small) in filled)
        {
            if (s != system || !Exists(body) || body.IsDestroyPending || (anyPlanet && small))
                continue;
            BodyInitData bid = body.bodyInitData;
            // Open orbits have no far end to hold.
            if (!(bid.eccentricity < 1))
                continue;
            widest = double.Max(widest, bid.a);
            farthest = double.Max(farthest, bid.a * (1 + bid.eccentricity));
        }
        // The Sun's system has its units without any orbit; a planet's needs a moon's.
        if (!(farthest > 0) && system != 0)
            return null;
        return new SystemLook(system == 0 ? AstronomicalUnitKm : widest, centre.mass, ZelController.TimeScale.PER_ORBIT, GAMESEC_PER_ORBIT,
            farthest > 0 ? (float)(MAX_SCENE_DIM / 2 / farthest) : float.NaN, MAX_SCENE_DIM);
    }

    private static ZelDisplay? FirstDisplayOf(ZelController controller)
    {
        if (controller.Displays().Count > 0)
            return controller.Displays()[0];
        // Not started yet: the display the pair was made with, below the controller.
        foreach (SceneObject child in controller.Owner.Children)
        {
            ZelDisplay? d = child.Get<ZelDisplay>();
            if (d != null && d.zelController == controller)
                return d;
        }
        return null;
    }
}
