using Runtime.Core.Bodies;
using Runtime.InScene;
using Samples.MultiStageRocket;

namespace Samples.Tests.MultiStageRocket;

public class FlightToOrbitTests
{
    /// <summary>
    /// From the pad to a 160 km orbit in AUTO: pitch-over, booster, first stage, fairing, second stage,
    /// injection once, the last stage dropped; every state finite on the way; the final periapsis
    /// above 6451 km; and the orbit then keeps its size, as a two-body orbit does.
    /// </summary>
    [Theory]
    [InlineData(ZelController.EvolveMode.IMMEDIATE)]
    [InlineData(ZelController.EvolveMode.IJOB_LATEUPDATE)]
    public void TheVehicleReachesItsOrbit(ZelController.EvolveMode mode)
    {
        using var rig = new LaunchRig();
        rig.Controller.evolveMode = mode;
        AscentRocketMultiStage v = rig.Vehicle;
        int injections = 0;
        v.orbitInjectionEvent.AddListener(() => injections++);
        using var cap = Log.Capture();
        rig.LoadAndLaunch();
        int frames = rig.FramesUntil(() => v.IsAllSeparated, 3000, _ => AllStatesFinite(rig));
        Assert.True(v.IsAllSeparated, "not in orbit after " + frames + " frames");
        // A quarter of an orbit more: the parts fall, the payload coasts.
        rig.Frames(4000, (_, _) => AllStatesFinite(rig));

        Assert.Equal(1, injections);
        Assert.Equal([4, 0, 1, 5, 2, 3], rig.Codes);
        Assert.True(v.periapsis > 6451, "periapsis " + v.periapsis);
        Assert.True(v.apoapsis < 6371 + 1000, "apoapsis " + v.apoapsis);
        double a = v.coe.a;
        rig.Frames(2000);
        Assert.Equal(a, v.coe.a, 1e-4 * a);
        Assert.Empty(cap.Errors);
    }

    private static void AllStatesFinite(LaunchRig rig)
    {
        foreach (Platform.Scenes.SceneObject o in rig.Vehicle.GameObjects)
        {
            ZelBody body = o.Get<ZelBody>()!;
            OrxBodyState s = rig.StateOf(body.Id());
            Assert.False(s.r.HasNaN() || s.v.HasNaN(), o.Name + " has a NaN state");
        }
        Assert.False(double.IsNaN(rig.Vehicle.pitchDeg) || rig.Vehicle.rv.v.HasNaN());
    }
}
