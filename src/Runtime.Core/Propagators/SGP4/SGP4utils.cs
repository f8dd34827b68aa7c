namespace Runtime.Core.Propagators.SGP4;

/// <summary>
/// Two-line element sets (reading; the writer is <see cref="SGP4SatData.CreateTLELines"/>) and the
/// calendar and Julian-date routines of the satellite model.
/// </summary>
public static partial class SGP4utils
{
    public const double pi = double.Pi;
    public const char OPSMODE_AFSPC = 'a';
    public const char OPSMODE_IMPROVED = 'i';

    /// <summary>Month, day, hour, minute and second of a day of the year.</summary>
    public struct MDHMS
    {
        public int mon;
        public int day;
        public int hr;
        public int minute;
        public double sec;
    }

    private static readonly int[] MonthLengths = [31, 28, 31, 30, 31, 30, 31, 31, 30, 31, 30, 31];

    /// <summary>Julian date of a calendar date and time (valid 1900 to 2100, as the model publishes it).</summary>
    public static double JulianDate(int year, int mon, int day, int hr, int minute, double sec) =>
        367.0 * year
        - double.Floor(7 * (year + double.Floor((mon + 9) / 12.0)) * 0.25)
        + double.Floor(275 * mon / 9.0)
        + day
        + 1721013.5
        + ((sec / 60.0 + minute) / 60.0 + hr) / 24.0;

    /// <summary>Month, day and time of day of the day of the year <paramref name="days"/> (1.0 = 1 January 0 h).</summary>
    public static MDHMS Days2mdhms(int year, double days)
    {
        int dayofyr = (int)double.Floor(days);
        int i = 0;
        int inttemp = 0;
        while (i < 11 && dayofyr > inttemp + MonthLength(year, i))
        {
            inttemp += MonthLength(year, i);
            i++;
        }

        var result = new MDHMS { mon = i + 1, day = dayofyr - inttemp };
        double temp = (days - dayofyr) * 24.0;
        result.hr = (int)double.Floor(temp);
        temp = (temp - result.hr) * 60.0;
        result.minute = (int)double.Floor(temp);
        result.sec = (temp - result.minute) * 60.0;
        return result;
    }

    private static int MonthLength(int year, int monthIndex) =>
        monthIndex == 1 && year % 4 == 0 ? 29 : MonthLengths[monthIndex];

    /// <summary>Calendar date and time of a Julian date, the inverse of <see cref="JulianDate"/> as the model publishes it.</summary>
    public static (double year, double mon, double day, double hr, double minute, double sec) InvJday(double jd)
    {
        double temp = jd - 2415019.5;
        double tu = temp / 365.25;
        int year = 1900 + (int)double.Floor(tu);
        int leapyrs = (int)double.Floor((year - 1901) * 0.25);
        // A nudge of 8.64e-7 s gives even outputs.
        double days = temp - ((year - 1900) * 365.0 + leapyrs) + 0.00000000001;
        if (days < 1.0)
        {
            year--;
            leapyrs = (int)double.Floor((year - 1901) * 0.25);
            days = temp - ((year - 1900) * 365.0 + leapyrs);
        }

        MDHMS d = Days2mdhms(year, days);
        return (year, d.mon, d.day, d.hr, d.minute, d.sec - 0.00000086400);
    }

    /// <summary>
    /// Reads a decimal number ("." as the point, blanks around it and a leading sign allowed).
    /// </summary>
    /// <exception cref="FormatException">The text is not a finite number.</exception>
    public static double ParseFloat(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!TryParseFloat(text, out double value))
            throw new FormatException("'" + text + "' is not a number");
        return value;
    }

    internal static bool TryParseFloat(ReadOnlySpan<char> text, out double value) =>
        double.TryParse(text, DecimalText, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private const NumberStyles DecimalText = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite
        | NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    /// <summary>"d/m/y {day}/{month}/{year} JDS={jdsatepoch}".</summary>
    public static string EpochDateString(in SGP4SatData data) => data.EpochDateString();
}
