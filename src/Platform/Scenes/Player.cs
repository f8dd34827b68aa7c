using Platform.Input;
using Platform.Numerics;
using Platform.Routines;
using Platform.Threading;
using Platform.Time;
using Platform.Tweens;
using Platform.UI;

namespace Platform.Scenes;

/// <summary>
/// Runs one scene at a time, frame by frame: the engine the scene components live in. The desktop
/// window calls <see cref="RunFrame"/> with the measured frame time after feeding <see cref="Input"/>;
/// tests and headless runs call <see cref="RunFrames"/> with a fixed frame time. Everything runs on
/// the thread that calls it; work posted to <see cref="MainThread"/> from anywhere joins it at the
/// start of the next frame.
/// </summary>
public sealed partial class Player : IDisposable
{
    /// <summary>The seed of a player made without one, so headless runs repeat exactly.</summary>
    public const ulong DefaultRandomSeed = 20230101;

    private Scene scene;
    private Scene? sceneToLoad;
    private bool inFrame;
    private bool disposed;
    private bool sceneStarted;
    private int screenWidth = 1280;
    private int screenHeight = 720;
    private TimeProvider deviceClock = TimeProvider.System;
    private string? persistentDataFolder;

    public Player(ulong randomSeed = DefaultRandomSeed)
    {
        Clock = new FrameClock();
        Input = new InputState();
        Random = new RandomSource(randomSeed);
        Routines = new RoutineRunner(Clock);
        Tweens = new TweenRunner(Clock);
        scene = new Scene("Empty");
        scene.Load(this);
    }

    public FrameClock Clock { get; }

    public InputState Input { get; }

    public RandomSource Random { get; }

    /// <summary>Works the widgets from the input at the start of each frame.</summary>
    public WidgetInput Widgets { get; } = new();

    internal RoutineRunner Routines { get; }

    internal TweenRunner Tweens { get; }

    /// <summary>Where awaits inside components resume: on this thread, at the start of the next frame.</summary>
    public MainThreadContext MainThread { get; } = new();

    /// <summary>The loaded scene (an empty one until the first load).</summary>
    public Scene Scene => scene;

    /// <summary>Screen size in pixels, which cameras use for screen points; the window keeps it current.</summary>
    public int ScreenWidth
    {
        get => screenWidth;
        set => screenWidth = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The screen width must be positive.");
    }

    public int ScreenHeight
    {
        get => screenHeight;
        set => screenHeight = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The screen height must be positive.");
    }

    /// <summary>Frames per second the window aims at; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// True once the loaded scene has run a frame: its components' starts, where they set themselves
    /// up (a handler installed, say), run in its first frame.
    /// </summary>
    public bool SceneStarted => sceneStarted;

    /// <summary>
    /// While paused the player runs no frames (the window keeps drawing the last one). Loading a
    /// scene ends the pause and sets the time scale back to 1.
    /// </summary>
    public bool IsPaused { get; private set; }

    /// <summary>The device's calendar clock, read in UTC; tests put a fixed one in.</summary>
    public TimeProvider DeviceClock
    {
        get => deviceClock;
        set => deviceClock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The folder for files that outlive the program, an absolute path: the machine's (see
    /// <see cref="PersistentData"/>) unless one was set. Throws <see cref="InvalidOperationException"/>,
    /// with the reason, when the machine names none.
    /// </summary>
    public string PersistentDataFolder
    {
        get => persistentDataFolder ?? PersistentData.Folder(out string problem) ?? throw new InvalidOperationException(problem);
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            if (!Path.IsPathFullyQualified(value))
                throw new ArgumentException("The persistent data folder is an absolute path, not \"" + value + "\".", nameof(value));
            persistentDataFolder = value;
        }
    }

    /// <summary>Stops running frames from the next one on, until <see cref="Resume"/>.</summary>
    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    /// <summary>
    /// Replaces the loaded scene by <paramref name="next"/>: the old scene's objects are destroyed, except
    /// those kept across loads, which move into the new one; the player is unpaused at time scale 1;
    /// then the new scene's components check their settings and wake. Asked for during a frame, the
    /// load happens at the end of that frame.
    /// </summary>
    public void LoadScene(Scene next)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(next);
        if (next == scene || next.IsLoaded)
            throw new InvalidOperationException("The scene " + next.Name + " is loaded already.");
        if (inFrame)
        {
            sceneToLoad = next;
            return;
        }
        StartupHooks.RunOnce();
        Scene old = scene;
        old.DestroyAll(includeKept: false);
        old.MoveKeptObjectsTo(next);
        old.PhysicsRelease();
        old.SetPlayer(null);
        scene = next;
        sceneStarted = false;
        Widgets.Reset();
        // A pause asked for by the old scene (a stop on bad data), or the time scale it set, is not
        // the new scene's: it starts unpaused at time scale 1 and sets its own on waking.
        IsPaused = false;
        Clock.TimeScale = 1f;
        Clock.MarkSceneLoad();
        SynchronizationContext? outer = MainThread.Enter();
        try
        {
            next.Load(this);
        }
        finally
        {
            MainThreadContext.Leave(outer);
        }
    }

    /// <summary>Destroys the loaded scene's objects (except those kept across loads) and loads an empty scene.</summary>
    public void UnloadScene() => LoadScene(new Scene("Empty"));

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds; false (nothing run) while paused.</summary>
    public bool RunFrame(double frameTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!(frameTime >= 0) || double.IsInfinity(frameTime))
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "A frame time is zero or positive seconds.");
        if (IsPaused)
            return false;
        Input.BeginFrame();
        int fixedSteps = Clock.Advance(frameTime);
        inFrame = true;
        SynchronizationContext? outer = MainThread.Enter();
        try
        {
            MainThread.RunPending();
            Widgets.Handle(scene, Input);
            scene.RunFrame(fixedSteps, Clock.FrameTime);
            sceneStarted = true;
        }
        finally
        {
            MainThreadContext.Leave(outer);
            inFrame = false;
            Input.EndFrame();
        }
        if (sceneToLoad != null)
        {
            Scene next = sceneToLoad;
            sceneToLoad = null;
            LoadScene(next);
        }
        return true;
    }

    /// <summary>
    /// Runs <paramref name="count"/> frames of <paramref name="frameTime"/> seconds, calling
    /// <paramref name="beforeFrame"/> (frame index from 0, input) before each to inject input.
    /// Returns the frames run (fewer once the player is paused).
    /// </summary>
    public int RunFrames(int count, double frameTime, Action<int, InputState>? beforeFrame = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int run = 0;
        for (int i = 0; i < count; i++)
        {
            beforeFrame?.Invoke(i, Input);
            if (!RunFrame(frameTime))
                break;
            run++;
        }
        return run;
    }

    /// <summary>Destroys every object, those kept across loads included.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        scene.DestroyAll(includeKept: true);
        scene.PhysicsRelease();
        disposed = true;
    }
}
