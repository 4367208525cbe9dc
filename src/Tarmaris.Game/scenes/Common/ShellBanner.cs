using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Content.Audio;
using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>The banner every scene shows its messages in: a card that slides down from the top, with a blip.</summary>
public static class ShellBanner
{
    public const int SortOrder = 50;
    public const float ShowSeconds = 3f;
    // Shown under the wallet bar, never over it: a banner about money must leave the balances readable.
    public const float UnderWallet = 86f;

    /// <summary>In the world: under the wallet, the drift score and the info line.</summary>
    public const float UnderWorldHud = 244f;

    private const float Hidden = -110f, SlideIn = 0.35f, SlideOut = 0.4f;
    public static readonly Vector2 Size = new(540, 64);

    public static PopupWindow Build(SceneContext ctx, float shownY = UnderWallet)
    {
        var canvas = UiFactory.Canvas(ctx.Host, "BannerCanvas", SortOrder);
        var holder = UiFactory.Group(canvas, "PopupWindow");
        holder.Stretch();

        // The banner is the holder's first child, as the queue expects.
        var banner = UiFactory.Panel(holder, "Banner", Style.PanelLight);
        banner.RaycastTarget = false;
        var rect = UiFactory.RectOf(banner).Place(UiFactory.TopCenter, Size, new Vector2(0, Hidden));
        var stripe = UiFactory.Panel(banner, "Accent", Style.Accent, 4f);
        stripe.RaycastTarget = false;
        UiFactory.RectOf(stripe).Place(UiFactory.MiddleLeft, new Vector2(8, 44), new Vector2(14, 0));
        var text = UiFactory.Label(banner, "PopupText", "", Style.Body, Style.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(text).Stretch(38, 6, 24, 6);

        banner.GameObject.AddComponent<Animator>(a =>
        {
            a.UnscaledTime = true;
            a.Controller = Controller(rect, shownY);
        });
        var audio = holder.GameObject.AddComponent<AudioSource>(s => { s.Clip = ShellSounds.BannerBlip(); s.Volume = 0.6f; });
        var popup = holder.GameObject.AddComponent<PopupWindow>(p => { p.popupText = text; p.notificationAudio = audio; });
        return popup;
    }

    /// <summary>Idle (out of sight, tagged "Idle") and the show animation: slide in, hold, slide out, back to idle.</summary>
    public static AnimatorController Controller(RectTransform banner, float shown = UnderWallet) => new()
    {
        States = new[]
        {
            new AnimatorState { Name = "Idle", Tag = PopupWindow.IdleTag, Apply = (_, _) => SetY(banner, Hidden) },
            new AnimatorState
            {
                Name = PopupWindow.ShowState,
                Length = ShowSeconds,
                Apply = (_, n) => SetY(banner, Pose(n * ShowSeconds, shown)),
            },
        },
        Transitions = new[] { new AnimatorTransition { From = PopupWindow.ShowState, To = "Idle", ExitTime = 1f } },
    };

    private static float Pose(float t, float shown)
    {
        if (t < SlideIn) return Lerp(Hidden, shown, EaseOut(t / SlideIn));
        if (t > ShowSeconds - SlideOut) return Lerp(shown, Hidden, EaseIn((t - (ShowSeconds - SlideOut)) / SlideOut));
        return shown;
    }

    private static float EaseOut(float x) => 1f - (1f - x) * (1f - x) * (1f - x);
    private static float EaseIn(float x) => x * x * x;
    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private static void SetY(RectTransform rect, float y) => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
}
