namespace Tarmaris.Game.World;

/// <summary>The game's reward timers.</summary>
public enum TimerButtonIDs
{
    Daily24 = 0,
}
