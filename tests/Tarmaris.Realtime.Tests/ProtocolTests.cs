/*
 * Pins down the wire format from both sides: what is written can be read back, and what breaks a
 * rule is refused. Samples feeds the round-trip theory and also the fuzz tests, and a reflection
 * test makes sure that no message is missing from it. BadPackets holds handmade bytes that each
 * break a rule of the reader, which answers with ProtocolException. The writer answers values
 * outside the limits with ArgumentException, so a mistake of the local caller and a bad packet
 * from a peer stay apart. Changing the layout of a message means changing the handmade packets and
 * byte offsets here as well.
 */
using System.Numerics;
using LiteNetLib.Utils;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Tests;

public class ProtocolTests
{
    /// <summary>
    /// Shorthand for a table from key and value pairs; null is accepted as a value and means
    /// removal when the table is merged.
    /// </summary>
    private static PropertyTable Props(params (string k, object? v)[] items) => new(items.Select(i => KeyValuePair.Create(i.k, i.v)));

    /// <summary>
    /// At least one message of each kind, with values at the edges: empty and longest texts,
    /// non-ASCII names, null arguments, the largest and smallest numbers, empty lists. A new
    /// message type needs an entry here, or the coverage test below fails.
    /// </summary>
    internal static readonly Message[] Samples =
    [
        new SetNicknameMsg("Player 1234"),
        new SetNicknameMsg(""),
        new JoinLobbyMsg(),
        new LeaveLobbyMsg(),
        new CreateRoomMsg("Room ü 漢字", new RoomOptions { MaxPlayers = 8, PlayerTtl = 1000 }, Props(("playfabID", "ABC"), ("n", int.MinValue), ("f", -0.5f), ("b", true))),
        new JoinRoomMsg(new string('x', Limits.MaxRoomNameLength), new PropertyTable()),
        new JoinRandomRoomMsg(Props(("IsPlayerReady", false))),
        new JoinOrCreateRoomMsg("New Room 5", new RoomOptions { MaxPlayers = 4, IsOpen = false, IsVisible = false }, new PropertyTable()),
        new LeaveRoomMsg(true),
        new SetPlayerPropertiesMsg(Props(("CarInstance", null), ("max", int.MaxValue))),
        new SetRoomFlagsMsg(false, true),
        new LoadSceneMsg("Demo"),
        new InstantiateMsg("Cars/NewCars/1Prefabs/Agera", new Vector3(-301, 0.85f, -327), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0), [100001, 100002]),
        new DestroyMsg(int.MaxValue),
        new RemoteCallMsg(100001, "SellingCarPhoton", RpcTarget.AllBuffered, 0, ["seller", true, "Agera", 32767, "inst", 100001]),
        new RemoteCallMsg(7, "ReceiveInvitation", RpcTarget.Player, 3, []),
        new RemoteCallMsg(7, "EmojiRPC", RpcTarget.All, 0, [null, 1.5f]),
        new SyncMsg([new SyncState(100001, -5, Vector3.One, Quaternion.Identity, new Vector3(1, 2, 3), Vector3.UnitY)]),
        new WelcomeMsg(0, int.MaxValue),
        new StatsMsg(800, 100),
        new JoinedLobbyMsg(),
        new LeftLobbyMsg(),
        new RoomListMsg([new RoomInfo("a", true, true, false, 3, 8), new RoomInfo("b", false, false, true, 0, 255)]),
        new RoomListMsg([]),
        new OperationFailedMsg(Operation.JoinRandomRoom, ErrorCode.NoMatchFound, "none"),
        new JoinedRoomMsg(true, 1, "r", 8, 1000, true, true, 1, "Demo", [new PlayerInfo(1, "me", false, Props(("playfabID", "P1"))), new PlayerInfo(2, "", true, new PropertyTable())]),
        new LeftRoomMsg(),
        new PlayerEnteredMsg(new PlayerInfo(Limits.MaxActorNumber, "n", false, new PropertyTable())),
        new PlayerLeftMsg(2, true),
        new PlayerRemovedMsg(2),
        new MasterChangedMsg(3),
        new PlayerPropertiesChangedMsg(1, Props(("CarInstance", "abc"))),
        new RoomFlagsChangedMsg(false, false),
        new SceneChangedMsg("Garage"),
        new InstantiatedMsg(2, "Character", Vector3.Zero, Quaternion.Identity, [200001]),
        new DestroyedMsg(200001),
        new RemoteCallEventMsg(0, 5, "RPCChat", ["<b>nick</b>", "line"]),
        new SyncBatchMsg([new SyncEntry(2, new SyncState(200001, int.MaxValue, new Vector3(float.MaxValue, float.MinValue, 0), Quaternion.Identity, Vector3.Zero, Vector3.Zero))]),
        // Runs of one sender, another sender between them, and the same sender again later.
        new SyncBatchMsg([
            new SyncEntry(2, new SyncState(200001, 1, Vector3.One, Quaternion.Identity, Vector3.Zero, Vector3.Zero)),
            new SyncEntry(2, new SyncState(200002, 2, Vector3.One, Quaternion.Identity, Vector3.Zero, Vector3.Zero)),
            new SyncEntry(Limits.MaxActorNumber, new SyncState(7, 3, Vector3.Zero, Quaternion.Identity, Vector3.UnitX, Vector3.UnitY)),
            new SyncEntry(2, new SyncState(200001, 4, Vector3.Zero, Quaternion.Identity, Vector3.Zero, Vector3.Zero))]),
        new RefusedMsg(Operation.Destroy, 100001, "not yours"),
    ];

    public static TheoryData<Message> Messages()
    {
        var data = new TheoryData<Message>();
        foreach (var m in Samples) data.Add(m);
        return data;
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_message_survives_a_round_trip(Message message)
    {
        // Encodes, decodes and encodes again; equal bytes mean that no field was lost or changed
        // on the way, as far as the writer puts it on the wire.
        var decoded = Codec.Decode(Codec.ToBytes(message));
        Assert.Equal(message.Kind, decoded.Kind);
        // Records with arrays and tables compare by reference; the re-encoding compares the content.
        Assert.Equal(Codec.ToBytes(message), Codec.ToBytes(decoded));
    }

    [Fact]
    public void Every_message_kind_and_every_message_type_has_a_round_trip_sample()
    {
        var sampled = Samples.Select(m => m.Kind).ToHashSet();
        // Kinds and types are checked separately: a new enum value without a sample shows up here,
        // a new Message subclass without one in the reflection check below.
        var kindsMissing = Enum.GetValues<MessageKind>().Where(k => !sampled.Contains(k)).ToArray();
        Assert.True(kindsMissing.Length == 0, "no round-trip sample of " + string.Join(", ", kindsMissing));
        var sampledTypes = Samples.Select(m => m.GetType()).ToHashSet();
        var typesMissing = typeof(Message).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Message)) && !t.IsAbstract && !sampledTypes.Contains(t)).Select(t => t.Name).ToArray();
        Assert.True(typesMissing.Length == 0, "no round-trip sample of " + string.Join(", ", typesMissing));
    }

    [Fact]
    public void Typed_property_values_keep_their_kind_and_extremes()
    {
        // float.Epsilon is the smallest positive float and would turn into 0 under any rounding,
        // and the empty text must not come back as null.
        var table = Props(("s", "ü漢"), ("i", int.MinValue), ("j", int.MaxValue), ("b", false), ("f", float.Epsilon), ("e", ""));
        var back = ((SetPlayerPropertiesMsg)Codec.Decode(Codec.ToBytes(new SetPlayerPropertiesMsg(table)))).Properties;
        Assert.Equal("ü漢", back["s"]);
        Assert.Equal(int.MinValue, back["i"]);
        Assert.Equal(int.MaxValue, back["j"]);
        Assert.Equal(false, back["b"]);
        Assert.Equal(float.Epsilon, back["f"]);
        Assert.Equal("", back["e"]);
    }

    [Theory]
    [InlineData(1.5)]
    [InlineData(7L)]
    [InlineData('c')]
    public void Property_tables_refuse_values_that_are_not_plain(object value)
    {
        // The three cases are a double, a long and a char, close relatives of the float, int and
        // string that are allowed. They are refused on assignment and not converted, so a bad
        // value is found where it is set and not when it is sent.
        var table = new PropertyTable();
        Assert.Throws<ArgumentException>(() => table["k"] = value);
        Assert.Throws<ArgumentException>(() => table["k"] = float.NaN);
        Assert.Throws<ArgumentException>(() => table[""] = 1);
    }

    [Fact]
    public void Merge_copies_entries_and_null_removes_a_key()
    {
        var table = Props(("playfabID", "P1"), ("CarInstance", "old"));
        // Starts from P1 and old: CarInstance is overwritten with new, playfabID is removed by its
        // null, and IsPlayerReady is added.
        table.Merge(Props(("CarInstance", "new"), ("playfabID", null), ("IsPlayerReady", true)));
        Assert.Equal("new", table["CarInstance"]);
        Assert.False(table.ContainsKey("playfabID"));
        Assert.Equal(true, table["IsPlayerReady"]);
    }

    [Fact]
    public void The_ticket_never_shows_in_a_connect_requests_text()
    {
        var req = new ConnectRequest("tarmaris", "1.0", "n", "SECRET-TICKET");
        // Guards against the ticket ending up in a log that prints the request. The round trip
        // below shows that it is still sent.
        Assert.DoesNotContain("SECRET", req.ToString(), StringComparison.Ordinal);
        var w = new NetDataWriter();
        req.Write(w);
        Assert.Equal(req, ConnectRequest.Read(new WireReader(w.CopyData())));
    }

    /// <summary>
    /// Each packet starts with its kind byte. A text follows as a two-byte length, low byte first,
    /// and then UTF-8: 50, 0, 'a' announces 50 bytes but brings one, and 0xC3 0x28 is invalid
    /// because 0xC3 needs a continuation byte. A property is a key text, a tag and a value; a sync
    /// batch run starts with a four-byte actor number and a one-byte pose count.
    /// </summary>
    public static TheoryData<string, byte[]> BadPackets() => new()
    {
        { "empty", [] },
        { "unknown kind", [200] },
        { "flag not 0 or 1", [(byte)MessageKind.LeaveRoom, 2] },
        { "trailing bytes", [(byte)MessageKind.JoinLobby, 0] },
        { "text longer than the packet", [(byte)MessageKind.SetNickname, 50, 0, (byte)'a'] },
        { "text over its limit", [(byte)MessageKind.SetNickname, 0xFF, 0xFF] },
        { "invalid UTF-8", [(byte)MessageKind.SetNickname, 2, 0, 0xC3, 0x28] },
        { "empty room name", [(byte)MessageKind.JoinRoom, 0, 0, 0] },
        { "control character in a name", [(byte)MessageKind.JoinRoom, 1, 0, 7, 0] },
        { "view id 0", [(byte)MessageKind.Destroy, 0, 0, 0, 0] },
        { "negative view id", [(byte)MessageKind.Destroy, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "unknown value tag", [(byte)MessageKind.SetPlayerProperties, 1, 1, 0, (byte)'k', 9] },
        { "too many properties", [(byte)MessageKind.SetPlayerProperties, 200] },
        { "too many sync states", [(byte)MessageKind.Sync, 200] },
        { "no sync states", [(byte)MessageKind.Sync, 0] },
        { "sync batch without runs", [(byte)MessageKind.SyncBatch, 0] },
        { "sync batch run without poses", [(byte)MessageKind.SyncBatch, 1, 1, 0, 0, 0, 0] },
        { "sync batch over its pose limit", [(byte)MessageKind.SyncBatch, 1, 1, 0, 0, 0, Limits.MaxSyncBatchStates + 1] },
        { "sync batch from actor 0", [(byte)MessageKind.SyncBatch, 1, 0, 0, 0, 0, 1] },
        { "sync batch shorter than its runs", [(byte)MessageKind.SyncBatch, 2, 1, 0, 0, 0, 1, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(BadPackets))]
    public void Malformed_packets_are_refused_with_a_protocol_error(string why, byte[] packet)
    {
        var ex = Assert.Throws<ProtocolException>(() => Codec.Decode(packet));
        // The name of the case is shown if the assertion fails, and the error must carry a reason,
        // since an empty message would tell a log reader nothing.
        Assert.False(string.IsNullOrEmpty(ex.Message), why);
    }

    [Fact]
    public void Non_finite_floats_and_broken_rotations_are_refused()
    {
        var bytes = Codec.ToBytes(new SyncMsg([new SyncState(100001, 0, Vector3.One, Quaternion.Identity, Vector3.Zero, Vector3.Zero)]));
        var nan = (byte[])bytes.Clone();
        // Skips the kind (1), the count (1), the view id (4) and the second integer (4), which
        // gives offset 10, the X of the position.
        BitConverter.GetBytes(float.NaN).CopyTo(nan, 1 + 1 + 4 + 4);
        Assert.Throws<ProtocolException>(() => Codec.Decode(nan));
        var zeroRotation = (byte[])bytes.Clone();
        // Offset 34 is the W of the rotation: 10 bytes up to the position, 12 for the position and
        // 12 for X, Y and Z. The identity has only W set, so clearing it leaves a rotation of
        // length zero, which can't be normalised.
        BitConverter.GetBytes(0f).CopyTo(zeroRotation, 1 + 1 + 8 + 12 + 12);
        Assert.Throws<ProtocolException>(() => Codec.Decode(zeroRotation));
    }

    [Fact]
    public void Oversized_packets_are_refused_before_reading()
    {
        // One byte over the limit, with a valid kind in front so that the kind isn't the reason
        // for the refusal.
        var big = new byte[Limits.MaxPacketBytes + 1];
        big[0] = (byte)MessageKind.JoinLobby;
        Assert.Throws<ProtocolException>(() => Codec.Decode(big));
    }

    [Fact]
    public void Senders_cannot_build_what_readers_refuse()
    {
        Assert.Throws<ArgumentException>(() => Codec.ToBytes(new SetNicknameMsg(new string('n', Limits.MaxNicknameLength + 1))));
        // 1.5 is a double here; the same number as a float, 1.5f, is among the samples and passes.
        Assert.Throws<ArgumentException>(() => Codec.ToBytes(new RemoteCallMsg(1, "M", RpcTarget.All, 0, [1.5])));
        // The array is filled with null, which is a valid argument, so only the number of
        // arguments is wrong.
        Assert.Throws<ArgumentException>(() => Codec.ToBytes(new RemoteCallMsg(1, "M", RpcTarget.All, 0, new object?[Limits.MaxArguments + 1])));
        // An object without a view id could not be addressed by later calls, syncs or a destroy.
        Assert.Throws<ArgumentException>(() => Codec.ToBytes(new InstantiateMsg("Car", Vector3.Zero, Quaternion.Identity, [])));
    }
}
