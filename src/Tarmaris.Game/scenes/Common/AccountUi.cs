using Tarmaris.Backend;
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>
/// What every scene's backend client brings: the client itself, the wallet chips, the shared error panel and
/// the update prompt. The menu adds its account windows on top (Garage/AccountScreens).
/// </summary>
public static class AccountUi
{
    /// <summary>Sort order of the canvas of the account's modal windows, above the scene's own screens.</summary>
    public const int ModalSortOrder = 30;

    /// <summary>Creates the scene's backend client on the game's backend library; later pieces find it under <see cref="SceneKeys.PlayfabManager"/>.</summary>
    public static PlayfabManager CreateManager(SceneContext ctx)
    {
        var go = ctx.Host.CreateObject("PlayfabManager");
        var manager = go.AddComponent<PlayfabManager>(m =>
        {
            m.backend = ctx.Services.Backend;
            m.realtime = ctx.Services.Realtime.Client;
            m.storeLink = ctx.Settings.StoreLink;
            m.socialLink = ctx.Settings.InstagramLink;
        });
        ctx.Put(SceneKeys.PlayfabManager, manager);
        return manager;
    }

    /// <summary>The canvas for the account's windows and panels, drawn above the scene's screens.</summary>
    public static Canvas ModalCanvas(SceneContext ctx)
    {
        return UiFactory.Canvas(ctx.Host, "AccountCanvas", ModalSortOrder);
    }

    /// <summary>The wallet chips in a row at the top centre; with <paramref name="spins"/> the menu's fourth chip.</summary>
    public static RectTransform WalletBar(Component canvas, PlayfabManager manager, bool spins, Vector2 offset)
    {
        var bar = UiFactory.Group(canvas, "WalletBar");
        int count = spins ? 4 : 3;
        const float chip = 150f, gap = 10f;
        bar.Place(UiFactory.TopCenter, new Vector2(count * chip + (count - 1) * gap, 44), offset);
        bar.GameObject.AddComponent<HorizontalLayoutGroup>(l => { l.Spacing = gap; l.ExpandCrossAxis = true; });
        manager.goldText.Add(Chip(bar, "GoldChip", Currency.Gold, chip));
        manager.diamondText.Add(Chip(bar, "DiamondChip", Currency.Diamonds, chip));
        manager.ticketText.Add(Chip(bar, "TicketChip", Currency.Tickets, chip));
        if (spins) manager.rouletteText.Add(Chip(bar, "SpinChip", Currency.Spins, chip));
        return bar;
    }

    private static Text Chip(Component bar, string name, string code, float width)
    {
        var amount = UiFactory.CurrencyChip(bar, name, code, "-");
        amount.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(width, 44);
        return amount;
    }

    /// <summary>The shared error panel: a notice over a dimmed screen, closed with its button.</summary>
    public static void ErrorPanel(Component modalCanvas, PlayfabManager manager)
    {
        var root = UiFactory.Backdrop(modalCanvas, "UniversalErrorMessage");
        var window = UiFactory.Window(root, "ErrorWindow", "Notice", new Vector2(560, 280), out var close);
        var text = UiFactory.Label(window, "ErrorText", "", Style.Body, Style.TextPrimary, TextAnchor.MiddleCenter);
        UiFactory.RectOf(text).Stretch(32, 76, 32, 84);
        var ok = UiFactory.Button(window, "ErrorOkButton", "OK");
        UiFactory.RectOf(ok).Place(UiFactory.BottomCenter, new Vector2(180, Style.ButtonHeight), new Vector2(0, -20));
        Bind.Click(ok, manager, nameof(PlayfabManager.CloseErrorPanel));
        Bind.Click(close, manager, nameof(PlayfabManager.CloseErrorPanel));
        manager.universalErrorMessageUI = root.GameObject;
        manager.universalErrorMessage = text;
        root.GameObject.SetActive(false);
    }

    /// <summary>The update prompt: a card under the wallet with the button to the store page. It blocks nothing.</summary>
    public static void UpdatePrompt(Component canvas, PlayfabManager manager, Vector2 offset)
    {
        var card = UiFactory.Panel(canvas, "UpdatePrompt", Style.PanelLight);
        UiFactory.RectOf(card).Place(UiFactory.TopCenter, new Vector2(560, 60), offset);
        var text = UiFactory.Label(card, "UpdateText", "A new version of Tarmaris is available", Style.Body, Style.TextPrimary,
            TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(text).Stretch(20, 0, 170, 0);
        var button = UiFactory.Button(card, "UpdateButton", "Update");
        UiFactory.RectOf(button).Place(UiFactory.MiddleRight, new Vector2(140, 44), new Vector2(-8, 0));
        manager.updateUI = card.GameObject;
        manager.updateButton = button;
        card.GameObject.SetActive(false);
    }
}
