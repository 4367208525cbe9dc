using Tarmaris.Engine;

namespace Tarmaris.Game.Multiplayer;

/// <summary>The sold mark of the buy button: once set, the button hides itself until a new offer clears it.</summary>
public sealed class CarSoldBool : Component
{
    public bool isSold;

    protected override void Update()
    {
        if (isSold) GameObject.SetActive(false);
    }
}
