/*
 * Sums scaled frame times in LateUpdate and, once a window is full, writes the average rate to its
 * own object's text.
 */
using System.Globalization;
using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>The frames-per-second readout: frames counted over windows of <see cref="UpdateTime"/> seconds of scaled time.</summary>
public sealed class FPSCounter : Component
{
    public float UpdateTime = 0.3f;
    public Text? Text;
    public int FpsCount;
    public float Timer;

    protected override void Start() => Text = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (Timer < UpdateTime)
        {
            Timer += Time.DeltaTime;
            FpsCount++;
            return;
        }
        // This frame adds neither time nor count: at 0.04 s a frame, 8 / 0.32 gives about 25.
        if (Text is not null) Text.Value = (FpsCount / Timer).ToInt().ToString(CultureInfo.InvariantCulture);
        FpsCount = 0;
        Timer = 0f;
    }
}
