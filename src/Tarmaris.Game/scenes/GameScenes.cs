using Tarmaris.Engine;
using Tarmaris.Game.Scenes.Common;
using Tarmaris.Game.Scenes.Garage;
using Tarmaris.Game.Scenes.World;

namespace Tarmaris.Game.Scenes;

/// <summary>
/// The game's scenes: the build list, and each scene's pieces in the order they are built, top to bottom. A piece
/// reads what the pieces above it shared (<see cref="SceneKeys"/>); a variant of a piece is the same piece built
/// with other options.
/// </summary>
public static class GameScenes
{
    public const string Garage = "Garage";
    public const string Demo = "Demo";
    public const string City = "City";
    public const string CityAddons = "CityAddons";

    /// <summary>Build order: the open world is index 2 and the scene added to it index 3.</summary>
    public static readonly string[] BuildList = { Garage, Demo, City, CityAddons };

    /// <summary>The menu: the showroom, the store, the rewards, the lobby and the shell's ways out.</summary>
    private static IScenePiece[] GaragePieces() =>
    [
        new GarageBase(),
        new AccountScreens(),
        new ShowroomPiece(),
        new StorePiece(),
        // The try button the showroom made plays a rewarded video.
        new RewardedVideoGarage(),
        new ShowroomFreeLook(),
        new WheelScreens(),
        new DailyRewardScreens(),
        new LobbyScreens(),
        new ShellCommon(ShellBanner.UnderWallet),
        new ConnectionKeeperPiece(),
        new ShellMenu(),
        new ShellGarageFlow(),
        // The play button's steps before the map load: the showroom back on the selected car first.
        new GarageLeavePath(),
        new ShellLateWiring(),
        new MenuMapLoad(),
    ];

    /// <summary>The lobby's road: a room joined in the menu, the character spawned at once.</summary>
    private static IScenePiece[] DemoPieces() =>
    [
        .. WorldStart(spawnsCharacter: true),
        .. WorldActivities(),
        new RoomsHud(startsOutsideRoom: false),
        new PersistentChatPiece(),
        new TradingCanvasPiece(),
        .. WorldEnd(),
    ];

    /// <summary>The open world: entered outside a room, joined by its own connector; it adds its street props.</summary>
    private static IScenePiece[] CityPieces() =>
    [
        .. WorldStart(spawnsCharacter: false),
        new CityShellAddons(),
        .. WorldActivities(),
        new RoomsHud(startsOutsideRoom: true),
        new PersistentChatPiece(),
        new RoomsConnector(),
        new TradingCanvasPiece(),
        new CityTradingSlot(),
        .. WorldEnd(),
    ];

    private static IScenePiece[] CityAddonsPieces() =>
    [
        new PlaceholderAddons(),
    ];

    /// <summary>Both world scenes start alike: the city, the backend client, the player, the HUD and the shell over it.</summary>
    private static IScenePiece[] WorldStart(bool spawnsCharacter) =>
    [
        new PlaceholderWorld(),
        new AccountHud(),
        new CoreWorld(spawnsCharacter),
        new CoreHud(),
        new ShellCommon(ShellBanner.UnderWorldHud),
        new ConnectionKeeperPiece(),
        new ShellWorldHud(),
    ];

    /// <summary>The shell's world pieces on the HUD, then the activities on the city's roads.</summary>
    private static IScenePiece[] WorldActivities() =>
    [
        new ShellWorldSound(),
        new ShellVoiceButtons(),
        new ShellWorldDailyTimer(),
        new ActivitiesWorld(),
        new ActivitiesHud(),
    ];

    /// <summary>After every other piece of the HUD: the rain switch finds its free spot, the wiring finds what it links.</summary>
    private static IScenePiece[] WorldEnd() =>
    [
        new RainSwitchPiece(),
        new ShellLateWiring(),
        new VoiceSwitchWiring(),
    ];

    /// <summary>The pieces of <paramref name="scene"/>, in build order.</summary>
    public static IReadOnlyList<IScenePiece> PiecesOf(string scene) => scene switch
    {
        Garage => GaragePieces(),
        Demo => DemoPieces(),
        City => CityPieces(),
        CityAddons => CityAddonsPieces(),
        _ => throw new ArgumentException($"No scene named '{scene}' is in the build list.", nameof(scene)),
    };

    /// <summary>Builds every piece of the context's scene into it, in order.</summary>
    public static void Build(SceneContext ctx)
    {
        foreach (var piece in PiecesOf(ctx.Scene)) ctx.Build(piece);
    }

    public static void Register(GameHost host, GameServices services)
    {
        foreach (var name in BuildList)
            host.Scenes.Add(name, h => Build(new SceneContext(h, services, name)));
    }
}
