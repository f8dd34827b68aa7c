namespace Platform.Tests.Collections;

public class NativeCollectionsTests
{
    private struct Holder
    {
        public NativeArray<int> values;
        public NativeList<int> items;
        public int count;
    }

    [Fact]
    public void ArrayStartsClearedAndResizeKeepsContents()
    {
        var a = new NativeArray<double>(3);
        Assert.Equal([0.0, 0.0, 0.0], a.ToArray());
        a[0] = 1;
        a[2] = 3;
        NativeArray<double> old = a;
        NativeArray<double>.Resize(ref a, 5);
        Assert.Equal([1.0, 0.0, 3.0, 0.0, 0.0], a.ToArray());
        Assert.False(old.IsCreated);
        a.Dispose();
    }

    [Fact]
    public void UseAfterDisposeThrows()
    {
        var a = new NativeArray<int>(2);
        a.Dispose();
        Assert.Throws<ObjectDisposedException>(() => a[0]);
        Assert.Throws<ObjectDisposedException>(() => a.Length);
        Assert.Throws<ObjectDisposedException>(() => a.Dispose());
        var l = new NativeList<int>(2);
        l.Dispose();
        Assert.Throws<ObjectDisposedException>(() => l.Add(1));
        Assert.Throws<ObjectDisposedException>(() => l.Length);
    }

    [Fact]
    public void RecordCopiesShareContentsButNotPlainFields()
    {
        var h = new Holder { values = new NativeArray<int>(2), items = new NativeList<int>(1), count = 1 };
        Holder copy = h;
        copy.values[1] = 7;
        copy.items.Add(5);
        copy.count = 9;
        Assert.Equal(7, h.values[1]);
        Assert.Equal([5], h.items.ToArray());
        Assert.Equal(1, h.count);
        h.values.Dispose();
        h.items.Dispose();
    }

    [Fact]
    public void ListInsertRemoveAndGrow()
    {
        var l = new NativeList<int>(2);
        l.Add(1);
        l.Add(3);
        l.Insert(1, 2);
        l.Insert(0, 0);
        Assert.True(l.Capacity >= 4);
        Assert.Equal([0, 1, 2, 3], l.ToArray());
        l.RemoveAt(0);
        Assert.Equal([1, 2, 3], l.ToArray());
        l.RemoveRange(1, 2);
        Assert.Equal([1], l.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => l[1]);
        l.Clear();
        Assert.True(l.IsEmpty);
        l.Dispose();
    }

    [Fact]
    public void CopiesAreIndependent()
    {
        var a = new NativeArray<int>([1, 2, 3]);
        NativeArray<int> b = NativeArray<int>.CopyOf(a);
        b[0] = 9;
        Assert.Equal(1, a[0]);
        var l = new NativeList<int>(4);
        l.Add(4);
        NativeList<int> m = NativeList<int>.CopyOf(l);
        m.Add(5);
        Assert.Equal(1, l.Length);
        Assert.Equal([4, 5], m.ToArray());
        a.Dispose();
        b.Dispose();
        l.Dispose();
        m.Dispose();
    }
}
