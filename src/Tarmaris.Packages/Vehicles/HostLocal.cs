using System.Runtime.CompilerServices;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>
/// One record per host, made on first use. The packages keep their scene records here rather than in statics,
/// so hosts side by side (tests) never see each other's cars, players or ads.
/// </summary>
internal static class HostLocal<T> where T : class
{
    private static readonly ConditionalWeakTable<GameHost, T> Table = new();

    public static T Get(GameHost host, Func<GameHost, T> make)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Looked up first: the closure is made only the once the value is missing.
        return Table.TryGetValue(host, out var found) ? found : Create(host, make);
    }

    private static T Create(GameHost host, Func<GameHost, T> make) => Table.GetValue(host, h => make(h));
}
