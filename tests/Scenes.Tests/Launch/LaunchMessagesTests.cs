using Platform.Input;
using Platform.Scenes;
using Platform.UI;
using Samples.MultiStageRocket;
using Scenes.Launch;

namespace Scenes.Tests.Launch;

/// <summary>What the Launch scene's message line says of the flight, and of the keys it refuses.</summary>
public class LaunchMessagesTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// The batch run's flight: the line says each part as it goes, in order, and then the orbit
    /// reached with its periapsis and apoapsis altitudes (the flight's own, 150 × 222 km).
    /// </summary>
    [Fact]
    public void TheLineSaysEachPartThatGoesAndTheOrbitReached()
    {
        using var launch = new LaunchScene();
        MessageLine messages = launch.Scene.FindFirst<MessageLine>()!;
        var said = new List<string>();
        for (int frame = 0; frame < LaunchDemo.SteadyFrom; frame++)
        {
            LaunchDemo.PlayForBatchRun(frame, launch.Player.Input);
            launch.Player.RunFrame(Frame);
            string now = messages.Text.ToString();
            if (now.Length > 0 && (said.Count == 0 || said[^1] != now))
                said.Add(now);
        }
        Assert.Equal(["Side booster separated", "First stage separated", "Fairing separated", "Second stage separated", "In orbit: periapsis 150 km, apoapsis 222 km"], said);
        Assert.Equal(150, launch.Vehicle.periapsis - AscentRocketMultiStage.EarthRadiusKm, 0.5);
        Assert.Equal(222, launch.Vehicle.apoapsis - AscentRocketMultiStage.EarthRadiusKm, 0.5);
    }

    public static TheoryData<string, Key, string> Refusals() => new()
    {
        { "20 km up", Key.W, LaunchDirector.PilotRefused },
        { "20 km up", Key.T, LaunchDirector.PadOnly },
        { "in orbit", Key.Space, LaunchDirector.NothingToSeparate },
    };

    /// <summary>
    /// Keys the flight cannot take are refused on the message line, twice pressed twice said: the
    /// pilot's pitch below 70 km, T off the pad, Space with nothing left (the last two did nothing
    /// and said nothing before, the first said it only to a listener that nothing showed).
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void KeysTheFlightCannotTakeAreRefusedOnScreen(string when, Key key, string refusal)
    {
        using var launch = new LaunchScene();
        (Player player, AscentRocketMultiStage v) = (launch.Player, launch.Vehicle);
        MessageLine messages = launch.Scene.FindFirst<MessageLine>()!;
        for (int frame = 0; frame < 4000; frame++)
        {
            if (when == "in orbit" ? v.IsAllSeparated : v.IsLaunched && v.rv.r.Length() - AscentRocketMultiStage.EarthRadiusKm > 20)
                break;
            LaunchDemo.PlayForBatchRun(frame, player.Input);
            player.RunFrame(Frame);
        }
        for (int press = 0; press < 2; press++)
        {
            player.Input.PressKey(key);
            player.RunFrame(Frame);
            player.Input.ReleaseKey(key);
            Assert.Equal(refusal, messages.Text.ToString());
            Assert.True(messages.IsRefusal);
            player.RunFrame(Frame);
        }
        Assert.False(v.IsDown);
    }
}
