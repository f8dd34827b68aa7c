using Runtime.Core.Math;
using Runtime.Core.Propagators;

namespace Runtime.Core.Orbits;

public static partial class Orbital
{
    // Below this semi-latus rectum the velocity formula would divide by (almost) zero.
    private const double MinVelocityP = 1e-6;

    /// <summary>
    /// The element set of a state relative to the centre. <paramref name="small"/> chooses the
    /// angle conventions (circular / equatorial, retrograde-equatorial counting as equatorial); the
    /// stored type then follows the fixed limits of <see cref="COE.ComputeType"/>, so an orbit with
    /// small &lt; e &lt; 0.001 keeps elliptic angles and is typed circular.
    /// </summary>
    public static COE RVtoCOE(Vector3d r, Vector3d v, double mu, double small)
    {
        var oe = new COE();
        RVtoCOE(r, v, mu, small, oe);
        return oe;
    }

    /// <summary>
    /// <see cref="RVtoCOE(Vector3d, Vector3d, double, double)"/> into the caller's set, for code that runs
    /// every frame: every field ends as in a new set from that overload, and nothing is allocated.
    /// </summary>
    public static void RVtoCOE(Vector3d r, Vector3d v, double mu, double small, COE oe)
    {
        ArgumentNullException.ThrowIfNull(oe);
        oe.Clear();
        oe.mu = mu;
        oe.defined = true;
        Vector3d h = Vector3d.Cross(r, v);
        double magH = h.Length();
        if (magH <= verySmall)
        {
            oe.p = oe.e = oe.i = oe.omegaL = oe.omegaU = oe.nu = double.NaN;
            oe.orbitType = OrbitType.FREEFALL;
        }
        else
        {
            FillElements(oe, r, v, h, magH, mu, small);
        }
        oe.ComputeRotation();
        oe.ComputeType(SMALL_E, SMALL_ANGLE);
    }

    // Angles that the published algorithm takes as acos(x / |x, y|) (2 pi minus it when y < 0) are
    // computed here as atan2: the same values, but without acos's loss of half the digits near 0
    // and pi, where node, periapsis and phase angles of ordinary orbits often lie.
    private static void FillElements(COE oe, Vector3d r, Vector3d v, Vector3d h, double magH, double mu, double small)
    {
        Vector3d n = new(-h.y, h.x, 0);
        double magN = double.Sqrt(h.x * h.x + h.y * h.y);
        double magR = r.Length();
        double rdotv = Vector3d.Dot(r, v);
        Vector3d ev = ((v.LengthSquared() - mu / magR) * r - rdotv * v) / mu;
        oe.e = ev.Length();
        oe.p = magH * magH / mu;
        oe.i = double.Atan2(magN, h.z);

        bool circular = oe.e < small;
        bool equatorial = oe.i < small || double.Abs(oe.i - double.Pi) < small;
        bool retrograde = oe.i > double.Pi / 2;
        OrbitType type = circular
            ? (equatorial ? OrbitType.CIRCULAR_EQUATORIAL : OrbitType.CIRCULAR_INCLINED)
            : (equatorial ? OrbitType.ELLIPSE_EQUATORIAL : OrbitType.ELLIPSE_INCLINED);
        oe.orbitType = type;

        oe.omegaU = magN > verySmall ? FullAngle(double.Abs(n.y), n.x, n.y < 0) : 0;
        oe.omegaL = type == OrbitType.ELLIPSE_INCLINED ? FullAngle(GravityMath.Angle(n, ev), ev.z < 0) : 0;
        oe.nu = circular ? double.NaN : FullAngle(GravityMath.Angle(ev, r), rdotv < 0);

        switch (type)
        {
            case OrbitType.CIRCULAR_INCLINED:
                // Argument of latitude: from the ascending node to the position.
                oe.nu = FullAngle(GravityMath.Angle(n, r), r.z < 0);
                oe.m = oe.nu;
                break;
            case OrbitType.ELLIPSE_EQUATORIAL:
                // Longitude of periapsis, counted the other way round on a retrograde orbit.
                oe.omegaL = FullAngle(double.Sqrt(ev.y * ev.y + ev.z * ev.z), ev.x, ev.y < 0);
                if (retrograde)
                    oe.omegaL = TwoPi - oe.omegaL;
                oe.omegaU = 0;
                break;
            case OrbitType.CIRCULAR_EQUATORIAL:
                // True longitude, counted the other way round on a retrograde orbit.
                if (magR > verySmall)
                {
                    oe.nu = FullAngle(double.Sqrt(r.y * r.y + r.z * r.z), r.x, r.y < 0);
                    if (retrograde)
                        oe.nu = TwoPi - oe.nu;
                    oe.omegaL = 0;
                    oe.omegaU = 0;
                }
                break;
        }
        oe.a = oe.p / (1 - oe.e * oe.e);
    }

