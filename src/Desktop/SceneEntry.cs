using Platform.Scenes;

namespace Desktop;

/// <summary>One scene of the catalogue: its name on the command line, a line for the menu, its keys for the help line, and how to build it.</summary>
internal sealed record SceneEntry(string Name, string Description, string Keys, Func<Scene> Build);
