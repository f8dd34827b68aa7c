namespace Platform.Scenes;

internal enum LifecyclePhase
{
    SettingsEdited,
    Wake,
    Start,
    FixedStep,
    Update,
    LateUpdate,
    Destroy,
}
