using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.Minimap;

/// <summary>The minimap package's record of a host: the map items and routes switched on, and the items' global size.</summary>
public sealed class MinimapService
{
    private readonly LiveList<MapItem> _items = new();
    private readonly LiveList<RouteLine> _routes = new();
    private float _multiplier = 1f;

    private MinimapService() { }

    public static MinimapService For(GameHost host) => host.Services.GetOrAdd(static _ => new MinimapService());

    /// <summary>Every map view draws each item at its size times this.</summary>
    public float GlobalSizeMultiplier
    {
        get => _multiplier;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the map items' size multiplier must be a positive finite number");
            _multiplier = value;
        }
    }

    /// <summary>The scene's map items that are switched on, in the order they were.</summary>
    public IReadOnlyList<MapItem> Items => _items.Items;

    public IReadOnlyList<RouteLine> Routes => _routes.Items;

    internal void Add(MapItem item) => _items.Add(item);

    internal void Remove(MapItem item) => _items.Remove(item);

    internal void Add(RouteLine route) => _routes.Add(route);

    internal void Remove(RouteLine route) => _routes.Remove(route);
}
