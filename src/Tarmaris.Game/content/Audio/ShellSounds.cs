using Tarmaris.Engine;

namespace Tarmaris.Game.Content.Audio;

/// <summary>
/// The shell's sounds, made in code: the banner's blip and three short music loops. Samples are made once per
/// process and shared read-only; each call returns a fresh clip so every window uploads its own.
/// </summary>
public static class ShellSounds
{
    public const int SampleRate = 22050;

    private static readonly Lazy<float[]> Blip = new(MakeBlip);
    private static readonly Lazy<float[]>[] Loops =
    {
        new(() => MakeLoop(96, new[] { 57, 53, 48, 55 }, minor: new[] { true, false, false, false }, seed: 1)),
        new(() => MakeLoop(104, new[] { 50, 46, 53, 48 }, minor: new[] { true, false, false, false }, seed: 2)),
        new(() => MakeLoop(90, new[] { 48, 55, 57, 53 }, minor: new[] { false, false, true, false }, seed: 3)),
    };

    private static readonly string[] LoopNames = { "Night Drive", "Garage Groove", "Sunset Cruise" };

    /// <summary>The banner's notification: two soft rising notes, a quarter of a second.</summary>
    public static AudioClip BannerBlip() => new("Banner blip", Blip.Value, SampleRate);

    /// <summary>The menu's music list.</summary>
    public static List<AudioClip> MusicLoops() =>
        Loops.Select((l, i) => new AudioClip(LoopNames[i], l.Value, SampleRate)).ToList();

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float[] MakeBlip()
    {
        var s = new float[(int)(SampleRate * 0.26f)];
        AddNote(s, 0f, 0.16f, Hz(88), 0.32f, attack: 0.005f, decay: 0.05f);
        AddNote(s, 0.07f, 0.19f, Hz(93), 0.28f, attack: 0.005f, decay: 0.06f);
        Finish(s, 0.7f);
        return s;
    }

    /// <summary>Eight bars: a pad, a plucked bass, an arpeggio, a soft kick and a quiet hat, looping seamlessly.</summary>
    private static float[] MakeLoop(int bpm, int[] roots, bool[] minor, int seed)
    {
        var beat = 60f / bpm;
        var bar = beat * 4f;
        var bars = roots.Length * 2;
        var s = new float[(int)(SampleRate * bar * bars)];
        var rng = new Random(seed);
        for (var b = 0; b < bars; b++)
        {
            var root = roots[b % roots.Length];
            var third = minor[b % roots.Length] ? 3 : 4;
            int[] chord = { root, root + third, root + 7 };
            var t0 = b * bar;

            foreach (var n in chord) AddPad(s, t0, bar, Hz(n + 12), 0.055f);
            for (var q = 0; q < 8; q++)
            {
                var t = t0 + q * beat * 0.5f;
                if (q % 4 == 0 || q == 6) AddNote(s, t, beat * 0.9f, Hz(root - 12), 0.2f, attack: 0.01f, decay: 0.25f, harmonics: 3);
                // The second time round the arpeggio climbs an octave higher on the off-beats.
                var step = new[] { 0, 1, 2, 1, 0, 2, 1, 2 }[q];
                var octave = b >= roots.Length && q % 2 == 1 ? 24 : 12;
                AddNote(s, t, beat * 0.45f, Hz(chord[step] + octave), 0.07f, attack: 0.004f, decay: 0.12f);
                if (q % 2 == 1) AddHat(s, t, 0.018f, rng);
            }
            for (var k = 0; k < 4; k++) AddKick(s, t0 + k * beat, 0.32f);
        }
        Finish(s, 0.75f);
        return s;
    }

    private static void AddNote(float[] s, float start, float length, float hz, float amp, float attack, float decay, int harmonics = 1)
    {
        var i0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        for (var i = 0; i < n && i0 + i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Min(1f, t / attack) * MathF.Exp(-t / decay) * MathF.Min(1f, (length - t) / 0.01f);
            var v = 0f;
            for (var h = 1; h <= harmonics; h++) v += MathF.Sin(2f * MathF.PI * hz * h * t) / (h * h);
            s[i0 + i] += amp * env * v;
        }
    }

    /// <summary>A slow swell with a slight detune, faded out at the end of the bar so bars join without clicks.</summary>
    private static void AddPad(float[] s, float start, float length, float hz, float amp)
    {
        var i0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        for (var i = 0; i < n && i0 + i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Min(1f, t / 0.35f) * MathF.Min(1f, (length - t) / 0.3f);
            var v = MathF.Sin(2f * MathF.PI * hz * t) + 0.6f * MathF.Sin(2f * MathF.PI * hz * 1.004f * t);
            s[i0 + i] += amp * env * v;
        }
    }

    private static void AddKick(float[] s, float start, float amp)
    {
        var i0 = (int)(start * SampleRate);
        var n = (int)(0.18f * SampleRate);
        var phase = 0f;
        for (var i = 0; i < n && i0 + i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            phase += 2f * MathF.PI * (50f + 70f * MathF.Exp(-t / 0.03f)) / SampleRate;
            s[i0 + i] += amp * MathF.Exp(-t / 0.06f) * MathF.Sin(phase);
        }
    }

    private static void AddHat(float[] s, float start, float amp, Random rng)
    {
        var i0 = (int)(start * SampleRate);
        var n = (int)(0.04f * SampleRate);
        var last = 0f;
        for (var i = 0; i < n && i0 + i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var noise = (float)(rng.NextDouble() * 2 - 1);
            // A first difference takes the low end out of the noise, so it ticks instead of hissing.
            s[i0 + i] += amp * MathF.Exp(-t / 0.012f) * (noise - last);
            last = noise;
        }
    }

    /// <summary>Soft-limits and scales to a comfortable peak.</summary>
    private static void Finish(float[] s, float peak)
    {
        var max = 1e-6f;
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = MathF.Tanh(s[i] * 1.2f);
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }
}
