/*
 * Builds one shared FlagPicture per country during static initialisation, from a name, a layout,
 * an ordered colour list and, for some, one further colour. The fields are readonly, so all
 * callers get the same instances.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Content;

/// <summary>The flags of the (made-up) countries the cars come from.</summary>
public static class Flags
{
    /// <summary>
    /// Shortens the table below; it runs during static initialisation, so an exception here would
    /// make every flag in the class unusable.
    /// </summary>
    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// A colour that recurs is listed again each time: five entries here, but only three distinct
    /// colours.
    /// </summary>
    public static readonly FlagPicture Lusaria = new("Lusaria", FlagLayout.Horizontal, [C("#D6482B"), C("#F2F2EA"), C("#1E7A46"), C("#F2F2EA"), C("#D6482B")]);
    public static readonly FlagPicture Castellane = new("Castellane", FlagLayout.Vertical, [C("#B01E2E"), C("#F4C430"), C("#1D3C8F")]);
    public static readonly FlagPicture Columbra = new("Columbra", FlagLayout.Horizontal, [C("#1D3C8F"), C("#F5F5F5"), C("#1D3C8F"), C("#F5F5F5")], C("#D72631"));
    public static readonly FlagPicture Valmont = new("Valmont", FlagLayout.Vertical, [C("#0F6E8C"), C("#F6E7C1"), C("#0F6E8C")], C("#E38B2C"));
    public static readonly FlagPicture Norhelm = new("Norhelm", FlagLayout.Horizontal, [C("#2A5DB0"), C("#FFFFFF"), C("#2A5DB0")], C("#C8102E"));
    public static readonly FlagPicture Brunmark = new("Brunmark", FlagLayout.Vertical, [C("#1B1B1B"), C("#E8B10F"), C("#1B1B1B")], C("#C8102E"));
    public static readonly FlagPicture Tessaly = new("Tessaly", FlagLayout.Vertical, [C("#7A1F3D"), C("#F4E3B2"), C("#7A1F3D")], C("#1F6E4A"));
    public static readonly FlagPicture Aurelia = new("Aurelia", FlagLayout.Horizontal, [C("#5B2A86"), C("#E7C65A")], C("#FFFFFF"));
    public static readonly FlagPicture Skarnland = new("Skarnland", FlagLayout.Horizontal, [C("#0B5DA8"), C("#F7D117"), C("#0B5DA8")], C("#F7D117"));
}
