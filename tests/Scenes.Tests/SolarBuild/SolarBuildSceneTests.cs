using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Scenes;
using Platform.Threading;
using Platform.UI;
using Runtime.Core.Math;
using Runtime.Core.Step;
using Runtime.InScene.SolarSystem;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using Scenes.SolarBuild;

namespace Scenes.Tests.SolarBuild;

public class SolarBuildSceneTests
{
    private const double Frame = 1.0 / 60;

    private static ZelController Controller(Scene scene, string name) => scene.FindObject(name + "Controller")!.Get<ZelController>()!;

    /// <summary>The scene loaded and run until its build is complete, with the frames that took and the log since loading.</summary>
    private sealed class Run : IDisposable
    {
        public Run()
        {
            Log = Platform.Logging.Log.Capture();
            Scene = SolarBuildDemo.Build();
            Player = new Player();
            Player.LoadScene(Scene);
            while (!Log.Infos.Contains("ALL REQUESTS COMPLETE") && Frames < 600)
            {
                Player.RunFrame(Frame);
                Frames++;
            }
        }

        public LogCapture Log { get; }

        public Scene Scene { get; }

        public Player Player { get; }

        public int Frames { get; }

        public void Dispose()
        {
            Player.Dispose();
            Log.Dispose();
        }
    }

    [Fact]
    public void TheBuildCompletesWithinTwoSecondsOfSceneStartAndEveryBodyRuns()
    {
        using var run = new Run();
        (Scene scene, Player player, LogCapture cap) = (run.Scene, run.Player, run.Log);
        Assert.InRange(run.Frames, 1, 120);
        player.RunFrames(2, Frame);
        Assert.Empty(cap.Errors);
        Assert.Empty(cap.Warnings);
        Assert.Equal(1 + 8 + 2, Controller(scene, "SolarSystem").OrxCore()!.NumBodies());
        Assert.Equal(1 + 1, Controller(scene, "EarthSystem").OrxCore()!.NumBodies());
        Assert.Equal(1 + 2, Controller(scene, "MarsSystem").OrxCore()!.NumBodies());
        Assert.Equal(1 + 4, Controller(scene, "JupiterSystem").OrxCore()!.NumBodies());
        var bodies = new List<ZelBody>();
        scene.FindAll(bodies);
        Assert.All(bodies, b => Assert.True(b.Id() >= 0, b.Name + " has no id"));
        Assert.All(bodies.Where(b => b.Name != "Sun" && !b.Name.EndsWith("System", StringComparison.Ordinal)),
            b => Assert.Equal(OrxPhysicsCore.Propagator.KEPLER, b.propagator));
    }

    /// <summary>On screen the Earth lies opposite the Sun's direction as the Almanac gives it for the build date.</summary>
    [Fact]
    public void TheEarthIsWhereItWasOnTheBuildDate()
    {
        using var run = new Run();
        (Scene scene, Player player, LogCapture cap) = (run.Scene, run.Player, run.Log);
        player.RunFrames(2, Frame);
        ZelController sun = Controller(scene, "SolarSystem");
        Vector3 earth = scene.FindObject("Earth")!.Position - scene.FindObject("Sun")!.Position;
        (Vector3d almanac, _, _) = SolarSystemTools.Sun(sun.JDTime());
        // The Almanac's Sun is equatorial and of date; its ecliptic longitude, less the precession since J2000.
        double eps = 23.4393 * double.Pi / 180;
        double sunLongitude = double.Atan2(double.Cos(eps) * almanac.y + double.Sin(eps) * almanac.z, almanac.x) * 180 / double.Pi
            - 1.397 * (sun.JDTime() - 2451545.0) / 36525;
        // Scene x and z are the ecliptic's x and y.
        double earthLongitude = double.Atan2(earth.Z, earth.X) * 180 / double.Pi;
        double gap = double.Abs(((earthLongitude - (sunLongitude + 180)) % 360 + 540) % 360 - 180);
        Assert.InRange(gap, 0, 0.05);
    }

    [Fact]
    public void FunctionKeysShowTheMoonsSystemsAndTheDateTextShowsTheWorldDate()
    {
        using var run = new Run();
        (Scene scene, Player player, LogCapture cap) = (run.Scene, run.Player, run.Log);
        player.RunFrames(3, Frame);
        SolarMetaController meta = scene.FindObject("SolarSystemController")!.Get<SolarMetaController>()!;
        Label date = scene.FindObject("Date")!.Get<Label>()!;
        Assert.Equal(TimeUtils.JDTimeFormattedYD(Controller(scene, "SolarSystem").JDTime()), date.Text);
        Assert.StartsWith("2024 days=1.", date.Text, StringComparison.Ordinal);

        (Key key, int code, string system)[] keys = [(Key.F3, 3, "EarthSystem"), (Key.F5, 5, "JupiterSystem"), (Key.F4, 4, "MarsSystem"), (Key.F10, 0, "SolarSystem")];
        foreach ((Key key, int code, string system) in keys)
        {
            player.RunFrames(1, Frame, (_, input) => input.PressKey(key));
            player.Input.ReleaseKey(key);
            player.RunFrames(1, Frame);
            Assert.Equal(code, meta.primary);
            Assert.True(meta.displays[code]!.active, system + " is not shown");
            Assert.Same(meta.displays[code], scene.FindFirst<OrxSphereCamera>()!.zelDisplay);
            Assert.Equal(TimeUtils.JDTimeFormattedYD(Controller(scene, system).JDTime()), date.Text);
        }
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var run = new Run();
        (Scene scene, Player player, LogCapture cap) = (run.Scene, run.Player, run.Log);
        player.RunFrames(60, Frame);
        ThreadAllocation allocation = ThreadAllocation.Start();
        player.RunFrames(120, Frame);
        Assert.Equal(0, allocation.Bytes);
    }
}
