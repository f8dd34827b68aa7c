using System.Numerics;
using System.Runtime.CompilerServices;
using Runtime.Core.Orbits;

namespace Runtime.InScene.Display;

/// <summary>
/// Line points of an orbit from its elements: the whole orbit, an arc between two true anomalies, or
/// an ellipse spaced evenly in eccentric anomaly. Points lie in the elements' frame relative to the
/// centre, in the elements' length unit. The whole orbit and the arcs are spaced by a
/// <see cref="ConicSpacing"/>, so that the line follows the conic as closely near apoapsis of a
/// near-radial ellipse as on a circle. The span forms allocate nothing (the caller keeps the spacing
/// from frame to frame) and take an origin (the centre's position), or a whole affine transform (a
/// display's mapping, centre included), so the points come out where they are drawn in one pass;
/// the array forms return fresh arrays.
/// </summary>
public static class OrbitDisplayCommon
{
    /// <summary>The angular margin kept from the asymptotes of a hyperbola, radians.</summary>
    public const float HYPERBOLA_EPSILON = 0.001f;

    private const double TwoPi = 2 * double.Pi;

    /// <summary>
    /// The whole orbit in <paramref name="numPoints"/> points: an ellipse from periapsis on, the last
    /// one a step short of closing; a hyperbola (or parabola) from just after the incoming asymptote
    /// towards the outgoing one, the last a step short of the end.
    /// </summary>
    public static Vector3[] OrbitPositions(Orbital.COE coe, int numPoints)
    {
        var points = new Vector3[CheckedCount(numPoints)];
        OrbitPositions(coe, new ConicSpacing(), default, points);
        return points;
    }

    /// <summary>As <see cref="OrbitPositions(Orbital.COE, int)"/> with every point of <paramref name="points"/>; returns how many were written (0 for elements that describe no orbit).</summary>
    public static int OrbitPositions(Orbital.COE coe, ConicSpacing spacing, Vector3d origin, Span<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(coe);
        return Whole(coe, coe.RotationMatrix(), spacing, closed: false, Matrix3d.Identity, origin, points);
    }

    /// <summary>
    /// The whole orbit as a line: an ellipse closed, over <c>points.Length − 1</c> chords (its last
    /// point is its first); a hyperbola as <see cref="OrbitPositions(Orbital.COE, int)"/> has it. Each
    /// point x is written as <paramref name="transform"/> · x + <paramref name="offset"/>, with the
    /// set's <c>rotation</c> as it holds it (sets from the core, RVtoCOE and FillInCOE hold it
    /// computed; call ComputeRotation on a set whose angles were changed by hand).
    /// </summary>
    public static int OrbitLinePositions(Orbital.COE coe, ConicSpacing spacing, in Matrix3d transform, Vector3d offset, Span<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(coe);
        return Whole(coe, coe.rotation, spacing, closed: coe.e < 1, transform, offset, points);
    }

    private static int Whole(Orbital.COE coe, in Matrix3d rotation, ConicSpacing spacing, bool closed, in Matrix3d transform, Vector3d offset,
        Span<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(spacing);
        if (points.IsEmpty || !Drawable(coe) || !spacing.For(coe.e))
            return 0;
        spacing.Line(points.Length, closed, out ReadOnlySpan<double> cos, out ReadOnlySpan<double> sin);
        OnConic(coe, rotation, transform, offset, cos, sin, points);
        return points.Length;
    }

    /// <summary>
    /// The arc from true anomaly <paramref name="fromTARad"/> onwards to <paramref name="toTARad"/> in
    /// <paramref name="numPoints"/> points, the last a step short of the end; empty when the two are equal.
    /// </summary>
    public static Vector3[] OrbitPositionsToFromTA(Orbital.COE coe, int numPoints, double fromTARad, double toTARad)
    {
        var points = new Vector3[CheckedCount(numPoints)];
        int n = OrbitPositionsToFromTA(coe, new ConicSpacing(), fromTARad, toTARad, default, points);
        return n == points.Length ? points : [];
    }

