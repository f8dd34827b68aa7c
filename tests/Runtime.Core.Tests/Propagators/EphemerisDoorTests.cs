/*
 * Tests how the core and the loader deal with ephemeris tables that are wrong in some way. One
 * test runs the same scenario with and without a refused table and demands equal states, which
 * shows that the refusal left nothing behind. The other loads thousands of randomly edited texts,
 * and those the loader accepts must pass the table's own check and move a body without NaN. The
 * fixed table builders and the seeded generator make both tests repeatable.
 */
using Platform.Resources;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Propagators.Ephemeris;
using Runtime.Core.Units;

namespace Runtime.Core.Tests.Propagators;

/// <summary>
/// Ephemeris tables at the core's door and in the loader: a bad table is refused with its error line
/// and the run goes on exactly as without it; random texts never throw and never give a NaN body.
/// </summary>
public class EphemerisDoorTests
{
    /// <summary>
    /// Takes the time first, while OrxBodyState takes it last. Position and velocity lie on the x
    /// axis.
    /// </summary>
    private static OrxBodyState P(double t, double x, double vx = 0) => new(new Vector3d(x, 0, 0), new Vector3d(vx, 0, 0), t);

    /// <summary>
    /// Three points one time unit apart with a velocity that matches their spacing, so x is x0 + t
    /// from time 0 to 2.
    /// </summary>
    private static EphemerisData Good(double x0) => new() { data = [P(0, x0, 1), P(1, x0 + 1, 1), P(2, x0 + 2, 1)] };

    /// <summary>
    /// A row holds a label, the table, the mass and the end of the expected error line. The last
    /// row pairs a good table with a NaN mass, so that the mass alone can be the cause. Equal times
    /// are refused like descending ones, since interpolation divides by their difference.
    /// </summary>
    public static TheoryData<string, EphemerisData, double, string> BadTables => new()
    {
        { "null points", new EphemerisData { data = null! }, 0, "the table holds no point" },
        { "never loaded", new EphemerisData { fileName = "moon" }, 0, "the table holds no point" },
        { "NaN position", new EphemerisData { data = [P(0, 1), P(1, double.NaN)] }, 0, "point 1 is not finite" },
        { "infinite time", new EphemerisData { data = [P(0, 1), P(double.PositiveInfinity, 2)] }, 0, "point 1 is not finite" },
        { "descending times", new EphemerisData { data = [P(10, 1), P(0, 2)] }, 0, "the time 0 of point 1 does not follow the time 10 before it" },
        { "duplicate times", new EphemerisData { data = [P(0, 1), P(0, 2)] }, 0, "the time 0 of point 1 does not follow the time 0 before it" },
        { "NaN mass", Good(9), double.NaN, "the mass is not finite" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void BadTableIsRefusedAndLeavesTheRunAsWithoutIt(string name, EphemerisData bad, double mass, string error)
    {
        // Runs one scenario, with the bad table optionally offered between two good ones. Points
        // left behind by the refused table would shift the storage of the second, and removing the
        // first midway makes the core close up that storage while the second is still in use.
        OrxBodyState[] Run(bool withBad)
        {
            using OrxCore core = NewCore();
            int sun = core.BodyAdd(default, default, 1, false);
            int first = core.BodyAddWithEphemeris(Good(3), -1, 0, false, 0);
            if (withBad)
            {
                using LogCapture cap = Log.Capture();
                Assert.Equal(-1, core.BodyAddWithEphemeris(bad, -1, mass, false, 0));
                // Assert.Single also demands that the refusal logs exactly one error.
                Assert.EndsWith(error, Assert.Single(cap.Errors), StringComparison.Ordinal);
            }
            int second = core.BodyAddWithEphemeris(Good(-5), -1, 0, false, 0);
            int probe = core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, false);
            core.EvolveNow(1.5);
            Assert.True(core.BodyRemove(first));
            // The tables end at time 2, so this stretch also covers a body held past its last
            // point.
            core.EvolveNow(2.5);
            return [.. new[] { sun, second, probe }.Select(id =>
            {
                var s = new OrxBodyState();
                Assert.True(core.StateById(id, ref s, true), name);
                return s;
            })];
        }
        // The states are compared without a tolerance, so even a rounding difference caused by the
        // refused table would fail.
        Assert.Equal(Run(false), Run(true));
    }

    /// <summary>
    /// These are the characters a number parser and a field splitter react to: digits, signs,
    /// exponents, separators, line ends and the letters of NaN.
    /// </summary>
    private const string Characters = "0123456789 .-+eE\t\r\nNa,";
    private const string GoodText = "0 1 0 0 0.1 0 0\n10 2 0 0 0.1 0 0\n20 3 0.5 0 0.1 0.05 0\n";

    [Fact]
    public void RandomTextsNeverThrowNorGiveANaNBody()
    {
        // The fixed seed gives the same edits on each run, so a failure can be repeated.
        var rng = new Random(1126);
        using OrxCore core = NewCore();
        core.BodyAdd(default, default, 1, true);
        int loaded = 0;
        using LogCapture cap = Log.Capture();
        for (int k = 0; k < 3000; k++)
        {
            var text = new System.Text.StringBuilder(GoodText);
            // The upper bound is exclusive, so a text gets one to three edits. It starts with over
            // fifty characters, so removals cannot empty it and rng.Next(text.Length) gives a
            // valid position.
            for (int edits = rng.Next(1, 4); edits > 0; edits--)
            {
                int at = rng.Next(text.Length);
                char c = Characters[rng.Next(Characters.Length)];
                switch (rng.Next(3))
                {
                    case 0:
                        text.Remove(at, 1);
                        break;
                    case 1:
                        text.Insert(at, c);
                        break;
                    default:
                        text[at] = c;
                        break;
                }
            }
            string name = "ephem-random-" + k.ToString(CultureInfo.InvariantCulture);
            TextResources.Current.Add(name, text.ToString());
            var table = new EphemerisData { fileName = name };
            // A refused text is a fair outcome and ends the round; an exception would end the
            // test.
            if (!EphemerisLoader.LoadFile(table, VyrUnits.Units.DL))
                continue;
            loaded++;
            // The loader and the core must agree: what LoadFile accepts may not be a table that
            // BodyAddWithEphemeris would refuse.
            Assert.Null(table.DataProblem());
            int id = core.BodyAddWithEphemeris(table, -1, 0, false, 0);
            Assert.True(id >= 0);
            // One core serves the whole loop and its clock keeps running, so the target is set
            // from the present time.
            core.EvolveNow(core.TimeWorld() + 0.5);
            var s = new OrxBodyState();
            Assert.True(core.StateById(id, ref s, true));
            Assert.False(s.r.HasNaN() || s.v.HasNaN(), text.ToString());
            core.BodyRemove(id);
        }
        // Guards the test itself. Under 300 loaded texts of 3000, the checks on bodies would
        // hardly run; above 2900, the edits would hardly break a table.
        Assert.InRange(loaded, 300, 2900);
    }
}
