using Runtime.Core.Math;
namespace Runtime.Core.Propagators.SGP4;

public partial struct SGP4SatData
{
    private static readonly string[] ErrorTexts =
    [
        "ok",
        "eccentricity (sgp4)",
        "mean motion less than 0.0",
        "pert elements, ecc< 0.0  or  ecc> 1.0",
        "semi-latus rectum < 0.0",
        "epoch elements are sub-orbital",
        "satellite decay",
        "tle data",
    ];

    /// <summary>The text of an error code; "code=N" for any code outside 0 to 7.</summary>
    public static string ErrorString(int code) =>
        code >= 0 && code < ErrorTexts.Length
            ? ErrorTexts[code]
            : "code=" + code.ToString(CultureInfo.InvariantCulture);

    public readonly string LogString() =>
        "SGP4 Details:\n" + string.Format(CultureInfo.InvariantCulture,
            "mo={0:0.000E0} no={1:0.000E0} a={2:0.000E0} jdsatepoch={3}", mo, no, a, jdsatepoch);

    public readonly string EpochDateString() =>
        string.Format(CultureInfo.InvariantCulture, "d/m/y {0}/{1}/{2} JDS={3}", day, month, year, jdsatepoch);

    /// <summary>Sets <c>year</c>, <c>month</c>, <c>day</c>, <c>epochyr</c> and <c>epochdays</c> from <c>jdsatepoch</c>.</summary>
    public void UpdateEpochYearDay()
    {
        var (y, m, d, _, _, _) = SGP4utils.InvJday(jdsatepoch);
        year = (int)y;
        month = (int)m;
        day = (int)d;
        epochyr = year % 100;
        epochdays = jdsatepoch - SGP4utils.JulianDate(year, 1, 0, 0, 0, 0);
    }

    /// <summary>
    /// The mean eccentricity for which the model's long-period eccentricity vector has the length
    /// <paramref name="el"/>, by a secant search from <paramref name="ecco1"/> and <paramref name="ecco2"/>.
    /// The semi-major axis, argument of perigee and aycof of that vector are those of a propagation of
    /// a copy of <paramref name="data"/> to its last time <c>t</c>; NaN when that propagation fails
    /// before they are known.
    /// </summary>
    public static double SolveForEcc(in SGP4SatData data, double ecco1, double ecco2, double el)
    {
        SGP4SatData work = data;
        SGP4unit.Propagate(ref work, work.t, storeInRecord: false, out _, out _, out _, out SGP4unit.EccTerms terms);
        if (terms.am == 0.0)
            return double.NaN;

        double cosw = double.Cos(terms.argpp);
        double sinw = double.Sin(terms.argpp);
        double am = terms.am;
        double aycof = terms.aycof;
        return SecantRootFind.Secant(ecco =>
        {
            double axnl = ecco * cosw;
            double aynl = ecco * sinw + aycof / (am * (1.0 - ecco * ecco));
            return el - double.Sqrt(axnl * axnl + aynl * aynl);
        }, ecco1, ecco2, 200, 1e-8);
    }
}
