using System.Diagnostics;

namespace Desktop.Drawing;

/// <summary>Finds a font with Chinese glyphs on the machine.</summary>
internal static class FontFinder
{
    /// <summary>Where the usual packages put their CJK fonts (Debian's fonts-noto-cjk first).</summary>
    public static readonly string[] KnownPaths =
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

    /// <summary>A CJK font file, or null when the machine has none.</summary>
    public static string? Find()
    {
        foreach (string path in KnownPaths)
        {
            if (File.Exists(path))
                return path;
        }
        return AskFontconfig();
    }

    /// <summary>The first font fontconfig lists for Chinese, when fontconfig is there.</summary>
    private static string? AskFontconfig()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-list", [":lang=zh", "file"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process == null)
                return null;
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                string path = line.TrimEnd(':');
                string extension = Path.GetExtension(path).ToLowerInvariant();
                if (extension is ".ttf" or ".otf" or ".ttc" && File.Exists(path))
                    return path;
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // No fontconfig on this machine.
        }
        return null;
    }
}
