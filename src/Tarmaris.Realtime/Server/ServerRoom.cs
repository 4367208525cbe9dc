using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Server;

internal sealed class ServerRoom
{
    public ServerRoom(string name, int maxPlayers, int ttl, bool open, bool visible)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        PlayerTtl = ttl;
        IsOpen = open;
        IsVisible = visible;
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    public int PlayerTtl { get; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public string Scene { get; set; } = "";
    public int NextActor { get; set; } = 1;
    public int Master { get; set; }
    public bool Listed { get; set; }
    public bool Removed { get; set; }

    public SortedDictionary<int, RoomMember> Members { get; } = new();
    public List<CachedInstance> Instances { get; } = new();
    public Dictionary<int, CachedInstance> Views { get; } = new();
    private readonly List<CachedCall> _buffered = new();
    private readonly Dictionary<int, (int Calls, long Bytes)> _bufferedBySender = new();

    /// <summary>The buffered calls in send order; changed only through the two methods below.</summary>
    public IReadOnlyList<CachedCall> Buffered => _buffered;
    public long BufferedBytes { get; private set; }

    /// <summary>What one player's buffered calls take of the room's cache.</summary>
    public (int Calls, long Bytes) BufferedOf(int actor) => _bufferedBySender.GetValueOrDefault(actor);

    public void AddBuffered(CachedCall call)
    {
        _buffered.Add(call);
        BufferedBytes += call.Event.Length;
        var (calls, bytes) = BufferedOf(call.Sender);
        _bufferedBySender[call.Sender] = (calls + 1, bytes + call.Event.Length);
    }

    public void RemoveBuffered(Predicate<CachedCall> match)
    {
        if (_buffered.RemoveAll(match) == 0) return;
        BufferedBytes = 0;
        _bufferedBySender.Clear();
        foreach (var c in _buffered)
        {
            BufferedBytes += c.Event.Length;
            var (calls, bytes) = BufferedOf(c.Sender);
            _bufferedBySender[c.Sender] = (calls + 1, bytes + c.Event.Length);
        }
    }

    /// <summary>The session (or connection) that made the room; it counts against that player's room allowance.</summary>
    public string Creator { get; init; } = "";
    public Dictionary<int, int> HighestViewId { get; } = new();
    private long _seq;

    public long NextSeq() => ++_seq;

    private RoomMember[] _active = [];

    public int ActiveCount => _active.Length;

    /// <summary>Active members by actor number; rebuilt when a seat changes, read on every relay.</summary>
    public RoomMember[] Active => _active;

    public void SeatsChanged() => _active = Members.Values.Where(m => !m.Inactive).ToArray();

    /// <summary>Whether an inactive seat's time-to-live has run out.</summary>
    public bool HasExpired(long now)
    {
        if (_active.Length == Members.Count) return false;
        foreach (var m in Members.Values)
            if (m.Inactive && now >= m.ExpiresAt) return true;
        return false;
    }

    public bool IsFull => Members.Count >= MaxPlayers || NextActor > Limits.MaxActorNumber;


    public RoomInfo ToInfo(bool removed) => new(Name, IsOpen, IsVisible, removed, Math.Min(ActiveCount, 255), Math.Min(MaxPlayers, 255));

    /// <summary>The lowest active actor number, or 0 when nobody is active.</summary>
    public int PickMaster() => _active.Length > 0 ? _active[0].Actor : 0;

    /// <summary>Who may steer a view: its creator while active, otherwise (and for scene views) the master.</summary>
    public int ControllerOf(int viewId)
    {
        if (Views.TryGetValue(viewId, out var inst) && Members.TryGetValue(inst.Creator, out var owner) && !owner.Inactive)
            return owner.Actor;
        return Master;
    }

    public bool ViewExists(int viewId) => Limits.IsSceneViewId(viewId) || Views.ContainsKey(viewId);
}
