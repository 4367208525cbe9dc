using Tarmaris.Engine;

namespace Tarmaris.Packages.DailyRewards;

/// <summary>
/// A button that counts down one of the <see cref="RewardTimers"/>: its label shows the time left, and it can be
/// clicked only once the timer has run out. Its clicks go to the timers' one click listener.
/// </summary>
public class TimerButton : Component
{
    /// <summary>The timer shown (set in the scene).</summary>
    public int TimerId { get; set; }

    /// <summary>The label that shows the time left; when null, the first text under the button.</summary>
    public Text? Label { get; set; }

    /// <summary>Shown in place of the countdown once the timer has run out.</summary>
    public string ReadyText { get; set; } = "READY";

    /// <summary>Put before the countdown ("NEXT IN 05:03:09").</summary>
    public string CountdownPrefix { get; set; } = "";

    public Button? Button { get; private set; }

    public RewardTimers Timers => RewardTimers.For(Host);

    protected override void Awake()
    {
        Button = GetComponent<Button>();
        Label ??= GetComponentInChildren<Text>(includeInactive: true);
        Button?.OnClick.AddListener(OnClicked, this);
    }

    /// <summary>The button's click: handed to the timers, which restart a timer that ran out and tell the listener.</summary>
    public void OnClicked()
    {
        if (!Timers.IsDefined(TimerId)) { Log.Warning($"Timer button on '{Name}' shows an undefined timer {TimerId}."); return; }
        Timers.Click(TimerId);
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Shows the time left and lets the button be clicked once it has run out.</summary>
    public void Refresh()
    {
        if (!Timers.IsDefined(TimerId)) return;
        var expired = Timers.IsExpired(TimerId);
        if (Button is not null) Button.Interactable = expired;
        if (Label is not null) Label.Value = expired ? ReadyText : CountdownPrefix + Timers.RemainingText(TimerId);
    }
}
