using Platform.Scenes;
using Platform.UI;
using Runtime.InScene;
using Samples.MultiStageRocket;
using Scenes.Launch;

namespace Scenes.Tests.Launch;

/// <summary>The Launch scene loaded in a headless player, with its vehicle and controller at hand.</summary>
internal sealed class LaunchScene : IDisposable
{
    public LaunchScene()
    {
        Scene = LaunchDemo.Build();
        Player = new Player();
        Player.LoadScene(Scene);
        Vehicle = Scene.FindFirst<AscentRocketMultiStage>()!;
        Controller = Scene.FindFirst<ZelController>()!;
    }

    public Scene Scene { get; }

    public Player Player { get; }

    public AscentRocketMultiStage Vehicle { get; }

    public ZelController Controller { get; }

    /// <summary>The label on the scene object <paramref name="name"/>.</summary>
    public Label Label(string name) => Scene.FindObject(name)!.Get<Label>()!;

    public void Dispose() => Player.Dispose();
}
