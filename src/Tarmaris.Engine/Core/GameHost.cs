using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>
/// The engine: the objects, their components and the frame loop. One <see cref="Step"/> is one frame:
/// <list type="number">
/// <item>physics steps for the scaled time accumulated (none at time scale 0), each with its trigger notices;</item>
/// <item>the main-thread queue is drained, then input is read (and the UI handles the pointer);</item>
/// <item>first runs, then the per-frame step of every active, enabled component;</item>
/// <item>due waits in start order: routines and delayed calls;</item>
/// <item>after-frame steps;</item>
/// <item>drawing: the immediate-mode GUI pass, then the presenter draws cameras, passes, UI and GUI;</item>
/// <item>end of frame: end-of-frame waits, removals, then a requested scene switch.</item>
/// </list>
/// Game code runs on the thread that steps the host and takes no locks. <see cref="Dispose"/> ends the host:
/// every object is removed, so what components hold outside the managed heap goes back with them, and then
/// the host's disposable services are disposed.
/// <para>
/// The host whose code runs is <see cref="Current"/>: a host is current in the flow that made it, and every frame,
/// scene build, lifecycle call, routine start, UI event and removal the host runs enters it for its length.
/// </para>
/// </summary>
public sealed class GameHost : IDisposable
{
    private const int MaxPhysicsStepsPerFrame = 8;
    // Weak, so a flow that captured a host (a network thread started in a frame) never keeps it alive.
    private static readonly AsyncLocal<WeakReference<GameHost>?> CurrentRef = new();
    private readonly WeakReference<GameHost> _self;
    private readonly List<GameObject> _objects = new();
    private readonly List<GameObject> _removals = new();
    private readonly List<(GameObject go, float at)> _timedRemovals = new();
    private float _physicsAccumulator;
    private long _nextId;
    private bool _paused;

    public GameHost(GameHostOptions? options = null)
    {
        _self = new WeakReference<GameHost>(this);
        // The flow that makes a host works with it (a test, the desktop) until it enters another.
        CurrentRef.Value = _self;
        Options = options ?? new GameHostOptions();
        Log = new Log();
        Services = new HostServices(this);
        Time = new GameTime();
        MainThread = new MainThreadQueue(Log);
        Random = new GameRandom(Options.RandomSeed);
        Lifecycle = new Lifecycle(this);
        Routines = new Scheduler(this);
        Messages = new Messages(this);
        Scenes = new SceneManager(this);
        Templates = new Templates(this);
        Prefs = new Preferences(Log, Options.DataFolder is null ? null : Path.Combine(Options.DataFolder, "preferences.json"));
        Input = new InputState();
        App = new AppServices(this);
        Web = new WebRequests(this, Options.WebTransport);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Gui = new ImmediateGui(this);
        Render = new RenderSystem(this);
        Screen = new ScreenState(Options.ScreenWidth, Options.ScreenHeight);
    }

