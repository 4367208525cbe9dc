using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.Ads;

/// <summary>
/// The rewarded-video service of a host, standing in for an ad network: the player's consent (kept in the
/// preferences), initialisation, whether a video is ready, and showing one. A video is an in-game screen that
/// counts down <see cref="VideoSeconds"/> of real time and can be skipped; its completion callback hears once
/// whether it was watched to the end (skipped, or cut short by a scene change, is not). After a video the next one
/// is ready <see cref="LoadSeconds"/> later.
/// </summary>
public sealed class RewardedAds
{
    public const string ConsentKey = "Ads.Consent";

    /// <summary>The advertiser named to completion callbacks.</summary>
    public const string Advertiser = "Tarmaris House Ads";

    private readonly GameHost _host;
    private float _readyAt = float.PositiveInfinity;
    private AdVideoScreen? _screen;

    private RewardedAds(GameHost host) { _host = host; }

    public static RewardedAds For(GameHost host) => host.Services.GetOrAdd(static h => new RewardedAds(h));

    /// <summary>Seconds of real time until a video is ready after initialising and after each video.</summary>
    public float LoadSeconds { get; set; } = 1f;

    /// <summary>Seconds a video runs.</summary>
    public float VideoSeconds { get; set; } = 5f;

    public bool HasConsentRecorded => _host.Prefs.HasKey(ConsentKey);

    /// <summary>The recorded consent; false when none is recorded.</summary>
    public bool Consent => _host.Prefs.GetInt(ConsentKey) == 1;

    public void SetConsent(bool given) => _host.Prefs.SetInt(ConsentKey, given ? 1 : 0);

    public bool IsInitialized { get; private set; }

    /// <summary>Starts the service (again is harmless); the first video is ready <see cref="LoadSeconds"/> later.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _readyAt = _host.Time.UnscaledTime + MathF.Max(0f, LoadSeconds);
    }

    public bool IsShowing => Component.Exists(_screen);

    /// <summary>The screen of the video being shown; null when none is.</summary>
    public AdVideoScreen? Screen => IsShowing ? _screen : null;

    public bool IsRewardedVideoAvailable => IsInitialized && !IsShowing && _host.Time.UnscaledTime >= _readyAt;

    /// <summary>
    /// Shows a rewarded video and calls <paramref name="onComplete"/> once when it ends: true when watched to the end,
    /// false when skipped; the second argument names the advertiser. Without a ready video nothing is shown, the
    /// callback is never called and the answer is false.
    /// </summary>
    public bool ShowRewardedVideo(Action<bool, string> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (!IsRewardedVideoAvailable) return false;
        _readyAt = float.PositiveInfinity;
        _screen = AdVideoScreen.Open(_host, MathF.Max(0.1f, VideoSeconds), completed =>
        {
            _screen = null;
            _readyAt = _host.Time.UnscaledTime + MathF.Max(0f, LoadSeconds);
            try { onComplete(completed, Advertiser); }
            catch (Exception ex) { _host.Log.Error($"The rewarded video's completion handler failed: {ex.GetType().Name}: {ex.Message}"); }
        });
        return true;
    }
}
