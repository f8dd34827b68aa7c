using Runtime.Core.Tools;
using Runtime.InScene;
using static Runtime.Tests.Core.Tools.HorizonReplies;

namespace Runtime.Tests.Core.Tools;

public class JPLHorizonToolsTests
{
    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void ElementsBlockBecomesACOERecordInKilometresAndDegrees(string lineEnd)
    {
        using LogCapture cap = Log.Capture();
        BodyInitData? bid = JPLHorizonTools.HorizonResponseToBID(Earth.Replace("\n", lineEnd, StringComparison.Ordinal));
        Assert.NotNull(bid);
        Assert.Equal((BodyInitData.InitDataType.COE, VyrUnits.Units.SI_km), (bid.initData, bid.units));
        Assert.Equal(1.670912203473868E-02, bid.eccentricity);
        Assert.Equal(3.651026584911624E-03, bid.inclination);
        Assert.Equal(1.751587669072437E+02, bid.omega_uc);
        Assert.Equal(2.880474826542917E+02, bid.omega_lc);
        Assert.Equal(5.327085751046919E+01, bid.nu);
        Assert.Equal(1.495928633808003E+08, bid.a);
        Assert.Empty(cap.Lines);
    }

    [Fact]
    public void ShortValuesReadAsWritten()
    {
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
        Assert.True(JPLHorizonTools.HorizonResponseToBID(reply) == null, name);
        Assert.Equal([error], cap.Errors);
    }

    [Fact]
    public void GarbageNeverThrows()
    {
        var random = new Random(11);
        char[] alphabet = "$SOE=EC IN\n\r+-x0123456789.abc".ToCharArray();
        using LogCapture cap = Log.Capture();
        for (int n = 0; n < 200; n++)
        {
            string text = new([.. Enumerable.Range(0, random.Next(2000)).Select(_ => alphabet[random.Next(alphabet.Length)])]);
            _ = JPLHorizonTools.HorizonResponseToBID("$$SOE\n" + text);
            _ = JPLHorizonTools.BodyName(text);
            _ = JPLHorizonTools.Mass(text);
            _ = JPLHorizonTools.Radius(text);
            _ = JPLHorizonTools.SmallBodyNames(text, "E");
        }
    }

    [Theory]
    [InlineData("Target body name: Earth (399)                     {source: DE441}", "Earth", false)]
    [InlineData("Target body name: 1P/Halley                       {source: JPL#J863/77}", "1P/Halley", false)]
    [InlineData("Center body name: Sun (10)", "no name", false)]
    [InlineData("Target body name:", "no name", true)]
    [InlineData("", "no name", false)]
    public void BodyNameIsTheWordAfterTheLabel(string line, string name, bool logged)
    {
        using LogCapture cap = Log.Capture();
        Assert.Equal(name, JPLHorizonTools.BodyName("Ephemeris\n" + line + "\nmore\n"));
        Assert.Equal(logged ? 1 : 0, cap.Errors.Count);
    }

    [Fact]
    public void PhysicalValuesComeFromTheFirstMatchingLine()
    {
        using LogCapture cap = Log.Capture();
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
        Assert.Equal(["skipped parse of rot. rate 'sync' is not a number", "skipped parse of axis tilt 'n.a.' is not a number"], cap.Infos);
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void MissingPhysicalValuesAreZeroWithoutALine()
    {
        using LogCapture cap = Log.Capture();
        Assert.Equal(0, JPLHorizonTools.Radius(Header));
        Assert.Equal(0, JPLHorizonTools.RotationRate(null));
        Assert.Equal(0, JPLHorizonTools.AxisTiltDegrees(""));
        Assert.Empty(cap.Lines);
    }

    [Theory]
    [InlineData("Header only", "No GM in the reply: no mass")]
    [InlineData("GM, km^3/s^2 = n.a.", "skipped parse of mass 'n.a.' is not a number")]
    [InlineData("GM, km^3/s^2 =", "skipped parse of mass no value after GM=")]
    [InlineData("GM, km^3/s^2 : 398600", "skipped parse of mass no '=' after GM in 'GM, km^3/s^2 : 398600'")]
    public void MassThatIsMissingOrUnreadableIsAFailure(string line, string error)
    {
        using LogCapture cap = Log.Capture();
        Assert.True(double.IsNaN(JPLHorizonTools.Mass(Header + "\n" + line + "\n")));
        Assert.Equal([error], cap.Errors);
    }

    [Fact]
    public void SmallBodyNamesDropRepeatsAndTheSearchedName()
    {
        string reply = SmallBodySearch(true,
            ("90000030", "1835", "1P", "1P", "Halley"),
            ("90000031", "1910", "1P", "1P", "Halley"),
            ("90000032", "1986", "1P", "1P", "Halley"),
            ("2688", "", "A982 HG1", "2688", "Halley"),
            ("90000033", "1986", "1P", "1P", "Halley"));
        Assert.Equal(["1P", "2688", "1P"], JPLHorizonTools.SmallBodyNames(reply, "Halley"));
        Assert.Equal(["1P             Halley", "2688           Halley", "1P             Halley"], JPLHorizonTools.SmallBodyNames(reply, ""));
        Assert.Equal(["1P             Halley", "2688           Halley", "1P             Halley"], JPLHorizonTools.SmallBodyNames(reply.Replace("\n", "\r\n", StringComparison.Ordinal), null));
    }

    [Fact]
    public void SmallBodyTableMayRunToTheEndOrHoldShortRows()
    {
        // No trailer, and a row that ends before the column of "Primary".
        string reply = SmallBodySearch(false, ("90000030", "1835", "1P", "1P", "Halley"), ("2688", "", "A982 HG1", "2688", "Halley"));
        reply = reply.Replace("\n        2688", "\n    short row\n        2688", StringComparison.Ordinal);
        Assert.Contains("\n    short row\n", reply, StringComparison.Ordinal);
        Assert.Equal(["1P", "2688"], JPLHorizonTools.SmallBodyNames(reply, "Halley"));
        Assert.Empty(JPLHorizonTools.SmallBodyNames(Earth, "Earth"));
        Assert.Empty(JPLHorizonTools.SmallBodyNames(null, "Earth"));
    }
}
