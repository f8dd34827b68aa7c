using Platform.Logging;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Plays motion clips on its object: while playing, each frame (after the updates and routines,
/// before the late updates) it advances by the scaled frame time and sets the object's local pose
/// from the clip. A clip that does not loop stops at its last key.
/// </summary>
public sealed class ClipPlayer : SceneComponent
{
    public List<MotionClip> Clips { get; } = [];

    public MotionClip? Current { get; private set; }

    public float ClipTime { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Plays the first clip from its start; false when there is none.</summary>
    public bool Play()
    {
        if (Clips.Count == 0)
        {
            Log.Error("No motion clip to play on " + Owner.Name);
            return false;
        }
        Start(Clips[0]);
        return true;
    }

    /// <summary>Plays the clip named <paramref name="name"/> from its start; false, with an error line, when there is none.</summary>
    public bool Play(string name)
    {
        for (int i = 0; i < Clips.Count; i++)
        {
            if (string.Equals(Clips[i].Name, name, StringComparison.Ordinal))
            {
                Start(Clips[i]);
                return true;
            }
        }
        Log.Error("No motion clip named \"" + name + "\" on " + Owner.Name);
        return false;
    }

    /// <summary>Stops where the clip is; the object keeps its pose.</summary>
    public void Stop() => IsPlaying = false;

    internal void Advance(float seconds)
    {
        if (!IsPlaying || Current == null)
            return;
        ClipTime += seconds;
        float length = Current.Length;
        if (ClipTime >= length)
        {
            if (Current.Loop && length > 0f)
            {
                ClipTime %= length;
            }
            else
            {
                ClipTime = length;
                IsPlaying = false;
            }
        }
        Apply();
    }

    private void Start(MotionClip clip)
    {
        Current = clip;
        ClipTime = 0f;
        IsPlaying = true;
        Apply();
    }

    private void Apply()
    {
        MotionKey pose = Current!.Sample(ClipTime);
        Owner.LocalPosition = pose.LocalPosition;
        Owner.LocalRotation = pose.LocalRotation;
    }

    internal override void Register(Scene scene) => scene.clipPlayers.Add(this);

    internal override void Unregister(Scene scene) => scene.clipPlayers.Remove(this);
}