    /// <summary>
    /// As <see cref="OrbitPositionsToFromTA(Orbital.COE, int, double, double)"/> into every point of
    /// <paramref name="points"/>; returns how many were written: all of them, or 0 for an empty arc.
    /// On an ellipse the arc runs forwards, wrapping once past periapsis. On a hyperbola both ends are
    /// kept inside the asymptotes, and an arc whose end lies behind its start (forwards it would pass
    /// through infinity) runs to the outgoing asymptote instead.
    /// </summary>
    public static int OrbitPositionsToFromTA(Orbital.COE coe, ConicSpacing spacing, double fromTARad, double toTARad, Vector3d origin,
        Span<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(coe);
        return Between(coe, coe.RotationMatrix(), spacing, fromTARad, toTARad, Matrix3d.Identity, origin, points);
    }

    /// <summary>
    /// As <see cref="OrbitPositionsToFromTA(Orbital.COE, ConicSpacing, double, double, Vector3d, Span{Vector3})"/>,
    /// each point x written as <paramref name="transform"/> · x + <paramref name="offset"/>, with the
    /// set's <c>rotation</c> as it holds it.
    /// </summary>
    public static int OrbitPositionsToFromTA(Orbital.COE coe, ConicSpacing spacing, double fromTARad, double toTARad, in Matrix3d transform,
        Vector3d offset, Span<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(coe);
        return Between(coe, coe.rotation, spacing, fromTARad, toTARad, transform, offset, points);
    }

    private static int Between(Orbital.COE coe, in Matrix3d rotation, ConicSpacing spacing, double fromTARad, double toTARad, in Matrix3d transform,
        Vector3d offset, Span<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(spacing);
        if (points.IsEmpty || !Drawable(coe) || !double.IsFinite(fromTARad) || !double.IsFinite(toTARad) || fromTARad == toTARad)
            return 0;
        double span;
        if (coe.e >= 1)
        {
            double limit = AsymptoteLimit(coe.e);
            fromTARad = double.Clamp(WrapSigned(fromTARad), -limit, limit);
            toTARad = double.Clamp(WrapSigned(toTARad), -limit, limit);
            span = (toTARad < fromTARad ? limit : toTARad) - fromTARad;
            if (!(span > 0))
                return 0;
        }
        else
        {
            // A whole number of turns (0 to 2π, say) is the whole orbit.
            span = (toTARad - fromTARad) % TwoPi;
            if (span < 0)
                span += TwoPi;
            else if (span == 0)
                span = TwoPi;
        }
        if (!spacing.For(coe.e))
            return 0;
        Arc(coe, rotation, spacing, transform, offset, fromTARad, span, points);
        return points.Length;
    }

    /// <summary>
    /// An ellipse in <paramref name="numPoints"/> points spaced evenly in eccentric anomaly (closer
    /// together near apoapsis than a true-anomaly spacing). A hyperbola has no eccentric anomaly: an
    /// error line and an empty array.
    /// </summary>
    public static Vector3[] OrbitPositionsEllipseByE(Orbital.COE coe, int numPoints)
    {
        var points = new Vector3[CheckedCount(numPoints)];
        return OrbitPositionsEllipseByE(coe, default, points) == points.Length ? points : [];
    }

    /// <summary>As <see cref="OrbitPositionsEllipseByE(Orbital.COE, int)"/> into every point of <paramref name="points"/>; returns how many were written.</summary>
    public static int OrbitPositionsEllipseByE(Orbital.COE coe, Vector3d origin, Span<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(coe);
        if (points.IsEmpty || !Drawable(coe))
            return 0;
        if (!(coe.e < 1))
        {
            Log.Error("OrbitPositionsEllipseByE: e=" + coe.e.ToString(CultureInfo.InvariantCulture) + " is no ellipse");
            return 0;
        }
        Matrix3d rotation = coe.RotationMatrix();
        double a = coe.p / (1 - coe.e * coe.e);
        for (int k = 0; k < points.Length; k++)
        {
            double eccentricAnomaly = k * TwoPi / points.Length;
            double nu = Orbital.ConvertEtoTrueAnomoly(eccentricAnomaly, coe.e);
            double rho = a * (1 - coe.e * double.Cos(eccentricAnomaly));
            points[k] = (origin + rotation.c0 * (rho * double.Cos(nu)) + rotation.c1 * (rho * double.Sin(nu))).ToVector3();
        }
        return points.Length;
    }

