namespace Tarmaris.Game.World;

/// <summary>How one fetch of the network clock went: whether it brought a usable date and time.</summary>
public sealed class TimeFetch
{
    public bool IsDone { get; internal set; }

    /// <summary>True when this fetch's answer was taken in as the clock's date and time.</summary>
    public bool Fresh { get; internal set; }

    /// <summary>Why the answer was not taken in, when it was not.</summary>
    public string? Problem { get; internal set; }
}
