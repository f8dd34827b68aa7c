using System.Collections;
using System.Numerics;
using Platform.Events;
using Platform.Input;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.Tweens;
using Platform.UI;
using Platform.Threading;

namespace Platform.Tests.Scenes;

public class FrameAllocationTests
{
    /// <summary>Typical per-frame work of a scene component, with its look-ups cached at start.</summary>
    private sealed class Busy : SceneComponent
    {
        private readonly Vector3[] points = new Vector3[64];
        private readonly WaitSeconds pause = new(0.05f);
        private Polyline? line;
        private Slider? slider;
        private readonly SceneEvent<int> ticked = new();
        private int heard;
        public int fixedSteps;

        protected override void OnStart()
        {
            line = Owner.Get<Polyline>();
            slider = Owner.GetInChildren<Slider>();
            ticked.AddListener(v => heard += v);
            line!.PositionCount = points.Length;
            Image picture = Owner.GetInChildren<Image>()!;
            StartTween(new Tween(1f, 0.2f, 0.5f, a => picture.Alpha = a) { Loops = Tween.Forever, Loop = TweenLoop.YoYo, Ease = Ease.InOutQuad });
            StartRoutine(EveryFrame());
            StartRoutine(Pauses());
        }

        protected override void OnFixedStep() => fixedSteps++;

        protected override void OnUpdate()
        {
            if (Input.IsKeyDown(Key.D) || Input.IsNamedButtonDown(InputState.Fire1Button))
                heard++;
            float spin = Input.Axis(InputState.MouseXAxis) + Clock.FrameTime;
            Owner.RotateLocal(Rotations.AngleAxis(spin, Vector3.UnitY));
            Owner.Position += Owner.Forward * Clock.FrameTime;
            for (int i = 0; i < points.Length; i++)
                points[i] = Owner.TransformPoint(new Vector3(i, 0, 0));
            line!.SetPositions(points);
            ticked.Raise(1);
            slider!.Value = (float)(Clock.SinceSceneLoad % 1.0);
            slider.SetValueWithoutNotify(0.5f);
        }

        protected override void OnLateUpdate()
        {
            if (Owner.GetInParents<Busy>() == null)
                heard--;
        }

        private IEnumerator EveryFrame()
        {
            while (true)
                yield return null;
        }

        private IEnumerator Pauses()
        {
            while (true)
                yield return pause;
        }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var scene = new Scene("busy");
        for (int k = 0; k < 5; k++)
        {
            SceneObject o = scene.CreateObject("busy" + k);
            o.Attach<Polyline>();
            o.Attach(new ParticleEmitter { EmissionRate = 200f, StartLifetime = 0.5f, MaxParticles = 500, SimulationSpace = SimulationSpace.World });
            var clips = o.Attach<ClipPlayer>();
            clips.Clips.Add(new MotionClip("bob") { Loop = true }
                .AddKey(0f, Vector3.Zero, Quaternion.Identity)
                .AddKey(1f, Vector3.UnitY, Rotations.AngleAxis(90f, Vector3.UnitX)));
            scene.CreateObject("slider", o).Attach<Slider>();
            scene.CreateObject("picture", o).Attach<Image>();
            o.Attach<Busy>();
        }
        using var player = new Player();
        player.LoadScene(scene);
        foreach (ParticleEmitter e in scene.ParticleEmitters)
            e.Play();
        foreach (SceneObject o in scene.Roots)
            o.Get<ClipPlayer>()!.Play("bob");

        Action<int, InputState> feed = (frame, input) =>
        {
            input.MoveMouse(new Vector2(frame % 100, 0));
            if (frame % 7 == 0)
                input.PressKey(Key.D);
            else
                input.ReleaseKey(Key.D);
        };
        player.RunFrames(200, 1.0 / 60, feed);

        ThreadAllocation allocation = ThreadAllocation.Start();
        player.RunFrames(600, 1.0 / 60, feed);
        long allocated = allocation.Bytes;

        Assert.Equal(0, allocated);
        Assert.True(scene.Roots[0].Get<Busy>()!.fixedSteps > 0);
        Assert.InRange(scene.ParticleEmitters[0].ParticleCount, 90, 110);
    }
}
