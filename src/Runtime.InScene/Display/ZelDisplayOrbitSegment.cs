using System.Numerics;
using Runtime.Core.Facade;
using Runtime.Core.Math;
using Runtime.Core.Orbits;
using Runtime.Core.Units;

namespace Runtime.InScene.Display;

/// <summary>
/// Draws the part of an orbit between two points: named orbit points, true anomalies, the body's
/// own position or the direction of a given vector, each end chosen by itself; refreshed every frame
/// like <see cref="ZelDisplayOrbit"/>.
/// </summary>
public class ZelDisplayOrbitSegment : OrbitDisplayObject
{
    public enum OrbitSegmentPoint
    {
        APOAPSIS = 0,
        PERIAPSIS = 1,
        ASC_NODE = 2,
        DESC_NODE = 3,
        TRUEANOM_DEG = 4,
        /// <summary>The body's current true anomaly.</summary>
        BODY = 5,
        /// <summary>The direction of a given position vector (world frame).</summary>
        RVEC_WORLD = 6,
    }

    /// <summary>The body whose orbit is drawn; none for a preview.</summary>
    public ZelDisplayBody? bodyDisplay;
    public OrbitSegmentPoint fromPoint = OrbitSegmentPoint.TRUEANOM_DEG;
    /// <summary>Not read.</summary>
    public VyrUnits.Units units;
    public double fromTrueAnomDeg;
    public Vector3d fromRvec;
    public OrbitSegmentPoint toPoint = OrbitSegmentPoint.TRUEANOM_DEG;
    public double toTrueAnomDeg;
    public Vector3d toRvec;
    /// <summary>The phases of the ends last used, radians.</summary>
    public double fromTA;
    public double toTA;
    /// <summary>Not read.</summary>
    public Vector3d bodyR;

    protected override ZelDisplayBody? ShownBody => bodyDisplay;

    protected override void OnWake()
    {
        base.OnWake();
        fromTA = fromTrueAnomDeg * GravityMath.DEG2RAD;
        toTA = toTrueAnomDeg * GravityMath.DEG2RAD;
    }

    /// <summary>The segment starts in the direction of <paramref name="r"/>.</summary>
    public void FromRVecSet(Vector3d r)
    {
        fromRvec = r;
        fromPoint = OrbitSegmentPoint.RVEC_WORLD;
    }

    /// <summary>The segment ends in the direction of <paramref name="r"/>.</summary>
    public void ToRVecSet(Vector3d r)
    {
        toRvec = r;
        toPoint = OrbitSegmentPoint.RVEC_WORLD;
    }

    protected override void Draw(OrxCore orx, ZelDisplay.MapToSceneFn mapToScene, double worldTime)
    {
        if (!displayEnabled || !ElementsUpdate(orx, out Vector3d centre))
        {
            LineClear();
            return;
        }
        Orbital.COE coe = coe_last!;
        fromTA = Phase(coe, fromPoint, fromTrueAnomDeg, fromRvec);
        toTA = Phase(coe, toPoint, toTrueAnomDeg, toRvec);
        if (lineR == null)
            return;
        Span<Vector3> points = LinePoints(centre, out bool inScene, out Matrix3d transform, out Vector3d offset);
        if (OrbitDisplayCommon.OrbitPositionsToFromTA(coe, Spacing, fromTA, toTA, transform, offset, points) == 0)
            LineClear();
        else
            LineMap(points, inScene, mapToScene, closeLoop: false);
    }

    /// <summary>The phase of one end on the orbit, radians. A zero direction vector has none (NaN: nothing is drawn).</summary>
    private static double Phase(Orbital.COE coe, OrbitSegmentPoint point, double deg, Vector3d direction) => point switch
    {
        >= OrbitSegmentPoint.APOAPSIS and <= OrbitSegmentPoint.DESC_NODE => Orbital.PhaseForOrbitPoint(coe, (Orbital.OrbitPoint)point, deg),
        OrbitSegmentPoint.TRUEANOM_DEG => deg * GravityMath.DEG2RAD,
        OrbitSegmentPoint.BODY => coe.nu,
        OrbitSegmentPoint.RVEC_WORLD => Orbital.PhaseAngleRadiansForDirection(direction, coe),
        _ => 0,
    };
}
