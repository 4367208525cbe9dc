using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Primitives;

namespace Tarmaris.Backend.Hosting;

/// <summary>
/// A settings section that remembers which keys its reader asked for, so that whatever a source set beside them
/// (a misspelt key) can be refused afterwards. The reader stays the one place that knows its keys.
/// </summary>
public sealed class ReadKeys : IConfigurationSection
{
    private readonly IConfigurationSection _inner;
    private readonly Dictionary<string, ReadKeys?> _asked = new(StringComparer.OrdinalIgnoreCase);
    private bool _all;

    public ReadKeys(IConfigurationSection inner) { _inner = inner; }

    public string Key => _inner.Key;
    public string Path => _inner.Path;

    public string? Value
    {
        get => _inner.Value;
        set => _inner.Value = value;
    }

    public string? this[string key]
    {
        get
        {
            _asked.TryAdd(key, null);
            return _inner[key];
        }
        set => _inner[key] = value;
    }

    public IConfigurationSection GetSection(string key)
    {
        if (_asked.TryGetValue(key, out var known) && known is not null) return known;
        var child = new ReadKeys(_inner.GetSection(key));
        _asked[key] = child;
        return child;
    }

    /// <summary>A reader that walks the children takes every key there is.</summary>
    public IEnumerable<IConfigurationSection> GetChildren()
    {
        _all = true;
        return _inner.GetChildren();
    }

    public IChangeToken GetReloadToken() => _inner.GetReloadToken();

    /// <summary>
    /// The keys set by some source that the reader never asked for: each full path with the section it is in and
    /// the keys that section takes, for the message.
    /// </summary>
    public IReadOnlyList<(string Path, string Section, IReadOnlyList<string> Known)> Unread()
    {
        if (_all) return Array.Empty<(string, string, IReadOnlyList<string>)>();
        var list = new List<(string, string, IReadOnlyList<string>)>();
        var known = _asked.Keys.ToArray();
        foreach (var child in _inner.GetChildren())
        {
            if (!_asked.TryGetValue(child.Key, out var asked)) list.Add((child.Path, Path, known));
            else if (asked is not null) list.AddRange(asked.Unread());
            // A plain key read as one value, but given keys of its own beneath it.
            else foreach (var c in child.GetChildren()) list.Add((c.Path, child.Path, Array.Empty<string>()));
        }
        return list;
    }
}
