namespace Tarmaris.Engine;

/// <summary>
/// A stretch of code run for one host (<see cref="GameHost.Enter"/>): <see cref="GameHost.Current"/> is that host
/// until the scope is disposed, then the one before it again. Entering the host that is already current changes nothing.
/// </summary>
public readonly struct HostScope : IDisposable
{
    private readonly WeakReference<GameHost>? _previous;
    private readonly bool _entered;

    internal HostScope(WeakReference<GameHost>? previous)
    {
        _previous = previous;
        _entered = true;
    }

    public void Dispose()
    {
        if (_entered) GameHost.Restore(_previous);
    }
}
