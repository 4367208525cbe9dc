namespace Tarmaris.Engine;

/// <summary>
/// The services of the host whose code is running (<see cref="GameHost.Current"/>), for registrations the game
/// reaches through a static name ("instance"): each such static reads and writes the current host's registry,
/// so two hosts in one process (two players in a test) never see each other's.
/// </summary>
public static class CurrentHost
{
    /// <summary>The current host's <typeparamref name="T"/>; null outside any host.</summary>
    public static T? Get<T>() where T : class => GameHost.Current?.Services.Get<T>();

    /// <summary>Registers <paramref name="value"/> on the current host (null removes it; outside any host that does nothing).</summary>
    public static void Set<T>(T? value) where T : class
    {
        var host = GameHost.Current;
        if (host is not null) host.Services.Set(value);
        else if (value is not null)
            throw new InvalidOperationException($"No host is running here, so {typeof(T).Name} has no host to be registered on.");
    }
}
