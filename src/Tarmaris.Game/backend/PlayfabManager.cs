using System.Collections;
using System.Globalization;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Packages.AntiTamper;
using Tarmaris.Packages.Tweening;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Backend;

/// <summary>
/// The backend client of a scene and the holder of the player's state: ids, names, account flags, the wallet,
/// the owned items and the selected car's instance id. Registers itself as <see cref="instance"/> when it
/// wakes and logs the device in when it first runs, with one retry 2 s later.
/// Every request is fire-and-forget: one call to the backend library with a success handler and
/// <see cref="OnError"/>; answers arrive on the main thread and are dropped once this client's scene is gone.
/// The balances are held masked; an edit made to them in memory is reported to the backend, which bans the
/// account.
/// </summary>
public sealed partial class PlayfabManager : Component
{
    /// <summary>The registered backend client: the last one whose object woke. Never cleared.</summary>
    public static PlayfabManager? instance { get => CurrentHost.Get<PlayfabManager>(); set => CurrentHost.Set(value); }

    /// <summary>The registered backend client while its object is alive; none once it is destroyed.</summary>
    public static PlayfabManager? Live => Exists(instance) ? instance : null;

    // ---- set by the scene ----

    /// <summary>The game's backend library client (one session for the whole game).</summary>
    public BackendClient? backend;

    /// <summary>The realtime client whose local player carries "playfabID" and "CarInstance".</summary>
    public RealtimeClient? realtime;

    /// <summary>The app's store page, opened by the update prompt.</summary>
    public string storeLink = "";

    /// <summary>The studio's social page, opened by the social promo.</summary>
    public string socialLink = "";

    public InputField? nameInput;
    public InputField? nameMainMenuInput;
    public InputField? regEmailInput, regUsername, regPasswordInput;
    public InputField? logEmail, logPassword;
    public Text? displayName_MainMenu;
    public InputField? displayName_Profile;
    public InputField? displayName_Profile_Reg;
    public Text? PlayerNamePhoton;
    public Text? playerIDDiisplay, playerIDDiisplay_registered;
    public InputField? couponCode;

    public bool hasDisplayName;

    /// <summary>The account's display name as the backend last answered it; empty until it has one.</summary>
    public string DisplayName { get; private set; } = "";
    public bool playfabInitilized;

    public GameObject? userInfo_Guest;
    public GameObject? userInfo_Registered;
    public GameObject? userInfo_Registeration;
    public GameObject? userInfo_Login;
    public Text? email_registered, username_registered, dateCreated_registered;
    public bool hasAccount;

    public List<Text> goldText = new();
    public List<Text> diamondText = new();
    public List<Text> ticketText = new();
    public List<Text> rouletteText = new();

    /// <summary>Template path of one weekly leaderboard row (three texts: rank, name, value).</summary>
    public string rowPrefab = "";
    public GameObject? weeklyPlayerRankPrefab;
    public Transform? rowsParentWeekly;

    // ---- the player's state ----

    private readonly TamperDetector _tamper = new();
    private readonly ObscuredInt _gold;
    private readonly ObscuredInt _tickets;
    private readonly ObscuredInt _diamonds;
    private readonly ObscuredInt _spins;

    /// <summary>Balance of "CS" from the last wallet answer.</summary>
    public int goldAmount => _gold.Value;

    /// <summary>Balance of "TC" from the last wallet answer.</summary>
    public int ticketAmount => _tickets.Value;

    /// <summary>Balance of "DM" from the last wallet answer.</summary>
    public int diamoundAmount => _diamonds.Value;

    /// <summary>Balance of "PR" (prize-wheel spins) from the last wallet answer.</summary>
    public int rouletteAmount => _spins.Value;

    /// <summary>
    /// The owned items of the last owned-items answer, in its order. Each answer replaces the list object, so
    /// read it afresh from the client each time.
    /// </summary>
    public IReadOnlyList<ItemInstance> ownedCars = Array.Empty<ItemInstance>();

