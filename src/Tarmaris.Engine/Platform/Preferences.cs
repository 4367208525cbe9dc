/*
 * Keeps one profile's settings in memory as JSON elements and mirrors them to a single JSON object
 * on disk. The constructor loads the file once; after that the typed getters read only the
 * dictionary, and the setters go through Set, which marks the state dirty. SaveIfDirty takes the
 * current time from its caller and spaces out automatic writes, while Save writes at once. With a
 * null path the values live in memory only.
 */
using System.Globalization;
using System.Text.Json;

namespace Tarmaris.Engine;

/// <summary>
/// Key/value preferences (integers, floats, texts) of one profile. Written atomically (temporary file, then
/// rename) a moment after a change and on <see cref="Save"/>; a corrupt file falls back to defaults with a log line.
/// </summary>
public sealed class Preferences
{
    private const float SaveDelay = 1f;
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string? _path;
    private bool _dirty;
    /// <summary>
    /// Negative infinity lets the first SaveIfDirty pass the delay test whatever the clock reads.
    /// </summary>
    private float _lastSave = float.NegativeInfinity;

    internal Preferences(Log log, string? path)
    {
        _log = log;
        _path = path;
        Load();
    }

    public string? FilePath => _path;

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            // Values of other kinds are skipped, so they vanish from the file at the next save.
            // Clone is needed because the document is disposed when this block ends. A repeated
            // name keeps its last number or text.
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind is JsonValueKind.Number or JsonValueKind.String)
                    _values[p.Name] = p.Value.Clone();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            _log.Warning($"Preferences file '{Path.GetFileName(_path)}' could not be read ({ex.GetType().Name}); using defaults.");
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v) || v.ValueKind != JsonValueKind.Number) return defaultValue;
        // A number that is no 32-bit integer, such as 2.5 or 3000000000, gives the default instead
        // of being rounded or cut.
        return v.TryGetInt32(out var i) ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v) || v.ValueKind != JsonValueKind.Number) return defaultValue;
        return v.TryGetDouble(out var d) && double.IsFinite(d) ? (float)d : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v) || v.ValueKind != JsonValueKind.String) return defaultValue;
        return v.GetString() ?? defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "preference floats must be finite");
        // Going through the shortest round-trip text stores 0.1f as 0.1; widening it directly to
        // double would write 0.10000000149011612.
        Set(key, JsonSerializer.SerializeToElement(double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)));
    }

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? ""));

    private void Set(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { _values.Clear(); _dirty = true; }

    public void Save()
    {
        _dirty = false;
        if (_path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var tmp = _path + ".tmp";
            // Both usings must end before the move, so that the writer is flushed and the file
            // closed when it takes the real name.
            using (var stream = File.Create(tmp))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    writer.WritePropertyName(k);
                    v.WriteTo(writer);
                }
                writer.WriteEndObject();
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Marking the state dirty again lets SaveIfDirty retry the failed write.
            _dirty = true;
            _log.Error($"Preferences could not be saved: {ex.Message}");
        }
    }

    internal void SaveIfDirty(float now)
    {
        // The delay runs from the last automatic save: after one at 10.0, a change at 10.2 is
        // written by the first call at 11.0 or later. The time is noted before saving, so a
        // failing disk is also tried only once per delay.
        if (!_dirty || now - _lastSave < SaveDelay) return;
        _lastSave = now;
        Save();
    }
}
