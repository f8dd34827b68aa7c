using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Scenes.RocketLaunch;
using Scenes.Shared;
using Scenes.SolarSystem;

using static Scenes.Tests.Support.Vectors;

namespace Scenes.Tests.SolarSystem;

public class OrbitMotionTests
{
    private const double Frame = 1.0 / 60.0;

    // Frame times reach the scene in single precision.
    private static readonly double FrameAsSeen = (float)Frame;

    private static (Player Player, SceneObject Planet, OrbitMotion Motion) Load(OrbitMotion motion, bool withLine = true)
    {
        var scene = new Scene("orbit");
        SceneObject planet = scene.CreateObject("planet");
        if (withLine)
            planet.Attach<Polyline>();
        planet.Attach(motion);
        var player = new Player();
        player.LoadScene(scene);
        return (player, planet, motion);
    }

    private static OrbitMotion Earth(bool realWorld, OrbitMotion.SpeedOptions speed = OrbitMotion.SpeedOptions.Normal, double progress = 0) => new()
    {
        solarObject = new SolarObject { type = Constants.Objects.Earth, realWorldSimulation = realWorld },
        movementSpeed = speed,
        rotationSpeed = speed,
        orbitProgress = progress,
    };

    [Fact]
    public void RealWorldEarthAtAYearPerSecondOrbitsOncePerSecond()
    {
        var (player, planet, motion) = Load(Earth(realWorld: true, OrbitMotion.SpeedOptions.YearPerSecond));
        using (player)
        {
            player.RunFrames(30, Frame);
            Assert.Equal(30 * FrameAsSeen, motion.orbitProgress, 6);
            AssertNear(new Vector3(0f, 0f, -25f), planet.LocalPosition);

            player.RunFrames(30, Frame);
            // A whole orbit wraps back to the start.
            Assert.InRange(motion.orbitProgress, 0.0, 1e-6);
            AssertNear(new Vector3(0f, 0f, 25f), planet.LocalPosition);
        }
    }

    [Fact]
    public void RealWorldEarthAtNormalSpeedKeepsMovingPastTheSinglePrecisionStall()
    {
        // At 0.5 a single's half ulp is 3e-8, sixty times the 5e-10 a frame adds.
        var (player, planet, motion) = Load(Earth(realWorld: true, progress: 0.5));
        using (player)
        {
            Vector3 start = planet.LocalPosition;
            player.RunFrames(600, Frame);

            double expected = 0.5 + 600 * FrameAsSeen / Constants.SECONDS_IN_YEAR;
            Assert.Equal(expected, motion.orbitProgress, 12);
            Assert.NotEqual(start.X, planet.LocalPosition.X);
            Assert.True(planet.LocalPosition.X > start.X, "past half an orbit the Earth moves towards +X");
        }
    }

    [Fact]
    public void WithoutRealWorldTheTableNumbersAreSecondsForOrbitAndSpin()
    {
        var (player, planet, motion) = Load(Earth(realWorld: false));
        using (player)
        {
            Assert.Equal(1f, motion.solarObject.orbitPeriodSeconds);
            Assert.Equal(1f, motion.solarObject.rotationPeriodSeconds);
            Quaternion tilt = planet.LocalRotation;
            Assert.Equal(23.5f, Rotations.ToEuler(tilt).X, 3);

            player.RunFrames(15, Frame);
            Assert.Equal(15 * FrameAsSeen, motion.orbitProgress, 6);
            AssertNear(new Vector3(-20f, 0f, 0f), planet.LocalPosition);

            // A quarter turn about the planet's own down axis takes its +Z to -X.
            Quaternion spin = Quaternion.Inverse(tilt) * planet.LocalRotation;
            AssertNear(-Vector3.UnitX, Rotations.Rotate(spin, Vector3.UnitZ));
        }
    }

    [Theory]
    [InlineData(Constants.Objects.Sun, false)]
    [InlineData(Constants.Objects.Mercury, false)]
    [InlineData(Constants.Objects.Venus, true)]
    [InlineData(Constants.Objects.Earth, false)]
    [InlineData(Constants.Objects.Mars, false)]
    [InlineData(Constants.Objects.Jupiter, false)]
    [InlineData(Constants.Objects.Saturn, false)]
    [InlineData(Constants.Objects.Uranus, false)]
    [InlineData(Constants.Objects.Neptune, false)]
    public void OnlyVenusSpinsClockwiseSeenFromAbove(Constants.Objects type, bool clockwise)
    {
        var (player, _, motion) = Load(new OrbitMotion { solarObject = new SolarObject { type = type } });
        using (player)
            Assert.Equal(clockwise ? Vector3.UnitY : -Vector3.UnitY, motion.RotationDirection);
    }

