/*
 * Keeps a text as three copies that check one another: characters XORed with a key, a masked
 * checksum, and the plain text. Reads and writes go through Read and Write; Read compares the
 * copies, and on a mismatch picks one, reports it and has Write rebuild all three under new keys.
 */
namespace Tarmaris.Packages.AntiTamper;

/// <summary>
/// A text kept masked in memory, with a check sum of it and a plain decoy, like <see cref="ObscuredInt"/>.
/// </summary>
public sealed class ObscuredString
{
    private readonly TamperDetector? _detector;
    private char[] _masked = Array.Empty<char>();
    private int _key;
    private int _checkKey;
    private int _check;
    private string _decoy = "";

    public ObscuredString(string name, TamperDetector? detector, string value = "")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        _detector = detector;
        Write(value);
    }

    public string Name { get; }

    public string Value
    {
        get => Read();
        set
        {
            // Reading first reports an edit that the new value would otherwise cover.
            Read();
            Write(value ?? "");
        }
    }

    public bool Verify()
    {
        var masked = Unmask();
        // Judged before Read, which mends the copies and would hide the mismatch.
        bool intact = Sum(masked) == (_check ^ _checkKey) && masked == _decoy;
        Read();
        return intact;
    }

    private string Read()
    {
        var masked = Unmask();
        int sum = _check ^ _checkKey;
        bool maskedGood = Sum(masked) == sum;
        if (maskedGood && masked == _decoy) return masked;
        // The checksum decides: an edited decoy loses to the masked text, an edited masked text to
        // the decoy. If neither matches, as when only _check changed, the masked text stays.
        string truth = maskedGood ? masked : Sum(_decoy) == sum ? _decoy : masked;
        _detector?.Report($"{Name} changed in memory");
        Write(truth);
        return truth;
    }

    private string Unmask()
    {
        var chars = new char[_masked.Length];
        // Must mirror Write: with _key 5, index 2 uses 5 + 62 = 67.
        for (int i = 0; i < chars.Length; i++) chars[i] = (char)(_masked[i] ^ (char)(_key + i * 31));
        return new string(chars);
    }

    private void Write(string value)
    {
        _key = Keys.NextInt();
        var masked = new char[value.Length];
        for (int i = 0; i < masked.Length; i++) masked[i] = (char)(value[i] ^ (char)(_key + i * 31));
        _masked = masked;
        _checkKey = Keys.NextInt();
        _check = Sum(value) ^ _checkKey;
        _decoy = value;
    }

    // FNV-1a over the UTF-16 units: stable within the process, cheap, and not the runtime's own hash.
    private static int Sum(string text)
    {
        // The product must wrap at 32 bits, and h may exceed int.MaxValue.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in text) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    internal void OverwriteDecoy(string value) => _decoy = value;
    internal void OverwriteMaskedChar(int index, char raw) => _masked[index] = raw;

    public override string ToString() => Value;
}
