namespace Tarmaris.Engine;

/// <summary>
/// The build list and the loaded scenes. Loads take effect at the end of a frame: the old scene's objects
/// (except those kept across loads) are removed, then the new scene is built, every object wakes, then
/// every first run happens, then <see cref="SceneStarted"/> is raised.
/// </summary>
public sealed class SceneManager
{
    private const int BackgroundFrames = 3;
    private readonly GameHost _host;
    private readonly List<SceneEntry> _buildList = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly Scene _keptScene = new("KeptAcrossLoads", -1) { IsLoaded = true };

    internal SceneManager(GameHost host)
    {
        _host = host;
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public IReadOnlyList<SceneEntry> BuildList => _buildList;
    public int SceneCountInBuild => _buildList.Count;

    /// <summary>True from the start of a scene switch until its objects have started.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>Raised when a scene switch begins (before the old objects go).</summary>
    public event Action<string>? LoadStarted;

    /// <summary>Raised once a loaded scene's objects have all woken and had their first runs.</summary>
    public event Action<Scene>? SceneStarted;

    public int Add(string name, Action<GameHost> build)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("scene name is empty", nameof(name));
        if (_buildList.Any(e => e.Name == name)) throw new ArgumentException($"scene '{name}' is already in the build list", nameof(name));
        _buildList.Add(new SceneEntry(name, build));
        return _buildList.Count - 1;
    }

    internal Scene KeptScene => _keptScene;

    public void KeepAcrossLoads(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent is not null) root = root.Parent;
        foreach (var t in root.SelfAndDescendants()) t.GameObject.Scene = _keptScene;
    }

    public int GetBuildIndex(string name) => _buildList.FindIndex(e => e.Name == name);

    /// <summary>Switches scene at the end of this frame. An unknown name is logged and nothing happens.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(GetBuildIndex(name), name, mode, background: false);

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Queue(buildIndex, $"#{buildIndex}", mode, background: false);

    public SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(GetBuildIndex(name), name, mode, background: true);

    public SceneLoadOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Queue(buildIndex, $"#{buildIndex}", mode, background: true);

    private SceneLoadOperation? Queue(int index, string what, LoadSceneMode mode, bool background)
    {
        if (index < 0 || index >= _buildList.Count)
        {
            _host.Log.Error($"Scene '{what}' is not in the build list; nothing is loaded.");
            return null;
        }
        var op = new SceneLoadOperation(_buildList[index], index, mode);
        if (!background) op.FramesWaited = BackgroundFrames;
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once (start-up and tests); the same steps as an end-of-frame switch.</summary>
    public Scene LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var index = GetBuildIndex(name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' is not in the build list.", nameof(name));
        return Switch(new SceneLoadOperation(_buildList[index], index, mode));
    }

    internal bool HasPending => _pending.Count > 0;

    /// <summary>End of frame: advance background loads, then perform the switches that are ready.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        foreach (var op in _pending.ToArray())
        {
            if (op.FramesWaited < BackgroundFrames)
            {
                op.FramesWaited++;
                op.Progress = 0.9f * op.FramesWaited / BackgroundFrames;
                continue;
            }
            if (!op.AllowSceneActivation) { op.Progress = 0.9f; continue; }
            _pending.Remove(op);
            Switch(op);
        }
    }

    private Scene Switch(SceneLoadOperation op)
    {
        IsLoading = true;
        LoadStarted?.Invoke(op.Entry.Name);
        if (op.Mode == LoadSceneMode.Single)
        {
            _host.RemoveAllExceptKept();
            foreach (var s in _loaded) s.IsLoaded = false;
            _loaded.Clear();
            // A single load also drops the background loads queued by the scene that is going.
            foreach (var other in _pending.ToArray())
                if (other != op) _pending.Remove(other);
        }
        var scene = new Scene(op.Entry.Name, op.BuildIndex) { IsLoaded = true };
        _loaded.Add(scene);
        if (op.Mode == LoadSceneMode.Single) ActiveScene = scene;
        _host.BuildScene(scene, op.Entry);
        op.Progress = 1f;
        op.IsDone = true;
        _host.Log.Info($"Scene '{scene.Name}' loaded ({op.Mode}).");
        IsLoading = false;
        SceneStarted?.Invoke(scene);
        op.RaiseCompleted();
        return scene;
    }

    internal Scene SceneForNewObjects => _building ?? ActiveScene;
    private Scene? _building;

    internal void SetBuilding(Scene? scene) => _building = scene;
}
