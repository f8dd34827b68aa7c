namespace Runtime.Core.Propagators.SGP4;

/// <summary>
/// The satellite record of the SGP4/SDP4 model: the mean elements read from a two-line set, the
/// coefficients the initialisation derives from them and the resonance integrator's state. A plain
/// value record, copied by value into the physics step's arrays.
/// </summary>
public partial struct SGP4SatData
{
    public const double SMALL = 0.0001;
    public const double rad2deg = 57.29577951308232;

    /// <summary>Catalogue number.</summary>
    public int satnum;
    /// <summary>Two-digit epoch year.</summary>
    public int epochyr;
    public int epochtynumrev;
    /// <summary>Error code of the last initialisation or propagation (0 to 8).</summary>
    public int error;

    /// <summary>'a' (AFSPC) or 'i' (improved) sidereal-time computation.</summary>
    public char operationmode;
    /// <summary>'y' during initialisation, 'n' after.</summary>
    public char init;
    /// <summary>'n' near-earth or 'd' deep space.</summary>
    public char method;

    /// <summary>Calendar date of the epoch (four-digit year).</summary>
    public int year;
    public int month;
    public int day;

    /// <summary>Constant set the record was initialised with; the propagation uses it.</summary>
    public SGP4unit.Gravconsttype gravconsttype;

    /// <summary>1 when the simplified drag equations apply.</summary>
    public int isimp;

    // Near-earth coefficients.
    public double aycof;
    public double con41;
    public double cc1;
    public double cc4;
    public double cc5;
    public double d2;
    public double d3;
    public double d4;
    public double delmo;
    public double eta;
    public double argpdot;
    public double omgcof;
    public double sinmao;
    /// <summary>Time of the last propagation, minutes since epoch.</summary>
    public double t;
    public double t2cof;
    public double t3cof;
    public double t4cof;
    public double t5cof;
    public double x1mth2;
    public double x7thm1;
    public double mdot;
    public double nodedot;
    public double xlcof;
    public double xmcof;
    public double nodecf;

    /// <summary>Resonance flag: 0 none, 1 one-day, 2 half-day.</summary>
    public int irez;

    // Deep-space terms, the sidereal angle at epoch and the resonance integrator state.
    public double d2201;
    public double d2211;
    public double d3210;
    public double d3222;
    public double d4410;
    public double d4422;
    public double d5220;
    public double d5232;
    public double d5421;
    public double d5433;
    public double dedt;
    public double del1;
    public double del2;
    public double del3;
    public double didt;
    public double dmdt;
    public double dnodt;
    public double domdt;
    public double e3;
    public double ee2;
    public double peo;
    public double pgho;
    public double pho;
    public double pinco;
    public double plo;
    public double se2;
    public double se3;
    public double sgh2;
    public double sgh3;
    public double sgh4;
    public double sh2;
    public double sh3;
    public double si2;
    public double si3;
    public double sl2;
    public double sl3;
    public double sl4;
    /// <summary>Greenwich sidereal angle at epoch, radians.</summary>
    public double gsto;
    public double xfact;
    public double xgh2;
    public double xgh3;
    public double xgh4;
    public double xh2;
    public double xh3;
    public double xi2;
    public double xi3;
    public double xl2;
    public double xl3;
    public double xl4;
    public double xlamo;
    public double zmol;
    public double zmos;
    public double atime;
    public double xli;
    public double xni;

    /// <summary>Semi-major axis, Earth radii.</summary>
    public double a;
    /// <summary>Perigee height above the surface, Earth radii: a(1 - e) - 1.</summary>
    public double altp;
    /// <summary>Apogee height above the surface, Earth radii: a(1 + e) - 1.</summary>
    public double alta;

    /// <summary>Day of the year of the epoch with fraction (1.0 = 1 January 0 h).</summary>
    public double epochdays;
    /// <summary>Julian date of the epoch.</summary>
    public double jdsatepoch;

    /// <summary>Second derivative of the mean motion, rad/min^3.</summary>
    public double nddot;
    /// <summary>First derivative of the mean motion, rad/min^2.</summary>
    public double ndot;
    /// <summary>Drag term, 1/Earth radii.</summary>
    public double bstar;
    public double rcse;

    // Mean elements at epoch: radians, and rad/min for the mean motion.
    public double inclo;
    public double nodeo;
    public double ecco;
    public double argpo;
    public double mo;
    public double no;

    /// <summary>True once a two-line set has been read cleanly; false when one was unreadable.</summary>
    public bool tleDataOk;

    /// <summary>Power of ten of <see cref="nddot"/> as read.</summary>
    public int nexp;
    /// <summary>Power of ten of <see cref="bstar"/> as read.</summary>
    public int ibexp;
    /// <summary>Ephemeris-type column.</summary>
    public int numb;

    /// <summary>Element-set number.</summary>
    public long elnum;
    /// <summary>Revolution number at epoch (-1 when unreadable).</summary>
    public long revnum;

    // Slots for intermediates of a propagation; nothing fills them (SolveForEcc computes its own).
    public double _xinc;
    public double _xnode;
    public double _su;
    public double _el;
    public double _am;
    public double _mrt;
    public double _argpp;

    /// <summary>Values a propagation would compute again from the same inputs; see <see cref="ReusedTerms"/>.</summary>
    internal ReusedTerms reused;
}
