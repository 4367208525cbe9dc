using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.World;

/// <summary>
/// The HUD control that changes the engine's state through the car package; the HUD controller's engine button
/// runs after it and again once a start has had its second, so the button's colour follows the engine.
/// </summary>
public sealed class EngineSwitch : Component
{
    public My_RCC? hud;

    public void Toggle()
    {
        if (VehicleScene.For(Host).ActivePlayerCar is not { } car) return;
        car.ToggleEngine();
        if (hud is null) return;
        hud.EngineToggle();
        if (car.EngineStarting) hud.Invoke(nameof(My_RCC.EngineToggle), car.EngineStartDelay + 0.05f);
    }
}
