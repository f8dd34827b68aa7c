using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Orbits;
using Runtime.InScene.Display;
using Runtime.InScene;

namespace Runtime.InScene.Tests;

public class LaunchAndMapDisplayTests
{
    private const float Width = 100;
    private const float Height = 50;

    /// <summary>
    /// A rig in unit scale and mass (G M = 1, a circle of radius 1 takes 2π) with a fixed centre at the
    /// origin and a ship on a circle of radius 1 starting on +x, shown by a marker of its own under
    /// <paramref name="display"/>, with its predicted path when asked.
    /// </summary>
    private static (SceneRig rig, ZelBody centre, ZelBody ship, Polyline? track) Rig(ZelDisplay display, double lookAhead = 3, bool trajectory = true)
    {
        var rig = new SceneRig();
        rig.Controller.orbitScale = 1;
        rig.Controller.orbitMass = 1;
        rig.Controller.trajLookAhead = lookAhead;
        ZelBody centre = rig.Centre();
        ZelBody ship = rig.Orbiter("Ship", centre, 1);
        display.zelController = rig.Controller;
        if (display is ZelMapDisplay map)
            map.centerBody = centre;
        SceneObject plot = rig.Scene.CreateObject("Plot", rig.ControllerObject);
        plot.Position = new Vector3(500, 0, 0);
        plot.Attach(display);
        SceneObject marker = rig.Scene.CreateObject("Ship marker", plot);
        Polyline? track = trajectory ? marker.Attach(new Polyline()) : null;
        marker.Attach(new ZelDisplayBody { zelBody = ship, showTrajectory = trajectory, trajLine = track });
        return (rig, centre, ship, track);
    }

    private static ZelMapDisplay Map(Vector3? longitude0Axis = null) => new()
    {
        width = Width,
        height = Height,
        longitude0Axis = longitude0Axis ?? Vector3.UnitX,
        aboveMapOffset = new Vector3(0, 0.1f, 0),
    };

    /// <summary>
    /// A map about the rig's centre spinning on +z (<paramref name="before"/> sets the rest), set up in
    /// its first frame with the set-up's lines captured; then <paramref name="check"/>.
    /// </summary>
    private static void OnSpinningMap(Vector3 longitude0Axis, Action<ZelMapDisplay, LogCapture, SceneRig> check, Action<ZelMapDisplay, SceneRig>? before = null)
    {
        ZelMapDisplay map = Map(longitude0Axis);
        (SceneRig rig, ZelBody centre, _, _) = Rig(map, trajectory: false);
        using (rig)
        {
            centre.rotationAxis = Vector3.UnitZ;
            before?.Invoke(map, rig);
            using LogCapture cap = Log.Capture();
            rig.Load();
            rig.Frames(1);
            check(map, cap, rig);
        }
    }

    public static TheoryData<Vector3, float, float> LaunchPlots => new()
    {
        // Physics position, expected downrange x and height y (launch radius 1 along +x).
        { new(1, 0, 0), 0, 0 },
        { new(101, 0, 0), 0, 100 },
        { new(MathF.Cos(1), MathF.Sin(1), 0), 1, 0 },
        { new(0, 0, 3), MathF.PI / 2, 2 },
    };

    /// <summary>The launch point plots at the display's position, straight up is height, one radian round the launch radius is one radius downrange.</summary>
    [Theory]
    [MemberData(nameof(LaunchPlots))]
    public void TheLaunchPlotIsDownrangeArcAgainstHeight(Vector3 r, float x, float y)
    {
        var display = new ZelLaunchDisplay { width = Width, height = Height };
        (SceneRig rig, ZelBody centre, ZelBody ship, _) = Rig(display, trajectory: false);
        using (rig)
        {
            display.ship = ship;
            display.centerBody = centre;
            rig.Load();
            rig.Frames(1);
            Assert.Equal(1, display.r_mag, 1e-6f);
            Vector3 p = display.MapToScene(r, 0);
            Assert.True(Vector3.Distance(new Vector3(500 + x, y, 0), p) < 1e-4f, "plotted at " + p);
        }
    }

