using Tarmaris.Game.World;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>The Garage's rewarded videos: the showroom's try button plays one and, watched to the end, starts try mode.</summary>
public sealed class RewardedVideoGarage : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var ads = ctx.Host.CreateObject("RewardedVideos").AddComponent<UnityAdsScript>();
        if (ctx.Find(SceneKeys.ShowroomTryButton) is { } tryIt)
            Bind.Click(tryIt, ads, nameof(UnityAdsScript.ShowRewardedAds), nameof(UnityAdsScript.TryMode));
    }
}
