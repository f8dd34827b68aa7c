using Bridge;
using Platform.Scenes;

namespace Scenes.BridgeEcho;

/// <summary>
/// Stands in for the loaded code on the receiver: every request the host sends is answered with its
/// own input, through the promise replies.
/// </summary>
public sealed class BridgeEcho : SceneComponent
{
    /// <summary>The receiver whose handlers this installs.</summary>
    public Kavrin? receiver;

    /// <summary>Requests answered so far.</summary>
    public int Answered { get; private set; }

    protected override void OnStart()
    {
        if (receiver == null)
        {
            Platform.Logging.Log.Error("BridgeEcho: no receiver set");
            return;
        }
        receiver.callBack = Answer;
        receiver.GetDataBack = Answer;
    }

    private void Answer(object request)
    {
        RNPromise<object> promise = RNPromise<object>.Begin(request);
        promise.Resolve(promise.input);
        Answered++;
    }
}
