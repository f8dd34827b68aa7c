using Runtime.Core.Facade;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Step;

/// <summary>
/// What each kind of body slot is made of, registered once: which of the step's index lists moves
/// it, which propagator records it holds, and the propagator of a patched body's segments. The
/// facade and the step look a kind up here instead of each switching over the kinds.
/// </summary>
public static class BodyKinds
{
    /// <summary>The step's index lists; the three Kepler-massive depths share one.</summary>
    public enum StepList
    {
        NONE = -1,
        MASSIVE = 0,
        MASSLESS = 1,
        FIXED = 2,
        KEPLER_MASSIVE = 3,
        KEPLER_MASSLESS = 4,
        SGP4 = 5,
        PKEPLER = 6,
        EPHEMERIS = 7,
    }

    /// <summary>The pools a kind's propagator records come from.</summary>
    public enum RecordKind
    {
        NONE = 0,
        KEPLER = 1,
        PKEPLER = 2,
        SGP4 = 3,
        EPHEMERIS = 4,
    }

    /// <summary>One kind's entry.</summary>
    /// <param name="List">The step's list that moves it.</param>
    /// <param name="Records">Its propagator records.</param>
    /// <param name="Segments">The propagator of its patch segments; <c>UNASSIGNED</c> for kinds that follow none.</param>
    public readonly record struct Kind(StepList List, RecordKind Records, Propagator Segments);

    private static readonly Kind[] Table = Register();

    private static Kind[] Register()
    {
        var table = new Kind[(int)OrxCore.BodyType.UNUSED + 1];
        var registered = new bool[table.Length];
        void Add(OrxCore.BodyType type, StepList list, RecordKind records, Propagator segments)
        {
            table[(int)type] = new Kind(list, records, segments);
            registered[(int)type] = true;
        }
        Add(OrxCore.BodyType.MASSIVE_G, StepList.MASSIVE, RecordKind.NONE, Propagator.UNASSIGNED);
        Add(OrxCore.BodyType.MASSLESS_G, StepList.MASSLESS, RecordKind.NONE, Propagator.UNASSIGNED);
        Add(OrxCore.BodyType.FIXED, StepList.FIXED, RecordKind.NONE, Propagator.UNASSIGNED);
        Add(OrxCore.BodyType.KEPLER_MASSIVE1, StepList.KEPLER_MASSIVE, RecordKind.KEPLER, Propagator.KEPLER);
        Add(OrxCore.BodyType.KEPLER_MASSIVE2, StepList.KEPLER_MASSIVE, RecordKind.KEPLER, Propagator.KEPLER);
        Add(OrxCore.BodyType.KEPLER_MASSIVE3, StepList.KEPLER_MASSIVE, RecordKind.KEPLER, Propagator.KEPLER);
        Add(OrxCore.BodyType.KEPLER_MASSLESS, StepList.KEPLER_MASSLESS, RecordKind.KEPLER, Propagator.KEPLER);
        Add(OrxCore.BodyType.SGP4, StepList.SGP4, RecordKind.SGP4, Propagator.SGP4_RAILS);
        Add(OrxCore.BodyType.PKEPLER, StepList.PKEPLER, RecordKind.PKEPLER, Propagator.PKEPLER);
        Add(OrxCore.BodyType.EPHEMERIS, StepList.EPHEMERIS, RecordKind.EPHEMERIS, Propagator.UNASSIGNED);
        Add(OrxCore.BodyType.UNUSED, StepList.NONE, RecordKind.NONE, Propagator.UNASSIGNED);
        // An entry left out would read as a massive body without records.
        int missing = Array.IndexOf(registered, false);
        if (missing >= 0)
            throw new InvalidOperationException("Body kind " + (OrxCore.BodyType)missing + " has no entry");
        return table;
    }

    /// <summary>The entry of <paramref name="type"/>; a value outside the enumeration reads as <c>UNUSED</c>.</summary>
    public static Kind Of(OrxCore.BodyType type) =>
        (uint)type < (uint)Table.Length ? Table[(int)type] : Table[(int)OrxCore.BodyType.UNUSED];

    /// <summary>True for the three Kepler-massive depths, whose lists the step holds as one.</summary>
    public static bool IsKeplerMassive(OrxCore.BodyType type) => Of(type).List == StepList.KEPLER_MASSIVE;
}
