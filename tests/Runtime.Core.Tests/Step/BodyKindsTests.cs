/*
 * Pins the lookup BodyKinds.Of, which gives for a body type the step list it belongs to, the kind
 * of record it uses and the propagator of its segments.
 */
using Runtime.Core.Facade;
using Runtime.Core.Step;
using static Runtime.Core.Step.BodyKinds;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests.Step;

public class BodyKindsTests
{
    /// <summary>
    /// The three Kepler massive types share one row of values. EPHEMERIS is the exception to watch:
    /// it has records of its own, yet its segment propagator is UNASSIGNED.
    /// </summary>
    [Theory]
    [InlineData(OrxCore.BodyType.MASSIVE_G, StepList.MASSIVE, RecordKind.NONE, Propagator.UNASSIGNED)]
    [InlineData(OrxCore.BodyType.MASSLESS_G, StepList.MASSLESS, RecordKind.NONE, Propagator.UNASSIGNED)]
    [InlineData(OrxCore.BodyType.FIXED, StepList.FIXED, RecordKind.NONE, Propagator.UNASSIGNED)]
    [InlineData(OrxCore.BodyType.KEPLER_MASSIVE1, StepList.KEPLER_MASSIVE, RecordKind.KEPLER, Propagator.KEPLER)]
    [InlineData(OrxCore.BodyType.KEPLER_MASSIVE2, StepList.KEPLER_MASSIVE, RecordKind.KEPLER, Propagator.KEPLER)]
    [InlineData(OrxCore.BodyType.KEPLER_MASSIVE3, StepList.KEPLER_MASSIVE, RecordKind.KEPLER, Propagator.KEPLER)]
    [InlineData(OrxCore.BodyType.KEPLER_MASSLESS, StepList.KEPLER_MASSLESS, RecordKind.KEPLER, Propagator.KEPLER)]
    [InlineData(OrxCore.BodyType.SGP4, StepList.SGP4, RecordKind.SGP4, Propagator.SGP4_RAILS)]
    [InlineData(OrxCore.BodyType.PKEPLER, StepList.PKEPLER, RecordKind.PKEPLER, Propagator.PKEPLER)]
    [InlineData(OrxCore.BodyType.EPHEMERIS, StepList.EPHEMERIS, RecordKind.EPHEMERIS, Propagator.UNASSIGNED)]
    [InlineData(OrxCore.BodyType.UNUSED, StepList.NONE, RecordKind.NONE, Propagator.UNASSIGNED)]
    public void EachKindNamesItsListRecordsAndSegments(OrxCore.BodyType type, StepList list, RecordKind records, Propagator segments)
    {
        // Compares the whole Kind at once, so a difference in any one of the three values fails
        // the case.
        Assert.Equal(new Kind(list, records, segments), Of(type));
    }

    [Fact]
    public void AValueOutsideTheEnumerationReadsAsUnused()
    {
        // One value above the enumeration and one below it: a bare array index would throw for
        // both, while Of must return the UNUSED entry.
        Assert.Equal(Of(OrxCore.BodyType.UNUSED), Of((OrxCore.BodyType)99));
        Assert.Equal(Of(OrxCore.BodyType.UNUSED), Of((OrxCore.BodyType)(-1)));
    }
}
