using System.Numerics;
using Runtime.Core.Orbits;
using Runtime.InScene.Display;

namespace Runtime.InScene.Tests;

/// <summary>
/// Line points of orbits from their elements, held to the geometry of conics: focal distances,
/// the parametric ellipse, angles measured in the orbit's plane.
/// </summary>
public class OrbitLinePointsTests
{
    private const double Margin = OrbitDisplayCommon.HYPERBOLA_EPSILON;
    private const double Deg = System.Math.PI / 180;

    private static Orbital.COE Elements(double a, double e, double iDeg = 0, double omegaLDeg = 0, double omegaUDeg = 0)
    {
        var coe = new Orbital.COE();
        coe.EllipseInitDegrees(1, a, e, iDeg, omegaLDeg, omegaUDeg, 0);
        return coe;
    }

    /// <summary>The angle of a point of an equatorial orbit with no argument of periapsis: its true anomaly.</summary>
    private static double Anomaly(Vector3 p) => System.Math.Atan2(p.Y, p.X);

    private static double Distance(Vector3 a, Vector3d b) => (new Vector3d(a.X, a.Y, a.Z) - b).Length();

    public static TheoryData<double, double, double, double, double> Ellipses => new()
    {
        // a, e, i, ω, Ω (degrees)
        { 10, 0, 0, 0, 0 },
        { 10, 0.5, 0, 0, 0 },
        { 7000, 0.1, 51.6, 40, 120 },
        { 3, 0.9, 98, 270, 10 },
        { 26600, 0.7, 63.4, 270, 40 },
    };

    /// <summary>
    /// Every point lies in the orbit's plane with its distances to the two foci adding up to 2a; the
    /// first is periapsis, at a(1 − e) along the periapsis direction.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ellipses))]
    public void EllipsePointsKeepTheirFocalDistancesInTheOrbitsPlane(double a, double e, double i, double omegaL, double omegaU)
    {
        Orbital.COE coe = Elements(a, e, i, omegaL, omegaU);
        Vector3[] points = OrbitDisplayCommon.OrbitPositions(coe, 200);
        Assert.Equal(200, points.Length);

        Matrix3d frame = coe.RotationMatrix();
        Vector3d secondFocus = -2 * a * e * frame.c0;
        double tolerance = 2e-6 * a;
        foreach (Vector3 p in points)
        {
            Assert.Equal(2 * a, Distance(p, default) + Distance(p, secondFocus), tolerance);
            Assert.Equal(0, Vector3d.Dot(new Vector3d(p.X, p.Y, p.Z), frame.c2), tolerance);
        }
        Assert.True(Distance(points[0], a * (1 - e) * frame.c0) < tolerance);
        // The ellipse stops a step short of closing: the last point is one step before periapsis.
        Assert.True(Distance(points[^1], points[0]) > 0);
    }

    /// <summary>
    /// The most a chord of a line of 200 points may stray from its conic, as a part of the distance
    /// from the focus: the spacing's Δw² / 8 for the longest whole orbit (w spans at most 7.42, so
    /// Δw ≤ 7.42 / 199), with a little room for the terms beyond the leading one.
    /// </summary>
    private const double ChordStray = 2e-4;

    public static TheoryData<double> Eccentricities =>
        [0, 0.3, 0.7, 0.9, 0.99, 0.999, 0.9999, 0.99999, 0.9999999, 1, 1.0000001, 1.0001, 1.01, 1.5, 3, 30];

    /// <summary>The conic of semi-latus rectum 1 and eccentricity e (μ = 1), from its periapsis state.</summary>
    private static Orbital.COE Conic(double e)
    {
        double rp = 1 / (1 + e);
        return Orbital.RVtoCOE(new Vector3d(rp, 0, 0), new Vector3d(0, System.Math.Sqrt((1 + e) / rp), 0), 1, 1e-6);
    }

