using System.Collections.ObjectModel;
using System.Runtime.CompilerServices;

namespace Runtime.Core.Propagators.SGP4;

/// <summary>
/// The SGP4/SDP4 satellite model of "Revisiting Spacetrack Report #3" (Vallado, Crawford, Hujsak
/// and Kelso, AIAA 2006-6753), routine by routine under the published names, with the later
/// operation-mode switch between the AFSPC ('a') and the improved ('i') sidereal time.
/// Every routine works on the record it is handed and on locals; the only statics are constant
/// tables, so any number of threads may propagate their own records at once.
/// </summary>
public static partial class SGP4unit
{
    public enum Gravconsttype
    {
        wgs72old = 0,
        wgs72 = 1,
        wgs84 = 2,
    }

    public const double pi = double.Pi;

    internal const double twopi = 2.0 * double.Pi;
    internal const double x2o3 = 2.0 / 3.0;

    /// <summary>Texts of the error codes 1 to 8 (index = code - 1).</summary>
    public static readonly ReadOnlyCollection<string> errorStrings = Array.AsReadOnly(
    [
        "mean elements, ecc >= 1.0 or ecc< -0.001 or a< 0.95 er",
        "mean motion less than 0.0",
        " pert elements, ecc < 0.0  or ecc > 1.0",
        " semi - latus rectum < 0.0",
        " epoch elements are sub - orbital",
        " satellite has decayed",
        "7",
        "evolve time too early",
    ]);

    /// <summary>
    /// The model's constants: minutes per time unit, mu (km^3/s^2), Earth radius (km),
    /// xke (Earth radii^1.5 per minute), J2, J3, J4 and J3/J2.
    /// </summary>
    private static readonly (double tumin, double mu, double radiusearthkm, double xke, double j2, double j3, double j4, double j3oj2)[] GravConstants =
    [
        MakeConstants(398600.79964, 6378.135, 0.0743669161, 0.001082616, -0.00000253881, -0.00000165597),
        MakeConstants(398600.8, 6378.135, double.NaN, 0.001082616, -0.00000253881, -0.00000165597),
        MakeConstants(398600.5, 6378.137, double.NaN, 0.00108262998905, -0.00000253215306, -0.00000161098761),
    ];

    // The old WGS-72 set of the 1980 report fixes xke; the others derive it from mu and the radius.
    private static (double, double, double, double, double, double, double, double) MakeConstants(
        double mu, double radiusearthkm, double xkeFixed, double j2, double j3, double j4)
    {
        double xke = double.IsNaN(xkeFixed)
            ? 60.0 / double.Sqrt(radiusearthkm * radiusearthkm * radiusearthkm / mu)
            : xkeFixed;
        return (1.0 / xke, mu, radiusearthkm, xke, j2, j3, j4, j3 / j2);
    }

    /// <summary>
    /// The constant set <paramref name="whichconst"/>: tumin, mu, radiusearthkm, xke, j2, j3, j4,
    /// j3oj2. An unknown value is logged and gets the WGS-84 set.
    /// </summary>
    public static (double tumin, double mu, double radiusearthkm, double xke, double j2, double j3, double j4, double j3oj2)
        getgravconst(Gravconsttype whichconst)
    {
        if ((uint)whichconst < (uint)GravConstants.Length)
            return GravConstants[(int)whichconst];
        Log.Error("unknown gravity option:" + whichconst.ToString() + ", using wgs84");
        return GravConstants[(int)Gravconsttype.wgs84];
    }

    /// <summary>
    /// The set <paramref name="whichconst"/> by reference, for the propagation (a copy of eight
    /// doubles per call would cost more than reading them in place); unknown values as in getgravconst.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ref readonly (double tumin, double mu, double radiusearthkm, double xke, double j2, double j3, double j4, double j3oj2)
        ConstantsOf(Gravconsttype whichconst)
    {
        if ((uint)whichconst < (uint)GravConstants.Length)
            return ref GravConstants[(int)whichconst];
        getgravconst(whichconst);
        return ref GravConstants[(int)Gravconsttype.wgs84];
    }

    /// <summary>Greenwich sidereal angle (IAU-82) at the Julian date <paramref name="jdut1"/> (UT1), radians in [0, 2pi).</summary>
    public static double gstime(double jdut1)
    {
        const double deg2rad = double.Pi / 180.0;
        double tut1 = (jdut1 - 2451545.0) / 36525.0;
        double temp = -6.2e-6 * tut1 * tut1 * tut1 + 0.093104 * tut1 * tut1
            + (876600.0 * 3600 + 8640184.812866) * tut1 + 67310.54841; // seconds
        temp = (temp * deg2rad / 240.0) % twopi; // 360/86400 = 1/240
        if (temp < 0.0)
            temp += twopi;
        return temp;
    }

    /// <summary>
    /// The floating remainder of <paramref name="x"/> by <paramref name="y"/> (&gt; 0), bit for bit
    /// what <c>x % y</c> (C's fmod) gives, without the library call in the common case. When the
    /// rounded quotient q is the true integer quotient, x - q y is exactly representable, so the
    /// fused multiply-add returns it exactly; a q one off puts the result outside [0, y) (or (-y, 0]),
    /// which sends it to the library.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double Fmod(double x, double y)
    {
        // The quotient by the reciprocal: one off at most, and then caught below like any other miss.
        double r = double.FusedMultiplyAdd(-double.Truncate(x * (1 / y)), y, x);
        if (x >= 0.0 ? r >= 0.0 && r < y : r <= 0.0 && r > -y)
            return r == 0.0 ? double.CopySign(0.0, x) : r;
        return x % y;
    }

    /// <summary>The model's text for an error code: "ok" for 0, "code=N" for a code it does not know.</summary>
    public static string Sgp4Error(int code)
    {
        if (code == 0)
            return "ok";
        if (code >= 1 && code <= errorStrings.Count)
            return errorStrings[code - 1];
        return "code=" + code.ToString(CultureInfo.InvariantCulture);
    }
}
