/*
 * Compares the OrxCore and Orbital queries that write into a caller's object with the forms that
 * return a new one. The element tests pass in a set from UsedSet, so a field the query forgets to
 * write keeps its old value and fails in AssertSameElements. The remaining tests measure
 * allocation over repeated calls and pin the order in which MassiveIndicesGet lists ids.
 */
using Platform.Threading;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Orbits;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests;

/// <summary>The forms of the core's queries that fill the caller's record: the same answers as the fresh ones, nothing allocated.</summary>
public class ReusedRecordFormsTests
{
    private static void AssertSameElements(Orbital.COE expected, Orbital.COE actual)
    {
        // The comparison is exact, with no tolerance, so both forms must arrive at the same bits.
        // Tuple equality uses double.Equals, under which NaN matches NaN, so an undefined element
        // does not fail by itself.
        Assert.Equal(
            (expected.p, expected.a, expected.e, expected.i, expected.omegaL, expected.omegaU, expected.nu),
            (actual.p, actual.a, actual.e, actual.i, actual.omegaL, actual.omegaU, actual.nu));
        Assert.Equal((expected.rotation, expected.defined, expected.mu, expected.orbitType), (actual.rotation, actual.defined, actual.mu, actual.orbitType));
        Assert.Equal((expected.startEpochJD, expected.m, expected.eccanom), (actual.startEpochJD, actual.m, actual.eccanom));
    }

    /// <summary>A set that has been used before for something else entirely, every field set.</summary>
    private static Orbital.COE UsedSet()
    {
        var used = new Orbital.COE(5, 3, 1.5, 2, 1, 0.5, 0.25) { startEpochJD = 2451545 };
        // Fills the fields derived from the others, so that they too hold leftovers a query has to
        // overwrite.
        used.ComputeMandE(1e-8);
        return used;
    }

    [Theory]
    [InlineData(Propagator.GRAVITY, false)]
    [InlineData(Propagator.KEPLER, false)]
    [InlineData(Propagator.PKEPLER, true)]
    [InlineData(Propagator.PKEPLER, false)]
    [InlineData(Propagator.SGP4_RAILS, true)]
    public void ElementsIntoAUsedSetEqualFreshElements(Propagator prop, bool usePropCOE)
    {
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.SI_km, 6371, VyrUnits.earthMassKg, 500, 2459000.5) { DEBUG = false };
        int earth = core.BodyAdd(default, default, VyrUnits.earthMassKg, true);
        int sat = prop == Propagator.SGP4_RAILS
            ? core.BodyAddInOrbitWithTLE(Sgp4Sets.Molniya, earth, prop, false, 0)
            : core.BodyAddInOrbitWithCOE(new Orbital.COE(0, 8000, 0.1, 0.7, 1.1, 2.3, 0.4), earth, prop, 0, false, 0);
        Assert.True(sat >= 0);
        core.EvolveNow(600);

        // Both queries run at the same core time with no evolve in between; otherwise exact
        // equality could not be expected.
        Orbital.COE fresh = core.COE(sat, earth, usePropCOE);
        Orbital.COE reused = UsedSet();
        core.COE(sat, earth, usePropCOE, reused);

        AssertSameElements(fresh, reused);
        // Guards against both forms agreeing on a wrong answer: the semi-major axis of 3 left over
        // from UsedSet would fail here.
        Assert.InRange(fresh.a, prop == Propagator.SGP4_RAILS ? 26000 : 8000, prop == Propagator.SGP4_RAILS ? 27000 : 9000);
    }

    [Fact]
    public void StateToElementsIntoAUsedSetEqualsANewSetAlsoForAFreeFall()
    {
        var r = new Vector3d(1.2, -0.3, 0.4);
        // With |r| = 1.3 and mu = 1, escape speed is about 1.24. The first velocity (about 0.93)
        // gives a bound orbit; the second is exactly 2r, a radial escape at 2.6; the last is a
        // drop from rest. The latter two have zero angular momentum.
        foreach (Vector3d v in new[] { new Vector3d(0.1, 0.9, 0.2), new Vector3d(2.4, -0.6, 0.8), default })
        {
            // A new used set for each velocity, so that no case starts from the result of the one
            // before.
            Orbital.COE reused = UsedSet();
            Orbital.RVtoCOE(r, v, 1, 1e-6, reused);
            AssertSameElements(Orbital.RVtoCOE(r, v, 1, 1e-6), reused);
        }
    }

    [Fact]
    public void ElementsAndAttractingIdsIntoCallerRecordsAllocateNothing()
    {
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 1, 1, 500, 2451545) { DEBUG = false };
        int centre = core.BodyAdd(default, default, 1, false);
        int ship = core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), centre, Propagator.GRAVITY, 0, false, 0);
        var coe = new Orbital.COE();
        var ids = new List<int>();
        // One unmeasured round first, so that growing the list's buffer and other first-call costs
        // fall outside the measurement.
        core.COE(ship, centre, false, coe);
        core.MassiveIndicesGet(ids);

        ThreadAllocation allocation = ThreadAllocation.Start();
        for (int i = 0; i < 100; i++)
        {
            core.COE(ship, centre, false, coe);
            core.MassiveIndicesGet(ids);
        }
        Assert.Equal(0, allocation.Bytes);
        // Radius 1 and speed 1 at right angles about mass 1 give h = 1 and p = h² / mu = 1, which
        // shows the reused set really was filled.
        Assert.Equal(1, coe.p, 1e-12);
        Assert.Equal([centre], ids);
    }

    [Fact]
    public void AttractingIdsComeMassiveThenKeplerMassiveThenFixed()
    {
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 1, 1, 500, 2451545) { DEBUG = false };
        Assert.Equal(0, core.BodyAdd(default, default, 1, false));
        // Massless, so id 1 must be missing from the result.
        Assert.Equal(1, core.BodyAdd(new Vector3d(5, 0, 0), default, 0, false));
        Assert.Equal(2, core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, Propagator.KEPLER, 0.01, false, 0));
        Assert.Equal(3, core.BodyAdd(new Vector3d(9, 0, 0), default, 1, true));
        Assert.Equal(4, core.BodyAdd(new Vector3d(-9, 0, 0), default, 1, false));

        // Seven stale entries, more than the four expected, so the call has to clear the list
        // rather than append or overwrite in place.
        var ids = new List<int> { 7, 7, 7, 7, 7, 7, 7 };
        core.MassiveIndicesGet(ids);
        // Grouped by kind, not by id: body 4 was added last but is a free mass, so it precedes the
        // Kepler body 2 and the fixed body 3.
        Assert.Equal([0, 4, 2, 3], ids);
        Assert.Equal(ids, core.MassiveIndicesGet());
    }
}
