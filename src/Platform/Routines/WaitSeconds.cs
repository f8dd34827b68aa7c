namespace Platform.Routines;

/// <summary>
/// Yielded by a routine: resume once this many scaled seconds have passed (a time scale of 0 holds
/// the routine). A routine may keep one instance and yield it again.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
