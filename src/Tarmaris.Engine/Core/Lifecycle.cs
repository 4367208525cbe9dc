using System.Collections.Concurrent;
using System.Reflection;

namespace Tarmaris.Engine;

/// <summary>
/// Keeps every component's lifecycle state: wakes, enable and disable notices, first runs and the
/// per-frame lists. Lists are in creation order; removals are compacted at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> MaskCache = new();

    private readonly GameHost _host;
    private readonly List<Component> _update = new();
    private readonly List<Component> _fixed = new();
    private readonly List<Component> _late = new();
    private readonly List<Component> _gui = new();
    private readonly List<Component> _all = new();
    private readonly List<Component> _startQueue = new();
    private int _buildDepth;
    private readonly List<GameObject> _builtObjects = new();
    private bool _needsCompaction;

    public Lifecycle(GameHost host) { _host = host; }

    public int ComponentCount => _all.Count;
    public IReadOnlyList<Component> All => _all;

    /// <summary>While building (a scene or a template), new objects wait to wake until the whole build is done.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        var objects = _builtObjects.ToArray();
        _builtObjects.Clear();
        foreach (var go in objects) go.Built = true;
        foreach (var go in objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components.ToArray()) WakeAndEnable(c);
        }
    }

    public bool Building => _buildDepth > 0;

    public void TrackNewObject(GameObject go)
    {
        if (_buildDepth > 0)
        {
            go.Built = false;
            _builtObjects.Add(go);
        }
    }

    public void Register(Component c)
    {
        c.Callbacks = MaskCache.GetOrAdd(c.GetType(), ComputeMask);
        _all.Add(c);
        if ((c.Callbacks & CallbackMask.Update) != 0) _update.Add(c);
        if ((c.Callbacks & CallbackMask.FixedUpdate) != 0) _fixed.Add(c);
        if ((c.Callbacks & CallbackMask.LateUpdate) != 0) _late.Add(c);
        if ((c.Callbacks & CallbackMask.OnGui) != 0) _gui.Add(c);
        if (c.GameObject.Built && c.GameObject.ActiveInHierarchy) WakeAndEnable(c);
    }

    private static CallbackMask ComputeMask(Type t)
    {
        var mask = CallbackMask.None;
        if (Overrides(t, "Update")) mask |= CallbackMask.Update;
        if (Overrides(t, "FixedUpdate")) mask |= CallbackMask.FixedUpdate;
        if (Overrides(t, "LateUpdate")) mask |= CallbackMask.LateUpdate;
        if (Overrides(t, "OnGUI")) mask |= CallbackMask.OnGui;
        if (Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerStay") || Overrides(t, "OnTriggerExit")) mask |= CallbackMask.Triggers;
        if (Overrides(t, "OnApplicationPause")) mask |= CallbackMask.Pause;
        return mask;
    }

    private static bool Overrides(Type t, string name)
    {
        for (var type = t; type is not null && type != typeof(Component); type = type.BaseType)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }

    private void WakeAndEnable(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awakened)
        {
            c.Awakened = true;
            Call(c, static x => x.RunAwake(), "Awake");
            // Awake may have removed or deactivated its own object.
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnableDelivered) DeliverEnable(c);
    }

    private void DeliverEnable(Component c)
    {
        c.EnableDelivered = true;
        Call(c, static x => x.RunOnEnable(), "OnEnable");
        if (!c.Started && !c.QueuedForStart)
        {
            c.QueuedForStart = true;
            _startQueue.Add(c);
        }
    }

    private void DeliverDisable(Component c)
    {
        c.EnableDelivered = false;
        Call(c, static x => x.RunOnDisable(), "OnDisable");
    }

    public void EnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.Built || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            if (!c.Awakened) WakeAndEnable(c);
            else if (!c.EnableDelivered) DeliverEnable(c);
        }
        else if (c.EnableDelivered) DeliverDisable(c);
    }

    public void PropagateActivation(GameObject root, bool active)
    {
        foreach (var t in root.Transform.SelfAndDescendants().ToArray())
        {
            var go = t.GameObject;
            if (go.IsDestroyed || !go.Built) continue;
            // A child hidden by its own flag does not change with its parent.
            if (go != root && !go.ActiveSelf) continue;
            if (active != go.ActiveInHierarchy) continue;
            foreach (var c in go.Components.ToArray())
            {
                if (active) WakeAndEnable(c);
                else if (c.EnableDelivered) DeliverDisable(c);
            }
            if (!active) _host.Routines.StopAllOnObject(go);
        }
    }

    /// <summary>First runs of everything enabled since the last call, in the order they were enabled.</summary>
    public void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.QueuedForStart = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, static x => x.RunStart(), "Start");
        }
        _startQueue.Clear();
    }

    public void RunUpdates() => RunList<UpdatePass>(_update);
    public void RunLateUpdates() => RunList<LatePass>(_late);
    public void RunFixedUpdates() => RunList<FixedPass>(_fixed);
    public void RunGui() => RunList<GuiPass>(_gui);

    // One struct per pass lets the loop below be compiled once per pass with the call inlined.
    private interface IPass { void Call(Component c); string Name { get; } }
    private readonly struct UpdatePass : IPass { public void Call(Component c) => c.RunUpdate(); public string Name => "Update"; }
    private readonly struct LatePass : IPass { public void Call(Component c) => c.RunLateUpdate(); public string Name => "LateUpdate"; }
    private readonly struct FixedPass : IPass { public void Call(Component c) => c.RunFixedUpdate(); public string Name => "FixedUpdate"; }
    private readonly struct GuiPass : IPass { public void Call(Component c) => c.RunOnGUI(); public string Name => "OnGUI"; }

    private void RunList<TPass>(List<Component> list) where TPass : struct, IPass
    {
        // Components added during the pass wait for their first run, so the count is fixed here; removal only
        // happens at the end of the frame, so the span stays valid unless the list grows (then it is re-read).
        var n = list.Count;
        var i = 0;
        while (i < n)
        {
            try
            {
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
                for (; i < n; i++)
                {
                    var c = span[i];
                    if (c.Runnable) default(TPass).Call(c);
                    if (list.Count != span.Length) span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
                }
            }
            catch (Exception ex)
            {
                // The frame goes on with the next component.
                Report(list[i], default(TPass).Name, ex);
                i++;
            }
        }
    }

    public void BroadcastPause(bool paused)
    {
        foreach (var c in _all.ToArray())
            if ((c.Callbacks & CallbackMask.Pause) != 0 && c.IsActiveAndEnabled)
                Call(c, x => x.RunOnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>A call with a value of its own, so the caller needs no closure (per-step trigger notices).</summary>
    public void Call<TState>(Component c, TState state, Action<Component, TState> call, string what)
    {
        // A test may add, show or hide an object outside any frame; its callbacks still run for this host.
        using var scope = _host.Enter();
        try { call(c, state); }
        catch (Exception ex) { Report(c, what, ex); }
    }

    public void Call(Component c, Action<Component> call, string what)
    {
        using var scope = _host.Enter();
        try { call(c); }
        catch (Exception ex) { Report(c, what, ex); }
    }

    private void Report(Component c, string what, Exception ex)
    {
        var where = c.IsDestroyed ? c.GetType().Name : c.ToString();
        _host.Log.Error($"{what} of {where} failed: {ex.GetType().Name}: {ex.Message}");
    }

    /// <summary>Disables and removes a component now (end-of-frame removal calls this).</summary>
    public void Remove(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableDelivered) DeliverDisable(c);
        if (c.Awakened) Call(c, static x => x.RunOnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        _host.Routines.StopAll(c);
        _host.Routines.CancelInvoke(c, null);
        c.GameObject.RemoveComponentRecord(c);
        _needsCompaction = true;
    }

    public void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _all.RemoveAll(static c => c.IsDestroyed);
        _update.RemoveAll(static c => c.IsDestroyed);
        _fixed.RemoveAll(static c => c.IsDestroyed);
        _late.RemoveAll(static c => c.IsDestroyed);
        _gui.RemoveAll(static c => c.IsDestroyed);
    }
}
