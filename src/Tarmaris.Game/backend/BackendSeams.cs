using Tarmaris.Engine;
using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Backend;

/// <summary>
/// Where the backend client meets the subsystems that are built beside it, for one game: a service of its host.
/// Each subsystem registers itself here on its own host, like the scene services' own registrations (the latest
/// one wins). Until a subsystem registers, its steps are skipped.
/// </summary>
public sealed class BackendSeams
{
    private readonly GameHost _host;

    private BackendSeams(GameHost host)
    {
        _host = host;
        QueueBanner = ToBannerQueue;
    }

    /// <summary>The seams of <paramref name="host"/>'s game (made, with nothing registered, on first use).</summary>
    public static BackendSeams Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.GetOrAdd(static h => new BackendSeams(h));
    }

    /// <summary>The menu's showroom; none until a showroom woke in this game.</summary>
    public IShowroom? Showroom { get; set; }

    /// <summary>The menu's prize wheel; it registers itself when it wakes.</summary>
    public IPrizeWheel? PrizeWheel { get; set; }

    /// <summary>Queues a banner for the player: the scene's banner queue, or the log when the scene has none.</summary>
    public Action<string> QueueBanner { get; set; }

    private void ToBannerQueue(string text)
    {
        var window = _host.Services.Get<PopupWindow>();
        if (Component.Exists(window)) window!.AddToQueue(text);
        else _host.Log.Info("Banner: " + text);
    }
}
