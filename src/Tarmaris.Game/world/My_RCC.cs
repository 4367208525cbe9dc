using System.Collections;
using System.Numerics;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Packages.Voice;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.World;

/// <summary>
/// The open world's HUD controller, on the canvas tagged "MainCanvas": engine button, the empty-tank brake, the
/// paid repair, the highway teleport, pause, the seated character model, hiding and showing the character on every
/// client, removing the own car, and getting in and out of cars with the voice trackers following the player.
/// </summary>
public sealed class My_RCC : Component, IPickupButtonHolder
{
    public const int RepairPrice = 1000;
    public const string RepairCurrency = Currency.Gold;
    public const string RepairedBanner = "Your car was repaird, thank you for using our service";
    public static readonly Color EngineRunningColor = new(1f, 0f, 0f, 1f);
    public static readonly Color EngineStoppedColor = new(0.18f, 0.67f, 0.10f, 1f);
    public static readonly Vector3 HighwayPosition = new(-301f, 0.85f, -327f);
    public static readonly Quaternion HighwayRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 180f, 0f));

    public static My_RCC? Instance { get => CurrentHost.Get<My_RCC>(); set => CurrentHost.Set(value); }

    public VoicePositionTracker? voiceScriptCharacter;
    public VoicePositionTracker? voiceScriptCar;
    public Image? engineOn;
    public GameObject? fuelLogicPopup;
    public RCC_RepairStation? repairStationRef;
    public Button? pickupButton { get; set; }
    public GameObject? characterModelInCar;
    public AudioListener? vehicleAudioListner;

    /// <summary>The backend client library the repair is paid through; the backend client's when unset.</summary>
    public BackendClient? backend;

    protected override void Awake()
    {
        Instance = this;
        var entry = VehicleEntrySystem.For(Host);
        // The package's own button and key enter only the player's own car, and leave through the game's get-out.
        entry.GetInRoute = (player, car) => CarEntry.OwnCarGate(Host, player, car);
        entry.GetOutRoute = player => CarEntry.ExtendedGetOut(Host, player);
        TradingSeams.Of(Host).GetOutVehicle = static host => { if (host.Services.Get<My_RCC>() is { } hud && Exists(hud)) hud.GetOutVehicle(); };
    }

    private static CarController? ActiveCar(GameHost host) => VehicleScene.For(host).ActivePlayerCar;

    protected override void FixedUpdate()
    {
        // Exactly empty only: the car package sets a dry tank to 0, so any fuel left lets the car roll.
        if (ActiveCar(Host) is not { } car || car.Fuel != 0f) return;
        fuelLogicPopup?.SetActive(true);
        car.BrakeInput = 1f;
    }

    /// <summary>Repeats the engine's state to the car package and colours the button by it: red running, green stopped.</summary>
    public void EngineToggle()
    {
        if (ActiveCar(Host) is not { } car) return;
        if (car.EngineRunning)
        {
            car.StartEngine();
            if (engineOn is not null) engineOn.Color = EngineRunningColor;
        }
        else
        {
            car.StopEngine();
            if (engineOn is not null) engineOn.Color = EngineStoppedColor;
        }
    }

    public void RepairCar() => SubtractCurrency(RepairPrice, RepairCurrency);

    public void SubtractCurrency(int amount, string currency)
    {
        var client = backend ?? PlayfabManager.Live?.backend;
        if (client is null)
        {
            Log.Warning("The repair was not paid: there is no backend client.");
            return;
        }
        client.SubtractUserVirtualCurrency(currency, amount, OnSubtractSuccess, OnError);
    }

    public void OnSubtractSuccess(ModifyCurrencyResult result) => RepairSuccess();

    public void RepairSuccess()
    {
        VehicleScene.Repair(ActiveCar(Host));
        if (repairStationRef is not null)
        {
            repairStationRef.repaired = true;
            repairStationRef.repairPopup?.SetActive(false);
        }
        BackendSeams.Of(Host).QueueBanner(RepairedBanner);
    }

    public void OnError(BackendError error) => Log.Info(error.Report);

    public void inCarCharacter() => Invoke(nameof(inCarModelSwitch), 0.5f);

    public void inCarModelSwitch() => characterModelInCar?.SetActive(ActiveCar(Host) is not null);

    public void TeleportHighway()
    {
        if (ActiveCar(Host) is { } car) VehicleScene.Transport(car, HighwayPosition, HighwayRotation);
    }

    public void FreezeTime()
    {
        if (Exists(DriftScore.instance)) DriftScore.instance!.countScore = false;
        Time.TimeScale = 0f;
    }

    public void UnfreezeTime()
    {
        Time.TimeScale = 1f;
        if (Exists(DriftScore.instance)) DriftScore.instance!.countScore = true;
    }

    private PV_Character? Character => VehicleEntrySystem.For(Host).ActivePlayer?.GetComponent<PV_Character>();

    public void HideCharacter() => Character?.HideCharacter();

    public void ShowCharacter() => Character?.ShowCharacter();

    public void DestroyCar()
    {
        if (Character is not { } character) return;
        character.DestroyCarMenuCharacter();
        Log.Info("RPC Destroy Sent");
    }

    public void SellCarButtonUI() => CarSale.SellCarButtonUI(Host);

    // --- getting in and out ---------------------------------------------------------------------

    /// <summary>The HUD's get-in: only at a car whose network view is this client's.</summary>
    public void GetInVehicle()
    {
        var entry = VehicleEntrySystem.For(Host);
        if (entry.ActivePlayer is not { } player) return;
        if (player.TargetedVehicle is not { } car || NetworkView.Get(car.GameObject) is not { IsMine: true }) return;
        SetEnabled(voiceScriptCharacter, false);
        SetEnabled(voiceScriptCar, true);
        CarEntry.ExtendedGetIn(Host, player, car);
        SetEnabled(voiceScriptCar, false);
        StartCoroutine(CarVoiceEnabler());
    }

    public void GetOutVehicle()
    {
        if (VehicleEntrySystem.For(Host).ActivePlayer is not { IsInVehicle: true } player) return;
        SetEnabled(voiceScriptCar, false);
        CarEntry.ExtendedGetOut(Host, player);
        StartCoroutine(CharacterVoiceEnabler());
    }

    public void TurnVehicleAudioON()
    {
        if (vehicleAudioListner is not null) vehicleAudioListner.Enabled = true;
    }

    public IEnumerator CarVoiceEnabler()
    {
        yield return Wait.Seconds(0.5f);
        SetEnabled(voiceScriptCar, false);
        SetEnabled(voiceScriptCar, true);
    }

    public IEnumerator CharacterVoiceEnabler()
    {
        yield return Wait.Seconds(0.5f);
        SetEnabled(voiceScriptCharacter, true);
    }

    private static void SetEnabled(Component? c, bool on)
    {
        if (Exists(c)) c!.Enabled = on;
    }
}
