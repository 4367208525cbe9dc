using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Content.Audio;
using Tarmaris.Game.Scenes.Common;
using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>
/// The shell's part of the menu: the settings button (top right) with its window, the play button (bottom right),
/// the daily reward's payout text (bottom left), the background music, the microphone
/// request and the no-connection panel with its probe. The play button is shared (<see cref="SceneKeys.PlayButton"/>):
/// pieces that need a step before the load come before <see cref="MenuMapLoad"/> in the scene's list, which binds the load last.
/// </summary>
public sealed class ShellMenu : IScenePiece
{
    public const int NoConnectionSortOrder = 45;

    public void Build(SceneContext ctx)
    {
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        var manager = ctx.Get(SceneKeys.GameManager);

        var settings = ctx.Host.CreateObject("Settings");
        var music = BuildMusic(ctx);
        var sound = settings.AddComponent<SoundManager>();
        ctx.Put(SceneKeys.SoundManager, sound);
        var switches = new ShellSettingsPanel.Switches(
            sound,
            music,
            settings.AddComponent<VoiceChatController>(),
            settings.AddComponent<TargetFrameSwitch>(),
            settings.AddComponent<QualitySwitch>(),
            settings.AddComponent<ScreenResolutionHandler>(),
            settings.AddComponent<OpenURL>(o =>
            {
                o.instagramLink = ctx.Settings.InstagramLink;
                o.facebookLink = ctx.Settings.FacebookLink;
                o.discordLink = ctx.Settings.DiscordLink;
                // The short-video page: the settings carry it as the video link.
                o.tiktokLink = ctx.Settings.TiktokLink;
            }));
        settings.AddComponent<RequestPermissionScript>();
        var panel = ShellSettingsPanel.Build(ctx, switches);

        var gear = UiFactory.IconButton(canvas, "SettingsButton", "icon:settings", Style.TextPrimary, 56f);
        UiFactory.RectOf(gear).Place(UiFactory.TopRight, new Vector2(56, 56), new Vector2(-24, 16));
        Bind.Click(gear, panel, nameof(PanelSwitch.Open));

        var play = UiFactory.Button(canvas, "PlayButton", "", UiFactory.ButtonKind.Primary);
        UiFactory.RectOf(play).Place(UiFactory.BottomRight, new Vector2(260, 78), new Vector2(-24, -24));
        ShellUi.LeadingIcon(play, "icon:play", Style.TextPrimary, 34, 34);
        var playLabel = UiFactory.Label(play, "Label", "PLAY", Style.Title, Style.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(playLabel).Stretch(70, 4, 24, 4);
        ctx.Put(SceneKeys.PlayButton, play);

        BuildDailyReward(ctx, canvas, manager);
        BuildNoConnection(ctx);
    }

    private static MusicControlScript BuildMusic(SceneContext ctx)
    {
        var go = ctx.Host.CreateObject("Music");
        var source = go.AddComponent<AudioSource>(s => s.Volume = 0.45f);
        return go.AddComponent<MusicControlScript>(m => { m.musicSource = source; m.musicClips = ShellSounds.MusicLoops(); });
    }

    // The chest is the Garage's daily-reward path (the timer button is the open world's): only its payout text here.
    private static void BuildDailyReward(SceneContext ctx, Canvas canvas, GameManager manager)
    {
        // Above the chest's window and its dimmed backdrop: the payout shows while that window is open.
        var payoutCanvas = UiFactory.Canvas(ctx.Host, "PayoutCanvas", WheelScreens.RewardSortOrder + 1);
        var payout = UiFactory.Label(payoutCanvas, "PayoutText", "", Style.Heading, Style.Gold, TextAnchor.MiddleLeft, bold: true);
        payout.RaycastTarget = false;
        UiFactory.RectOf(payout).Place(UiFactory.BottomLeft, new Vector2(420, 40), new Vector2(28, -92));
        manager.uiTextNotifier = payout;
    }

    private static void BuildNoConnection(SceneContext ctx)
    {
        var canvas = UiFactory.Canvas(ctx.Host, "NoConnectionCanvas", NoConnectionSortOrder);
        var root = UiFactory.Backdrop(canvas, "NoConnectionPanel");
        var card = UiFactory.Panel(root, "NoConnectionWindow", Style.Panel);
        UiFactory.RectOf(card).Place(UiFactory.Center, new Vector2(520, 250));
        var title = UiFactory.Label(card, "Title", "NO CONNECTION", Style.Title, Style.Danger, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(title).Place(UiFactory.TopCenter, new Vector2(460, 50), new Vector2(0, 22));
        var body = UiFactory.Label(card, "Body", "Tarmaris cannot reach its servers. Check your network; we keep trying.",
            Style.Body, Style.TextSecondary, TextAnchor.MiddleCenter);
        UiFactory.RectOf(body).Place(UiFactory.TopCenter, new Vector2(440, 70), new Vector2(0, 80));
        var retry = UiFactory.Button(card, "RetryButton", "RETRY");
        UiFactory.RectOf(retry).Place(UiFactory.BottomCenter, new Vector2(200, Style.ButtonHeight), new Vector2(0, -24));
        root.GameObject.SetActive(false);

        var probe = ctx.Host.CreateObject("InternetChecker").AddComponent<InternetChecker>(c =>
        {
            c.url = ctx.Settings.ProbeAddress;
            c.NoConnectionPanel = root.GameObject;
            c.playfabManager = ctx.Find(SceneKeys.PlayfabManager);
        });
        Bind.Click(retry, probe, nameof(InternetChecker.RetryNow));
    }
}
