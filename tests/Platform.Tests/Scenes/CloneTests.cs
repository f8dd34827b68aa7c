using System.Numerics;
using Platform.Events;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class CloneTests
{
    [Serializable]
    private sealed class Settings
    {
        public double mass = 1;
        public List<int> ids = [];
    }

    private sealed class Outside
    {
    }

    private sealed class Holder : SceneComponent
    {
        public SceneObject? model;
        public Holder? self;
        public Part? partOnChild;
        public SceneObject? elsewhere;
        public Part[] parts = [];
        public List<SceneComponent> list = [];
        public List<int> numbers = [];
        public Settings settings = new();
        public Outside outside = new();
        public SceneEvent<int> changed = new();
        public string? wokeSeeing;
        public int copiedHook;

        protected override void OnWake() => wokeSeeing = partOnChild?.Owner.Name + "/" + partOnChild?.IsAttached;

        protected override void OnCloned(CloneMap map) => copiedHook++;
    }

    private sealed class Part : SceneComponent
    {
    }

    private static (Scene templates, SceneObject template, Holder holder, SceneObject outsider) Template()
    {
        var templates = new Scene("templates");
        SceneObject outsider = templates.CreateObject("outsider");
        SceneObject template = templates.CreateObject("ship");
        template.LocalPosition = new Vector3(1, 2, 3);
        template.Layer = 4;
        SceneObject model = templates.CreateObject("model", template);
        model.SetActive(false);
        Part part = templates.CreateObject("engine", template).Attach<Part>();
        var holder = new Holder { elsewhere = outsider };
        template.Attach(holder);
        holder.model = model;
        holder.self = holder;
        holder.partOnChild = part;
        holder.parts = [part];
        holder.list.Add(part);
        holder.numbers.Add(7);
        holder.settings.ids.Add(1);
        template.Attach(new MeshView { Mesh = Mesh.Cube(), Material = new Material("grey") });
        return (templates, template, holder, outsider);
    }

    [Fact]
    public void CloneCopiesTheTreeAndPointsInnerReferencesAtTheCopies()
    {
        var (_, template, holder, outsider) = Template();
        var scene = new Scene("game");
        SceneObject parent = scene.CreateObject("parent");
        using var player = new Player();
        player.LoadScene(scene);

        SceneObject copy = scene.Clone(template, parent);
        var h = copy.Get<Holder>()!;

        Assert.Equal("ship", copy.Name);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.LocalPosition);
        Assert.Equal(4, copy.Layer);
        Assert.Equal(["model", "engine"], copy.Children.Select(c => c.Name));
        Assert.False(copy.Children[0].ActiveSelf);

        Assert.Same(copy.Children[0], h.model);
        Assert.Same(h, h.self);
        Assert.Same(copy.Children[1].Get<Part>(), h.partOnChild);
        Assert.Same(outsider, h.elsewhere);
        Assert.Same(h.partOnChild, h.parts[0]);
        Assert.Same(h.partOnChild, h.list[0]);
        Assert.NotSame(holder.parts, h.parts);
        Assert.Equal(1, h.copiedHook);
        Assert.Equal(0, holder.copiedHook);

        // The whole copy exists before the first wake.
        Assert.Equal("engine/True", h.wokeSeeing);
        Assert.Null(holder.wokeSeeing);
    }

    [Fact]
    public void CopiesShareNoListsEventsOrSettingsRecordsWithTheirTemplate()
    {
        var (_, template, holder, _) = Template();
        var scene = new Scene("game");
        using var player = new Player();
        player.LoadScene(scene);
        var h = scene.Clone(template).Get<Holder>()!;

        h.numbers.Add(8);
        h.settings.mass = 5;
        h.settings.ids.Add(2);
        int templateHeard = 0;
        holder.changed.AddListener(_ => templateHeard++);
        int copyHeard = 0;
        h.changed.AddListener(_ => copyHeard++);
        h.changed.Raise(1);

        Assert.Equal([7], holder.numbers);
        Assert.Equal(1, holder.settings.mass);
        Assert.Equal([1], holder.settings.ids);
        Assert.Equal(0, templateHeard);
        Assert.Equal(1, copyHeard);
        // Outside objects that are not settings records stay shared.
        Assert.Same(holder.outside, h.outside);

        var view = h.Owner.Get<MeshView>()!;
        view.Material!.Colour = Colour.Red;
        Assert.Equal(Colour.White, template.Get<MeshView>()!.Material!.Colour);
        Assert.Contains(view, scene.MeshViews);
        Assert.DoesNotContain(template.Get<MeshView>()!, scene.MeshViews);
    }

    [Fact]
    public void ClonedComponentsStartBeforeTheirNextUpdate()
    {
        var journal = new List<string>();
        var templates = new Scene("templates");
        SceneObject t = templates.CreateObject("t");
        t.Attach(new Recorder("T", journal));
        var scene = new Scene("game");
        using var player = new Player();
        player.LoadScene(scene);
        journal.Clear();

        scene.Clone(t);
        Assert.Equal(["T.wake"], journal);
        player.RunFrame(0.02);
        Assert.Equal(["T.wake", "T.start", "T.fixed", "T.update", "T.late"], journal);
    }
}