    /// <summary>An owned-items answer has come for the account logged in now.</summary>
    public bool OwnedItemsAnswered { get; private set; }

    public GameObject? universalErrorMessageUI;
    public Text? universalErrorMessage;
    public List<Button> buttonsToControll = new();
    public GameObject? displayNamePopup;

    public float localGameVersion, cloudGameVersionAndroid, cloudGameVersionIOS;
    public GameObject? updateUI;
    public Button? updateButton;
    public Text? menuInstaPromoText;

    /// <summary>The social promo's button; disabled once pressed.</summary>
    public Button? menuInstaPromoButton;

    private string? _selectedInstance;

    /// <summary>
    /// Item-instance id of the car selected to drive; written by the showroom. A change is published at once as
    /// "CarInstance", so the room always knows the car the player would offer.
    /// </summary>
    public string? PFinstanceID
    {
        get => _selectedInstance;
        set
        {
            if (_selectedInstance == value) return;
            _selectedInstance = value;
            SetCarInstance();
        }
    }

    /// <summary>The backend player id of the last login.</summary>
    public string? ID;

    /// <summary>Installed as the local player's custom properties at each login; holds "playfabID".</summary>
    public PropertyTable IDS = new();

    /// <summary>Carries "CarInstance" to the local player's properties.</summary>
    public PropertyTable photonInstanceID = new();

    public const string PlayerIdProperty = "playfabID";
    public const string CarInstanceProperty = "CarInstance";

    private Log? _log;
    private bool _warnedNoClient;
    private float _sinceTamperCheck;
    private readonly List<string> _unreportedTampering = new();

    public PlayfabManager()
    {
        _gold = new ObscuredInt("gold balance", _tamper);
        _tickets = new ObscuredInt("ticket balance", _tamper);
        _diamonds = new ObscuredInt("diamond balance", _tamper);
        _spins = new ObscuredInt("spin balance", _tamper);
        _tamper.Detected += OnTamperDetected;
    }

    /// <summary>What the guarded values found; other components may guard their own values with it.</summary>
    public TamperDetector tamper => _tamper;

    protected override void Awake()
    {
        _log = Log;
        // The selection is plain data of the client registered before: it outlives the menu into the city.
        if (instance is { } before && before != this && before.Host == Host) _selectedInstance ??= before.PFinstanceID;
        instance = this;
        // The guarded reward preferences report through the live backend client, like the balances.
        PreferenceGuard.Attach(Host, this, OnTamperDetected);
    }

    protected override void Start()
    {
        _started = true;
        Time.TimeScale = 1f;
        Tweens.KillAll(Host, complete: false);
        AynonLogin();
        updateButton?.OnClick.AddListener(StoreLinks, this);
        StartCoroutine(RetryPlayfab());
    }

    protected override void Update()
    {
        _sinceTamperCheck += Time.UnscaledDeltaTime;
        if (_sinceTamperCheck < 1f) return;
        _sinceTamperCheck = 0f;
        _gold.Verify();
        _tickets.Verify();
        _diamonds.Verify();
        _spins.Verify();
        PreferenceGuard.For(Host).CheckAll();
    }

    /// <summary>The one retry of the start-up: 2 s of game time later, a second login if none succeeded yet.</summary>
    public IEnumerator RetryPlayfab()
    {
        yield return Wait.Seconds(2f);
        if (!playfabInitilized) AynonLogin();
    }

    // ---- device login ----

    // Bumped when an e-mail login starts: device-login answers of an older epoch are dropped.
    private int _accountEpoch;
    private int _deviceLoginsInFlight;
    private bool _started;
    // The last device login failed because the backend was not reached (not because it refused).
    private bool _loginLostConnection;
    // The shared error panel shows a connection failure that a restored connection makes stale.
    private bool _connectionErrorShown;