    /// <summary>The launch plot's predicted path of a circle at the launch radius runs along the downrange axis at height 0, ahead of the ship.</summary>
    [Fact]
    public void TheLaunchPlotsLookAheadFollowsTheDownrangeAxis()
    {
        var display = new ZelLaunchDisplay { origin = new Vector3(0, 10, 0), x_axis = Vector3.UnitX, y_axis = Vector3.UnitY };
        (SceneRig rig, ZelBody centre, ZelBody ship, Polyline? track) = Rig(display);
        using (rig)
        {
            display.ship = ship;
            display.centerBody = centre;
            rig.Load();
            rig.Frames(2);
            Assert.Equal(199, track!.PositionCount);
            double t = rig.Controller.WorldTime();
            for (int k = 0; k < track.PositionCount; k++)
            {
                Vector3 p = track.GetPosition(k);
                Assert.Equal(10, p.Y, 1e-3f);
                Assert.Equal(0, p.Z);
            }
            // Three time units ahead on a unit circle: three radians of arc, in time order.
            Assert.Equal(t + 3, track.GetPosition(198).X, 0.05f);
            Assert.True(track.GetPosition(198).X > track.GetPosition(0).X);
        }
    }

    /// <summary>With its line set the launch plot draws its two axes in the line's own space: up the height, down to the origin, along the downrange.</summary>
    [Fact]
    public void TheLaunchPlotDrawsItsAxes()
    {
        var axes = new Polyline { UseWorldSpace = true };
        var display = new ZelLaunchDisplay { width = Width, height = Height, lineR = axes };
        (SceneRig rig, ZelBody centre, ZelBody ship, _) = Rig(display, trajectory: false);
        using (rig)
        {
            display.ship = ship;
            display.centerBody = centre;
            rig.Load();
            rig.Frames(1);
            Assert.False(axes.UseWorldSpace);
            Assert.Equal([new Vector3(0, Height, 0), Vector3.Zero, new Vector3(Width, 0, 0)], axes.Positions.ToArray());
        }
    }

    public static TheoryData<Vector3, float, float> MapPoints => new()
    {
        // Direction from the centre, expected x and y on the map (spin axis +z, longitude 0 along +x).
        { new(1, 0, 0), 0, 0 },
        { new(0, 1, 0), Width / 4, 0 },
        { new(0, 0, 1), Width / 2, Height / 2 },
        { new(MathF.Cos(-10 * MathF.PI / 180), MathF.Sin(-10 * MathF.PI / 180), 0), Width * 350 / 360, 0 },
        { new(0.5f, 0, -0.5f * MathF.Sqrt(3)), 0, -Height / 3 },
    };

    /// <summary>Equator along longitude 0 at the map's left edge, longitude 90° a quarter across, poles at the top and bottom.</summary>
    [Theory]
    [MemberData(nameof(MapPoints))]
    public void MapPositionsAreLongitudeAndLatitude(Vector3 direction, float x, float y) => OnSpinningMap(Vector3.UnitX, (map, _, _) =>
    {
        (float mx, float my) = map.MapToXY(direction * 7, 0);
        // At the pole the longitude is arbitrary.
        if (direction != Vector3.UnitZ)
            Assert.Equal(x, mx, 1e-3f);
        Assert.Equal(y, my, 1e-3f);
        Vector3 scene = map.MapToScene(direction * 7, 0);
        Assert.True(Vector3.Distance(new Vector3(500 - Width / 2 + mx, 0.1f, my), scene) < 1e-4f, "scene " + scene);
    });

