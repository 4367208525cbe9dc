/*
 * Checks that the voice components follow both their own Enabled switch and their object's active
 * state, and that a receipt picks out the trackers it can hear by range and by whether they are
 * switched on.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.Voice;

namespace Tarmaris.Packages.Tests.Voice;

public class VoiceTests
{
    [Fact]
    public void Broadcast_and_receipt_follow_their_switch_and_their_object()
    {
        var host = new GameHost();
        var go = host.CreateObject("Voice");
        var broadcast = go.AddComponent<ProximityBroadcast>();
        var receipt = go.AddComponent<ProximityReceipt>();
        Assert.True(broadcast.IsBroadcasting);
        Assert.True(receipt.IsReceiving);

        broadcast.Enabled = false;
        Assert.False(broadcast.IsBroadcasting);
        Assert.True(receipt.IsReceiving);

        // Both components sit on this object, so hiding it stops the receipt although its own
        // switch is still on.
        go.SetActive(false);
        Assert.False(receipt.IsReceiving);
    }

    [Fact]
    public void Trackers_report_their_object_after_it_moved_and_only_switched_on_ones_are_heard()
    {
        var host = new GameHost();
        var me = host.CreateObject("Me").AddComponent<VoicePositionTracker>(t => t.SpeakerId = 1);
        var near = host.CreateObject("Near").AddComponent<VoicePositionTracker>(t => t.SpeakerId = 2);
        var far = host.CreateObject("Far").AddComponent<VoicePositionTracker>(t => t.SpeakerId = 3);
        var off = host.CreateObject("Off").AddComponent<VoicePositionTracker>(t => t.SpeakerId = 4);
        var receipt = me.GameObject.AddComponent<ProximityReceipt>(r => r.Range = 20f);
        near.Transform.Position = new Vector3(10, 0, 0);
        far.Transform.Position = new Vector3(100, 0, 0);
        off.Transform.Position = new Vector3(5, 0, 0);
        off.Enabled = false;
        // Trackers report the moved positions after a step. With a range of 20, the one at 10 is
        // heard and the one at 100 is not; the one at 5 is in range but disabled, and the listener
        // itself is left out.
        host.Step(0.02f);

        Assert.Equal(new Vector3(10, 0, 0), near.Position);
        Assert.Equal(new[] { 2 }, receipt.Audible(me).Select(t => t.SpeakerId));

        receipt.Enabled = false;
        Assert.Empty(receipt.Audible(me));
    }
}
