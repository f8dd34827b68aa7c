using Platform.Events;

namespace Platform.UI;

/// <summary>A push button; <see cref="Clicked"/> is raised for each click.</summary>
public sealed class Button : Widget
{
    public string Text { get; set; } = "";

    public SceneEvent Clicked { get; } = new();

    /// <summary>A user's click: raises <see cref="Clicked"/> when the button takes input.</summary>
    public void Click()
    {
        if (TakesInput)
            Clicked.Raise();
    }
}
