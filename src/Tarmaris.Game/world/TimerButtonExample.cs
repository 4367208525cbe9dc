using Tarmaris.Engine;
using Tarmaris.Game.Shell;
using Tarmaris.Packages.DailyRewards;

namespace Tarmaris.Game.World;

/// <summary>
/// Pays the daily reward from the timer buttons: it is the one listener of their clicks, and a click whose timer
/// had run out pays through the game manager (the package has already started the timer again). Also offers
/// three operations for trying the timer from a scene binding.
/// </summary>
public sealed class TimerButtonExample : Component
{
    public static readonly TimeSpan AddedTime = new(0, 1, 0);
    public static readonly TimeSpan RemovedTime = new(23, 59, 30);

    /// <summary>The payout's target; the registered game manager when not set.</summary>
    public GameManager? gameManager;

    private RewardTimers Timers => TimerButtonScript.GameTimers(Host);

    protected override void Start() => Timers.SetClickListener((id, expired) => RewardButtonClicked((TimerButtonIDs)id, expired));

    // A listener left behind would restart a run-out timer on a click and pay nothing: without one the package
    // leaves the timer as it is.
    protected override void OnDestroy() => Timers.SetClickListener(null);

    /// <summary>The click listener: pays when the clicked timer had run out, else says how long is left.</summary>
    public void RewardButtonClicked(TimerButtonIDs buttonID, bool timeExpired)
    {
        Log.Info(buttonID + " Clicked -> Time expired: " + (timeExpired ? "True" : "False"));
        if (!timeExpired)
        {
            Log.Info("Wait " + TimeSpanText.Constant(Timers.Remaining((int)buttonID)));
            return;
        }
        Log.Info("give the reward");
        var shell = Exists(gameManager) ? gameManager : GameManager.instance;
        var timers = Timers;
        var id = (int)buttonID;
        if (Exists(shell))
        {
            var log = Log;
            shell!.DailyReward(granted =>
            {
                if (granted) return;
                // The package restarted the timer for a reward the backend did not grant: let it run out again.
                timers.Shorten(id, timers.Duration(id));
                log.Warning("The daily reward was not paid; the timer button can be claimed again.");
            });
            return;
        }
        // The timer was restarted for a reward that can not be paid; let it run out again so nothing is lost.
        timers.Shorten(id, timers.Duration(id));
        Log.Error("The daily reward can not be paid: no game manager in this scene.");
    }

    public void ResetTimer() => Timers.Restart((int)TimerButtonIDs.Daily24);

    public void AddTime() => Timers.Lengthen((int)TimerButtonIDs.Daily24, AddedTime);

    public void RemoveTime() => Timers.Shorten((int)TimerButtonIDs.Daily24, RemovedTime);
}
