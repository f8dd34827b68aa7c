/*
 * Checks the conversions between calendar dates, Julian dates, day-of-year counts and seconds, and
 * the text formats built on them. Several tests feed the output of JulianDate into the inverse or
 * formatting methods, so an error there shows up in many places. The central difficulty is
 * precision: a Julian date cannot hold a whole minute exactly, so the tests fix both the tolerance
 * of the numeric inverse and the rounding and carrying in the text. The last test repeats the
 * formats under another culture.
 */
using Runtime.Core.Math;
using Runtime.Core.Units;

namespace Runtime.Core.Tests.Math;

public class TimeUtilsTests
{
    [Theory]
    [InlineData(2000, 1, 1, 12.0, 2451545.0, 0)]
    [InlineData(1582, 10, 15, 0.0, 2299160.5, 0)]           // first Gregorian day
    [InlineData(1582, 10, 4, 0.0, 2299159.5, 0)]            // last Julian day, the day before
    [InlineData(1900, 1, 1, 0.0, 2415020.5, 0)]
    [InlineData(-4712, 1, 1, 12.0, 0.0, 0)]                 // the Julian-date origin
    // Textbook values (Vallado, examples 3-4 and 3-5), to the printed digits.
    [InlineData(1996, 10, 26, 14 + 20 / 60.0, 2450383.09722222, 5e-9)]
    [InlineData(1992, 8, 20, 12 + 14 / 60.0, 2448855.009722, 5e-7)]
    public void JulianDate(int year, int month, int day, double hours, double expected, double printedHalfDigit)
    {
        // A tolerance of 0 demands the exact value; the textbook rows allow half a unit of their
        // last printed digit. Julian days begin at noon, which is why midnight ends in .5.
        Assert.Equal(expected, TimeUtils.JulianDate(year, month, day, hours), printedHalfDigit);
    }

    [Fact]
    public void SecondsAndDays()
    {
        Assert.Equal(1.5, TimeUtils.SecToJD(129600));
        (int days, int hours, int minutes, double seconds) = TimeUtils.SecondsToDHMS(2 * 86400 + 3 * 3600 + 4 * 60 + 5.25);
        // Days, hours and minutes are whole numbers and compared exactly; only the seconds keep a
        // fraction and need a tolerance.
        Assert.Equal((2, 3, 4), (days, hours, minutes));
        Assert.Equal(5.25, seconds, 1e-9);
    }

    [Fact]
    public void EpochYearDays()
    {
        // Day counts start at 1, so noon on 1 January is 1.5, not 0.5.
        Assert.Equal((2000, 1.5), TimeUtils.JDtoEpochYearDays(2451545.0));
        // 31 December 2000 (leap year) 0 h is day 366; 1 January 2001 0 h day 1.
        (int year, double days) = TimeUtils.JDtoEpochYearDays(TimeUtils.JulianDate(2000, 12, 31, 0));
        Assert.Equal((2000, 366.0), (year, days));
        Assert.Equal((2001, 1.0), TimeUtils.JDtoEpochYearDays(TimeUtils.JulianDate(2001, 1, 1, 0)));
    }

    [Fact]
    public void InvJdayOfJ2000()
    {
        double[] t = TimeUtils.InvJday(2451545.0);
        // The array holds year, month, day, hour, minute and second in that order. Only the last
        // entry may carry rounding error.
        Assert.Equal([2000, 1, 1, 12, 0], t[..5]);
        Assert.Equal(0.0, t[5], 1e-5);
    }

    /// <summary>
    /// All the rows lie between 1901 and 2099, a span in which every fourth year is a leap year
    /// without exception.
    /// </summary>
    [Theory]
    [InlineData(1992, 8, 20, 12, 14, 0.0)]
    [InlineData(2024, 2, 29, 23, 59, 30.0)]
    [InlineData(2099, 12, 31, 0, 0, 0.5)]
    [InlineData(1901, 3, 1, 6, 30, 15.0)]
    public void InvJdayInvertsJulianDate(int year, int month, int day, int hr, int minute, double sec)
    {
        double jd = TimeUtils.JulianDate(year, month, day, hr + minute / 60.0 + sec / 3600.0);
        double[] t = TimeUtils.InvJday(jd);
        Assert.Equal(new double[] { year, month, day }, t[..3]);
        // A Julian date near 2.4e6 resolves time to about 4e-5 s, so a whole minute may come back
        // as the minute before plus 59.99996 s.
        Assert.Equal(hr * 3600 + minute * 60 + sec, t[3] * 3600 + t[4] * 60 + t[5], 1e-4);
    }

    [Fact]
    public void Days2mdhmsAroundFebruary()
    {
        // January and February have 60 days in 2024, so day 60 is 29 February; in 2023 they have
        // 59, so it is 1 March.
        TimeUtils.MDHMS leap = TimeUtils.Days2mdhms(2024, 60.0);
        Assert.Equal((2, 29, 0, 0), (leap.mon, leap.day, leap.hr, leap.minute));
        Assert.Equal(0.0, leap.sec);
        TimeUtils.MDHMS common = TimeUtils.Days2mdhms(2023, 60.0);
        Assert.Equal((3, 1), (common.mon, common.day));
        // The whole part, 365, is 31 December and the fraction gives 0.75·24 = 18 h.
        TimeUtils.MDHMS late = TimeUtils.Days2mdhms(2023, 365.75);
        Assert.Equal((12, 31, 18, 0), (late.mon, late.day, late.hr, late.minute));
        Assert.Equal(0.0, late.sec, 1e-6);
    }

