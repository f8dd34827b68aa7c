using Platform.Events;

namespace Platform.UI;

/// <summary>
/// A choice among text options. <see cref="Value"/> is the chosen index; setting it raises
/// <see cref="ValueChanged"/> when it changes. <see cref="Show"/> and <see cref="Hide"/> open and close
/// the option list (the widget itself is hidden by deactivating its object).
/// </summary>
public sealed class DropDown : Widget
{
    private readonly List<string> options = [];
    private int value;

    public SceneEvent<int> ValueChanged { get; } = new();

    public IReadOnlyList<string> Options => options;

    /// <summary>True while the option list is open.</summary>
    public bool IsExpanded { get; private set; }

    /// <summary>The chosen option's index, limited to the options (0 when there are none).</summary>
    public int Value
    {
        get => value;
        set
        {
            int limited = Limit(value);
            if (limited == this.value)
                return;
            this.value = limited;
            ValueChanged.Raise(limited);
        }
    }

    /// <summary>The text of the chosen option; empty when there are none.</summary>
    public string ValueText => options.Count == 0 ? "" : options[value];

    public void SetValueWithoutNotify(int newValue) => value = Limit(newValue);

    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (string text in texts)
            options.Add(text ?? "");
    }

    /// <summary>Removes every option; the value goes to 0 without notice.</summary>
    public void ClearOptions()
    {
        options.Clear();
        value = 0;
    }

    public void Show() => IsExpanded = true;

    public void Hide() => IsExpanded = false;

    /// <summary>A user's pick from the open list: sets the value (with notice) and closes the list.</summary>
    public void Choose(int index)
    {
        if (!TakesInput)
            return;
        Value = index;
        Hide();
    }

    private int Limit(int v) => options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
}
