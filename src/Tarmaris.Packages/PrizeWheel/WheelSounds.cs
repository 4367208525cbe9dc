using Tarmaris.Engine;

namespace Tarmaris.Packages.PrizeWheel;

/// <summary>The wheel's own sounds, made from samples: a click for each slice passing the pointer, a chime at the stop.</summary>
public static class WheelSounds
{
    public const int SampleRate = 22050;

    /// <summary>A short wooden click (about 25 ms).</summary>
    public static AudioClip Tick()
    {
        var n = SampleRate * 25 / 1000;
        var samples = new float[n];
        var noise = new Random(17);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var decay = MathF.Exp(-t * 260f);
            samples[i] = decay * (0.55f * MathF.Sin(2f * MathF.PI * 1900f * t) + 0.25f * (float)(noise.NextDouble() * 2 - 1));
        }
        return new AudioClip("Wheel tick", samples, SampleRate);
    }

    /// <summary>Two bright notes, rising (about 0.45 s).</summary>
    public static AudioClip Chime()
    {
        var n = SampleRate * 45 / 100;
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var note = t < 0.12f ? 880f : 1318.5f;
            var start = t < 0.12f ? 0f : 0.12f;
            var env = MathF.Exp(-(t - start) * 7f) * MathF.Min(1f, (t - start) * 200f);
            samples[i] = 0.4f * env * (MathF.Sin(2f * MathF.PI * note * t) + 0.3f * MathF.Sin(4f * MathF.PI * note * t));
        }
        return new AudioClip("Wheel chime", samples, SampleRate);
    }
}
