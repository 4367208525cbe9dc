using Tarmaris.Engine;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// The own-car flag on a network car's root: whether this client's copy is the car it spawned and may still use as
/// its own, and the car's item id. Plain data, never sent: every client keeps its own.
/// </summary>
public sealed class MyCarCheck : Component, IOwnCarFlag
{
    /// <summary>True only on the spawning client, until it offers the car for sale.</summary>
    public bool isMyCar { get; set; }

    /// <summary>The car item id, equal to the template's file name.</summary>
    public string carNameOriginal { get; set; } = "";
}
