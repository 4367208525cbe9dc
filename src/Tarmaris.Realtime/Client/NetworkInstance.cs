namespace Tarmaris.Realtime.Client;

/// <summary>A networked object as the room knows it: made from a template by its creator, who owns it.</summary>
public sealed class NetworkInstance
{
    internal NetworkInstance(int creator, string template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, int[] viewIds)
    {
        Creator = creator;
        Template = template;
        Position = position;
        Rotation = rotation;
        ViewIds = viewIds;
    }

    public int Creator { get; }
    public string Template { get; }
    public System.Numerics.Vector3 Position { get; }
    public System.Numerics.Quaternion Rotation { get; }
    public IReadOnlyList<int> ViewIds { get; }
    public int RootViewId => ViewIds[0];

    /// <summary>What the object layer made of it (the engine's root object).</summary>
    public object? Tag { get; set; }
}
