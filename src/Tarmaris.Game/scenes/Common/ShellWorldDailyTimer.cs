using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.World;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>
/// The open world's daily reward: the timer button in the pause window (the Garage offers the chest instead, so
/// no scene offers both), its click listener that pays through the game manager, and the payout text under it.
/// The return to the menu schedules the reward-ready notification from its timer.
/// </summary>
public sealed class ShellWorldDailyTimer : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var manager = ctx.Get(SceneKeys.GameManager);
        var pause = ctx.Get(SceneKeys.PausePanel);
        var card = UiFactory.Button(pause, "DailyRewardTimer", "", UiFactory.ButtonKind.Secondary);
        UiFactory.RectOf(card).Place(UiFactory.Center, new Vector2(300, 60), new Vector2(0, 120));
        ShellUi.LeadingIcon(card, "icon:gift", Style.Gold, 34, 14);
        var label = UiFactory.Label(card, "TimerText", "", Style.Body, Style.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(label).Stretch(60, 4, 12, 4);
        var timer = card.GameObject.AddComponent<TimerButtonScript>(t =>
        {
            t.buttonID = TimerButtonIDs.Daily24;
            t.Label = label;
            t.ReadyText = "DAILY REWARD";
            t.CountdownPrefix = "NEXT IN ";
        });
        var payout = UiFactory.Label(pause, "PayoutText", "", Style.Heading, Style.Gold, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(payout).Place(UiFactory.Center, new Vector2(520, 40), new Vector2(0, 180));
        // The listener lives outside the pause window, so it hears the timer's clicks whenever the window opens.
        ctx.Host.CreateObject("TimerButtonExample").AddComponent<TimerButtonExample>(e => e.gameManager = manager);
        manager.uiTextNotifier = payout;
        manager.timerRef = timer;
    }
}
