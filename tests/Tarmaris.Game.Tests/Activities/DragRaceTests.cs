using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.World;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Tests.Activities;

public sealed class DragRaceTests : ActivityTestBase
{
    private static DragRace Racer(GameHost host, string name, int viewId, Vector3 at, Transform? finish = null)
    {
        DragRace race = null!;
        host.BuildObject(name, null, g =>
        {
            g.Transform.Position = at;
            g.AddComponent<NetworkView>(v => v.ViewId = viewId);
            race = g.AddComponent<DragRace>(d => { d.finishLine = finish; d.betAmount = 250; d.playerCurrency = 1000; });
        });
        return race;
    }

    /// <summary>Clicks the immediate-mode button at a point: pressed in one frame, released in the next.</summary>
    private static void ClickGui(GameHost host, Vector2 at)
    {
        host.Input.SetPointer(at);
        host.Input.SetButton(0, true);
        host.Step(ActivityRig.Frame);
        host.Input.SetButton(0, false);
        host.Step(ActivityRig.Frame);
    }

    [Fact]
    public void TheInvitationReachesTheNamedPlayerWhoAnswersWhereTheInviteButtonStood()
    {
        using var room = new TwoPlayerRoom();
        var local = Racer(room.Local.Host, "Strip", 7, Vector3.Zero);
        var opponentHere = Racer(room.Local.Host, "Lane 2", 8, new Vector3(0, 0, 5));
        // The second lane's own buttons would sit on the same spot; only the strip draws here.
        opponentHere.Enabled = false;
        local.otherPlayer = opponentHere;
        var remote = Racer(room.Other, "Strip", 7, Vector3.Zero);
        room.StepUntil(() => true);
        room.Local.Steps();
        Assert.Contains(room.Local.Host.Gui.Commands, c => c.Text == "Invite Player" && c.Rect == DragRace.InviteRect);

        local.otherPlayerActorNumber = room.OtherClient.LocalPlayer.ActorNumber;
        ClickGui(room.Local.Host, new Vector2(80, 60));
        Assert.True(opponentHere.invited);
        room.StepUntil(() => remote.invited);
        Assert.Equal(room.LocalClient.LocalPlayer.ActorNumber, remote.inviterActorNumber);

        room.Other.Step(ActivityRig.Frame);
        var buttons = room.Other.Gui.Commands;
        Assert.Contains(buttons, c => c.Text == "Accept Invitation" && c.Rect == DragRace.InviteRect);
        Assert.Contains(buttons, c => c.Text == "Decline Invitation" && c.Rect == DragRace.DeclineRect);
        Assert.DoesNotContain(buttons, c => c.Text == "Invite Player");

        ClickGui(room.Other, new Vector2(240, 60));
        Assert.False(remote.invited);
        Assert.False(remote.inRace);
    }

    [Fact]
    public void AnInvitationToSomeoneNotInTheRoomSendsNothing()
    {
        using var room = new TwoPlayerRoom();
        var local = Racer(room.Local.Host, "Strip", 7, Vector3.Zero);
        var opponentHere = Racer(room.Local.Host, "Lane 2", 8, new Vector3(0, 0, 5));
        local.otherPlayer = opponentHere;
        var remote = Racer(room.Other, "Strip", 7, Vector3.Zero);
        local.otherPlayerActorNumber = 4242;
        local.Invite();
        for (var i = 0; i < 20; i++) room.StepUntil(() => true);
        room.Other.StepFrames(10, ActivityRig.Frame);
        Assert.False(remote.invited);
        Assert.False(opponentHere.invited);
    }

    [Theory]
    [InlineData(60f, 40f, 1250, 1000)]
    [InlineData(50f, 50f, 1000, 1250)]
    [InlineData(50f, 70f, 1000, 1250)]
    public void AtTheFinishTheRacerStrictlyAheadOnXGetsTheBet(float racerX, float opponentX, int racerMoney, int opponentMoney)
    {
        var rig = new ActivityRig();
        var finish = rig.Marker("Finish", "Untagged", new Vector3(50, 0, 0)).Transform;
        var start1 = rig.Marker("Start 1", "Untagged", new Vector3(-50, 0, 0)).Transform;
        var start2 = rig.Marker("Start 2", "Untagged", new Vector3(-50, 0, 5)).Transform;
        var racer = Racer(rig.Host, "Racer", 7, Vector3.Zero, finish);
        var opponent = Racer(rig.Host, "Opponent", 8, new Vector3(0, 0, 5), finish);
        racer.otherPlayer = opponent;
        racer.teleportLocation1 = start1;
        racer.teleportLocation2 = start2;
        racer.invited = true;
        racer.Accept();
        Assert.True(racer.inRace);
        Assert.Equal(start1.Position, racer.Transform.Position);
        Assert.Equal(start2.Position, opponent.Transform.Position);

        // Short of the line nothing is decided.
        racer.Transform.Position = new Vector3(49.9f, 0, 0);
        rig.Steps(2);
        Assert.True(racer.inRace);

        opponent.Transform.Position = new Vector3(opponentX, 0, 5);
        racer.Transform.Position = new Vector3(racerX, 0, 0);
        rig.Steps();
        Assert.Equal((racerMoney, opponentMoney), (racer.playerCurrency, opponent.playerCurrency));
        Assert.False(racer.inRace);
        Assert.False(opponent.inRace);
        rig.Steps(3);
        Assert.Equal(racerMoney, racer.playerCurrency);
    }

    [Fact]
    public void WithoutASecondRacerTheAcceptanceStartsNoRaceAgainstItself()
    {
        var rig = new ActivityRig();
        var racer = Racer(rig.Host, "Racer", 7, Vector3.Zero, rig.Marker("Finish", "Untagged", new Vector3(-10, 0, 0)).Transform);
        racer.otherPlayer = racer;
        racer.invited = true;
        racer.Accept();
        rig.Steps(2);
        Assert.False(racer.inRace);
        Assert.False(racer.invited);
        Assert.Equal(1000, racer.playerCurrency);
    }

    [Fact]
    public void ABetThatWouldOverflowTheRacersMoneyIsRefused()
    {
        var rig = new ActivityRig();
        var finish = rig.Marker("Finish", "Untagged", Vector3.Zero).Transform;
        var racer = Racer(rig.Host, "Racer", 7, new Vector3(5, 0, 0), finish);
        var opponent = Racer(rig.Host, "Opponent", 8, new Vector3(1, 0, 5), finish);
        racer.playerCurrency = int.MaxValue - 10;
        racer.otherPlayer = opponent;
        racer.invited = true;
        racer.Accept();
        racer.Transform.Position = new Vector3(5, 0, 0);
        rig.Steps();
        Assert.Equal(int.MaxValue - 10, racer.playerCurrency);
        Assert.False(racer.inRace);
    }
}
