/*
 * Supplies fixed reply texts, so that code reading such replies can be tested without a network. A
 * full reply is put together from a physical block, a header and an elements block, which can also
 * be used singly. Search results are built from rows instead, because their number and their
 * ending vary between tests. Spacing is part of the data throughout: the indentation of the
 * closing quotes is stripped from each line of a raw string, and blanks beyond it stay in the
 * reply.
 */
namespace Runtime.Core.Tests.Tools;

/// <summary>Ephemeris-service replies written for these tests in the service's text layout.</summary>
internal static class HorizonReplies
{
    /// <summary>
    /// Holds two label and value pairs on most lines, and GM twice: the value 398600.435436 and, a
    /// line below, its 1-sigma of 0.0014. Some values carry an uncertainty after +-, as in
    /// 6371.01+-0.02.
    /// </summary>
    public const string EarthPhysical = """
        *******************************************************************************
         Revised: April 12, 2021                 Earth                              399

         GEOPHYSICAL PROPERTIES (revised May 9, 2022):
          Vol. Mean Radius (km)    = 6371.01+-0.02   Mass x10^24 (kg)= 5.97219+-0.0006
          Equ. radius, km          = 6378.137        Mass layers:
          Polar axis, km           = 6356.752          Atmos         = 5.1   x 10^18 kg
          GM, km^3/s^2             = 398600.435436   Density, g/cm^3  = 5.51
          GM 1-sigma, km^3/s^2     =  0.0014         Sidereal rot. rate, rad/s = 7.292115E-05
          Mean sidereal day, hr    = 23.9344695944   Obliquity to orbit, deg  = 23.4392911
        *******************************************************************************
        """;

    /// <summary>
    /// The elements stand between the $$SOE and $$EOE marks, three to a line. Blanks around the
    /// equals sign vary, as in "EC= ", "W = " and "Tp=  ", so tidying them would change what the
    /// text tests.
    /// </summary>
    public const string EarthElementsBlock = """
        $$SOE
        2460000.500000000 = A.D. 2023-Feb-25 00:00:00.0000 TDB 
         EC= 1.670912203473868E-02 QR= 1.470967540917452E+08 IN= 3.651026584911624E-03
         OM= 1.751587669072437E+02 W = 2.880474826542917E+02 Tp=  2459947.367880305089
         N = 1.140759406302484E-05 MA= 5.227282993431015E+01 TA= 5.327085751046919E+01
         A = 1.495928633808003E+08 AD= 1.520889726698554E+08 PR= 3.155852264285519E+07
        $$EOE
        """;

    /// <summary>
    /// The output units line belongs to the elements: lengths in kilometres, times in seconds,
    /// angles in degrees and Tp as a Julian day number.
    /// </summary>
    public const string Header = """
        Ephemeris / API_USER Sat Feb 25 00:00:00 2023 Pasadena, USA      / Horizons
        *******************************************************************************
        Target body name: Earth (399)                     {source: DE441}
        Center body name: Sun (10)                        {source: DE441}
        Center-site name: BODY CENTER
        *******************************************************************************
        Output units    : KM-S, deg, Julian Day Number (Tp)
        *******************************************************************************
        """;

    /// <summary>
    /// A raw string ends without a line break, so one is added after each block; otherwise the last
    /// line of one would run into the first of the next.
    /// </summary>
    public static readonly string Earth = EarthPhysical + "\n" + Header + "\n" + EarthElementsBlock + "\n";

    /// <summary>A moon's physical block: an ellipsoid radius, an uncertainty, labels in capitals.</summary>
    public const string Moonlet = """
          RADIUS (km)             = 1565x1542       Density (g cm^-3) = 3.0
          GM (km^3/s^2)           = 9.8+-0.2        Geometric Albedo  = 0.67
          ROT. RATE (rad/s)       = sync            OBLIQUITY TO ORBIT, deg = n.a.
        """;

    /// <summary>
    /// Builds a search reply with one table line per row; without rows the table has its headings
    /// only. The name in the heading is fixed, whatever the rows hold.
    /// </summary>
    public static string SmallBodySearch(bool trailer, params (string record, string epoch, string match, string primary, string name)[] rows)
    {
        var lines = new List<string>
        {
            "*******************************************************************************",
            "JPL/DASTCOM            Small-body Index Search Results     2024-Jan-01 00:00:00",
            "",
            " Comet AND asteroid index search:",
            "",
            "    NAME = HALLEY;",
            "",
            " Matching small-bodies:",
            "",
            "    Record #  Epoch-yr  >MATCH DESIG<  Primary Desig  Name",
            "    --------  --------  -------------  -------------  -------------------------",
        };
        // The widths follow the dashes above: 12 and 10 right-aligned, then two columns of 13
        // left-aligned, each after two blanks. A longer value is not cut but pushes the rest of
        // its line to the right.
        foreach ((string record, string epoch, string match, string primary, string name) in rows)
            lines.Add(string.Format(CultureInfo.InvariantCulture, "{0,12}{1,10}  {2,-13}  {3,-13}  {4}", record, epoch, match, primary, name));
        // Without the trailer the text ends directly after the last row, with no blank line or
        // count to mark the end of the table.
        if (trailer)
        {
            lines.Add("");
            lines.Add(" (" + rows.Length.ToString(CultureInfo.InvariantCulture) + " matches. To SELECT, enter record # (integer), followed by semi-colon.)");
            lines.Add("*******************************************************************************");
        }
        return string.Join("\n", lines);
    }
}
