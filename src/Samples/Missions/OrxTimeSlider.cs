using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Facade;
using Runtime.InScene;

namespace Samples.Missions;

/// <summary>
/// A slider bound to a controller's world time: moving it asks the core to jump there (which it does
/// only while every body is on rails); otherwise the slider follows the core's world time, so a
/// refused jump snaps it back on the next frame. Its range grows (doubling) when world time runs past
/// its end, so the slider always shows the time, and a touch on it never pulls time back to the end
/// of a range that time has left behind.
/// </summary>
public class OrxTimeSlider : SceneComponent
{
    public Slider? slider;
    public ZelController? zelController;
    /// <summary>The slider value to apply.</summary>
    public float time;
    public bool setTime;

    // Made once, so queuing them every frame allocates nothing.
    private OrxCore.PhysLoopCompleteCallback? timeSet;
    private OrxCore.PhysLoopCompleteCallback? sliderFollow;
    private bool problemLogged;

    protected override void OnStart()
    {
        if (slider == null || zelController == null)
        {
            Problem("needs a slider and a controller");
            return;
        }
        slider.ValueChanged.AddListener(ValueTaken);
        timeSet = TimeSet;
        sliderFollow = SliderFollow;
    }

    private void ValueTaken(float value)
    {
        time = value;
        setTime = true;
    }

    protected override void OnUpdate()
    {
        OrxCore? orx = zelController?.OrxCore();
        if (orx == null || timeSet == null)
            return;
        if (setTime)
        {
            setTime = false;
            orx.PhyLoopCompleteCallbackAdd(timeSet, null);
        }
        else
        {
            orx.PhyLoopCompleteCallbackAdd(sliderFollow!, null);
        }
    }

    private void TimeSet(OrxCore orx, object? arg) => zelController!.TimeWorldSet(time);

    private void SliderFollow(OrxCore orx, object? arg)
    {
        double t = orx.TimeWorld();
        if (!double.IsFinite(t))
            return;
        Slider s = slider!;
        if (t > s.MaxValue)
            s.MaxValue = RangeFor(s.MinValue, s.MaxValue, t);
        s.SetValueWithoutNotify((float)t);
    }

    /// <summary>The range's end doubled (its span from the start) until it takes in <paramref name="t"/>.</summary>
    private static float RangeFor(float min, float max, double t)
    {
        double span = double.Max(max - min, 1);
        while (min + span < t)
            span *= 2;
        return (float)(min + span);
    }

    private void Problem(string what)
    {
        if (problemLogged)
            return;
        problemLogged = true;
        Log.Error(Owner.Name + ": the time slider " + what + "; it does nothing");
    }
}
