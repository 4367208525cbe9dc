using Tarmaris.Engine;

namespace Tarmaris.Packages.PrizeWheel;

/// <summary>
/// One piece of a prize wheel: what the game reads (<see cref="Label"/>, <see cref="Amount"/>), how often it is
/// picked (<see cref="Weight"/>, relative to the other pieces) and how its slice looks. Checked when made, so a
/// bad piece fails where it is written, never in a player's spin.
/// </summary>
public sealed record WheelPiece
{
    public WheelPiece(string label, int amount, double weight)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (!double.IsFinite(weight) || weight < 0d)
            throw new ArgumentOutOfRangeException(nameof(weight), weight, $"wheel piece '{label}' needs a finite weight of 0 or more");
        Label = label;
        Amount = amount;
        Weight = weight;
    }

    public string Label { get; }
    public int Amount { get; }

    /// <summary>Relative chance of being picked; a piece of weight 0 is shown but never picked.</summary>
    public double Weight { get; }

    /// <summary>Text on the slice; the label when not given.</summary>
    public string? Caption { get; init; }

    /// <summary>Picture beside the caption (an icon name such as "icon:gold"), or none.</summary>
    public string? Icon { get; init; }

    /// <summary>The slice's colour; the wheel's palette when not given.</summary>
    public Color? SliceColor { get; init; }

    public string ShownText => Caption ?? Label;

    public override string ToString() => $"{Label} ({Amount}, weight {Weight})";
}
