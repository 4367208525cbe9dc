using Tarmaris.Engine;

namespace Tarmaris.Game.World;

/// <summary>The registered holder of the ad-offer panel that a gold pickup opens.</summary>
public sealed class InGameAds : Component
{
    public static InGameAds? instance { get => CurrentHost.Get<InGameAds>(); set => CurrentHost.Set(value); }

    public GameObject? adsUi;

    protected override void Awake() => instance = this;

    public void ShowAdsScreen() => adsUi?.SetActive(true);
}
