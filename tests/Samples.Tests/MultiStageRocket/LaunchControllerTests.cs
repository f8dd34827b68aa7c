using Platform.Threading;
using Platform.UI;
using Samples.MultiStageRocket;

namespace Samples.Tests.MultiStageRocket;

public class LaunchControllerTests
{
    private static (LaunchRig rig, Zel2RocketLaunchController controller, Label label) Rig()
    {
        var rig = new LaunchRig();
        Label label = rig.Scene.CreateObject("Flight times").Attach(new Label { Text = "待发射" });
        Zel2RocketLaunchController controller = rig.Scene.CreateObject("Launch screen")
            .Attach(new Zel2RocketLaunchController { ascentRocketMultiStage = rig.Vehicle, lable = label });
        return (rig, controller, label);
    }

    /// <summary>
    /// The launch control launches (logged once), the label keeps the scene's text until then and
    /// afterwards shows launch time, world time and yaw in their shortest form; separations 0 to 3 are
    /// logged in their words, 4 and 5 not at all.
    /// </summary>
    [Fact]
    public void TheLaunchScreenLogsTheFlightAndShowsItsTimes()
    {
        (LaunchRig rig, Zel2RocketLaunchController controller, Label label) = Rig();
        using (rig)
        {
            using var cap = Log.Capture();
            rig.Load();
            rig.Frames(3);
            Assert.Equal("待发射", label.Text);
            double before = rig.Vehicle.timeWorld;
            controller.LaunchRocket();
            Assert.True(controller.isLaunch);
            Assert.Equal(before, controller.launchTime);
            rig.FramesUntil(() => rig.Vehicle.IsAllSeparated, 3000);
            rig.Frames(1);

            string expected = string.Format(CultureInfo.InvariantCulture, Zel2RocketLaunchController.LabelFormat,
                controller.launchTime, rig.Vehicle.timeWorld, rig.Vehicle.YawDeg);
            Assert.Equal(expected, label.Text);
            Assert.StartsWith("启动时间:", expected, StringComparison.Ordinal);
            Assert.Single(cap.Infos, Zel2RocketLaunchController.LaunchLine);
            string[] separations = [.. cap.Infos.Where(l => l.StartsWith("分离", StringComparison.Ordinal))];
            Assert.Equal(["分离  助推器分离", "分离  一二级分离", "分离  二三级分离", "分离  星舰分离"], separations);
        }
    }

    /// <summary>A second press of the launch control is refused by the vehicle: the launch time stays the first.</summary>
    [Fact]
    public void ASecondPressKeepsTheFirstLaunchTime()
    {
        (LaunchRig rig, Zel2RocketLaunchController controller, _) = Rig();
        using (rig)
        {
            rig.Load();
            rig.Frames(3);
            controller.LaunchRocket();
            double first = controller.launchTime;
            rig.Frames(30);
            controller.LaunchRocket();
            Assert.Equal(first, controller.launchTime);
        }
    }

    /// <summary>The flight's steady frames allocate nothing, the changing label included.</summary>
    [Fact]
    public void SteadyFlightAllocatesNothing()
    {
        (LaunchRig rig, _, Label label) = Rig();
        using (rig)
        {
            rig.LoadAndLaunch();
            // The coast after the first engine cut: no part separates or lands in it.
            rig.FramesUntil(() => rig.Vehicle.OnOffStage == AscentRocketMultiStage.StrategyStage.Two, 3000);
            rig.Frames(60);
            string shown = label.Text;
            ThreadAllocation allocation = ThreadAllocation.Start();
            rig.Frames(120);
            long allocated = allocation.Bytes;
            Assert.Equal(0, allocated);
            Assert.NotEqual(shown, label.Text);
        }
    }

    [Theory]
    [InlineData(0.0, 1.5, -2.0)]
    [InlineData(12.345678901234567, 98765.4321, 0.1)]
    [InlineData(1e-7, 1e21, double.NaN)]
    public void TheLabelReadsLikeTheFormat(double launch, double world, double yaw)
    {
        Span<char> buffer = stackalloc char[128];
        string expected = string.Format(CultureInfo.InvariantCulture, Zel2RocketLaunchController.LabelFormat, launch, world, yaw);
        Assert.Equal(expected, Zel2RocketLaunchController.FormatLabel(buffer, launch, world, yaw).ToString());
    }
}
