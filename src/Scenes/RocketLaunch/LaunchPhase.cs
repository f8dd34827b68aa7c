namespace Scenes.RocketLaunch;

/// <summary>The steps of the rocket effect's launch sequence, in order.</summary>
public enum LaunchPhase
{
    /// <summary>On the pad, before the first press.</summary>
    Ready,

    /// <summary>From the press to ignition.</summary>
    Countdown,

    /// <summary>From ignition to lift-off: the engines burn on the pad.</summary>
    WarmUp,

    /// <summary>From lift-off to engine shutdown.</summary>
    Powered,

    /// <summary>After engine shutdown; a press launches again from the pad.</summary>
    ShutDown,
}