    /// <summary>A spinning centre moves a fixed direction west on the map by its spin; a longitude axis of another length is taken as its direction.</summary>
    [Fact]
    public void SpinAndAxisLengthAreTakenIntoAccount()
    {
        ZelMapDisplay map = Map(new Vector3(2, 0, 0));
        (SceneRig rig, ZelBody centre, _, _) = Rig(map, trajectory: false);
        using (rig)
        {
            centre.rotationAxis = new Vector3(0, 0, 3);
            centre.rotationRate = 0.1;
            rig.Load();
            rig.Frames(1);
            Assert.Equal(Vector3.UnitX, map.longitude0Axis);
            Assert.Equal(Vector3.UnitZ, map.rotationAxis);
            (float x, _) = map.MapToXY(new Vector3(0, 1, 0), 0);
            (float later, _) = map.MapToXY(new Vector3(0, 1, 0), 5);
            Assert.Equal(Width / 4, x, 1e-3f);
            Assert.Equal(Width / 4 - 0.5f / (2 * MathF.PI) * Width, later, 1e-3f);
        }
    }

    /// <summary>
    /// A longitude-0 axis off the equator plane is taken by its projection onto it: the longitudes plot
    /// as they are. Taken whole, (1, 0, 1) put 30°, 45° and 60° at 39.2°, 54.7° and 67.8°.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 0f, -3f)]
    [InlineData(2f, 0f, 0.25f)]
    public void ALongitudeAxisOffTheEquatorIsProjectedOntoIt(float ax, float ay, float az) => OnSpinningMap(new Vector3(ax, ay, az), (map, cap, _) =>
    {
        Assert.Empty(cap.Errors);
        Assert.Equal(Vector3.UnitX, map.longitude0Axis);
        foreach (float degrees in new[] { 30f, 45f, 60f, -100f })
        {
            float lon = degrees * MathF.PI / 180;
            // 20° north, so the latitude is checked too.
            float lat = 20 * MathF.PI / 180;
            var direction = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat));
            (float x, float y) = map.MapToXY(direction * 5, 0);
            Assert.Equal((degrees + 360) % 360 / 360 * Width, x, 1e-3f);
            Assert.Equal(20f / 180 * Height, y, 1e-3f);
        }
    });

    /// <summary>A longitude-0 axis along the spin axis has no direction in the equator plane: refused with a line, and the map is still set up.</summary>
    [Theory]
    [InlineData(0f, 0f, 2f)]
    [InlineData(0f, 0f, -1f)]
    public void ALongitudeAxisAlongTheSpinAxisIsRefused(float ax, float ay, float az) => OnSpinningMap(new Vector3(ax, ay, az), (map, cap, _) =>
    {
        Assert.Equal([ZelMapDisplay.Lon0AlongTheAxis], cap.Errors);
        Assert.Equal("Setup Issue. Lon0 is along the rotation axis", ZelMapDisplay.Lon0AlongTheAxis);
        Assert.Equal(Vector3.Zero, map.longitude0Axis);
        (float x, float y) = map.MapToXY(new Vector3(0, 0, 3), 0);
        Assert.Equal(Height / 2, y, 1e-3f);
        Assert.Equal(0, x);
    });

    [Theory]
    [InlineData(0.0, 0.0, 0f, 25f)]
    [InlineData(double.Pi, -double.Pi / 2, 75f, -25f)]
    [InlineData(double.Pi / 2, 7 * double.Pi, 50f, 0f)]
    [InlineData(double.Pi / 2, -2 * double.Pi, 0f, 0f)]
    public void MapProjectWrapsLongitudes(double theta, double phi, float x, float y)
    {
        var map = new ZelMapDisplay { width = Width, height = Height };
        (float px, float py) = map.MapProject(theta, phi);
        Assert.Equal(x, px, 1e-3f);
        Assert.Equal(y, py, 1e-3f);
    }

    /// <summary>The map's frame is logged: the longitude-90° axis and, with the sidereal offset, the angle and the start date.</summary>
    [Fact]
    public void SetUpLogsTheFrameAndTheSiderealOffset() => OnSpinningMap(Vector3.UnitX, (map, cap, rig) =>
    {
        // Set-up ran at world time 0.
        double jd = rig.Controller.startTimeJD;
        float gst = (float)Orbital.GreenwichSiderealTime(jd);
        Assert.Contains("rY=" + Vector3.UnitY.ToString("G", CultureInfo.InvariantCulture), cap.Infos);
        Assert.Equal(Vector3.UnitY, map.relativeYaxis);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, "phi offset = {0} at jd={1}", gst, jd), cap.Infos);
        Assert.Equal(gst, map.phi0StartOffset);
    }, (map, _) => map.earthOffset = true);

    /// <summary>
    /// With the sidereal offset the map shows the Earth's longitudes: started at J2000.0, when the
    /// Greenwich sidereal angle is 280.46062° (the published value), the direction of longitude 0 in
    /// the inertial frame plots 280.46062° west of the left edge.
    /// </summary>
    [Fact]
    public void TheSiderealOffsetTurnsTheMapByTheStartsSiderealAngle() => OnSpinningMap(Vector3.UnitX, (map, _, _) =>
    {
        (float x, float y) = map.MapToXY(Vector3.UnitX, 0);
        Assert.Equal((360 - 280.46062f) / 360 * Width, x, 1e-3f);
        Assert.Equal(0, y, 1e-4f);
    }, (map, rig) =>
    {
        map.earthOffset = true;
        rig.Controller.year = 2000;
        rig.Controller.month = 1;
        rig.Controller.day = 1;
        rig.Controller.utc = 12;
    });

    /// <summary>Only the first set-up problem is reported, and the map is set up anyway.</summary>
    [Fact]
    public void TheFirstSetUpProblemIsReported() => OnSpinningMap(Vector3.Zero,
        (_, cap, _) => Assert.Equal(["Setup Issue. Rotation is a zero vector"], cap.Errors),
        (map, rig) =>
        {
            map.widthAxis = Vector3.Zero;
            map.centerBody!.rotationAxis = Vector3.Zero;
        });

    /// <summary>
    /// The drawn ground track of the unit circle, <paramref name="lookAhead"/> time units ahead about a
    /// centre spinning on +z, with the points that run below the map counted; no segment above the map
    /// may cross it.
    /// </summary>
    private static (Vector3[] track, int below) GroundTrack(double lookAhead)
    {
        ZelMapDisplay map = Map();
        (SceneRig rig, ZelBody centre, _, Polyline? line) = Rig(map, lookAhead);
        using (rig)
        {
            centre.rotationAxis = Vector3.UnitZ;
            rig.Load();
            rig.Frames(2);
            Vector3[] p = line!.Positions.ToArray();
            int below = 0;
            for (int k = 1; k < p.Length; k++)
            {
                if (p[k].Y < 0)
                    below++;
                if (p[k].Y > 0 && p[k - 1].Y > 0)
                    Assert.True(MathF.Abs(p[k].X - p[k - 1].X) < 0.4f * Width, "a segment above the map crosses it at " + k);
            }
            return (p, below);
        }
    }

    /// <summary>
    /// An orbit crossing longitude 0 eastwards: where the track leaves the right edge two extra points
    /// run below the map, so no segment above the map crosses it.
    /// </summary>
    [Fact]
    public void GroundTracksBreakAtTheMapEdge()
    {
        (Vector3[] track, int below) = GroundTrack(8);
        // Eight time units on a circle of period 2π cross longitude 0 once.
        Assert.Equal(2, below);
        Assert.Equal(199 + 2 - 1, track.Length);
    }

    /// <summary>A track that wraps more often than the buffer has room for ends where the buffer is full; nothing overflows.</summary>
    [Fact]
    public void ManyWrapsNeverOverflowTheTrack()
    {
        // Sixty time units: about nine and a half times round.
        (Vector3[] track, int below) = GroundTrack(60);
        Assert.InRange(track.Length, 180, 200 + ZelMapDisplay.WrapRoom - 1);
        // Room for eight wraps; the ninth still fits this near the end, and the track stops where the buffer is full.
        Assert.Equal(18, below);
        Assert.Equal(200 + ZelMapDisplay.WrapRoom - 1, track.Length);
    }
}
