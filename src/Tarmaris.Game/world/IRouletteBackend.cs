namespace Tarmaris.Game.World;

/// <summary>What the prize wheel needs of the backend client: the spin balance, the owned items and its requests.</summary>
public interface IRouletteBackend
{
    /// <summary>A backend client is registered and can send.</summary>
    bool IsReady { get; }

    /// <summary>The "PR" balance of the last wallet answer.</summary>
    int Spins { get; }

    /// <summary>Whether the last owned-items answer lists the catalog item.</summary>
    bool Owns(string itemId);

    /// <summary>Subtracts one "PR"; exactly one of the callbacks runs when the backend has answered.</summary>
    void PaySpin(Action paid, Action failed);

    void RewardGold(int amount);
    void RewardDiamond(int amount);
    void GrantItem(string itemId);
    void RefreshWallet();
}
