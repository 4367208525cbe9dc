/*
 * Tests the emojis that players hang over their cars, from the picker button to the copy on
 * another client. A car's emoji anchor is identified by its network view id, which is the same on
 * each client, so a test can spawn on one rig and inspect the other. Most checks go through
 * Hanging, which lists what is attached to an anchor. The last two tests cover the name rule and
 * the templates without any network.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Tests.Multiplayer;

public sealed class EmojiTests : MultiplayerTest
{
    public EmojiTests(RealtimeOnlyFixture server) : base(server) { }

    /// <summary>
    /// Objects waiting for destruction are left out, so a replaced emoji does not count beside its
    /// successor. The anchor must already exist on this client, so callers wait for the car to
    /// arrive first.
    /// </summary>
    private static string[] Hanging(RoomRig g, int anchorId) =>
        g.Session.Find(anchorId)!.Transform.Children.Select(c => c.GameObject).Where(o => !o.IsPendingDestroy && !o.IsDestroyed)
            .Select(o => o.Name).ToArray();

    /// <summary>
    /// Inactive children are searched too, so the anchor is found even while it is switched off.
    /// </summary>
    private static int AnchorId(GameObject car) => car.GetComponentInChildren<EmojiGO>(includeInactive: true)!.GetComponent<NetworkView>()!.ViewId;

    [Fact]
    public void An_emoji_replaces_the_last_one_over_its_own_car_on_every_client_and_each_car_keeps_its_own()
    {
        var a = new RoomRig(Port, 1);
        var b = new RoomRig(Port, 2);
        a.JoinThroughLobby("Ann", "emoji", b);
        b.JoinThroughLobby("Ben", "emoji", a);
        var carA = AnchorId(a.SpawnCar());
        var carB = AnchorId(b.SpawnCar());
        // Each client needs its copy of the other's car before an emoji can be looked up on it.
        RoomRig.StepUntil(() => a.Session.Find(carB) is not null && b.Session.Find(carA) is not null, a, b);

        var popupA = a.Find<EmojiPopup>();
        // This one exists only to be replaced: the later checks expect "Cool" alone, so a leftover
        // "Smile" would fail them.
        popupA.SpawnEmoji("Smile");
        // The picker opens from its button and closes again with the pick.
        Assert.False(a.Named("Emoji Cool").ActiveInHierarchy);
        Assert.True(a.Named("EmojiButton").GetComponent<Button>()!.Click());
        Assert.True(a.Named("Emoji Cool").GetComponent<Button>()!.Click());
        Assert.False(a.Named("EmojiPicker").ActiveSelf);
        b.Find<EmojiPopup>().SpawnEmoji("Sad");
        RoomRig.StepUntil(() => Hanging(b, carA).SequenceEqual(["Cool"]) && Hanging(a, carB).SequenceEqual(["Sad"]), a, b);
        a.Host.Step(1f / 60f);
        Assert.Equal(["Cool"], Hanging(a, carA));
        Assert.Equal(["Sad"], Hanging(b, carB));
        Assert.True(a.Host.Log.Contains("Unused assets unloaded."));

        // Shown where the anchor is, and gone by itself after a while.
        var shown = a.Session.Find(carA)!.Transform.Children[^1];
        Assert.Equal(a.Session.Find(carA)!.Transform.Position, shown.Position);
        // The extra half second steps past the end of the display time, so the check does not
        // depend on the exact frame of removal.
        a.Host.StepSeconds(Emojis.ShownSeconds + 0.5f);
        Assert.Empty(Hanging(a, carA));

        // A name with no emoji clears the anchor and shows nothing.
        popupA.SpawnEmoji("Sad");
        a.Host.Step(1f / 60f);
        popupA.SpawnEmoji("NoSuchFace");
        a.Host.Step(1f / 60f);
        Assert.Empty(Hanging(a, carA));
    }

    [Fact]
    public void Emojis_on_another_player_s_car_or_with_a_path_for_a_name_are_dropped_and_no_car_sends_nothing()
    {
        var a = new RoomRig(Port, 1);
        var b = new RoomRig(Port, 2);
        a.JoinThroughLobby("Ann", "spoof", b);
        b.JoinThroughLobby("Ben", "spoof", a);

        // Ben has not spawned a car yet, so the popup has no anchor to name and only logs that.
        b.Find<EmojiPopup>().SpawnEmoji("Smile");
        Assert.True(b.Host.Log.Contains("there is no car"));

        var carA = AnchorId(a.SpawnCar());
        RoomRig.StepUntil(() => b.Session.Find(carA) is not null, a, b);
        // Calling the RPC directly skips whatever SpawnEmoji checks, so the receiving side has to
        // refuse. Ben sends a good name for Ann's car; Ann sends a path for her own car.
        var view = b.Find<EmojiPopup>().GetComponent<NetworkView>()!;
        view.Rpc(nameof(EmojiPopup.EmojiRPC), RpcTarget.All, "Angry", carA);
        a.Find<EmojiPopup>().GetComponent<NetworkView>()!.Rpc(nameof(EmojiPopup.EmojiRPC), RpcTarget.All, "../../Cars/NewCars/1Prefabs/TestCar", carA);
        // Both refusals must be in the logs before the anchors are checked; an empty anchor would
        // otherwise prove only that the messages had not arrived yet.
        RoomRig.StepUntil(() => a.Host.Log.Contains("is not that player's") && b.Host.Log.Contains("is not an emoji name"), a, b);
        Assert.Empty(Hanging(a, carA));
        Assert.Empty(Hanging(b, carA));
    }

    /// <summary>
    /// Letters, digits and underscores pass. Empty, null, a slash, dots or even one trailing space
    /// fail.
    /// </summary>
    [Theory]
    [InlineData("Smile", true)]
    [InlineData("Big_Grin2", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("../Cars", false)]
    [InlineData("a/b", false)]
    [InlineData("Smile ", false)]
    public void Only_plain_names_are_emoji_names(string? name, bool plain) => Assert.Equal(plain, Emojis.IsPlainName(name));

    [Fact]
    public void Every_emoji_has_a_template_a_caption_and_a_plain_name()
    {
        var host = new GameHost();
        Emojis.RegisterTemplates(host.Templates);
        // Equal counts after Distinct mean that no two emojis share a name, which matters because
        // the name selects the template.
        Assert.Equal(Emojis.All.Count, Emojis.Names.Distinct().Count());
        foreach (var e in Emojis.All)
        {
            Assert.True(Emojis.IsPlainName(e.Name), e.Name);
            Assert.False(string.IsNullOrEmpty(e.Caption));
            var go = host.Templates.Instantiate(EmojiPopup.EmojiRoot + e.Name)!;
            Assert.True(go.GetComponentsInChildren<MeshRenderer>().Count >= 3, e.Name);
        }
    }
}
