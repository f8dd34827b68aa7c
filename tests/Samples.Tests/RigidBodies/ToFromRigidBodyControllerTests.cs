using System.Numerics;
using Platform.Input;
using Platform.Physics;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Orbits;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.RigidBodies;
using Samples.Tests.Support;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.Tests.RigidBodies;

public class ToFromRigidBodyControllerTests
{
    /// <summary>Two ships on one circle, one each way, 30° apart: they meet head on after about three quarters of a second.</summary>
    private static (RigidRig rig, RigidBodyOrbit a, RigidBodyOrbit b, ToFromRigidBodyController switcher) HeadOn(bool trajectories = false)
    {
        var rig = new RigidRig();
        RigidBodyOrbit a = rig.Ship("A", 0, trajectory: trajectories);
        // Turned over (inclination 180°), true anomaly 330° lies 30° ahead of A.
        RigidBodyOrbit b = rig.Ship("B", 330, retrograde: true, trajectory: trajectories);
        return (rig, a, b, rig.Switcher(a, b));
    }

    /// <summary>The two ships' momentum in scene units while both are rigid, and the pull's impulses in between.</summary>
    private sealed class MomentumBook
    {
        public Vector3 first;
        public Vector3 last;
        public Vector3 pulls;
        public Vector3 pullsToLast;
        public int steps;
        public bool approaching;
        public bool parted;
    }

    /// <summary>Two small ships side by side on one circle: as rigid bodies they stay within reach of each other.</summary>
    private static (RigidBodyOrbit a, RigidBodyOrbit b, ToFromRigidBodyController switcher) SideBySide(RigidRig rig)
    {
        RigidBodyOrbit a = rig.Ship("A", 0, radius: 0.05);
        RigidBodyOrbit b = rig.Ship("B", 2, radius: 0.05);
        return (a, b, rig.Switcher(a, b));
    }

    private static MomentumBook Watch(RigidRig rig, RigidBodyOrbit a, RigidBodyOrbit b)
    {
        var book = new MomentumBook();
        // Attached after the ships, so it sees each step's velocities with the ships' pulls given.
        rig.Scene.CreateObject("Book").Attach(new FixedProbe
        {
            step = () =>
            {
                if (!a.InRigidBodyMode() || !b.InRigidBodyMode())
                    return;
                PhysicsBody ra = RigidRig.RigidOf(a), rb = RigidRig.RigidOf(b);
                Vector3 p = a.rigidBodyMass * ra.Velocity + b.rigidBodyMass * rb.Velocity;
                if (book.steps == 0)
                    book.first = p;
                book.last = p;
                book.pullsToLast = book.pulls;
                book.pulls += (Pull(a, ra.Position) + Pull(b, rb.Position)) * rig.Player.Clock.FixedStep;
                bool closing = Vector3.Dot(ra.Velocity - rb.Velocity, rb.Position - ra.Position) > 0;
                book.approaching |= closing;
                book.parted |= book.approaching && !closing;
                book.steps++;
            },
        });
        return book;
    }

    private static Vector3 Pull(RigidBodyOrbit ship, Vector3 p) => -ship.GravityConstant / p.LengthSquared() * Vector3.Normalize(p);

    [Fact]
    public void ShipsThatCollideBounceApartAsRigidBodiesKeepingTheirMomentumAndComeBackToTheCore()
    {
        (RigidRig rig, RigidBodyOrbit a, RigidBodyOrbit b, ToFromRigidBodyController switcher) = HeadOn();
        using (rig)
        {
            MomentumBook book = Watch(rig, a, b);
            using LogCapture cap = Log.Capture();
            rig.Load();
            bool wasRigid = false;
            for (int i = 0; i < 240 && !(wasRigid && !switcher.InRigidBodyMode()); i++)
            {
                rig.Frames(1);
                wasRigid |= a.InRigidBodyMode();
            }
            rig.Frames(2);
            Assert.True(wasRigid);
            Assert.Single(cap.Infos, l => l == "Collision reported");
            Assert.True(book.parted, "the rigid bodies never bounced");
            // Contacts push both ways alike: only the planet's pull changed the pair's momentum.
            Vector3 drift = book.last - book.first - book.pullsToLast;
            Assert.True(drift.Length() < 1e-5f * (book.first.Length() + book.pullsToLast.Length()) + 1e-6f, "momentum drifted by " + drift + " over " + book.steps + " steps");
            Assert.False(a.InRigidBodyMode() || b.InRigidBodyMode());
            Assert.True(rig.InCore(a) && rig.InCore(b));
            Assert.True(Vector3.Distance(a.Owner.Position, b.Owner.Position) > switcher.collisionDelta);
            // They bounced: A, which went prograde (+y in the world), now goes the other way.
            OrxBodyState sa = rig.State(a);
            Assert.True(Vector3d.Dot(Vector3d.Cross(sa.r, sa.v), new Vector3d(0, 0, 1)) < 0, "A still goes prograde: " + sa.v);
            Assert.Empty(cap.Errors);
        }
    }