    [Fact]
    public void FormattedDates()
    {
        Assert.Equal("2000 days=1.5", TimeUtils.JDTimeFormattedYD(2451545.0));
        // In DL units the time is printed as a plain number with three decimals, without a date.
        Assert.Equal("123.457", TimeUtils.WorldTimeFormattedYYDD(123.456789, VyrUnits.Units.DL, 0));
        // 43200 s is half a day, added to the noon epoch: midnight on 2 January, day 2.
        Assert.Equal("2000 days=2", TimeUtils.WorldTimeFormattedYYDD(43200, VyrUnits.Units.SI, 2451545.0));
        Assert.Equal("2000-01-01 12:00:00", TimeUtils.JDTimeFormattedYMDhm(2451545.0));
        Assert.Equal("1992-08-20 12:14:00", TimeUtils.JDTimeFormattedYMDhm(TimeUtils.JulianDate(1992, 8, 20, 12 + 14 / 60.0)));
        // '#' prints nothing for a zero minute.
        Assert.StartsWith("2000 m=1 d=1 12: ", TimeUtils.JDTimeFormattedYMDhms(2451545.0));
    }

    [Theory]
    [InlineData(2451545.0)]                   // InvJday leaves seconds a hair off 0 at whole minutes
    [InlineData(2451545.25)]
    [InlineData(2448855.5)]
    [InlineData(2460000.5)]
    public void WholeMinutesShowZeroSeconds(double jd)
    {
        Assert.EndsWith(":00", TimeUtils.JDTimeFormattedYMDhm(jd));
        Assert.EndsWith(" 0", TimeUtils.JDTimeFormattedYMDhms(jd));
        // This format writes its date without hyphens, so a hyphen could only be a minus sign on
        // seconds slightly below 0. The YMDhm format has hyphens in the date and cannot be checked
        // this way.
        Assert.DoesNotContain("-", TimeUtils.JDTimeFormattedYMDhms(jd));
    }

    [Fact]
    public void SecondsThatRoundToSixtyCarryIntoTheMinute()
    {
        // InvJday gives 12:13:59.99996 for 12:14:00 exactly.
        Assert.Equal("1992-08-20 12:14:00", TimeUtils.JDTimeFormattedYMDhm(TimeUtils.JulianDate(1992, 8, 20, 12 + 14 / 60.0)));
        Assert.Equal("1992 m=8 d=20 12:14 0", TimeUtils.JDTimeFormattedYMDhms(TimeUtils.JulianDate(1992, 8, 20, 12 + 14 / 60.0)));
        // 12:14:59.7 prints 12:15:00, not 12:14:60.
        double jd = TimeUtils.JulianDate(1992, 8, 20, 12 + 14 / 60.0 + 59.7 / 3600.0);
        // Rounding 59.7 to whole seconds gives 60, which must become 0 with the minute raised from
        // 14 to 15.
        Assert.Equal("1992-08-20 12:15:00", TimeUtils.JDTimeFormattedYMDhm(jd));
        // 59.998 s shows as 60 in four digits: the carry runs on through the hour and the day.
        double endOfYear = TimeUtils.JulianDate(1999, 12, 31, 23 + 59 / 60.0 + 59.998 / 3600.0);
        Assert.Equal("2000-01-01 00:00:00", TimeUtils.JDTimeFormattedYMDhm(endOfYear));
        // After the carry both hour and minute are 0 and print as nothing, leaving only the colon.
        Assert.Equal("2000 m=1 d=1 : 0", TimeUtils.JDTimeFormattedYMDhms(endOfYear));
        double endOfFebruary = TimeUtils.JulianDate(2024, 2, 29, 23 + 59 / 60.0 + 59.9 / 3600.0);
        // The carry has to respect the leap year: 29 February is followed by 1 March.
        Assert.Equal("2024-03-01 00:00:00", TimeUtils.JDTimeFormattedYMDhm(endOfFebruary));
    }

    [Fact]
    public void FormatsAreTheSameUnderAGermanCulture()
    {
        // A local function rather than a ready array, so that the formatting runs inside With
        // while the chosen culture is in force.
        string[] Texts() =>
        [
            TimeUtils.JDTimeFormattedYD(2451545.0),
            TimeUtils.WorldTimeFormattedYYDD(123.456789, VyrUnits.Units.DL, 0),
            TimeUtils.WorldTimeFormattedYYDD(43200.5, VyrUnits.Units.SI_km, 2451545.0),
            TimeUtils.JDTimeFormattedYMDhms(2451545.123456),
            TimeUtils.JDTimeFormattedYMDhm(2451545.123456),
        ];
        // The culture is real here: German writes a decimal comma.
        Assert.Equal("1,5", CultureScope.With("de-DE", () => string.Format(CultureInfo.CurrentCulture, "{0}", 1.5)));
        string[] invariant = CultureScope.With("", Texts);
        string[] german = CultureScope.With("de-DE", Texts);
        Assert.Equal(invariant, german);
        // Makes sure the compared texts contain a decimal separator at all; without one, equality
        // would prove nothing about culture.
        Assert.Contains(".", invariant[1]);
    }
}
