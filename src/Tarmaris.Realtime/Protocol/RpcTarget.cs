namespace Tarmaris.Realtime.Protocol;

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every member, the sender included (run at once on the sender).</summary>
    All = 0,
    /// <summary>As <see cref="All"/>, and kept in the room for players who join later.</summary>
    AllBuffered = 1,
    /// <summary>Every member but the sender.</summary>
    Others = 2,
    /// <summary>As <see cref="Others"/>, and kept for later joiners.</summary>
    OthersBuffered = 3,
    /// <summary>One player, named by actor number.</summary>
    Player = 4,
}
