using Platform.Scenes;

namespace Runtime.InScene;

/// <summary>
/// A note on a scene object for whoever reads the scene: a text and a link. Nothing reads it while
/// the scene runs.
/// </summary>
public class Orx2_Documentation : SceneComponent
{
    public string info = "info";
    public string url = "";
}
