using System.Collections;
using Platform.Scenes;

namespace Platform.Routines;

/// <summary>
/// A frame-stepped routine: an iterator that a component started. It runs up to its first yield at
/// once, then resumes once per frame after the components' updates. It yields <c>null</c> to wait
/// one frame, a <see cref="WaitSeconds"/> or a <see cref="WaitUntil"/>. It ends when the iterator
/// ends, when it is stopped, or when its component is destroyed; it is held (not stepped) while its
/// component's object is inactive.
/// </summary>
public sealed class Routine
{
    internal Routine(SceneComponent owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public SceneComponent Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Steps { get; }

    /// <summary>Scaled time at which a <see cref="WaitSeconds"/> ends; negative when not waiting for time.</summary>
    internal double ResumeAt { get; set; } = -1;

    internal Func<bool>? ResumeWhen { get; set; }

    /// <summary>The frame of the last step, so a routine started during a frame does not step twice in it.</summary>
    internal long LastStepFrame { get; set; }

    public void Stop() => IsRunning = false;
}
