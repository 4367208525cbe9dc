namespace Tarmaris.Game.Scenes;

/// <summary>
/// The name and type of an object one piece shares with the pieces built after it (the fields are in
/// <see cref="SceneKeys"/>). Keys are told apart by identity, so two keys never collide on a name.
/// </summary>
public sealed class SceneKey<T>(string name) where T : class
{
    public string Name { get; } = name;

    public override string ToString() => $"{Name} ({typeof(T).Name})";
}
