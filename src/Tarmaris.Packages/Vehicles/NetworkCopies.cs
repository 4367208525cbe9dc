using Tarmaris.Engine;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Packages.Vehicles;

/// <summary>Tells a simulated object from a copy of another client's: the copy's network view is not this client's.</summary>
internal static class NetworkCopies
{
    public static bool IsCopy(GameObject go, ref NetworkView? view, bool? overrideValue)
    {
        if (overrideValue is { } forced) return forced;
        if (view is null || !Component.Exists(view)) view = NetworkView.Get(go);
        return view is { ViewId: > 0 } v && !v.IsMine;
    }
}
