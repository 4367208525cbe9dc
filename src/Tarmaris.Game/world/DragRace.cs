using Tarmaris.Engine;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.World;

/// <summary>
/// The drag-race prototype: an "Invite Player" button sends "ReceiveInvitation" to one room member; the invited
/// player accepts or declines; an accepted race ends when this racer passes the finish line along x, and the
/// racer then strictly ahead on x gets the bet in local money (not a backend currency).
/// </summary>
public sealed class DragRace : Component
{
    public const string InvitationCall = "ReceiveInvitation";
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

    [RemoteCall]
    public void ReceiveInvitation(RemoteCallInfo info)
    {
        invited = true;
        inviterActorNumber = info.SenderActor;
    }

    protected override void OnGUI()
    {
        var gui = Host.Gui;
        if (!invited)
        {
            if (gui.Button(InviteRect, "Invite Player")) Invite();
            return;
        }
        if (gui.Button(AcceptRect, "Accept Invitation")) Accept();
        if (gui.Button(DeclineRect, "Decline Invitation")) Decline();
    }

    /// <summary>Sends the invitation to the room member with <see cref="otherPlayerActorNumber"/>; nobody else.</summary>
    public void Invite()
    {
        var view = NetworkView.Get(GameObject);
        foreach (var player in RealtimeSession.For(Host).Client.PlayerList)
        {
            if (player.ActorNumber != otherPlayerActorNumber) continue;
            if (otherPlayer is not null) otherPlayer.invited = true;
            if (view is null) Log.Warning("The drag race has no network view: the invitation was not sent.");
            else view.Rpc(InvitationCall, player);
            return;
        }
    }

    public void Accept()
    {
        invited = false;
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
