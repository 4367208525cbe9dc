namespace Tarmaris.Game.Backend;

/// <summary>What the backend client needs of the menu's prize wheel.</summary>
public interface IPrizeWheel
{
    bool IsAlive { get; }

    /// <summary>The wheel's spin count, taken from each wallet answer in the menu.</summary>
    int tries { set; }

    /// <summary>Copies the backend client's spin balance into the wheel again and refreshes its spin button.</summary>
    void InteractableSpin();
}
