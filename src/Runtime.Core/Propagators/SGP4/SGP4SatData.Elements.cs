/*
 * Converts between classical orbital elements in km and radians and the record's epoch elements,
 * whose semi-major axis is in earth radii. InitFromCOE overwrites the record, initialises the
 * model from it and logs a trial propagation at epoch. FillInCOEKmWithInitialData goes the other
 * way, writing into the caller's object. Both scale by the wgs72 earth radius.
 */
using Runtime.Core.Orbits;

namespace Runtime.Core.Propagators.SGP4;

public partial struct SGP4SatData
{
    /// <summary>
    /// Makes the record describe the orbit <paramref name="coeKm"/> (km, radians, taken as the model's
    /// mean elements) at the Julian date <paramref name="timeJD"/>.
    /// </summary>
    public void InitFromCOE(Orbital.COE coeKm, double timeJD)
    {
        ArgumentNullException.ThrowIfNull(coeKm);
        (double tumin, _, double radiusearthkm, _, _, _, _, _) = SGP4unit.getgravconst(SGP4unit.Gravconsttype.wgs72);
        a = coeKm.a / radiusearthkm;
        // Kepler's third law in earth radii: a = 4 gives 1/8 radian per time unit, which tumin
        // turns into radians per minute. A negative a gives NaN.
        no = double.Pow(a, -1.5) / tumin;
        inclo = coeKm.i;
        nodeo = coeKm.omegaU;
        argpo = coeKm.omegaL;
        mo = Orbital.ConvertEtoMeanAnomoly(Orbital.ConvertTrueAnomolytoE(coeKm.nu, coeKm.e), coeKm.e);
        // Apogee and perigee heights above the surface in earth radii: a = 1.1, e = 0.05 give
        // 0.155 and 0.045.
        alta = a * (1 + coeKm.e) - 1;
        altp = a * (1 - coeKm.e) - 1;
        jdsatepoch = timeJD;
        // Reads jdsatepoch, so it must follow that assignment.
        UpdateEpochYearDay();
        SGP4unit.sgp4init(SGP4unit.Gravconsttype.wgs72, SGP4utils.OPSMODE_IMPROVED, 999, jdsatepoch - 2433281.5, 0,
            coeKm.e, coeKm.omegaL, coeKm.i, mo, no, coeKm.omegaU, ref this);
        (int err, Vector3d r, Vector3d v, _) = SGP4unit.SGP4Prop(ref this, 0);
        Log.Info("InitFromCOE = " + LogString());
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Evolve for 0: err={0} r={1} v={2}", err, r, v));
    }

    /// <summary>Fills <paramref name="coe"/> (km, radians) from the record's epoch elements.</summary>
    public readonly void FillInCOEKmWithInitialData(Orbital.COE coe)
    {
        ArgumentNullException.ThrowIfNull(coe);
        (_, _, double radiusearthkm, _, _, _, _, _) = SGP4unit.getgravconst(SGP4unit.Gravconsttype.wgs72);
        coe.a = a * radiusearthkm;
        coe.e = ecco;
        coe.p = coe.a * (1 - ecco * ecco);
        coe.i = inclo;
        coe.omegaU = nodeo;
        coe.omegaL = argpo;
        coe.nu = Orbital.ConvertEtoTrueAnomoly(Orbital.ConvertMeanAnomolyToE(mo, ecco), ecco);
        coe.ComputeRotation();
        coe.ComputeType(0.001, 0.001);
    }
}
