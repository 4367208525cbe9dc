using Tarmaris.Engine;
using Tarmaris.Packages.PrizeWheel;

namespace Tarmaris.Game.World;

/// <summary>
/// The Garage wheel's pieces: the label names the prize (it must contain "Gold", "Diamond" or "Car"), the amount
/// is what a gold or diamond piece pays, the weight how often it comes up (the weights add up to 100, so each
/// is a percentage). Every amount stays within the backend's grant limit for one call.
/// </summary>
public static class RoulettePieces
{
    private static readonly Color GoldSlice = Color.FromHex("#C8901EFF");
    private static readonly Color GoldSliceLight = Color.FromHex("#E5AE2BFF");
    private static readonly Color DiamondSlice = Color.FromHex("#1F7FB0FF");
    private static readonly Color DiamondSliceLight = Color.FromHex("#2FA3D6FF");
    private static readonly Color JackpotSlice = Color.FromHex("#D8452EFF");

    public static IReadOnlyList<WheelPiece> Garage { get; } = new[]
    {
        Piece("1000 Gold", 1000, 30, "1,000", "icon:gold", GoldSlice),
        Piece("10 Diamond", 10, 16, "10", "icon:diamond", DiamondSlice),
        Piece("2500 Gold", 2500, 22, "2,500", "icon:gold", GoldSliceLight),
        Piece("25 Diamond", 25, 8, "25", "icon:diamond", DiamondSliceLight),
        Piece("5000 Gold", 5000, 14, "5,000", "icon:gold", GoldSlice),
        Piece("50 Diamond", 50, 3.5, "50", "icon:diamond", DiamondSlice),
        Piece("10000 Gold", 10000, 6, "10,000", "icon:gold", GoldSliceLight),
        Piece("Car", 0, 0.5, "JACKPOT", "icon:trophy", JackpotSlice),
    };

    private static WheelPiece Piece(string label, int amount, double weight, string caption, string icon, Color color) =>
        new(label, amount, weight) { Caption = caption, Icon = icon, SliceColor = color };
}
