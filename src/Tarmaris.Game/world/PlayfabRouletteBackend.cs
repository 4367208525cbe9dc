using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;

namespace Tarmaris.Game.World;

/// <summary>
/// The wheel's way to the registered backend client <see cref="PlayfabManager.instance"/>. The spin's subtraction
/// goes through the client's library session with callbacks of its own, so the wheel can hold the prize until the
/// spin is paid; its failure is reported through the client's shared error panel like every other request.
/// </summary>
public sealed class PlayfabRouletteBackend : IRouletteBackend
{
    private readonly Log _log;

    public PlayfabRouletteBackend(Log log) { _log = log; }

    private static PlayfabManager? Client => PlayfabManager.Live;

    public bool IsReady => Client is { backend: not null };

    public int Spins => Client?.rouletteAmount ?? 0;

    public bool Owns(string itemId) => Client?.OwnsItem(itemId) ?? false;

    public void PaySpin(Action paid, Action failed)
    {
        var client = Client;
        if (client?.backend is not { } library)
        {
            _log.Warning("The spin can not be paid: no backend client in this scene.");
            failed();
            return;
        }
        library.SubtractUserVirtualCurrency(Currency.Spins, 1, _ => paid(), error =>
        {
            if (Component.Exists(client)) client.OnError(error);
            else _log.Warning(error.Report);
            failed();
        });
    }

    public void RewardGold(int amount) => Client?.RouletteRewardGold(amount);

    public void RewardDiamond(int amount) => Client?.RouletteRewardDiamond(amount);

    public void GrantItem(string itemId) => Client?.GrantItem(itemId);

    public void RefreshWallet() => Client?.GetVirtualCurrencies();
}
