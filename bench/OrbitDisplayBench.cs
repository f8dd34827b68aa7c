using BenchmarkDotNet.Attributes;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;

namespace Bench;

/// <summary>
/// 1000 orbit lines of 200 points each, every one redrawn from its body's elements of the frame:
/// the display update alone (elements from the core, points, mapping into the scene, the hand-over
/// to the lines; the bodies' own objects move too), and the whole headless frame with the core's
/// evolve of the 1000 bodies on Kepler rails.
/// </summary>
[MemoryDiagnoser]
public class OrbitDisplayBench
{
    private const int Orbits = 1000;
    private const ulong Seed = 19;

    private Player player = null!;
    private ZelController controller = null!;
    private ZelDisplay display = null!;

    [GlobalSetup]
    public void SetUp()
    {
        var scene = new Scene("orbit displays");
        (SceneObject controllerObject, SceneObject displayObject) = ZelTools.ControllerDisplayPair(scene, "Bench", VyrUnits.Units.DL);
        controller = controllerObject.Get<ZelController>()!;
        controller.DEBUG = false;
        controller.orbitScale = 10;
        display = displayObject.Get<ZelDisplay>()!;

        SceneObject centreObject = scene.CreateObject("Centre", displayObject);
        ZelBody centre = centreObject.Attach(new ZelBody { mass = 1000, propagator = OrxPhysicsCore.Propagator.FIXED });
        ZelDisplayBody centreDisplay = centreObject.Attach(new ZelDisplayBody());
        var random = new RandomSource(Seed);
        for (int i = 0; i < Orbits; i++)
        {
            SceneObject o = scene.CreateObject("Body " + i.ToString(CultureInfo.InvariantCulture), displayObject);
            var body = new ZelBody { propagator = OrxPhysicsCore.Propagator.KEPLER, centerBody = centre };
            body.bodyInitData.initData = BodyInitData.InitDataType.COE;
            body.bodyInitData.a = random.Range(5f, 20f);
            body.bodyInitData.eccentricity = random.Range(0f, 0.6f);
            body.bodyInitData.inclination = random.Range(0f, 60f);
            body.bodyInitData.omega_uc = random.Range(0f, 360f);
            body.bodyInitData.omega_lc = random.Range(0f, 360f);
            body.bodyInitData.nu = random.Range(0f, 360f);
            o.Attach(body);
            ZelDisplayBody shown = o.Attach(new ZelDisplayBody());
            SceneObject line = scene.CreateObject("orbit", o);
            line.Attach(new ZelDisplayOrbit { bodyToDisplay = shown, centerDisplayBody = centreDisplay, lineR = line.Attach(new Polyline()) });
        }
        player = new Player();
        player.LoadScene(scene);
        player.RunFrames(60, 1.0 / 60);
    }

    [GlobalCleanup]
    public void CleanUp() => player.Dispose();

    [Benchmark]
    public void DisplayUpdate() => display.DisplayUpdate(controller.OrxCore()!, controller.WorldTime());

    [Benchmark]
    public void Frame() => player.RunFrame(1.0 / 60);
}
