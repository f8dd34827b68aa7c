/*
 * Covers ephemeris tables from text to motion. The first half registers texts as resources and
 * loads them, checking units, line rules and error lines, and does the same for the simpler pitch
 * tables. The second half skips the text: EphemerisBody puts points straight into a job's shared
 * buffer, and the tests then run the job or call EvolveRelative to check interpolation. The
 * freeing tests rely on several tables sharing that buffer, where removing one must leave the
 * others readable.
 */
using Platform.Resources;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Propagators.Ephemeris;
using Runtime.Core.Tests.Support;
using Runtime.Core.Units;

namespace Runtime.Core.Tests.Propagators;

public class EphemerisTests
{
    /// <summary>Registers a text under a name no other test uses.</summary>
    private static string Resource(string text)
    {
        // TextResources.Current is shared between tests, so a fresh GUID keeps two of them from
        // meeting under one name.
        string name = "ephem-test-" + Guid.NewGuid().ToString("N");
        TextResources.Current.Add(name, text);
        return name;
    }

    /// <summary>
    /// Names the text and its units but loads nothing; data is filled by LoadFile.
    /// </summary>
    private static EphemerisData Table(string text, VyrUnits.Units fileUnits = VyrUnits.Units.DL) =>
        new() { fileName = Resource(text), fileUnits = fileUnits };

    [Fact]
    public void LoadsPointsAndConvertsUnits()
    {
        EphemerisData e = Table("0 1 2 3 0.1 0.2 0.3\n60 4 5 6 -1e-3 2.5E-1 0\n", VyrUnits.Units.SI_km);
        using LogCapture cap = Log.Capture();
        Assert.True(EphemerisLoader.LoadFile(e, VyrUnits.Units.SI));
        Assert.Equal(2, e.NumPoints());
        // Kilometres become metres, so positions and velocities grow by 1000: 1 gives 1000, -1e-3
        // gives -1 and 2.5E-1 gives 250. The time of 60 stays as it is.
        Assert.Equal(new Vector3d(1000, 2000, 3000), e.data[0].r);
        Assert.Equal(new Vector3d(-1, 250, 0), e.data[1].v);
        Assert.Equal(60.0, e.data[1].t);
        Assert.Contains("Read 2 points from " + e.fileName, cap.Infos);
        Assert.Equal(-1.0, new EphemerisData().deltaTime);
    }

