using System.Diagnostics;
using Platform.Logging;

namespace Desktop.Drawing;

/// <summary>Finds the font files on the machine that may draw the window's text.</summary>
internal static class FontFinder
{
    /// <summary>Of a font collection, the face to take: the Simplified Chinese one of the CJK families.</summary>
    public const string PreferredFamily = "CJK SC";

    /// <summary>Where the usual packages put fonts with Chinese glyphs (Debian's fonts-noto-cjk first).</summary>
    public static readonly string[] ChinesePaths =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSerifCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/System/Library/Fonts/PingFang.ttc",
        @"C:\Windows\Fonts\msyh.ttc",
    ];

    /// <summary>Where the usual packages put fonts with Latin letters.</summary>
    public static readonly string[] LatinPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    // Of fontconfig's sorted list, the best few; the rest are no better than these.
    private const int MostAsked = 6;

    /// <summary>
    /// The font files that may serve, most wanted first: the known places, then what fontconfig
    /// suggests for Chinese and for English text. Lazy: fontconfig is asked only when the known
    /// places were not enough.
    /// </summary>
    public static IEnumerable<string> CandidatePaths()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string path in ChinesePaths.Concat(LatinPaths))
        {
            if (File.Exists(path) && seen.Add(path))
                yield return path;
        }
        foreach (string path in AskFontconfig("sans-serif:lang=zh-cn").Concat(AskFontconfig("sans-serif:lang=en")))
        {
            if (seen.Add(path))
                yield return path;
        }
    }

    /// <summary>
    /// The faces of <paramref name="paths"/> (<see cref="CandidatePaths"/> unless given) that can be
    /// read, in order; a file that cannot, a damaged one included, is named once and passed over.
    /// </summary>
    public static IEnumerable<FontFace> CandidateFaces(IEnumerable<string>? paths = null)
    {
        foreach (string path in paths ?? CandidatePaths())
        {
            FontFace? face = FontFace.Load(path, PreferredFamily, out string problem);
            if (face == null)
                Log.Warning("The font " + path + " cannot be read (" + problem + "); it is passed over");
            else
                yield return face;
        }
    }

    /// <summary>The font files fontconfig ranks best for <paramref name="pattern"/>, when fontconfig is there.</summary>
    private static IEnumerable<string> AskFontconfig(string pattern)
    {
        string output;
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-s", "-f", "%{file}\n", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process == null)
                return [];
            output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // No fontconfig on this machine.
            return [];
        }
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(p => Path.GetExtension(p).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc" && File.Exists(p))
            .Take(MostAsked)
            .ToList();
    }
}