    /// <summary>
    /// The largest distance between a chord of the line and the conic ρ = 1 / (1 + e cos ν) between
    /// the chord's ends, each over the conic's distance from the focus there.
    /// </summary>
    private static double WorstChordStray(ReadOnlySpan<Vector3> points, double e)
    {
        const int Samples = 16;
        double worst = 0;
        for (int k = 0; k + 1 < points.Length; k++)
        {
            var a = new Vector3d(points[k].X, points[k].Y, 0);
            var b = new Vector3d(points[k + 1].X, points[k + 1].Y, 0);
            double from = Anomaly(points[k]);
            double to = from + System.Math.IEEERemainder(Anomaly(points[k + 1]) - from, 2 * System.Math.PI);
            for (int j = 1; j < Samples; j++)
            {
                double nu = from + (to - from) * j / Samples;
                double rho = 1 / (1 + e * System.Math.Cos(nu));
                var q = new Vector3d(rho * System.Math.Cos(nu), rho * System.Math.Sin(nu), 0);
                Vector3d d = b - a;
                double t = double.Clamp(Vector3d.Dot(q - a, d) / Vector3d.Dot(d, d), 0, 1);
                worst = System.Math.Max(worst, (q - a - t * d).Length() / rho);
            }
        }
        return worst;
    }

    /// <summary>
    /// The whole line of a conic of any eccentricity, from a circle through near-radial ellipses and
    /// the parabola to hyperbolas, keeps every chord within <see cref="ChordStray"/> of the curve
    /// (relative to the distance from the focus). Spaced evenly in true anomaly, the chords at the
    /// apoapsis of e = 0.99 strayed by 1.2 %, of e = 0.9999 by 55 %.
    /// </summary>
    [Theory]
    [MemberData(nameof(Eccentricities))]
    public void EveryChordOfAnOrbitLineKeepsToTheConicAtAnyEccentricity(double e)
    {
        Orbital.COE coe = Conic(e);
        var points = new Vector3[200];
        Assert.Equal(200, OrbitDisplayCommon.OrbitLinePositions(coe, new ConicSpacing(), Matrix3d.Identity, default, points));
        double worst = WorstChordStray(points, e);
        Assert.True(worst <= ChordStray, "a chord strays by " + worst.ToString("G3", CultureInfo.InvariantCulture) + " of the focal distance");
        if (e < 1)
            Assert.Equal(points[0], points[^1]);
    }

    /// <summary>Arcs about the apoapsis of near-radial ellipses, across periapsis, and on near-parabolic hyperbolas keep to the conic as whole lines do.</summary>
    [Theory]
    [InlineData(0.9999, 150.0, 210.0)]
    [InlineData(0.9999999, 100.0, 260.0)]
    [InlineData(0.99999, 90.0, 180.0)]
    [InlineData(0.99999, -170.0, 170.0)]
    [InlineData(0.5, 10.0, 350.0)]
    [InlineData(1.0001, -178.0, 178.0)]
    [InlineData(3.0, -100.0, 60.0)]
    public void EveryChordOfAnArcKeepsToTheConic(double e, double fromDeg, double toDeg)
    {
        var points = new Vector3[200];
        Assert.Equal(200, OrbitDisplayCommon.OrbitPositionsToFromTA(Conic(e), new ConicSpacing(), fromDeg * Deg, toDeg * Deg, default, points));
        Assert.Equal(fromDeg * Deg, Anomaly(points[0]), 1e-6);
        double worst = WorstChordStray(points, e);
        Assert.True(worst <= ChordStray, "a chord strays by " + worst.ToString("G3", CultureInfo.InvariantCulture) + " of the focal distance");
    }

    public static TheoryData<double[], double[]> States => new()
    {
        // position, velocity (μ = 1)
        { [1, 0, 0], [0, 1, 0] },
        { [1, 0, 0], [0, -1, 0] },
        { [1.2, 0.3, 0.1], [-0.2, 0.9, 0.3] },
        { [0.5, -0.8, 0.2], [0.6, 0.4, -0.9] },
        { [0.3, 1, -0.4], [-1.1, 0.2, 0.5] },
        { [1, 0, 0], [0, 1.2, 1.1] },
        { [2, 1, 0], [0.1, 0.9, 0] },
    };

    /// <summary>
    /// Elements made from a state (circular, retrograde, inclined, elliptic, hyperbolic) and drawn
    /// from the state's own anomaly start at the state's position: conversion and drawing agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void TheOrbitOfAStateStartsAtItsPositionFromItsAnomaly(double[] position, double[] velocity)
    {
        var r = new Vector3d(position[0], position[1], position[2]);
        var v = new Vector3d(velocity[0], velocity[1], velocity[2]);
        Orbital.COE coe = Orbital.RVtoCOE(r, v, 1, 1e-6);
        Vector3[] points = OrbitDisplayCommon.OrbitPositionsToFromTA(coe, 2, coe.nu, coe.nu + 0.5);
        Assert.True(Distance(points[0], r) < 1e-6 * r.Length(), "starts at " + points[0] + ", e=" + coe.e.ToString(CultureInfo.InvariantCulture));
        // And it runs the way the body moves.
        Vector3 along = points[1] - points[0];
        Assert.True(Vector3d.Dot(new Vector3d(along.X, along.Y, along.Z), v) > 0);
    }

