/*
 * Passes damaged two-line sets to BodyAddInOrbitWithTLE and watches both the return value and what
 * the core does afterwards. Chosen faults, made by Mutate, are crossed with four propagators, and
 * the run that met the bad set is compared with one that did not. A patched body with an unusable
 * start time is tried as well. Last, seeded random edits go into one long-lived core that is
 * evolved now and then while its states are searched for NaN.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests.Propagators.SGP4;

/// <summary>
/// Two-line element sets at the core's door: a bad set is refused with its error line and the run
/// goes on exactly as without it; mutated sets never throw and never put a NaN into a state.
/// </summary>
public class ElementSetDoorTests
{
    // The epoch of the synthetic sets.

    private static string Mutate(string set, int line, int column, string field)
    {
        string[] lines = set.Split('\n');
        lines[line] = lines[line][..column] + field + lines[line][(column + field.Length)..];
        return string.Join('\n', lines);
    }

    public static TheoryData<string, Propagator> BadSets()
    {
        // In order: a negative mean motion, a changed eccentricity field, an inclination above 180
        // degrees, day 400 of a year, a satellite number with a decimal point, a letter inside the
        // node angle, and a first line without its leading "1 ", which shifts its columns by two.
        string[] sets =
        [
            Mutate(Sgp4Sets.Geo, 2, 52, "-1.00271000"),
            Mutate(Sgp4Sets.Geo, 2, 26, "10000000"),
            Mutate(Sgp4Sets.Geo, 2, 8, "190.0800"),
            Mutate(Sgp4Sets.Geo, 1, 20, "400.50000000"),
            Mutate(Sgp4Sets.Geo, 1, 2, "900.1"),
            Mutate(Sgp4Sets.Geo, 2, 17, " 95.0x00"),
            Sgp4Sets.Geo.Replace("\n1 ", "\n", StringComparison.Ordinal),
        ];
        var data = new TheoryData<string, Propagator>();
        foreach (string set in sets)
        {
            // Seven sets with four propagators make 28 cases, since each propagator turns the set
            // into a body in its own way.
            foreach (Propagator prop in new[] { Propagator.SGP4_RAILS, Propagator.KEPLER, Propagator.PKEPLER, Propagator.GRAVITY })
                data.Add(set, prop);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadSets))]
    public void BadSetIsRefusedAndLeavesTheRunAsWithoutIt(string bad, Propagator prop)
    {
        // Builds a fresh core for each call. The bad set is offered between two good ones, so
        // anything it left behind could show in the second satellite or in the evolution of all
        // three bodies.
        OrxBodyState[] Run(bool withBad)
        {
            using OrxCore core = EarthCore(out int earth);
            int first = core.BodyAddInOrbitWithTLE(Sgp4Sets.Geo, earth, prop, false, 0);
            if (withBad)
            {
                using LogCapture cap = Log.Capture();
                Assert.Equal(-1, core.BodyAddInOrbitWithTLE(bad, earth, prop, false, 0));
                Assert.StartsWith("Could not init TLE for ", Assert.Single(cap.Errors), StringComparison.Ordinal);
            }
            int second = core.BodyAddInOrbitWithTLE(Sgp4Sets.Molniya, earth, prop, false, 0);
            core.EvolveNow(3600);
            return [.. new[] { earth, first, second }.Select(id =>
            {
                var s = new OrxBodyState();
                Assert.True(core.StateById(id, ref s, true));
                return s;
            })];
        }
        // The states are compared exactly: a refused set may not alter even the last bit.
        Assert.Equal(Run(false), Run(true));
    }

    /// <summary>
    /// The set itself is good here, so the refusal can come only from the start time given with the
    /// patched flag.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.NegativeInfinity)]
    public void PatchedSetWithoutAFiniteStartIsRefused(double start)
    {
        // Its first segment would have no time to begin at, and every run would fail on it.
        using OrxCore core = EarthCore(out int earth);
        using LogCapture cap = Log.Capture();
        Assert.Equal(-1, core.BodyAddInOrbitWithTLE(Sgp4Sets.Geo, earth, Propagator.SGP4_RAILS, true, start));
        Assert.StartsWith("Patched body refused: its first segment starts at ", Assert.Single(cap.Errors), StringComparison.Ordinal);
        Assert.Equal(1, core.NumBodies());
    }

    /// <summary>
    /// Characters that occur in numbers, so that an edited field often still parses and gets past
    /// the reader.
    /// </summary>
    private const string Mutations = "0123456789 .+-eE";

    [Fact]
    public void MutatedSetsNeverThrowNorGiveANaNSatellite()
    {
        // The fixed seed repeats the same edits on every run, so the mutation number in a failure
        // message can be reached again.
        var rng = new Random(131);
        Propagator[] props = [Propagator.SGP4_RAILS, Propagator.KEPLER, Propagator.PKEPLER, Propagator.GRAVITY];
        using OrxCore core = EarthCore(out int earth);
        using LogCapture cap = Log.Capture();
        // Counted for the range check at the end, which fails if nearly all sets are refused or
        // nearly all accepted; either would leave one outcome hardly tested.
        int added = 0;
        for (int k = 0; k < 3000; k++)
        {
            string[] lines = (rng.Next(2) == 0 ? Sgp4Sets.Geo : Sgp4Sets.Molniya).Split('\n');
            for (int edits = rng.Next(1, 4); edits > 0; edits--)
            {
                int line = rng.Next(1, 3);
                int column = rng.Next(lines[line].Length);
                char c = Mutations[rng.Next(Mutations.Length)];
                // One edit in eight deletes a character and one inserts one, which shifts the rest
                // of the line. The other six overwrite and keep the columns aligned.
                lines[line] = rng.Next(8) switch
                {
                    0 => lines[line].Remove(column, 1),
                    1 => lines[line].Insert(column, c.ToString()),
                    _ => lines[line][..column] + c + lines[line][(column + 1)..],
                };
            }
            int id = core.BodyAddInOrbitWithTLE(string.Join('\n', lines), earth, props[rng.Next(props.Length)], false, 0);
            if (id >= 0)
                added++;
            // Thirty times in the 3000 rounds the accumulated satellites are moved on by 600 s, so
            // a set that was accepted but fails in flight is found too.
            if (k % 100 == 99)
                core.EvolveNow(core.TimeWorld() + 600);
            for (int b = 0; b < core.bodies.Capacity; b++)
            {
                if (core.bodies.bodyType[b] != OrxCore.BodyType.UNUSED)
                    Assert.False(core.bodies.r[b].HasNaN() || core.bodies.v[b].HasNaN(), "mutation " + k.ToString(CultureInfo.InvariantCulture));
            }
        }
        // Many mutations leave a readable set (a changed digit of an angle or of the epoch's fraction).
        Assert.InRange(added, 300, 2700);
    }
}
