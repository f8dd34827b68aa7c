using System.Numerics;

namespace Platform.Rendering;

/// <summary>A named movement: keyed local positions and rotations, blended linearly between keys.</summary>
public sealed class MotionClip
{
    private readonly List<MotionKey> keys = [];

    public MotionClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Start again at the first key after the last one.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<MotionKey> Keys => keys;

    /// <summary>Seconds from 0 to the last key.</summary>
    public float Length => keys.Count == 0 ? 0f : keys[^1].Time;

    /// <summary>Adds a key, kept in time order.</summary>
    public MotionClip AddKey(float time, Vector3 localPosition, Quaternion localRotation)
    {
        if (!(time >= 0f))
            throw new ArgumentOutOfRangeException(nameof(time), time, "A key time is zero or positive seconds.");
        int index = keys.Count;
        while (index > 0 && keys[index - 1].Time > time)
            index--;
        keys.Insert(index, new MotionKey(time, localPosition, Quaternion.Normalize(localRotation)));
        return this;
    }

    /// <summary>The pose at <paramref name="time"/> (held at the first and last keys outside them).</summary>
    public MotionKey Sample(float time)
    {
        if (keys.Count == 0)
            return new MotionKey(time, Vector3.Zero, Quaternion.Identity);
        if (time <= keys[0].Time)
            return keys[0] with { Time = time };
        for (int i = 1; i < keys.Count; i++)
        {
            MotionKey b = keys[i];
            if (time <= b.Time)
            {
                MotionKey a = keys[i - 1];
                float span = b.Time - a.Time;
                float t = span > 0f ? (time - a.Time) / span : 1f;
                return new MotionKey(time, Vector3.Lerp(a.LocalPosition, b.LocalPosition, t),
                    Quaternion.Slerp(a.LocalRotation, b.LocalRotation, t));
            }
        }
        return keys[^1] with { Time = time };
    }
}
