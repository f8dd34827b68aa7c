using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class LookupTests
{
    private interface IMarked
    {
        string Mark { get; }
    }

    private sealed class Body : SceneComponent, IMarked
    {
        public string Mark { get; set; } = "";
    }

    private sealed class Display : SceneComponent, IMarked
    {
        public string Mark { get; set; } = "";
    }

    /// <summary>
    /// root(Body r) ─ a(Body a, Display da) ─ a1(Body a1)
    ///               ├ off [inactive] (Body off) ─ offChild(Body oc)
    ///               └ b(Body b)
    /// </summary>
    private static Scene Tree()
    {
        var scene = new Scene("tree");
        SceneObject root = scene.CreateObject("root");
        root.Attach(new Body { Mark = "r" });
        SceneObject a = scene.CreateObject("a", root);
        a.Attach(new Body { Mark = "a" });
        a.Attach(new Display { Mark = "da" });
        scene.CreateObject("a1", a).Attach(new Body { Mark = "a1" });
        SceneObject off = scene.CreateObject("off", root);
        off.Attach(new Body { Mark = "off" });
        scene.CreateObject("offChild", off).Attach(new Body { Mark = "oc" });
        off.SetActive(false);
        scene.CreateObject("b", root).Attach(new Body { Mark = "b" });
        return scene;
    }

    private static string[] Marks<T>(List<T> items) where T : class => [.. items.Cast<IMarked>().Select(m => m.Mark)];

    [Fact]
    public void ChildrenLookupsGoInHierarchyOrderAndSkipInactiveObjects()
    {
        Scene scene = Tree();
        SceneObject root = scene.FindObject("root")!;
        var bodies = new List<Body>();
        root.GetAllInChildren(bodies);
        Assert.Equal(["r", "a", "a1", "b"], Marks(bodies));
        root.GetAllInChildren(bodies, includeInactive: true);
        Assert.Equal(["r", "a", "a1", "off", "oc", "b"], Marks(bodies));

        Assert.Equal("da", root.GetInChildren<Display>()!.Mark);
        Assert.Null(scene.FindObject("off", includeInactive: true)!.GetInChildren<Body>());
        Assert.Equal("off", scene.FindObject("off", includeInactive: true)!.GetInChildren<Body>(includeInactive: true)!.Mark);
    }

    [Fact]
    public void InterfaceLookupsFindEveryImplementer()
    {
        Scene scene = Tree();
        SceneObject a = scene.FindObject("a")!;
        var marked = new List<IMarked>();
        a.GetAll(marked);
        Assert.Equal(["a", "da"], Marks(marked));
        a.GetAllInChildren(marked);
        Assert.Equal(["a", "da", "a1"], Marks(marked));
        Assert.Equal("a", a.Get<IMarked>()!.Mark);
    }

    [Fact]
    public void ParentLookupStartsAtTheObjectItself()
    {
        Scene scene = Tree();
        SceneObject a1 = scene.FindObject("a1")!;
        Assert.Equal("a1", a1.GetInParents<Body>()!.Mark);
        Assert.Equal("da", a1.GetInParents<Display>()!.Mark);
        Assert.Null(scene.FindObject("root")!.GetInParents<Display>());
        Assert.Null(a1.Get<Display>());
    }

    [Fact]
    public void SceneLookupsWithAndWithoutInactiveObjects()
    {
        Scene scene = Tree();
        var bodies = new List<Body>();
        scene.FindAll(bodies);
        Assert.Equal(["r", "a", "a1", "b"], Marks(bodies));
        scene.FindAll(bodies, includeInactive: true);
        Assert.Equal(6, bodies.Count);
        Assert.Equal("da", scene.FindFirst<Display>()!.Mark);
        Assert.Null(scene.FindObject("offChild"));
        Assert.NotNull(scene.FindObject("offChild", includeInactive: true));
        Assert.Null(scene.FindObject("nothing"));
    }

    [Fact]
    public void ReparentingRefusesLoopsAndOtherScenes()
    {
        Scene scene = Tree();
        SceneObject root = scene.FindObject("root")!;
        SceneObject a1 = scene.FindObject("a1")!;
        Assert.Throws<ArgumentException>(() => root.SetParent(a1));
        Assert.Throws<ArgumentException>(() => root.SetParent(root));
        SceneObject stranger = new Scene("other").CreateObject("x");
        Assert.Throws<ArgumentException>(() => a1.SetParent(stranger));

        a1.SetParent(null);
        Assert.Contains(a1, scene.Roots);
        Assert.Equal(["a", "off", "b"], root.Children.Select(c => c.Name));
        a1.SetParent(root);
        Assert.Equal(["a", "off", "b", "a1"], root.Children.Select(c => c.Name));
        Assert.DoesNotContain(a1, scene.Roots);
    }

    [Fact]
    public void MovingAnObjectOutOfAnInactiveParentWakesIt()
    {
        var journal = new List<string>();
        var scene = new Scene("s");
        SceneObject off = scene.CreateObject("off");
        off.SetActive(false);
        SceneObject child = scene.CreateObject("child", off);
        child.Attach(new Recorder("C", journal));
        using var player = new Player();
        player.LoadScene(scene);
        Assert.DoesNotContain("C.wake", journal);
        child.SetParent(null);
        Assert.Contains("C.wake", journal);
    }

    [Fact]
    public void LayerMasksByName()
    {
        Assert.Equal(Layers.Water, Layers.Named("Water"));
        Assert.Equal(-1, Layers.Named("no such layer"));
        int allButWater = Layers.Everything & ~Layers.MaskOf("Water");
        Assert.False(Layers.Contains(allButWater, Layers.Water));
        Assert.True(Layers.Contains(allButWater, Layers.Default));
        Assert.Equal((1 << 0) | (1 << 4), Layers.MaskOf("Default", "Water"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Scene("s").CreateObject("o").Layer = 32);
    }
}
