using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Facade;
using Samples.LunarAscent;
using Scenes.LunarAscent;

namespace Scenes.Tests.LunarAscent;

/// <summary>
/// The LunarAscent camera as a player meets it: on a module through the whole flight, at any frame
/// time, whichever module C puts it on; never under the ground or behind the Moon's curve, however it
/// is turned or zoomed.
/// </summary>
public class LunarAscentCameraTests
{
    private const int Width = 1280;
    private const int Height = 720;

    // Scene positions are floats of kilometres near 1736 km from the Moon's centre: good to a few
    // tenths of a metre, and a few such steps make up the eye's and the line of sight's heights.
    private const float PositionTolerance = 2e-3f;

    private static readonly double[] FrameTimes = [1.0 / 240, 1.0 / 60, 0.1, 0.25];

    private static readonly string[] ModuleNames = ["One-stage module", "Two-stage module"];

    public static TheoryData<double, int> FrameTimesAndModules()
    {
        var data = new TheoryData<double, int>();
        foreach (double frame in FrameTimes)
        {
            for (int module = 0; module < ModuleNames.Length; module++)
                data.Add(frame, module);
        }
        return data;
    }

    public static TheoryData<double, Key[]> FrameTimesAndCameraKeys()
    {
        var data = new TheoryData<double, Key[]>();
        Key[][] sequences =
        [
            [Key.Comma], [Key.Period], [Key.UpArrow], [Key.DownArrow], [Key.LeftArrow], [Key.I], [Key.K],
            [Key.DownArrow, Key.Comma, Key.UpArrow, Key.Period],
            [Key.Comma, Key.DownArrow, Key.Period, Key.K],
        ];
        foreach (double frame in FrameTimes)
        {
            foreach (Key[] keys in sequences)
                data.Add(frame, keys);
        }
        return data;
    }

    private sealed class Flight : IDisposable
    {
        public readonly Player Player = new() { ScreenWidth = Width, ScreenHeight = Height };
        public readonly Scene Scene = LunarAscentDemo.Build();
        public readonly SceneObject Moon;
        public readonly AscentRocketTwoStage Two;

        public Flight()
        {
            Player.LoadScene(Scene);
            Moon = Scene.FindObject("Moon")!;
            Two = Scene.FindFirst<AscentRocketTwoStage>()!;
        }

        public SceneObject Module(int index) => Scene.FindObject(ModuleNames[index])!;

        public bool TwoStageStopped =>
            Two.zelController!.OrxCore()!.BodiesGetAll().bodyType[Two.lunarModule!.Id()] == OrxCore.BodyType.FIXED;

        public void Dispose() => Player.Dispose();
    }

    /// <summary>
    /// The module shows inside the frame, in front of the camera within its clip planes; the eye is
    /// at least <see cref="LunarAscentDemo.LowestEye"/> over the ground, and the line from the eye to
    /// the module's middle passes over the Moon.
    /// </summary>
    private static void AssertInView(Flight flight, SceneObject module, string when)
    {
        Camera camera = flight.Scene.MainCamera!;
        Vector3 eye = camera.Owner.Position;
        Vector3 centre = flight.Moon.Position;
        var radius = (float)LunarAscentDemo.MoonRadius;
        Vector3 seen = camera.WorldToScreenPoint(module.Position);
        Assert.True(seen.Z > camera.NearClip && seen.Z < camera.FarClip && seen.X >= 0 && seen.X <= Width && seen.Y >= 0 && seen.Y <= Height,
            $"{when}: {module.Name} shows at {seen}");
        float eyeHeight = Vector3.Distance(eye, centre) - radius;
        Assert.True(eyeHeight >= LunarAscentDemo.LowestEye - PositionTolerance, $"{when}: the eye is {eyeHeight} km over the ground");
        Vector3 middle = module.Position + 0.15f * Vector3.Normalize(module.Position - centre);
        Vector3 sight = middle - eye;
        float along = float.Clamp(Vector3.Dot(centre - eye, sight) / sight.LengthSquared(), 0f, 1f);
        float closest = Vector3.Distance(eye + along * sight, centre) - radius;
        Assert.True(closest >= -PositionTolerance, $"{when}: the line of sight to {module.Name} passes {-closest} km under the ground");
    }

