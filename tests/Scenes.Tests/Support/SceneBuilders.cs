using Platform.Scenes;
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

namespace Scenes.Tests.Support;

/// <summary>Every catalogue scene's builder by the scene's name, for the tests that run several scenes alike.</summary>
internal static class SceneBuilders
{
    private static readonly Dictionary<string, Func<Scene>> ByName = new()
    {
        [SolarSystemDemo.SceneName] = SolarSystemDemo.Build,
        [RocketLaunchDemo.SceneName] = RocketLaunchDemo.Build,
        [OrbitsDemo.SceneName] = OrbitsDemo.Build,
        [SatellitesDemo.SceneName] = SatellitesDemo.Build,
        [LaunchDemo.SceneName] = LaunchDemo.Build,
        [EarthMapDemo.SceneName] = EarthMapDemo.Build,
        [TransferDemo.SceneName] = TransferDemo.Build,
        [DustDemo.SceneName] = DustDemo.Build,
        [LunarAscentDemo.SceneName] = LunarAscentDemo.Build,
        [RigidDockingDemo.SceneName] = RigidDockingDemo.Build,
        [SolarBuildDemo.SceneName] = SolarBuildDemo.Build,
        [ManeuverPlannerDemo.SceneName] = ManeuverPlannerDemo.Build,
        [MissionsDemo.SceneName] = MissionsDemo.Build,
        [BridgeEchoDemo.SceneName] = BridgeEchoDemo.Build,
        [DevToolsDemo.SceneName] = DevToolsDemo.Build,
    };

    /// <summary>A new scene of the catalogue's <paramref name="name"/>.</summary>
    public static Scene Build(string name) =>
        ByName.TryGetValue(name, out Func<Scene>? build) ? build() : throw new ArgumentException("no scene " + name, nameof(name));
}
