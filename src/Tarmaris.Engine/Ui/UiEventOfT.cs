/*
 * Stores listeners with optional owner components and calls them in added order with a value.
 * Invoke first drops those whose owner is gone.
 */
namespace Tarmaris.Engine;

/// <summary>Listeners that take the control's new value.</summary>
public class UiEvent<T>
{
    private readonly List<(Action<T> action, Component? owner)> _listeners = new();

    public int ListenerCount => _listeners.Count;

    /// <summary>
    /// A lambda that captures locals targets a closure object, so it gets no owner here.
    /// </summary>
    public void AddListener(Action<T> action) => AddListener(action, action.Target as Component);

    public void AddListener(Action<T> action, Component? owner) => _listeners.Add((action, owner));

    public void RemoveListener(Action<T> action) => _listeners.RemoveAll(l => l.action == action);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the live listeners for <paramref name="host"/> (its control changed), reporting failures in its log.</summary>
    public void Invoke(T value, GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        using var scope = host.Enter();
        Invoke(value, host.Log);
    }

    public void Invoke(T value, Log? log = null)
    {
        _listeners.RemoveAll(static l => l.owner is not null && !Component.Exists(l.owner));
        // Looping over a copy lets a handler add or remove listeners; the change counts from the
        // next Invoke.
        foreach (var (action, owner) in _listeners.ToArray())
        {
            if (owner is not null && !Component.Exists(owner)) continue;
            // Without a log the exception reaches the caller and the remaining listeners are
            // skipped.
            try { action(value); }
            catch (Exception ex) when (log is not null) { log.Error($"A value handler failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
