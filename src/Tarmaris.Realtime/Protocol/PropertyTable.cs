using System.Collections;

namespace Tarmaris.Realtime.Protocol;

/// <summary>
/// A player's custom properties: text keys to typed values (text, 32-bit integer, flag, 32-bit float).
/// Setting a key to null removes it when merged. Reading a missing key gives null.
/// </summary>
public sealed class PropertyTable : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly Dictionary<string, object?> _items = new(StringComparer.Ordinal);

    public PropertyTable() { }

    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> items)
    {
        foreach (var (k, v) in items) this[k] = v;
    }

    public int Count => _items.Count;
    public IEnumerable<string> Keys => _items.Keys;

    public object? this[string key]
    {
        get => _items.TryGetValue(key, out var v) ? v : null;
        set
        {
            CheckKey(key);
            CheckValue(value);
            if (!_items.ContainsKey(key) && _items.Count >= Limits.MaxProperties)
                throw new InvalidOperationException($"A property table holds at most {Limits.MaxProperties} keys.");
            _items[key] = value;
        }
    }

    public bool ContainsKey(string key) => _items.ContainsKey(key);
    public bool TryGetValue(string key, out object? value) => _items.TryGetValue(key, out value);
    public bool Remove(string key) => _items.Remove(key);
    public void Clear() => _items.Clear();

    /// <summary>The value as text, or null when absent or of another kind.</summary>
    public string? GetText(string key) => this[key] as string;

    /// <summary>Copies every entry of <paramref name="changes"/> in; a null value removes the key.</summary>
    public void Merge(PropertyTable changes)
    {
        foreach (var (k, v) in changes._items)
        {
            if (v is null) _items.Remove(k);
            else this[k] = v;
        }
    }

    public PropertyTable Clone() => new(_items);

    /// <summary>Bytes the table takes on the wire.</summary>
    public int EncodedSize()
    {
        var w = new LiteNetLib.Utils.NetDataWriter();
        w.PutTable(this);
        return w.Length;
    }

    public static bool IsSupportedValue(object? value) => value is null or string or int or bool or float;

    internal static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0 || key.Length > Limits.MaxKeyLength)
            throw new ArgumentException($"Property keys are 1 to {Limits.MaxKeyLength} characters.", nameof(key));
    }

    internal static void CheckValue(object? value)
    {
        if (!IsSupportedValue(value))
            throw new ArgumentException($"Property values are text, int, bool or float, not {value!.GetType().Name}.", nameof(value));
        if (value is string s && s.Length > Limits.MaxTextValueLength)
            throw new ArgumentException($"Text values are at most {Limits.MaxTextValueLength} characters.", nameof(value));
        if (value is float f && !float.IsFinite(f))
            throw new ArgumentException("Float values must be finite.", nameof(value));
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => "{" + string.Join(", ", _items.Select(kv => $"{kv.Key}={kv.Value}")) + "}";
}
