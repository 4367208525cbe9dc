using Tarmaris.Engine;
using Tarmaris.Game.Backend;

namespace Tarmaris.Game.World;

/// <summary>The activities' way to the registered backend client <see cref="PlayfabManager.instance"/>.</summary>
public sealed class PlayfabActivityBackend : IActivityBackend
{
    private readonly Log _log;

    public PlayfabActivityBackend(Log log) { _log = log; }

    private static PlayfabManager? Client => Component.Exists(PlayfabManager.instance) ? PlayfabManager.instance : null;

    public void GrantCurrency(int amount, string currencyCode)
    {
        if (Client is { } client) client.GrantCurrency(amount, currencyCode);
        else _log.Warning($"No backend client in this scene: {amount} {currencyCode} not granted.");
    }

    public void ShowError(string text)
    {
        var client = Client;
        if (client is null)
        {
            _log.Warning(text);
            return;
        }
        client.universalErrorMessageUI?.SetActive(true);
        if (client.universalErrorMessage is { } t) t.Value = text;
    }
}