    [Fact]
    public void OrbitsRunCounterclockwiseSeenFromAbove()
    {
        // Seen from above, +X is to the right and +Z up the page: a quarter orbit goes from +Z to -X.
        var orbit = new SolarObject { xAxis = 20f, zAxis = 25f };
        AssertNear(new Vector3(0f, 0f, 25f), orbit.Evaluate(0f));
        AssertNear(new Vector3(-20f, 0f, 0f), orbit.Evaluate(0.25f));
        AssertNear(new Vector3(20f, 0f, 0f), orbit.Evaluate(0.75f));
    }

    [Fact]
    public void TheOrbitLineIsTheClosedEllipseOfOneHundredAndOnePoints()
    {
        var (player, planet, _) = Load(Earth(realWorld: false));
        using (player)
        {
            Polyline line = planet.Get<Polyline>()!;
            Assert.True(line.Enabled);
            Assert.Equal(101, line.PositionCount);
            Assert.Equal(line.GetPosition(0), line.GetPosition(100));
            foreach (Vector3 p in line.Positions)
            {
                float onEllipse = p.X * p.X / (20f * 20f) + p.Z * p.Z / (25f * 25f);
                Assert.Equal(1f, onEllipse, 5);
                Assert.Equal(0f, p.Y);
            }
            // Point 25 is a quarter of the way round, where the planet is a quarter orbit on.
            AssertNear(new Vector3(-20f, 0f, 0f), line.GetPosition(25));
        }
    }

    [Fact]
    public void WithDrawOrbitOffTheLineIsSwitchedOff()
    {
        OrbitMotion motion = Earth(realWorld: false);
        motion.solarObject.drawOrbit = false;
        var (player, planet, _) = Load(motion);
        using (player)
        {
            Assert.False(planet.Get<Polyline>()!.Enabled);
            Assert.Equal(0, planet.Get<Polyline>()!.PositionCount);
        }
    }

    [Fact]
    public void InactiveMotionNeitherMovesNorSpins()
    {
        OrbitMotion motion = Earth(realWorld: false, progress: 0.1);
        motion.isActive = false;
        var (player, planet, _) = Load(motion);
        using (player)
        {
            Vector3 position = planet.LocalPosition;
            Quaternion rotation = planet.LocalRotation;
            player.RunFrames(20, Frame);
            Assert.Equal(0.1, motion.orbitProgress);
            Assert.Equal(position, planet.LocalPosition);
            Assert.Equal(rotation, planet.LocalRotation);
        }
    }

    [Fact]
    public void AMovingPlanetWithoutAnOrbitPeriodIsReportedAndStaysPut()
    {
        // No table row: the edited numbers are used, and a zero period cannot run.
        var motion = new OrbitMotion
        {
            solarObject = new SolarObject { xAxis = 5f, zAxis = 5f, orbitPeriodSeconds = 0f, rotationPeriodSeconds = 2f },
        };
        using var cap = Log.Capture();
        var (player, planet, _) = Load(motion);
        using (player)
        {
            player.RunFrames(10, Frame);
            Assert.True(cap.Contains(LogLevel.Error, "the orbit period must be positive while the planet moves"));
            Assert.Equal(0.0, motion.orbitProgress);
            Assert.Equal(new Vector3(0f, 0f, 5f), planet.LocalPosition);
        }
    }

    [Fact]
    public void ATimeScaleOfZeroStopsOrbitsSpinsAndPivots()
    {
        var scene = new Scene("stopped");
        SceneObject planet = scene.CreateObject("planet");
        var motion = planet.Attach(Earth(realWorld: false, progress: 0.3));
        SceneObject pivot = scene.CreateObject("pivot");
        SceneObject moon = scene.CreateObject("moon");
        moon.Position = new Vector3(0f, 0f, 4f);
        moon.Attach(new RotateArround { rotationSpeed = 90f, pivotObject = pivot });
        using var player = new Player();
        player.LoadScene(scene);
        player.Clock.TimeScale = 0f;
        Vector3 position = planet.LocalPosition;
        Quaternion rotation = planet.LocalRotation;

        player.RunFrames(30, Frame);

        Assert.Equal(0.3, motion.orbitProgress);
        Assert.Equal(position, planet.LocalPosition);
        Assert.Equal(rotation, planet.LocalRotation);
        Assert.Equal(new Vector3(0f, 0f, 4f), moon.Position);
    }
}
