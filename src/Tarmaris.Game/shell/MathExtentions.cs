namespace Tarmaris.Game.Shell;

/// <summary>Small numeric helpers shared by the HUD, the settings and the scores.</summary>
public static class MathExtentions
{
    /// <summary>Nearest 32-bit integer, ties to even (2.5 gives 2, 3.5 gives 4); NaN gives 0, out of range saturates.</summary>
    public static int ToInt(this float value)
    {
        double v = value;
        if (double.IsNaN(v)) return 0;
        var r = Math.Round(v, MidpointRounding.ToEven);
        if (r >= int.MaxValue) return int.MaxValue;
        if (r <= int.MinValue) return int.MinValue;
        return (int)r;
    }

    /// <summary>Wraps into [minValue, maxValue] with period max - min + 1.</summary>
    public static int Repeat(this int value, int minValue, int maxValue)
    {
        if (maxValue < minValue) throw new ArgumentException($"maxValue {maxValue} is below minValue {minValue}", nameof(maxValue));
        long period = (long)maxValue - minValue + 1;
        var offset = ((value - (long)minValue) % period + period) % period;
        return (int)(minValue + offset);
    }

    /// <summary>Wraps into [minValue, maxValue) with period max - min.</summary>
    public static float Repeat(this float value, float minValue, float maxValue)
    {
        if (!(maxValue > minValue)) throw new ArgumentException($"maxValue {maxValue} must be above minValue {minValue}", nameof(maxValue));
        if (value >= minValue && value < maxValue) return value;
        var period = maxValue - minValue;
        var r = value - MathF.Floor((value - minValue) / period) * period;
        if (r >= maxValue) r -= period;
        if (r < minValue) r = minValue;
        return r;
    }

    public static float Abs(this float value) => MathF.Abs(value);

    /// <summary>Magnitude; int.MinValue, which has no positive twin, gives int.MaxValue.</summary>
    public static int Abs(this int value) => value == int.MinValue ? int.MaxValue : Math.Abs(value);

    public static float Clamp(this float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Clamp(this float value, float minValue, float maxValue) =>
        value < minValue ? minValue : value > maxValue ? maxValue : value;

    public static float AbsClamp(this float value) => MathF.Abs(value).Clamp();

    public static float AbsClamp(this float value, float minValue, float maxValue) => MathF.Abs(value).Clamp(minValue, maxValue);

    /// <summary>Maps [-1, 1) linearly onto 0..255; 1 and above give 255.</summary>
    public static byte ToByte01(this float value)
    {
        if (value < -1f || float.IsNaN(value)) return 0;
        var scaled = (int)(MathF.Min(value, 1f) * 128f + 128f);
        return (byte)Math.Min(scaled, 255);
    }

    public static float ToFloat01(this byte value) => (value - 128) / 128f;
}