    public GameHostOptions Options { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    public MainThreadQueue MainThread { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public Templates Templates { get; }
    public Preferences Prefs { get; }
    public InputState Input { get; }
    public AppServices App { get; }
    public WebRequests Web { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public ImmediateGui Gui { get; }
    public RenderSystem Render { get; }
    public ScreenState Screen { get; }
    public Messages Messages { get; }
    public IFramePresenter? Presenter { get; set; }

    /// <summary>The host's own services by type (records, clients, registrations); see <see cref="HostServices"/>.</summary>
    public HostServices Services { get; }

    /// <summary>
    /// The host whose code is running in this flow of control: the one whose frame, scene build or callback this is,
    /// else the one this flow made (or entered) last; null when there is none, or once it is collected.
    /// </summary>
    public static GameHost? Current => CurrentRef.Value is { } current && current.TryGetTarget(out var host) ? host : null;

    /// <summary>
    /// Makes this host <see cref="Current"/> until the scope is disposed (then the one before it is again): how code
    /// outside the host's frames (a test driving two games) calls into one host's objects.
    /// </summary>
    public HostScope Enter()
    {
        var previous = CurrentRef.Value;
        if (ReferenceEquals(previous, _self)) return default;
        CurrentRef.Value = _self;
        return new HostScope(previous);
    }

    internal static void Restore(WeakReference<GameHost>? previous) => CurrentRef.Value = previous;

    internal Lifecycle Lifecycle { get; }
    internal Scheduler Routines { get; }

    public IReadOnlyList<GameObject> Objects => _objects;
    public int ComponentCount => Lifecycle.ComponentCount;
    public int RoutineCount => Routines.RunningCount;
    public bool QuitRequested { get; internal set; }
    public bool IsPaused => _paused;

    /// <summary>Creates an empty active object (in the scene being built, else the active scene).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, parent?.GameObject.Scene ?? Scenes.SceneForNewObjects, ++_nextId);
        _objects.Add(go);
        Lifecycle.TrackNewObject(go);
        if (parent is not null)
        {
            if (parent.GameObject.IsDestroyed) throw new InvalidOperationException($"Parent '{parent.GameObject.Name}' has been removed.");
            go.Transform.SetParent(parent, keepWorldPose: false);
        }
        return go;
    }

    /// <summary>Creates an object and fills it; everything created inside wakes together once it is complete.</summary>
    public GameObject BuildObject(string name, Transform? parent, Action<GameObject> fill)
    {
        using var scope = Enter();
        Lifecycle.BeginBuild();
        GameObject go;
        try
        {
            go = CreateObject(name, parent);
            fill(go);
        }
        finally { Lifecycle.EndBuild(); }
        return go;
    }

    internal void BuildScene(Scene scene, SceneEntry entry)
    {
        using var scope = Enter();
        Scenes.SetBuilding(scene);
        Lifecycle.BeginBuild();
        try { entry.Build(this); }
        catch (Exception ex) { Log.Error($"Building scene '{scene.Name}' failed: {ex.GetType().Name}: {ex.Message}"); }
        finally
        {
            Lifecycle.EndBuild();
            Scenes.SetBuilding(null);
        }
        Lifecycle.RunStarts();
    }

    /// <summary>Runs one frame with <paramref name="unscaledDelta"/> seconds of wall time.</summary>
    public void Step(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        using var scope = Enter();
        Time.BeginFrame(unscaledDelta);

        _physicsAccumulator += Time.FrameDeltaTime;
        var steps = 0;
        while (_physicsAccumulator >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0f)
        {
            _physicsAccumulator -= Time.FixedDeltaTime;
            if (++steps > MaxPhysicsStepsPerFrame) { _physicsAccumulator = 0f; break; }
            Time.EnterFixedStep();
            try
            {
                Lifecycle.RunFixedUpdates();
                Physics.Step(Time.FixedDeltaTime);
            }
            finally { Time.LeaveFixedStep(); }
        }

        MainThread.Drain();
        Web.CheckTimeouts();
        Input.Latch(Time.UnscaledDeltaTime);
        Ui.ProcessInput();

        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.RunDue();
        Lifecycle.RunLateUpdates();
        Audio.Advance(Time.UnscaledDeltaTime);

        Gui.BeginPass();
        Lifecycle.RunGui();
        Gui.EndPass();
        if (Presenter is not null)
        {
            try { Presenter.Present(this); }
            catch (Exception ex) { Log.Error($"Drawing failed: {ex.GetType().Name}: {ex.Message}"); }
        }

        Routines.RunEndOfFrame();
        ProcessRemovals();
        Scenes.ProcessPending();
        Lifecycle.Compact();
        Prefs.SaveIfDirty(Time.UnscaledTime);
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="delta"/> seconds each (tests).</summary>
    public void StepFrames(int frames, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds, float delta = 1f / 60f)
    {
        var end = Time.UnscaledTime + seconds - delta * 0.5f;
        while (Time.UnscaledTime < end) Step(delta);
    }

    /// <summary>Runs frames until the condition holds or the frame budget is spent; true if it holds.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float delta = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(delta);
        }
        return condition();
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        Lifecycle.BroadcastPause(paused);
    }

    // --- removal -------------------------------------------------------------------------------

    public void Destroy(GameObject? go, float delay = 0f)
    {
        if (go is null || go.IsDestroyed) return;
        if (delay > 0f)
        {
            _timedRemovals.Add((go, Time.Time + delay));
            return;
        }
        if (go.IsPendingDestroy) return;
        foreach (var t in go.Transform.SelfAndDescendants()) t.GameObject.IsPendingDestroy = true;
        _removals.Add(go);
    }

    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        _pendingComponentRemovals.Add(c);
    }

