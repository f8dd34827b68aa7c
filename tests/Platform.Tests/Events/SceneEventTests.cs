using Platform.Events;

namespace Platform.Tests.Events;

public class SceneEventTests
{
    private sealed class IntEvent : SceneEvent<int>
    {
    }

    [Fact]
    public void ListenersRunInOrderAndChangesDuringARaiseCountFromTheNext()
    {
        var e = new IntEvent();
        var heard = new List<string>();
        Action<int> late = v => heard.Add("late" + v);
        e.AddListener(v => heard.Add("first" + v));
        e.AddListener(v =>
        {
            heard.Add("second" + v);
            e.AddListener(late);
        });
        e.Raise(1);
        Assert.Equal(["first1", "second1"], heard);

        heard.Clear();
        e.RemoveListener(late);
        e.Raise(2);
        Assert.Equal(["first2", "second2"], heard);
        Assert.Equal(3, e.ListenerCount);

        e.RemoveAllListeners();
        e.Raise(3);
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void EventWithoutArgumentAndRemovalOfAnAbsentListener()
    {
        var e = new SceneEvent();
        int count = 0;
        Action listener = () => count++;
        e.RemoveListener(listener);
        e.AddListener(listener);
        e.AddListener(listener);
        e.Raise();
        e.RemoveListener(listener);
        e.Raise();
        Assert.Equal(3, count);
        Assert.Throws<ArgumentNullException>(() => e.AddListener(null!));
    }
}
