using Platform.Input;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.InScene;
using Samples.LunarAscent;

namespace Samples.Tests.LunarAscent;

/// <summary>A module that comes down stops on the moon's surface, and its status says how it came down.</summary>
public class LunarTouchdownTests
{
    private static readonly Vector3d Pad = new(LunarRig.MoonRadius, 0, 0);

    /// <summary>Runs frames until the vehicle is down, at most <paramref name="maxFrames"/>.</summary>
    private static void UntilDown(LunarRig rig, LunarAscentVehicle v, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !v.Touchdown.Down; i++)
            rig.Frames(1);
        Assert.True(v.Touchdown.Down, "still flying: " + v.statusText!.Text);
    }

    /// <summary>
    /// The two stages burn out well short of orbit and the module falls back straight down. It stops on
    /// the surface at its pad, fixed, with the speed energy conservation gives from its coasting state,
    /// v² + 2μ(1/R − 1/r); the step that finds the contact ends within one step (dt g = 0.13 m/s) after it.
    /// </summary>
    [Theory]
    [InlineData(ZelController.EvolveMode.IMMEDIATE)]
    [InlineData(ZelController.EvolveMode.IJOB_LATEUPDATE)]
    public void AModuleThatFallsBackStopsOnTheSurfaceAtTheSpeedItFellAt(ZelController.EvolveMode mode)
    {
        using var rig = new LunarRig(mode);
        AscentRocketTwoStage v = rig.Vehicle<AscentRocketTwoStage>();
        rig.Load();
        rig.Press(Key.Space);
        // 100 world seconds of burn at 10 a game second; then it coasts.
        rig.Frames(15 * 60);
        OrxBodyState coast = rig.State(v.lunarModule!);
        double r = coast.r.Length();
        Assert.True(r > LunarRig.MoonRadius + 50, "coasting at " + r);
        double fallSpeed = double.Sqrt(coast.v.LengthSquared() + 2 * LunarRig.MoonMu * (1 / LunarRig.MoonRadius - 1 / r));

        using LogCapture cap = Log.Capture();
        UntilDown(rig, v, 300 * 60);
        Assert.False(v.Touchdown.Landed);
        Assert.Equal(fallSpeed, v.Touchdown.Speed, 2e-4);
        Assert.Equal(rig.Moon.Id(), v.Touchdown.SurfaceId);

        OrxBodyState down = rig.State(v.lunarModule!);
        Assert.True(Vector3d.Distance(Pad, down.r) < 1e-6, "down at " + down.r);
        Assert.Equal(default, down.v);
        Assert.Equal(OrxCore.BodyType.FIXED, rig.Core.BodiesGetAll().bodyType[v.lunarModule!.Id()]);
        Assert.Equal(Runtime.Core.Step.OrxPhysicsCore.Propagator.FIXED, v.lunarModule.propagator);
        Assert.Empty(rig.Core.PhysicsJob().extAccelIndices.ToArray());
        Assert.Equal(-1, v.ExternalAccelerationId);
        Assert.False(v.lmDisplayOrbit!.DisplayEnabled());

        // It stays, the keys do nothing more, and the status tells how it came down.
        rig.Press(Key.A);
        rig.Press(Key.S);
        rig.Frames(120);
        Assert.Equal(down.r, rig.State(v.lunarModule).r);
        Assert.Equal(90, v.PitchDeg);
        string status = v.statusText!.Text;
        Assert.Contains("\n h=0\n", status);
        Assert.EndsWith(string.Format(CultureInfo.InvariantCulture, "\nCrashed at {0:F1} m/s", v.Touchdown.Speed * 1000), status);
        Assert.DoesNotContain("Fuel", status);
        Assert.DoesNotContain("Apolune", status);
        Assert.Contains(cap.Infos, l => l.StartsWith("Module: Crashed at ", StringComparison.Ordinal));
        Assert.Empty(cap.Errors);
    }

    /// <summary>An engine too weak to lift the module lets it settle on its pad at once: a landing, at the speed of one step's fall.</summary>
    [Fact]
    public void AModuleThatCannotLiftOffSettlesOnItsPadAsALanding()
    {
        using var rig = new LunarRig();
        // 1 kN against the weight of 4888 kg at 1.63 m/s²: 8 kN.
        AscentRocket v = rig.Vehicle<AscentRocket>(x => x.thrustN = 1000);
        rig.Load();
        rig.Press(Key.Space);
        UntilDown(rig, v, 60);
        Assert.True(v.Touchdown.Landed);
        Assert.InRange(v.Touchdown.Speed, 0, 0.001);
        Assert.True(Vector3d.Distance(Pad, rig.State(v.lunarModule!).r) < 1e-9);
        rig.Frames(2);
        Assert.EndsWith(string.Format(CultureInfo.InvariantCulture, "\nLanded at {0:F1} m/s", v.Touchdown.Speed * 1000), v.statusText!.Text);
    }
}
