using Tarmaris.Engine;
using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Backend;

/// <summary>What the backend client needs of the menu's showroom: its model anchor, owned ids and free car.</summary>
public interface IShowroom
{
    /// <summary>False once the showroom's scene is gone (its registration outlives it).</summary>
    bool IsAlive { get; }

    /// <summary>The parent of the shown car model; the model is its first child.</summary>
    Transform? CarHolder { get; }

    /// <summary>Item ids of everything the player owned in any answer seen by this showroom.</summary>
    IReadOnlyList<string> CarNames { get; }

    /// <summary>Merges the backend client's owned items into <see cref="CarNames"/> and sets the buttons.</summary>
    void UpdateCarList();

    /// <summary>Shows the free car and makes it the selected car.</summary>
    void ShowFreeCar();
}

/// <summary>What the backend client needs of the menu's prize wheel.</summary>
public interface IPrizeWheel
{
    bool IsAlive { get; }

    /// <summary>The wheel's spin count, taken from each wallet answer in the menu.</summary>
    int tries { set; }

    /// <summary>Copies the backend client's spin balance into the wheel again and refreshes its spin button.</summary>
    void InteractableSpin();
}

/// <summary>
/// Where the backend client meets the subsystems that are built beside it. Each is a registration, like the
/// scene services' own: the latest one wins. Until a subsystem registers, its steps are skipped.
/// </summary>
public static class BackendSeams
{
    /// <summary>The menu's showroom; none outside the menu.</summary>
    public static Func<IShowroom?> Showroom { get; set; } = () => null;

    /// <summary>The menu's prize wheel; it registers itself when it wakes.</summary>
    public static IPrizeWheel? PrizeWheel { get; set; }

    /// <summary>Queues a banner for the player: the scene's banner queue, or the log when the scene has none.</summary>
    public static Action<Log, string> QueueBanner { get; set; } = ToBannerQueue;

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        Showroom = () => null;
        PrizeWheel = null;
        QueueBanner = ToBannerQueue;
    }

    private static void ToBannerQueue(Log log, string text)
    {
        if (Component.Exists(PopupWindow.Instance)) PopupWindow.Instance!.AddToQueue(text);
        else log.Info("Banner: " + text);
    }
}
