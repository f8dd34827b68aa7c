using System.Numerics;
using Platform.Rendering;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;

namespace Runtime.InScene.Display;

/// <summary>
/// An equirectangular ground-track map: every position over a spinning centre becomes (longitude,
/// latitude) on a rectangle of <see cref="width"/> by <see cref="height"/>, and predicted trajectories
/// are drawn as ground tracks, broken where they leave one edge of the map and come back at the other
/// (the crossing runs below the map surface).
/// </summary>
public class ZelMapDisplay : ZelDisplay
{
    /// <summary>A jump of more than this part of the width between two points is a wrap across the map's edge.</summary>
    public const float WrapFraction = 0.4f;

    /// <summary>A longitude-0 axis along the spin axis has nothing in the equator plane to measure longitudes from.</summary>
    public const string Lon0AlongTheAxis = "Setup Issue. Lon0 is along the rotation axis";

    /// <summary>Points the track buffer holds beyond the ring's: two per wrap, for eight wraps.</summary>
    public const int WrapRoom = 15;

    /// <summary>Map width (360° of longitude) in scene units.</summary>
    public float width = 100;
    /// <summary>Scene direction of increasing longitude.</summary>
    public Vector3 widthAxis = Vector3.UnitX;
    /// <summary>Map height (180° of latitude).</summary>
    public float height = 50;
    /// <summary>Scene direction of increasing latitude.</summary>
    public Vector3 heightAxis = Vector3.UnitZ;
    /// <summary>Lifts drawn positions above the map surface.</summary>
    public Vector3 aboveMapOffset;
    /// <summary>Body-frame direction of longitude 0 at world time 0 (projected onto the equator plane and normalised at set-up).</summary>
    public Vector3 longitude0Axis = Vector3.UnitX;
    /// <summary>Longitude at the left edge, degrees.</summary>
    public float longitude0Deg;
    public float long0OffsetRad;
    /// <summary>Take the Greenwich sidereal time of the start off the longitudes.</summary>
    public bool earthOffset;
    public float phi0StartOffset;
    public ZelBody? centerBody;
    /// <summary>Draws the 30° latitude lines.</summary>
    public Polyline? debug3060;
    public Vector3 rCenter;
    /// <summary>The scene point of map coordinates (0, 0).</summary>
    public Vector3 origin;
    /// <summary>Body-frame direction of longitude 90°.</summary>
    public Vector3 relativeYaxis;
    /// <summary>The centre's spin axis, normalised.</summary>
    public Vector3 rotationAxis;
    /// <summary>The centre's spin rate.</summary>
    public float omega;
    public float TWO_PI = 6.2831855f;

    private OrxBodyState state;
    private Vector3[] track = new Vector3[256];

