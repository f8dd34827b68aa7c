using Runtime.Core.Step;

namespace Runtime.Core.ExternalAcceleration;

public partial class ExternalAccel
{
    /// <summary>
    /// Appends <paramref name="data"/> as a new slice at the end of the job's parameter array and
    /// points <paramref name="eaDesc"/> at it. Earlier slices keep their indices.
    /// </summary>
    public static void ExtAccelDataAlloc(Vector3d[] data, ref OrxPhysicsJob orxPhysJob, ref EADesc eaDesc)
    {
        ArgumentNullException.ThrowIfNull(data);
        int oldLen = orxPhysJob.extAData.Length;
        NativeArray<Vector3d>.Resize(ref orxPhysJob.extAData, oldLen + data.Length);
        data.CopyTo(orxPhysJob.extAData.AsSpan()[oldLen..]);
        eaDesc.paramBase = oldLen;
        eaDesc.paramLen = data.Length;
    }

    /// <summary>
    /// Removes the slice of descriptor <paramref name="eaIndex"/> from the parameter array. The
    /// records behind it move down, and so does the <c>paramBase</c> of every descriptor whose slice
    /// lay behind it, so that no force reads another's records; the freed descriptor is left with
    /// no parameters.
    /// </summary>
    public static void ExtAccelDataFree(ref OrxPhysicsJob orxPhysicsJob, int eaIndex)
    {
        ref EADesc freed = ref orxPhysicsJob.extADesc[eaIndex];
        int b = freed.paramBase;
        int n = freed.paramLen;
        if (n == 0)
            return;
        NativeArray<Vector3d> old = orxPhysicsJob.extAData;
        if (b < 0 || b + n > old.Length)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Force {0}: parameter slice {1}+{2} lies outside the {3} records; nothing freed", eaIndex, b, n, old.Length));
            return;
        }
        var shorter = new NativeArray<Vector3d>(old.Length - n);
        old.AsReadOnlySpan()[..b].CopyTo(shorter.AsSpan());
        old.AsReadOnlySpan()[(b + n)..].CopyTo(shorter.AsSpan()[b..]);
        old.Dispose();
        orxPhysicsJob.extAData = shorter;

        freed.paramBase = 0;
        freed.paramLen = 0;
        Span<EADesc> descs = orxPhysicsJob.extADesc.AsSpan();
        for (int k = 0; k < descs.Length; k++)
        {
            if (descs[k].paramLen > 0 && descs[k].paramBase >= b + n)
                descs[k].paramBase -= n;
        }
    }

    /// <summary>A copy of the slice of descriptor <paramref name="eaIndex"/>; empty for a force without parameters.</summary>
    public static Vector3d[] ExtAccelData(ref OrxPhysicsJob orxPhysJob, int eaIndex)
    {
        EADesc desc = orxPhysJob.extADesc[eaIndex];
        return orxPhysJob.extAData.AsReadOnlySpan().Slice(desc.paramBase, desc.paramLen).ToArray();
    }

    /// <summary>
    /// Overwrites the slice of descriptor <paramref name="eaIndex"/> with <paramref name="newData"/>,
    /// which must have exactly the slice's length; otherwise it throws and the slice is unchanged.
    /// </summary>
    public static void ExtAccelDataUpdate(ref OrxPhysicsJob orxPhysJob, int eaIndex, Vector3d[] newData)
    {
        ArgumentNullException.ThrowIfNull(newData);
        EADesc desc = orxPhysJob.extADesc[eaIndex];
        if (newData.Length != desc.paramLen)
            throw new InvalidOperationException("Data size mismatch");
        newData.CopyTo(orxPhysJob.extAData.AsSpan().Slice(desc.paramBase, desc.paramLen));
    }
}
