using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>
/// Object templates registered under resource paths ("Cars/NewCars/1Prefabs/Agera") and built by path.
/// A template is code that fills a fresh root object; the root's local pose it sets is the template's offset.
/// Paths are looked up in this registry only: nothing is ever read from a file path.
/// </summary>
public sealed class Templates
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<GameObject>> _byPath = new(StringComparer.Ordinal);

    internal Templates(GameHost host) { _host = host; }

    public IEnumerable<string> Paths => _byPath.Keys;

    public void Register(string path, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(build);
        _byPath[Normalize(path)] = build;
    }

    public bool Exists(string path) => _byPath.ContainsKey(Normalize(path));

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>Builds the template under <paramref name="parent"/> keeping its own offset (or at the root).</summary>
    public GameObject? Instantiate(string path, Transform? parent = null) => Build(path, parent, null);

    /// <summary>Builds the template at a world position and rotation.</summary>
    public GameObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(path, parent, (position, rotation));

    private GameObject? Build(string path, Transform? parent, (Vector3 pos, Quaternion rot)? pose)
    {
        if (!_byPath.TryGetValue(Normalize(path ?? ""), out var build))
        {
            _host.Log.Error($"Template '{path}' is not registered; nothing was created.");
            return null;
        }
        var name = Normalize(path!);
        var slash = name.LastIndexOf('/');
        var go = _host.BuildObject(slash >= 0 ? name[(slash + 1)..] : name, parent, root =>
        {
            build(root);
            if (pose is { } p) root.Transform.SetPositionAndRotation(p.pos, p.rot);
        });
        return go;
    }
}
