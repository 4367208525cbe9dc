using System.Globalization;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Scenes;
using Tarmaris.Packages.AntiTamper;

namespace Tarmaris.Game.Backend;

// The wallet and the owned items: the backend is their authority, the client keeps its last answers.
public sealed partial class PlayfabManager
{
    /// <summary>Wallet refresh: its answer fills the four balances and their texts.</summary>
    public void GetVirtualCurrencies()
    {
        if (TryClient(out var client))
            client.GetUserInventory(Answer<InventoryResult>("Wallet", OnGetUserInventorySuccess), Failure("Wallet"));
    }

    /// <summary>Owned-items refresh: its answer replaces the owned items and applies the display-name gate.</summary>
    public void GetCars()
    {
        if (TryClient(out var client))
            client.GetUserInventory(Answer<InventoryResult>("Owned items", GetCarSuccess), Failure("Owned items"));
    }

    /// <summary>For bindings in the scene.</summary>
    public void RefreshCurrencies() => GetVirtualCurrencies();

    private void OnGetUserInventorySuccess(InventoryResult result)
    {
        SetBalance(result, Currency.Gold, _gold, goldText);
        SetBalance(result, Currency.Diamonds, _diamonds, diamondText);
        SetBalance(result, Currency.Tickets, _tickets, ticketText);
        SetBalance(result, Currency.Spins, _spins, null);
        if (Scenes.ActiveScene.Name != GameScenes.Garage) return;

        int spins = _spins.Value;
        var wheel = BackendSeams.Of(Host).PrizeWheel;
        if (wheel is { IsAlive: true }) wheel.tries = spins;
        ShowAmount(rouletteText, spins);
        if (wheel is { IsAlive: true }) wheel.InteractableSpin();
    }

    private void SetBalance(InventoryResult result, string code, ObscuredInt balance, List<Text>? texts)
    {
        if (result.VirtualCurrency is null || !result.VirtualCurrency.TryGetValue(code, out int value))
        {
            // The title defines all four; an answer without one leaves that balance as it was.
            LogWarning($"The wallet answer has no {code} balance; {balance.Name} kept at {balance.Value}");
            return;
        }
        balance.Value = value;
        if (texts is not null) ShowAmount(texts, value);
    }

    private static void ShowAmount(List<Text> texts, int value)
    {
        var digits = value.ToString(CultureInfo.InvariantCulture);
        foreach (var text in texts) SetText(text, digits);
    }

    private void GetCarSuccess(InventoryResult result)
    {
        ownedCars = result.Inventory ?? Array.Empty<ItemInstance>();
        OwnedItemsAnswered = true;
        // The version answer may have come first; once owned, the marker stays owned.
        if (OwnsItem(SocialPromoItem)) SetShown(menuInstaPromoText?.GameObject, false);
        if (hasDisplayName)
        {
            SetShown(displayNamePopup, false);
            ActivateButtons();
        }
        else
        {
            SetShown(displayNamePopup, true);
            DisableButtons();
        }
    }

    /// <summary>Every gated menu button becomes usable.</summary>
    public void ActivateButtons() => SetInteractable(true);

    /// <summary>Every gated menu button becomes unusable (until the account has a display name).</summary>
    public void DisableButtons() => SetInteractable(false);

    private void SetInteractable(bool on)
    {
        foreach (var button in buttonsToControll)
            if (Exists(button)) button.Interactable = on;
    }

    /// <summary>True when the last owned-items answer lists an instance of the catalog item.</summary>
    public bool OwnsItem(string itemId) => ownedCars.Any(i => i.ItemId == itemId);
}
