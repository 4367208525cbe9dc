using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.World;

/// <summary>
/// The drag race: an "Invite Player" button sends "ReceiveInvitation" to one room member; the invited player
/// accepts or declines; an accepted race ends when this racer passes the finish line along x, and the racer then
/// strictly ahead on x gets the bet in local money (not a backend currency).
/// <para>
/// Carried by every player's car (a <see cref="CarController"/> beside it), the race is played with the cars: the
/// invite button shows on the own car while it stands at the city's <see cref="DragStrip"/> and another player is
/// in the room (the nearest one is invited); the invitation arrives on the inviter's car as this client sees it, and
/// its sender must own that car. Accepting puts the accepting player's own car on the first start point and answers
/// "AcceptInvitation" from it, upon which the inviter's client puts its own car on the second one: each client moves
/// only its own car, and each races its own car against the copy of the other.
/// </para>
/// </summary>
public sealed class DragRace : Component
{
    public const string InvitationCall = "ReceiveInvitation";
    public const string AcceptanceCall = "AcceptInvitation";
    public static readonly Rect InviteRect = new(10, 10, 150, 100);
    public static readonly Rect AcceptRect = new(10, 10, 150, 100);
    public static readonly Rect DeclineRect = new(170, 10, 150, 100);

    public Transform? finishLine;
    public int betAmount;
    public int playerCurrency;
    public DragRace? otherPlayer;
    public int otherPlayerActorNumber;
    public bool inRace;
    public bool invited;
    public Transform? teleportLocation1, teleportLocation2;

    /// <summary>Who sent the last invitation (0: none seen).</summary>
    public int inviterActorNumber;

    /// <summary>On the own car: the player last invited, whose acceptance is awaited (0: none).</summary>
    public int invitedActorNumber;

    private CarController? Car => GetComponent<CarController>();

    private NetworkView? View => NetworkView.Get(GameObject);

    /// <summary>On a car: this client's own car (the one it may race and move).</summary>
    private bool IsOwnCar => Car is not null && View is { IsMine: true };

    protected override void Start()
    {
        if (Car is null || DragStrip.instance is not { } strip || !Exists(strip)) return;
        finishLine ??= strip.finishLine;
        teleportLocation1 ??= strip.lane1;
        teleportLocation2 ??= strip.lane2;
        if (betAmount == 0) betAmount = strip.betAmount;
        if (playerCurrency == 0) playerCurrency = strip.startingCurrency;
    }

    [RemoteCall]
    public void ReceiveInvitation(RemoteCallInfo info)
    {
        // A car invites only in its owner's name.
        if (Car is not null && (View is not { } view || view.OwnerActorNr != info.SenderActor)) return;
        invited = true;
        inviterActorNumber = info.SenderActor;
    }

    protected override void OnGUI()
    {
        var gui = Host.Gui;
        if (!invited)
        {
            if (Car is not null && !(IsOwnCar && !inRace && AtTheStrip() && !AnswerPending() && ChooseOpponent() is not null)) return;
            if (gui.Button(InviteRect, "Invite Player")) Invite();
            return;
        }
        if (gui.Button(AcceptRect, "Accept Invitation")) Accept();
        if (gui.Button(DeclineRect, "Decline Invitation")) Decline();
    }

    // An invitation waiting for this player's answer takes the place of the invite button.
    private bool AnswerPending() => Host.FindObjectsOfType<DragRace>().Any(d => d.invited);

    private bool AtTheStrip() =>
        teleportLocation1 is { } start && DragStrip.instance is { } strip
        && Vector3.Distance(start.Position with { Y = 0 }, Transform.Position with { Y = 0 }) <= strip.inviteRadius;

