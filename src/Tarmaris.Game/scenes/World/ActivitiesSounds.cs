using Tarmaris.Engine;

namespace Tarmaris.Game.Scenes.World;

/// <summary>The activities' sounds, made in code: a passenger's hail and the delivery's doorbell jingle (1.5 s).</summary>
public static class ActivitySounds
{
    public const int SampleRate = 22050;
    public const float DeliveredSeconds = 1.5f;

    private static readonly Lazy<float[]> HailSamples = new(() => Notes(new[] { (880f, 0.12f), (0f, 0.06f), (880f, 0.18f) }));
    private static readonly Lazy<float[]> DeliveredSamples = new(() => Notes(new[] { (659f, 0.35f), (523f, 0.35f), (587f, 0.3f), (784f, 0.5f) }));

    public static AudioClip Hail() => new("Taxi hail", HailSamples.Value, SampleRate);

    public static AudioClip Delivered() => new("Delivery bell", DeliveredSamples.Value, SampleRate);

    // Soft sine notes with a quick attack and a falling tail; a frequency of 0 is a rest.
    private static float[] Notes((float Hz, float Seconds)[] notes)
    {
        var samples = new List<float>();
        foreach (var (hz, seconds) in notes)
        {
            var n = (int)(seconds * SampleRate);
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)SampleRate;
                var envelope = MathF.Min(1f, t * 60f) * MathF.Exp(-3.5f * t / seconds);
                samples.Add(hz <= 0f ? 0f : 0.35f * envelope * MathF.Sin(2f * MathF.PI * hz * t));
            }
        }
        return samples.ToArray();
    }
}