    [Fact]
    public void ShipsSwitchedTogetherKeepTheirOwnBodiesAndDisplaysWhateverIdsTheyComeBackWith()
    {
        (RigidRig rig, RigidBodyOrbit a, RigidBodyOrbit b, ToFromRigidBodyController switcher) = HeadOn();
        using (rig)
        {
            rig.Load();
            rig.Frames(1);
            int idA = RigidRig.BodyOf(a).Id(), idB = RigidRig.BodyOf(b).Id();
            switcher.collisionDelta = 100;
            rig.Press(Key.S);
            rig.Frames(3);
            Assert.True(a.InRigidBodyMode() && b.InRigidBodyMode());
            // Moved apart as rigid bodies, each by its own amount, then back.
            RigidRig.RigidOf(a).Position += new Vector3(0, 3, 0);
            RigidRig.RigidOf(b).Position += new Vector3(0, -2, 0);
            rig.Press(Key.S);
            rig.Frames(2);
            Assert.False(a.InRigidBodyMode() || b.InRigidBodyMode());
            // Freed last in, first out: the ships came back in each other's slots.
            Assert.Equal((idB, idA), (RigidRig.BodyOf(a).Id(), RigidRig.BodyOf(b).Id()));
            foreach (RigidBodyOrbit ship in new[] { a, b })
            {
                int id = RigidRig.BodyOf(ship).Id();
                Assert.Equal(id, DisplayTable.BodyIdOf(RigidRig.OrbitOf(ship)));
                // The orbit line shows the ship's own orbit, not the other's.
                OrxBodyState own = rig.State(ship);
                Assert.Equal(Orbital.RVtoCOE(own.r, own.v, 1, 1e-6).a, RigidRig.OrbitOf(ship).LastCOE()!.a, 1e-9);
                Assert.Equal(id, BodyDisplayEntry(rig.Display, ship.Owner.Get<ZelDisplayBody>()!).bodyId);
                OrxBodyState s = rig.State(ship);
                Vector3 shown = ship.Owner.Position;
                Assert.True(Vector3.Distance(rig.SceneOf(s.r), shown) < 0.1f, ship.Owner.Name + " is shown at " + shown + ", its body is at " + rig.SceneOf(s.r));
            }
            Assert.True(ShownHeight(a) > 2 && ShownHeight(b) < -1);
        }
    }

    private static float ShownHeight(RigidBodyOrbit ship) => ship.Owner.Position.Y;

    private static ZelDisplayObjectInfo BodyDisplayEntry(ZelDisplay display, ZelDisplayObject o)
    {
        for (int i = 0; i < display.numDO; i++)
        {
            if (display.displayObjects[i].gdo == o)
                return display.displayObjects[i];
        }
        throw new InvalidOperationException(o + " is not registered");
    }

    [Fact]
    public void ACollisionWhileRigidIsIgnored()
    {
        var rig = new RigidRig();
        using (rig)
        {
            (RigidBodyOrbit a, RigidBodyOrbit b, ToFromRigidBodyController switcher) = SideBySide(rig);
            // Two fixed bodies that overlap report a collision at every step.
            foreach (string name in new[] { "C", "D" })
            {
                SceneObject o = rig.Scene.CreateObject(name, rig.Display.Owner);
                var body = new ZelBody { mass = 0.001, propagator = Propagator.FIXED, radius = 1 };
                body.bodyInitData.r = new Vector3d(-30, 0, 0);
                o.Attach(body);
                o.Attach(new ZelCollider { collisionType = Runtime.Core.Step.OrxPhysicsCore.CollisionType.TRIGGER });
            }
            using LogCapture cap = Log.Capture();
            rig.Load();
            rig.Frames(90);
            Assert.Single(cap.Infos, l => l == "Collision reported");
            Assert.True(switcher.InRigidBodyMode());
            Assert.True(a.InRigidBodyMode() && b.InRigidBodyMode());
        }
    }

    [Fact]
    public void HandBacksWithTheLookAheadCopyOnRaiseNothingAndTheTrajectoriesReturn()
    {
        (RigidRig rig, RigidBodyOrbit a, RigidBodyOrbit b, ToFromRigidBodyController switcher) = HeadOn(trajectories: true);
        using (rig)
        {
            using LogCapture cap = Log.Capture();
            rig.Load();
            // Two round trips each: the collision one, then S twice.
            rig.Frames(150);
            Assert.False(a.InRigidBodyMode());
            switcher.collisionDelta = 100;
            rig.Press(Key.S);
            rig.Frames(5);
            Assert.True(a.InRigidBodyMode());
            rig.Press(Key.S);
            rig.Frames(5);
            Assert.False(a.InRigidBodyMode() || b.InRigidBodyMode());
            Assert.Empty(cap.Errors);
            Assert.DoesNotContain(cap.Lines, l => l.Text.Contains("Bad type", StringComparison.Ordinal));
            int[] recorded = rig.Core.OrqTrajectory()!.RecordedBodies().ToArray();
            Assert.Contains(RigidRig.BodyOf(a).Id(), recorded);
            Assert.Contains(RigidRig.BodyOf(b).Id(), recorded);
            Assert.Equal(rig.Controller.trajNumSteps - 1, a.Owner.Get<ZelDisplayBody>()!.trajLine!.PositionCount);
        }
    }

    [Fact]
    public void TheSwitchersModeFollowsShipsThatSwitchedByTheirOwnTimers()
    {
        var rig = new RigidRig();
        using (rig)
        {
            (RigidBodyOrbit a, RigidBodyOrbit b, ToFromRigidBodyController switcher) = SideBySide(rig);
            a.autoSwitch = b.autoSwitch = true;
            rig.Load();
            while (rig.Player.Clock.SinceSceneLoad < 4.2)
                rig.Frames(1);
            Assert.True(a.InRigidBodyMode() && b.InRigidBodyMode());
            Assert.True(switcher.InRigidBodyMode());
            // S now means back to the core, not a request for the mode the ships are already in.
            rig.Press(Key.S);
            rig.Frames(2);
            Assert.False(a.InRigidBodyMode() || b.InRigidBodyMode());
            Assert.False(switcher.InRigidBodyMode());
        }
    }
}
