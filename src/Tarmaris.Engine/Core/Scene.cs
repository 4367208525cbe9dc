namespace Tarmaris.Engine;

/// <summary>A loaded scene: the objects built from one entry of the build list.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public override string ToString() => Name;
}
