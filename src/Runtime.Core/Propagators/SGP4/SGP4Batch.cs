using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Runtime.Core.Orbits;

namespace Runtime.Core.Propagators.SGP4;

/// <summary>
/// The physics step's SGP4 records field by field in groups of four (record index i in lane i % 4 of
/// group i / 4), so that one propagation of a group moves four satellites at once. A lane is written
/// when its record is stored, never in a step; a lane whose record no longer matches what was written
/// (or was never written) is left to the scalar propagation.
/// </summary>
public sealed partial class SGP4Batch
{
    /// <summary>Below this many SGP4 bodies in a step the scalar propagation runs alone.</summary>
    public const int MinBodies = 2;

    /// <summary>
    /// Whether the step takes the groups: only where the vector instructions (fused products included)
    /// are the hardware's; their software stand-ins would cost more than the scalar propagation.
    /// </summary>
    public static bool Accelerated { get; } = Vector256.IsHardwareAccelerated && System.Runtime.Intrinsics.X86.Fma.IsSupported;

    private const int Lanes = 4;

    /// <summary>One lane's propagation: its code and, as the code says, its state (km, km/s) and elements.</summary>
    public struct Result
    {
        public int code;
        public Vector3d r;
        public Vector3d v;
        public Orbital.COEStruct coe;
    }

    /// <summary>The fields of four records that a propagation reads, and the step's times and lanes.</summary>
    internal struct Group
    {
        // Lane masks: holds a record, deep space, simplified drag, AFSPC operation mode.
        public Vector256<double> held, deep, simp, afspc;
        public Vector256<double> mo, mdot, argpo, argpdot, nodeo, nodedot, nodecf, cc1, bstar, cc4, t2cof;
        public Vector256<double> omgcof, xmcof, eta, delmo, d2, d3, d4, cc5, sinmao, t3cof, t4cof, t5cof;
        public Vector256<double> no, ecco, inclo, powOfNo, sinInclo, cosInclo;
        public Vector256<double> con41, x1mth2, x7thm1, aycof, xlcof;
        public Vector256<double> radiusearthkm, xke, j2, j3oj2;
        public Vector256<double> zmos, zmol, se2, se3, si2, si3, sl2, sl3, sl4, sgh2, sgh3, sgh4, sh2, sh3;
        public Vector256<double> ee2, e3, xi2, xi3, xl2, xl3, xl4, xgh2, xgh3, xgh4, xh2, xh3;
        public Vector256<double> peo, pinco, plo, pgho, pho;
        // The step's minutes since epoch and the lanes it propagates.
        public Vector256<double> tsince, active;
    }

    /// <summary>The epoch elements a lane was written from, to tell its record from a later one in the same slot.</summary>
    private struct Signature
    {
        public bool held;
        public double jdsatepoch, no, ecco, inclo, nodeo, argpo, mo, bstar;

        public readonly bool Matches(in SGP4SatData s) =>
            held && jdsatepoch == s.jdsatepoch && no == s.no && ecco == s.ecco && inclo == s.inclo
            && nodeo == s.nodeo && argpo == s.argpo && mo == s.mo && bstar == s.bstar;
    }

    private Group[] groups = [];
    private Signature[] signatures = [];
    private Result[] results = [];
    // Groups with a queued lane in this step, each once.
    private int[] queuedGroups = [];
    private int queuedCount;

    /// <summary>Number of record slots the lanes cover.</summary>
    public int Capacity => signatures.Length;

    /// <summary>
    /// Writes the lane of record slot <paramref name="index"/> from <paramref name="rec"/>. A record the
    /// initialisation did not finish stays with the scalar propagation.
    /// </summary>
    public void Set(int index, in SGP4SatData rec)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        EnsureCapacity(index + 1);
        int lane = index % Lanes;
        ref Group g = ref groups[index / Lanes];
        if (!rec.reused.hasEpochTerms)
        {
            signatures[index] = default;
            Put(ref g.held, lane, false);
            return;
        }
        signatures[index] = new Signature
        {
            held = true, jdsatepoch = rec.jdsatepoch, no = rec.no, ecco = rec.ecco, inclo = rec.inclo,
            nodeo = rec.nodeo, argpo = rec.argpo, mo = rec.mo, bstar = rec.bstar,
        };
        Put(ref g.held, lane, true);
        Put(ref g.deep, lane, rec.method == 'd');
        Put(ref g.simp, lane, rec.isimp == 1);
        Put(ref g.afspc, lane, rec.operationmode == 'a');

