using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Threading;

namespace Platform.Tests.Physics;

public class PhysicsWorldTests
{
    private const float G = 9.81f;

    [Fact]
    public void AFallUnderTheWorldsGravityKeepsToFreeFallWithinOneStepOfMotion()
    {
        using var rig = new PhysicsRig();
        PhysicsBody body = rig.Ball("ball", new Vector3(0, 100, 0));
        body.LinearDrag = 0;
        rig.Load();
        const int frames = 50;
        rig.Frames(frames);

        float t = frames * PhysicsRig.Step;
        Assert.Equal(-G * t, body.Velocity.Y, 1e-4f);
        // A first-order scheme may be off free fall by one step's worth of motion, no more.
        float freeFall = 100 - 0.5f * G * t * t;
        Assert.InRange(body.Position.Y, freeFall - G * PhysicsRig.Step * t, freeFall + G * PhysicsRig.Step * t);
        Assert.Equal(body.Position, body.Owner.Position);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(4f, 10f)]
    [InlineData(0.5f, 0.25f)]
    public void AForceGivenInEachFixedStepAcceleratesTheBodyByForceOverMassInThatStep(float mass, float force)
    {
        using var rig = new PhysicsRig();
        PhysicsBody body = rig.Ball("ball", Vector3.Zero, mass);
        body.UsesWorldGravity = false;
        int steps = 0;
        float seenInUpdate = float.NaN;
        SceneObject probe = rig.Scene.CreateObject("probe");
        probe.Attach(new PhysicsProbe
        {
            fixedStep = () => body.AddForce(new Vector3(force, 0, 0)),
            update = () => { steps++; seenInUpdate = body.Velocity.X; },
        });
        rig.Load();
        rig.Frames(1);
        // The step runs after the fixed callback and before the update that reads it.
        Assert.Equal(force / mass * PhysicsRig.Step, seenInUpdate, 1e-5f);
        rig.Frames(24);
        float t = 25 * PhysicsRig.Step;
        Assert.Equal(force / mass * t, body.Velocity.X, 1e-4f);
        Assert.Equal(0.5f * force / mass * t * t, body.Position.X, 0.5f * force / mass * t * PhysicsRig.Step + 1e-4f);
        Assert.Equal(0f, body.Velocity.Y);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void DragDividesTheVelocityByOnePlusDragTimesTheStepEachStep(float drag)
    {
        using var rig = new PhysicsRig();
        PhysicsBody body = rig.Ball("ball", Vector3.Zero);
        body.UsesWorldGravity = false;
        body.LinearDrag = drag;
        body.Velocity = new Vector3(0, 0, 5);
        rig.Load();
        rig.Frames(40);
        float expected = 5f / MathF.Pow(1 + drag * PhysicsRig.Step, 40);
        Assert.Equal(expected, body.Velocity.Z, 1e-3f);
    }

    [Fact]
    public void ALockedPositionHoldsTheBodyAndMovingItsObjectCarriesTheBodyAlong()
    {
        using var rig = new PhysicsRig();
        PhysicsBody body = rig.Ball("ball", new Vector3(1, 2, 3));
        body.Locks = MotionLock.Position;
        rig.Load();
        rig.Frames(20);
        Assert.Equal(new Vector3(1, 2, 3), body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.Owner.Position = new Vector3(-4, 0, 7);
        rig.World.SyncPoses();
        Assert.Equal(new Vector3(-4, 0, 7), body.Position);
        rig.Frames(5);
        Assert.Equal(new Vector3(-4, 0, 7), body.Owner.Position);

        // Unlocked, it falls from where it was put.
        body.Locks = MotionLock.None;
        rig.Frames(5);
        // Each step's gravity moves it in that step: y = -g dt² (1 + 2 + ... + 5).
        Assert.Equal(-G * PhysicsRig.Step * PhysicsRig.Step * 15, body.Position.Y, 1e-5f);
    }

    public static TheoryData<float, float, float> HeadOn => new()
    {
        // masses and bounciness
        { 1f, 1f, 1f },
        { 1f, 2f, 1f },
        { 5f, 1f, 1f },
        { 1f, 3f, 0f },
    };

    [Theory]
    [MemberData(nameof(HeadOn))]
    public void TwoBallsMeetingHeadOnKeepTheirMomentumAndPartAsTheirBouncinessSays(float m1, float m2, float bounciness)
    {
        using var rig = new PhysicsRig();
        PhysicsBody a = rig.Ball("a", new Vector3(-2, 0, 0), m1, bounciness: bounciness);
        PhysicsBody b = rig.Ball("b", new Vector3(2, 0, 0), m2, bounciness: bounciness);
        a.UsesWorldGravity = b.UsesWorldGravity = false;
        a.AngularDrag = b.AngularDrag = 0;
        a.Velocity = new Vector3(2, 0, 0);
        b.Velocity = new Vector3(-1, 0, 0);
        Vector3 momentum = m1 * a.Velocity + m2 * b.Velocity;
        rig.Load();
        rig.Frames(100);

        Vector3 after = m1 * a.Velocity + m2 * b.Velocity;
        Assert.True(Vector3.Distance(momentum, after) < 1e-3f * momentum.Length() + 1e-4f, "momentum " + momentum + " became " + after);
        // Relative speed after = bounciness × relative speed before (3), reversed.
        float parting = b.Velocity.X - a.Velocity.X;
        Assert.Equal(3f * bounciness, parting, 0.05f);
        Assert.True(b.Position.X - a.Position.X >= 1f - 0.02f, "the balls overlap");
    }

    [Fact]
    public void ABallFallingOntoStaticGroundBouncesBackWithItsSpeedAndGroundMovedInCodeMovesTheObstacle()
    {
        using var rig = new PhysicsRig();
        BoxCollider ground = rig.Wall("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), bounciness: 1f);
        PhysicsBody ball = rig.Ball("ball", new Vector3(0, 5, 0), bounciness: 1f);
        ball.AngularDrag = 0;
        rig.Load();
        float lowest = float.MaxValue;
        float fastestUp = 0;
        for (int i = 0; i < 75; i++)
        {
            rig.Frames(1);
            lowest = MathF.Min(lowest, ball.Position.Y);
            fastestUp = MathF.Max(fastestUp, ball.Velocity.Y);
        }
        // Contacts are found at the step's end, so the ball may sink by up to one step's motion.
        float landing = MathF.Sqrt(2 * G * 4.5f);
        Assert.InRange(lowest, 0.5f - landing * PhysicsRig.Step, 0.6f);
        // It fell 4.5 units: sqrt(2 g h) on the way up again.
        Assert.Equal(landing, fastestUp, 0.35f);

        // Ground taken from under the ball: it falls through where the ground was.
        ground.Owner.Position = new Vector3(100, -0.5f, 0);
        rig.Frames(200);
        Assert.True(ball.Position.Y < -5f);
    }

    [Fact]
    public void ABallRollsDownAStaticMeshSlopeUntilABallColliderStopsIt()
    {
        using var rig = new PhysicsRig();
        // A ramp: the unit quad (facing -Z) turned face up, 20° off level, rising towards +Z.
        SceneObject ramp = rig.Scene.CreateObject("ramp");
        ramp.Rotation = Rotations.AngleAxis(70f, Vector3.UnitX);
        ramp.LocalScale = new Vector3(10, 10, 1);
        ramp.Attach(new MeshCollider { Mesh = Mesh.Quad() });
        Vector3 up = ramp.TransformDirection(-Vector3.UnitZ);
        Vector3 downhill = -ramp.TransformDirection(Vector3.UnitY);
        SceneObject stop = rig.Scene.CreateObject("stop");
        stop.Position = 3 * downhill + up;
        stop.Attach(new SphereCollider { Radius = 1f });
        PhysicsBody ball = rig.Ball("ball", -3 * downhill + 0.6f * up);
        rig.Load();
        float lowest = float.MaxValue;
        for (int i = 0; i < 250; i++)
        {
            rig.Frames(1);
            lowest = MathF.Min(lowest, Vector3.Dot(ball.Position, up));
        }
        // It kept on the ramp's face and ran down it until it lay against the stop.
        Assert.True(lowest > 0.4f, "sank to " + lowest + " above the ramp");
        Assert.True(Vector3.Dot(ball.Position, downhill) > 1f, "never rolled: " + ball.Position);
        Assert.Equal(1.5f, Vector3.Distance(ball.Position, stop.Position), 0.1f);
    }

    [Fact]
    public void ABallRestingOnTheGroundRestsAtItsRadiusAsTheRadiusChanges()
    {
        using var rig = new PhysicsRig();
        rig.Wall("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        PhysicsBody ball = rig.Ball("ball", new Vector3(0, 0.6f, 0), radius: 0.5f);
        rig.Load();
        rig.Frames(100);
        Assert.Equal(0.5f, ball.Position.Y, 0.02f);
        ball.Owner.Get<SphereCollider>()!.Radius = 1.2f;
        rig.Frames(150);
        Assert.Equal(1.2f, ball.Position.Y, 0.02f);
        // The object scaled up carries its solid along.
        ball.Owner.LocalScale = new Vector3(2);
        rig.Frames(150);
        Assert.Equal(2.4f, ball.Position.Y, 0.03f);
    }

    [Fact]
    public void SmoothedObjectsLagTheirBodyByOneStepAndOthersSitOnIt()
    {
        using var rig = new PhysicsRig();
        rig.Player.Clock.FixedStep = 1f / 50;
        PhysicsBody smooth = rig.Ball("smooth", Vector3.Zero);
        PhysicsBody plain = rig.Ball("plain", new Vector3(0, 10, 0));
        foreach (PhysicsBody b in new[] { smooth, plain })
        {
            b.UsesWorldGravity = false;
            b.AngularDrag = 0;
            b.Velocity = new Vector3(1, 0, 0);
        }
        smooth.Smoothing = PoseSmoothing.Interpolate;
        rig.Load();
        rig.Frames(1, 1.0 / 60);
        for (int frame = 2; frame <= 30; frame++)
        {
            rig.Frames(1, 1.0 / 60);
            float t = frame / 60f;
            Assert.Equal(t - 1f / 50, smooth.Owner.Position.X, 1e-4f);
            Assert.Equal(plain.Position, plain.Owner.Position);
        }
        Assert.True(smooth.Position.X > smooth.Owner.Position.X);
    }

    [Fact]
    public void DisabledBodiesLeaveTheEngineAndComeBackWithTheirMotion()
    {
        using var rig = new PhysicsRig();
        PhysicsBody body = rig.Ball("ball", Vector3.Zero);
        body.UsesWorldGravity = false;
        body.Velocity = new Vector3(0, 0, 2);
        rig.Load();
        rig.Frames(10);
        Assert.Equal(1, rig.World.SimulatedBodies);
        body.Enabled = false;
        rig.Frames(10);
        Assert.False(body.IsSimulated);
        Vector3 held = body.Owner.Position;
        Assert.Equal(new Vector3(0, 0, 2), body.Velocity);
        body.Enabled = true;
        rig.Frames(10);
        Assert.Equal(held.Z + 2 * 10 * PhysicsRig.Step, body.Position.Z, 1e-3f);

        body.Owner.Destroy();
        rig.Frames(2);
        Assert.Equal(0, rig.World.SimulatedBodies);
    }

    public static TheoryData<string, Action<PhysicsBody, SphereCollider>> BadSettings => new()
    {
        { "mass must be positive", (b, _) => b.Mass = 0 },
        { "mass must be positive", (b, _) => b.Mass = float.NaN },
        { "velocity", (b, _) => b.Velocity = new Vector3(float.NaN, 0, 0) },
        { "force", (b, _) => b.AddForce(new Vector3(0, float.PositiveInfinity, 0)) },
        { "position", (b, _) => b.Position = new Vector3(0, 0, float.NaN) },
        { "LinearDrag must be zero or positive", (b, _) => b.LinearDrag = -1 },
        { "bounciness must lie from 0 to 1", (_, s) => s.Bounciness = 1.5f },
        { "friction must be zero or positive", (_, s) => s.Friction = float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void BadSettingsAreRefusedWithALineAndTheBodyGoesOnAsBefore(string message, Action<PhysicsBody, SphereCollider> set)
    {
        using var rig = new PhysicsRig();
        PhysicsBody body = rig.Ball("ball", Vector3.Zero, mass: 2f);
        body.UsesWorldGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        rig.Load();
        rig.Frames(5);
        using (LogCapture cap = Log.Capture())
        {
            set(body, body.Owner.Get<SphereCollider>()!);
            Assert.True(cap.Contains(LogLevel.Error, message), string.Join("; ", cap.Errors));
        }
        rig.Frames(5);
        Assert.Equal(2f, body.Mass);
        Assert.Equal(new Vector3(1, 0, 0), body.Velocity);
        Assert.Equal(10 * PhysicsRig.Step, body.Position.X, 1e-4f);
        Assert.Equal(0.5f, body.Owner.Get<SphereCollider>()!.Radius);
    }

    [Fact]
    public void SteadyStepsOfBouncingBodiesAllocateNothing()
    {
        using var rig = new PhysicsRig();
        rig.Wall("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), 0.8f);
        PhysicsBody a = rig.Ball("a", new Vector3(0, 3, 0), bounciness: 0.8f);
        PhysicsBody b = rig.Ball("b", new Vector3(0.3f, 5, 0), bounciness: 0.8f);
        b.Smoothing = PoseSmoothing.Interpolate;
        SceneObject probe = rig.Scene.CreateObject("probe");
        probe.Attach(new PhysicsProbe { fixedStep = () => a.AddForce(new Vector3(0.1f, 0, 0)) });
        rig.Load();
        // The engine grows its contact pools while the first contacts come and go.
        rig.Frames(240, 1.0 / 60);
        ThreadAllocation allocation = ThreadAllocation.Start();
        rig.Frames(120, 1.0 / 60);
        Assert.Equal(0, allocation.Bytes);
    }

    [Fact]
    public void LeavingTheSceneFreesTheEngineAndStopsItsSteps()
    {
        var rig = new PhysicsRig();
        PhysicsBody body = rig.Ball("ball", Vector3.Zero);
        rig.Load();
        rig.Frames(3);
        PhysicsWorld world = rig.World;
        rig.Player.UnloadScene();
        Assert.Equal(0, world.SimulatedBodies);
        world.SyncPoses();
        rig.Dispose();
        Assert.False(body.IsSimulated);
    }
}
