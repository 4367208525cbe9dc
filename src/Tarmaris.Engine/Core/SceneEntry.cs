namespace Tarmaris.Engine;

/// <summary>One entry of the build list: a name and the code that builds the scene's objects.</summary>
public sealed record SceneEntry(string Name, Action<GameHost> Build);
