/*
 * Checks how JPLHorizonTools turns the text of a Horizons reply into an element record, body
 * names, physical values and a list of small bodies. The tests start from the sample replies in
 * HorizonReplies and change one piece of text, so a case differs from a readable reply in a single
 * known place. Log lines are part of the expected result, so the log capture has to be opened
 * before the call under test. The outcomes to keep apart are a value that is absent, one that
 * cannot be read, and one that reads but is physically impossible, because they differ in return
 * value and log level.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Tools;
using Runtime.Core.Units;
using static Runtime.Core.Tests.Tools.HorizonReplies;

namespace Runtime.Core.Tests.Tools;

public class JPLHorizonToolsTests
{
    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void ElementsBlockBecomesACOERecordInKilometresAndDegrees(string lineEnd)
    {
        using LogCapture cap = Log.Capture();
        // With "\n" as lineEnd the replacement leaves the text as it is, so one body checks both
        // line endings against the same numbers.
        BodyInitData? bid = JPLHorizonTools.HorizonResponseToBID(Earth.Replace("\n", lineEnd, StringComparison.Ordinal));
        Assert.NotNull(bid);
        Assert.Equal((BodyInitData.InitDataType.COE, VyrUnits.Units.SI_km), (bid.initData, bid.units));
        // No tolerance is given here or below: the parsed double must equal the literal to the
        // last bit, so a conversion such as degrees to radians or km to m would fail these lines.
        Assert.Equal(1.670912203473868E-02, bid.eccentricity);
        Assert.Equal(3.651026584911624E-03, bid.inclination);
        Assert.Equal(1.751587669072437E+02, bid.omega_uc);
        Assert.Equal(2.880474826542917E+02, bid.omega_lc);
        Assert.Equal(5.327085751046919E+01, bid.nu);
        Assert.Equal(1.495928633808003E+08, bid.a);
        // A reply that reads completely must leave no line at any log level.
        Assert.Empty(cap.Lines);
    }

    [Fact]
    public void ShortValuesReadAsWritten()
    {
        // Fewer digits move the labels away from where they stand in a full reply, and "W =" has a
        // space that "IN=" lacks. Values must therefore be found by label, and A must not be taken
        // from the end of MA= or TA=.
        const string reply = "$$SOE\n2451545.0 = A.D. 2000-Jan-01 12:00:00.0000 TDB\n EC= 0.0167 QR= 1.47E+08 IN= 0.0036\n"
            + " OM= 174.9 W = 288.1 Tp= 2451547.5\n N = 1.14E-05 MA= 357.5 TA= 357.4\n A = 1.496E+08 AD= 1.52E+08 PR= 3.156E+07\n$$EOE\n";
        BodyInitData? bid = JPLHorizonTools.HorizonResponseToBID(reply);
        Assert.NotNull(bid);
        Assert.Equal((0.0167, 0.0036, 174.9, 288.1, 357.4, 1.496E+08),
            (bid.eccentricity, bid.inclination, bid.omega_uc, bid.omega_lc, bid.nu, bid.a));
    }

    public static TheoryData<string, string?, string> MalformedReplies => new()
    {
        { "empty", "", "Did not find start tag $$SOE" },
        { "null", null, "Did not find start tag $$SOE" },
        { "html error page", "<!DOCTYPE html>\n<html><head><title>503 Service Unavailable</title></head>\n<body><h1>Service Unavailable</h1>\n</body></html>\n", "Did not find start tag $$SOE" },
        { "physical data only", EarthPhysical + "\n" + Header, "Did not find start tag $$SOE" },
        { "truncated after the tag", Header + "\n$$SOE\n", "Elements block after $$SOE has 0 lines, expected 5" },
        { "truncated in the block", Header + "\n" + string.Join("\n", EarthElementsBlock.Split('\n').Take(3)), "Elements block after $$SOE has 2 lines, expected 5" },
        { "units glued on", Earth.Replace("IN= 3.651026584911624E-03", "IN= 3.651026584911624E-03deg", StringComparison.Ordinal), "Elements line 2 after $$SOE: IN value '3.651026584911624E-03deg' is not a number" },
        { "a second tag", Header + "\n$$SOE\n" + EarthElementsBlock + "\nmore text\n", "Elements line 2 after $$SOE has no EC value: '2460000.500000000 A.D. 2023-Feb-25 00:00:00.0000 TDB'" },
        { "missing value", Earth.Replace("IN= 3.651026584911624E-03", "IN=", StringComparison.Ordinal), "Elements line 2 after $$SOE has no IN value: 'EC 1.670912203473868E-02 QR 1.470967540917452E+08 IN'" },
        { "missing line", string.Join("\n", Earth.Split('\n').Where(l => !l.Contains("OM=", StringComparison.Ordinal))) + "\n\n", "Elements line 3 after $$SOE has no OM value: 'N 1.140759406302484E-05 MA 5.227282993431015E+01 TA 5.327085751046919E+01'" },
        { "not a number", Earth.Replace("EC= 1.670912203473868E-02", "EC= n.a.", StringComparison.Ordinal), "Elements line 2 after $$SOE: EC value 'n.a.' is not a number" },
        { "NaN", Earth.Replace("A = 1.495928633808003E+08", "A = NaN", StringComparison.Ordinal), "Elements line 5 after $$SOE: A value 'NaN' is not a number" },
    };

    [Theory]
    [MemberData(nameof(MalformedReplies))]
    public void MalformedReplyGivesNoRecordAndOneErrorLine(string name, string? reply, string error)
    {
        using LogCapture cap = Log.Capture();
        // The row's name is passed as the assertion message, so a failure says which malformed
        // reply was accepted.
        Assert.True(JPLHorizonTools.HorizonResponseToBID(reply) == null, name);
        // Comparing the whole list also demands that parsing stops at the first problem: a second
        // error line would fail the test.
        Assert.Equal([error], cap.Errors);
    }

    [Fact]
    public void GarbageNeverThrows()
    {
        // The fixed seed repeats the same 200 texts on each run, so a failure can be reproduced.
        var random = new Random(11);
        // The characters are those of the tag, some labels, numbers and line breaks, so random
        // text often comes close to valid syntax.
        char[] alphabet = "$SOE=EC IN\n\r+-x0123456789.abc".ToCharArray();
        using LogCapture cap = Log.Capture();
        for (int n = 0; n < 200; n++)
        {
            // Lengths run from 0 to 1999 characters, so an empty text is possible too.
            string text = new([.. Enumerable.Range(0, random.Next(2000)).Select(_ => alphabet[random.Next(alphabet.Length)])]);
            // The tag is put in front because text without it is turned down at once and would not
            // reach the code that splits lines and reads values.
            _ = JPLHorizonTools.HorizonResponseToBID("$$SOE\n" + text);
            _ = JPLHorizonTools.BodyName(text);
            _ = JPLHorizonTools.Mass(text);
            _ = JPLHorizonTools.Radius(text);
            _ = JPLHorizonTools.SmallBodyNames(text, "E");
        }
    }

    /// <summary>
    /// Only a bracket holding nothing but digits is dropped: "Earth (399)" becomes "Earth", while
    /// "(A801 AA)", "(NEOWISE)" and "(2023 BU)" belong to the name and stay. A missing target line
    /// gives "no name" silently, but a target line with nothing after the colon also logs an error.
    /// </summary>
    [Theory]
    [InlineData("Target body name: Earth (399)                     {source: DE441}", "Earth", false)]
    [InlineData("Target body name: Jupiter Barycenter (5)          {source: DE441}", "Jupiter Barycenter", false)]
    [InlineData("Target body name: 1P/Halley                       {source: JPL#J863/77}", "1P/Halley", false)]
    [InlineData("Target body name: 1 Ceres (A801 AA)               {source: JPL#48}", "1 Ceres (A801 AA)", false)]
    [InlineData("Target body name: C/2020 F3 (NEOWISE)             {source: JPL#44}", "C/2020 F3 (NEOWISE)", false)]
    [InlineData("Target body name: (2023 BU)                       {source: JPL#4}", "(2023 BU)", false)]
    [InlineData("Center body name: Sun (10)", "no name", false)]
    [InlineData("Target body name:", "no name", true)]
    [InlineData("", "no name", false)]
    public void BodyNameIsTheTargetsNameLessAMajorBodysNumber(string line, string name, bool logged)
    {
        using LogCapture cap = Log.Capture();
        // Lines before and after the name line make sure it is found inside a reply and that the
        // text after it is not taken along.
        Assert.Equal(name, JPLHorizonTools.BodyName("Ephemeris\n" + line + "\nmore\n"));
        Assert.Equal(logged ? 1 : 0, cap.Errors.Count);
    }

    [Fact]
    public void TargetAndCentreNamesAreTheWholeNamesWithoutTheSourceNote()
    {
        // Unlike BodyName, these two keep the number in brackets.
        Assert.Equal(("Earth (399)", "Sun (10)"), (JPLHorizonTools.TargetName(Earth), JPLHorizonTools.CenterName(Earth)));
        // A reply without the line, or a null reply, gives an empty string here, not the "no name"
        // of BodyName.
        Assert.Equal(("", ""), (JPLHorizonTools.TargetName(EarthPhysical), JPLHorizonTools.CenterName(null)));
    }

    [Fact]
    public void PhysicalValuesComeFromTheFirstMatchingLine()
    {
        using LogCapture cap = Log.Capture();
        // Mass is GM divided by G, with G = 6.6743e-20 km^3/(kg s^2) to suit GM in km^3/s^2. For
        // Earth that is about 5.972e24 kg. The comparison is exact, so the tool must use this same
        // constant.
        Assert.Equal(398600.435436 / 6.6743e-20, JPLHorizonTools.Mass(Earth));
        Assert.Equal(6371.01, JPLHorizonTools.Radius(Earth));
        Assert.Equal(7.292115E-05, JPLHorizonTools.RotationRate(Earth));
        Assert.Equal(23.4392911, JPLHorizonTools.AxisTiltDegrees(Earth));
        Assert.Empty(cap.Lines);
    }

    [Fact]
    public void EllipsoidRadiusUncertaintyAndCapitalsAreRead()
    {
        using LogCapture cap = Log.Capture();
        // Moonlet's radius and GM must read cleanly, although the rotation rate and axis tilt of
        // the same reply do not, as the next test shows.
        Assert.Equal(1565, JPLHorizonTools.Radius(Moonlet));
        Assert.Equal(9.8 / 6.6743e-20, JPLHorizonTools.Mass(Moonlet));
        Assert.Empty(cap.Lines);
    }

    [Fact]
    public void UnreadablePhysicalValuesAreZeroWithAnInformationLine()
    {
        using LogCapture cap = Log.Capture();
        Assert.Equal(0, JPLHorizonTools.RotationRate(Moonlet));
        Assert.Equal(0, JPLHorizonTools.AxisTiltDegrees(Moonlet));
        // The list is compared in order, so the rotation rate has to be read before the tilt.
        // Unreadable values of this kind are logged as information, not as errors.
        Assert.Equal(["skipped parse of rot. rate 'sync' is not a number", "skipped parse of axis tilt 'n.a.' is not a number"], cap.Infos);
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void MissingPhysicalValuesAreZeroWithoutALine()
    {
        using LogCapture cap = Log.Capture();
        // An absent value gives the same 0 as an unreadable one; only the missing log line tells
        // them apart.
        Assert.Equal(0, JPLHorizonTools.Radius(Header));
        Assert.Equal(0, JPLHorizonTools.RotationRate(null));
        Assert.Equal(0, JPLHorizonTools.AxisTiltDegrees(""));
        Assert.Empty(cap.Lines);
    }

    /// <summary>
    /// Zero means massless and is accepted when GM is absent, "n.a." or empty after the '='. The
    /// message quotes the line without its leading spaces but keeps the gap inside it, and takes
    /// the body's name from Header.
    /// </summary>
    [Theory]
    [InlineData("Header only", "No GM in the reply: Earth (399) is massless")]
    [InlineData("GM, km^3/s^2 = n.a.", "Earth (399): the reply gives no mass (GM, km^3/s^2 = n.a.); it is massless")]
    [InlineData("  GM= n.a.                RAD= 5.5", "Earth (399): the reply gives no mass (GM= n.a.                RAD= 5.5); it is massless")]
    [InlineData("GM, km^3/s^2 =", "Earth (399): the reply gives no mass (GM, km^3/s^2 =); it is massless")]
    public void AMassThatIsNotGivenIsZeroWithAnInformationLine(string line, string info)
    {
        using LogCapture cap = Log.Capture();
        Assert.Equal(0, JPLHorizonTools.Mass(Header + "\n" + line + "\n"));
        Assert.Equal([info], cap.Infos);
        Assert.Empty(cap.Errors);
    }

    /// <summary>
    /// A GM that is written but unusable is refused, unlike one that is not given. Even an explicit
    /// 0 is refused, since the accepted range is above 0 up to 1E+13. The value 1e999 is too large
    /// for a double and is reported as not a number, whereas 1.3e300 does parse and fails on the
    /// range.
    /// </summary>
    [Theory]
    [InlineData("GM, km^3/s^2 : 398600", "Earth (399): skipped parse of mass no '=' after GM in 'GM, km^3/s^2 : 398600'")]
    [InlineData("GM, km^3/s^2 = 3986x00", "Earth (399): skipped parse of mass '3986x00' is not a number")]
    [InlineData("GM, km^3/s^2 = 1e999", "Earth (399): skipped parse of mass '1e999' is not a number")]
    [InlineData("GM, km^3/s^2 = 0", "Earth (399): GM = 0 km^3/s^2 is no mass (it must be above 0 and at most 1E+13); the reply is refused")]
    [InlineData("GM, km^3/s^2 = -398600.4", "Earth (399): GM = -398600.4 km^3/s^2 is no mass (it must be above 0 and at most 1E+13); the reply is refused")]
    [InlineData("GM, km^3/s^2 = 1.3e300", "Earth (399): GM = 1.3E+300 km^3/s^2 is no mass (it must be above 0 and at most 1E+13); the reply is refused")]
    public void AMassThatDoesNotReadOrIsNoMassIsRefusedNamingTheBody(string line, string error)
    {
        using LogCapture cap = Log.Capture();
        // NaN marks the refusal, apart from the 0 of a massless body. Callers have to test it with
        // double.IsNaN, because NaN == NaN is false.
        Assert.True(double.IsNaN(JPLHorizonTools.Mass(Header + "\n" + line + "\n")));
        Assert.Equal([error], cap.Errors);
    }

    /// <summary>
    /// The axis limit applies to the size, so -2E+14 is refused for being too large and not for its
    /// sign. It appears in the message as -200000000000000 because .NET writes a double of that
    /// size without an exponent.
    /// </summary>
    [Theory]
    [InlineData("A = 1.495928633808003E+08", "A = 1E+308", "Earth (399): A = 1E+308 km is no semi-major axis (its size must be above 0 and at most 1E+14 km); the reply is refused")]
    [InlineData("A = 1.495928633808003E+08", "A = 0", "Earth (399): A = 0 km is no semi-major axis (its size must be above 0 and at most 1E+14 km); the reply is refused")]
    [InlineData("A = 1.495928633808003E+08", "A = -2E+14", "Earth (399): A = -200000000000000 km is no semi-major axis (its size must be above 0 and at most 1E+14 km); the reply is refused")]
    [InlineData("EC= 1.670912203473868E-02", "EC= -0.1", "Earth (399): EC = -0.1 is no eccentricity; the reply is refused")]
    public void ElementsThatAreNoOrbitAreRefusedNamingTheBody(string from, string to, string error)
    {
        using LogCapture cap = Log.Capture();
        Assert.Null(JPLHorizonTools.HorizonResponseToBID(Earth.Replace(from, to, StringComparison.Ordinal)));
        Assert.Equal([error], cap.Errors);
    }

    [Fact]
    public void AHyperbolicOrbitsNegativeAxisIsAnOrbit()
    {
        // Both values change together: an orbit with eccentricity above 1 has a negative
        // semi-major axis in this convention.
        string hyperbola = Earth.Replace("EC= 1.670912203473868E-02", "EC= 1.2", StringComparison.Ordinal)
            .Replace("A = 1.495928633808003E+08", "A = -3.4E+08", StringComparison.Ordinal);
        Assert.Equal(-3.4e8, JPLHorizonTools.HorizonResponseToBID(hyperbola)!.a);
    }

    [Fact]
    public void SmallBodyNamesDropRepeatsAndTheSearchedName()
    {
        // Three 1P rows stand together and a fourth follows 2688. Only neighbouring repeats are
        // merged, so 1P comes out twice.
        string reply = SmallBodySearch(true,
            ("90000030", "1835", "1P", "1P", "Halley"),
            ("90000031", "1910", "1P", "1P", "Halley"),
            ("90000032", "1986", "1P", "1P", "Halley"),
            ("2688", "", "A982 HG1", "2688", "Halley"),
            ("90000033", "1986", "1P", "1P", "Halley"));
        // The searched name is cut from each entry together with the padding before it, leaving
        // the designation alone.
        Assert.Equal(["1P", "2688", "1P"], JPLHorizonTools.SmallBodyNames(reply, "Halley"));
        // With nothing searched for there is nothing to cut, so the entries keep their column
        // padding and name. Null acts like an empty string.
        Assert.Equal(["1P             Halley", "2688           Halley", "1P             Halley"], JPLHorizonTools.SmallBodyNames(reply, ""));
        Assert.Equal(["1P             Halley", "2688           Halley", "1P             Halley"], JPLHorizonTools.SmallBodyNames(reply.Replace("\n", "\r\n", StringComparison.Ordinal), null));
    }

    [Fact]
    public void SmallBodyTableMayRunToTheEndOrHoldShortRows()
    {
        // No trailer, and a row that ends before the column of "Primary".
        string reply = SmallBodySearch(false, ("90000030", "1835", "1P", "1P", "Halley"), ("2688", "", "A982 HG1", "2688", "Halley"));
        reply = reply.Replace("\n        2688", "\n    short row\n        2688", StringComparison.Ordinal);
        // Guards the setup: if the replacement found nothing to change, the test would pass
        // without a short row in the table.
        Assert.Contains("\n    short row\n", reply, StringComparison.Ordinal);
        Assert.Equal(["1P", "2688"], JPLHorizonTools.SmallBodyNames(reply, "Halley"));
        // A reply without a search table, or no reply at all, gives an empty list and not null.
        Assert.Empty(JPLHorizonTools.SmallBodyNames(Earth, "Earth"));
        Assert.Empty(JPLHorizonTools.SmallBodyNames(null, "Earth"));
    }
}
