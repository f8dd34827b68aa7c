using System.Diagnostics;
using System.Numerics;
using Desktop.Drawing;
using Desktop.Input;
using Desktop.Widgets;
using Platform.Logging;
using Platform.Scenes;
using Platform.Threading;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The game window: runs the player's frame loop at the target frame rate, feeds it the keyboard
/// and mouse, draws the loaded scene, its widgets and the help line, and the scene menu over it
/// (open at start-up unless a scene was named, and on Escape; Escape on the menu goes back to the
/// scene, or quits when none is open).
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    public const int DefaultFrameRate = 60;
    public const string Title = "GravitySim";
    public const string MenuKeyHelp = "Esc: scene menu";

    /// <summary>The help line while the scene has paused the player (it stopped on bad data, say).</summary>
    public const string PausedHelp = "Paused by the scene  ·  F5: go on  ·  " + MenuKeyHelp;

    /// <summary>
    /// A stall (the window dragged, a breakpoint, a scene loading) counts as this much scene time at
    /// most: the longest frame the scenes' flights are held to, so a slow frame slows the scene down
    /// rather than taking one long step.
    /// </summary>
    public const float LongestFrame = 0.25f;

    // Frames drawn before the frame rate and the allocations are measured, unless the scene says how many.
    private const int WarmUpFrames = SceneEntry.DefaultSteadyFrom;

    private const float HelpSize = 17f;
    // A help line too long for a narrow window goes on to a second line before it shrinks.
    private const int HelpLines = 2;
    private const float HelpPadding = 6f;
    private const float HelpInset = 12f;
    private static readonly Color HelpBand = new(0, 0, 0, 140);
    private static readonly Color HelpInk = new(225, 230, 240, 255);

    private readonly Player player = new();
    private StdioHostChannel? host;
    private readonly InputFeed input = new();
    private readonly TextPainter text;
    private readonly SceneRenderer renderer;
    private readonly WidgetPainter widgets;
    private readonly SceneMenu menu;
    private readonly SceneSwitch scenes;
    private bool batch;
    private int sceneFrame;
    private string help = MenuKeyHelp;
    // The help line as last laid out, for the window width it was laid out at.
    private readonly TextLine[] helpLines = new TextLine[HelpLines];
    private FittedText helpFit;
    private string? helpLaidOut;
    private int helpLaidOutWidth;
    private int frameRate;
    private bool quit;

    private GameWindow()
    {
        RaylibLog.RouteToLog();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(StartWidth, StartHeight, Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display?)");
        Raylib.SetWindowMinSize(640, 360);
        // Escape opens the scene menu; the window closes with its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        text = TextPainter.Create(TextsShown());
        renderer = new SceneRenderer(text);
        if (!renderer.IsLit)
            Log.Warning("The mesh shader did not compile; meshes are drawn without light");
        widgets = new WidgetPainter(text, renderer.Resources);
        menu = new SceneMenu(SceneCatalogue.Entries, text);
        scenes = new SceneSwitch(player, input);
    }

    /// <summary>Opens the window and runs until it is closed or the frames asked for are done; false when it could not run.</summary>
    public static bool Run(CommandLine options, SceneEntry? start, StdioHostChannel? host = null)
    {
        string? problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Log.Error(problem);
            return false;
        }
        GameWindow window;
        try
        {
            window = new GameWindow { host = host };
        }
        finally
        {
            DisplayCheck.ConnectionRelease();
        }
        using (window)
            return window.Loop(options, start);
    }

    public void Dispose()
    {
        player.Dispose();
        renderer.Dispose();
        text.Dispose();
        Raylib.CloseWindow();
    }

    private bool Loop(CommandLine options, SceneEntry? start)
    {
        batch = options.Frames != null;
        int warmUp = start?.SteadyFrom ?? WarmUpFrames;
        if (start == null || !Open(start))
            menu.IsOpen = true;
        bool captured = false;
        bool ok = true;
        long drawn = 0;
        ThreadAllocation sinceWarmUpAllocated = default;
        long allocatedBeforeCapture = -1;
        var sinceWarmUp = new Stopwatch();
        while (!quit && !Raylib.WindowShouldClose())
        {
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            player.ScreenWidth = width;
            player.ScreenHeight = height;
            KeepFrameRate();
            text.Refresh();
            RunFrame(width, height);

            drawn++;
            bool last = options.Frames is int frames && drawn >= frames;
            bool capture = last && options.ScreenshotFile != null;
            // Saving a screenshot allocates; the count stops before it.
            if (capture)
                allocatedBeforeCapture = sinceWarmUpAllocated.Bytes;
            if (DrawFrame(width, height, capture ? options.ScreenshotFile : null) == false)
                ok = false;
            captured |= capture;
            if (drawn == warmUp)
            {
                sinceWarmUpAllocated = ThreadAllocation.Start();
                sinceWarmUp.Start();
            }
            if (last)
                break;
        }
        double seconds = sinceWarmUp.Elapsed.TotalSeconds;
        long allocated = allocatedBeforeCapture >= 0 ? allocatedBeforeCapture : sinceWarmUpAllocated.Bytes;
        if (options.ScreenshotFile != null && !captured)
            ok &= DrawFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), options.ScreenshotFile) != false;
        if (drawn > warmUp)
            ReportFrames(drawn, player.Clock.UnscaledElapsed, warmUp, seconds, allocated);
        else
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Drew {drawn} frames; the rate and the allocations are measured after the first {warmUp}"));
        return ok;
    }

    private void RunFrame(int width, int height)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            ToggleMenu();
        if (menu.IsOpen)
        {
            SceneEntry? picked = menu.Update(width, height);
            if (picked != null)
                Open(picked);
            return;
        }
        if (player.IsPaused && Raylib.IsKeyPressed(KeyboardKey.F5))
            player.Resume();
        input.Feed(player.Input, height);
        if (batch)
            scenes.Current?.BatchInput?.Invoke(sceneFrame, player.Input);
        sceneFrame++;
        // A batch run waits for what the host has sent, as a headless run does; a player's frames never wait long.
        host?.Deliver(player, batch ? null : StdioHostChannel.LongestCatchUp);
        // A batch run steps as a headless run does, so what it shows at a frame (a logged event, the
        // screenshot) does not move with how fast the machine draws.
        player.RunFrame(batch ? HeadlessRun.FrameTime : SceneFrameTime(Raylib.GetFrameTime()));
    }

    /// <summary>The scene time a frame that took <paramref name="measured"/> seconds runs: at most <see cref="LongestFrame"/>, and none for a reading that is no time.</summary>
    internal static float SceneFrameTime(float measured) => measured >= 0 && float.IsFinite(measured) ? Math.Min(measured, LongestFrame) : 0f;

    /// <summary>Draws the frame; with a file, saves it as a PNG first and tells whether that worked.</summary>
    private bool? DrawFrame(int width, int height, string? screenshot)
    {
        Raylib.BeginDrawing();
        string? helpLine = menu.IsOpen ? null : player.IsPaused ? PausedHelp : help;
        float band = helpLine == null ? 0f : HelpBandHeight(width, helpLine);
        renderer.Draw(player.Scene, band);
        widgets.Draw(player.Scene, player.Widgets, height);
        if (helpLine == null)
            menu.Draw(width, height, scenes.Current != null);
        else
            DrawHelp(width, height, helpLine, band);
        bool? saved = screenshot == null ? null : Save(screenshot);
        Raylib.EndDrawing();
        return saved;
    }

    /// <summary>The height of the band the help line takes at the bottom of a window <paramref name="width"/> wide; laid out again only when the line or the width changes.</summary>
    private float HelpBandHeight(int width, string line)
    {
        if (!ReferenceEquals(line, helpLaidOut) || width != helpLaidOutWidth)
        {
            helpFit = HelpLayout(text, line, width, helpLines);
            helpLaidOut = line;
            helpLaidOutWidth = width;
        }
        return HelpBandOf(helpFit);
    }

    /// <summary>The band's height for a help line laid out as <paramref name="fit"/>.</summary>
    internal static float HelpBandOf(FittedText fit) =>
        2f * HelpPadding + fit.Size * (1f + (fit.LineCount - 1) * TextPainter.LineSpacing);

    private void DrawHelp(int width, int height, string line, float band)
    {
        Raylib.DrawRectangleRec(new Rectangle(0f, height - band, width, band), HelpBand);
        text.DrawLines(line, helpLines.AsSpan(0, helpFit.LineCount), helpFit.Size, new Vector2(HelpInset, height - band + HelpPadding), HelpInk);
    }

    /// <summary>Lays out the help line for a window <paramref name="width"/> wide into <paramref name="lines"/>, as the window draws it.</summary>
    internal static FittedText HelpLayout(TextPainter text, string line, int width, Span<TextLine> lines) =>
        text.Layout(line, HelpSize, width - 2f * HelpInset, lines[..HelpLines]);

    private static unsafe bool Save(string file)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        int size = 0;
        byte* png;
        // Encoded in memory and written by the program itself: the library's own file writing
        // reports a cut-off file on a full disk as saved.
        fixed (byte* type = ".png\0"u8)
            png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        Raylib.UnloadImage(image);
        if (png == null || size <= 0)
        {
            Log.Error("Could not save the frame to " + file + ": the picture could not be encoded as PNG");
            return false;
        }
        string? problem;
        try
        {
            problem = ScreenshotFile.Save(file, new ReadOnlySpan<byte>(png, size));
        }
        finally
        {
            Raylib.MemFree(png);
        }
        if (problem != null)
        {
            Log.Error("Could not save the frame: " + problem);
            return false;
        }
        Log.Info("Saved the frame to " + Path.GetFullPath(file));
        return true;
    }

    private bool Open(SceneEntry entry)
    {
        if (!scenes.Open(entry))
            return false;
        renderer.Prepare(player.Scene);
        sceneFrame = 0;
        help = entry.Keys.Length > 0 ? entry.Keys + "  ·  " + MenuKeyHelp : MenuKeyHelp;
        menu.Choose(entry);
        menu.IsOpen = false;
        Raylib.SetWindowTitle(Title + " · " + entry.Name);
        return true;
    }

    /// <summary>What Escape does: it opens the menu over a scene, and on the menu goes back to the scene or, with none open, quits.</summary>
    internal enum EscapeAction
    {
        OpenMenu,
        BackToScene,
        Quit,
    }

    internal static EscapeAction OnEscape(bool menuOpen, bool sceneOpen) =>
        !menuOpen ? EscapeAction.OpenMenu : sceneOpen ? EscapeAction.BackToScene : EscapeAction.Quit;

    private void ToggleMenu()
    {
        switch (OnEscape(menu.IsOpen, scenes.Current != null))
        {
            case EscapeAction.BackToScene:
                menu.IsOpen = false;
                break;
            case EscapeAction.Quit:
                quit = true;
                break;
            default:
                menu.IsOpen = true;
                scenes.MenuOpened();
                break;
        }
    }

    private void KeepFrameRate()
    {
        int wanted = player.TargetFrameRate > 0 ? player.TargetFrameRate : DefaultFrameRate;
        if (wanted == frameRate)
            return;
        frameRate = wanted;
        Raylib.SetTargetFPS(wanted);
    }

    private static void ReportFrames(long drawn, double gameSeconds, int warmUp, double seconds, long allocated)
    {
        long measured = drawn - warmUp;
        double rate = seconds > 0 ? measured / seconds : 0;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Drew {drawn} frames over {gameSeconds:0.000} s of game time; after the first {warmUp}: {rate:0.0} frames per second, {allocated} bytes allocated"));
    }

    /// <summary>Every text of the program's own, so the font's atlas holds their characters from the start.</summary>
    private static IEnumerable<string> TextsShown()
    {
        yield return SceneMenu.Title;
        yield return SceneMenu.HintWithScene;
        yield return SceneMenu.HintWithoutScene;
        yield return MenuKeyHelp;
        yield return PausedHelp;
        foreach (SceneEntry e in SceneCatalogue.Entries)
        {
            yield return e.Name;
            yield return e.Description;
            yield return e.Keys;
        }
    }
}