    /// <summary>
    /// The connectivity probe reached the backend (<paramref name="wasOffline"/>: after failing before). A client
    /// whose logins could not reach the backend logs in now; one logged in before re-reads the wallet and the
    /// owned items, which may have changed meanwhile; a connection error still in the panel is closed.
    /// </summary>
    public void ConnectionRestored(bool wasOffline)
    {
        if (!_started) return; // the start-up logs in once the client is first switched on
        if (_connectionErrorShown) CloseErrorPanel();
        if (!playfabInitilized)
        {
            if (_deviceLoginsInFlight == 0 && (wasOffline || _loginLostConnection))
            {
                LogInfo("The backend is reachable again: logging in");
                AynonLogin();
            }
            return;
        }
        if (!wasOffline) return;
        GetVirtualCurrencies();
        GetCars();
    }

    private static bool IsConnectionFailure(BackendError error) =>
        error.Code is BackendErrorCode.ServiceUnavailable or BackendErrorCode.Timeout
        || error.Code == BackendErrorCode.InvalidAnswer && error.HttpStatus is null or >= 500;

    /// <summary>Logs the device in, creating a guest account on its first start.</summary>
    public void AynonLogin()
    {
        if (_emailLogin != EmailLoginState.None)
        {
            // Sent now, it could reach the guest account the e-mail login is leaving.
            LogInfo("Device login not sent: an e-mail login is on its way");
            return;
        }
        if (!TryClient(out var client)) return;
        int epoch = _accountEpoch;
        _deviceLoginsInFlight++;
        client.LoginWithDeviceId(DeviceKind.Android, App.DeviceId, createAccount: true,
            Answer<LoginResult>("Device login", result =>
            {
                if (DeviceLoginSettled(epoch)) OnLoginSuccess(result);
            }, settled: () => _deviceLoginsInFlight--),
            Failure("Device login", error =>
            {
                _loginLostConnection = IsConnectionFailure(error);
                if (DeviceLoginSettled(epoch)) OnError(error);
            }, settled: () => _deviceLoginsInFlight--));
    }

    private bool DeviceLoginSettled(int epoch)
    {
        bool current = epoch == _accountEpoch;
        if (!current) LogInfo("Device login answer dropped: an e-mail login has started since it was sent");
        SendHeldEmailLogin();
        return current;
    }

    /// <summary>The device login's success: names, account panels, ids, properties, then the refreshes.</summary>
    private void OnLoginSuccess(LoginResult result)
    {
        var info = result.InfoResultPayload;
        var name = info.PlayerProfile?.DisplayName;
        var account = info.AccountInfo;
        if (!string.IsNullOrEmpty(name))
        {
            SetText(displayName_MainMenu, name);
            SetText(displayName_Profile, name);
            SetText(displayName_Profile_Reg, name);
            SetText(PlayerNamePhoton, name);
            hasDisplayName = true;
            DisplayName = name;
            ShowAccountTexts(account);
        }

        if (!string.IsNullOrEmpty(account?.Email))
        {
            SetShown(userInfo_Guest, false);
            SetShown(userInfo_Registered, true);
            hasAccount = true;
        }
        else
        {
            SetShown(userInfo_Guest, true);
            SetShown(userInfo_Registered, false);
            hasAccount = false;
        }

        SetPlayer(result.PlayerId);
        GetVirtualCurrencies();
        GetCars();
        VersionChecker();
        playfabInitilized = true;
        ReportHeldTampering();
    }

