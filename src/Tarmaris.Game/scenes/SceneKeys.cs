using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Shell;
using Tarmaris.Game.Showroom;
using Tarmaris.Game.World;
using Tarmaris.Packages.City;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Packages.Voice;

namespace Tarmaris.Game.Scenes;

/// <summary>Everything one scene piece shares with the later ones, by what it is; the piece that puts it is named.</summary>
public static class SceneKeys
{
    // ---- every scene's base (WorldBasics) ----
    public static readonly SceneKey<Camera> MainCamera = new("MainCamera");
    public static readonly SceneKey<Canvas> MainCanvas = new("MainCanvas");

    // ---- the generated city (PlaceholderWorld) ----
    public static readonly SceneKey<CityGenerator> City = new("City");
    public static readonly SceneKey<TrafficSystem> Traffic = new("Traffic");

    // ---- the backend client (AccountScreens, AccountHud) ----
    public static readonly SceneKey<PlayfabManager> PlayfabManager = new("PlayfabManager");

    // ---- the shell (ShellCommon, ShellMenu, ShellWorldHud, ShellVoiceButtons) ----
    public static readonly SceneKey<GameManager> GameManager = new("GameManager");
    public static readonly SceneKey<SoundManager> SoundManager = new("SoundManager");

    /// <summary>The Garage's play button: pieces that need a step before the map load bind it before the late wiring does.</summary>
    public static readonly SceneKey<Button> PlayButton = new("PlayButton");

    public static readonly SceneKey<ProximityBroadcast> VoiceBroadcast = new("VoiceBroadcast");
    public static readonly SceneKey<ProximityReceipt> VoiceReceipt = new("VoiceReceipt");
    public static readonly SceneKey<GameObject> VoiceChat = new("VoiceChatObject");
    public static readonly SceneKey<GameObject> CharacterVoiceButton = new("CharacterVoiceButton");
    public static readonly SceneKey<GameObject> CarVoiceButton = new("CarVoiceButton");

    // ---- the Garage's showroom and reward windows (ShowroomPiece, WheelScreens) ----
    public static readonly SceneKey<CarDisplay> CarDisplay = new("CarDisplay");
    public static readonly SceneKey<Button> ShowroomTryButton = new("ShowroomTryButton");

    /// <summary>A test may put its own player state under this key before the showroom and the store are built.</summary>
    public static readonly SceneKey<IShowroomPlayer> ShowroomPlayer = new("ShowroomPlayer");

    public static readonly SceneKey<Canvas> RewardCanvas = new("RewardCanvas");

    // ---- the open world's player and HUD (CoreWorld, CoreHud) ----
    public static readonly SceneKey<ChaseCamera> ChaseCamera = new("ChaseCamera");
    public static readonly SceneKey<InitialCarSpawner> CarSpawner = new("CarSpawner");
    public static readonly SceneKey<RCC_RepairStation> RepairStation = new("RepairStation");
    public static readonly SceneKey<My_RCC> Hud = new("HUD");
    public static readonly SceneKey<Image> PausePanel = new("PausePanel");

    // ---- the activities (ActivitiesWorld) ----
    public static readonly SceneKey<JobHandlers> JobHandlers = new("JobHandlers");

    // ---- the room's HUD (RoomsHud): hidden outside a room, shown by the connector on joining ----
    public static readonly SceneKey<GameObject> RoomPanel = new("RoomPanel");
    public static readonly SceneKey<GameObject> RoomChip = new("RoomChip");
    public static readonly SceneKey<GameObject> EmojiBar = new("EmojiBar");
}
