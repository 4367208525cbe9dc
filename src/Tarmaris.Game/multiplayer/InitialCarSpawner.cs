using System.Collections;
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Showroom;
using Tarmaris.Game.World;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Packages.Voice;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// Creates the player's car, the one last shown in the showroom, as a networked object when the spawn button is
/// pressed, and wires it into the car package, the chase camera, the own-car flag, the network character, the HUD
/// and the emoji display.
/// </summary>
public sealed class InitialCarSpawner : Component
{
    public static InitialCarSpawner? instance { get => CurrentHost.Get<InitialCarSpawner>(); set => CurrentHost.Set(value); }

    public string selectedCar = "";
    public CarController? newVehicle;
    public GameObject? spawnCarButton;
    public int playerNumberInRoom;

    /// <summary>True once the spawn index has been counted (in a room).</summary>
    public bool IndexCounted { get; private set; }

    /// <summary>True once the point was chosen for this player (its character's spawn or its car's), kept from then on.</summary>
    public bool IndexChosen { get; private set; }

    /// <summary>
    /// The spawn index this player's car will take: the counted one, or the next free bay when a car stands on it;
    /// chosen once, so the character (spawned first) stands before the bay its car then takes.
    /// </summary>
    public int ChooseIndex()
    {
        if (IndexChosen) return playerNumberInRoom;
        playerNumberInRoom = SpawnIndex.FreeIndex(Host, CarSpawnLocationController.instance?.spawnPoints, playerNumberInRoom);
        IndexChosen = true;
        return playerNumberInRoom;
    }

    protected override void Awake()
    {
        instance = this;
        // Without a showroom before (the open world started on its own) the free car is driven.
        selectedCar = CarDisplay.instance?.currentCar?.name is { Length: > 0 } shown ? shown : CarCatalog.Free.name;
    }

    protected override void Start() => StartCoroutine(CountWhenInRoom());

    private IEnumerator CountWhenInRoom()
    {
        var client = this.Realtime().Client;
        yield return Wait.Until(() => client.InRoom);
        if (!IndexChosen) playerNumberInRoom = SpawnIndex.Count(client);
        IndexCounted = true;
    }

    public void SpawnCall()
    {
        if (this.Realtime().Client.LocalPlayer.IsLocal) SpawnCar();
    }

    public void SpawnCar()
    {
        var net = this.Realtime();
        if (!net.Client.InRoom) return;
        var template = Car.ModelRoot + selectedCar;
        if (!SpawnIndex.TryPoint(CarSpawnLocationController.instance?.spawnPoints, ChooseIndex(), out var point)) return;
        var car = net.Instantiate(template, point.Position, point.Rotation);
        if (car is null) return;
        newVehicle = car.GetComponent<CarController>();
        if (newVehicle is null) return;

        var vehicles = VehicleScene.For(Host);
        vehicles.RegisterPlayerCar(newVehicle);
        var chase = vehicles.ActiveCamera;
        chase?.SetTarget(car);
        spawnCarButton?.SetActive(false);
        if (car.GetComponent<FOVSetter>() is { } fov && chase is not null)
        {
            chase.TPSDistance = fov.distance;
            chase.TPSHeight = fov.height;
        }
        Log.Info("FOV Called");
        if (car.GetComponent<MyCarCheck>() is { } flag) flag.isMyCar = true;
        if (VehicleEntrySystem.For(Host).ActivePlayer?.GetComponent<PV_Character>() is { } character && NetworkView.Get(car) is { } view)
            character.carViewID = view.ViewId;
        if (My_RCC.Instance is { } hud) hud.voiceScriptCar = car.GetComponent<VoicePositionTracker>();
        if (EmojiPopup.instance is { } emojis && car.GetComponentInChildren<EmojiGO>(includeInactive: true) is { } anchor)
            emojis.emojiSlot = anchor.GameObject;
    }
}
