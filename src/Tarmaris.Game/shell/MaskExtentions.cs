namespace Tarmaris.Game.Shell;

public static class MaskExtentions
{
    /// <summary>True when bit <paramref name="layer"/> of the mask is set; layers outside 0..31 are never in it.</summary>
    public static bool LayerInMask(this int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}
