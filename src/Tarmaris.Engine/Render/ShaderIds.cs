/*
 * Gives each shader value name an int on first request and keeps the reverse map so ids can be
 * shown as names.
 */
using System.Collections.Concurrent;

namespace Tarmaris.Engine;

/// <summary>Numbers for shader value names, the same for a name everywhere.</summary>
public static class ShaderIds
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Tint" and "tint" get separate ids.
    /// </summary>
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();

    public static int PropertyToID(string name) => Ids.GetOrAdd(name, n =>
    {
        var id = Ids.Count + 1;
        Names[id] = n;
        return id;
    });

    /// <summary>
    /// An id with no recorded name prints as its number, so 7 gives "#7".
    /// </summary>
    public static string NameOf(int id) => Names.TryGetValue(id, out var n) ? n : $"#{id}";
}
