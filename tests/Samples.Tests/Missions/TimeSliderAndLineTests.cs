using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.Missions;
using Samples.Tests.Support;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.Tests.Missions;

public class TimeSliderAndLineTests
{
    private static (MissionRig, Slider) SliderRig(Propagator shipPropagator)
    {
        var rig = new MissionRig();
        rig.Ship("Ship", 10, shipPropagator);
        var slider = rig.Scene.CreateObject("Time").Attach(new Slider { MaxValue = 100 });
        rig.Scene.CreateObject("Slider control").Attach(new OrxTimeSlider { slider = slider, zelController = rig.Controller });
        return (rig, slider);
    }

    [Fact]
    public void OnRailsTheSliderJumpsWorldTimeAndThenFollowsIt()
    {
        (MissionRig rig, Slider slider) = SliderRig(Propagator.KEPLER);
        using (rig)
        {
            rig.Load();
            rig.Frames(3);
            double frameWorld = rig.Controller.TimeFrameToWorld(MissionRig.Frame);
            Assert.InRange(slider.Value, 2 * frameWorld, 3 * frameWorld + 1e-6);

            slider.Value = 30f;
            rig.Frames(1);
            // The controller ran its frame before the slider's callback made the jump.
            Assert.Equal(30, rig.Core.TimeWorld(), 1e-9);
            Assert.Equal(30, rig.Controller.WorldTime(), 1e-9);
            rig.Frames(1);
            Assert.Equal(30 + frameWorld, rig.Core.TimeWorld(), 1e-6);
            Assert.Equal((float)rig.Core.TimeWorld(), slider.Value);
        }
    }

    [Fact]
    public void ARefusedJumpSnapsTheSliderBackToWorldTime()
    {
        (MissionRig rig, Slider slider) = SliderRig(Propagator.GRAVITY);
        using (rig)
        {
            rig.Load();
            rig.Frames(2);
            slider.Value = 30f;
            rig.Frames(1);
            Assert.True(rig.Core.TimeWorld() < 1);
            Assert.Equal(30f, slider.Value);
            rig.Frames(1);
            Assert.True(slider.Value < 1);
            Assert.Equal((float)rig.Core.TimeWorld(), slider.Value, 0.01f);
        }
    }

    [Fact]
    public void TheReferenceLineJoinsTheTwoBodiesAsTheyAreShownThisFrame()
    {
        using var rig = new MissionRig();
        ZelBody ship = rig.Ship("Ship", 10);
        Polyline line = rig.Scene.CreateObject("Reference").Attach(new Polyline());
        line.Owner.Attach(new ReferenceLine
        {
            body1 = rig.Centre.Owner.Get<ZelDisplayBody>(),
            Body2 = ship.Owner.Get<ZelDisplayBody>(),
            lineR = line,
        });
        rig.Load();
        rig.Frames(30);
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Equal(ship.Owner.Position, line.GetPosition(1));
        Assert.True(ship.Owner.Position.Z > 0.1f);
    }

    [Fact]
    public void AReferenceLineWithoutItsSecondBodyDrawsNothingAndSaysSo()
    {
        using LogCapture log = Log.Capture();
        using var rig = new MissionRig();
        Polyline line = rig.Scene.CreateObject("Reference").Attach(new Polyline());
        line.Owner.Attach(new ReferenceLine { body1 = rig.Centre.Owner.Get<ZelDisplayBody>(), lineR = line });
        rig.Load();
        rig.Frames(3);
        Assert.Equal(0, line.PositionCount);
        Assert.Single(log.Warnings, w => w.Contains("needs two body displays", StringComparison.Ordinal));
    }
}
