using Runtime.Core.Units;

namespace Runtime.Core.Math;

/// <summary>
/// Calendar dates, Julian dates, world seconds and their texts. The inverse conversions count
/// years from 1900 (Julian date 2415019.5) with a leap year every fourth year, so they hold from
/// 1900 to 2100.
/// </summary>
public static class TimeUtils
{
    public const int SEC_PER_MIN = 60;
    public const int SEC_PER_HOUR = 3600;
    public const int SEC_PER_DAY = 86400;
    /// <summary>The Julian year in seconds.</summary>
    public const float SECS_PER_YEAR = 31557600f;

    private const double EpochJD1900 = 2415019.5;
    // InvJday's nudges: days are raised by 1e-11 so an exact time does not fall a hair short of
    // its day, and the seconds lowered by 0.000000864 (1e-11 days) to take the nudge back out.
    private const double InvJdayDayNudge = 1e-11;
    private const double InvJdaySecondNudge = 0.000000864;

    private const int ShownSecondDigits = 4;

    private static readonly int[] MonthDays = [31, 28, 31, 30, 31, 30, 31, 31, 30, 31, 30, 31];

    public class MDHMS
    {
        public int mon;
        public int day;
        public int hr;
        public int minute;
        public double sec;
    }

    /// <summary>
    /// The Julian date of a calendar date plus <paramref name="utime"/> hours; dates from
    /// 15 October 1582 on are Gregorian, earlier ones Julian.
    /// </summary>
    public static double JulianDate(int year, int month, int day, double utime)
    {
        int y = year, m = month;
        if (month <= 2)
        {
            y = year - 1;
            m = month + 12;
        }
        bool gregorian = year > 1582 || (year == 1582 && month > 10) || (year == 1582 && month == 10 && day >= 15);
        double b = gregorian ? double.Floor(y / 400.0) - double.Floor(y / 100.0) : -2;
        return double.Floor(365.25 * y) + double.Floor(30.6001 * (m + 1)) + b + 1720996.5 + day + utime / 24.0;
    }

    /// <summary>A span of seconds in days.</summary>
    public static double SecToJD(double sec) => sec / SEC_PER_DAY;

    public static (int days, int hours, int minutes, double seconds) SecondsToDHMS(double sec)
    {
        double inDay = sec % SEC_PER_DAY;
        double inHour = inDay % SEC_PER_HOUR;
        return ((int)(sec / SEC_PER_DAY), (int)(inDay / SEC_PER_HOUR), (int)(inHour / SEC_PER_MIN), inHour % SEC_PER_MIN);
    }

    /// <summary>Year and day of the year (1.0 at January 1, 0 h).</summary>
    public static (int year, double days) JDtoEpochYearDays(double jd)
    {
        double t = jd - EpochJD1900;
        int y = (int)double.Floor(t / 365.25);
        double leap = double.Floor((y - 1) * 0.25);
        double days = t - (365.0 * y + leap);
        if (days < 1.0)
        {
            days = t - (365.0 * (y - 1) + double.Floor((y - 2) * 0.25));
            return (y + 1899, days);
        }
        return (y + 1900, days);
    }

    /// <summary>Year, month, day, hour, minute and second of a Julian date.</summary>
    public static double[] InvJday(double jd)
    {
        double t = jd - EpochJD1900;
        double year = 1900 + double.Floor(t / 365.25);
        double leap = double.Floor((year - 1901) * 0.25);
        double days = t - ((year - 1900) * 365 + leap) + InvJdayDayNudge;
        if (days < 1.0)
        {
            year -= 1;
            days = t - ((year - 1900) * 365 + double.Floor((year - 1901) * 0.25));
        }
        MDHMS d = Days2mdhms((int)year, days);
        return [year, d.mon, d.day, d.hr, d.minute, d.sec - InvJdaySecondNudge];
    }

