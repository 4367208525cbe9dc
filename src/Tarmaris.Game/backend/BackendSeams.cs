using Tarmaris.Engine;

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

/// <summary>The realtime client's local player, as far as the backend client publishes to it.</summary>
public interface ILocalPlayerProperties
{
    /// <summary>Makes <paramref name="table"/> the local player's property table (by reference); sends nothing.</summary>
    void Install(Dictionary<string, object?> table);

    /// <summary>Merges the entries into the local player's table and sends them while in a room.</summary>
    void Merge(Dictionary<string, object?> changes);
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

    /// <summary>The realtime client's local player. Without one the table stays local (offline play).</summary>
    public static ILocalPlayerProperties LocalPlayer { get; set; } = new OfflinePlayerProperties();

    /// <summary>Queues a banner for the player; the banner queue sets it, until then the text is logged.</summary>
    public static Action<Log, string> QueueBanner { get; set; } = (log, text) => log.Info("Banner: " + text);

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        Showroom = () => null;
        PrizeWheel = null;
        LocalPlayer = new OfflinePlayerProperties();
        QueueBanner = (log, text) => log.Info("Banner: " + text);
    }
}

/// <summary>The local player's table when no realtime client is there: kept by reference, merged into.</summary>
public sealed class OfflinePlayerProperties : ILocalPlayerProperties
{
    public Dictionary<string, object?> Table { get; private set; } = new(StringComparer.Ordinal);

    public void Install(Dictionary<string, object?> table) => Table = table;

    public void Merge(Dictionary<string, object?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null) Table.Remove(key);
            else Table[key] = value;
        }
    }
}