    /// <summary>The player to invite: the one named, or for a car the owner of the nearest other car that races.</summary>
    private Player? ChooseOpponent()
    {
        var client = RealtimeSession.For(Host).Client;
        if (Car is null) return client.PlayerList.FirstOrDefault(p => p.ActorNumber == otherPlayerActorNumber);
        Player? best = null;
        var bestDistance = float.MaxValue;
        foreach (var other in Host.FindObjectsOfType<DragRace>())
        {
            if (ReferenceEquals(other, this) || other.Car is null || NetworkView.Get(other.GameObject) is not { IsMine: false } view) continue;
            var owner = client.PlayerList.FirstOrDefault(p => p.ActorNumber == view.OwnerActorNr && !ReferenceEquals(p, client.LocalPlayer));
            var d = Vector3.Distance(other.Transform.Position, Transform.Position);
            if (owner is not null && d < bestDistance)
            {
                best = owner;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Sends the invitation to the room member with <see cref="otherPlayerActorNumber"/>; nobody else.</summary>
    public void Invite()
    {
        var view = View;
        if (Car is not null && ChooseOpponent() is { } nearest) otherPlayerActorNumber = nearest.ActorNumber;
        foreach (var player in RealtimeSession.For(Host).Client.PlayerList)
        {
            if (player.ActorNumber != otherPlayerActorNumber) continue;
            // Two scene racers share one client's screen; a car's opponent answers on its own.
            if (Car is null && otherPlayer is not null) otherPlayer.invited = true;
            invitedActorNumber = player.ActorNumber;
            if (view is null) Log.Warning("The drag race has no network view: the invitation was not sent.");
            else view.Rpc(InvitationCall, player);
            return;
        }
    }

    public void Accept()
    {
        invited = false;
        if (Car is not null)
        {
            AcceptWithOwnCar();
            return;
        }
        // The race needs a second racer: one that is not this component, else the bet could only go to itself.
        var opponent = FindOpponent();
        if (opponent is null)
        {
            Log.Warning("No opponent for the drag race; the invitation is dropped.");
            return;
        }
        otherPlayer = opponent;
        inRace = true;
        if (teleportLocation1 is not null) Transform.Position = teleportLocation1.Position;
        if (teleportLocation2 is not null) opponent.Transform.Position = teleportLocation2.Position;
    }

    // This component is the inviter's car as this client sees it; the racer here is this client's own car.
    private void AcceptWithOwnCar()
    {
        var mine = VehicleScene.For(Host).ActivePlayerCar?.GetComponent<DragRace>();
        if (mine is null || !mine.IsOwnCar || ReferenceEquals(mine, this))
        {
            Log.Warning("The drag race needs your own car in the city; the invitation is dropped.");
            return;
        }
        mine.StartRace(this, mine.teleportLocation1);
        if (mine.View is { } view && RealtimeSession.For(Host).Client.PlayerList.FirstOrDefault(p => p.ActorNumber == inviterActorNumber) is { } inviter)
            view.Rpc(AcceptanceCall, inviter);
    }

    /// <summary>On the accepting player's car as the inviter sees it: the inviter's own car lines up against it.</summary>
    [RemoteCall]
    public void AcceptInvitation(RemoteCallInfo info)
    {
        if (Car is null || View is not { } view || view.OwnerActorNr != info.SenderActor) return;
        var mine = VehicleScene.For(Host).ActivePlayerCar?.GetComponent<DragRace>();
        // Only an answer to this client's own invitation of that very player starts a race.
        if (mine is null || !mine.IsOwnCar || mine.invitedActorNumber != info.SenderActor || mine.inRace) return;
        mine.invitedActorNumber = 0;
        mine.StartRace(this, mine.teleportLocation2);
    }

    private void StartRace(DragRace opponent, Transform? start)
    {
        otherPlayer = opponent;
        inRace = true;
        if (start is not null && Car is { } car) VehicleScene.Transport(car, start.Position, start.Rotation);
    }

    public void Decline()
    {
        invited = false;
        if (otherPlayer is not null) otherPlayer.invited = false;
    }

    private DragRace? FindOpponent()
    {
        if (Exists(otherPlayer) && !ReferenceEquals(otherPlayer, this)) return otherPlayer;
        if (inviterActorNumber == 0) return null;
        return Host.FindObjectsOfType<DragRace>().FirstOrDefault(d =>
            !ReferenceEquals(d, this) && NetworkView.Get(d.GameObject) is { } v && v.OwnerActorNr == inviterActorNumber);
    }

    protected override void Update()
    {
        if (!inRace || finishLine is null) return;
        if (!Exists(otherPlayer))
        {
            inRace = false;
            return;
        }
        var x = Transform.Position.X;
        if (x < finishLine.Position.X) return;
        var winner = x > otherPlayer!.Transform.Position.X ? this : otherPlayer;
        winner.Credit(betAmount);
        inRace = false;
        otherPlayer.inRace = false;
    }

    private void Credit(int amount)
    {
        long sum = (long)playerCurrency + amount;
        if (sum is > int.MaxValue or < int.MinValue)
        {
            Log.Warning("The bet does not fit the racer's money; nothing was credited.");
            return;
        }
        playerCurrency = (int)sum;
    }
}
