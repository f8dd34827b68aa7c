using Runtime.Core;
using Runtime.Core.Propagators.SGP4;
using Runtime.Math;

namespace Runtime.InScene;

/// <summary>
/// Where a body starts, as a scene describes it: a position and velocity, an orbit by classical
/// elements (angles in degrees), by apoapsis and periapsis, by periapsis and eccentricity of a
/// hyperbola, by a two-line element set, or by a latitude and longitude on the centre body.
/// Lengths are in the length unit of <see cref="units"/>.
/// </summary>
[Serializable]
public class BodyInitData
{
    public enum InitDataType
    {
        RV_ABSOLUTE = 0,
        RV_RELATIVE = 1,
        COE = 2,
        COE_ApoPeri = 3,
        COE_HYPERBOLA = 4,
        TWO_LINE_ELEMENT = 5,
        LATLONG_POS = 6,
    }

    // Both limits of the orbit classification of a filled element set.
    private const double ClassifyLimit = 0.001;

    public VyrUnits.Units units = VyrUnits.Units.DL;
    public Vector3d r;
    public Vector3d v;
    public InitDataType initData = InitDataType.RV_ABSOLUTE;
    public double latitude;
    public double longitude;
    public double a = 10;
    public double eccentricity;
    public double inclination;
    /// <summary>Argument of periapsis, degrees.</summary>
    public double omega_lc;
    /// <summary>Longitude of the ascending node, degrees.</summary>
    public double omega_uc;
    public double nu;
    public double apoapsis = 10;
    public double periapsis = 10;
    public double p_semi = 10;
    /// <summary>A name line and the two element lines.</summary>
    public string? tleData;
    /// <summary>Julian date at which the elements hold; 0 when they have no epoch of their own.</summary>
    public double startEpochJD;
    public bool haveSatData;
    public SGP4SatData satData;

    public bool IsRVType() => initData is InitDataType.RV_ABSOLUTE or InitDataType.RV_RELATIVE;

    public bool IsCOEType() => initData is InitDataType.COE or InitDataType.COE_ApoPeri or InitDataType.COE_HYPERBOLA;

    /// <summary>
    /// Fills <paramref name="coe"/> from the record for the orbit kinds; leaves its <c>mu</c> and
    /// epoch alone and does not convert lengths from <see cref="units"/> (a two-line set gives
    /// kilometres). The record's own <c>a</c> is never changed, so filling twice gives the same set.
    /// </summary>
    /// <returns>False for the kinds without elements and for input that describes no orbit (logged).</returns>
    public bool FillInCOE(Orbital.COE coe)
    {
        ArgumentNullException.ThrowIfNull(coe);
        double e = eccentricity;
        switch (initData)
        {
            case InitDataType.COE:
                p_semi = a * (1 - e * e);
                coe.p = p_semi;
                coe.a = a;
                break;
            case InitDataType.COE_ApoPeri:
                if (apoapsis < periapsis)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture,
                        "COE_ApoPeri: apoapsis {0} is below periapsis {1}", apoapsis, periapsis));
                    return false;
                }
                a = (apoapsis + periapsis) / 2;
                eccentricity = e = apoapsis / a - 1;
                p_semi = a * (1 - e * e);
                coe.a = a;
                coe.p = p_semi;
                break;
            case InitDataType.COE_HYPERBOLA:
                if (!(e > 1))
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture,
                        "COE_HYPERBOLA needs an eccentricity above 1: e={0}", e));
                    return false;
                }
                coe.a = periapsis / (1 - e);
                coe.p = (1 - e * e) * coe.a;
                break;
            case InitDataType.TWO_LINE_ELEMENT:
                return FillInCOEFromTLE(coe);
            default:
                return false;
        }
        coe.e = e;
        coe.i = inclination * GravityMath.DEG2RAD;
        coe.omegaL = omega_lc * GravityMath.DEG2RAD;
        coe.omegaU = omega_uc * GravityMath.DEG2RAD;
        coe.nu = nu * GravityMath.DEG2RAD;
        coe.ComputeRotation();
        coe.ComputeType(ClassifyLimit, ClassifyLimit);
        return true;
    }

    private bool FillInCOEFromTLE(Orbital.COE coe)
    {
        bool read = SGP4utils.TLEtoSatData(tleData, ref satData);
        if (satData.error != 0)
        {
            Log.Error("Could not init TLE data err=" + SGP4SatData.ErrorString(satData.error));
            return false;
        }
        if (!read)
            return false;
        satData.FillInCOEKmWithInitialData(coe);
        return true;
    }
}
