using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.City;

namespace Tarmaris.Packages.Minimap;

/// <summary>
/// A route from a starting point to a destination along the roads, drawn on every map view. While it calculates, it
/// finds the way again every <see cref="RecalculateSeconds"/> (and at once when the destination changes), so it
/// follows a moving start. Without a road graph the route is a straight line.
/// </summary>
public sealed class RouteLine : Component
{
    private IReadOnlyList<Vector3> _points = Array.Empty<Vector3>();
    private Transform? _destination;
    private float _nextAt;

    public Transform? StartPoint { get; set; }

    /// <summary>Where the route goes; setting it finds the way again at the next step (while calculating).</summary>
    public Transform? Destination
    {
        get => _destination is not null && !_destination.GameObject.IsDestroyed ? _destination : null;
        set
        {
            _destination = value;
            _nextAt = float.NegativeInfinity;
        }
    }

    /// <summary>The roads followed; the host's city when unset.</summary>
    public RoadGraph? Graph { get; set; }

    public bool IsCalculating { get; private set; }
    public bool IsShown { get; private set; }

    public float RecalculateSeconds { get; set; } = 0.5f;

    public Color Color { get; set; } = new(0.2f, 0.72f, 1f);

    /// <summary>Line width on the map views, canvas units.</summary>
    public float Width { get; set; } = 6f;

    /// <summary>The way found last: empty without a start and a destination, or when the destination cannot be reached.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>The last calculation found a way.</summary>
    public bool Reachable => _points.Count > 0;

    /// <summary>Metres along the route.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 0; i + 1 < _points.Count; i++) total += Vector3.Distance(_points[i], _points[i + 1]);
            return total;
        }
    }

    protected override void OnEnable() => MinimapService.For(Host).Add(this);

    protected override void OnDisable() => MinimapService.For(Host).Remove(this);

    /// <summary>Starts finding and showing the way.</summary>
    public void StartCalculating()
    {
        IsCalculating = true;
        IsShown = true;
        Recalculate();
    }

    /// <summary>Stops finding the way; the last one found stays as it is.</summary>
    public void StopCalculating() => IsCalculating = false;

    public void Show() => IsShown = true;

    public void Hide() => IsShown = false;

    protected override void Update()
    {
        if (IsCalculating && Time.Time >= _nextAt) Recalculate();
    }

    /// <summary>Finds the way now.</summary>
    public void Recalculate()
    {
        _nextAt = Time.Time + MathF.Max(0.05f, RecalculateSeconds);
        var start = StartPoint is not null && !StartPoint.GameObject.IsDestroyed ? StartPoint : null;
        if (start is null || Destination is not { } destination)
        {
            _points = Array.Empty<Vector3>();
            return;
        }
        var graph = Graph ?? Host.FindObjectOfType<CityGenerator>()?.Graph;
        _points = graph is null || graph.NodeCount == 0
            ? new[] { start.Position, destination.Position }
            : graph.FindRoute(start.Position, destination.Position);
    }
}