    /// <summary>An origin moves every point by itself; the line is drawn about the centre's position.</summary>
    [Fact]
    public void PointsAreMadeAboutTheOrigin()
    {
        Orbital.COE coe = Elements(1e4, 0.3, 20, 10, 30);
        var origin = new Vector3d(1.5e8, -2e7, 3e6);
        var points = new Vector3[50];
        Assert.Equal(50, OrbitDisplayCommon.OrbitPositions(coe, new ConicSpacing(), origin, points));
        Vector3[] relative = OrbitDisplayCommon.OrbitPositions(coe, 50);
        for (int k = 0; k < 50; k++)
        {
            // Within two of a float's steps at 1.5e8 (16 units each).
            Assert.True(Distance(points[k], origin + new Vector3d(relative[k].X, relative[k].Y, relative[k].Z)) < 32);
        }
    }

    /// <summary>
    /// A hyperbola of e = 2 (asymptotes at ±120°) runs from just after one asymptote towards the
    /// other in 200 steps, onwards all the way, through periapsis at the middle point, the last a step
    /// short of the far end.
    /// </summary>
    [Fact]
    public void AHyperbolaRunsBetweenItsAsymptotes()
    {
        const double e = 2;
        Orbital.COE coe = Elements(5, e);
        Vector3[] points = OrbitDisplayCommon.OrbitPositions(coe, 200);

        double limit = System.Math.PI - System.Math.PI / 3 - Margin;
        Assert.Equal(-limit, Anomaly(points[0]), 1e-6);
        Assert.Equal(0, Anomaly(points[100]), 1e-6);
        AssertRunsOnShortOf(points, limit);
        // The other branch's focal property: |d' − d| = 2a for a = p / (e² − 1).
        double a = coe.p / (e * e - 1);
        var otherFocus = new Vector3d(2 * a * e, 0, 0);
        Assert.All(points, p => Assert.Equal(2 * a, Distance(p, otherFocus) - Distance(p, default), 1e-5 * a));
    }

    public static TheoryData<double, double, double, double> Arcs => new()
    {
        // from, to (degrees), expected start and span (degrees)
        { 90, 0, 90, 270 },
        { 0, 90, 0, 90 },
        { 300, 60, 300, 120 },
        { -90, 90, -90, 180 },
        { 0, 360, 0, 360 },
        { 45, 45 + 720, 45, 360 },
        { 10, -350, 10, 360 },
    };

