using Platform.Events;

namespace Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>. Setting <see cref="Value"/>
/// raises <see cref="ValueChanged"/> when the (limited) value changes; scene code that mirrors a
/// value into the slider uses <see cref="SetValueWithoutNotify"/>.
/// </summary>
public sealed class Slider : Widget
{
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

    private float Limit(float v) => v < minValue ? minValue : v > maxValue ? maxValue : v;
}
