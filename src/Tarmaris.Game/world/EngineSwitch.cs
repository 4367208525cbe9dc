using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.World;

/// <summary>
/// The HUD control that changes the engine's state through the car package; the HUD controller's engine button
/// runs after it, or once a start has had its second, so the button's colour follows the engine.
/// </summary>
public sealed class EngineSwitch : Component
{
    public My_RCC? hud;

    public void Toggle()
    {
        if (VehicleScene.For(Host).ActivePlayerCar is not { } car) return;
        car.ToggleEngine();
        if (hud is null) return;
        // The HUD's engine button sends a stop while the engine is not yet running, so during a start it waits
        // for the start's second to be up.
        if (car.EngineStarting) hud.Invoke(nameof(My_RCC.EngineToggle), car.EngineStartDelay + 0.05f);
        else hud.EngineToggle();
    }
}