    /// <summary>The map's frame from the centre's spin, the latitude lines, then the base set-up.</summary>
    public override List<int> Init()
    {
        rotationAxis = Normalised(centerBody?.rotationAxis ?? Vector3.Zero);
        longitude0Axis = Normalised(longitude0Axis);
        bool lon0Given = longitude0Axis != Vector3.Zero;
        // Longitude 0 lies in the equator plane: an axis off it is taken by its projection, else the
        // longitudes would be measured from a tilted axis and plot too far east.
        longitude0Axis = Normalised(longitude0Axis - Vector3.Dot(longitude0Axis, rotationAxis) * rotationAxis);
        if (rotationAxis == Vector3.Zero)
            Log.Error("Setup Issue. Rotation is a zero vector");
        else if (!lon0Given)
            Log.Error("Setup Issue. Lon0 is a zero vector");
        else if (longitude0Axis == Vector3.Zero)
            Log.Error(Lon0AlongTheAxis);
        else if (widthAxis.Length() == 0)
            Log.Error("Setup Issue. Width axis is zero");
        else if (heightAxis.Length() == 0)
            Log.Error("Setup Issue. Height axis is zero");
        omega = (float)(centerBody?.rotationRate ?? 0);
        relativeYaxis = Normalised(Vector3.Cross(rotationAxis, longitude0Axis));
        Log.Info("rY=" + relativeYaxis.ToString("G", CultureInfo.InvariantCulture));
        origin = Owner.Position - width / 2 * widthAxis;
        long0OffsetRad = longitude0Deg * 0.017453292f;
        phi0StartOffset = 0;
        if (earthOffset && zelController != null)
        {
            double jd = zelController.JDTime();
            phi0StartOffset = (float)Orbital.GreenwichSiderealTime(jd);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "phi offset = {0} at jd={1}", phi0StartOffset, jd));
        }
        if (debug3060 != null)
            DrawLatitudeLines(debug3060);
        return base.Init();
    }

    /// <summary>Colatitudes 30° to 150° in steps of 30°, each a line from longitude 0 nearly round the map and back.</summary>
    private void DrawLatitudeLines(Polyline line)
    {
        const int lines = 5;
        line.PositionCount = 3 * lines;
        for (int i = 0; i < lines; i++)
        {
            double theta = (i + 1) * 0.5235988;
            (float x0, float y0) = MapProject(theta, 0);
            (float x1, float y1) = MapProject(theta, 2 * double.Pi * 0.99);
            line.SetPosition(3 * i, OnMap(x0, y0));
            line.SetPosition(3 * i + 1, OnMap(x1, y1));
            line.SetPosition(3 * i + 2, OnMap(x0, y0));
        }
    }

    /// <summary>The centre's position, for this frame's mapping.</summary>
    public override void DisplayUpdateInit(OrxCore orx, double elapsedWorldTime)
    {
        ArgumentNullException.ThrowIfNull(orx);
        if (centerBody != null && orx.StateById(centerBody.Id(), ref state, false))
            rCenter = state.r.ToVector3();
    }

    /// <summary>The plot of colatitude <paramref name="theta"/> and longitude <paramref name="phi"/> (radians): x from 0 to the width, y from −height/2 (south) to +height/2 (north).</summary>
    public (float x, float y) MapProject(double theta, double phi) => Project(theta, phi, width, height, TWO_PI);

    internal static (float x, float y) Project(double theta, double phi, float width, float height, float twoPi)
    {
        float p = (float)phi % twoPi;
        if (p < 0)
            p += twoPi;
        return (p * width / twoPi, height * (1.5707963705062866f - (float)theta) / 3.1415927f);
    }

    /// <summary>Map coordinates of a world position at a world time: its latitude and its longitude on the spinning centre.</summary>
    public (float x, float y) MapToXY(Vector3 r, double time)
    {
        Vector3 u = Normalised(r - rCenter);
        float c = Vector3.Dot(u, rotationAxis);
        float theta = MathF.Acos(float.Clamp(c, -1f, 1f));
        Vector3 inPlane = u - c * rotationAxis;
        float lambda = MathF.Atan2(Vector3.Dot(inPlane, relativeYaxis), Vector3.Dot(inPlane, longitude0Axis));
        float phi = long0OffsetRad + (lambda - omega * (float)time) - phi0StartOffset;
        return MapProject(theta, phi);
    }

    // A plot, not the base's affine map: orbit lines ask it point by point.
    protected override bool MapsAsBase => false;

    public override Vector3 MapToScene(Vector3 rWorld, double time)
    {
        (float x, float y) = MapToXY(rWorld, time);
        return OnMap(x, y) + aboveMapOffset;
    }

    /// <summary>
    /// Ground tracks of the predicted trajectories. Where the track wraps across the map's edge the
    /// previous and the new point are also written below the map, so no line crosses it. The buffer
    /// holds the ring's points and room for eight wraps; a track that would need more ends where the
    /// buffer is full.
    /// </summary>
    public override void TrajectoryUpdate(OrxCore orxTrajectory)
    {
        if (!TrajectoryRing.Read(orxTrajectory, out TrajectoryRing ring))
            return;
        int drawn = ring.Drawn;
        int room = drawn + 1 + WrapRoom;
        if (track.Length < room)
            track = new Vector3[room];
        for (int i = 0; i < numDO; i++)
        {
            int column = TrajectoryColumn(i, ring);
            if (column < 0)
                continue;
            int written = TrackPoints(ring, column, room);
            int shown = int.Max(written - 1, 0);
            Polyline line = displayObjects[i].trajLine!;
            line.PositionCount = shown;
            line.SetPositions(track.AsSpan(0, shown));
        }
    }

    /// <summary>The track of one column into the buffer; returns the points written.</summary>
    private int TrackPoints(TrajectoryRing ring, int column, int room)
    {
        int n = 0;
        float lastX = 0, lastY = 0;
        for (int k = 0; k < ring.Drawn; k++)
        {
            (Vector3 r, double t) = ring.Point(column, k);
            (float x, float y) = MapToXY(r, t);
            bool wraps = k > 0 && MathF.Abs(x - lastX) > WrapFraction * width;
            if (wraps)
            {
                if (n + 3 > room)
                    break;
                track[n++] = OnMap(lastX, lastY) - aboveMapOffset;
                track[n++] = OnMap(x, y) - aboveMapOffset;
            }
            else if (n + 1 > room)
            {
                break;
            }
            track[n++] = OnMap(x, y) + aboveMapOffset;
            (lastX, lastY) = (x, y);
        }
        return n;
    }

    private Vector3 OnMap(float x, float y) => origin + x * widthAxis + y * heightAxis;

    /// <summary>The unit vector, or zero for one of length 0.00001 or less.</summary>
    private static Vector3 Normalised(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
