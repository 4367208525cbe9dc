using Tarmaris.Engine;

namespace Tarmaris.Game.World;

/// <summary>A HUD component that holds the taxi pickup button.</summary>
public interface IPickupButtonHolder
{
    Button? pickupButton { get; }
}
