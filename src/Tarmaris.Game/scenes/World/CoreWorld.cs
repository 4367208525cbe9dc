using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.World;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.Scenes.World;

/// <summary>
/// The player in the open world: the network templates, the chase and character cameras, the spawn points and
/// spawners (with the offline fallback for a city run on its own), the traffic switch, and a fuel and a repair
/// station on the roads near the spawn. Shares the car spawner, the repair station and the chase camera.
/// <paramref name="spawnsCharacter"/>: whether the scene has <see cref="GameManagerChar"/> (the lobby's scene does;
/// the City has its connector).
/// </summary>
public sealed class CoreWorld(bool spawnsCharacter) : IScenePiece
{
    public const int SpawnPoints = 8;

    /// <summary>How far in front of its car's bay a player's character starts, facing the car.</summary>
    public const float CharacterBeforeCar = 5f;
    public static readonly Vector3 FuelStationAt = new(-34f, 0f, 0f);
    public static readonly Vector3 RepairStationAt = new(-170f, 0f, 7.5f);

    /// <summary>The repair station's colour on the map: violet, apart from the walker's white and the fares' magenta.</summary>
    public static readonly Color RepairMapColor = Color.FromHex("#8E5CF0FF");

    public void Build(SceneContext ctx)
    {
        var host = ctx.Host;
        NetworkTemplates.Register(host.Templates);

        var mainCamera = ctx.Get(SceneKeys.MainCamera);
        var chase = mainCamera.GameObject.AddComponent<ChaseCamera>();
        ctx.Put(SceneKeys.ChaseCamera, chase);

        // The character camera: the rig tagged "CharacterCam" and, inside it, the camera tagged "PlayerCamera".
        var rig = host.CreateObject("CharacterCam");
        rig.Tag = "CharacterCam";
        var camObject = host.CreateObject("PlayerCamera", rig.Transform);
        camObject.Tag = "PlayerCamera";
        camObject.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.Depth = 1f; c.Enabled = false; c.ClearColor = mainCamera.ClearColor; });
        camObject.AddComponent<CharacterCamera>();
        host.CreateObject("AssignCharacterCam").AddComponent<AssignCharacterCam>();

        var cars = host.CreateObject("CarSpawnLocations");
        var chars = host.CreateObject("CharSpawnLocations");
        var carPoints = new List<Transform>();
        var charPoints = new List<Transform>();
        // The cars in the bays of the car park, off the traffic's lanes, nose to the road; each character a few
        // steps in front of its own car, looking at it.
        var city = ctx.Get(SceneKeys.City);
        city.Build();
        var bays = city.Bays(Common.PlaceholderWorld.CarPark.I, Common.PlaceholderWorld.CarPark.J);
        for (var i = 0; i < SpawnPoints; i++)
        {
            var (at, facing) = bays[i % bays.Count];
            var c = host.CreateObject($"Car Spawn {i}", cars.Transform);
            c.Transform.SetPositionAndRotation(at, facing);
            carPoints.Add(c.Transform);
            var p = host.CreateObject($"Character Spawn {i}", chars.Transform);
            var ahead = Vector3.Transform(Vector3.UnitZ, facing);
            p.Transform.SetPositionAndRotation(at + ahead * CharacterBeforeCar, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-ahead.X, -ahead.Z)));
            charPoints.Add(p.Transform);
        }
        cars.AddComponent<CarSpawnLocationController>(s => s.spawnPoints = carPoints);
        chars.AddComponent<CharSpawnLocationController>(s => s.spawnPoints = charPoints);

        var carSpawner = host.CreateObject("CarSpawner").AddComponent<InitialCarSpawner>();
        ctx.Put(SceneKeys.CarSpawner, carSpawner);
        // On the lobby road the character comes at once; the City's own room connector spawns it by its button.
        if (spawnsCharacter) host.CreateObject("CharacterSpawner").AddComponent<GameManagerChar>();
        host.CreateObject("OfflineRoomFallback").AddComponent<OfflineRoomFallback>(f => f.spawner = carSpawner);

        if (ctx.Find(SceneKeys.Traffic) is { } traffic)
            host.CreateObject("TrafficCarManager").AddComponent<TrafficCarManager>(t => t.trafficSystem = traffic.GameObject);

        FuelStation(host, FuelStationAt);
        ctx.Put(SceneKeys.RepairStation, RepairStation(host, RepairStationAt));
    }

    private static RCC_FuelStation FuelStation(GameHost host, Vector3 at)
    {
        var go = host.CreateObject("FuelStation");
        go.Transform.Position = at;
        Part(go, "Pad", new Vector3(14f, 0.04f, 11f), new Vector3(0, 0.03f, 0), Color.FromHex("#2E8F55"));
        foreach (var (x, z) in new[] { (-6.5f, -7.5f), (6.5f, -7.5f), (-6.5f, 7.5f), (6.5f, 7.5f) })
            Part(go, "Post", new Vector3(0.4f, 5f, 0.4f), new Vector3(x, 2.5f, z), Color.FromHex("#D0D5DC"));
        Part(go, "Canopy", new Vector3(15f, 0.5f, 16.5f), new Vector3(0, 5.2f, 0), Color.FromHex("#35C46A"), Color.FromHex("#103A20"));
        Part(go, "Pump", new Vector3(0.8f, 1.6f, 0.5f), new Vector3(0, 0.8f, 7.5f), Color.FromHex("#E0453A"));
        go.AddComponent<Tarmaris.Packages.Minimap.MapItem>(m => { m.Color = Style.Success; m.Order = 1; });
        go.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(14f, 4f, 11f); b.Center = new Vector3(0, 2f, 0); });
        return go.AddComponent<RCC_FuelStation>(f => f.refillSpeed = 8f);
    }

    private static RCC_RepairStation RepairStation(GameHost host, Vector3 at)
    {
        var go = host.CreateObject("RepairStation");
        go.Transform.Position = at;
        Part(go, "Pad", new Vector3(9f, 0.05f, 3f), new Vector3(0, 0.04f, 0), Color.FromHex("#2F6FD6"));
        Part(go, "Sign Post", new Vector3(0.3f, 4f, 0.3f), new Vector3(-4.2f, 2f, 1.2f), Color.FromHex("#D0D5DC"));
        Part(go, "Sign", new Vector3(2.4f, 1.2f, 0.2f), new Vector3(-4.2f, 4.2f, 1.2f), Color.FromHex("#2F6FD6"), Color.FromHex("#0E2650"));
        go.AddComponent<Tarmaris.Packages.Minimap.MapItem>(m => { m.Color = RepairMapColor; m.Order = 1; });
        go.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(9f, 4f, 3f); b.Center = new Vector3(0, 2f, 0); });
        return go.AddComponent<RCC_RepairStation>();
    }

    private static void Part(GameObject parent, string name, Vector3 size, Vector3 at, Color color, Color? glow = null)
    {
        var go = parent.CreateChild(name, at);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(size); r.Material = new Material(color) { Emission = glow ?? Color.Black }; });
    }
}
