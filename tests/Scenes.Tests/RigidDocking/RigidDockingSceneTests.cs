using Platform.Scenes;
using Platform.Threading;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.RigidBodies;
using Scenes.RigidDocking;

namespace Scenes.Tests.RigidDocking;

public class RigidDockingSceneTests
{
    private static Orbital.COE Elements(OrxCore core, RigidBodyOrbit ship)
    {
        var s = new OrxBodyState();
        Assert.True(core.StateById(ship.Owner.Get<ZelBody>()!.Id(), ref s, false));
        return Orbital.RVtoCOE(s.r, s.v, 1, 1e-6);
    }

    public static TheoryData<double> FrameTimes => new(1.0 / 240, 1.0 / 60, 0.1, 0.25);

    /// <summary>
    /// The ships approach for several seconds (no contact in the first three), collide, bounce apart as
    /// rigid bodies and are back in the core on new orbits within six seconds of the scene's start, at
    /// any frame time.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void TheShipsApproachCollideBounceAsRigidBodiesAndGoBackToTheCoreOnNewOrbits(double frame)
    {
        Scene scene = RigidDockingDemo.Build();
        using var player = new Player();
        using LogCapture cap = Log.Capture();
        player.LoadScene(scene);
        var ships = new List<RigidBodyOrbit>();
        scene.FindAll(ships);
        ships.Sort((x, y) => string.CompareOrdinal(x.Owner.Name, y.Owner.Name));
        ToFromRigidBodyController switcher = scene.FindFirst<ToFromRigidBodyController>()!;
        double rigidFrom = double.NaN, rigidUntil = double.NaN;
        for (int i = 0; i < (int)System.Math.Round(6 / frame); i++)
        {
            player.RunFrame(frame);
            bool rigid = switcher.InRigidBodyMode();
            if (rigid && double.IsNaN(rigidFrom))
                rigidFrom = player.Clock.SinceSceneLoad;
            if (!rigid && !double.IsNaN(rigidFrom) && double.IsNaN(rigidUntil))
                rigidUntil = player.Clock.SinceSceneLoad;
        }
        Assert.InRange(rigidFrom, 3.0, 5.0);
        Assert.InRange(rigidUntil - rigidFrom, 0.3, 1.5);
        Assert.False(switcher.InRigidBodyMode());
        Assert.Single(cap.Infos, l => l == "Collision reported");
        Assert.Empty(cap.Errors);

        OrxCore core = ships[0].zelController!.OrxCore()!;
        // A left its circle for an ellipse; B, which came in on an ellipse, is near a circle now.
        Assert.True(Elements(core, ships[0]).e > 0.1, "A: e=" + Elements(core, ships[0]).e);
        Assert.True(Elements(core, ships[1]).e < 0.12, "B: e=" + Elements(core, ships[1]).e);
        foreach (RigidBodyOrbit ship in ships)
        {
            ZelDisplayOrbit line = ship.Owner.Get<ZelDisplayOrbit>()!;
            Assert.True(line.DisplayEnabled());
            player.RunFrame(frame);
            Assert.Equal(Elements(core, ship).e, line.LastCOE()!.e, 1e-6);
        }
        Label status = scene.FindObject("Status text")!.Get<Label>()!;
        Assert.Contains("Collision at ", status.Text);
        Assert.Contains("back in the core, on new orbits", status.Text);

        ThreadAllocation allocation = ThreadAllocation.Start();
        player.RunFrames(120, frame);
        Assert.Equal(0, allocation.Bytes);
    }
}
