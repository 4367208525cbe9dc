using Tarmaris.Engine;

namespace Tarmaris.Game.World;

/// <summary>Puts up to 8 gold pickups at distinct random spawn points when it wakes; none are added later.</summary>
public sealed class GoldGenerator : Component
{
    public const string SpawnTag = "GoldSpawnLocations";
    public const int Count = 8;

    /// <summary>The template of a gold pickup.</summary>
    public string goldPrefab = "";

    /// <summary>The spawn points still free.</summary>
    public List<GameObject> GoldLocation = new();

    public int spawnSelected;

    protected override void Awake()
    {
        GoldLocation = Host.FindAllWithTag(SpawnTag);
        var pickups = Math.Min(Count, GoldLocation.Count);
        for (var i = 0; i < pickups; i++) SpanwGold();
    }

    /// <summary>Creates one pickup at a random spawn point not used yet.</summary>
    public void SpanwGold()
    {
        if (GoldLocation.Count == 0) return;
        spawnSelected = Random.Range(0, GoldLocation.Count);
        var point = GoldLocation[spawnSelected].Transform;
        Instantiate(goldPrefab, point.Position, point.Rotation);
        GoldLocation.RemoveAt(spawnSelected);
    }
}
