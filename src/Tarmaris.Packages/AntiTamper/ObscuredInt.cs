namespace Tarmaris.Packages.AntiTamper;

/// <summary>
/// A 32-bit integer kept masked in memory, so a memory scanner does not find the number the player sees.
/// Three copies are kept: the masked value, a differently masked check, and a plain decoy that scanners do
/// find. A read that finds them disagreeing reports the value to the detector and keeps the copy that two
/// of the three agree on, so an edit changes nothing the game uses.
/// </summary>
public sealed class ObscuredInt
{
    private readonly TamperDetector? _detector;
    private int _key;
    private int _masked;
    private int _checkKey;
    private int _check;
    private int _decoy;

    /// <param name="name">What the value is, as the finding names it ("gold balance").</param>
    public ObscuredInt(string name, TamperDetector? detector, int value = 0)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        _detector = detector;
        Write(value);
    }

    public string Name { get; }

    public int Value
    {
        get => Read();
        set
        {
            // An edit made since the last read is caught before the new value covers it.
            Read();
            Write(value);
        }
    }

    /// <summary>True when the copies agree; a disagreement is reported and mended.</summary>
    public bool Verify()
    {
        bool intact = Intact(out _);
        Read();
        return intact;
    }

    private bool Intact(out int value)
    {
        int masked = _masked ^ _key;
        int check = ~(_check ^ _checkKey);
        value = masked;
        return masked == check && check == _decoy;
    }

    private int Read()
    {
        if (Intact(out int value)) return value;
        int masked = _masked ^ _key;
        int check = ~(_check ^ _checkKey);
        // The two copies that still agree are the truth; with none agreeing the check copy is kept.
        int truth = masked == check || masked == _decoy ? masked : check;
        _detector?.Report($"{Name} changed in memory");
        Write(truth);
        return truth;
    }

    private void Write(int value)
    {
        _key = Keys.NextInt();
        _masked = value ^ _key;
        _checkKey = Keys.NextInt();
        _check = ~value ^ _checkKey;
        _decoy = value;
    }

    // What a memory editor does: changes one of the words it found.
    internal void OverwriteDecoy(int value) => _decoy = value;
    internal void OverwriteMasked(int raw) => _masked = raw;

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
