using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.InScene;
using Samples.Missions;
using Scenes.Missions;
using Scenes.Tests.Support;

namespace Scenes.Tests.Missions;

/// <summary>
/// The Missions scene under a player's hands: the orbiter and the courier share the scene's pause,
/// so each must plan from the state the ship is in when it acts; clicks where no transfer can end;
/// and the rails' time slider.
/// </summary>
public class MissionsPlayTests
{
    private const double Frame = 1.0 / 60;
    // The core's step is the world time of a 120th of a game second: frames of it sample every step.
    private const double StepFrame = 1.0 / 120;

    private sealed class Play : IDisposable
    {
        public Play()
        {
            Log = Platform.Logging.Log.Capture();
            Scene = MissionsDemo.Build();
            Player = new Player();
            Player.LoadScene(Scene);
            Player.RunFrames(2, Frame);
            Core = Scene.FindObject("MissionsController")!.Get<ZelController>()!.OrxCore()!;
        }

        public LogCapture Log { get; }

        public Scene Scene { get; }

        public Player Player { get; }

        public OrxCore Core { get; }

        public ZelBody Body(string name) => Scene.FindObject(name)!.Get<ZelBody>()!;

        public ShipToPointController Courier => Scene.FindFirst<ShipToPointController>()!;

        public MessageLine Messages => Scene.FindFirst<MessageLine>()!;

        /// <summary>What the message line says now.</summary>
        public string Message => Messages.Text.ToString();

        public void Key(Key key)
        {
            Player.Input.PressKey(key);
            Player.RunFrame(Frame);
            Player.Input.ReleaseKey(key);
            Player.RunFrame(Frame);
        }

        public void Click(Vector2 at) => Player.Click(at, Frame);

        /// <summary>A state relative to the planet, in world units.</summary>
        public OrxBodyState State(string name)
        {
            OrxBodyState s = default;
            Assert.True(Core.RelativeState(Body(name).Id(), Body("Planet").Id(), ref s, false));
            return s;
        }

        /// <summary>
        /// The courier's closest approach to its target over the flight now planned, sampled at every
        /// step and taken between samples on the chord (its sag, a·h²/8, is about 1e-5 here).
        /// </summary>
        public double CourierMiss()
        {
            Vector3d target = Courier.targetPoint;
            double arrival = Core.TimeWorld() + Courier.transferShip!.TimeComplete();
            double miss = double.MaxValue;
            Vector3d last = State("Courier").r;
            while (Core.TimeWorld() < arrival + 0.3)
            {
                Player.RunFrame(StepFrame);
                Vector3d now = State("Courier").r;
                miss = double.Min(miss, SegmentDistance(last, now, target));
                last = now;
            }
            return miss;
        }

        public void Dispose()
        {
            Player.Dispose();
            Log.Dispose();
        }
    }

