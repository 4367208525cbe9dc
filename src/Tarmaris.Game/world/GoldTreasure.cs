using Tarmaris.Engine;

namespace Tarmaris.Game.World;

/// <summary>A gold pickup: the local player touching it opens the ad-offer panel and the pickup goes.</summary>
public sealed class GoldTreasure : Component
{
    public bool collected;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LocalPlayerTest.IsLocal(other) || collected) return;
        // Set first: a second contact in this physics step must not open the panel again.
        collected = true;
        InGameAds.instance?.ShowAdsScreen();
        Destroy(GameObject);
    }
}