    /// <summary>
    /// The flight played by the clock: C first to take the camera to the two-stage module, Space at
    /// 0.7 s, time twenty times faster from 6 s (after the two-stage burn), until a second after the
    /// two-stage module has fallen back and stopped on the surface. The followed module is in view in
    /// every frame, its title says the camera is on it, and the other's does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameTimesAndModules))]
    public void TheFollowedModuleStaysInViewThroughTheFlightAndTheFallBack(double frameTime, int followed)
    {
        using var flight = new Flight();
        SceneObject module = flight.Module(followed);
        double time = 0;
        double stoppedAt = double.NaN;
        int frame = 0;
        // The two-stage module is down some 100 s after launch at most: a bound on the loop, not a timeout.
        int frames = (int)(100 / frameTime);
        for (; frame < frames && !(time > stoppedAt + 1); frame++)
        {
            double t = time;
            flight.Player.RunFrames(1, frameTime, (_, input) =>
            {
                Tap(input, LunarAscentDemo.CameraKey, followed == 1 && t == 0);
                Tap(input, Key.Space, t >= 0.7 && t < 0.7 + frameTime);
                Tap(input, Key.Digit7, t >= 6 && t < 6 + frameTime);
            });
            time += frameTime;
            AssertInView(flight, module, $"t={time:F3} s");
            if (double.IsNaN(stoppedAt) && flight.TwoStageStopped && time > 1)
                stoppedAt = time;
        }
        Assert.False(double.IsNaN(stoppedAt), "the two-stage module never came down");
        Assert.Matches(@"\n(Crashed|Landed) at \d+(\.\d)? m/s$", flight.Two.statusText!.Text);
        string title = TitleOf(flight, followed);
        Assert.EndsWith("camera", title, StringComparison.Ordinal);
        Assert.DoesNotContain("camera", TitleOf(flight, 1 - followed), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each key of a sequence held for eight seconds, with the modules on the pad (where the ground is
    /// closest to the eye) and then in flight: the zoom runs to its ends and the turns past the
    /// vertical, and the module stays in view with the eye over the ground in every frame. The old
    /// boom, pointing below the pivot, took the eye under the Moon's surface at zooms from 1.4 to 47.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameTimesAndCameraKeys))]
    public void TurningAndZoomingNeverTakeTheEyeUnderTheGroundOrLoseTheModule(double frameTime, Key[] keys)
    {
        using var flight = new Flight();
        SceneObject module = flight.Module(0);
        int holdFrames = (int)System.Math.Round(8 / frameTime);
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                flight.Player.RunFrames(1, frameTime, (_, input) => input.PressKey(Key.Space));
                flight.Player.RunFrames(1, frameTime, (_, input) => input.ReleaseKey(Key.Space));
            }
            foreach (Key key in keys)
            {
                flight.Player.RunFrames(holdFrames, frameTime, (frame, input) =>
                {
                    input.PressKey(key);
                    if (frame > 0)
                        AssertInView(flight, module, $"pass {pass}, {key} held for {frame} frames");
                });
                flight.Player.RunFrames(1, frameTime, (_, input) => input.ReleaseKey(key));
                AssertInView(flight, module, $"pass {pass}, after {key}");
            }
        }
    }

    /// <summary>C goes to the two-stage module and, pressed again, back to the one-stage module, which the camera looks at.</summary>
    [Fact]
    public void TheCameraKeyGoesToTheOtherModuleAndBack()
    {
        using var flight = new Flight();
        const double frame = 1.0 / 60;
        flight.Player.RunFrames(2, frame);
        Camera camera = flight.Scene.MainCamera!;
        for (int press = 0; press <= 2; press++)
        {
            if (press > 0)
            {
                flight.Player.RunFrames(1, frame, (_, input) => input.PressKey(LunarAscentDemo.CameraKey));
                flight.Player.RunFrames(1, frame, (_, input) => input.ReleaseKey(LunarAscentDemo.CameraKey));
            }
            int followed = press % 2;
            Vector3 seen = camera.WorldToScreenPoint(flight.Module(followed).Position);
            // The camera looks at the module's middle, a few pixels above its foot.
            Assert.InRange(seen.X, Width / 2 - 1f, Width / 2 + 1f);
            Assert.InRange(seen.Y, Height / 2 - 40f, Height / 2);
            Assert.EndsWith("camera", TitleOf(flight, followed), StringComparison.Ordinal);
        }
    }

    private static string TitleOf(Flight flight, int module) =>
        flight.Scene.FindObject(ModuleNames[module] + " status")!.Get<Label>()!.Text;

    /// <summary>Presses <paramref name="key"/> in this frame when <paramref name="now"/>, releases it otherwise.</summary>
    private static void Tap(InputState input, Key key, bool now)
    {
        if (now)
            input.PressKey(key);
        else
            input.ReleaseKey(key);
    }
}
