using Tarmaris.Engine;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.World;

/// <summary>Shows the local player which car is theirs: the marker shows on the owner's copy from the spawn until the first get-in.</summary>
public sealed class MyCarIndicator : Component
{
    /// <summary>The marker inside the car, hidden in the template.</summary>
    public GameObject? myCar;

    protected override void Start()
    {
        if (GetComponent<NetworkView>() is { IsMine: true }) myCar?.SetActive(true);
    }
}
