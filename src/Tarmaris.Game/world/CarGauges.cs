/*
 * Every LateUpdate reads the active player car afresh, hides the gauges while there is none, and
 * otherwise writes the rounded speed and fuel share to whichever widgets are set.
 */
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.World;

/// <summary>The HUD's speedometer and fuel gauge of the player's current car.</summary>
public sealed class CarGauges : Component
{
    public Text? speedText;
    public Image? fuelFill;
    public Text? fuelText;
    public GameObject? gaugesRoot;

    protected override void LateUpdate()
    {
        var car = VehicleScene.For(Host).ActivePlayerCar;
        gaugesRoot?.SetActive(car is not null);
        if (car is null) return;
        if (speedText is not null) speedText.Value = ((int)MathF.Round(car.Speed)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A capacity of zero or less gives 0 instead of dividing; 30 of 40 gives 0.75, shown as
        // 75%.
        var share = car.FuelCapacity > 0f ? Math.Clamp(car.Fuel / car.FuelCapacity, 0f, 1f) : 0f;
        if (fuelFill is not null)
        {
            fuelFill.FillAmount = share;
            fuelFill.Color = share < 0.15f ? new Color(0.88f, 0.27f, 0.23f) : new Color(0.21f, 0.77f, 0.42f);
        }
        if (fuelText is not null) fuelText.Value = $"{(int)MathF.Round(share * 100f)}%";
    }
}
