using Tarmaris.Engine;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// The shared sale canvas, read by child index as every sale component expects it: child 1 the buy button (its
/// child 1 holds the price label), child 2 the sell button, child 3 the sell panel (its child 6 the confirm button).
/// </summary>
public sealed record SaleCanvasParts(GameObject Canvas, GameObject BuyButton, GameObject SellButton, GameObject SellPanel,
    Button? Confirm, InputField? PriceField, GameObject? PriceDisplay)
{
    public const string Tag = "SellCarCanvas";
    public const int BuyIndex = 1, SellIndex = 2, PanelIndex = 3, ConfirmIndex = 6, PriceHolderIndex = 1;

    /// <summary>The scene's sale canvas, or none (logged) when the scene has none or it is not laid out so.</summary>
    public static SaleCanvasParts? Find(Component from)
    {
        if (from.FindWithTag(Tag) is not { } canvas) return null;
        var t = canvas.Transform;
        if (t.ChildCount <= PanelIndex)
        {
            from.Log.Error($"The sale canvas '{canvas.Name}' has {t.ChildCount} children; the buy button, sell button and sell panel are children 1 to 3.");
            return null;
        }
        var buy = t.GetChild(BuyIndex).GameObject;
        var panel = t.GetChild(PanelIndex).GameObject;
        var confirm = panel.Transform.ChildCount > ConfirmIndex ? panel.Transform.GetChild(ConfirmIndex).GameObject.GetComponent<Button>() : null;
        var price = buy.Transform.ChildCount > PriceHolderIndex
            ? buy.Transform.GetChild(PriceHolderIndex).GameObject.GetComponentInChildren<Text>(includeInactive: true)?.GameObject
            : null;
        return new SaleCanvasParts(canvas, buy, t.GetChild(SellIndex).GameObject, panel, confirm,
            panel.GetComponentInChildren<InputField>(includeInactive: true), price);
    }

    /// <summary>Writes a price in plain decimal into the buy button's label and shows the button.</summary>
    public static void ShowPrice(GameObject? buyButton, GameObject? priceDisplay, int price)
    {
        if (priceDisplay?.GetComponent<Text>() is { } label) label.Value = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        TradeRules.Show(priceDisplay, true);
        TradeRules.Show(buyButton, true);
    }
}