    /// <summary>An arc runs forwards from its start, wrapping once past periapsis, and stops a step before its end.</summary>
    [Theory]
    [MemberData(nameof(Arcs))]
    public void AnArcRunsForwardsAndStopsAStepShortOfItsEnd(double from, double to, double start, double span)
    {
        Orbital.COE coe = Elements(10, 0);
        Vector3[] points = OrbitDisplayCommon.OrbitPositionsToFromTA(coe, 200, from * Deg, to * Deg);
        Assert.Equal(200, points.Length);
        for (int k = 0; k < 200; k++)
        {
            double expected = (start + k * span / 200) * Deg;
            Assert.Equal(0, System.Math.IEEERemainder(Anomaly(points[k]) - expected, 2 * System.Math.PI), 1e-6);
            Assert.Equal(10, points[k].Length(), 4);
        }
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.7)]
    [InlineData(2.0)]
    public void AnArcFromAPointToItselfIsEmpty(double e)
    {
        Orbital.COE coe = Elements(10, e);
        Assert.Empty(OrbitDisplayCommon.OrbitPositionsToFromTA(coe, 200, 0.5, 0.5));
        Assert.Equal(0, OrbitDisplayCommon.OrbitPositionsToFromTA(coe, new ConicSpacing(), 0.5, 0.5, default, new Vector3[200]));
        Assert.Equal(0, OrbitDisplayCommon.OrbitPositionsToFromTA(coe, new ConicSpacing(), double.NaN, 0.5, default, new Vector3[200]));
    }

    private static readonly double AsymptoteE2 = 2 * System.Math.PI / 3 - Margin;

    public static TheoryData<double, double, double, double> HyperbolicArcs => new()
    {
        // from, to, expected first and end anomaly (radians)
        { -3, 3, -AsymptoteE2, AsymptoteE2 },
        { -1, 0.5, -1, 0.5 },
        { 1, -1, 1, AsymptoteE2 },
        // 5 rad is −73° seen from periapsis: inside the asymptotes, behind the start.
        { 0, 5, 0, AsymptoteE2 },
        { 7, 8, 7 - 2 * System.Math.PI, 8 - 2 * System.Math.PI },
    };

    /// <summary>
    /// On a hyperbola of e = 2 the ends are kept inside the asymptotes (±120° less the margin), and an
    /// end behind the start, which forwards lies past infinity, becomes the outgoing asymptote.
    /// </summary>
    [Theory]
    [MemberData(nameof(HyperbolicArcs))]
    public void AHyperbolicArcStaysInsideTheAsymptotes(double from, double to, double first, double end)
    {
        var points = new Vector3[200];
        Assert.Equal(200, OrbitDisplayCommon.OrbitPositionsToFromTA(Elements(5, 2), new ConicSpacing(), from, to, default, points));
        Assert.Equal(first, Anomaly(points[0]), 1e-6);
        AssertRunsOnShortOf(points, end);
    }

    /// <summary>
    /// The points' anomalies (unwrapped) rise from first to last, and the end lies beyond the last by
    /// at most the largest step: the line stops a step short of it.
    /// </summary>
    private static void AssertRunsOnShortOf(Vector3[] points, double end)
    {
        double largest = 0, previous = Anomaly(points[0]);
        for (int k = 1; k < points.Length; k++)
        {
            double nu = previous + System.Math.IEEERemainder(Anomaly(points[k]) - previous, 2 * System.Math.PI);
            Assert.True(nu > previous, "point " + k.ToString(CultureInfo.InvariantCulture) + " goes back");
            largest = System.Math.Max(largest, nu - previous);
            previous = nu;
        }
        double shortBy = end - previous;
        Assert.InRange(shortBy, 0.2 * largest, 1.5 * largest);
    }

    [Fact]
    public void AHyperbolicArcWithBothEndsBeyondTheAsymptotesIsEmpty() =>
        Assert.Equal(0, OrbitDisplayCommon.OrbitPositionsToFromTA(Elements(5, 2), new ConicSpacing(), 2.5, -2.5, default, new Vector3[200]));

    /// <summary>Spaced evenly in eccentric anomaly E, the points are the parametric ellipse (a(cos E − e), b sin E).</summary>
    [Theory]
    [InlineData(10.0, 0.0)]
    [InlineData(10.0, 0.6)]
    [InlineData(42164.0, 0.95)]
    public void EllipsePointsByEccentricAnomalyAreTheParametricEllipse(double a, double e)
    {
        Orbital.COE coe = Elements(a, e);
        Vector3[] points = OrbitDisplayCommon.OrbitPositionsEllipseByE(coe, 64);
        double b = a * System.Math.Sqrt(1 - e * e);
        for (int k = 0; k < 64; k++)
        {
            double eccentricAnomaly = k * 2 * System.Math.PI / 64;
            Assert.Equal(a * (System.Math.Cos(eccentricAnomaly) - e), points[k].X, 2e-6 * a);
            Assert.Equal(b * System.Math.Sin(eccentricAnomaly), points[k].Y, 2e-6 * a);
        }
    }

    [Fact]
    public void AHyperbolaHasNoEccentricAnomalySpacing()
    {
        using LogCapture cap = Log.Capture();
        Assert.Empty(OrbitDisplayCommon.OrbitPositionsEllipseByE(Elements(5, 1.5), 64));
        Assert.Equal(["OrbitPositionsEllipseByE: e=1.5 is no ellipse"], cap.Errors);
    }

    [Fact]
    public void ElementsThatDescribeNoOrbitGiveNoPoints()
    {
        var freefall = Orbital.RVtoCOE(default, default, 1, 1e-6);
        Assert.Equal(0, OrbitDisplayCommon.OrbitPositions(freefall, new ConicSpacing(), default, new Vector3[10]));
        Assert.Equal(0, OrbitDisplayCommon.OrbitPositionsToFromTA(freefall, new ConicSpacing(), 0, 1, default, new Vector3[10]));
        Assert.Throws<ArgumentOutOfRangeException>(() => OrbitDisplayCommon.OrbitPositions(Elements(1, 0), -1));
    }
}
