using Tarmaris.Engine;

namespace Tarmaris.Game.World;

/// <summary>A repair station's zone: opens the repair offer for whatever enters, until a paid repair marks it used.</summary>
public sealed class RCC_RepairStation : Component
{
    public GameObject? repairPopup;
    public bool repaired;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!repaired) repairPopup?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (RCC_FuelStation.IsCar(other)) repaired = false;
    }
}
