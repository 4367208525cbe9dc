namespace Tarmaris.Engine;

/// <summary>
/// Listeners of a UI control. A listener that belongs to a component (the component itself, or given as owner)
/// is never called once that component or its object has been removed.
/// </summary>
public class UiEvent
{
    private readonly List<(Action action, Component? owner)> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action action) => AddListener(action, action.Target as Component);

    public void AddListener(Action action, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(action);
        _listeners.Add((action, owner));
    }

    public void RemoveListener(Action action) => _listeners.RemoveAll(l => l.action == action);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the live listeners for <paramref name="host"/> (its control was used), reporting failures in its log.</summary>
    public void Invoke(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        using var scope = host.Enter();
        Invoke(host.Log);
    }

    /// <summary>Calls the live listeners in the order they were added; a failing one is reported and the rest still run.</summary>
    public void Invoke(Log? log = null)
    {
        _listeners.RemoveAll(static l => l.owner is not null && !Component.Exists(l.owner));
        foreach (var (action, owner) in _listeners.ToArray())
        {
            if (owner is not null && !Component.Exists(owner)) continue;
            try { action(); }
            catch (Exception ex) when (log is not null) { log.Error($"A click handler failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
