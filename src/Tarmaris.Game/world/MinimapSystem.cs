using System.Collections;
using Tarmaris.Engine;
using Tarmaris.Packages.Minimap;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.World;

/// <summary>The minimap switch: the map view follows the character's minimap camera on foot and the car's in a car.</summary>
public sealed class MinimapSystem : Component
{
    public static MinimapSystem? instance { get => CurrentHost.Get<MinimapSystem>(); set => CurrentHost.Set(value); }

    public MinimapRenderer? miniMapRenderer;
    public MinimapCamera? playerCAM;
    public MinimapCamera? VehicleCAM;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        playerCAM = OnFootCamera();
        if (playerCAM is null) return;
        StartCoroutine(InitialCamAssignment());
    }

    // A character or car spawned after the scene started (in a room) gets the empty view as soon as it exists.
    protected override void Update()
    {
        if (miniMapRenderer is null || miniMapRenderer.ShownCamera is not null) return;
        var player = VehicleEntrySystem.For(Host).ActivePlayer;
        if (player is { IsInVehicle: false } && OnFootCamera() is not null) MinimapPlayer();
        else if (VehicleScene.For(Host).ActivePlayerCar is not null) MinimapCar();
    }

    public IEnumerator InitialCamAssignment()
    {
        yield return Wait.Seconds(3f);
        miniMapRenderer?.Show(playerCAM);
    }

    public void MinimapPlayer()
    {
        if (!Exists(playerCAM)) playerCAM = OnFootCamera();
        miniMapRenderer?.Show(playerCAM);
    }

    public void MinimapCar()
    {
        if (!Exists(VehicleCAM)) VehicleCAM = VehicleScene.For(Host).ActivePlayerCar?.GetComponentInChildren<MinimapCamera>(includeInactive: true);
        miniMapRenderer?.Show(VehicleCAM);
    }

    private MinimapCamera? OnFootCamera() =>
        VehicleEntrySystem.For(Host).ActivePlayer?.GetComponentInChildren<MinimapCamera>(includeInactive: true);
}
