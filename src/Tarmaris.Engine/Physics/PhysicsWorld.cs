using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>
/// The physics scene: colliders, rigid bodies and trigger contacts. Each physics step moves the bodies, then
/// compares trigger overlaps with the previous step and delivers entered, stayed and left to the components
/// of both objects (and of the rigid body's object, when the collider sits below it).
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private HashSet<(Collider trigger, Collider other)> _contacts = new();
    private HashSet<(Collider, Collider)> _scratch = new();
    // Kept from step to step, so a step allocates nothing.
    private readonly List<Rigidbody> _stepBodies = new();
    private readonly List<Collider> _stepColliders = new();
    private bool[] _live = Array.Empty<bool>();
    private Bounds[] _boxes = Array.Empty<Bounds>();
    private readonly Stack<List<Component>> _notifyLists = new();

    internal PhysicsWorld(GameHost host) { _host = host; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }

    internal void Remove(Collider c)
    {
        _colliders.Remove(c);
        // A collider switched off leaves its triggers: the others hear it left.
        foreach (var pair in _contacts.Where(p => p.trigger == c || p.other == c).ToArray())
        {
            _contacts.Remove(pair);
            Deliver(pair.trigger, pair.other, TriggerKind.Exit);
        }
    }

    internal void Add(Rigidbody b) { if (!_bodies.Contains(b)) _bodies.Add(b); }
    internal void Remove(Rigidbody b) => _bodies.Remove(b);

    internal void Step(float dt)
    {
        _stepBodies.Clear();
        _stepBodies.AddRange(_bodies);
        foreach (var b in _stepBodies) b.Integrate(dt, Gravity);
        _stepBodies.Clear();

        _scratch.Clear();
        var cols = _stepColliders;
        cols.Clear();
        cols.AddRange(_colliders);
        // Each collider's world box once per step, not once per pair.
        if (_live.Length < cols.Count)
        {
            _live = new bool[cols.Count * 2];
            _boxes = new Bounds[cols.Count * 2];
        }
        var live = _live;
        var boxes = _boxes;
        for (var i = 0; i < cols.Count; i++)
        {
            live[i] = cols[i].IsActiveAndEnabled;
            if (live[i]) boxes[i] = cols[i].WorldBounds;
        }
        for (var i = 0; i < cols.Count; i++)
        {
            var a = cols[i];
            if (!a.IsTrigger || !live[i]) continue;
            for (var j = 0; j < cols.Count; j++)
            {
                if (i == j || !live[j]) continue;
                var b = cols[j];
                if (b.GameObject == a.GameObject) continue;
                // Two triggers meet only once (the lower index reports as the trigger).
                if (b.IsTrigger && j < i) continue;
                if (boxes[i].Intersects(boxes[j])) _scratch.Add((a, b));
            }
        }

        foreach (var pair in _scratch)
            Deliver(pair.Item1, pair.Item2, _contacts.Contains(pair) ? TriggerKind.Stay : TriggerKind.Enter);
        foreach (var pair in _contacts)
            if (!_scratch.Contains(pair)) Deliver(pair.trigger, pair.other, TriggerKind.Exit);
        (_contacts, _scratch) = (_scratch, _contacts);
        cols.Clear();
    }

    private enum TriggerKind { Enter, Stay, Exit }

    private void Deliver(Collider trigger, Collider other, TriggerKind kind)
    {
        // The trigger's object hears about the other collider, and the other side hears about the trigger.
        Notify(trigger.GameObject, other, kind);
        Notify(other.GameObject, trigger, kind);
        var body = other.AttachedRigidbody;
        if (body is not null && body.GameObject != other.GameObject) Notify(body.GameObject, trigger, kind);
    }

    private void Notify(GameObject target, Collider with, TriggerKind kind)
    {
        if (target.IsDestroyed) return;
        // A copy, as a callback may add or remove components; a callback that switches a collider off notifies again.
        var components = _notifyLists.Count > 0 ? _notifyLists.Pop() : new List<Component>();
        components.AddRange(target.Components);
        try
        {
            foreach (var c in components)
            {
                if ((c.Callbacks & CallbackMask.Triggers) == 0 || !c.IsActiveAndEnabled) continue;
                switch (kind)
                {
                    case TriggerKind.Enter: _host.Lifecycle.Call(c, with, static (x, w) => x.RunOnTriggerEnter(w), "OnTriggerEnter"); break;
                    case TriggerKind.Stay: _host.Lifecycle.Call(c, with, static (x, w) => x.RunOnTriggerStay(w), "OnTriggerStay"); break;
                    default: _host.Lifecycle.Call(c, with, static (x, w) => x.RunOnTriggerExit(w), "OnTriggerExit"); break;
                }
            }
        }
        finally
        {
            components.Clear();
            _notifyLists.Push(components);
        }
    }

    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/>; triggers are skipped unless asked.</summary>
    public RaycastHit? Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.MaxValue, bool hitTriggers = false)
    {
        if (direction.LengthSquared() < 1e-12f) return null;
        var dir = Vector3.Normalize(direction);
        RaycastHit? best = null;
        foreach (var c in _colliders)
        {
            if (!c.IsActiveAndEnabled || (c.IsTrigger && !hitTriggers)) continue;
            var t = c.WorldBounds.Raycast(origin, dir);
            if (t is { } d && d <= maxDistance && (best is null || d < best.Value.Distance))
                best = new RaycastHit(c, origin + dir * d, d);
        }
        return best;
    }

    public List<Collider> OverlapBox(Bounds box) =>
        _colliders.Where(c => c.IsActiveAndEnabled && c.WorldBounds.Intersects(box)).ToList();
}
