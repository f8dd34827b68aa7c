using Platform.Events;

namespace Platform.UI;

/// <summary>
/// An editable line of text. Setting <see cref="Text"/> (the window does so as the user types) raises
/// <see cref="TextChanged"/> when the text changes; <see cref="SetTextWithoutNotify"/> does not.
/// </summary>
public sealed class TextField : Widget
{
    private string text = "";

    public SceneEvent<string> TextChanged { get; } = new();

    public float FontSize { get; set; } = 14f;

    public string Text
    {
        get => text;
        set
        {
            string newText = value ?? "";
            if (string.Equals(newText, text, StringComparison.Ordinal))
                return;
            text = newText;
            TextChanged.Raise(newText);
        }
    }

    public void SetTextWithoutNotify(string newText) => text = newText ?? "";
}
