using System.Numerics;
using Platform.Events;

namespace Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>. Setting <see cref="Value"/>
/// raises <see cref="ValueChanged"/> when the (limited) value changes; scene code that mirrors a
/// value into the slider uses <see cref="SetValueWithoutNotify"/>. Its knob, centred on the value,
/// reaches half its size past either end of the track; that is the slider's too.
/// </summary>
public sealed class Slider : Widget
{
    /// <summary>The knob's largest size in pixels; a thinner slider has a knob as tall as itself.</summary>
    public const float MaxKnobSize = 18f;

    private float minValue;
    private float maxValue = 1f;
    private float value;

    public SceneEvent<float> ValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    public float Value
    {
        get => value;
        set
        {
            float limited = Limit(value);
            if (limited == this.value)
                return;
            this.value = limited;
            ValueChanged.Raise(limited);
        }
    }

    public void SetValueWithoutNotify(float newValue) => value = Limit(newValue);

    /// <summary>The knob's size on the screen: square, as tall as the slider up to <see cref="MaxKnobSize"/>.</summary>
    public float KnobSize() => Math.Min(ScreenRect().Size.Y, MaxKnobSize);

    /// <summary>The track's rectangle, and the knob where it reaches past either end: a press on the knob drawn at an end is on the slider.</summary>
    public override bool Contains(Vector2 screenPoint)
    {
        (Vector2 lowerLeft, Vector2 size) = ScreenRect();
        float reach = 0.5f * KnobSize();
        return RectContains(lowerLeft - new Vector2(reach, 0f), size + new Vector2(2f * reach, 0f), screenPoint);
    }

    private float Limit(float v) => v < minValue ? minValue : v > maxValue ? maxValue : v;
}
