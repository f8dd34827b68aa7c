using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Orbits;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.Missions;
using Samples.Tests.Support;

namespace Samples.Tests.Missions;

public class ShipInOrbitTests
{
    private const double Mu = MissionRig.CentreMass;

    /// <summary>A ship on a circle of radius 10 (speed 10) with the key control and an orbit preview kept inactive until P.</summary>
    private static (MissionRig, ZelBody, ShipInOrbitController) Rig()
    {
        var rig = new MissionRig();
        rig.Controller.debugKeys = true;
        ZelBody ship = rig.Ship("Ship", 10);
        SceneObject previewObject = rig.Scene.CreateObject("Preview", rig.DisplayObject);
        previewObject.Attach(new Polyline());
        var preview = previewObject.Attach(new ZelDisplayOrbit { centerDisplayBody = rig.Centre.Owner.Get<ZelDisplayBody>() });
        preview.bodyInitData.initData = BodyInitData.InitDataType.RV_RELATIVE;
        previewObject.SetActive(false);
        var control = ship.Owner.Attach(new ShipInOrbitController { zelController = rig.Controller, orbitPreview = preview });
        return (rig, ship, control);
    }

    // Adding the burn to the velocity rounds differently from scaling the velocity.
    private static void Near(Vector3d expected, Vector3d actual) =>
        Assert.True((expected - actual).Length() <= 1e-14 * expected.Length(), $"{actual} is not {expected}");

    public static TheoryData<Key[], double> BurnKeys => new()
    {
        { [Key.W, Key.W], 0.05 * 1.025 * 1.025 },
        { [Key.S], 0.05 * 0.975 },
        { [Key.A, Key.D], 0.05 },
        { [], 0.05 },
    };

    [Theory]
    [MemberData(nameof(BurnKeys))]
    public void PThenTheBurnKeysThenGAppliesTheScaledProgradeBurn(Key[] keys, double fraction)
    {
        using LogCapture log = Log.Capture();
        (MissionRig rig, ZelBody ship, ShipInOrbitController control) = Rig();
        using (rig)
        {
            rig.Load();
            rig.Frames(10);
            rig.Press(Key.P);
            Assert.True(rig.Controller.paused);
            OrxBodyState atP = rig.State(ship);
            foreach (Key k in keys)
                rig.Press(k);
            rig.Press(Key.G);

            Assert.False(rig.Controller.paused);
            Assert.False(control.orbitPreview!.Owner.ActiveSelf);
            // G writes the state of the moment of P, and the frame of G then moves the ship on.
            Near(atP.v * (1 + fraction), control.pausedState.v);
            Assert.Equal(atP.r, control.pausedState.r);
            Assert.Contains("Turned off ZelController debug keys to avoid conflict", log.Warnings);
            Assert.False(rig.Controller.debugKeys);
        }
    }

    [Fact]
    public void TheWrittenStateIsTheShipsStateAtPWithTheBurnAdded()
    {
        (MissionRig rig, ZelBody ship, _) = Rig();
        using (rig)
        {
            rig.Load();
            rig.Frames(10);
            rig.Press(Key.P);
            OrxBodyState atP = rig.State(ship);
            rig.Press(Key.W);
            rig.Press(Key.W);
            // G resumes, so the ship moves on in the frame that applies it: read it in that frame's update, before the step.
            rig.Controller.PausedSet(true);
            rig.Frames(1, (_, input) => input.PressKey(Key.G));
            OrxBodyState after = rig.State(ship);
            Near(atP.v * (1 + 0.05 * 1.025 * 1.025), after.v);
            Assert.Equal(atP.r, after.r);
        }
    }

    [Fact]
    public void ThePreviewShowsTheOrbitOfTheBurnByVisViva()
    {
        (MissionRig rig, _, ShipInOrbitController control) = Rig();
        using (rig)
        {
            rig.Load();
            rig.Press(Key.P);
            Orbital.COE coe = control.orbitPreview!.LastCOE()!;
            // 5 % faster at radius 10 about G·M 1000.
            double v = 10 * 1.05;
            Assert.Equal(1 / (2 / 10.0 - v * v / Mu), coe.a, 1e-6);
            Assert.True(control.orbitPreview.Owner.ActiveSelf);
        }
    }

    [Fact]
    public void GWithoutAPreviewChangesNothing()
    {
        (MissionRig rig, ZelBody ship, _) = Rig();
        using (rig)
        {
            rig.Load();
            rig.Frames(5);
            rig.Controller.PausedSet(true);
            OrxBodyState before = rig.State(ship);
            rig.Press(Key.G);
            Assert.True(rig.Controller.paused);
            Assert.Equal(before.v, rig.State(ship).v);
            Assert.Equal(before.r, rig.State(ship).r);
        }
    }

    [Fact]
    public void EachPReplacesThePreviewInsteadOfAddingItAgain()
    {
        (MissionRig rig, ZelBody ship, ShipInOrbitController control) = Rig();
        using (rig)
        {
            rig.Load();
            rig.Frames(1);
            int entries = rig.Display.numDO;
            rig.Press(Key.P);
            Assert.Equal(entries + 1, rig.Display.numDO);
            rig.Press(Key.W);
            rig.Press(Key.P);
            rig.Press(Key.G);
            rig.Press(Key.P);
            Assert.Equal(entries + 1, rig.Display.numDO);
            // The last P starts afresh from the ship's speed then, which the G before it raised.
            Near(0.05 * rig.State(ship).v, control.dV);
        }
    }

    [Fact]
    public void WithoutABodyDisplayTheControlSaysSo()
    {
        using LogCapture log = Log.Capture();
        using var rig = new MissionRig();
        SceneObject o = rig.Scene.CreateObject("Loose");
        o.Attach(new ShipInOrbitController { zelController = rig.Controller });
        rig.Load();
        rig.Frames(2, (_, input) => input.PressKey(Key.P));
        Assert.Contains("Script must be attached to a ZelDisplayBody: Loose", log.Errors);
        Assert.False(rig.Controller.paused);
    }
}
