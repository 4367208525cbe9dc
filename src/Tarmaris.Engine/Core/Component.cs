using System.Collections;
using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>. The engine calls it in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when its object is (or first becomes) active in the hierarchy, even if the
///   component itself is disabled. Objects built together (a scene, a template) all wake before any first run.</item>
/// <item><see cref="OnEnable"/>: each time it becomes enabled on an active object (right after Awake the first time).</item>
/// <item><see cref="Start"/>: once, in the first frame it is enabled, before its first <see cref="Update"/>.</item>
/// <item><see cref="FixedUpdate"/> once per physics step, then the trigger notices of that step.</item>
/// <item><see cref="Update"/> once per frame; due routines and delayed calls follow; then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnGUI"/> during the drawing of the frame (immediate-mode buttons).</item>
/// <item><see cref="OnDisable"/> when disabled or its object deactivated; <see cref="OnDestroy"/> when removed at
///   the end of the frame. A removed component is never called again.</item>
/// </list>
/// Routines (<see cref="StartCoroutine"/>) stop when the object is deactivated or removed, not when the
/// component is disabled. Exceptions thrown by a callback are logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool Awakened;
    internal bool QueuedForStart;
    private bool _started;
    private bool _enableDelivered;
    private bool _isDestroyed;

    /// <summary>Started, enabled and not removed: the per-frame passes call it. Kept as one flag for the hot loop.</summary>
    internal bool Runnable;

    private void Refresh() => Runnable = _started && _enableDelivered && _enabled && !_isDestroyed;

    internal bool Started { get => _started; set { _started = value; Refresh(); } }
    internal bool EnableDelivered { get => _enableDelivered; set { _enableDelivered = value; Refresh(); } }
    internal CallbackMask Callbacks;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public GameHost Host => GameObject.Host;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public bool IsDestroyed { get => _isDestroyed; internal set { _isDestroyed = value; Refresh(); } }

    /// <summary>True for a live component whose object has not been removed.</summary>
    public static bool Exists(Component? c) => c is not null && !c.IsDestroyed && !c.GameObject.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Refresh();
            if (_gameObject is not null) Host.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is not null && _gameObject.ActiveInHierarchy;

    internal void Bind(GameObject go) { _gameObject = go; }

    // Lifecycle, overridden as needed.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }


    // The engine's entry points into the lifecycle.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnGUI() => OnGUI();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);

    // Services of the host, reached from any component.
    public GameTime Time => Host.Time;
    public Log Log => Host.Log;
    public Preferences Prefs => Host.Prefs;
    public SceneManager Scenes => Host.Scenes;
    public InputState Input => Host.Input;
    public AppServices App => Host.App;
    public GameRandom Random => Host.Random;
    public Templates Templates => Host.Templates;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Host.Routines.StopAll(this);

    /// <summary>Calls the named method of this component after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Host.Routines.Invoke(this, methodName, delay, repeat: -1);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Host.Routines.Invoke(this, methodName, delay, MathF.Max(0.0001f, repeatRate));

    public void CancelInvoke(string? methodName = null) => Host.Routines.CancelInvoke(this, methodName);

    public bool IsInvoking(string? methodName = null) => Host.Routines.IsInvoking(this, methodName);

    /// <summary>Removes the object at the end of the frame (after <paramref name="delay"/> scaled seconds if given).</summary>
    public void Destroy(GameObject? target, float delay = 0f) => Host.Destroy(target, delay);

    public void Destroy(Component? target) => Host.Destroy(target);

    public void DontDestroyOnLoad(GameObject target) => Host.Scenes.KeepAcrossLoads(target);

    public GameObject? Instantiate(string templatePath, Transform? parent = null) => Host.Templates.Instantiate(templatePath, parent);

    public GameObject? Instantiate(string templatePath, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Host.Templates.Instantiate(templatePath, position, rotation, parent);

    public GameObject? FindWithTag(string tag) => Host.FindWithTag(tag);

    public override string ToString() => _gameObject is null ? GetType().Name : $"{GetType().Name} on {_gameObject.Name}";
}
