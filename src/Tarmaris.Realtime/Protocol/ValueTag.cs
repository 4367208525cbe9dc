/*
 * Names the byte that precedes each property value and selects its decoding.
 */
namespace Tarmaris.Realtime.Protocol;

internal enum ValueTag : byte { Null = 0, Bool = 1, Int = 2, Float = 3, Text = 4 }
