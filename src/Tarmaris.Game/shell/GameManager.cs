using Tarmaris.Backend;
using System.Globalization;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.World;
using Tarmaris.Packages.Tweening;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Shell;

/// <summary>
/// The app shell of a scene: scene loads behind the menu and HUD buttons, the return to the menu, quitting,
/// and the daily-reward payout. Registers itself as <see cref="instance"/> when it wakes.
/// </summary>
public sealed class GameManager : Component
{
    public const int OpenWorldBuildIndex = 2;
    public const float PayoutFadeSeconds = 10f;
    public const string PayoutCurrency = Currency.Gold;

    public static GameManager? instance { get => CurrentHost.Get<GameManager>(); set => CurrentHost.Set(value); }

    /// <summary>Where the payout shows what it paid.</summary>
    public Text? uiTextNotifier;

    /// <summary>The reward-ready timer button whose notification <see cref="PlayButton"/> schedules.</summary>
    public TimerButtonScript? timerRef;

    /// <summary>The car's chase camera; the return to the menu puts it back in third person.</summary>
    public ChaseCamera? currentCamera;

    /// <summary>The realtime client the return to the menu disconnects; set by the scene.</summary>
    public RealtimeClient? realtimeClient;

    /// <summary>Shows the progress of <see cref="LoadMap"/>; optional.</summary>
    public LoadingProgress? loadingScreen;

    /// <summary>Stands in for the backend client's grant (tests).</summary>
    internal Action<int, string>? grantOverride;

    private SceneLoadOperation? _mapLoad;

    protected override void Awake() => instance = this;

    /// <summary>Loads <paramref name="sceneName"/> in place of the open scenes, then schedules the reward-ready notification.</summary>
    public void PlayButton(string sceneName)
    {
        Scenes.LoadScene(sceneName);
        if (timerRef is not null) timerRef.CreateNotification();
    }

    /// <summary>Starts loading the open world in the background; the menu, with the loading screen over it, stays until the switch.</summary>
    public SceneLoadOperation? LoadMap()
    {
        // A second press while the map loads starts no second load.
        if (_mapLoad is { IsDone: false }) return _mapLoad;
        var load = _mapLoad = Scenes.LoadSceneAsync(OpenWorldBuildIndex);
        if (loadingScreen is not null) loadingScreen.Show(load);
        return load;
    }

    /// <summary>Puts the chase camera back in third person, then leaves the realtime service.</summary>
    public void MainMenuReturn()
    {
        if (currentCamera is not null) currentCamera.Mode = ChaseCameraMode.ThirdPerson;
        if (realtimeClient is null) Log.Warning("No realtime client is wired to this scene; nothing to disconnect.");
        else realtimeClient.Disconnect();
    }

    public void ExitGame() => App.Quit();

    public void ClearRam() => App.UnloadUnusedAssets();

    public const string PayoutFailedText = "The reward could not be paid. Try again.";

    /// <summary>Pays one of four gold amounts, shows it in a fading text and grants it through the backend client.</summary>
    public void DailyReward() => DailyReward(null);

    /// <summary>
    /// The payout, telling <paramref name="granted"/> whether the backend granted the gold (false when it failed or
    /// there was no backend client to ask), so the caller marks its claim only for a reward that was paid.
    /// </summary>
    public void DailyReward(Action<bool>? granted)
    {
        int[] amounts = { 5000, 7000, 9000, 12000 };
        var rewardAmount = amounts[Random.Range(0, amounts.Length)];
        var text = uiTextNotifier;
        if (text is not null)
        {
            ShowPayout(text, "You Got: " + rewardAmount.ToString(CultureInfo.InvariantCulture) + " Golds");
        }
        void Settle(bool ok)
        {
            if (!ok && Exists(text)) ShowPayout(text!, PayoutFailedText);
            granted?.Invoke(ok);
        }
        if (grantOverride is not null)
        {
            grantOverride(rewardAmount, PayoutCurrency);
            Settle(true);
        }
        else if (PlayfabManager.instance is { } backend && Exists(backend)) backend.GrantCurrency(rewardAmount, PayoutCurrency, Settle);
        else
        {
            Log.Error($"Daily reward of {rewardAmount} could not be granted: no backend client in this scene.");
            Settle(false);
        }
    }

    private static void ShowPayout(Text text, string message)
    {
        text.Value = message;
        // A second payout in the same scene starts from a readable text again.
        Tweens.Kill(text);
        text.Color = text.Color.WithAlpha(1f);
        text.Fade(0f, PayoutFadeSeconds);
    }
}
