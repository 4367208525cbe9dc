/*
 * Turns the bytes of one packet into typed fields, moving a single position forward, so callers
 * must ask for fields in the order they were written. The larger reads are built from the smaller
 * ones: Table takes each key through Name and each value through Value, and text in either ends up
 * in Text. Once the last field is read, End refuses a packet that has bytes left over.
 */
using System.Numerics;
using System.Text;
using LiteNetLib.Utils;

namespace Tarmaris.Realtime.Protocol;

/// <summary>
/// Reads the wire's field kinds over a <see cref="NetDataReader"/>. Every read is bounded: a short,
/// oversized or out-of-range field throws <see cref="ProtocolException"/>, never anything else.
/// </summary>
public sealed class WireReader
{
    /// <summary>
    /// Strict decoding: malformed bytes throw, which Text turns into a ProtocolException, instead
    /// of becoming replacement characters.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false, true);
    private readonly NetDataReader _r;

    /// <summary>
    /// Shares the caller's reader, so reads made here move its position too.
    /// </summary>
    public WireReader(NetDataReader reader) { _r = reader; }

    public WireReader(byte[] data) : this(data, 0, data.Length) { }

    public WireReader(byte[] data, int offset, int count)
    {
        if (count > Limits.MaxPacketBytes) throw new ProtocolException($"Packet of {count} bytes exceeds {Limits.MaxPacketBytes}.");
        // The reader takes the end position, not the length.
        _r = new NetDataReader(data, offset, offset + count);
    }

    /// <summary>A reader that is pointed at each packet in turn (the server's hot path keeps one).</summary>
    internal WireReader() { _r = new NetDataReader(); }

    /// <summary>
    /// Must run before the first read on a reader made without data. Offset 4 with count 10 reads
    /// up to position 14.
    /// </summary>
    internal void Reset(byte[] data, int offset, int count)
    {
        if (count > Limits.MaxPacketBytes) throw new ProtocolException($"Packet of {count} bytes exceeds {Limits.MaxPacketBytes}.");
        _r.SetSource(data, offset, offset + count);
    }

    public int Remaining => _r.AvailableBytes;

    public byte Byte() => _r.TryGetByte(out var b) ? b : throw Short("byte");

    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        var b => throw new ProtocolException($"Flag byte {b} is neither 0 nor 1."),
    };

    public short Short() => _r.TryGetShort(out var v) ? v : throw Short("short");

    public ushort UShort() => _r.TryGetUShort(out var v) ? v : throw Short("ushort");

    public int Int() => _r.TryGetInt(out var v) ? v : throw Short("int");

    public int Int(int min, int max)
    {
        var v = Int();
        if (v < min || v > max) throw new ProtocolException($"Value {v} outside {min}..{max}.");
        return v;
    }

    public float Float()
    {
        if (!_r.TryGetFloat(out var f)) throw Short("float");
        if (!float.IsFinite(f)) throw new ProtocolException("Float is not finite.");
        return f;
    }

    public string Text(int maxChars)
    {
        var bytes = UShort();
        // UTF-8 spends at most 3 bytes per UTF-16 character.
        if (bytes > maxChars * 3) throw new ProtocolException($"Text of {bytes} bytes exceeds {maxChars} characters.");
        if (bytes > _r.AvailableBytes) throw Short("text");
        string s;
        try { s = Utf8.GetString(_r.RawData, _r.Position, bytes); }
        catch (DecoderFallbackException) { throw new ProtocolException("Text is not valid UTF-8."); }
        // Decoding from the raw buffer leaves the position alone, so it is moved past the text
        // here.
        _r.SkipBytes(bytes);
        // The byte bound alone is not enough: with maxChars 10, 30 ASCII bytes pass it yet decode
        // to 30 characters.
        if (s.Length > maxChars) throw new ProtocolException($"Text exceeds {maxChars} characters.");
        return s;
    }

    /// <summary>A name-like text: not empty and free of control characters.</summary>
    public string Name(int maxChars)
    {
        var s = Text(maxChars);
        if (s.Length == 0) throw new ProtocolException("Name is empty.");
        foreach (var c in s)
            if (char.IsControl(c)) throw new ProtocolException("Name holds a control character.");
        return s;
    }

    public object? Value() => (ValueTag)Byte() switch
    {
        ValueTag.Null => null,
        ValueTag.Bool => Bool(),
        ValueTag.Int => Int(),
        ValueTag.Float => Float(),
        ValueTag.Text => Text(Limits.MaxTextValueLength),
        var t => throw new ProtocolException($"Unknown value tag {(byte)t}."),
    };

    public PropertyTable Table()
    {
        var count = Byte();
        if (count > Limits.MaxProperties) throw new ProtocolException($"Table of {count} entries exceeds {Limits.MaxProperties}.");
        var table = new PropertyTable();
        for (var i = 0; i < count; i++)
        {
            var key = Name(Limits.MaxKeyLength);
            // The indexer would silently overwrite the earlier entry, so a repeated key is refused
            // before its value is read.
            if (table.ContainsKey(key)) throw new ProtocolException($"Key '{key}' appears twice.");
            // A null value stays in the table as an entry, which Merge later takes as a removal.
            table[key] = Value();
        }
        return table;
    }

    public Vector3 Vector() => new(Float(), Float(), Float());

    public Quaternion Rotation()
    {
        var q = new Quaternion(Float(), Float(), Float(), Float());
        var len = q.Length();
        // Lengths from 0.5 to 1.5 pass and are scaled to 1, so (0, 0, 0, 1.2) becomes (0, 0, 0,
        // 1). An all-zero rotation has no direction to scale and is refused.
        if (len < 0.5f || len > 1.5f) throw new ProtocolException("Rotation is not a unit quaternion.");
        return Quaternion.Normalize(q);
    }

    public void End()
    {
        if (_r.AvailableBytes != 0) throw new ProtocolException($"{_r.AvailableBytes} bytes left after the message.");
    }

    /// <summary>
    /// Only builds the exception; callers throw it. The overload without parameters reads a 16-bit
    /// integer instead.
    /// </summary>
    private static ProtocolException Short(string what) => new($"Packet ends inside a {what}.");
}
