using Tarmaris.Engine;
using Tarmaris.Game.World;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>The Garage's rewarded videos: the showroom's try button plays one and, watched to the end, starts try mode.</summary>
public sealed class RewardedVideoGarage : IScenePiece
{
    public string Scene => GameScenes.Garage;
    public int Order => 22;

    public void Build(SceneContext ctx)
    {
        var ads = ctx.Host.CreateObject("RewardedVideos").AddComponent<UnityAdsScript>();
        ctx.Put("RewardedVideos", ads);
        if (ctx.Find<Button>("ShowroomTryButton") is { } tryIt)
            Bind.Click(tryIt, ads, nameof(UnityAdsScript.ShowRewardedAds), nameof(UnityAdsScript.TryMode));
    }
}
