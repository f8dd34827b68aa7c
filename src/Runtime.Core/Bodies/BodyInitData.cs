using Runtime.Core.Math;
using Runtime.Core.Orbits;
using Runtime.Core.Propagators.SGP4;
using Runtime.Core.Units;

namespace Runtime.Core.Bodies;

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
    /// <returns>
    /// False for the kinds without elements and for input that describes no orbit (logged); the set
    /// and the record are then left as they were.
    /// </returns>
    public bool FillInCOE(Orbital.COE coe)
    {
        ArgumentNullException.ThrowIfNull(coe);
        double e = eccentricity, setA, setP;
        switch (initData)
        {
            case InitDataType.COE:
                setA = a;
                setP = a * (1 - e * e);
                break;
            case InitDataType.COE_ApoPeri:
                if (apoapsis < periapsis)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture,
                        "COE_ApoPeri: apoapsis {0} is below periapsis {1}", apoapsis, periapsis));
                    return false;
                }
                setA = (apoapsis + periapsis) / 2;
                e = apoapsis / setA - 1;
                setP = setA * (1 - e * e);
                break;
            case InitDataType.COE_HYPERBOLA:
                if (!(e > 1))
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture,
                        "COE_HYPERBOLA needs an eccentricity above 1: e={0}", e));
                    return false;
                }
                setA = periapsis / (1 - e);
                setP = (1 - e * e) * setA;
                break;
            case InitDataType.TWO_LINE_ELEMENT:
                return FillInCOEFromTLE(coe);
            default:
                return false;
        }
        var filled = new Orbital.COE
        {
            a = setA,
            p = setP,
            e = e,
            i = inclination * GravityMath.DEG2RAD,
            omegaL = omega_lc * GravityMath.DEG2RAD,
            omegaU = omega_uc * GravityMath.DEG2RAD,
            nu = nu * GravityMath.DEG2RAD,
        };
        // The kinds' formulas give NaN or a negative p for records of no orbit (a NaN, both apsides 0,
        // e below 0 or infinite, a closed orbit of negative a): such a set would pass for one.
        string? impossible = Orbital.COE.ImpossibleReason(filled) ?? (double.IsFinite(setA) ? null : "the semi-major axis is not finite");
        if (impossible != null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "{0} describes no orbit: {1} (a={2} e={3} p={4})", initData, impossible, setA, e, setP));
            return false;
        }
        // The ellipse kinds write their semi-latus rectum (and apsides' a and e) back; a hyperbola leaves the record.
        if (initData == InitDataType.COE_ApoPeri)
            (a, eccentricity) = (setA, e);
        if (initData != InitDataType.COE_HYPERBOLA)
            p_semi = setP;
        (coe.a, coe.p, coe.e) = (setA, setP, e);
        (coe.i, coe.omegaL, coe.omegaU, coe.nu) = (filled.i, filled.omegaL, filled.omegaU, filled.nu);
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
