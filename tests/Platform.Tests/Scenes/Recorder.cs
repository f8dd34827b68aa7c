using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>A component that writes "tag.phase" into a shared journal for every callback it gets.</summary>
internal sealed class Recorder : SceneComponent
{
    // A delegate, not the list itself: a clone's lists are copies, its delegates are shared.
    private readonly Action<string> write;

    public Recorder(string tag, List<string> journal)
    {
        Tag = tag;
        write = journal.Add;
    }

    public string Tag { get; set; }

    /// <summary>Extra work for a test to do inside a callback: (phase, this).</summary>
    public Action<string, Recorder>? During { get; set; }

    protected override void OnSettingsEdited() => Note("settings");

    protected override void OnWake() => Note("wake");

    protected override void OnStart() => Note("start");

    protected override void OnFixedStep() => Note("fixed");

    protected override void OnUpdate() => Note("update");

    protected override void OnLateUpdate() => Note("late");

    protected override void OnDestroy() => Note("destroy");

    private void Note(string phase)
    {
        write(Tag + "." + phase);
        During?.Invoke(phase, this);
    }
}
