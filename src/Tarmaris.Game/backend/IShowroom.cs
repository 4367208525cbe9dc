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
