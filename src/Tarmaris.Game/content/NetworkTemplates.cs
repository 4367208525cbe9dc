using Tarmaris.Backend;
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Showroom;
using Tarmaris.Game.World;
using Tarmaris.Packages.Minimap;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Packages.Voice;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Content;

/// <summary>
/// The networked templates of the open world: every car under <see cref="Car.ModelRoot"/> + its item id (the
/// model made drivable, enterable and networked), and the player's on-foot character under <see cref="CharacterPath"/>.
/// The car templates replace the look-only models under the same paths; the showroom copies only their looks.
/// </summary>
public static class NetworkTemplates
{
    public const string CharacterPath = NetworkTemplateNames.Character;
    public const string MarkerName = "MyCarMarker";
    public const string PlayerTag = "Player";
    public static readonly Color MarkerColor = Color.FromHex("#35C46AFF");

    /// <summary>Every name a client may ask the realtime server to instantiate; the server refuses any other.</summary>
    public static IReadOnlyList<string> Names { get; } = NetworkTemplateNames.For(CarCatalog.All.Select(c => c.carName));

    /// <summary>The walking player on the map: white, apart from every place's colour.</summary>
    public static readonly Color WalkerMapColor = Color.FromHex("#F4F6FBFF");

    public static void Register(Templates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        foreach (var car in CarCatalog.All)
        {
            var id = car.carName;
            templates.Register(car.ModelPath, root => BuildCar(root, id));
        }
        templates.Register(CharacterPath, BuildCharacter);
    }

    /// <summary>The network car <paramref name="carId"/>: views on the root and on the emoji anchor, in that order.</summary>
    public static CarController BuildCar(GameObject root, string carId)
    {
        var rig = CarModels.Build(root, carId);
        var style = CarModels.Styles[carId];
        var size = new Vector3(style.Width, style.Clearance + style.BodyHeight + style.CabinHeight, style.Length);
        root.AddComponent<NetworkView>();
        root.AddComponent<NetworkTransform>();
        // The rig's own spin stays at rest: the controller rolls and steers the same wheel pivots.
        var car = CarFactory.MakeDrivable(root, size, rig.Wheels, rig.WheelRadius, c => c.StartEngineAtAwake = true);
        root.AddComponent<EnterableVehicle>();
        var (distance, height) = FOVSetter.For(style.Length, size.Y);
        root.AddComponent<FOVSetter>(f => { f.distance = distance; f.height = height; });
        root.AddComponent<MyCarCheck>(f => f.carNameOriginal = carId);
        root.AddComponent<VoicePositionTracker>();
        root.AddComponent<BCG_PhotonVehicle>();
        root.AddComponent<CarSale>();
        root.AddComponent<DragRace>();
        root.AddComponent<MapItem>(m => { m.Color = Style.Accent; m.Shape = ImageShape.Circle; m.RotateWithObject = true; m.Order = 2; });

        var marker = root.CreateChild(MarkerName, new Vector3(0f, size.Y + 1.4f, 0f));
        var arrow = marker.CreateChild("Arrow");
        arrow.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(0.35f, 0.7f, 0.35f)); r.Material = new Material(MarkerColor) { Emission = MarkerColor }; });
        var tip = marker.CreateChild("Tip", new Vector3(0f, -0.55f, 0f));
        tip.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, MathF.PI / 4f);
        tip.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(0.45f, 0.45f, 0.35f)); r.Material = new Material(MarkerColor) { Emission = MarkerColor }; });
        marker.SetActive(false);
        root.AddComponent<MyCarIndicator>(i => i.myCar = marker);

        MinimapCamera.Create(root.Transform, 60f);

        var anchor = root.Transform.Children.First(c => c.GameObject.Name == CarModels.EmojiAnchorName).GameObject;
        anchor.AddComponent<EmojiGO>();
        anchor.AddComponent<NetworkView>();
        return car;
    }

    /// <summary>The player's on-foot character, tagged "Player".</summary>
    public static void BuildCharacter(GameObject root)
    {
        root.Tag = PlayerTag;
        root.AddComponent<NetworkView>();
        root.AddComponent<NetworkTransform>();
        CharacterFactory.BuildCharacter(root, Style.Accent);
        root.AddComponent<OnFootPlayer>();
        root.AddComponent<BCG_PhotonPlayer>();
        root.AddComponent<PV_Character>();
        root.AddComponent<AdamDummy>();
        root.AddComponent<VoicePositionTracker>();
        root.AddComponent<TPSAssignment>();
        root.AddComponent<MapItem>(m => { m.Color = WalkerMapColor; m.Shape = ImageShape.Circle; m.Order = 3; });
        MinimapCamera.Create(root.Transform, 45f);
    }
}
