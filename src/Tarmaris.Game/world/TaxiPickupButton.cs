using Tarmaris.Engine;

namespace Tarmaris.Game.World;

/// <summary>Holds the HUD's taxi pickup button on the HUD canvas (hidden until a passenger is reached).</summary>
public sealed class TaxiPickupButton : Component, IPickupButtonHolder
{
    public Button? button;

    public Button? pickupButton => button;
}
