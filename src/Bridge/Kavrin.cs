using Platform.Logging;
using Platform.Scenes;

namespace Bridge;

/// <summary>
/// The receiver of the host's messages: it answers to the object name "Kavrin", survives scene loads,
/// and hands each incoming string to the handler the loaded code installed.
/// </summary>
public sealed class Kavrin : SceneComponent
{
    /// <summary>Handler of <see cref="ExecuteMessage"/>; null until the loaded code installs it.</summary>
    public Action<object>? callBack;

    /// <summary>Handler of <see cref="GetDataRN"/>; null until the loaded code installs it.</summary>
    public Action<object>? GetDataBack;

    protected override void OnWake()
    {
        Owner.Name = "Kavrin";
        Log.Info("Mono Kavrin    Init");
        Owner.KeepAcrossSceneLoads();
    }

    /// <summary>Passes <paramref name="param"/> to <see cref="callBack"/>; without a handler it is dropped.</summary>
    public void ExecuteMessage(object param) => callBack?.Invoke(param);

    /// <summary>Passes <paramref name="param"/> to <see cref="GetDataBack"/>; without a handler it is dropped.</summary>
    public void GetDataRN(object param) => GetDataBack?.Invoke(param);
}
