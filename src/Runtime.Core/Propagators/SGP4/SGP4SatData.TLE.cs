using System.Text;

namespace Runtime.Core.Propagators.SGP4;

public partial struct SGP4SatData
{
    /// <summary>
    /// The record as two element lines in the reader's columns, without checksums; classification and
    /// international designator are blank (the record does not keep them).
    /// </summary>
    /// <remarks>
    /// The mean motion written is the set's own, recovered from <c>a</c>: after initialisation
    /// <c>no</c> holds the model's un-Kozai'd value, which read again would be adjusted a second time.
    /// Angles are written reduced to [0, 360) degrees so that every field keeps its columns.
    /// </remarks>
    public readonly (string line1, string line2) CreateTLELines()
    {
        var inv = CultureInfo.InvariantCulture;
        var l1 = new StringBuilder(69);
        l1.Append("1 ").Append(satnum.ToString(inv).PadLeft(5)).Append("  ").Append(' ', 8).Append(' ');
        l1.Append((epochyr % 100).ToString("00", inv)).Append(epochdays.ToString("000.00000000", inv)).Append(' ');
        l1.Append(ndot < 0.0 ? '-' : ' ').Append((double.Abs(ndot) * SGP4utils.NdotScale).ToString(".00000000", inv)).Append(' ');
        l1.Append(nddot < 0.0 ? '-' : '+');
        AppendExponential(l1, double.Abs(nddot) * SGP4utils.NddotScale);
        l1.Append(' ');
        l1.Append(bstar < 0.0 ? '-' : ' ');
        AppendExponential(l1, double.Abs(bstar));
        l1.Append(' ');
        l1.Append(numb.ToString(inv)).Append(' ').Append(elnum.ToString("0000", inv));

        var l2 = new StringBuilder(68);
        l2.Append("2 ").Append(satnum.ToString(inv).PadLeft(5)).Append(' ');
        l2.Append(Degrees(inclo).ToString("000.0000", inv)).Append(' ');
        l2.Append(Degrees(nodeo).ToString("000.0000", inv)).Append(' ');
        // Seven digits after an implied point; a value that would round to 1 keeps the column's width.
        l2.Append(double.Clamp(ecco, 0.0, 0.99999994).ToString(".0000000", inv).Replace(".", "", StringComparison.Ordinal)).Append(' ');
        l2.Append(Degrees(argpo).ToString("000.0000", inv)).Append(' ');
        l2.Append(Degrees(mo).ToString("000.0000", inv)).Append(' ');
        l2.Append((SetMeanMotion() * SGP4utils.xpdotp).ToString("00.00000000", inv));
        l2.Append(revnum.ToString("00000", inv));
        return (l1.ToString(), l2.ToString());
    }

    /// <summary>The 70-column ruler above <paramref name="line"/>, for inspecting a set's columns.</summary>
    public static string AddCols(string line) =>
        ".........1.........2.........3.........4.........5.........6.........\n"
        + "1234567890123456789012345678901234567890123456789012345678901234567890\n"
        + line;

    /// <summary>The two-line mean motion, rad/min: the one <c>a</c> was computed from, else <c>no</c>.</summary>
    private readonly double SetMeanMotion()
    {
        if (!(a > 0.0))
            return no;
        double tumin = SGP4unit.getgravconst(SGP4unit.Gravconsttype.wgs72).tumin;
        return double.Pow(a, -1.5) / tumin;
    }

    private static double Degrees(double radians)
    {
        double deg = radians * rad2deg % 360.0;
        return deg < 0.0 ? deg + 360.0 : deg;
    }

    /// <summary>
    /// <paramref name="value"/> (at least 0) as five mantissa digits of 0.ddddd x 10^e, then the sign
    /// of e and its digit: 0.000012345 is "12345-4". Zero, and values too small for a one-digit
    /// exponent, give "00000-0".
    /// </summary>
    private static void AppendExponential(StringBuilder sb, double value)
    {
        var inv = CultureInfo.InvariantCulture;
        if (!(value > 0.0))
        {
            sb.Append("00000-0");
            return;
        }

        int exp = (int)double.Floor(double.Log10(value)) + 1;
        double mantissa = double.Round(value * double.Pow(10.0, 5 - exp), MidpointRounding.AwayFromZero);
        // Log10 and rounding may leave the mantissa one decade off.
        if (mantissa >= 100000.0)
        {
            exp++;
            mantissa = double.Round(value * double.Pow(10.0, 5 - exp), MidpointRounding.AwayFromZero);
        }
        else if (mantissa < 10000.0)
        {
            exp--;
            mantissa = double.Round(value * double.Pow(10.0, 5 - exp), MidpointRounding.AwayFromZero);
        }

        if (exp < -9)
        {
            sb.Append("00000-0");
            return;
        }
        sb.Append(((int)mantissa).ToString("00000", inv)).Append(exp > 0 ? '+' : '-').Append(int.Abs(exp).ToString(inv));
    }
}
