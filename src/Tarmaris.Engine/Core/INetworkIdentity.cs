namespace Tarmaris.Engine;

/// <summary>
/// What a networked object's identity tells the components that simulate it, without their knowing the
/// network: a copy of another client's object follows the network instead of being simulated here.
/// </summary>
public interface INetworkIdentity
{
    /// <summary>The object is in a room and another client controls it.</summary>
    bool IsRemoteCopy { get; }
}
