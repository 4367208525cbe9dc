using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>
/// A named object in a scene: a tag, a layer, an active flag, a transform in the hierarchy and components.
/// Created through <see cref="GameHost.CreateObject"/> or from a template; removed at the end of a frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(GameHost host, string name, Scene scene, long id)
    {
        Host = host;
        Name = name;
        Scene = scene;
        Id = id;
        Transform = new Transform(this);
    }

    public GameHost Host { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }

    /// <summary>Creation order; find-by-tag and per-frame steps follow it.</summary>
    public long Id { get; }

    /// <summary>True once the object has been removed at the end of a frame: treat it as gone.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the removal request until the end of the frame, when the object is gone.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>False while the object waits for the end of its build (template or scene) to wake.</summary>
    internal bool Built { get; set; } = true;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Shows or hides the object and its children; components get enable or disable notices.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyChanged(was);
    }

    internal void OnHierarchyChanged(bool wasActiveInHierarchy)
    {
        var now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy) return;
        Host.Lifecycle.PropagateActivation(this, now);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component and sets its scene fields before it wakes.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        configure(c);
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been removed; no component can be added.");
        c.Bind(this);
        _components.Add(c);
        Host.Lifecycle.Register(c);
    }

    internal void RemoveComponentRecord(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Fills a list the caller keeps (cleared first), so a path run for every packet allocates nothing.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First match on this object or its parents; inactive parents only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy && go != this) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => FirstInChildren<T>(Transform, includeInactive);

    private static T? FirstInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        if (includeInactive || t.GameObject.ActiveInHierarchy)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        for (var i = 0; i < t.ChildCount; i++)
            if (FirstInChildren<T>(t.GetChild(i), includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills a list the caller keeps (cleared first), depth first in child order, so a frame allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(Transform, results, includeInactive);
    }

    private static void CollectInChildren<T>(Transform t, List<T> results, bool includeInactive) where T : class
    {
        var go = t.GameObject;
        // An inactive object's children are inactive too.
        if (!includeInactive && !go.ActiveInHierarchy) return;
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T c && !components[i].IsDestroyed) results.Add(c);
        for (var i = 0; i < t.ChildCount; i++) CollectInChildren(t.GetChild(i), results, includeInactive);
    }

    /// <summary>Creates a child object keeping a local offset from this one.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = Host.CreateObject(name, Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>Calls every component's method of that name (no parameters, or one matching argument).</summary>
    public void SendMessage(string method, object? argument = null) => Host.Messages.Send(this, method, argument, includeInactive: false);

    public override string ToString() => $"{Name} ({Scene.Name})";

    /// <summary>True for a live object; false for null or an object removed at the end of a frame.</summary>
    public static bool Exists(GameObject? go) => go is not null && !go.IsDestroyed;
}
