using System.Text.RegularExpressions;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using InitDataType = Runtime.Core.Bodies.BodyInitData.InitDataType;

namespace Runtime.InScene.Tests;

/// <summary>Bodies that come down on a surface with a stopping collider stay there, and the message line says so.</summary>
public class TouchdownMessagesTests
{
    private const int Ships = 8;

    /// <summary>
    /// Eight ships on ellipses of a = 2 and e = 0.8 about a fixed centre of G·M 1 and radius 1, each
    /// starting at its apoapsis at another place. They meet the surface at √(2/1 − 1/2) = √1.5, the
    /// vis-viva speed at radius 1; the step that finds the contact ends at most one step (of gravity 1)
    /// later. Each is said on the message line as it comes down, a crash as what went wrong, from the
    /// second on with the count so far; the first ship's orbit line is emptied without a warning,
    /// since a body that came to rest has no orbit.
    /// </summary>
    [Theory]
    [InlineData(-1.0, "Crashed")]
    [InlineData(2.0, "Landed")]
    public void ShipsThatComeDownStayOnTheSurfaceAndAreSaid(double landingSpeed, string how)
    {
        using var rig = new SceneRig();
        rig.Controller.gameSecPerOrbit = 6;
        ZelBody centre = rig.Centre("Planet");
        centre.radius = 1;
        centre.Owner.Attach(new ZelCollider { collisionType = Runtime.Core.Step.OrxPhysicsCore.CollisionType.STOP });
        var ships = new List<ZelBody>();
        for (int k = 0; k < Ships; k++)
        {
            ZelBody ship = rig.Body("Ship " + k.ToString(CultureInfo.InvariantCulture), b =>
            {
                b.centerBody = centre;
                b.bodyInitData.initData = InitDataType.COE;
                b.bodyInitData.a = 2;
                b.bodyInitData.eccentricity = 0.8;
                b.bodyInitData.omega_lc = 40 * k;
                b.bodyInitData.nu = 180 - 3 * k;
            });
            ship.Owner.Attach(new ZelDisplayBody());
            ship.Owner.Attach(new ZelCollider { collisionType = Runtime.Core.Step.OrxPhysicsCore.CollisionType.TRIGGER });
            ships.Add(ship);
        }
        SceneObject orbitObject = rig.Scene.CreateObject("Ship 0 orbit", rig.DisplayObject);
        Polyline orbitLine = orbitObject.Attach(new Polyline());
        orbitObject.Attach(new ZelDisplayOrbit { bodyToDisplay = ships[0].Owner.Get<ZelDisplayBody>(), centerDisplayBody = centre.Owner.Attach(new ZelDisplayBody()) });
        SceneObject lineObject = rig.Scene.CreateObject("Message line");
        MessageLine messages = lineObject.Attach(new MessageLine { label = lineObject.Attach(new Label()) });
        TouchdownMessages touchdowns = rig.Scene.CreateObject("Touchdowns").Attach(new TouchdownMessages
        {
            zelController = rig.Controller,
            messageLine = messages,
            bodies = ships,
            surfaces = [centre],
            landingSpeed = landingSpeed,
        });

        using LogCapture cap = Log.Capture();
        rig.Load();
        rig.Frames(2);
        Assert.True(orbitLine.PositionCount > 0);
        var said = new List<(string Text, bool Refusal)>();
        for (int i = 0; i < 60 * 60 && touchdowns.Count < Ships; i++)
        {
            int before = touchdowns.Count;
            rig.Frames(1);
            if (touchdowns.Count > before)
                said.Add((messages.Text.ToString(), messages.IsRefusal));
        }
        Assert.Equal(Ships, touchdowns.Count);
        rig.Frames(30);

        double dt = rig.Core.Dt() * rig.Core.OrxScaler().orxToWorldTime;
        // The ships come down in frames of their own, a second or so apart.
        Assert.Equal(Ships, said.Count);
        var named = new HashSet<string>();
        for (int k = 0; k < Ships; k++)
        {
            Match m = Regex.Match(said[k].Text, @"^(Ship \d) came down on Planet: (\w+) at speed (\S+)( \((\d) down so far\))?$");
            Assert.True(m.Success, said[k].Text);
            named.Add(m.Groups[1].Value);
            Assert.Equal(how, m.Groups[2].Value);
            Assert.InRange(double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), double.Sqrt(1.5) - 0.005, double.Sqrt(1.5) + 0.005 + dt);
            Assert.Equal(k == 0 ? "" : (k + 1).ToString(CultureInfo.InvariantCulture), m.Groups[5].Value);
            Assert.Equal(how == "Crashed", said[k].Refusal);
        }
        Assert.Equal(Ships, named.Count);
        foreach (ZelBody ship in ships)
        {
            var s = new OrxBodyState();
            Assert.True(rig.Core.StateById(ship.Id(), ref s, false));
            Assert.Equal(1, s.r.Length(), 1e-12);
            Assert.Equal(default, s.v);
        }
        Assert.Equal(0, orbitLine.PositionCount);
        Assert.Empty(cap.Warnings);
        Assert.Empty(cap.Errors);
    }
}
