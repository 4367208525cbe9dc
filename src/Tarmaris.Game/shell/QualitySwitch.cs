using System.Globalization;
using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>The graphics-quality switch: applies the stored level at start; a tap moves to the next level, wrapping.</summary>
public sealed class QualitySwitch : Component
{
    public const string QualityKey = "Quality";

    public Text? CurrentFpsText;

    /// <summary>
    /// The stored level, the engine's current one when none is stored. A stored value that is no longer a level
    /// (the list changed) reads as the current level, so nothing is applied or shown out of range.
    /// </summary>
    internal int QualityIndex
    {
        get
        {
            var current = Math.Clamp(App.QualityLevel, 0, Math.Max(0, App.QualityNames.Count - 1));
            var stored = Prefs.GetInt(QualityKey, current);
            return stored >= 0 && stored < App.QualityNames.Count ? stored : current;
        }
        set => Prefs.SetInt(QualityKey, value);
    }

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnPointerClick, this);

    protected override void Start() => Apply(QualityIndex);

    /// <summary>The tap on the switch.</summary>
    public void OnPointerClick()
    {
        var n = App.QualityNames.Count;
        if (n == 0) return;
        var next = (QualityIndex + 1).Repeat(0, n - 1);
        QualityIndex = next;
        Apply(next);
    }

    private void Apply(int level)
    {
        if (App.QualityNames.Count == 0) return;
        App.SetQualityLevel(level);
        if (CurrentFpsText is not null) CurrentFpsText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", App.QualityNames[level]);
    }
}
