/*
 * Passes grants and error texts on to the live backend client, or logs a warning when there is
 * none.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Backend;

namespace Tarmaris.Game.World;

/// <summary>The activities' way to the registered backend client <see cref="PlayfabManager.instance"/>.</summary>
public sealed class PlayfabActivityBackend : IActivityBackend
{
    private readonly Log _log;

    public PlayfabActivityBackend(Log log) { _log = log; }

    /// <summary>
    /// Looked up again on each use, so one instance follows a client that appears or goes later.
    /// </summary>
    private static PlayfabManager? Client => PlayfabManager.Live;

    public void GrantCurrency(int amount, string currencyCode)
    {
        // Without a client the grant is dropped, not queued, and the caller gets no signal.
        if (Client is { } client) client.GrantCurrency(amount, currencyCode);
        else _log.Warning($"No backend client in this scene: {amount} {currencyCode} not granted.");
    }

    public void ShowError(string text)
    {
        if (Client is { } client) client.ShowMessage(text);
        else _log.Warning(text);
    }
}
