/*
 * Checks with random input that bad packets can raise no exception but ProtocolException, first in
 * the codec alone and then in a ServerCore driven in process through a RecordingLink. The codec
 * tests start from raw random bytes or from the sample messages of ProtocolTests, so a new sample
 * there is fuzzed here too. The core tests separate two outcomes: bytes that can't be accepted
 * count as strikes and end in a disconnect, while well-formed but senseless messages are dropped
 * at no cost to the sender. Random seeds are fixed, so a failure repeats on the next run.
 */
using System.Numerics;
using LiteNetLib.Utils;
using Tarmaris.Realtime.Protocol;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Realtime.Tests;

/// <summary>Random, truncated and mangled packets reach the reader and the server core: nothing but a protocol error comes out.</summary>
public class FuzzTests
{
    private static readonly Message[] Seeds = ProtocolTests.Samples;

    /// <summary>
    /// Passes on success and on ProtocolException alike; another exception type escapes and fails
    /// the calling test.
    /// </summary>
    private static void DecodeOrRefuse(byte[] packet)
    {
        try { Codec.Decode(packet); }
        catch (ProtocolException) { }
    }

    [Fact]
    public void Random_bytes_never_break_the_reader()
    {
        var rng = new Random(4711);
        for (var i = 0; i < 20_000; i++)
        {
            var packet = new byte[rng.Next(0, 300)];
            rng.NextBytes(packet);
            // About half of the packets get a valid kind byte, so that the field readers behind
            // the kind check are reached as well.
            if (packet.Length > 0 && rng.Next(2) == 0) packet[0] = (byte)Enum.GetValues<MessageKind>()[rng.Next(Enum.GetValues<MessageKind>().Length)];
            DecodeOrRefuse(packet);
        }
    }

    [Fact]
    public void Every_truncation_and_byte_flip_of_valid_packets_is_refused_or_read()
    {
        var rng = new Random(42);
        foreach (var seed in Seeds)
        {
            var bytes = Codec.ToBytes(seed);
            for (var cut = 0; cut < bytes.Length; cut++) DecodeOrRefuse(bytes[..cut]);
            for (var i = 0; i < 300; i++)
            {
                var mangled = (byte[])bytes.Clone();
                // The new byte may equal the old one or give another valid message, so a refusal
                // can't be asserted here.
                mangled[rng.Next(mangled.Length)] = (byte)rng.Next(256);
                DecodeOrRefuse(mangled);
                DecodeOrRefuse([.. bytes, .. new byte[rng.Next(1, 40)]]);
            }
        }
    }

    [Fact]
    public void Garbage_from_a_client_is_dropped_logged_and_ends_with_a_disconnect()
    {
        var log = new List<string>();
        var core = new ServerCore(new RealtimeServerOptions { Log = log.Add, MaxStrikes = 8, AllowedTemplates = ["Car"] });
        var link = new RecordingLink();
        var c = core.Connect(link, new ConnectRequest("tarmaris", "1.0", "fuzzer", null));
        core.Feed(c, new CreateRoomMsg("r", new RoomOptions(), new PropertyTable()));
        var rng = new Random(7);
        for (var i = 0; i < 7; i++)
        {
            var junk = new byte[rng.Next(1, 64)];
            rng.NextBytes(junk);
            // A known kind with a random body makes the strike come from the body, not from an
            // unknown kind.
            junk[0] = (byte)MessageKind.Instantiate;
            core.Receive(c, junk, 0, junk.Length);
        }
        // Seven strikes stay one below MaxStrikes, so the link must still be open.
        Assert.Null(link.Cause);
        Assert.Equal(7, log.Count(l => l.Contains("strike", StringComparison.Ordinal)));
        // A server message kind from a client is garbage too.
        var welcome = Codec.ToBytes(new WelcomeMsg(1, 1));
        // This packet decodes well, yet it is the eighth strike and closes the link; the room goes
        // with its only player.
        core.Receive(c, welcome, 0, welcome.Length);
        Assert.Equal(DisconnectCause.ProtocolViolation, link.Cause);
        Assert.Equal(0, core.ConnectionCount);
        Assert.Equal(0, core.RoomCount);
    }

    [Fact]
    public void Well_formed_nonsense_in_a_room_is_dropped_without_strikes()
    {
        var log = new List<string>();
        var core = new ServerCore(new RealtimeServerOptions { Log = log.Add, AllowedTemplates = ["Car"] });
        var link = new RecordingLink();
        var c = core.Connect(link, new ConnectRequest("tarmaris", "1.0", "n", null));
        var rng = new Random(3);
        core.Feed(c, new DestroyMsg(5));
        core.Feed(c, new CreateRoomMsg("r", new RoomOptions(), new PropertyTable()));
        for (var i = 0; i < 500; i++)
        {
            // Each case is valid on the wire but wrong in this room: unknown view ids, an unlisted
            // template, or a join while already in a room.
            Message m = rng.Next(5) switch
            {
                0 => new DestroyMsg(rng.Next(1, int.MaxValue)),
                1 => new RemoteCallMsg(rng.Next(1, int.MaxValue), "X", (RpcTarget)rng.Next(5), rng.Next(1, 50), [rng.Next()]),
                2 => new SyncMsg([new SyncState(rng.Next(1, int.MaxValue), 0, Vector3.Zero, Quaternion.Identity, Vector3.Zero, Vector3.Zero)]),
                3 => new InstantiateMsg(rng.Next(2) == 0 ? "Car" : "Nope", Vector3.Zero, Quaternion.Identity, [rng.Next(1, int.MaxValue)]),
                _ => new JoinRoomMsg("elsewhere", new PropertyTable()),
            };
            core.Feed(c, m);
        }
        Assert.Null(link.Cause);
        Assert.DoesNotContain(log, l => l.Contains("strike", StringComparison.Ordinal));
        Assert.Equal(1, core.ConnectionCount);
    }


}
