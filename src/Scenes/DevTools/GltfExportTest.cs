using System.Security.Cryptography;
using Platform.Logging;
using Platform.Scenes;
using SharpGLTF.Schema2;

namespace Scenes.DevTools;

/// <summary>
/// Writes the subtree under <see cref="target"/> as a binary glTF file in the player's persistent
/// data folder, once on every start ("test111.glb") and whenever <see cref="ExportGLB"/> is called.
/// </summary>
public sealed class GltfExportTest : SceneComponent
{
    /// <summary>The file name (without ".glb") of the export on start.</summary>
    public const string StartFileName = "test111";

    /// <summary>The root of the subtree to export.</summary>
    public SceneObject? target;

    protected override void OnStart() => ExportGLB(StartFileName);

    /// <summary>
    /// Writes <paramref name="fileName"/>.glb; true when written. A missing target, a bad name or a
    /// folder that cannot be written is an error line with the reason, and nothing is written.
    /// </summary>
    public bool ExportGLB(string fileName)
    {
        if (!SceneObject.Exists(target))
        {
            Log.Error("Export of GLB failed: " + this + " has no target to export");
            return false;
        }
        if (string.IsNullOrWhiteSpace(fileName) || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || fileName is "." or "..")
        {
            Log.Error("Export of GLB failed: \"" + fileName + "\" is not a file name");
            return false;
        }
        string path;
        try
        {
            path = Path.GetFullPath(Path.Combine(Player.PersistentDataFolder, fileName + ".glb"));
        }
        catch (InvalidOperationException ex)
        {
            // The machine names no folder for it: nothing is written, least of all into the working directory.
            Log.Error("Export of GLB failed: " + ex.Message);
            return false;
        }
        string? partial = null;
        try
        {
            // Built in memory first, so a model the library refuses never touches the disk, and written
            // beside the file, so a write that fails half-way never leaves a broken file under the name.
            ArraySegment<byte> glb = SubtreeModel.Build(target).WriteGLB();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A name no one can guess, made new: a path planted there (a link to another file) is never followed.
            string temporary = path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + ".partial";
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                partial = temporary;
                file.Write(glb);
            }
            // The rename replaces whatever the name was, a link included, and writes through none.
            File.Move(partial, path, overwrite: true);
        }
        catch (Exception ex)
        {
            if (partial != null)
                TryDelete(partial);
            Log.Error("Export of GLB to " + path + " failed: " + ex.Message);
            return false;
        }
        Log.Info("Exported GLB to: " + path);
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