    private readonly List<Component> _pendingComponentRemovals = new();

    private void ProcessRemovals()
    {
        for (var i = _timedRemovals.Count - 1; i >= 0; i--)
        {
            var (go, at) = _timedRemovals[i];
            if (go.IsDestroyed) { _timedRemovals.RemoveAt(i); continue; }
            if (Time.Time >= at) { _timedRemovals.RemoveAt(i); Destroy(go); }
        }
        foreach (var c in _pendingComponentRemovals) Lifecycle.Remove(c);
        _pendingComponentRemovals.Clear();
        if (_removals.Count == 0) return;
        var batch = _removals.ToArray();
        _removals.Clear();
        foreach (var go in batch) RemoveNow(go);
        _objects.RemoveAll(static o => o.IsDestroyed);
    }

    private void RemoveNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var all = go.Transform.SelfAndDescendants().Select(t => t.GameObject).ToArray();
        foreach (var o in all)
            foreach (var c in o.Components.ToArray()) Lifecycle.Remove(c);
        foreach (var o in all)
        {
            Routines.StopAllOnObject(o);
            o.IsDestroyed = true;
            o.IsPendingDestroy = false;
        }
        go.Transform.DetachForRemoval();
    }

    /// <summary>True once the host has ended; it takes no more frames.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Ends the host: every object, the kept ones too, is removed now (each component's disable and removal
    /// run), so physics worlds and other buffers that components hold are given back; then the host's disposable
    /// services are disposed (a network session disconnects, a web client closes). Calling it again does nothing.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        using var scope = Enter();
        // A removal may make an object of its own (a service found again); a few rounds take those too.
        for (var round = 0; round < 4 && _objects.Count > 0; round++)
        {
            foreach (var go in _objects.ToArray())
                if (!go.IsDestroyed && go.Transform.Parent is null) RemoveNow(go);
            _objects.RemoveAll(static o => o.IsDestroyed);
        }
        _removals.Clear();
        _timedRemovals.Clear();
        _pendingComponentRemovals.Clear();
        Lifecycle.Compact();
        // After the objects: a component's removal may still use a service (say goodbye over the network).
        Services.End(Log);
    }

    internal void RemoveAllExceptKept()
    {
        var kept = Scenes.KeptScene;
        foreach (var go in _objects.ToArray())
            if (!go.IsDestroyed && go.Transform.Parent is null && go.Scene != kept) RemoveNow(go);
        _objects.RemoveAll(static o => o.IsDestroyed);
        _removals.Clear();
        _timedRemovals.RemoveAll(static r => r.go.IsDestroyed);
    }

    // --- queries -------------------------------------------------------------------------------

    /// <summary>The first active object with the tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag) =>
        _objects.Where(go => !go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy).ToList();

    public GameObject? Find(string name) =>
        _objects.FirstOrDefault(go => !go.IsDestroyed && go.Name == name && go.ActiveInHierarchy);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].IsDestroyed) list.Add(t);
        }
        return list;
    }

    public IEnumerable<GameObject> RootObjects => _objects.Where(o => !o.IsDestroyed && o.Transform.Parent is null);

    public GameObject? Instantiate(string templatePath, Vector3 position, Quaternion rotation) =>
        Templates.Instantiate(templatePath, position, rotation);
}