    private void ShowAccountTexts(AccountInfo? account)
    {
        SetText(email_registered, account?.Email ?? "");
        SetText(username_registered, account?.Username ?? "");
        SetText(dateCreated_registered, account is null ? "" : account.Created.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>Shows the player id, keeps it, and installs it as the local player's "playfabID".</summary>
    private void SetPlayer(string playerId)
    {
        SetText(playerIDDiisplay, playerId);
        SetText(playerIDDiisplay_registered, playerId);
        ID = playerId;
        IDS[PlayerIdProperty] = playerId;
        // The table object itself becomes the local player's: nothing is sent, the next room join carries it.
        if (realtime is null) return;
        realtime.LocalPlayer.CustomProperties = IDS;
        // The next connection proves this player to the room service with the session's ticket.
        realtime.AuthTicket = backend?.SessionTicket;
        // The new table must carry the selected car too; in a room it goes to every member now.
        SetCarInstance();
    }

    /// <summary>Publishes the selected car's instance id as the local player's "CarInstance".</summary>
    public void SetCarInstance()
    {
        photonInstanceID[CarInstanceProperty] = PFinstanceID;
        if (realtime is null) return;
        // Merged locally and, while in a room, sent: the next join carries it otherwise.
        realtime.LocalPlayer.SetCustomProperties(photonInstanceID);
    }

    // ---- failures ----

    /// <summary>
    /// The shared error handler: the report, with the operation and any detail, goes to the log; the shared error
    /// panel says what happened in the player's words.
    /// </summary>
    public void OnError(BackendError error)
    {
        LogWarning(error.Report);
        ShowMessage(error.ErrorMessage);
        _connectionErrorShown = IsConnectionFailure(error);
    }

    /// <summary>Shows the shared error panel with a text.</summary>
    public void ShowMessage(string text)
    {
        SetShown(universalErrorMessageUI, true);
        SetText(universalErrorMessage, text);
        _connectionErrorShown = false;
    }

    /// <summary>Closes the shared error panel (its close button).</summary>
    public void CloseErrorPanel()
    {
        SetShown(universalErrorMessageUI, false);
        _connectionErrorShown = false;
    }

    // ---- anti-tamper ----

    private void OnTamperDetected(string finding)
    {
        LogWarning("Tampering found: " + finding);
        _unreportedTampering.Add(finding);
        if (ID is not null) ReportHeldTampering();
    }

    private void ReportHeldTampering()
    {
        if (_unreportedTampering.Count == 0 || !TryClient(out var client)) return;
        foreach (var finding in _unreportedTampering)
            client.ReportCheater(finding, Answer<EmptyResult>("Tamper report", _ => LogInfo("Tampering reported")), Failure("Tamper report"));
        _unreportedTampering.Clear();
    }

    // ---- plumbing ----

    private bool TryClient(out BackendClient client)
    {
        client = backend!;
        if (backend is not null) return true;
        if (!_warnedNoClient) _log?.Error($"{this} has no backend client; its requests are not sent.");
        _warnedNoClient = true;
        return false;
    }

    /// <summary>A success callback that runs only while this client's scene is alive.</summary>
    private Action<T> Answer<T>(string what, Action<T> handler, Action? settled = null) => result =>
    {
        settled?.Invoke();
        if (IsGone(what)) return;
        handler(result);
    };

    /// <summary>An error callback that runs only while this client's scene is alive (by default <see cref="OnError"/>).</summary>
    private Action<BackendError> Failure(string what, Action<BackendError>? handler = null, Action? settled = null) => error =>
    {
        settled?.Invoke();
        if (IsGone(what)) return;
        (handler ?? OnError)(error);
    };

    private bool IsGone(string what)
    {
        if (Exists(this)) return false;
        _log?.Info($"{what} answer dropped: its scene is gone");
        return true;
    }

    private void LogInfo(string text) => _log?.Info(text);

    private void LogWarning(string text) => _log?.Warning(text);

    private static void SetText(Text? text, string value)
    {
        if (Exists(text)) text!.Value = value;
    }

    private static void SetText(InputField? field, string value)
    {
        if (Exists(field)) field!.Text = value;
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (GameObject.Exists(go)) go!.SetActive(shown);
    }

    private static string TextOf(InputField? field) => Exists(field) ? field!.Text : "";
}
