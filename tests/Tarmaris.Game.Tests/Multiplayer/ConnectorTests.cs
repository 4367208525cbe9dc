/*
 * Tests how a player who enters the City scene gets connected to a room and spawns a character
 * there. Each test builds one or two RoomRig players, steps them until a condition holds, and then
 * reads the scene objects, the realtime client and the host's log. Stepping is what moves a game
 * forward, so every player who takes part in an exchange has to be passed to the same StepUntil or
 * Settle call.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes;
using Tarmaris.Packages.VehicleEntry;

namespace Tarmaris.Game.Tests.Multiplayer;

public sealed class ConnectorTests : MultiplayerTest
{
    public ConnectorTests(RealtimeOnlyFixture server) : base(server) { }

    private static bool Shown(RoomRig g, string name) => g.Named(name).ActiveSelf;

    [Fact]
    public void The_first_player_creates_a_numbered_room_for_four_the_second_finds_it_and_both_list_each_other()
    {
        // The first player must find no open room, or it would join one instead of creating it, so
        // this test does not use the shared server.
        using var server = NewServer();
        var a = new RoomRig(server.Port, 1, GameScenes.City);
        Assert.False(Shown(a, "SpawnCharacterButton"));
        Assert.True(Shown(a, "JoinCityCard"));
        Assert.Matches(@"^New Player \d{1,5}$", a.Client.NickName);
        RoomRig.StepUntil(() => a.Client.InRoom && Shown(a, "SpawnCharacterButton"), a);
        var room = a.Client.CurrentRoom!;
        Assert.Matches(@"^New Room \d{1,3}$", room.Name);
        Assert.Equal(4, room.MaxPlayers);
        Assert.True(a.Host.Log.Contains("Connecting to server") && a.Host.Log.Contains("Creating New Room"));
        Assert.True(Shown(a, "RoomPanel") && Shown(a, "EmojiBar"));

        var b = new RoomRig(server.Port, 2, GameScenes.City);
        RoomRig.StepUntil(() => b.Client.InRoom, a, b);
        Assert.Equal(room.Name, b.Client.CurrentRoom!.Name);
        // The room names already match; the missing log line also shows that the second player
        // never tried to create a room first.
        Assert.False(b.Host.Log.Contains("Creating New Room"));
        RoomRig.Settle(a, b);
        // The panel wakes when the room is joined, so the player's own row is there too.
        Assert.Equal(2, a.Panel._listing.Count);
        Assert.Equal(2, b.Panel._listing.Count);
        Assert.Equal(room.Name, b.Panel.roomNames[0].Value);
        Assert.True(a.Panel.chatLinesPanel[0].ActiveSelf && b.Panel.chatLinesPanel[0].ActiveSelf);
    }

    [Fact]
    public void Spawning_makes_the_character_the_active_player_and_hides_the_card_twice_over_the_second_wins()
    {
        var a = new RoomRig(Port, 3, GameScenes.City);
        var connector = a.Find<BCG_PhotonManagerEnterExit>();
        // Spawning before the room is joined must do nothing: the card stays up and no player
        // becomes active.
        connector.Spawn();
        Assert.True(Shown(a, "JoinCityCard"));
        Assert.Null(VehicleEntrySystem.For(a.Host).ActivePlayer);

        RoomRig.StepUntil(() => a.Client.InRoom && Shown(a, "SpawnCharacterButton"), a);
        Assert.True(a.Named("SpawnCharacterButton").GetComponent<Button>()!.Click());
        Assert.False(Shown(a, "JoinCityCard"));
        var first = VehicleEntrySystem.For(a.Host).ActivePlayer;
        Assert.NotNull(first);
        // The second spawn calls the method directly, because the card with the button is already
        // hidden. The active player must then be a new object that this client owns.
        connector.Spawn();
        var second = VehicleEntrySystem.For(a.Host).ActivePlayer;
        Assert.NotSame(first, second);
        Assert.True(second!.GetComponent<Realtime.Client.NetworkView>()!.AmOwner);
    }

    [Fact]
    public void Entering_the_city_already_in_a_room_only_sets_the_starting_visibility()
    {
        // No scene is given here, so the player can join through the lobby first and reach the
        // City with a room already current.
        var a = new RoomRig(Port, 4);
        a.JoinThroughLobby("Ann", "lobby-road");
        a.Host.Scenes.LoadNow(GameScenes.City);
        RoomRig.Settle(a);
        Assert.False(a.Host.Log.Contains("Connecting to server"));
        // In a room joined by the City itself this button appears; here it stays hidden, which
        // shows that the connecting steps did not run.
        Assert.False(Shown(a, "SpawnCharacterButton"));
        Assert.True(Shown(a, "JoinCityCard"));
        Assert.Equal("lobby-road", a.Client.CurrentRoom!.Name);
    }
}
