using Platform.Scenes;
using Runtime.InScene;
using Samples.Common;
using Samples.Tests.Support;
using Propagator = Runtime.Core.OrxPhysicsCore.Propagator;

namespace Samples.Tests.Common;

public class SurfaceStopTests
{
    private const double Radius = 6371;

    /// <summary>An Earth in km fixed at the origin and bodies under it, 60 world seconds a game second.</summary>
    private sealed class FallRig : ControllerRig
    {
        public FallRig()
            : base("fall", VyrUnits.Units.SI_km, ZelController.EvolveMode.IMMEDIATE, 60, VyrUnits.earthRadiusKm, VyrUnits.earthMassKg)
        {
            SceneObject earthObject = Scene.CreateObject("Earth", Display.Owner);
            Earth = earthObject.Attach(new ZelBody { mass = VyrUnits.earthMassKg, radius = Radius, propagator = Propagator.FIXED });
            Earth.bodyInitData.units = VyrUnits.Units.SI_km;
        }

        public ZelBody Earth { get; }

        public ZelBody Body(string name, Vector3d r, Vector3d v)
        {
            var body = new ZelBody { propagator = Propagator.GRAVITY, centerBody = Earth };
            body.bodyInitData.initData = BodyInitData.InitDataType.RV_RELATIVE;
            body.bodyInitData.units = VyrUnits.Units.SI_km;
            body.bodyInitData.r = r;
            body.bodyInitData.v = v;
            return Scene.CreateObject(name, Display.Owner).Attach(body);
        }

        public double Mu => Core.MuWorld(Earth.Id());
    }

    /// <summary>
    /// A body let go 1000 km up stops on the surface right below, fixed and at rest with the Earth,
    /// and is heard with its speed: that of the fall by the energy it gained, as it stood at the end
    /// of the frame that touched down (at most a frame's pull of gravity more).
    /// </summary>
    [Fact]
    public void AFallingBodyStopsOnTheSurfaceBelowItWithItsImpactSpeed()
    {
        using var rig = new FallRig();
        var from = new Vector3d(3000, -4000, 6000);
        from = from / from.Length() * (Radius + 1000);
        ZelBody body = rig.Body("Stone", from, Vector3d.Zero);
        rig.Load();
        // The controller adds the bodies as its first frame starts.
        rig.Frames(1);
        using var stop = new SurfaceStop(rig.Controller, rig.Earth, Radius);
        var heard = new List<double>();
        Assert.True(stop.Watch(body, (b, speed) =>
        {
            Assert.Same(body, b);
            heard.Add(speed);
        }));
        using LogCapture cap = Log.Capture();
        for (int i = 0; i < 2000 && heard.Count == 0; i++)
        {
            rig.Frames(1);
            Assert.True(rig.State(body).r.Length() >= Radius - 5, "the body is below the surface");
        }
        Assert.Single(heard);
        Assert.False(stop.Watches(body));
        Assert.Equal(Runtime.Core.OrxCore.BodyType.FIXED, rig.Core.BodiesGetAll().bodyType[body.Id()]);
        Assert.Equal(Propagator.FIXED, body.propagator);
        OrxBodyState s = rig.State(body);
        Assert.Equal(Radius, s.r.Length(), 1e-9);
        Assert.True((s.r / s.r.Length() - from / from.Length()).Length() < 1e-9, "not right below where it fell from");
        Assert.Equal(Vector3d.Zero, s.v);
        double fall = double.Sqrt(2 * rig.Mu * (1 / Radius - 1 / (Radius + 1000)));
        double frameOfGravity = rig.Mu / (Radius * Radius) * 60 * ControllerRig.Frame;
        Assert.InRange(heard[0], fall, fall + frameOfGravity);
        rig.Frames(60);
        Assert.Equal(s.r, rig.State(body).r);
        Assert.Empty(cap.Errors);
    }

    /// <summary>
    /// A body that crosses the whole Earth within one frame (here at 100 km/s, a frame of 4000 world
    /// seconds) stops where it first touched the surface, on the near side, not where the frame left
    /// it: at the surface over the first step found inside.
    /// </summary>
    [Fact]
    public void ABodyThatCrossesTheEarthInOneFrameStopsWhereItFirstTouched()
    {
        using var rig = new FallRig();
        var from = new Vector3d(Radius + 500, 1000, 0);
        ZelBody body = rig.Body("Meteor", from, new Vector3d(-100, 0, 0));
        rig.Load();
        // The controller adds the bodies as its first frame starts.
        rig.Frames(1);
        using var stop = new SurfaceStop(rig.Controller, rig.Earth, Radius);
        Assert.True(stop.Watch(body));
        rig.Player.RunFrame(4000.0 / 60);
        Assert.Equal(Runtime.Core.OrxCore.BodyType.FIXED, rig.Core.BodiesGetAll().bodyType[body.Id()]);
        OrxBodyState s = rig.State(body);
        Assert.Equal(Radius, s.r.Length(), 1e-9);
        // The entry point on the +x side, x = √(R² − 1000²) (gravity bends the path by a few hundred
        // metres), as the contact was found: within one step's flight, 0.5 world seconds at 100 km/s.
        var entry = new Vector3d(double.Sqrt(Radius * Radius - 1000 * 1000), 1000, 0);
        double step = rig.Core.OrxScaler().ScaleTimeOrxToWorld(rig.Core.Dt());
        Assert.True((s.r - entry).Length() < 100 * step, "stopped at " + s.r);
    }

    /// <summary>A body that stays up is left alone; a centre body is never stopped; watching needs the body in the simulation.</summary>
    [Fact]
    public void OnlyWatchedBodiesThatComeDownAreStopped()
    {
        using var rig = new FallRig();
        double circular = double.Sqrt(VyrUnits.GForUnits(VyrUnits.Units.SI_km) * VyrUnits.earthMassKg / (Radius + 300));
        ZelBody orbiter = rig.Body("Orbiter", new Vector3d(Radius + 300, 0, 0), new Vector3d(0, circular, 0));
        ZelBody unwatched = rig.Body("Stone", new Vector3d(0, Radius + 50, 0), Vector3d.Zero);
        rig.Load();
        // The controller adds the bodies as its first frame starts.
        rig.Frames(1);
        using var stop = new SurfaceStop(rig.Controller, rig.Earth, Radius);
        Assert.True(stop.Watch(orbiter));
        rig.Frames(600);
        Assert.True(stop.Watches(orbiter));
        Assert.Equal(Runtime.Core.OrxCore.BodyType.MASSLESS_G, rig.Core.BodiesGetAll().bodyType[orbiter.Id()]);
        Assert.True(rig.State(unwatched).r.Length() < Radius, "an unwatched body falls on through");

        using LogCapture cap = Log.Capture();
        var away = new ZelBody();
        Assert.False(stop.Watch(away));
        Assert.Single(cap.Errors);
    }
}
