using Tarmaris.Engine;

namespace Tarmaris.Packages.AntiTamper;

/// <summary>
/// Preferences the game wants safe from memory editors (reward timers and the like). The file keeps the
/// plain values under their usual keys; the guard holds a masked copy of each key it has seen and compares
/// the preferences' own value with it on every read. A value changed behind the guard's back is reported
/// and put back. Guarded keys must be written only through the guard.
/// </summary>
public sealed class GuardedPreferences
{
    private readonly Preferences _prefs;
    private readonly TamperDetector _detector;
    private readonly Dictionary<string, ObscuredInt> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObscuredString> _texts = new(StringComparer.Ordinal);

    public GuardedPreferences(Preferences prefs, TamperDetector detector)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(detector);
        _prefs = prefs;
        _detector = detector;
    }

    public bool HasKey(string key) => _prefs.HasKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_ints.TryGetValue(key, out var kept))
        {
            // The first read trusts what the profile stored.
            int stored = _prefs.GetInt(key, defaultValue);
            _ints[key] = new ObscuredInt($"preference '{key}'", _detector, stored);
            return stored;
        }
        int value = kept.Value;
        if (_prefs.HasKey(key) && _prefs.GetInt(key, value) != value)
        {
            _detector.Report($"preference '{key}' changed in memory");
            _prefs.SetInt(key, value);
        }
        return value;
    }

    public void SetInt(string key, int value)
    {
        GetInt(key);
        _ints[key].Value = value;
        _prefs.SetInt(key, value);
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_texts.TryGetValue(key, out var kept))
        {
            string stored = _prefs.GetString(key, defaultValue);
            _texts[key] = new ObscuredString($"preference '{key}'", _detector, stored);
            return stored;
        }
        string value = kept.Value;
        if (_prefs.HasKey(key) && _prefs.GetString(key, value) != value)
        {
            _detector.Report($"preference '{key}' changed in memory");
            _prefs.SetString(key, value);
        }
        return value;
    }

    public void SetString(string key, string value)
    {
        GetString(key);
        _texts[key].Value = value ?? "";
        _prefs.SetString(key, value ?? "");
    }

    /// <summary>Checks every guarded key now (call it now and then, e.g. once a second).</summary>
    public void CheckAll()
    {
        foreach (var key in _ints.Keys.ToArray()) GetInt(key);
        foreach (var key in _texts.Keys.ToArray()) GetString(key);
    }
}