    /// <summary>The angle whose sine and cosine are proportional to the arguments, in [0, pi], mirrored to 2 pi minus it.</summary>
    private static double FullAngle(double sinPart, double cosPart, bool mirror) =>
        FullAngle(double.Atan2(sinPart, cosPart), mirror);

    private static double FullAngle(double angle, bool mirror) => mirror ? TwoPi - angle : angle;

    /// <summary>
    /// The relative state at <paramref name="phaseRad"/> (true anomaly, or the phase from the
    /// periapsis direction of <c>rotation</c>). Refreshes <c>oe.rotation</c> from the angles and
    /// changes nothing else in <paramref name="oe"/>, so repeating the call gives the same state.
    /// </summary>
    public static (Vector3d r, Vector3d v) COEWithPhasetoRVRelative(COE oe, double phaseRad)
    {
        ArgumentNullException.ThrowIfNull(oe);
        oe.ComputeRotation();
        return PhaseState(oe.rotation, oe.p, oe.e, oe.mu, phaseRad);
    }

    public static (Vector3d r, Vector3d v) COEtoRVRelative(COE oe)
    {
        ArgumentNullException.ThrowIfNull(oe);
        return COEWithPhasetoRVRelative(oe, oe.nu);
    }

    /// <summary>As <see cref="COEWithPhasetoRVRelative"/> on a value record, with its stored rotation.</summary>
    public static (Vector3d r, Vector3d v) COEStructWithPhasetoRVRelative(in COEStruct coe, double phaseRad) =>
        PhaseState(coe.rotation, coe.p, coe.e, coe.mu, phaseRad);

    /// <summary>
    /// The state <paramref name="time"/> after the set's own phase, by the Kepler solver. A
    /// negative time or an unsolved case gives NaN vectors.
    /// </summary>
    public static (Vector3d r, Vector3d v) COEtoRVatTime(COE coe, double time)
    {
        ArgumentNullException.ThrowIfNull(coe);
        (Vector3d r0, Vector3d v0) = COEtoRVRelative(coe);
        var rvt = new KeplerPropagator.RVT(r0, v0, 0, coe.mu);
        (_, Vector3d r, Vector3d v) = KeplerPropagator.RVforTime(rvt, time);
        return (r, v);
    }

    /// <summary>The position at a phase, with the stored rotation.</summary>
    public static Vector3d PositionForCOE(COE coe, double phaseRad)
    {
        ArgumentNullException.ThrowIfNull(coe);
        return coe.rotation * PerifocalPosition(coe.p, coe.e, phaseRad);
    }

    /// <summary>The velocity at a phase, with the stored rotation.</summary>
    public static Vector3d VelocityForCOE(COE coe, double phaseRad)
    {
        ArgumentNullException.ThrowIfNull(coe);
        return coe.rotation * PerifocalVelocity(coe.p, coe.e, coe.mu, phaseRad);
    }

    /// <summary>The orbit normal.</summary>
    public static Vector3d OrbitAxis(COE coe)
    {
        ArgumentNullException.ThrowIfNull(coe);
        return coe.rotation * new Vector3d(0, 0, 1);
    }

    /// <summary>A perifocal vector in the reference frame.</summary>
    public static Vector3d RotateToOrbitFrame(COE coe, Vector3d r)
    {
        ArgumentNullException.ThrowIfNull(coe);
        return coe.rotation * r;
    }

    private static (Vector3d r, Vector3d v) PhaseState(in Matrix3d rotation, double p, double e, double mu, double phase)
    {
        double pVel = double.Abs(p) < MinVelocityP ? MinVelocityP : p;
        return (rotation * PerifocalPosition(p, e, phase), rotation * PerifocalVelocity(pVel, e, mu, phase));
    }

    private static Vector3d PerifocalPosition(double p, double e, double f)
    {
        double cf = double.Cos(f), sf = double.Sin(f);
        double radius = p / (1 + e * cf);
        return new Vector3d(radius * cf, radius * sf, 0);
    }

    private static Vector3d PerifocalVelocity(double p, double e, double mu, double f)
    {
        double s = double.Sqrt(mu / p);
        return new Vector3d(-s * double.Sin(f), s * (e + double.Cos(f)), 0);
    }
}
