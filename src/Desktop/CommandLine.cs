using Runtime.InScene.SolarSystem.Web;

namespace Desktop;

/// <summary>The program's options, read from its arguments.</summary>
internal sealed record CommandLine
{
    public const string Usage =
        "usage: GravitySim [--scene NAME] [--list] [--frames N] [--screenshot FILE] [--headless] [--bridge stdio] [--ephemeris URL] [--help]\n"
        + "  --scene NAME       open the scene NAME instead of the scene menu\n"
        + "  --list             print the scenes and quit\n"
        + "  --frames N         quit after N frames\n"
        + "  --screenshot FILE  save the last frame as a PNG image (FILE ends in .png)\n"
        + "  --headless         no window, a fixed frame time (needs --scene); without --frames it runs\n"
        + "                     60 frames\n"
        + "  --bridge stdio     be the host app's stand-in: bridge events go to standard output, one JSON line\n"
        + "                     each; host messages are read from standard input (a headless run then\n"
        + "                     goes on until the input ends, unless --frames is given)\n"
        + "  --ephemeris URL    ask the ephemeris service at URL (http or https) for the solar-system\n"
        + "                     builder's replies, instead of the replies shipped with the program\n"
        + "  --help, -h         print this and quit";

    /// <summary>Frames a headless run takes when not told.</summary>
    public const int DefaultHeadlessFrames = 60;

    public string? SceneName { get; init; }

    public bool List { get; init; }

    /// <summary>True with <c>--help</c> or <c>-h</c>: print the usage and quit; the other arguments are not read.</summary>
    public bool Help { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotFile { get; init; }

    public bool Headless { get; init; }

    /// <summary>True with <c>--bridge stdio</c>: the host channel on standard input and output.</summary>
    public bool BridgeStdio { get; init; }

    /// <summary>The live ephemeris service given with <c>--ephemeris</c>; null for the shipped replies.</summary>
    public string? EphemerisUrl { get; init; }

    /// <summary>The options in <paramref name="args"/>; false, with the reason in <paramref name="error"/>, for arguments that make no run.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLine options, out string error)
    {
        options = new CommandLine();
        error = "";
        if (args.Any(a => a is "--help" or "-h"))
        {
            options = new CommandLine { Help = true };
            return true;
        }
        string? scene = null;
        string? screenshot = null;
        int? frames = null;
        bool list = false;
        bool headless = false;
        string? bridge = null;
        string? ephemeris = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--list":
                    list = true;
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--bridge":
                    if (!TakeValue(args, ref i, bridge, out bridge, out error))
                        return false;
                    if (bridge != "stdio")
                    {
                        error = "--bridge knows one channel, stdio, not \"" + bridge + "\"";
                        return false;
                    }
                    break;
                case "--ephemeris":
                    if (!TakeValue(args, ref i, ephemeris, out ephemeris, out error))
                        return false;
                    if (ReplySources.EndpointProblem(ephemeris) is string problem)
                    {
                        error = "--ephemeris " + problem;
                        return false;
                    }
                    break;
                case "--scene":
                    if (!TakeValue(args, ref i, scene, out scene, out error))
                        return false;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, screenshot, out screenshot, out error))
                        return false;
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, frames?.ToString(CultureInfo.InvariantCulture), out string? text, out error))
                        return false;
                    bool parsed = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n);
                    if (!parsed && IsDigits(text))
                    {
                        error = "--frames " + text + " is too large; the most is " + int.MaxValue.ToString(CultureInfo.InvariantCulture);
                        return false;
                    }
                    if (!parsed || n < 1)
                    {
                        error = "--frames needs a whole number of frames, 1 or more, not \"" + text + "\"";
                        return false;
                    }
                    frames = n;
                    break;
                default:
                    error = "unknown argument \"" + arg + "\"";
                    return false;
            }
        }
        if (headless && scene == null && !list)
        {
            error = "--headless needs --scene NAME";
            return false;
        }
        if (headless && screenshot != null)
        {
            error = "--screenshot needs a window; it cannot go with --headless";
            return false;
        }
        options = new CommandLine
        {
            SceneName = scene, List = list, Frames = frames, ScreenshotFile = screenshot, Headless = headless, BridgeStdio = bridge != null,
            EphemerisUrl = ephemeris,
        };
        return true;
    }

    private static bool IsDigits(string? text) => !string.IsNullOrEmpty(text) && text.All(char.IsAsciiDigit);

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string? previous, out string? value, out string error)
    {
        string option = args[i];
        value = previous;
        error = "";
        if (previous != null)
        {
            error = option + " is given twice";
            return false;
        }
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = option + " needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }
}
