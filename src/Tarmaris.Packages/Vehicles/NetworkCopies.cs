using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>Tells a simulated object from a copy of another client's: the copy's network identity is not this client's.</summary>
internal static class NetworkCopies
{
    public static bool IsCopy(GameObject go, ref INetworkIdentity? identity, bool? overrideValue)
    {
        if (overrideValue is { } forced) return forced;
        if (identity is not Component c || !Component.Exists(c)) identity = go.GetComponentInParent<INetworkIdentity>(includeInactive: true);
        return identity is { IsRemoteCopy: true };
    }
}
