using Desktop.Input;
using Platform.Logging;
using Platform.Scenes;

namespace Desktop;

/// <summary>
/// The window's way from one scene to the next: the menu opens every scene through here. The scene
/// opened starts unpaused at time scale 1 (the player sees to that), whatever the last one left, and
/// the click or the key that picked it on the menu does not reach it (the input feed sees to that).
/// </summary>
internal sealed class SceneSwitch(Player player, InputFeed input)
{
    /// <summary>The entry of the scene open, or null before the first.</summary>
    public SceneEntry? Current { get; private set; }

    /// <summary>Builds the entry's scene and loads it in place of the one open; false, with an error line, when it cannot be built.</summary>
    public bool Open(SceneEntry entry)
    {
        Scene scene;
        try
        {
            scene = entry.Build();
        }
        catch (Exception ex)
        {
            Log.Error("The scene " + entry.Name + " could not be built: " + ex);
            return false;
        }
        player.LoadScene(scene);
        Current = entry;
        Log.Info("Opened the scene " + entry.Name);
        return true;
    }

    /// <summary>The menu opens over the scene: the scene lets go of everything held and of the widgets it was working.</summary>
    public void MenuOpened()
    {
        input.ReleaseAll(player.Input);
        player.Widgets.Reset();
    }
}