    // The point loops are compiled on their own (not inlined into a caller's frame hook), so the
    // vector arithmetic in them is always inlined: inside a large caller the compiler ran out of room
    // and called each vector operator, at three times the cost.

    /// <summary>
    /// Points at the anomalies whose cosines and sines are given, on the conic ρ = p / (1 + e cos ν) in
    /// the orbit's plane (P towards periapsis, Q ninety degrees on), through the transform. 1 + e cos ν
    /// is formed in double precision (it nears 0 at a hyperbola's asymptotes); the rest is
    /// single-precision vector arithmetic, as precise as the points it gives.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void OnConic(Orbital.COE coe, in Matrix3d rotation, in Matrix3d transform, Vector3d offset, ReadOnlySpan<double> cos,
        ReadOnlySpan<double> sin, Span<Vector3> points)
    {
        // ρ cos ν · P + ρ sin ν · Q = (cos ν · pP + sin ν · pQ) / (1 + e cos ν), both axes carried through the transform.
        Vector3 pAxis = (transform * (rotation.c0 * coe.p)).ToVector3();
        Vector3 qAxis = (transform * (rotation.c1 * coe.p)).ToVector3();
        Vector3 origin = offset.ToVector3();
        double e = coe.e;
        for (int k = 0; k < points.Length; k++)
        {
            double c = cos[k];
            float inverse = 1f / (float)(e * c + 1);
            points[k] = origin + pAxis * ((float)c * inverse) + qAxis * ((float)sin[k] * inverse);
        }
    }

    /// <summary>
    /// The arc from <paramref name="start"/> over <paramref name="span"/> of true anomaly, its points
    /// at even steps of the spacing's w (on either side of an apoapsis, which has a point: a chord
    /// across the tip of a near-radial ellipse would cut it off), the first exactly at the start, the
    /// last a step short of the end.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Arc(Orbital.COE coe, in Matrix3d rotation, ConicSpacing spacing, in Matrix3d transform, Vector3d offset, double start,
        double span, Span<Vector3> points)
    {
        Vector3 pAxis = (transform * (rotation.c0 * coe.p)).ToVector3();
        Vector3 qAxis = (transform * (rotation.c1 * coe.p)).ToVector3();
        Vector3 origin = offset.ToVector3();
        double e = coe.e;
        int n = points.Length;
        double w0 = spacing.SpanAt(start), w1 = spacing.SpanAt(start + span);
        (int split, double splitAt) = spacing.ArcSplit(n, w0, w1);
        for (int k = 0; k < n; k++)
        {
            (double s, double c) = double.SinCos(k == 0 ? start : spacing.AnomalyAt(ConicSpacing.Sample(k, n, w0, w1, split, splitAt)));
            float inverse = 1f / (float)(e * c + 1);
            points[k] = origin + pAxis * ((float)c * inverse) + qAxis * ((float)s * inverse);
        }
    }

    /// <summary>The largest true anomaly drawn on an open orbit: the asymptote's, less the margin.</summary>
    internal static double AsymptoteLimit(double e) => double.Pi - double.Acos(1 / e) - HYPERBOLA_EPSILON;

    /// <summary>An angle in (−π, π].</summary>
    private static double WrapSigned(double angle)
    {
        double wrapped = double.Ieee754Remainder(angle, TwoPi);
        return wrapped <= -double.Pi ? wrapped + TwoPi : wrapped;
    }

    /// <summary>Elements with a positive semi-latus rectum and a non-negative eccentricity, all numbers.</summary>
    private static bool Drawable(Orbital.COE coe) => !coe.HasNan() && coe.p > 0 && double.IsFinite(coe.p) && coe.e >= 0;

    private static int CheckedCount(int numPoints)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(numPoints);
        return numPoints;
    }
}
