/*
 * Checks the starting positions and velocities that DustBall and DustRing write into arrays, then
 * follows a ring through a running scene. The direct tests call InitNewParticles over an index
 * range with the core's scaler and compare the results in the core's internal units. Ball tests
 * need only a ParticleRig; ring tests need a SceneRig with a centre body and its display body,
 * loaded and stepped before particles are requested. The last test leaves the calls to
 * ZelParticles and the emitter, and compares the moving particles with the angle a circular orbit
 * must have turned through.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Threading;
using Runtime.Core.Bodies;
using Runtime.Core.Orbits;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Particles;
using Runtime.InScene;

namespace Runtime.InScene.Tests.Particles;

/// <summary>The two initialisers: a ball in its own units, a ring about a body that need not sit at the origin.</summary>
public class DustInitTests
{
    [Theory]
    [InlineData(VyrUnits.Units.SI, 1)]
    [InlineData(VyrUnits.Units.SI_km, 1000)]
    public void ABallInItsOwnUnitsIsScaledIntoTheCoresWorldUnits(VyrUnits.Units units, double factor)
    {
        using var rig = new ParticleRig(units: VyrUnits.Units.SI, lengthScale: 1e7, massScale: 6e24);
        // With radius 0 every particle must land exactly on the ball's position, so the random
        // spread drops out and only the unit conversion is measured.
        var ball = rig.Scene.CreateObject("Ball").Attach(new DustBall
        {
            units = units,
            position = new Vector3(7, 0, 1),
            velocity = new Vector3(0, 7.5f, 0),
            radius = 0,
        });
        var r = new NativeArray<Vector3d>(3);
        var v = new NativeArray<Vector3d>(3);
        using LogCapture cap = Log.Capture();
        ball.InitNewParticles(0, 3, rig.Core.OrxScaler(), r, v);
        OrxScaler s = rig.Core.OrxScaler();
        for (int i = 0; i < 3; i++)
        {
            // Single precision on the way: about 1e-7 relative.
            Assert.Equal(7 * factor * s.worldToOrxLen, r[i].x, 1e-6 * 7 * factor * s.worldToOrxLen);
            Assert.Equal(1 * factor * s.worldToOrxLen, r[i].z, 1e-6 * factor * s.worldToOrxLen);
            // For SI_km the 7.5 stands for 7.5 km/s, so 7500 m/s times worldToOrxVelocity is
            // expected; in SI the factor is 1 and 7.5 goes straight to the scaler.
            Assert.Equal(7.5 * factor * s.worldToOrxVelocity, v[i].y, 1e-6 * 7.5 * factor * s.worldToOrxVelocity);
        }
        // The prefix is matched letter for letter against the logged text, so the two must change
        // together.
        Assert.StartsWith("Sclaing V: " + factor.ToString(CultureInfo.InvariantCulture) + " then ", cap.Infos[0]);
        Assert.StartsWith("p=", cap.Infos[1]);
    }

    [Fact]
    public void ABallFillsItsSphere()
    {
        using var rig = new ParticleRig();
        var ball = rig.Scene.CreateObject("Ball").Attach(new DustBall { position = new Vector3(5, 0, 0), radius = 2 });
        const int N = 2000;
        var r = new NativeArray<Vector3d>(N);
        var v = new NativeArray<Vector3d>(N);
        ball.InitNewParticles(0, N, rig.Core.OrxScaler(), r, v);
        var centre = new Vector3d(5, 0, 0);
        double meanCube = 0;
        for (int i = 0; i < N; i++)
        {
            // Dividing by the radius of 2 gives a distance from 0 at the centre to 1 at the
            // surface; the small allowance in the next check covers rounding at the surface.
            double d = Vector3d.Distance(r[i], centre) / 2;
            Assert.True(d <= 1 + 1e-6);
            // The cube tells a uniform filling from a crowded centre: picking the distance itself
            // evenly would give a mean of 1/4 rather than 1/2. The tolerance of 0.03 is over four
            // σ, so a correct random draw practically never fails.
            meanCube += d * d * d / N;
        }
        // Uniform in the ball: the cube of the distance is uniform on [0, 1], mean 1/2 (σ of the mean 0.0065).
        Assert.Equal(0.5, meanCube, 0.03);
    }

    /// <summary>A controller with a centre body (mass 5000, so μ = 5 inside) placed and moving as given, and a ring about it.</summary>
    private static (SceneRig rig, DustRing ring) Ring(Vector3d centreR, Vector3d centreV, float widthPercent, double eccentricity = 0.2)
    {
        // The rig is handed back undisposed, so each caller wraps it in a using block.
        var rig = new SceneRig();
        ZelBody centre = rig.Body("Planet", b =>
        {
            b.mass = 5000;
            b.bodyInitData.r = centreR;
            b.bodyInitData.v = centreV;
        });
        var centreDisplay = centre.Owner.Attach(new ZelDisplayBody());
        var dust = rig.Scene.CreateObject("Ring", rig.DisplayObject);
        var ring = dust.Attach(new DustRing
        {
            centerDisplayBody = centreDisplay,
            ringWidthPercent = widthPercent,
        });
        ring.bodyInitData.initData = BodyInitData.InitDataType.COE;
        ring.bodyInitData.a = 20;
        ring.bodyInitData.eccentricity = eccentricity;
        ring.bodyInitData.inclination = 30;
        rig.Load();
        rig.Frames(1);
        return (rig, ring);
    }

    /// <summary>
    /// The same bounds must hold with the centre at rest at the origin, displaced, and both
    /// displaced and moving, so a ring that ignored the centre's position or velocity fails the
    /// later rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(50, 0, 0, 0.3)]
    [InlineData(-30, 80, 0.5, -0.2)]
    public void ARingAtTenPercentWidthKeepsItsSemiMajorAxesWithinTenPercentAboutItsCentre(double x, double y, double vx, double vy)
    {
        (SceneRig rig, DustRing ring) = Ring(new Vector3d(x, y, 0), new Vector3d(vx, vy, 0), 10);
        using (rig)
        {
            const int N = 1000;
            var r = new NativeArray<Vector3d>(N);
            var v = new NativeArray<Vector3d>(N);
            OrxScaler scaler = rig.Core.OrxScaler();
            ring.InitNewParticles(0, N, scaler, r, v);
            OrxBodyState centre = default;
            Assert.True(rig.Core.StateById(0, ref centre, true));
            // World 20 at scale 100 is 0.2 inside; μ = 5000 / 1000.
            const double A = 0.2;
            double least = double.MaxValue, most = 0;
            for (int i = 0; i < N; i++)
            {
                // The centre's state is subtracted first because elements describe motion relative
                // to the attracting body; μ = 5 matches the centre's mass of 5000.
                Orbital.COE coe = Orbital.RVtoCOE(r[i] - centre.r, v[i] - centre.v, 5, 1e-9);
                // The allowed range is 0.18 to 0.22, widened only by rounding. Eccentricity and
                // inclination must not vary with the width.
                Assert.InRange(coe.a, 0.9 * A * (1 - 1e-9), 1.1 * A * (1 + 1e-9));
                Assert.Equal(0.2, coe.e, 1e-9);
                Assert.Equal(30 * double.Pi / 180, coe.i, 1e-9);
                least = double.Min(least, coe.a);
                most = double.Max(most, coe.a);
            }
            // The width is used: 1000 draws reach both ends' last percent.
            Assert.True(least < 0.902 * A && most > 1.098 * A);
            // The ring's own elements are left as they were, p with a.
            Assert.Equal(A, ring.coe!.a, 1e-15);
            // p = a(1 − e²), here 0.2 × (1 − 0.2²) = 0.192. Varying a for each particle must not
            // leave either value changed on the ring.
            Assert.Equal(A * (1 - 0.04), ring.coe.p, 1e-15);
        }
    }

    /// <summary>
    /// An eccentricity of 1.5 is a hyperbola; NaN is tried separately because every ordered
    /// comparison with it is false, so a test such as e &gt;= 1 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(1.5)]
    [InlineData(double.NaN)]
    public void ARingThatIsNoEllipsePlacesNothingAndSaysSoOnce(double eccentricity)
    {
        (SceneRig rig, DustRing ring) = Ring(default, default, 10, eccentricity);
        using (rig)
        {
            var r = new NativeArray<Vector3d>(4);
            var v = new NativeArray<Vector3d>(4);
            using LogCapture cap = Log.Capture();
            ring.InitNewParticles(0, 2, rig.Core.OrxScaler(), r, v);
            // The second argument is an end index, not a count: this call fills entries 2 and 3.
            // Splitting the fill in two shows that the error is not repeated for each batch.
            ring.InitNewParticles(2, 4, rig.Core.OrxScaler(), r, v);
            Assert.Single(cap.Errors, e => e.StartsWith("Ring: DustRing places no particles: its elements", StringComparison.Ordinal));
            // Unplaced particles are marked by NaN positions, not left at zero, where they would
            // look like real particles at the origin.
            Assert.All(r.ToArray(), x => Assert.True(x.HasNaN()));
        }
    }

    [Theory]
    [InlineData(Runtime.InScene.ZelController.EvolveMode.IMMEDIATE)]
    [InlineData(Runtime.InScene.ZelController.EvolveMode.IJOB_LATEUPDATE)]
    public void ARingOfDustOrbitsItsPlanetInTheSceneAndAllocatesNothingOnceRunning(Runtime.InScene.ZelController.EvolveMode mode)
    {
        // A circular ring at the orbit scale about μ = 1 inside: radius 1, angular speed 1.
        var rig = new SceneRig();
        using (rig)
        {
            rig.Controller.evolveMode = mode;
            ZelBody centre = rig.Centre(mass: 1000);
            var centreDisplay = centre.Owner.Attach(new ZelDisplayBody());
            var dust = rig.Scene.CreateObject("Ring", rig.DisplayObject);
            const int N = 2000;
            ParticleEmitter emitter = ParticleRig.GravityEmitter(N, 10000);
            // One burst at time 0 emits all N particles together, so they share a start and can be
            // compared by index later.
            emitter.Bursts.Add(new ParticleBurst(0, N));
            // The emitter's own speed does not carry the particles off their computed places.
            emitter.StartSpeed = 3;
            dust.Attach(emitter);
            var ring = dust.Attach(new DustRing { centerDisplayBody = centreDisplay });
            ring.bodyInitData.initData = BodyInitData.InitDataType.COE;
            ring.bodyInitData.a = 100;
            var particles = dust.Attach(new ZelParticles());
            rig.Load();
            rig.Frames(2);
            Assert.Equal(N, particles.lastParticleCount);
            double t0 = particles.ParticleTime();
            var start = new double[N];
            for (int i = 0; i < N; i++)
                start[i] = double.Atan2(particles.pJob.r[i].y, particles.pJob.r[i].x);

            // These frames let buffers and first-use work settle before allocation is measured;
            // the measured 60 frames must then allocate nothing.
            rig.Frames(60);
            ThreadAllocation allocation = ThreadAllocation.Start();
            rig.Frames(60);
            Assert.Equal(0, allocation.Bytes);

            // Angular speed is 1, so elapsed particle time equals the angle turned in radians: 120
            // frames make two seconds, about 0.209.
            double turned = particles.ParticleTime() - t0;
            // Two seconds of a minute-long orbit.
            Assert.Equal(2 * double.Pi / 30, turned, 0.01);
            ReadOnlySpan<Particle> shown = dust.Get<ParticleEmitter>()!.Particles;
            for (int i = 0; i < N; i++)
            {
                Vector3d r = particles.pJob.r[i];
                Assert.Equal(1, r.Length(), 1e-5);
                double angle = double.Atan2(r.y, r.x) - start[i];
                // The remainder removes the jump of Atan2 at ±π. A particle starting at 3.1 ends
                // at −2.974, a difference of −6.074; less 0.209 that is −2π, which reduces to 0.
                Assert.Equal(0, double.Ieee754Remainder(angle - turned, 2 * double.Pi), 1e-5);
                // Shown at 100 × r, with y and z swapped for the scene.
                Assert.Equal(100 * r.x, shown[i].position.X, 1e-3);
                Assert.Equal(100 * r.z, shown[i].position.Y, 1e-3);
                Assert.Equal(100 * r.y, shown[i].position.Z, 1e-3);
            }
        }
    }
}
