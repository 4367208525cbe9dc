/*
 * Checks the drag race from invitation to payout, first with bare DragRace objects and then with
 * networked cars at a strip. Racer builds a minimal racer whose view id pairs it with its copy in
 * another game, while StripRoom, OwnCar and CopyOf do the same job with car templates and a
 * realtime session. In the two-player tests a click in one host becomes a message, so the room
 * must be stepped until the other host shows its effect. Single-host tests set the invitation flag
 * themselves and look only at how a race starts, who wins and what is paid.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.World;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Tests.Activities;

public sealed class DragRaceTests
{
    /// <summary>
    /// Fields are filled inside the build callbacks, so they hold their values before the component
    /// starts. The bet of 250 and the money of 1000 are the base of the sums expected below, such
    /// as 1250 for a winner. Giving racers in two hosts the same view id makes them one networked
    /// object.
    /// </summary>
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

        // The invitation is addressed by actor number, so this has to be set before the click;
        // otherPlayer only names the opponent's object in this game.
        local.otherPlayerActorNumber = room.OtherClient.LocalPlayer.ActorNumber;
        ClickGui(room.Local.Host, new Vector2(80, 60));
        // The inviter's own copy of the opponent is marked at once, without waiting for the
        // network. The remote racer is marked only when the message arrives, hence the wait on the
        // next line.
        Assert.True(opponentHere.invited);
        room.StepUntil(() => remote.invited);
        Assert.Equal(room.LocalClient.LocalPlayer.ActorNumber, remote.inviterActorNumber);

        // Immediate-mode buttons exist only as commands of a drawn frame, so one more frame is
        // needed to see the buttons that belong to the new state.
        room.Other.Step(ActivityRig.Frame);
        var buttons = room.Other.Gui.Commands;
        Assert.Contains(buttons, c => c.Text == "Accept Invitation" && c.Rect == DragRace.InviteRect);
        Assert.Contains(buttons, c => c.Text == "Decline Invitation" && c.Rect == DragRace.DeclineRect);
        Assert.DoesNotContain(buttons, c => c.Text == "Invite Player");

        // This point lies in the decline button, to the right of the accept button. Declining
        // clears the invitation and starts no race.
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
        // The awaited condition holds from the outset, so this waits for nothing in particular;
        // repeating it gives a wrongly sent message twenty chances to arrive before the flags are
        // checked.
        for (var i = 0; i < 20; i++) room.StepUntil(() => true);
        room.Other.StepFrames(10, ActivityRig.Frame);
        Assert.False(remote.invited);
        // The local copy must stay unmarked too: an invitation that cannot be delivered may not
        // look pending on the inviter's side.
        Assert.False(opponentHere.invited);
    }

    /// <summary>
    /// The racer must be strictly ahead to win. At 60 against 40 it goes from 1000 to 1250; at 50
    /// against 50 the tie goes to the opponent, as does 50 against 70. A racer exactly on the
    /// finish at x = 50 has reached it. The loser keeps its 1000, so the bet is added to the winner
    /// and not taken from the other side.
    /// </summary>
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
        // Setting the flag directly gives Accept a pending invitation without a room or a message.
        racer.invited = true;
        racer.Accept();
        Assert.True(racer.inRace);
        Assert.Equal(start1.Position, racer.Transform.Position);
        Assert.Equal(start2.Position, opponent.Transform.Position);

        // Short of the line nothing is decided.
        racer.Transform.Position = new Vector3(49.9f, 0, 0);
        rig.Steps(2);
        Assert.True(racer.inRace);

        // Both cars are moved before the next step, so the finish check sees the two final
        // positions together. A step between the moves could decide the race with one car still at
        // its old place.
        opponent.Transform.Position = new Vector3(opponentX, 0, 5);
        racer.Transform.Position = new Vector3(racerX, 0, 0);
        rig.Steps();
        Assert.Equal((racerMoney, opponentMoney), (racer.playerCurrency, opponent.playerCurrency));
        Assert.False(racer.inRace);
        Assert.False(opponent.inRace);
        // Further steps with the racer still beyond the line show that the bet is paid once and
        // not again in each frame.
        rig.Steps(3);
        Assert.Equal(racerMoney, racer.playerCurrency);
    }

    [Fact]
    public void WithoutASecondRacerTheAcceptanceStartsNoRaceAgainstItself()
    {
        var rig = new ActivityRig();
        // The finish at x = -10 is already behind the racer at x = 0, so a race that did start
        // would be decided on the first step and would show up in the money.
        var racer = Racer(rig.Host, "Racer", 7, Vector3.Zero, rig.Marker("Finish", "Untagged", new Vector3(-10, 0, 0)).Transform);
        racer.otherPlayer = racer;
        racer.invited = true;
        racer.Accept();
        rig.Steps(2);
        Assert.False(racer.inRace);
        // The invitation is used up even though no race came of it, so it cannot be accepted a
        // second time.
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
        // With 10 left below the largest int, adding the bet of 250 would wrap to a negative
        // amount. The racer at x = 5 beats the opponent at x = 1, so this really is the paying
        // case; the money stays as it was and the race still ends.
        racer.playerCurrency = int.MaxValue - 10;
        racer.otherPlayer = opponent;
        racer.invited = true;
        racer.Accept();
        racer.Transform.Position = new Vector3(5, 0, 0);
        rig.Steps();
        Assert.Equal(int.MaxValue - 10, racer.playerCurrency);
        Assert.False(racer.inRace);
    }

    /// <summary>
    /// Builds a strip along the X axis with its lanes 6 apart on Z and the finish at x = 200. Both
    /// hosts get the same coordinates, so positions can be compared across the two games.
    /// </summary>
    private static void Strip(GameHost host)
    {
        // A quarter turn about Y carries the +Z direction onto +X, towards the finish.
        var east = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Transform Marker(string name, Vector3 at)
        {
            var m = host.CreateObject(name);
            m.Transform.SetPositionAndRotation(at, east);
            return m.Transform;
        }
        host.CreateObject("Drag strip").AddComponent<DragStrip>(d =>
        {
            d.lane1 = Marker("Lane 1", Vector3.Zero);
            d.lane2 = Marker("Lane 2", new Vector3(0, 0, 6));
            d.finishLine = Marker("Finish", new Vector3(200, 0, 0));
            d.betAmount = 500;
            d.startingCurrency = 1000;
        });
    }

    /// <summary>Two players in one room, each game holding the car templates and its own drag strip.</summary>
    private static TwoPlayerRoom StripRoom()
    {
        // The caller's using statement takes over only once the room is returned, so a failure
        // during set-up has to dispose of it here.
        var room = new TwoPlayerRoom();
        try
        {
            foreach (var h in new[] { room.Local.Host, room.Other })
            {
                Tarmaris.Game.Content.NetworkTemplates.Register(h.Templates);
                Strip(h);
            }
            return room;
        }
        catch
        {
            room.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Spawns the car through the realtime session, which makes this client its owner and lets the
    /// other game receive a copy. The car templates must be registered first, as StripRoom does.
    /// Registering it as the player car tells that host which car is its own.
    /// </summary>
    private static (CarController Car, DragRace Race) OwnCar(GameHost host, Vector3 at)
    {
        var made = RealtimeSession.For(host).Instantiate(Tarmaris.Game.Showroom.Car.ModelRoot + Tarmaris.Game.Content.CarCatalog.Free.carName, at, Quaternion.Identity)!;
        var car = made.GetComponent<CarController>()!;
        VehicleScene.For(host).RegisterPlayerCar(car);
        return (car, made.GetComponent<DragRace>()!);
    }

    /// <summary>
    /// Finds this host's version of a racer that belongs to another client, using the view id the
    /// two share. The copy must have arrived already: Find gives null until then and the call would
    /// throw, which is why the tests wait for it first.
    /// </summary>
    private static DragRace CopyOf(GameHost host, DragRace race) =>
        RealtimeSession.For(host).Find(NetworkView.Get(race.GameObject)!.ViewId)!.GetComponent<DragRace>()!;

    [Fact]
    public void Two_players_race_their_own_cars_the_invited_one_accepts_each_lines_up_its_car_and_the_first_over_the_line_wins()
    {
        using var room = StripRoom();
        var a = room.Local.Host;
        var b = room.Other;
        var (carA, raceA) = OwnCar(a, new Vector3(-10, 0, -20));
        var (carB, raceB) = OwnCar(b, new Vector3(-10, 0, 20));
        room.StepUntil(() => RealtimeSession.For(a).Find(NetworkView.Get(carB.GameObject)!.ViewId) is not null
                             && RealtimeSession.For(b).Find(NetworkView.Get(carA.GameObject)!.ViewId) is not null);
        // Nothing in the test sets these on the car; they are the strip's bet of 500 and starting
        // money of 1000.
        Assert.Equal((500, 1000), (raceA.betAmount, raceA.playerCurrency));

        // Away from the strip nobody is offered a race; at it, the own car offers one, the copies never do.
        carA.Transport(new Vector3(0, 0, -300), Quaternion.Identity);
        room.StepUntil(() => true);
        a.Step(ActivityRig.Frame);
        Assert.DoesNotContain(a.Gui.Commands, c => c.Text == "Invite Player");
        carA.Transport(new Vector3(-15, 0, 0), Quaternion.Identity);
        a.StepFrames(3, ActivityRig.Frame);
        Assert.Single(a.Gui.Commands, c => c.Text == "Invite Player" && c.Rect == DragRace.InviteRect);
        // B's car stands at the strip too: one invite button, its own, and no answer yet.
        b.Step(ActivityRig.Frame);
        Assert.Single(b.Gui.Commands, c => c.Text == "Invite Player");
        Assert.DoesNotContain(b.Gui.Commands, c => c.Text == "Accept Invitation");

        // A sends the invitation to the nearest other car's owner: B.
        ClickGui(a, new Vector2(80, 60));
        var inviterOnB = CopyOf(b, raceA);
        // On B's side the invitation marks the copy of A's car, the one that sent it, and not B's
        // own racer. B's accept button then answers for that copy.
        room.StepUntil(() => inviterOnB.invited);
        Assert.Equal(room.LocalClient.LocalPlayer.ActorNumber, inviterOnB.inviterActorNumber);
        b.Step(ActivityRig.Frame);
        Assert.Contains(b.Gui.Commands, c => c.Text == "Accept Invitation" && c.Rect == DragRace.AcceptRect);
        Assert.Contains(b.Gui.Commands, c => c.Text == "Decline Invitation" && c.Rect == DragRace.DeclineRect);
        Assert.DoesNotContain(b.Gui.Commands, c => c.Text == "Invite Player");

        // B accepts: its own car goes to the first start point, A's own car to the second on A's client.
        ClickGui(b, new Vector2(80, 60));
        Assert.True(raceB.inRace);
        // Accepting links B's racer to the inviter's copy, which is the opponent whose position
        // B's client will compare at the finish.
        Assert.Same(inviterOnB, raceB.otherPlayer);
        room.StepUntil(() => raceA.inRace);
        // The accepting car takes lane 1 at z = 0 and the inviter lane 2 at z = 6, each moved by
        // its own client. Half a unit of tolerance allows for settling in the physics steps that
        // run while the room waits.
        Assert.Equal(DragStrip.instance!.lane2!.Position.X, carA.Transform.Position.X, 0.5f);
        Assert.Equal(DragStrip.instance.lane1!.Position.Z, carB.Transform.Position.Z, 0.5f);
        Assert.Equal(DragStrip.instance.lane2.Position.Z, carA.Transform.Position.Z, 0.5f);

        // B crosses first: on B's client B wins; A crosses later and, on A's client, B (ahead) takes the bet too.
        carB.Transport(new Vector3(210, 0, 0), DragStrip.instance.lane1.Rotation);
        room.StepUntil(() => !raceB.inRace);
        // 1000 plus the bet of 500. B's client decides this alone, from its own car and its copy
        // of A.
        Assert.Equal(1500, raceB.playerCurrency);
        var bOnA = CopyOf(a, raceB);
        // A's client judges by its copy of B, which trails the real car. Waiting until that copy
        // is past 205 makes sure it is ahead of A's 202 when A crosses; otherwise A could win in
        // its own game.
        room.StepUntil(() => bOnA.Transform.Position.X > 205f);
        carA.Transport(new Vector3(202, 0, 6), DragStrip.instance.lane2.Rotation);
        room.StepUntil(() => !raceA.inRace);
        // A's money is unchanged, as losing costs nothing.
        Assert.Equal(1000, raceA.playerCurrency);
    }

    [Fact]
    public void A_car_takes_invitations_and_acceptances_only_from_its_owner_and_only_answers_to_its_own_invitation()
    {
        using var room = StripRoom();
        var a = room.Local.Host;
        var b = room.Other;
        var (carA, raceA) = OwnCar(a, new Vector3(-10, 0, 0));
        var (_, raceB) = OwnCar(b, new Vector3(-10, 0, 6));
        // The calls below are made on A's copy of B's car, so it has to exist in A's game first.
        room.StepUntil(() => RealtimeSession.For(a).Find(NetworkView.Get(raceB.GameObject)!.ViewId) is not null);
        var bOnA = CopyOf(a, raceB);
        var viewB = NetworkView.Get(raceB.GameObject)!.ViewId;
        var b_actor = room.OtherClient.LocalPlayer.ActorNumber;

        // Claimed by someone who does not own the car: ignored.
        bOnA.ReceiveInvitation(new RemoteCallInfo(null, b_actor + 7, viewB));
        Assert.False(bOnA.invited);
        // An acceptance A never asked for moves nothing.
        var before = carA.Transform.Position;
        // The caller here is the car's real owner, so the ownership check passes and what stops
        // the race is that A never invited anyone.
        bOnA.AcceptInvitation(new RemoteCallInfo(null, b_actor, viewB));
        a.StepFrames(2, ActivityRig.Frame);
        Assert.False(raceA.inRace);
        Assert.Equal(before, carA.Transform.Position);
    }
}
