using Tarmaris.Engine;

namespace Tarmaris.Game.World;

/// <summary>
/// Where the taxi passengers find the pickup button: on the HUD canvas tagged "MainCanvas", the HUD controller's
/// <see cref="My_RCC.pickupButton"/>, else another holder's (a scene without the driving HUD).
/// </summary>
public static class TaxiHud
{
    public const string CanvasTag = "MainCanvas";

    public static Button? PickupButton(GameHost host)
    {
        var canvas = host.FindWithTag(CanvasTag);
        if (canvas is null) return null;
        if (canvas.GetComponent<My_RCC>()?.pickupButton is { } hud) return hud;
        foreach (var holder in canvas.GetComponents<IPickupButtonHolder>())
            if (holder.pickupButton is { } b) return b;
        return null;
    }
}