    /// <summary>
    /// The number is how many points survive. Fields are split at single blanks, so two blanks in a
    /// row yield an empty eighth field and the line no longer has seven. Rows after such a line are
    /// dropped even when well formed, as the third lines here show.
    /// </summary>
    public static TheoryData<string, int> Tables => new()
    {
        { "0 1 2 3 4 5 6\r\n1 1 2 3 4 5 6\r\n", 2 },        // CR LF
        { "0 1 0 0 0.1 0 0\r\n\r\n10 2 0 0 0.1 0 0", 2 },    // CR LF with a blank line
        { "0 1 0 0 0.1 0 0\r\n \t\r\n10 2 0 0 0.1 0 0\r\n\r\n", 2 }, // a blank line of blanks and a tab
        { "0 1 2 3 4 5 6   \n\n\n1 1 2 3 4 5 6\n", 2 },      // trailing blanks, blank lines
        { "0\t1\t2\t3\t4\t5\t6\n1 1 2 3 4 5 6", 2 },         // tabs, no final line feed
        { "0 1 2 3 4 5 6\n1  1 2 3 4 5 6\n2 1 2 3 4 5 6", 1 }, // two blanks end the table
        { "0 1 2 3 4 5 6\n1 1 2 3 4 5\n2 1 2 3 4 5 6", 1 },  // a short line ends the table
        { "0 1.5e3 -2E-2 3 4 5 6", 1 },                      // exponent notation
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void TableEndsAtTheFirstLineWithoutSevenFields(string text, int points)
    {
        // Ending early is not an error as long as at least one point came before.
        EphemerisData e = Table(text);
        Assert.True(EphemerisLoader.LoadFile(e, VyrUnits.Units.DL));
        Assert.Equal(points, e.NumPoints());
    }

    /// <summary>
    /// The field count decides the error. A first line without seven fields ends the table before
    /// it holds a point, while seven fields that do not parse are reported as not a number. So a
    /// heading of seven words and one of three fail differently. A comma is no separator here,
    /// which makes a comma-separated line one field. 1e999 overflows a double and is refused like
    /// text.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { "", "no point" },
        { "t x y z vx vy vz\n0 1 2 3 4 5 6", "not a number" },
        { "time position velocity\n0 1 2 3 4 5 6", "no point" },
        { "0 1 2 3 4 5", "no point" },
        { "0 1 2 3 4 five 6", "not a number" },
        { "0 1 2 3 4 5 6\n1 1 2 3 4 NaN 6", "not a number" },
        { "0,1,2,3,4,5,6", "no point" },
        { new string('#', 1 << 20), "no point" },
        { "10 1 2 3 4 5 6\n0 1 2 3 4 5 6", "the time 0 of point 1 does not follow the time 10 before it" },
        { "0 1 2 3 4 5 6\n5 1 2 3 4 5 6\n5 2 2 3 4 5 6", "the time 5 of point 2 does not follow the time 5 before it" },
        { "0 1 2 3 4 5 6\n1 1e999 2 3 4 5 6", "not a number" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void MalformedTablesFailWithAnErrorLine(string text, string error)
    {
        EphemerisData e = Table(text);
        using LogCapture cap = Log.Capture();
        Assert.False(EphemerisLoader.LoadFile(e, VyrUnits.Units.DL));
        // Good rows read before the bad one are thrown away too, so a failed load leaves no half
        // table.
        Assert.Empty(e.data);
        Assert.Contains(cap.Errors, l => l.Contains(error, StringComparison.Ordinal));
        Assert.DoesNotContain(cap.Infos, l => l.StartsWith("Read ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("moon.txt", "Do not include .txt extension in name")]
    [InlineData("no-such-table-anywhere", "Could not access file: no-such-table-anywhere")]
    public void NamesThatCannotBeLoaded(string name, string error)
    {
        using LogCapture cap = Log.Capture();
        Assert.False(EphemerisLoader.LoadFile(new EphemerisData { fileName = name }, VyrUnits.Units.DL));
        // Compares the whole list, so one error line and no other is allowed.
        Assert.Equal([error], cap.Errors);
    }

    [Fact]
    public void PitchTableAcceptsRunsOfSeparators()
    {
        // Unlike the ephemeris reader, this one treats a run of blanks, commas and tabs as one
        // separator and skips blank lines. The two numbers go into x and y, and z stays 0.
        Vector3d[]? rows = EphemerisLoader.LoadPitchTable(Resource("0 90\r\n10, 80\n\n20,\t 45.5\n"));
        Assert.NotNull(rows);
        Assert.Equal([new Vector3d(0, 90, 0), new Vector3d(10, 80, 0), new Vector3d(20, 45.5, 0)], rows);
    }

    /// <summary>
    /// A line with one field fails the whole pitch table instead of ending it, and so does a text
    /// with no row.
    /// </summary>
    [Theory]
    [InlineData("0 90\n10\n")]
    [InlineData("0 90\nten 80\n")]
    [InlineData("")]
    [InlineData("\r\n \n\t\n")]
    public void MalformedPitchTableFails(string text)
    {
        using LogCapture cap = Log.Capture();
        Assert.Null(EphemerisLoader.LoadPitchTable(Resource(text)));
        // Counted before the next load, so errors about the missing name do not enter.
        Assert.Single(cap.Errors);
        Assert.Null(EphemerisLoader.LoadPitchTable("no-such-pitch-table"));
    }

    /// <summary>
    /// Adds a body, points its propIndex at a slot and copies the points into the job's buffer for
    /// that slot. The scaler is built with ones, so the numbers go in as written. Passing an
    /// existing job puts several tables into one buffer. Whoever holds the job disposes it.
    /// </summary>
    private static (TestJob job, int body) EphemerisBody(OrxBodyState[] points, bool relative = false, int centre = -1, TestJob? existing = null)
    {
        TestJob t = existing ?? new TestJob(dt: 1);
        int id = t.Add(OrxCore.BodyType.EPHEMERIS, default, default);
        int slot = id; // one record per body in these tests
        t.J.bodies.propIndex[id] = slot;
        var data = new EphemerisData { data = points, relative = relative };
        EphemerisPropagator.EphemDataAlloc(data, ref t.J, new OrxScaler(VyrUnits.Units.DL, 1, 1), centre, slot);
        return (t, id);
    }

    private static OrxBodyState P(double t, double x, double vx = 0) => new(new Vector3d(x, 0, 0), new Vector3d(vx, 0, 0), t);

    [Fact]
    public void InterpolatesBetweenSamplesAndHoldsTheLast()
    {
        (TestJob t, int id) = EphemerisBody([P(100, 0, 1), P(110, 4, 3), P(120, 10, 5)]);
        using (t)
        {
            // The spacing comes from the points, 110 - 100 = 10. The table's first time of 100 is
            // not kept as the start: point 0 applies at job time 0.
            Assert.Equal(10.0, t.J.ephemPropInfo[id].tInterval);
            Assert.Equal(0.0, t.J.ephemPropInfo[id].tStart);
            t.J.RunToTime(5);
            // Time 5 is halfway through the first interval, so x is (0 + 4) / 2 = 2 and the
            // velocity (1 + 3) / 2 = 2. Velocity is interpolated from the samples and not derived
            // from the positions.
            Assert.Equal(new Vector3d(2, 0, 0), t.R(id));
            Assert.Equal(new Vector3d(2, 0, 0), t.V(id));
            t.J.RunToTime(20);
            Assert.Equal(new Vector3d(10, 0, 0), t.R(id));
            // 1e12 / 10 gives a sample number far too big for an int, so the limit to the last
            // sample must hold before or despite any conversion. The last velocity, 5, is kept as
            // well.
            t.J.RunToTime(1e12);
            Assert.Equal(new Vector3d(10, 0, 0), t.R(id));
            Assert.Equal(new Vector3d(5, 0, 0), t.V(id));
        }
    }

    [Fact]
    public void RelativeTableFollowsItsCentre()
    {
        using var t = new TestJob(dt: 1);
        int centre = t.Fixed(new Vector3d(100, 50, 0), 1);
        // Set by hand on a fixed body: the centre stays where it is, yet its velocity must be
        // added to that of the table.
        t.J.bodies.v[centre] = new Vector3d(0, 7, 0);
        (_, int id) = EphemerisBody([P(0, 0, 1), P(10, 10, 1)], relative: true, centre: centre, existing: t);
        t.J.RunToTime(2.5);
        // At 2.5 the table gives x = 2.5 with velocity (1, 0, 0). Adding the centre's state gives
        // (102.5, 50, 0) and (1, 7, 0).
        Assert.Equal(new Vector3d(102.5, 50, 0), t.R(id));
        Assert.Equal(new Vector3d(1, 7, 0), t.V(id));
    }

    [Fact]
    public void OnePointTableNeverMovesItsBody()
    {
        (TestJob t, int id) = EphemerisBody([P(0, 3)]);
        using (t)
        {
            // A place that is not in the table, so the test can tell a body left alone from one
            // set to the point at x = 3. One point has no interval to interpolate over.
            t.J.bodies.r[id] = new Vector3d(-1, -1, -1);
            t.J.RunToTime(5);
            Assert.Equal(new Vector3d(-1, -1, -1), t.R(id));
        }
    }

    [Fact]
    public void FreeingAroundAnEmptyTableKeepsTheBufferWhole()
    {
        using var t = new TestJob(dt: 1);
        (_, int a) = EphemerisBody([P(0, 1), P(10, 2)], existing: t);
        (_, int b) = EphemerisBody([], existing: t);
        // The table with points goes first, so the empty one is then freed from a buffer that is
        // already empty.
        EphemerisPropagator.EphemDataFree(ref t.J, a);
        EphemerisPropagator.EphemDataFree(ref t.J, b);
        Assert.Equal(0, t.J.ephemerisData!.Length);
        (_, int c) = EphemerisBody([P(0, 5), P(10, 7)], existing: t);
        var state = new OrxBodyState();
        EphemerisPropagator.EvolveRelative(5, c, t.J.ephemPropInfo, t.J.ephemerisData, ref state);
        // The new table's points 5 and 7 give 6 halfway between. A wrong offset left by the two
        // frees would read elsewhere.
        Assert.Equal(6.0, state.r.x, 12);
    }

    /// <summary>
    /// The removed table is the first, the middle or the last one in the buffer, so points must
    /// close up after it, before it or on neither side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void FreeingATableKeepsEveryOtherTablesPoints(int removed)
    {
        using var t = new TestJob(dt: 1);
        int[] ids = new int[3];
        // Tables differ by hundreds, so a value read from a neighbour's points is plain to see.
        // The uneven steps of 10 and 20 also show up a wrong interval.
        for (int b = 0; b < 3; b++)
            (_, ids[b]) = EphemerisBody([P(0, 100 * b), P(10, 100 * b + 10), P(20, 100 * b + 30)], existing: t);
        EphemerisPropagator.EphemDataFree(ref t.J, ids[removed]);
        // Three tables of three points less one leave 6.
        Assert.Equal(6, t.J.ephemerisData!.Length);
        var state = new OrxBodyState();
        for (int b = 0; b < 3; b++)
        {
            if (b == removed)
                continue;
            // Ids keep working as slot numbers after the free; what may change is where a slot's
            // points lie in the buffer.
            EphemerisPropagator.EvolveRelative(15, ids[b], t.J.ephemPropInfo, t.J.ephemerisData, ref state);
            // Time 15 lies halfway between the points at +10 and +30, giving +20, so table 1
            // yields 120.
            Assert.Equal(100 * b + 20, state.r.x, 12);
            Assert.Equal(15.0, state.t);
        }
    }
}
