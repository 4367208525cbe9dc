namespace Tarmaris.Packages.PrizeWheel;

/// <summary>Checks a wheel's pieces as a whole.</summary>
public static class WheelPieces
{
    public const int MinPieces = 2;
    public const int MaxPieces = 24;

    /// <summary>Throws, naming the wheel, unless there are 2 to 24 pieces and at least one can be picked.</summary>
    public static IReadOnlyList<WheelPiece> Validate(IReadOnlyList<WheelPiece> pieces, string wheelName = "wheel")
    {
        ArgumentNullException.ThrowIfNull(pieces);
        if (pieces.Count is < MinPieces or > MaxPieces)
            throw new ArgumentException($"{wheelName} needs {MinPieces} to {MaxPieces} pieces, not {pieces.Count}", nameof(pieces));
        for (var i = 0; i < pieces.Count; i++)
            if (pieces[i] is null) throw new ArgumentException($"{wheelName}: piece {i} is missing", nameof(pieces));
        if (TotalWeight(pieces) <= 0d)
            throw new ArgumentException($"{wheelName}: every piece has weight 0, so none can be picked", nameof(pieces));
        return pieces;
    }

    public static double TotalWeight(IReadOnlyList<WheelPiece> pieces)
    {
        var total = 0d;
        foreach (var p in pieces) total += p.Weight;
        return total;
    }

    /// <summary>
    /// The index of a piece picked by weight with <paramref name="random"/>: each piece's chance is its weight over
    /// the total. Pieces of weight 0 are never picked.
    /// </summary>
    public static int PickIndex(IReadOnlyList<WheelPiece> pieces, IWheelRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var total = TotalWeight(pieces);
        if (!(total > 0d)) throw new InvalidOperationException("no wheel piece can be picked: every weight is 0");
        var roll = Math.Clamp(random.NextDouble(), 0d, 1d) * total;
        var last = -1;
        var cumulative = 0d;
        for (var i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].Weight <= 0d) continue;
            cumulative += pieces[i].Weight;
            last = i;
            if (roll < cumulative) return i;
        }
        // A roll of exactly 1 (or rounding at the top) lands on the last piece that can be picked.
        return last;
    }
}
