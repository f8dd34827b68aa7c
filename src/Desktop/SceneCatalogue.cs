using Scenes.BridgeEcho;
using Scenes.DevTools;
using Scenes.Dust;
using Scenes.EarthMap;
using Scenes.Launch;
using Scenes.LunarAscent;
using Scenes.ManeuverPlanner;
using Scenes.Missions;
using Scenes.Orbits;
using Scenes.RigidDocking;
using Scenes.RocketLaunch;
using Scenes.Satellites;
using Scenes.SolarBuild;
using Scenes.SolarSystem;
using Scenes.Transfer;

namespace Desktop;

/// <summary>
/// Every scene the program can open, in menu order. This is the one list of scenes: a new scene is
/// one entry here (its builder lives with the scene's code).
/// </summary>
internal static class SceneCatalogue
{
    public static IReadOnlyList<SceneEntry> Entries { get; } =
    [
        new(SolarSystemDemo.SceneName,
            "The Sun and the eight planets on their orbits, each spinning on its tilted axis",
            "",
            SolarSystemDemo.Build),
        new(RocketLaunchDemo.SceneName,
            "A rocket launch at dusk: ignition, lift-off and engine shutdown",
            "Left click: launch",
            RocketLaunchDemo.Build,
            RocketLaunchDemo.PlayForBatchRun)
        {
            BatchFrames = RocketLaunchDemo.BatchFrames,
            SteadyFrom = RocketLaunchDemo.SteadyFrom,
        },
        new(OrbitsDemo.SceneName,
            "The simulation core at work: planets under gravity with their orbits and predicted paths, a moon on a Kepler rail, a swarm of massless bodies, and an SGP4 satellite about the Earth",
            "Arrows/IJKL, right drag: turn  ·  , . and wheel: zoom  ·  1-9, ;: time zoom  ·  P: pause  ·  D: dump to the log",
            OrbitsDemo.Build),
        new(SatellitesDemo.SceneName,
            "A dozen real satellites on the SGP4 model from their two-line sets, with their orbits, about an Earth turning with sidereal time",
            "Arrows/IJKL, right drag: turn  ·  , . and wheel: zoom  ·  1-9, ;: time zoom  ·  P: pause",
            SatellitesDemo.Build),
        new(LaunchDemo.SceneName,
            "Launch to orbit: a three-stage rocket with a side booster flown from Cape Kennedy into a low orbit aimed at 160 km, with its staging, its altitude against downrange and its ground track",
            LaunchDemo.Keys,
            LaunchDemo.Build,
            LaunchDemo.PlayForBatchRun)
        {
            BatchFrames = LaunchDemo.BatchFrames,
            SteadyFrom = LaunchDemo.SteadyFrom,
        },
        new(EarthMapDemo.SceneName,
            "The Earth map: the world's countries on a globe, seven views, a panel of the country under the mouse, speed and calendar",
            EarthMapDemo.Keys,
            EarthMapDemo.Build,
            EarthMapDemo.PlayForBatchRun),
        new(TransferDemo.SceneName,
            "Transfers: T flies a ship from its ellipse to a rendezvous with a station on a higher inclined orbit, a probe flies a Lambert transfer to a point",
            TransferDemo.Keys,
            TransferDemo.Build,
            TransferDemo.PlayForBatchRun),
        new(DustDemo.SceneName,
            "Dust under gravity: thousands of particles, a ball shearing into an arc about one planet and a ring about another stirred by a moon that crosses it",
            "Arrows/IJKL, right drag: turn  ·  , . and wheel: zoom  ·  1-9, ;: time zoom  ·  P: pause",
            DustDemo.Build),
        new(LunarAscentDemo.SceneName,
            "Two lunar modules on the Moon: one flies its pitch table into orbit, the other rises until you tilt it and, short of orbit, comes down again; status texts and orbit lines",
            LunarAscentDemo.Keys,
            LunarAscentDemo.Build,
            LunarAscentDemo.PlayForBatchRun)
        {
            BatchFrames = LunarAscentDemo.BatchFrames,
            SteadyFrom = LunarAscentDemo.SteadyFrom,
        },
        new(RigidDockingDemo.SceneName,
            "Two ships on crossing orbits collide, are handed to rigid-body physics to bounce apart, and go back to the core on new orbits",
            RigidDockingDemo.Keys,
            RigidDockingDemo.Build)
        {
            BatchFrames = RigidDockingDemo.BatchFrames,
            SteadyFrom = RigidDockingDemo.SteadyFrom,
        },
        new(SolarBuildDemo.SceneName,
            "The solar system built from ephemeris replies of 2024-01-01: the planets where they were that day, the Moon, Mars' and Jupiter's moons, Halley's comet and Ceres, on Kepler rails",
            "F3 Earth, F4 Mars, F5 Jupiter, F10 the Sun's system  ·  arrows, IJKL: turn  ·  , .: zoom  ·  1-9, ;: time zoom  ·  P: pause",
            SolarBuildDemo.Build),
        new(ManeuverPlannerDemo.SceneName,
            "A maneuver planner: a chain of burns on a ship's orbit, each shown with the orbit it leaves, edited on a panel and flown",
            ManeuverPlannerDemo.Keys,
            ManeuverPlannerDemo.Build,
            ManeuverPlannerDemo.PlayForBatchRun),
        new(MissionsDemo.SceneName,
            "Mission samples: a burn previewed and applied by keys, a ship sent to a clicked point, a recorded run drawn as lines, a time slider and a line between two moons",
            MissionsDemo.Keys,
            MissionsDemo.Build,
            MissionsDemo.PlayForBatchRun),
        new(BridgeEchoDemo.SceneName,
            "Host bridge check: every host request is answered with its own input (try --bridge stdio)",
            "",
            BridgeEchoDemo.Build),
        new(DevToolsDemo.SceneName,
            "Development tools: glTF export, a yes/no pop-up, a fade loop, line-point picking and a sky cross-fade",
            "Left click: pick a line point",
            DevToolsDemo.Build),
    ];

    /// <summary>The entry named <paramref name="name"/> (any letter case), or null.</summary>
    public static SceneEntry? Find(string name)
    {
        foreach (SceneEntry entry in Entries)
        {
            if (string.Equals(entry.Name, name, StringComparison.OrdinalIgnoreCase))
                return entry;
        }
        return null;
    }

    public static string Names => string.Join(", ", Entries.Select(e => e.Name));
}
