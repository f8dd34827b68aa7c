/*
 * Builds a plain-text snapshot of the core for the log and returns it, so writing it out is left
 * to the caller. DumpAll goes through the id lists one body kind at a time and reads each body's
 * state from the arrays of orxPhysicsJob, then adds the maneuver queue, the look-ahead data and
 * the colliders. AppendKeplerMassive prints the three massive Kepler lists through one loop. For
 * bodies on rails, the propagator record supplies the centre id, and LogPatches adds the patch
 * chain below the body's line.
 */
using System.Text;
using Runtime.Core.Bodies;
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Facade;

public partial class OrxCore
{
    /// <summary>
    /// The whole state of the core as one text for the log; with <paramref name="worldScale"/>,
    /// positions and velocities in world units.
    /// </summary>
    public string DumpAll(string info, bool worldScale)
    {
        var sb = new StringBuilder();
        CultureInfo inv = CultureInfo.InvariantCulture;
        // A factor of 1 leaves the stored internal value as it is, so both modes share the same
        // format lines. With orxToWorldLen at 1000, a stored x of 1.5 prints as 1500 in world
        // scale and as 1.5 otherwise.
        double L = worldScale ? orxScaler.orxToWorldLen : 1;
        double V = worldScale ? orxScaler.orxToWorldVelocity : 1;
        ref OrxBodies b = ref orxPhysicsJob.bodies;

        sb.AppendFormat(inv, "Orx DUMPALL:{0} integrator={1}\n", info, integrator);
        // These three times are internal whatever worldScale says; multiply by
        // orxScaler.orxToWorldTime to compare them with world times.
        sb.AppendFormat(inv, "  Parms: dt={0:G7} t={1:G7} t_end={2:G7} \n", orxPhysConfig[DT_PARAM], orxPhysConfig[T_PARAM], orxPhysConfig[T_END_PARAM]);
        sb.Append(orxScaler.ToString());
        sb.Append(worldScale ? "\nOrx Data ***WORLD SCALE *** (mass excluded)\n" : "\nOrx Internal Data\n");

        sb.AppendFormat(inv, "  Nbody Massive n={0}\n", massiveBodies.Count);
        foreach (int id in massiveBodies)
            sb.AppendFormat(inv, "    {0} r={1} |r| = {2} v={3} |v|={4} mu={5}\n", id, b.r[id] * L, b.r[id].Length(), b.v[id] * V, b.v[id].Length(), b.mu[id]);
        sb.AppendFormat(inv, "  Nbody Massless n={0} \n", masslessBodies.Count);
        foreach (int id in masslessBodies)
            sb.AppendFormat(inv, "    {0} r={1:G7} |r| = {2:G7} v={3:G7} |v|={4}\n", id, b.r[id] * L, b.r[id].Length(), b.v[id] * V, b.v[id].Length());
        // The m column here and in the sections below prints b.mu, the same value the massive list
        // labels mu, and it stays in internal units in both modes.
        sb.Append("  FIXED n=").Append(fixedBodies.Count.ToString(inv)).Append(" :\n");
        foreach (int id in fixedBodies)
            sb.AppendFormat(inv, "    {0} r={1:G7} v={2:G7} m={3:G7}\n", id, b.r[id] * L, b.v[id] * V, b.mu[id]);

        AppendKeplerMassive(sb, "  Kepler Massive1 n=", keplerMassive1, "    {0} pI={1} r={2:G7} v={3:G7} cId={4} m={5:G7} rvt.r0={6} rvt.vo={7}\n", L, V);
        sb.Append("     Index Array\n");
        AppendKeplerMassive(sb, "  Kepler Massive2 n=", keplerMassive2, "    {0} pI={1} r={2} v={3} cId={4} m={5} rvt.r0={6} rvt.vo={7}\n", L, V);
        AppendKeplerMassive(sb, "  Kepler Massive3 n=", keplerMassive3, "    {0} pI={1} r={2} v={3} cId={4} m={5} rvt.r0={6} rvt.vo={7}\n", L, V);

        sb.Append(" Massless On-Rails n=").Append(keplerMassless.Count.ToString(inv)).Append(" :\n");
        foreach (int id in keplerMassless)
        {
            // For a patched body, pI is the body's own propIndex, while cId and the rvt columns
            // come from the record of its current patch, so the two need not belong to the same
            // record.
            int pI = b.propIndex[id];
            int pIndex = b.patchIndex[id];
            var rvt = orxPhysicsJob.keplerPropInfo[KeplerRecordOf(id)];
            // The |r| pattern keeps at most five decimals and drops a leading zero: 1.2345678
            // prints as 1.23457, 0.5 as .5, and exactly 0 as nothing.
            sb.AppendFormat(inv, "    {0} pI={1} r={2:G7} |r|={3:#.#####} v={4:G7} cId={5} m={6:G7} rvt.r0={7} rvt.vo={8} pIndex={9}\n",
                id, pI, b.r[id] * L, b.r[id].Length(), b.v[id] * V, rvt.centerId, b.mu[id], rvt.rvt.r0, rvt.rvt.v0, pIndex);
            sb.Append(LogPatches(pIndex));
        }
        sb.Append(" PKEPLER On-Rails n=").Append(pkeplerBodies.Count.ToString(inv)).Append(" :\n");
        foreach (int id in pkeplerBodies)
        {
            int pI = b.propIndex[id];
            var rec = orxPhysicsJob.pKeplerPropInfo[pI];
            sb.AppendFormat(inv, "    {0} pI={1} r={2} v={3} cId={4} m={5} t_start={6} coe0={7} pIndex={8}\n",
                id, pI, b.r[id] * L, b.v[id] * V, rec.centerId, b.mu[id], rec.t_start, typeof(Orbital.COEStruct).FullName, b.patchIndex[id]);
            sb.Append(LogPatches(b.patchIndex[id]));
        }
        sb.Append(" SGP4 On-Rails n=").Append(sgp4Bodies.Count.ToString(inv)).Append(" :\n");
        foreach (int id in sgp4Bodies)
        {
            int pI = b.propIndex[id];
            sb.AppendFormat(inv, "    {0} pI={1} r={2} v={3} cId={4} m={5} pIndex={6}\n",
                id, pI, b.r[id] * L, b.v[id] * V, orxPhysicsJob.sgp4PropInfo[pI].centerId, b.mu[id], b.patchIndex[id]);
            sb.Append(LogPatches(b.patchIndex[id]));
        }
        sb.Append(" EPHEM On-Rails n=").Append(ephemBodies.Count.ToString(inv)).Append(" :\n");
        foreach (int id in ephemBodies)
        {
            int pI = b.propIndex[id];
            sb.AppendFormat(inv, "    {0} pI={1} r={2} v={3} cId={4} m={5} pIndex={6}\n",
                id, pI, b.r[id] * L, b.v[id] * V, orxPhysicsJob.ephemPropInfo[pI].centerId, b.mu[id], b.patchIndex[id]);
            sb.Append(LogPatches(b.patchIndex[id]));
        }

        // This is the step record's own queue, which the completion step refills from
        // masterManeuverList after taking out executed maneuvers. Its times are printed unscaled.
        NativeList<OrxManeuverStruct> queue = orxPhysicsJob.maneuvers;
        sb.Append("  Manuevers n=").Append(queue.Length.ToString(inv)).Append(" :\n");
        for (int i = 0; i < queue.Length; i++)
            sb.AppendFormat(inv, "   t={0} id={1} mType={2} v={3}\n", queue[i].t, queue[i].id, queue[i].type, queue[i].velocityParam);

        // Tells whether this core is itself a look-ahead copy; the copy that this core owns is
        // handled separately below.
        if (trajectory)
        {
            sb.Append("Trajectories:\n");
            foreach (int id in orxPhysicsJob.recordBodies.AsReadOnlySpan())
                sb.AppendFormat(inv, "{0} ", id);
            sb.Append('\n');
            sb.AppendFormat(inv, "  RecordTimes.Len={0} RecordState.Len={1}\n", orxPhysicsJob.recordTimes.Length, orxPhysicsJob.recordedState.Length);
        }
        else
        {
            sb.Append("No trajectories\n");
        }
        if (orxTrajectory != null)
        {
            sb.Append("\n*** orxTrajectory***\n");
            // The nested dump is always in internal units, even inside a world-scale dump, so
            // scale one side before comparing bodies between the two.
            sb.Append(orxTrajectory.DumpAll("", false));
        }
        sb.Append("\n** Colliders **\n");
        // Enumerating the registry yields slots in collisionInfo, not body ids; the body is the id
        // field of the record.
        foreach (int c in colliders)
            sb.Append("    ").Append(orxPhysicsJob.collisionInfo[c].LogString()).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The format in line must use the argument order id, propIndex, r, v, centre id, mu, r0, v0,
    /// as placeholders 0 to 7. L and V scale r and v only; r0 and v0 print as stored in the record.
    /// </summary>
    private void AppendKeplerMassive(StringBuilder sb, string header, List<int> list, string line, double L, double V)
    {
        ref OrxBodies b = ref orxPhysicsJob.bodies;
        sb.Append(header).Append(list.Count.ToString(CultureInfo.InvariantCulture)).Append(" :\n");
        foreach (int id in list)
        {
            var rec = orxPhysicsJob.keplerPropInfo[KeplerRecordOf(id)];
            sb.AppendFormat(CultureInfo.InvariantCulture, line, id, b.propIndex[id], b.r[id] * L, b.v[id] * V, rec.centerId, b.mu[id], rec.rvt.r0, rec.rvt.v0);
        }
    }

    /// <summary>The Kepler record a body uses now: its current patch's when patched.</summary>
    private int KeplerRecordOf(int id)
    {
        return CurrentPropIndex(orxPhysicsJob.bodies, orxPhysicsJob.patches, id);
    }

    /// <summary>The chain of patches that holds patch <paramref name="pIndex"/>; empty for a negative index.</summary>
    public string LogPatches(int pIndex)
    {
        // An unpatched body has a negative patchIndex; the empty result lets callers append
        // without testing for it.
        if (pIndex < 0)
            return "";
        var sb = new StringBuilder();
        NativeArray<PatchInfo> patches = orxPhysicsJob.patches;
        // Starts at the head of the chain whichever patch was given, so earlier patches are listed
        // too, and follows nextEntry until it is negative.
        for (int p = GetFirstPatch(pIndex, patches); p >= 0; p = patches[p].nextEntry)
        {
            PatchInfo info = patches[p];
            sb.AppendFormat(CultureInfo.InvariantCulture, "       P> p={0} prop={1} t_s={2} t_e={3}\n", p, info.prop, info.timeStart, info.timeEnd);
            // propIndex counts within the array of the patch's own propagator, so it may index
            // keplerPropInfo only when prop is KEPLER; other kinds get the summary line alone.
            if (info.prop == Propagator.KEPLER)
                sb.AppendFormat(CultureInfo.InvariantCulture, "             KEPLER {0}\n", orxPhysicsJob.keplerPropInfo[info.propIndex].rvt);
        }
        return sb.ToString();
    }
}