    /// <summary>Month, day, hour, minute and second of a day of the year (1.0 at January 1, 0 h).</summary>
    public static MDHMS Days2mdhms(int year, double days)
    {
        int whole = (int)double.Floor(days);
        int mon = 12;
        int before = 0;
        for (int k = 0; k < 11; k++)
        {
            int end = before + DaysInMonth(year, k + 1);
            if (whole <= end)
            {
                mon = k + 1;
                break;
            }
            before = end;
        }
        double f = (days - whole) * 24.0;
        int hr = (int)double.Floor(f);
        f = (f - hr) * 60.0;
        int minute = (int)double.Floor(f);
        return new MDHMS { mon = mon, day = whole - before, hr = hr, minute = minute, sec = (f - minute) * 60.0 };
    }

    /// <summary>
    /// The date of a world time as "year days=day-of-year"; for dimensionless units, whose time
    /// is no calendar time, the world time itself.
    /// </summary>
    public static string WorldTimeFormattedYYDD(double worldTime, VyrUnits.Units units, double startTimeJD)
    {
        if (units == VyrUnits.Units.DL)
            return string.Format(CultureInfo.InvariantCulture, "{0:G6}", worldTime);
        (int year, double days) = JDtoEpochYearDays(worldTime / SEC_PER_DAY + startTimeJD);
        return string.Format(CultureInfo.InvariantCulture, "{0:####} days={1}", year, days);
    }

    public static string JDTimeFormattedYD(double jd)
    {
        (int year, double days) = JDtoEpochYearDays(jd);
        return string.Format(CultureInfo.InvariantCulture, "{0:####} days={1:G4}", year, days);
    }

    /// <summary>The text of <see cref="JDTimeFormattedYD(double)"/> written into <paramref name="into"/>, for texts shown every frame; false when it does not fit.</summary>
    public static bool TryJDTimeFormattedYD(double jd, Span<char> into, out int written)
    {
        (int year, double days) = JDtoEpochYearDays(jd);
        const string Days = " days=";
        written = 0;
        if (!year.TryFormat(into, out int n, "####", CultureInfo.InvariantCulture) || into.Length - n < Days.Length)
            return false;
        Days.CopyTo(into[n..]);
        n += Days.Length;
        if (!days.TryFormat(into[n..], out int m, "G4", CultureInfo.InvariantCulture))
            return false;
        written = n + m;
        return true;
    }

    public static string JDTimeFormattedYMDhms(double jd)
    {
        double[] t = ShownTime(InvJday(jd), "G4");
        return string.Format(CultureInfo.InvariantCulture, "{0:####} m={1} d={2} {3:##}:{4:##} {5:G4}",
            t[0], t[1], t[2], t[3], t[4], t[5]);
    }

    public static string JDTimeFormattedYMDhm(double jd)
    {
        double[] t = ShownTime(InvJday(jd), "00");
        return string.Format(CultureInfo.InvariantCulture, "{0:0000}-{1:00}-{2:00} {3:00}:{4:00}:{5:00}",
            t[0], t[1], t[2], t[3], t[4], t[5]);
    }

    /// <summary>
    /// The six date values as they will be shown with <paramref name="secondsFormat"/>. The
    /// seconds of InvJday carry its nudges and the resolution of a Julian date (about 4e-5 s
    /// near 2.4e6): they are rounded to 1e-4 s, so a whole minute shows 0, never "-00" or
    /// "8.64E-07"; seconds that would print as 60 carry into the minute (and on up the calendar).
    /// </summary>
    private static double[] ShownTime(double[] t, string secondsFormat)
    {
        double sec = double.Round(t[5], ShownSecondDigits);
        sec = double.Parse(sec.ToString(secondsFormat, CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (sec <= 0)
            sec = 0;    // also turns -0 into 0
        int year = (int)t[0], mon = (int)t[1], day = (int)t[2], hr = (int)t[3], minute = (int)t[4];
        if (sec >= SEC_PER_MIN)
        {
            sec = 0;
            minute++;
        }
        if (minute >= 60)
        {
            minute -= 60;
            hr++;
        }
        if (hr >= 24)
        {
            hr -= 24;
            day++;
        }
        if (day > DaysInMonth(year, mon))
        {
            day = 1;
            mon++;
        }
        if (mon > 12)
        {
            mon = 1;
            year++;
        }
        return [year, mon, day, hr, minute, sec];
    }

    // Every fourth year is a leap year, as everywhere in these conversions.
    private static int DaysInMonth(int year, int month) =>
        month == 2 && year % 4 == 0 ? 29 : MonthDays[month - 1];
}
