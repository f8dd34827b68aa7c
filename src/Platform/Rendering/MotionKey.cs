using System.Numerics;

namespace Platform.Rendering;

/// <summary>A pose of a <see cref="MotionClip"/> at a time in seconds from the clip's start.</summary>
public readonly record struct MotionKey(float Time, Vector3 LocalPosition, Quaternion LocalRotation);
