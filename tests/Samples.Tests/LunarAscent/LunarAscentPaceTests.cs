using Platform.Input;
using Runtime.Core.Bodies;
using Runtime.Core.Orbits;
using Runtime.InScene;
using Samples.LunarAscent;

namespace Samples.Tests.LunarAscent;

/// <summary>
/// The lunar ascents fly on the physics step's fixed grid of world time, their steering and staging
/// in the step and their touchdown found there too: neither the frame time nor the time zoom changes
/// where they go.
/// </summary>
public class LunarAscentPaceTests
{
    /// <summary>What an ascent came to: the one-stage orbit's apsides, and the two-stage module's touchdown.</summary>
    private readonly record struct Flight(double Apolune, double Perilune, double DownAfter, double DownSpeed, Vector3d DownAt);

    private static readonly Lazy<Flight> AtSixtyFramesAndNoZoom = new(() => Fly(1.0 / 60, 0));

    public static TheoryData<double, int> Paces()
    {
        var data = new TheoryData<double, int>();
        // Every zoom the digit and colon keys offer, at frame times from 1/240 s to a quarter second.
        foreach (double frame in new[] { 1.0 / 240, 1.0 / 60, 1.0 / 30, 0.1, 0.25 })
        {
            for (int zoom = 0; zoom < ZelController.DefaultTimeZoomFactors.Length; zoom++)
                data.Add(frame, zoom);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Paces))]
    public void AscentsGoWhereTheyGoAtAnyFrameTimeAndZoom(double frame, int zoom)
    {
        Flight expected = AtSixtyFramesAndNoZoom.Value;
        Flight flown = Fly(frame, zoom);
        // Read where each run's last frame ends: the osculating apsides of a leapfrog orbit vary by millimetres along it.
        Assert.Equal(expected.Apolune, flown.Apolune, 1e-4);
        Assert.Equal(expected.Perilune, flown.Perilune, 1e-4);
        Assert.Equal(expected.DownAfter, flown.DownAfter, 1e-6);
        Assert.Equal(expected.DownSpeed, flown.DownSpeed, 1e-9);
        Assert.True(Vector3d.Distance(expected.DownAt, flown.DownAt) < 1e-6, "down at " + flown.DownAt + ", not " + expected.DownAt);
    }

    /// <summary>The reference flight itself: a closed orbit above the surface, and a crash well downrange.</summary>
    [Fact]
    public void TheReferenceFlightsReachOrbitAndComeDownDownrange()
    {
        Flight f = AtSixtyFramesAndNoZoom.Value;
        Assert.InRange(f.Perilune, LunarRig.MoonRadius + 10, f.Apolune);
        Assert.InRange(f.Apolune, f.Perilune, LunarRig.MoonRadius + 150);
        Assert.InRange(f.DownSpeed, 0.3, 1.7);
        Assert.Equal(LunarRig.MoonRadius, f.DownAt.Length(), 1e-9);
        Assert.True(f.DownAt.y > 50, "downrange along +y: " + f.DownAt);
    }

    /// <summary>
    /// Both vehicles from the same pad: the one-stage module on the orbit table, the two-stage module on
    /// the linear-tangent law (no keys, so nothing depends on when a key lands), flown until the module
    /// is down and the one-stage burn is over.
    /// </summary>
    private static Flight Fly(double frame, int zoom)
    {
        using var rig = new LunarRig();
        rig.Controller.debugKeys = false;
        rig.Controller.timeZoom = zoom;
        AscentRocket one = rig.Vehicle<AscentRocket>(x =>
        {
            x.steeringMode = AscentRocket.SteeringMode.PITCH_TABLE;
            x.pitchFile = LunarRig.OrbitTableName;
        }, "One");
        AscentRocketTwoStage two = rig.Vehicle<AscentRocketTwoStage>(x =>
        {
            x.steeringMode = AscentRocketTwoStage.SteeringMode.LINEAR_TAN_EC;
            x.steeringParam = 60;
        }, "Two");
        using LogCapture cap = Log.Capture();
        rig.Load();
        rig.Player.RunFrames(1, frame);
        rig.Player.RunFrames(1, frame, (_, input) => input.PressKey(Key.Space));
        string added = cap.Infos.First(l => l.StartsWith("Engine added t=", StringComparison.Ordinal));
        double launch = double.Parse(added["Engine added t=".Length..], CultureInfo.InvariantCulture);
        // Past the one-stage burn of 450 s, and at most an hour.
        while (!(two.Touchdown.Down && rig.Core.TimeWorld() > launch + 460) && rig.Core.TimeWorld() < launch + 3600)
            rig.Player.RunFrames(1, frame);
        Assert.True(two.Touchdown.Down, "the two-stage module is still up: " + two.statusText!.Text);
        Assert.Empty(cap.Errors);

        OrxBodyState s = rig.State(one.lunarModule!);
        Orbital.COE coe = Orbital.RVtoCOE(s.r, s.v, LunarRig.MoonMu, 1e-6);
        (double apolune, double perilune) = coe.ApoPeri();
        return new Flight(apolune, perilune, two.Touchdown.Time - launch, two.Touchdown.Speed, rig.State(two.lunarModule!).r);
    }
}
