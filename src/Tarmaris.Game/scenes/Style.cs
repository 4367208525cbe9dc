/*
 * Holds the colours, text sizes and spacing that the interface code reads, and maps currency codes
 * to icon names and colours. Colours are hex red, green, blue, then opacity, so an ending below FF
 * lets what lies behind show through. CurrencyIcon and CurrencyColor switch over the same codes,
 * so a new currency needs a case in both.
 */
using Tarmaris.Backend;
using Tarmaris.Engine;

namespace Tarmaris.Game.Scenes;

/// <summary>One palette and one type scale for every screen.</summary>
public static class Style
{
    // Surfaces
    public static readonly Color Backdrop = Color.FromHex("#0B0F1AE6");
    public static readonly Color Panel = Color.FromHex("#141A2BEB");
    public static readonly Color PanelLight = Color.FromHex("#1F2740F0");
    public static readonly Color Field = Color.FromHex("#0E1322FF");
    /// <summary>
    /// White at 1F, 31 of 255, is about 12% opaque, so it only lightens the surface under it.
    /// </summary>
    public static readonly Color Divider = Color.FromHex("#FFFFFF1F");

    // Actions
    public static readonly Color Accent = Color.FromHex("#FF7A1AFF");
    public static readonly Color AccentDark = Color.FromHex("#C85A0AFF");
    public static readonly Color Secondary = Color.FromHex("#2E3A5CFF");
    public static readonly Color Danger = Color.FromHex("#E0453AFF");
    public static readonly Color Success = Color.FromHex("#35C46AFF");

    // Text
    public static readonly Color TextPrimary = Color.FromHex("#F4F6FBFF");
    public static readonly Color TextSecondary = Color.FromHex("#A9B3C9FF");
    public static readonly Color TextMuted = Color.FromHex("#6C7690FF");

    // Currencies: gold, diamonds, tickets, spins
    public static readonly Color Gold = Color.FromHex("#FFC928FF");
    public static readonly Color Diamond = Color.FromHex("#49D4FFFF");
    public static readonly Color Ticket = Color.FromHex("#FF5FA2FF");
    public static readonly Color Spin = Color.FromHex("#A77BFFFF");

    // Type scale (canvas units at 1280x720)
    public const float Display = 44f;
    public const float Title = 32f;
    public const float Heading = 26f;
    /// <summary>
    /// Must stay const, like Radius: UiFactory uses both as default parameter values, which C#
    /// allows only for constants.
    /// </summary>
    public const float Body = 21f;
    public const float Caption = 16f;

    public const float Radius = 14f;
    /// <summary>
    /// Also spaces the Garage's side buttons: 56 high plus 12 puts each row 68 below the last.
    /// </summary>
    public const float Gap = 12f;
    public const float ButtonHeight = 52f;

    /// <summary>The icon name the window draws for a currency code.</summary>
    public static string CurrencyIcon(string code) => code switch
    {
        Currency.Gold => "icon:gold",
        Currency.Diamonds => "icon:diamond",
        Currency.Tickets => "icon:ticket",
        Currency.Spins => "icon:spin",
        _ => "icon:coin",
    };

    /// <summary>
    /// An unknown or null code gets the plain text colour instead of throwing, as CurrencyIcon
    /// gives it the coin.
    /// </summary>
    public static Color CurrencyColor(string code) => code switch
    {
        Currency.Gold => Gold,
        Currency.Diamonds => Diamond,
        Currency.Tickets => Ticket,
        Currency.Spins => Spin,
        _ => TextPrimary,
    };
}