    private static double SegmentDistance(Vector3d a, Vector3d b, Vector3d p)
    {
        Vector3d ab = b - a;
        double t = ab.LengthSquared() > 0 ? double.Clamp(Vector3d.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector3d.Distance(a + ab * t, p);
    }

    private static readonly Vector2 TargetAt = MissionsDemo.ScreenPointOf(-30f, 30f);

    [Theory]
    [InlineData(1.0 / 240)]
    [InlineData(1.0 / 60)]
    [InlineData(0.25)]
    public void TheOrbitersBurnAfterTheCourierLetTimeRunComesFromWhereTheOrbiterIsNow(double frame)
    {
        using var play = new Play();
        play.Key(Key.P);
        play.Click(TargetAt);
        play.Key(Key.T);
        OneSecond(play, frame);
        OneSecond(play, frame);
        Assert.Equal(ShipInOrbitController.FollowNote, play.Message);
        OrxBodyState before = play.State("Orbiter");
        play.Key(Key.G);
        OrxBodyState after = play.State("Orbiter");
        // Two frames of flight, no jump back to where the orbiter was at P (16.5 away, once).
        double frameWorld = play.Scene.FindObject("MissionsController")!.Get<ZelController>()!.TimeFrameToWorld(Frame);
        Assert.True(Vector3d.Distance(before.r, after.r) < 2.5 * before.v.Length() * frameWorld,
            "moved " + Vector3d.Distance(before.r, after.r).ToString(CultureInfo.InvariantCulture));
        // A prograde burn of 5 % on the circle of radius 14: periapsis there, and by vis-viva an
        // apoapsis of r·1.05² / (2 − 1.05²).
        Orbital.COE orbit = play.Core.COE(play.Body("Orbiter").Id(), play.Body("Planet").Id(), true);
        double rp = orbit.a * (1 - orbit.e), ra = orbit.a * (1 + orbit.e);
        Assert.Equal(14, rp, 1e-3);
        Assert.Equal(14 * 1.05 * 1.05 / (2 - 1.05 * 1.05), ra, 2e-3);
        Assert.Equal(ShipInOrbitController.BurnedNote, play.Message);
        Assert.Empty(play.Log.Errors);
    }

    /// <summary>A second of game time in frames of <paramref name="frame"/>.</summary>
    private static void OneSecond(Play play, double frame) => play.Player.RunFrames((int)double.Round(1 / frame), frame);

    [Theory]
    [InlineData(1.0 / 240)]
    [InlineData(1.0 / 60)]
    [InlineData(0.25)]
    public void ACourierPlanWhoseStateHasGoneIsMadeAgainWhenTFliesIt(double frame)
    {
        using var play = new Play();
        play.Click(TargetAt);
        play.Key(Key.P);
        play.Key(Key.G);
        OneSecond(play, frame);
        play.Key(Key.T);
        Assert.Equal(ShipToPointController.ReplannedNote, play.Message);
        double miss = play.CourierMiss();
        // Flown on the plan made at the click, it missed by 19.7.
        Assert.True(miss < 0.002, "missed by " + miss.ToString(CultureInfo.InvariantCulture));
        Assert.Empty(play.Log.Errors);
    }

    [Theory]
    [InlineData(1.0 / 240)]
    [InlineData(1.0 / 60)]
    [InlineData(0.25)]
    public void TAgainDuringTheCouriersFlightFliesAPlanFromWhereItIsInsteadOfAddingTheFirstAgain(double frame)
    {
        using var play = new Play();
        play.Click(TargetAt);
        play.Key(Key.T);
        Assert.Equal(ShipToPointController.FlyingNote, play.Message);
        OneSecond(play, frame);
        play.Key(Key.T);
        Assert.Equal(ShipToPointController.ReplannedNote, play.Message);
        // The first plan's arrival, still pending, gives way to the new plan's.
        Assert.Contains("Transfer of Courier: the new plan replaces 1 pending burn", play.Log.Infos);
        double miss = play.CourierMiss();
        // The departure burn added again sent it 39.9 past the point.
        Assert.True(miss < 0.002, "missed by " + miss.ToString(CultureInfo.InvariantCulture));
        Assert.Empty(play.Log.Errors);
    }

    public static TheoryData<string, string, string> NoPlanCases => new()
    {
        { "R before any click", "No target point: click a point first", ShipToPointController.NoPointNote },
        { "click at the planet's centre", "Hit planet. Transfer not allowed", ShipToPointController.InsidePlanetNote },
        { "click inside the planet", "Hit planet. Transfer not allowed", ShipToPointController.InsidePlanetNote },
    };

    [Theory]
    [MemberData(nameof(NoPlanCases))]
    public void WhereNoTransferCanEndThereIsNoPlanAndTSaysSo(string how, string warning, string note)
    {
        using var play = new Play();
        switch (how)
        {
            case "R before any click":
                play.Key(Key.R);
                break;
            case "click at the planet's centre":
                play.Click(MissionsDemo.ScreenPointOf(0f, 0f));
                break;
            default:
                // The planet's radius is 3.
                play.Click(MissionsDemo.ScreenPointOf(1.8f, -2f));
                break;
        }
        Assert.Contains(warning, play.Log.Warnings);
        Assert.Equal(note, play.Message);
        Assert.True(play.Messages.IsRefusal);
        Assert.Null(play.Courier.transferShip);
        play.Key(Key.T);
        Assert.Contains("No transfer computed", play.Log.Warnings);
        Assert.Equal(ShipToPointController.NoPlanNote, play.Message);
        Assert.True(play.Messages.IsRefusal);
        Assert.DoesNotContain(play.Log.Infos, l => l.StartsWith("Xfer add: ", StringComparison.Ordinal));
        Assert.DoesNotContain(play.Log.Warnings, l => l.Contains("needs a target point", StringComparison.Ordinal));
    }

    /// <summary>
    /// The orbiter's keys that act on a previewed burn, pressed with none previewed: each is refused
    /// on the message line (where before they changed nothing and said nothing), and the orbiter
    /// flies on as it was. Pressed twice, the line says the same.
    /// </summary>
    [Theory]
    [InlineData(Key.G)]
    [InlineData(Key.A)]
    [InlineData(Key.D)]
    [InlineData(Key.W)]
    [InlineData(Key.S)]
    public void AnOrbiterKeyWithNoBurnPreviewedIsRefusedOnScreen(Key key)
    {
        using var play = new Play();
        Orbital.COE before = play.Core.COE(play.Body("Orbiter").Id(), play.Body("Planet").Id(), true);
        for (int press = 0; press < 2; press++)
        {
            play.Key(key);
            Assert.Equal(ShipInOrbitController.NoPreviewNote, play.Message);
            Assert.True(play.Messages.IsRefusal);
        }
        Orbital.COE after = play.Core.COE(play.Body("Orbiter").Id(), play.Body("Planet").Id(), true);
        // The integrator's own drift over a few frames is some 1e-7 in e; the smallest burn, 5 %
        // prograde, would have made e 0.1 and a 11 % larger.
        Assert.Equal(before.a, after.a, 1e-6 * before.a);
        Assert.Equal(before.e, after.e, 1e-5);
        Assert.False(play.Scene.FindObject("MissionsController")!.Get<ZelController>()!.paused);
    }

    [Fact]
    public void TheTimeSliderShowsTheRailsTimeAsItRunsPastTheSlidersEndAndATouchDoesNotPullItBack()
    {
        using var play = new Play();
        Slider slider = play.Scene.FindObject("Time slider")!.Get<Slider>()!;
        OrxCore rails = play.Scene.FindObject("RailsController")!.Get<ZelController>()!.OrxCore()!;
        Vector2 at = MissionsDemo.SliderAt, size = MissionsDemo.SliderSize;
        // Scrubbed to the end, 60, then let run on past it.
        play.Click(at + new Vector2(size.X - 0.5f, 0.5f * size.Y));
        Assert.InRange(rails.TimeWorld(), 59.8, 60.1);
        play.Player.RunFrames(240, Frame);
        double t = rails.TimeWorld();
        Assert.True(t > 61, "t=" + t.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(120f, slider.MaxValue);
        Assert.Equal((float)t, slider.Value);
        // A press on the knob where it stands now: time stays within the knob's half width (and the
        // frames of the press), never back at the old end.
        float knobX = at.X + size.X * (float)(t / 120);
        play.Click(new Vector2(knobX, at.Y + 0.5f * size.Y));
        Assert.InRange(rails.TimeWorld(), t - 120 * 9 / size.X, t + 120 * 9 / size.X + 0.1);
        Assert.Equal((float)rails.TimeWorld(), slider.Value, 1e-3f);
    }

    [Fact]
    public void APressOnTheSlidersKnobPastItsEndIsNoClickForTheCourier()
    {
        using var play = new Play();
        // At time 0 the knob stands at the left end, half of it past the track.
        Vector2 at = MissionsDemo.SliderAt, size = MissionsDemo.SliderSize;
        play.Click(at + new Vector2(-0.4f * Slider.MaxKnobSize, 0.5f * size.Y));
        Assert.DoesNotContain(play.Log.Infos, l => l.StartsWith("Click at mouse=", StringComparison.Ordinal));
        Assert.False(play.Scene.FindObject("MissionsController")!.Get<ZelController>()!.paused);
    }
}
