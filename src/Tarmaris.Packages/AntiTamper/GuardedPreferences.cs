using System.Security.Cryptography;
using System.Text;
using Tarmaris.Engine;

namespace Tarmaris.Packages.AntiTamper;

/// <summary>
/// Preferences the game wants safe from memory editors (reward timers and the like). The file keeps the
/// plain values under their usual keys; the guard holds a masked copy of each key it has seen and compares
/// the preferences' own value with it on every read. A value changed behind the guard's back is reported
/// and put back. Guarded keys must be written only through the guard.
/// With a seal secret, each sealed key also keeps a keyed hash of its value in the file ("key.seal"), so a value
/// edited in the file while the game was closed (or removed from it) is found when the guard is made.
/// </summary>
public sealed class GuardedPreferences
{
    /// <summary>Set once a profile's sealed keys have been sealed; a profile without it is sealed afresh.</summary>
    public const string SealedMarker = "AntiTamper.sealed";
    public const string SealSuffix = ".seal";

    private readonly Preferences _prefs;
    private readonly TamperDetector _detector;
    private readonly Dictionary<string, ObscuredInt> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObscuredString> _texts = new(StringComparer.Ordinal);
    private readonly byte[]? _sealSecret;
    private readonly HashSet<string> _sealed = new(StringComparer.Ordinal);

    public GuardedPreferences(Preferences prefs, TamperDetector detector)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(detector);
        _prefs = prefs;
        _detector = detector;
    }

    /// <summary>
    /// A guard that also seals <paramref name="sealedKeys"/> in the file with <paramref name="sealSecret"/>, and
    /// checks their seals now: a value that does not match its seal is reported and sealed as it stands (the
    /// file holds nothing better to put back). A profile sealed for the first time is trusted.
    /// </summary>
    public GuardedPreferences(Preferences prefs, TamperDetector detector, byte[] sealSecret, IEnumerable<string> sealedKeys)
        : this(prefs, detector)
    {
        ArgumentNullException.ThrowIfNull(sealSecret);
        ArgumentNullException.ThrowIfNull(sealedKeys);
        if (sealSecret.Length < 16) throw new ArgumentException("a seal secret needs 16 bytes at least", nameof(sealSecret));
        _sealSecret = (byte[])sealSecret.Clone();
        foreach (var key in sealedKeys) _sealed.Add(key);
        CheckSeals();
    }

    public TamperDetector Detector => _detector;

    public IReadOnlyCollection<string> SealedKeys => _sealed;

    private void CheckSeals()
    {
        bool fresh = _prefs.GetInt(SealedMarker) != 1;
        foreach (var key in _sealed.Order(StringComparer.Ordinal))
        {
            if (!fresh && _prefs.GetString(key + SealSuffix) != Seal(key))
                _detector.Report($"preference '{key}' edited in the preferences file");
            Reseal(key);
        }
        _prefs.SetInt(SealedMarker, 1);
    }

    private void Reseal(string key)
    {
        if (_sealSecret is not null && _sealed.Contains(key)) _prefs.SetString(key + SealSuffix, Seal(key));
    }

    // The kind is part of what is sealed: an int put where a text was (or the other way) does not pass.
    private string Seal(string key)
    {
        var stored = !_prefs.HasKey(key) ? "absent"
            : FormattableString.Invariant($"int:{_prefs.GetInt(key)}|text:{_prefs.GetString(key)}");
        var mac = HMACSHA256.HashData(_sealSecret!, Encoding.UTF8.GetBytes(key + "\n" + stored));
        return Convert.ToBase64String(mac, 0, 18);
    }

    /// <summary>Removes a key (and its masked copy); a sealed key is sealed as absent.</summary>
    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _texts.Remove(key);
        _prefs.DeleteKey(key);
        Reseal(key);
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
            Reseal(key);
        }
        return value;
    }

    public void SetInt(string key, int value)
    {
        GetInt(key);
        _ints[key].Value = value;
        _prefs.SetInt(key, value);
        Reseal(key);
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
            Reseal(key);
        }
        return value;
    }

    public void SetString(string key, string value)
    {
        GetString(key);
        _texts[key].Value = value ?? "";
        _prefs.SetString(key, value ?? "");
        Reseal(key);
    }

    /// <summary>Checks every guarded key now (call it now and then, e.g. once a second).</summary>
    public void CheckAll()
    {
        foreach (var key in _ints.Keys.ToArray()) GetInt(key);
        foreach (var key in _texts.Keys.ToArray()) GetString(key);
    }
}
