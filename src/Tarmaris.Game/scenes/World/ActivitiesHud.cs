using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Shell;
using Tarmaris.Game.World;

namespace Tarmaris.Game.Scenes.World;

/// <summary>
/// The activities' share of the open-world HUD: the taxi job's end button and, when the HUD has none yet, the
/// pickup button; the drift score under the menu button; the ad-offer panel a gold pickup opens, with one
/// rewarded-video button per reward.
/// </summary>
public sealed class ActivitiesHud : IScenePiece
{
    /// <summary>The ad-offer panel's buttons: caption and the reward method each passes.</summary>
    public static readonly (string Caption, string Reward)[] AdOffers =
    {
        ("+2000 GOLD", nameof(UnityAdsScript.GrantGold)),
        ("+1 TICKET", nameof(UnityAdsScript.GrantTicket)),
        ("FREE REPAIR", nameof(UnityAdsScript.RepairCar)),
        ("FILL THE TANK", nameof(UnityAdsScript.FillTank)),
    };

    public void Build(SceneContext ctx)
    {
        var host = ctx.Host;
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        var jobs = ctx.Get(SceneKeys.JobHandlers);

        var end = UiFactory.Button(canvas, "EndTaxiJobButton", "END TAXI JOB", UiFactory.ButtonKind.Danger, Style.Caption);
        // Above the pickup button, clear of the car tools along the bottom.
        UiFactory.RectOf(end).Place(UiFactory.BottomCenter, new Vector2(220, 46), new Vector2(0, -96 - Style.ButtonHeight - 12));
        Bind.Click(end, jobs, nameof(JobHandlers.EndTaxiJob));
        end.SetActive(false);
        jobs.taxiEndButton = end.GameObject;

        if (TaxiHud.PickupButton(host) is null && canvas.GameObject.Tag == TaxiHud.CanvasTag)
        {
            var pickup = UiFactory.Button(canvas, "PickupButton", "PICK UP");
            UiFactory.RectOf(pickup).Place(UiFactory.BottomCenter, new Vector2(220, Style.ButtonHeight), new Vector2(0, -96));
            pickup.SetActive(false);
            canvas.GameObject.AddComponent<TaxiPickupButton>(b => b.button = pickup);
        }

        DriftScorePanel(host, canvas);

        var ads = host.CreateObject("RewardedVideos").AddComponent<UnityAdsScript>();
        var panel = UiFactory.Window(canvas, "AdOfferPanel", "GOLD FOUND!", new Vector2(560, 360), out var close);
        var note = UiFactory.Label(panel, "Offer", "Watch a short video for a reward:", Style.Body, Style.TextSecondary, TextAnchor.MiddleCenter);
        UiFactory.RectOf(note).Place(UiFactory.TopCenter, new Vector2(500, 36), new Vector2(0, 76));
        var offers = panel.GameObject.AddComponent<PanelSwitch>(p => p.panel = panel.GameObject);
        Bind.Click(close, offers, nameof(PanelSwitch.Close));
        for (var n = 0; n < AdOffers.Length; n++)
        {
            var (caption, reward) = AdOffers[n];
            var b = UiFactory.Button(panel, $"Ad {reward}", caption, n == 0 ? UiFactory.ButtonKind.Primary : UiFactory.ButtonKind.Secondary);
            UiFactory.RectOf(b).Place(UiFactory.TopLeft, new Vector2(240, Style.ButtonHeight), new Vector2(30 + n % 2 * 260, 140 + n / 2 * 72));
            Bind.Click(b, ads, nameof(UnityAdsScript.ShowRewardedAds), reward);
            Bind.Click(b, offers, nameof(PanelSwitch.Close));
        }
        panel.GameObject.SetActive(false);
        host.CreateObject("InGameAds").AddComponent<InGameAds>(a => a.adsUi = panel.GameObject);
    }

    private static void DriftScorePanel(GameHost host, Canvas canvas)
    {
        // Top centre, under the banners' lane: the banked score on the left, the pending one with its picture on the right.
        var panel = UiFactory.Panel(canvas, "DriftScore", Style.Panel, 20f);
        UiFactory.RectOf(panel).Place(UiFactory.TopCenter, new Vector2(270, 60), new Vector2(0, 100));
        var caption = UiFactory.Label(panel, "Caption", "DRIFT", Style.Caption, Style.TextSecondary, TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(caption).Place(UiFactory.MiddleLeft, new Vector2(60, 30), new Vector2(16, 0));
        var banked = UiFactory.Label(panel, "Score", "0", Style.Heading, Style.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(banked).Place(UiFactory.MiddleLeft, new Vector2(90, 40), new Vector2(76, 0));
        var icon = UiFactory.Panel(panel, "DriftIcon", Style.Accent, 0f);
        icon.Sprite = "icon:trophy";
        icon.RaycastTarget = false;
        UiFactory.RectOf(icon).Place(UiFactory.MiddleRight, new Vector2(26, 26), new Vector2(-86, 0));
        var pending = UiFactory.Label(panel, "Pending", "0.0", Style.Heading, Style.Accent, TextAnchor.MiddleRight, bold: true);
        UiFactory.RectOf(pending).Place(UiFactory.MiddleRight, new Vector2(70, 40), new Vector2(-14, 0));
        panel.GameObject.AddComponent<DriftScore>(d =>
        {
            d.mainScoreText = banked;
            d.updatingScoreText = pending;
            d.updateIMG = icon;
        });
    }
}
