/*
 * Checks the way from a three-line TLE text to an SGP4 record and back. TLEtoSatData, called
 * directly or through Sgp4Sets.Read, splits the text, reads fixed columns, converts to the model's
 * units and runs the initialisation; CreateTLELines writes the record out again in the same
 * columns. Most texts here are one valid station set with a single field overwritten by Replace,
 * so a failure points at that field. The malformed ones sort into three outcomes, told apart by
 * the return value, the record and the log. The date helpers and culture independence are tested
 * at the end.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Text;
using Runtime.Core.Propagators.SGP4;

namespace Runtime.Core.Tests.Propagators.SGP4;

public class Sgp4TleTests
{
    private const string Name = "ISS (ZARYA)";
    private const string L1 = "1 25544U 98067A   08264.51782528 -.00002182  00000-0 -11606-4 0  2927";
    private const string L2 = "2 25544  51.6416 247.4627 0006703 130.5360 325.0288 15.72125391563537";
    private const double Deg = 0.017453292519943295;
    /// <summary>Rev/day to rad/min.</summary>
    private const double Xpdotp = 1440.0 / (2.0 * double.Pi);

    private static string Text(string line1, string line2) => Name + "\n" + line1 + "\n" + line2;

    /// <summary>
    /// Overwrites columns in place, counting from 0, so the fields behind keep their positions as
    /// long as the new text fits in the line. Replace(L1, 18, "56") changes the epoch year and
    /// leaves the day that starts at 20.
    /// </summary>
    private static string Replace(string line, int start, string field) =>
        line[..start] + field + line[(start + field.Length)..];

    [Fact]
    public void SetIsReadIntoTheModelsUnits()
    {
        SGP4SatData rec = Sgp4Sets.Read(Sgp4Sets.Iss);
        double tumin = SGP4unit.getgravconst(SGP4unit.Gravconsttype.wgs72).tumin;

        Assert.True(rec.tleDataOk);
        Assert.Equal(0, rec.error);
        Assert.Equal(25544, rec.satnum);
        Assert.Equal(8, rec.epochyr);
        Assert.Equal(264.51782528, rec.epochdays);
        // The field is in revolutions per day squared: Xpdotp turns revolutions per day into
        // radians per minute, and 1440 turns the remaining "per day" into "per minute". The second
        // derivative needs 1440 twice.
        Assert.Equal(-0.00002182 / (Xpdotp * 1440.0), rec.ndot, 1e-20);
        Assert.Equal(0.0, rec.nddot);
        Assert.Equal(0, rec.nexp);
        // The drag field has an implied leading point and a trailing exponent: -11606-4 is
        // -0.11606e-4.
        Assert.Equal(-0.11606e-4, rec.bstar, 1e-18);
        Assert.Equal(-4, rec.ibexp);
        Assert.Equal(0, rec.numb);
        // The last digit of each line is a checksum and belongs to no field: "2927" gives element
        // set 292, and "563537" gives revolution 56353.
        Assert.Equal(292, rec.elnum);
        Assert.Equal(51.6416 * Deg, rec.inclo, 1e-15);
        Assert.Equal(247.4627 * Deg, rec.nodeo, 1e-15);
        Assert.Equal(0.0006703, rec.ecco, 1e-18);
        Assert.Equal(130.5360 * Deg, rec.argpo, 1e-15);
        Assert.Equal(325.0288 * Deg, rec.mo, 1e-15);
        Assert.Equal(56353, rec.revnum);
        // Derived from the mean motion as written in the set: 15.72125391 rev/day is about 0.0686
        // rad/min, which gives 1.0553 earth radii. The altitudes below are in earth radii above
        // the surface, hence the subtracted 1.
        Assert.Equal(double.Pow(15.72125391 / Xpdotp * tumin, -2.0 / 3.0), rec.a, 1e-15);
        Assert.Equal(rec.a * (1.0 + rec.ecco) - 1.0, rec.alta, 1e-15);
        Assert.Equal(rec.a * (1.0 - rec.ecco) - 1.0, rec.altp, 1e-15);
        Assert.Equal((2008, 9, 20), (rec.year, rec.month, rec.day));
        // The tolerance of 1e-8 days is just under a millisecond.
        Assert.Equal(2454730.01782528, rec.jdsatepoch, 1e-8);
        Assert.Equal('i', rec.operationmode);
        Assert.Equal(SGP4unit.Gravconsttype.wgs72, rec.gravconsttype);
    }

    /// <summary>
    /// The split falls between 56 and 57, the year of the first satellite. Both sides of it are
    /// tested, and both ends of the two-digit range.
    /// </summary>
    [Theory]
    [InlineData("56", 2056)]
    [InlineData("57", 1957)]
    [InlineData("00", 2000)]
    [InlineData("99", 1999)]
    public void TwoDigitYearsBelow57AreThisCentury(string yy, int year)
    {
        SGP4SatData rec = Sgp4Sets.Read(Text(Replace(L1, 18, yy), L2));
        Assert.Equal(year, rec.year);
    }

    [Fact]
    public void SecondDerivativeAndDragColumnsCarryTheirExponents()
    {
        SGP4SatData rec = Sgp4Sets.Read(Text(Replace(Replace(L1, 44, "-30915-6"), 53, " 18784-3"), L2));
        Assert.Equal(-0.30915e-6 / (Xpdotp * 1440.0 * 1440.0), rec.nddot, 1e-25);
        Assert.Equal(-6, rec.nexp);
        Assert.Equal(0.18784e-3, rec.bstar, 1e-18);

        // A blank second derivative counts as zero with exponent zero and is not a reading error.
        SGP4SatData blank = Sgp4Sets.Read(Text(Replace(L1, 44, "        "), L2));
        Assert.Equal(0.0, blank.nddot);
        Assert.Equal(0, blank.nexp);
    }

    [Fact]
    public void ChecksumsAreNotVerified()
    {
        SGP4SatData expected = Sgp4Sets.Read(Sgp4Sets.Iss);
        // Column 68 gets a wrong digit in one line and a letter in the other, and the record is
        // still identical. Sets with a missing or stale checksum are therefore accepted.
        Assert.Equal(expected, Sgp4Sets.Read(Text(Replace(L1, 68, "0"), Replace(L2, 68, "X"))));
    }

    /// <summary>
    /// Reading and initialising are reported separately: the return value and tleDataOk say that
    /// the text was readable, error says whether the model accepts the orbit. A caller has to look
    /// at both.
    /// </summary>
    [Fact]
    public void FailedInitialisationStillCountsAsRead()
    {
        var rec = default(SGP4SatData);
        Assert.True(SGP4utils.TLEtoSatData(Sgp4Sets.BelowSurface, ref rec));
        Assert.Equal(6, rec.error);
        Assert.True(rec.tleDataOk);
    }

    /// <summary>Outcome of one malformed text: read or refused, and the log line that says so.</summary>
    public enum Outcome
    {
        /// <summary>Refused before reading: the record is untouched.</summary>
        Untouched,
        /// <summary>An element line is unreadable: error 7, tleDataOk false, elements as they were.</summary>
        Unreadable,
        /// <summary>Read with a noted problem.</summary>
        Read,
    }

    /// <summary>
    /// One row for each kind of damage: a label, the text, the expected outcome, and the level and
    /// wording of the log entry that must appear. The order of the reader's checks shows in the
    /// rows: the number of lines first, then each line's leading number, then its fields and their
    /// ranges.
    /// </summary>
    public static TheoryData<string, string?, Outcome, LogLevel, string> Corpus()
    {
        var garbage = new StringBuilder();
        var rnd = new Random(20060101);
        // Just over a million characters from the whole ASCII range, line ends included, so this
        // text is refused for its line count before any column is looked at.
        while (garbage.Length < 1 << 20)
            garbage.Append((char)rnd.Next(0, 128));
        string mb = garbage.ToString();
        // Without line ends each third stays one line, so three of them pass the line count and
        // reach the check of the first line's number.
        string third = mb[..(mb.Length / 3)].Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);

        return new()
        {
            { "no name line", L1 + "\n" + L2, Outcome.Untouched, LogLevel.Error, "TLE text has 2 lines" },
            { "null", null, Outcome.Untouched, LogLevel.Error, "TLE text is empty" },
            { "empty", "", Outcome.Untouched, LogLevel.Error, "TLE text is empty" },
            { "whitespace only", " \t\r\n  \n", Outcome.Untouched, LogLevel.Error, "TLE text is empty" },
            { "four lines", Name + "\n" + Text(L1, L2), Outcome.Untouched, LogLevel.Error, "TLE text has 4 lines" },
            { "blank line holding spaces", Name + "\n   \n" + L1 + "\n" + L2, Outcome.Untouched, LogLevel.Error, "TLE text has 4 lines" },
            { "megabyte of garbage", mb, Outcome.Untouched, LogLevel.Error, "TLE text has " },
            { "garbage in three lines", third + "\n" + third + "\n" + third, Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 1: TLE line 1 not valid first line" },
            { "line 1 cut short", Text(L1[..40], L2), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 1: line too short (40 characters) for the first derivative of the mean motion in columns 33 to 42" },
            { "line 2 cut short", Text(L1, L2[..50]), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 2: line too short (50 characters) for the mean anomaly in columns 43 to 51" },
            { "line 1 only its number", Text("1 ", L2), Outcome.Unreadable, LogLevel.Info, "Error Reading TLE line 1: line too short" },
            { "letters in the catalogue number", Text(Replace(L1, 2, "2554A"), L2), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 1: '2554A' is not a number (catalogue number)" },
            { "letters in the epoch", Text(Replace(L1, 20, "264.5178X528"), L2), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 1: '264.5178X528' is not a number (epoch day)" },
            { "letters in the inclination", Text(L1, Replace(L2, 8, " 5I.6416 ")), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 2: ' 5I.6416 ' is not a number (inclination)" },
            { "NaN in the eccentricity", Text(L1, Replace(L2, 26, "NaN     ")), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 2: 'NaN     ' is not a number (eccentricity)" },
            { "exponent in the mean motion", Text(L1, Replace(L2, 52, "1.57213e+01")), Outcome.Unreadable, LogLevel.Info,
                "is not a number (mean motion)" },
            { "line 1 numbered 2", Text(Replace(L1, 0, "2"), L2), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 1: TLE line 1 not valid first line" },
            { "line 2 numbered 3", Text(L1, Replace(L2, 0, "3")), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 2: TLE line 2 not valid second line" },
            { "lines swapped", Text(L2, L1), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 1: TLE line 1 not valid first line" },
            { "no blank after the line number", Text("1" + L1[2..], L2), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 1: TLE line 1 not valid first line" },
            { "negative mean motion", Text(L1, Replace(L2, 52, "-15.7212539")), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 2: mean motion -15.7212539 rev/day is not positive" },
            { "zero mean motion", Text(L1, Replace(L2, 52, " 0.00000000")), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 2: mean motion 0 rev/day is not positive" },
            { "eccentricity of one", Text(L1, Replace(L2, 26, "10000000")), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 2: eccentricity 1 is not in 0 to below 1" },
            { "negative eccentricity", Text(L1, Replace(L2, 26, "-0006703")), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 2: eccentricity -0.0006703 is not in 0 to below 1" },
            { "inclination above 180", Text(L1, Replace(L2, 8, "190.0000")), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 2: inclination 190 deg is not in 0 to 180" },
            { "negative inclination", Text(L1, Replace(L2, 8, "-51.6416")), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 2: inclination -51.6416 deg is not in 0 to 180" },
            { "day 367 of a leap year", Text(Replace(L1, 20, "367.00000000"), L2), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 1: epoch day 367 is not a day of 2008 (1 to below 367)" },
            { "day 366 of a common year", Text(Replace(L1, 18, "07366.50000000"), L2), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 1: epoch day 366.5 is not a day of 2007 (1 to below 366)" },
            { "day 0", Text(Replace(L1, 20, "000.51782528"), L2), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 1: epoch day 0.51782528 is not a day of 2008" },
            { "point in the catalogue number", Text(Replace(L1, 2, "255.4"), L2), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 1: '255.4' is not written without a point (catalogue number)" },
            { "point in the epoch year", Text(Replace(L1, 18, "8."), L2), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 1: '8.' is not written without a point (epoch year)" },
            { "point in the drag term", Text(Replace(L1, 53, "-1.606"), L2), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 1: '-1.606' is not written without a point (drag term)" },
            { "point in the eccentricity", Text(L1, Replace(L2, 26, ".0006703")), Outcome.Unreadable, LogLevel.Info,
                "Error Reading TLE line 2: '.0006703' is not written without a point (eccentricity)" },
            { "point in the revolution number", Text(L1, Replace(L2, 63, "5635.")), Outcome.Read, LogLevel.Info,
                "Warning: Error Reading revnum from TLE line 2 sat#:25544\n'5635.' is not written without a point (revolution number)" },
            { "mismatched catalogue numbers", Text(L1, Replace(L2, 2, "25545")), Outcome.Read, LogLevel.Info,
                "Warning TLE line 2 Sat Num doesn't match line1 for sat: 25544" },
            { "no element-set number", Text(L1[..62], L2), Outcome.Read, LogLevel.Info,
                "Warning(ignorable): Error Reading numb or elnum from TLE line 1 sat#:25544 line1=" },
            { "letters in the ephemeris type", Text(Replace(L1, 62, "X"), L2), Outcome.Read, LogLevel.Info,
                "Warning(ignorable): Error Reading numb or elnum from TLE line 1 sat#:25544" },
            { "no revolution number", Text(L1, L2[..63]), Outcome.Read, LogLevel.Info,
                "Warning: Error Reading revnum from TLE line 2 sat#:25544\nline too short (63 characters)" },
            { "letters in the revolution number", Text(L1, Replace(L2, 63, "5X353")), Outcome.Read, LogLevel.Info,
                "Warning: Error Reading revnum from TLE line 2 sat#:25544\n'5X353' is not a number (revolution number)" },
        };
    }

    [Theory]
    [MemberData(nameof(Corpus))]
    public void MalformedTextsAreRefusedOrReadWithANote(string label, string? text, Outcome outcome, LogLevel level, string logged)
    {
        // The label serves to tell the rows apart in the test output.
        _ = label;
        // The record starts out holding a different satellite, so a refusal can be shown to leave
        // it alone, and a successful read to have replaced it.
        SGP4SatData before = Sgp4Sets.Read(Sgp4Sets.Geo);
        SGP4SatData rec = before;
        using var cap = Log.Capture();

        bool read = SGP4utils.TLEtoSatData(text, ref rec);

        // On failure the message lists what was logged, which shows at once whether the wording or
        // the outcome changed.
        Assert.True(cap.Contains(level, logged), "log: " + string.Join(" | ", cap.Lines));
        switch (outcome)
        {
            case Outcome.Untouched:
                Assert.False(read);
                Assert.Equal(before, rec);
                break;
            case Outcome.Unreadable:
                Assert.False(read);
                Assert.Equal(7, rec.error);
                Assert.False(rec.tleDataOk);
                // These two fields are the ones a refused line may change. Once they are restored,
                // the whole record must equal the earlier one, which shows that no element was
                // stored before the error was found.
                rec.error = before.error;
                rec.tleDataOk = before.tleDataOk;
                Assert.Equal(before, rec);
                break;
            case Outcome.Read:
                Assert.True(read);
                Assert.True(rec.tleDataOk);
                // A noted problem goes to the log and does not set error, so a caller who checks
                // error alone will not see it.
                Assert.Equal(0, rec.error);
                Assert.Equal(25544, rec.satnum);
                Assert.Equal(51.6416 * Deg, rec.inclo, 1e-15);
                break;
        }
    }

    [Fact]
    public void NotedProblemsGiveTheirStatedValues()
    {
        Assert.Equal(-1, Sgp4Sets.Read(Text(L1, L2[..63])).revnum);
        SGP4SatData noElnum = Sgp4Sets.Read(Text(L1[..62], L2));
        Assert.Equal(0, noElnum.numb);
        Assert.Equal(0, noElnum.elnum);
        // An unreadable field of a reused record does not keep the earlier set's value.
        SGP4SatData reused = Sgp4Sets.Read(Text(Replace(L1, 62, "7"), L2));
        Assert.Equal(7, reused.numb);
        Assert.True(SGP4utils.TLEtoSatData(Text(Replace(L1, 62, "X"), L2), ref reused));
        Assert.Equal(0, reused.numb);
        // The two fields are read independently: the letter in column 62 costs the ephemeris type
        // but not the element-set number behind it.
        Assert.Equal(292, reused.elnum);
    }

    /// <summary>
    /// Empty lines are dropped before the lines are counted, wherever they stand. A line holding
    /// spaces does count, as the corpus row with four lines shows.
    /// </summary>
    [Theory]
    [InlineData("\r\n")]
    [InlineData("\r")]
    [InlineData("\n\n\n")]
    [InlineData("\r\n\r\n")]
    public void LineEndsAndBlankLinesDoNotMatter(string separator)
    {
        SGP4SatData expected = Sgp4Sets.Read(Sgp4Sets.Iss);
        Assert.Equal(expected, Sgp4Sets.Read(separator + Name + separator + L1 + separator + L2 + separator));
    }

    /// <summary>
    /// Chosen for the spots where writing could lose something: both signs of the second
    /// derivative, a first derivative that fills its eight decimals, a drag term with exponent
    /// zero, the earliest epoch year with a blank ephemeris type, a mean motion below one
    /// revolution per day, and a high eccentricity without a launch designator.
    /// </summary>
    public static TheoryData<string, string> RoundTripSets() => new()
    {
        { L1, L2 },
        { Replace(Replace(L1, 44, " 81888-5"), 53, " 49949-3"), L2 },
        { Replace(Replace(Replace(L1, 33, " .00000000"), 44, "-30915-6"), 53, " 00000+0"), L2 },
        { Replace(Replace(L1, 33, " .99999999"), 53, " 13519-0"), L2 },
        { Replace(Replace(L1, 18, "57001.00000000"), 62, " "), Replace(L2, 52, " 0.24690082") },
        { "1 90004U          80230.50000000  .01400000  00000-0  14000-1      13",
          "2 90004  46.7000 230.4000 7300000  47.4000  10.4000  2.28500000    13" },
        { Sgp4Sets.Geo.Split('\n')[1], Sgp4Sets.Geo.Split('\n')[2] },
        { Sgp4Sets.Molniya.Split('\n')[1], Sgp4Sets.Molniya.Split('\n')[2] },
        { Sgp4Sets.BelowSurface.Split('\n')[1], Sgp4Sets.BelowSurface.Split('\n')[2] },
    };

    /// <summary>Written and read again, a set gives the same record, field for field.</summary>
    [Theory]
    [MemberData(nameof(RoundTripSets))]
    public void WrittenSetReadsBackToTheSameRecord(string line1, string line2)
    {
        SGP4SatData first = Sgp4Sets.Read(Text(line1, line2));
        var (w1, w2) = first.CreateTLELines();
        // The written lines stop at column 67, before the checksum, which the reader does not ask
        // for.
        Assert.Equal(68, w1.Length);
        Assert.Equal(68, w2.Length);

        SGP4SatData second = Sgp4Sets.Read(Text(w1, w2));
        // Compares the whole record exactly, so the conversion to text and back may not shift even
        // the last bit of an element.
        Assert.Equal(first, second);
        // The set's own mean motion, not the one the initialisation left in no.
        Assert.Equal(double.Parse(line2.AsSpan(52, 11), CultureInfo.InvariantCulture),
            double.Parse(w2.AsSpan(52, 11), CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Fixes the writer's layout character by character. The launch designator comes out blank, a
    /// zero second derivative as +00000-0, and the inclination is padded with zeros. The drag term
    /// 0.000012345 is 0.12345e-4 and so becomes 12345-4. The revolution number follows the mean
    /// motion without a gap, as the reader's columns require.
    /// </summary>
    [Fact]
    public void WriterUsesTheReadersColumns()
    {
        SGP4SatData rec = Sgp4Sets.Read(Sgp4Sets.Iss);
        rec.bstar = 0.000012345;
        var (w1, w2) = rec.CreateTLELines();
        Assert.Equal("1 25544           08264.51782528 -.00002182 +00000-0  12345-4 0 0292", w1);
        Assert.Equal("2 25544 051.6416 247.4627 0006703 130.5360 325.0288 15.7212539156353", w2);
    }

    [Fact]
    public void WriterKeepsAnglesInTheirColumns()
    {
        SGP4SatData rec = Sgp4Sets.Read(Sgp4Sets.Iss);
        // Angles outside one turn would need a sign or run past 360, so the writer must wrap them
        // first: -0.5 rad goes out as about 331.3521 degrees and comes back as 2π - 0.5.
        rec.nodeo = -0.5;
        rec.argpo = 2.0 * double.Pi + 0.25;
        var (w1, w2) = rec.CreateTLELines();
        SGP4SatData back = Sgp4Sets.Read(Text(w1, w2));
        // Four decimals of a degree.
        Assert.Equal(2.0 * double.Pi - 0.5, back.nodeo, 1e-6);
        // Half a unit in the fourth decimal of a degree is 8.7e-7 rad, just within the tolerance.
        Assert.Equal(0.25, back.argpo, 1e-6);
    }

    /// <summary>
    /// The ruler counts columns from 1, whereas Replace and the reader's messages count from 0, so
    /// index 18 stands under ruler column 19.
    /// </summary>
    [Fact]
    public void RulerStandsAboveTheLine() =>
        Assert.Equal(
            ".........1.........2.........3.........4.........5.........6.........\n"
            + "1234567890123456789012345678901234567890123456789012345678901234567890\n" + L1,
            SGP4SatData.AddCols(L1));

    /// <summary>
    /// Julian days begin at noon, so noon gives a whole number and midnight ends in .5. The
    /// tolerance of 1e-9 days is about twice the spacing of doubles at this size.
    /// </summary>
    [Theory]
    [InlineData(2000, 1, 1, 12, 0, 0.0, 2451545.0)]
    [InlineData(1992, 8, 20, 12, 14, 0.0, 2448855.0097222222)]
    [InlineData(2008, 9, 20, 0, 0, 0.0, 2454729.5)]
    [InlineData(1957, 10, 4, 19, 28, 34.0, 2436116.3115046296)]
    public void JulianDatesOfKnownDates(int y, int mo, int d, int h, int mi, double s, double jd) =>
        Assert.Equal(jd, SGP4utils.JulianDate(y, mo, d, h, mi, s), 1e-9);

    /// <summary>
    /// Day 1.0 is the start of January 1, so the day number is one more than the days elapsed. 60.5
    /// is therefore noon on February 29 in 2000 and on March 1 in 2001. For 264.51782528 the
    /// fraction is 44740.104 seconds, or 12:25:40.104.
    /// </summary>
    [Theory]
    [InlineData(2000, 60.5, 2, 29, 12, 0, 0.0)]
    [InlineData(2001, 60.5, 3, 1, 12, 0, 0.0)]
    [InlineData(2008, 264.51782528, 9, 20, 12, 25, 40.104192)]
    [InlineData(2001, 365.999, 12, 31, 23, 58, 33.6)]
    [InlineData(2004, 1.0, 1, 1, 0, 0, 0.0)]
    public void DayOfYearGivesMonthDayAndTime(int year, double days, int mon, int day, int hr, int minute, double sec)
    {
        SGP4utils.MDHMS d = SGP4utils.Days2mdhms(year, days);
        Assert.Equal((mon, day, hr, minute), (d.mon, d.day, d.hr, d.minute));
        Assert.Equal(sec, d.sec, 1e-5);
    }

    /// <summary>
    /// The times sit close to a carry: one second after midnight on a leap day, and half a second
    /// before the year ends. A rounding slip would move the minute, the day or even the year.
    /// </summary>
    [Theory]
    [InlineData(2008, 9, 20, 12, 25, 40.104)]
    [InlineData(2000, 2, 29, 0, 0, 1.0)]
    [InlineData(1999, 12, 31, 23, 59, 59.5)]
    public void InverseJulianDateGivesTheDateBack(int y, int mo, int d, int h, int mi, double s)
    {
        var back = SGP4utils.InvJday(SGP4utils.JulianDate(y, mo, d, h, mi, s));
        Assert.Equal((y, mo, d, h, mi), ((int)back.year, (int)back.mon, (int)back.day, (int)back.hr, (int)back.minute));
        // A Julian date near 2.45e6 resolves about 40 microseconds.
        Assert.Equal(s, back.sec, 1e-4);
    }

    [Fact]
    public void EpochYearAndDayFollowTheJulianDate()
    {
        SGP4SatData rec = Sgp4Sets.Read(Sgp4Sets.Iss);
        SGP4SatData cleared = rec;
        // With the calendar fields cleared, the values can come from nothing but jdsatepoch. The
        // epoch year returns in its two-digit form, 8 for 2008.
        cleared.year = cleared.month = cleared.day = cleared.epochyr = 0;
        cleared.epochdays = 0.0;
        cleared.UpdateEpochYearDay();
        Assert.Equal((2008, 9, 20, 8), (cleared.year, cleared.month, cleared.day, cleared.epochyr));
        Assert.Equal(rec.epochdays, cleared.epochdays, 1e-8);
    }

    [Fact]
    public void TextsIgnoreTheCurrentCulture()
    {
        var invariantLines = Sgp4Sets.Read(Sgp4Sets.Iss).CreateTLELines();
        // German formatting writes a decimal comma, which would break the columns and the parser
        // if any conversion followed the thread's culture. The reference lines are made before the
        // switch.
        using (CultureScope.Use("de-DE"))
        {
            SGP4SatData rec = Sgp4Sets.Read(Sgp4Sets.Iss);
            Assert.Equal("d/m/y 20/9/2008 JDS=2454730.01782528", rec.EpochDateString());
            Assert.Equal(rec.EpochDateString(), SGP4utils.EpochDateString(rec));
            // The pattern fixes the layout and the decimal points; the digits of no and a are left
            // open, those of mo and the epoch are not.
            Assert.Matches(new Regex(@"^SGP4 Details:\nmo=5\.673E0 no=\d\.\d{3}E-\d a=1\.\d{3}E0 jdsatepoch=2454730\.01782528$"), rec.LogString());
            Assert.Equal(invariantLines, rec.CreateTLELines());
            Assert.Equal(15.72125391, SGP4utils.ParseFloat(" 15.72125391 "));
        }
    }

    /// <summary>
    /// The accepted form is narrower than the usual number parsing: no comma, exponent or named
    /// value. The malformed rows for a mean motion with an exponent and for a NaN eccentricity rest
    /// on the same strictness.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1,5")]
    [InlineData("1e5")]
    [InlineData("Infinity")]
    public void ParseFloatRefusesWhatIsNotDecimalText(string text) =>
        Assert.Throws<FormatException>(() => SGP4utils.ParseFloat(text));
}
