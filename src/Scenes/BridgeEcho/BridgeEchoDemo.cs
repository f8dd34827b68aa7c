using System.Numerics;
using Bridge;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Scenes.BridgeEcho;

/// <summary>
/// A development scene for the host bridge: the receiver "Kavrin" with a handler that answers every
/// request with its own input, and a line of text saying so.
/// </summary>
public static class BridgeEchoDemo
{
    public const string SceneName = "BridgeEcho";

    public static Scene Build()
    {
        var scene = new Scene(SceneName)
        {
            SkyMaterial = new Material("Night") { Colour = new Colour(0.05f, 0.06f, 0.12f) },
        };
        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Position = new Vector3(0f, 0f, -10f);
        cameraObject.Attach(new Camera { FieldOfView = 60f });
        SceneObject receiverObject = scene.CreateObject("Bridge receiver");
        Kavrin receiver = receiverObject.Attach<Kavrin>();
        scene.CreateObject("Echo").Attach(new BridgeEcho { receiver = receiver });
        scene.CreateObject("Caption").Attach(new Label
        {
            Text = "Host bridge: every request is answered with its own input",
            FontSize = 24f,
            Position = new Vector2(40f, 40f),
            Size = new Vector2(900f, 40f),
        });
        return scene;
    }
}
