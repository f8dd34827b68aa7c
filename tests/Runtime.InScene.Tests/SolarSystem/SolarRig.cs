using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.InScene.Display;
using Runtime.InScene.SolarSystem.Web;
using Runtime.InScene.SolarSystem;
using Runtime.InScene.Utilities;
using Runtime.InScene;

namespace Runtime.InScene.Tests.SolarSystem;

/// <summary>
/// A loaded scene with a solar-system builder, its templates (a body with a sphere model and a name
/// label) under an inactive object, and a reply source the test steers. Frames run at 60 a second.
/// </summary>
internal sealed class SolarRig : IDisposable
{
    public const double Frame = 1.0 / 60;

    public SolarRig(bool withCamera = false)
    {
        Scene = new Scene("solar rig");
        if (withCamera)
        {
            SceneObject rig = Scene.CreateObject("Camera rig");
            Scene.CreateObject("Boom camera", rig).Attach(new Camera());
            Camera = rig.Attach(new OrxSphereCamera());
        }
        SceneObject templates = Scene.CreateObject("Templates");
        templates.SetActive(false);
        SceneObject sun = Scene.CreateObject("Sun template", templates);
        sun.Attach(new ZelBody());
        Builder = Scene.CreateObject("Builder").Attach(new SolarSystemBuilder
        {
            sunTemplate = sun,
            planetTemplate = BodyTemplate("Planet template", templates),
            satelliteTemplate = BodyTemplate("Moon template", templates),
            smallBodyTemplate = BodyTemplate("Small body template", templates),
            replySource = Source,
        });
        Player = new Player();
    }

    public Scene Scene { get; }

    public Player Player { get; }

    public SolarSystemBuilder Builder { get; }

    public OrxSphereCamera? Camera { get; }

    public TestReplySource Source { get; } = new();

    /// <summary>A body template: the body and its display on the object, the sphere model and the label as children.</summary>
    private SceneObject BodyTemplate(string name, SceneObject parent)
    {
        SceneObject o = Scene.CreateObject(name, parent);
        SceneObject model = Scene.CreateObject(name + " model", o);
        model.Attach(new MeshView { Mesh = Mesh.Sphere(), Material = new Material(name) });
        model.Attach(new SphereCollider());
        Scene.CreateObject(name + " label", o).Attach(new WorldText { Text = "?" });
        ZelBody body = o.Attach(new ZelBody());
        o.Attach(new ZelDisplayBody { zelBody = body, displayGO = model, rotateDisplayGO = true });
        o.Attach(new ZelDisplayOrbit { lineR = o.Attach(new Polyline()) });
        return o;
    }

    public void Load() => Player.LoadScene(Scene);

    /// <summary>Loads the scene, builds with the log captured from the build's start, and runs two frames past its end.</summary>
    public LogCapture BuildAndRun()
    {
        Load();
        LogCapture cap = Log.Capture();
        Builder.BodiesAddToScene();
        FramesUntilBuilt();
        Frames(2);
        return cap;
    }

    /// <summary>Loads the scene and starts the build.</summary>
    public void LoadAndBuild()
    {
        Load();
        Builder.BodiesAddToScene();
    }

    public int Frames(int count, Action<int, Platform.Input.InputState>? beforeFrame = null) => Player.RunFrames(count, Frame, beforeFrame);

    /// <summary>Chooses planets (index, moons) to build.</summary>
    public SolarRig Planets(params (int planet, int moons)[] chosen)
    {
        foreach ((int planet, int moons) in chosen)
        {
            Builder.planets[planet] = true;
            Builder.satellites[planet] = moons;
        }
        return this;
    }

    /// <summary>Frames until the build has no request left (at most <paramref name="most"/>); the frames run.</summary>
    public int FramesUntilBuilt(int most = 200)
    {
        int n = 0;
        while (Builder.RequestsPending() && n < most)
        {
            Frames(1);
            n++;
        }
        return n;
    }

    public ZelController Controller(string prefix) => Scene.FindObject(prefix + "Controller", includeInactive: true)!.Get<ZelController>()!;

    public SceneObject Object(string name) => Scene.FindObject(name, includeInactive: true)!;

    public ZelBody Body(string name) => Object(name).Get<ZelBody>()!;

    public void Dispose() => Player.Dispose();
}

/// <summary>
/// A reply source for tests: answers from the shipped store unless a reply or a failure was set for a
/// COMMAND; records every address asked for; with <see cref="Hold"/> requests stay in flight until released.
/// </summary>
internal sealed class TestReplySource : IReplySource
{
    private readonly Dictionary<string, string> replies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (ReplyStatus kind, string error)> failures = new(StringComparer.Ordinal);
    private readonly List<(ReplyRequest request, string command)> held = [];
    private readonly HashSet<string> throws = new(StringComparer.Ordinal);

    public List<string> Asked { get; } = [];

    /// <summary>Every request handed out, to see that each was released.</summary>
    public List<ReplyRequest> Requests { get; } = [];

    public bool Hold { get; set; }

    public void Reply(string command, string text) => replies[command] = text;

    public void Fail(string command, ReplyStatus kind, string error) => failures[command] = (kind, error);

    /// <summary>Answers <paramref name="command"/> from the store again.</summary>
    public void Mend(string command)
    {
        failures.Remove(command);
        replies.Remove(command);
    }

    /// <summary>The COMMAND of an address, unescaped and unquoted.</summary>
    public static string Command(string uri) => StoredReplySource.Query(uri).GetValueOrDefault("COMMAND", "");

    /// <summary>Get throws for <paramref name="command"/>, as a faulty source might.</summary>
    public void Throw(string command) => throws.Add(command);

    public ReplyRequest Get(string uri)
    {
        Asked.Add(uri);
        if (throws.Contains(Command(uri)))
            throw new InvalidOperationException("the source broke on " + Command(uri));
        var request = new ReplyRequest(uri);
        Requests.Add(request);
        if (Hold)
            held.Add((request, Command(uri)));
        else
            Answer(request, Command(uri));
        return request;
    }

    public int HeldCount => held.Count;

    public void ReleaseAll()
    {
        Hold = false;
        foreach ((ReplyRequest request, string command) in held)
            Answer(request, command);
        held.Clear();
    }

    private void Answer(ReplyRequest request, string command)
    {
        if (failures.TryGetValue(command, out (ReplyStatus kind, string error) failure))
            request.Fail(failure.kind, failure.error);
        else if (replies.TryGetValue(command, out string? text))
            request.Succeed(text);
        else
        {
            ReplyRequest stored = StoredReplySource.Shipped.Get(request.Uri);
            if (stored.Status == ReplyStatus.Success)
                request.Succeed(stored.Text!);
            else
                request.Fail(stored.Status, stored.Error);
        }
    }
}
