namespace Tarmaris.Engine;

/// <summary>
/// The host's services, one per type: what a subsystem keeps for one host (a record of its objects, a client, a
/// registration), so hosts side by side never see each other's. A disposable service is disposed when the host
/// ends, the last added first. Game code uses it on the host's main thread; a look-up from another thread is safe.
/// </summary>
public sealed class HostServices
{
    private readonly GameHost _host;
    private readonly Lock _gate = new();
    private readonly Dictionary<Type, object> _byType = new();
    // Registration order, so an ended host disposes what came later (and may use the earlier) first.
    private readonly List<object> _added = new();
    private bool _ended;

    internal HostServices(GameHost host) { _host = host; }

    /// <summary>How many services the host holds.</summary>
    public int Count { get { lock (_gate) return _byType.Count; } }

    /// <summary>The service registered as <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        lock (_gate) return _byType.TryGetValue(typeof(T), out var found) ? (T)found : null;
    }

    /// <summary>
    /// The service registered as <typeparamref name="T"/>; made with <paramref name="make"/> and registered the
    /// first time it is asked for. The host owns what it made: a disposable one is disposed when the host ends.
    /// </summary>
    public T GetOrAdd<T>(Func<GameHost, T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        if (Get<T>() is { } found) return found;
        // Made outside the lock: a service may ask for the services it needs while it is made.
        var made = make(_host) ?? throw new InvalidOperationException($"The maker of {typeof(T).Name} gave no service.");
        object? other;
        lock (_gate)
        {
            if (!_byType.TryGetValue(typeof(T), out other))
            {
                ThrowIfEnded(typeof(T));
                Add(typeof(T), made);
                return made;
            }
        }
        // Another maker got there first (its maker asked for this one too): that one stays.
        (made as IDisposable)?.Dispose();
        return (T)other;
    }

    /// <summary>
    /// Registers <paramref name="service"/> as <typeparamref name="T"/> in place of any other (null removes it).
    /// The host disposes the registered one, if disposable, when it ends; one replaced here is the caller's.
    /// </summary>
    public void Set<T>(T? service) where T : class
    {
        lock (_gate)
        {
            if (service is null)
            {
                RemoveLocked(typeof(T));
                return;
            }
            ThrowIfEnded(typeof(T));
            RemoveLocked(typeof(T));
            Add(typeof(T), service);
        }
    }

    /// <summary>Takes the service registered as <typeparamref name="T"/> out (the host no longer disposes it); null if none.</summary>
    public T? Remove<T>() where T : class
    {
        lock (_gate) return (T?)RemoveLocked(typeof(T));
    }

    /// <summary>Whether a service is registered as <typeparamref name="T"/>.</summary>
    public bool Contains<T>() where T : class
    {
        lock (_gate) return _byType.ContainsKey(typeof(T));
    }

    /// <summary>At the host's end: the registry empties and its disposable services are disposed, newest first.</summary>
    internal void End(Log log)
    {
        object[] added;
        lock (_gate)
        {
            if (_ended) return;
            _ended = true;
            added = _added.ToArray();
            _added.Clear();
            _byType.Clear();
        }
        for (var i = added.Length - 1; i >= 0; i--)
        {
            if (added[i] is not IDisposable disposable) continue;
            try { disposable.Dispose(); }
            catch (Exception ex) { log.Error($"Ending the service {added[i].GetType().Name} failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    private void Add(Type type, object service)
    {
        _byType.Add(type, service);
        if (!_added.Contains(service)) _added.Add(service);
    }

    private object? RemoveLocked(Type type)
    {
        if (!_byType.Remove(type, out var old)) return null;
        // The same object may stand for more than one type; it is the host's while any of them holds it.
        if (!_byType.ContainsValue(old)) _added.Remove(old);
        return old;
    }

    private void ThrowIfEnded(Type type)
    {
        // An ended host disposes nothing more, so nothing more may be handed to it.
        if (_ended) throw new ObjectDisposedException(nameof(GameHost), $"The host has ended; {type.Name} was not registered.");
    }
}
