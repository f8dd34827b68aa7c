using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The scene's line for what it did at the player's asking, what it refused and what finished: a
/// message shows for <see cref="HoldSeconds"/> of real time (a paused scene or a stopped clock does
/// not hold it on screen) and then fades out over <see cref="FadeSeconds"/>; the newest replaces the
/// one before. Refusals show in their own colour. The line lies across the screen, its text centred,
/// <see cref="height"/> above the bottom edge; the label it writes is handed in.
/// </summary>
public sealed class MessageLine : SceneComponent
{
    /// <summary>Seconds a message shows at full strength.</summary>
    public const float HoldSeconds = 5f;

    /// <summary>Seconds it then takes to fade out.</summary>
    public const float FadeSeconds = 1f;

    public Label? label;
    /// <summary>Height of the line's middle above the screen's bottom edge, pixels.</summary>
    public float height = 50f;
    public Colour colour = new(0.96f, 0.93f, 0.82f);
    public Colour refusalColour = new(1f, 0.64f, 0.45f);
    public Colour backdrop = new(0.02f, 0.03f, 0.06f, 0.78f);

    // Real seconds the message has shown; infinite while there is none.
    private float age = float.PositiveInfinity;
    private Colour shownColour;

    /// <summary>The message on the line now; empty once it has faded out.</summary>
    public ReadOnlySpan<char> Text => IsShowing && label != null ? label.Chars : [];

    public bool IsShowing => age < HoldSeconds + FadeSeconds;

    /// <summary>True while the message shown is a refusal.</summary>
    public bool IsRefusal { get; private set; }

    /// <summary>Shows <paramref name="text"/> as something done or finished.</summary>
    public void Show(ReadOnlySpan<char> text) => Put(text, colour, false);

    /// <summary>Shows <paramref name="text"/> as something the scene refused.</summary>
    public void ShowRefusal(ReadOnlySpan<char> text) => Put(text, refusalColour, true);

    private void Put(ReadOnlySpan<char> text, Colour tint, bool refusal)
    {
        if (label == null)
            return;
        label.SetText(text);
        shownColour = tint;
        IsRefusal = refusal;
        age = 0f;
        Paint(1f);
    }

    protected override void OnStart()
    {
        if (label == null)
        {
            Log.Error(Owner.Name + ": a message line needs its label; messages go nowhere");
            return;
        }
        label.Align = TextAlign.Centre;
        if (!IsShowing)
            label.SetText([]);
    }

    protected override void OnLateUpdate()
    {
        if (label == null)
            return;
        label.Position = new Vector2(0f, height - 0.5f * label.Size.Y);
        label.Size = label.Size with { X = Player.ScreenWidth };
        if (!IsShowing)
            return;
        age += Clock.UnscaledFrameTime;
        if (IsShowing)
            Paint(float.Min(1f, (HoldSeconds + FadeSeconds - age) / FadeSeconds));
        else
            label.SetText([]);
    }

    /// <summary>The text and its backdrop at <paramref name="strength"/> (1 full, 0 gone).</summary>
    private void Paint(float strength)
    {
        label!.Colour = shownColour with { a = shownColour.a * strength };
        label.Backdrop = backdrop with { a = backdrop.a * strength };
    }
}
