using System.Collections;
using System.Globalization;
using Tarmaris.Engine;
using Tarmaris.Game.Shell;
using Tarmaris.Packages.Tweening;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.World;

/// <summary>
/// The drift score on the HUD: while the active car drifts the pending score grows by 0.05 a frame; 3 s after each
/// drifting frame the pending score is banked as a whole number and its display fades out. Screen only: it is
/// neither stored nor sent, and starts at 0 with its scene.
/// </summary>
public sealed class DriftScore : Component
{
    public const float GainPerFrame = 0.05f;
    public const float BankSeconds = 3f;
    public const float FadeSeconds = 2f;

    public static DriftScore? instance { get => CurrentHost.Get<DriftScore>(); set => CurrentHost.Set(value); }

    public int mainScore;
    public float updatingScore;
    public bool countScore = true;
    public Text? updatingScoreText;
    public Text? mainScoreText;
    public Image? updateIMG;

    protected override void Awake()
    {
        instance = this;
        Fade(0f, 0f);
        countScore = true;
    }

    protected override void Start()
    {
        mainScore = 0;
        updatingScore = 0f;
    }

    protected override void Update()
    {
        if (!countScore) return;
        UpdateScore();
        CarDrift();
    }

    public void UpdateScore()
    {
        if (mainScoreText is not null) mainScoreText.Value = mainScore.ToString(CultureInfo.InvariantCulture);
        if (updatingScoreText is not null) updatingScoreText.Value = updatingScore.ToString("F1", CultureInfo.InvariantCulture);
    }

    public void CarDrift()
    {
        if (VehicleScene.For(Host).ActivePlayerCar is not { IsDrifting: true }) return;
        Fade(1f, FadeSeconds);
        updatingScore += GainPerFrame;
        StartCoroutine(ScoreReset());
    }

    /// <summary>The bank routine: 3 s of game time, then the pending score is banked.</summary>
    public IEnumerator ScoreReset()
    {
        yield return Wait.Seconds(BankSeconds);
        ResetScore();
    }

    public void ResetScore()
    {
        mainScore = AddClamped(mainScore, updatingScore.ToInt());
        updatingScore = 0f;
        if (updatingScoreText is not null) updatingScoreText.Value = updatingScore.ToString(CultureInfo.InvariantCulture);
        Fade(0f, FadeSeconds);
    }

    // A score that has run for ages stops at the top instead of wrapping negative.
    private static int AddClamped(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private void Fade(float alpha, float seconds)
    {
        updatingScoreText?.Fade(alpha, seconds);
        updateIMG?.Fade(alpha, seconds);
    }
}
