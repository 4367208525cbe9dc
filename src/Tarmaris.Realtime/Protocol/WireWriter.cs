/*
 * Appends fields to a NetDataWriter in the layout WireReader reads back, so a change of order,
 * width or tag must be made on both sides. PutTable writes a count, then each key through PutText
 * and each value through PutValue, which puts a tag byte first. Text over its limit and values of
 * other types throw ArgumentException.
 */
using System.Numerics;
using System.Text;
using LiteNetLib.Utils;

namespace Tarmaris.Realtime.Protocol;

/// <summary>Writes the wire's field kinds; the sender checks lengths so it never builds a packet the reader refuses.</summary>
public static class WireWriter
{
    private static readonly UTF8Encoding Utf8 = new(false, true);

    public static void PutText(this NetDataWriter w, string? value, int maxChars)
    {
        value ??= "";
        if (value.Length > maxChars) throw new ArgumentException($"Text longer than {maxChars} characters.", nameof(value));
        var bytes = Utf8.GetByteCount(value);
        w.Put((ushort)bytes);
        w.EnsureFit(bytes);
        // Encodes straight into the buffer, which EnsureFit may have just replaced, so Data is
        // fetched after that call and the position is advanced by hand.
        var written = Utf8.GetBytes(value, 0, value.Length, w.Data, w.Length);
        w.SetPosition(w.Length + written);
    }

    public static void PutValue(this NetDataWriter w, object? value)
    {
        switch (value)
        {
            case null: w.Put((byte)ValueTag.Null); break;
            case bool b: w.Put((byte)ValueTag.Bool); w.Put(b); break;
            case int i: w.Put((byte)ValueTag.Int); w.Put(i); break;
            case float f:
                // Checked before the tag is written, so a refused float adds nothing to the
                // packet.
                if (!float.IsFinite(f)) throw new ArgumentException("Float values must be finite.", nameof(value));
                w.Put((byte)ValueTag.Float); w.Put(f); break;
            case string s: w.Put((byte)ValueTag.Text); w.PutText(s, Limits.MaxTextValueLength); break;
            default: throw new ArgumentException($"{value.GetType().Name} is not a plain value (text, int, bool, float).", nameof(value));
        }
    }

    public static void PutTable(this NetDataWriter w, PropertyTable? table)
    {
        // A null table goes out as count 0 and reads back as an empty one.
        var count = table?.Count ?? 0;
        w.Put((byte)count);
        if (table is null) return;
        foreach (var (k, v) in table)
        {
            w.PutText(k, Limits.MaxKeyLength);
            w.PutValue(v);
        }
    }

    public static void PutVector(this NetDataWriter w, Vector3 v) { w.Put(v.X); w.Put(v.Y); w.Put(v.Z); }

    public static void PutRotation(this NetDataWriter w, Quaternion q) { w.Put(q.X); w.Put(q.Y); w.Put(q.Z); w.Put(q.W); }
}