        ref readonly var c = ref SGP4unit.ConstantsOf(rec.gravconsttype);
        Put(ref g.radiusearthkm, lane, c.radiusearthkm);
        Put(ref g.xke, lane, c.xke);
        Put(ref g.j2, lane, c.j2);
        Put(ref g.j3oj2, lane, c.j3oj2);
        // The same expressions as the scalar propagation's, so the same bits.
        bool reusedPow = rec.reused.noOfPow == rec.no;
        Put(ref g.powOfNo, lane, reusedPow ? rec.reused.powOfNo : double.Pow(c.xke / rec.no, 2.0 / 3.0));
        (double sinInclo, double cosInclo) = rec.reused.inclOfSinCos == rec.inclo
            ? (rec.reused.sinIncl, rec.reused.cosIncl)
            : double.SinCos(rec.inclo);
        Put(ref g.sinInclo, lane, sinInclo);
        Put(ref g.cosInclo, lane, cosInclo);

        Put(ref g.mo, lane, rec.mo);
        Put(ref g.mdot, lane, rec.mdot);
        Put(ref g.argpo, lane, rec.argpo);
        Put(ref g.argpdot, lane, rec.argpdot);
        Put(ref g.nodeo, lane, rec.nodeo);
        Put(ref g.nodedot, lane, rec.nodedot);
        Put(ref g.nodecf, lane, rec.nodecf);
        Put(ref g.cc1, lane, rec.cc1);
        Put(ref g.bstar, lane, rec.bstar);
        Put(ref g.cc4, lane, rec.cc4);
        Put(ref g.t2cof, lane, rec.t2cof);
        Put(ref g.omgcof, lane, rec.omgcof);
        Put(ref g.xmcof, lane, rec.xmcof);
        Put(ref g.eta, lane, rec.eta);
        Put(ref g.delmo, lane, rec.delmo);
        Put(ref g.d2, lane, rec.d2);
        Put(ref g.d3, lane, rec.d3);
        Put(ref g.d4, lane, rec.d4);
        Put(ref g.cc5, lane, rec.cc5);
        Put(ref g.sinmao, lane, rec.sinmao);
        Put(ref g.t3cof, lane, rec.t3cof);
        Put(ref g.t4cof, lane, rec.t4cof);
        Put(ref g.t5cof, lane, rec.t5cof);
        Put(ref g.no, lane, rec.no);
        Put(ref g.ecco, lane, rec.ecco);
        Put(ref g.inclo, lane, rec.inclo);
        Put(ref g.con41, lane, rec.con41);
        Put(ref g.x1mth2, lane, rec.x1mth2);
        Put(ref g.x7thm1, lane, rec.x7thm1);
        Put(ref g.aycof, lane, rec.aycof);
        Put(ref g.xlcof, lane, rec.xlcof);

        Put(ref g.zmos, lane, rec.zmos);
        Put(ref g.zmol, lane, rec.zmol);
        Put(ref g.se2, lane, rec.se2);
        Put(ref g.se3, lane, rec.se3);
        Put(ref g.si2, lane, rec.si2);
        Put(ref g.si3, lane, rec.si3);
        Put(ref g.sl2, lane, rec.sl2);
        Put(ref g.sl3, lane, rec.sl3);
        Put(ref g.sl4, lane, rec.sl4);
        Put(ref g.sgh2, lane, rec.sgh2);
        Put(ref g.sgh3, lane, rec.sgh3);
        Put(ref g.sgh4, lane, rec.sgh4);
        Put(ref g.sh2, lane, rec.sh2);
        Put(ref g.sh3, lane, rec.sh3);
        Put(ref g.ee2, lane, rec.ee2);
        Put(ref g.e3, lane, rec.e3);
        Put(ref g.xi2, lane, rec.xi2);
        Put(ref g.xi3, lane, rec.xi3);
        Put(ref g.xl2, lane, rec.xl2);
        Put(ref g.xl3, lane, rec.xl3);
        Put(ref g.xl4, lane, rec.xl4);
        Put(ref g.xgh2, lane, rec.xgh2);
        Put(ref g.xgh3, lane, rec.xgh3);
        Put(ref g.xgh4, lane, rec.xgh4);
        Put(ref g.xh2, lane, rec.xh2);
        Put(ref g.xh3, lane, rec.xh3);
        Put(ref g.peo, lane, rec.peo);
        Put(ref g.pinco, lane, rec.pinco);
        Put(ref g.plo, lane, rec.plo);
        Put(ref g.pgho, lane, rec.pgho);
        Put(ref g.pho, lane, rec.pho);
    }

    /// <summary>Makes the lanes those of <paramref name="source"/>, in place when the capacity allows.</summary>
    public void CopyFrom(SGP4Batch source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (signatures.Length != source.signatures.Length)
        {
            groups = new Group[source.groups.Length];
            signatures = new Signature[source.signatures.Length];
            results = new Result[source.results.Length];
            queuedGroups = new int[source.queuedGroups.Length];
        }
        source.groups.AsSpan().CopyTo(groups);
        source.signatures.AsSpan().CopyTo(signatures);
        queuedCount = 0;
    }

    /// <summary>True when the lane of slot <paramref name="index"/> was written from <paramref name="rec"/>.</summary>
    public bool Holds(int index, in SGP4SatData rec) =>
        (uint)index < (uint)signatures.Length && signatures[index].Matches(rec);

    /// <summary>Empties the step's queue.</summary>
    internal void Begin()
    {
        for (int k = 0; k < queuedCount; k++)
            groups[queuedGroups[k]].active = Vector256<double>.Zero;
        queuedCount = 0;
    }

    /// <summary>Queues the lane of slot <paramref name="index"/> (which <see cref="Holds"/>) at <paramref name="tsince"/> minutes.</summary>
    internal void Queue(int index, double tsince)
    {
        int lane = index % Lanes;
        ref Group g = ref groups[index / Lanes];
        if (g.active.AsInt64() == Vector256<long>.Zero)
            queuedGroups[queuedCount++] = index / Lanes;
        g.tsince = g.tsince.WithElement(lane, tsince);
        Put(ref g.active, lane, true);
    }

    internal bool IsQueued(int index) =>
        (uint)index < (uint)signatures.Length && groups[index / Lanes].active.GetElement(index % Lanes) != 0.0;

    /// <summary>The result of the queued slot <paramref name="index"/> after <see cref="Run"/>.</summary>
    internal ref readonly Result ResultOf(int index) => ref results[index];

    /// <summary>Propagates every queued group; deep-space lanes integrate their resonance in the records of <paramref name="propInfo"/>.</summary>
    internal void Run(NativeArray<SGP4Propagator.PropInfo> propInfo)
    {
        for (int k = 0; k < queuedCount; k++)
            Propagate(queuedGroups[k], propInfo);
    }

    private void EnsureCapacity(int slots)
    {
        if (slots <= signatures.Length)
            return;
        int n = int.Max(slots, 2 * signatures.Length);
        n = (n + Lanes - 1) / Lanes * Lanes;
        Array.Resize(ref groups, n / Lanes);
        Array.Resize(ref signatures, n);
        Array.Resize(ref results, n);
        Array.Resize(ref queuedGroups, n / Lanes);
    }

    private static readonly double AllBits = BitConverter.Int64BitsToDouble(-1L);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(ref Vector256<double> field, int lane, double value) => field = field.WithElement(lane, value);

    private static void Put(ref Vector256<double> mask, int lane, bool on) => mask = mask.WithElement(lane, on ? AllBits : 0.0);
}
