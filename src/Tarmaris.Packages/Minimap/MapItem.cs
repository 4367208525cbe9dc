using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Minimap;

/// <summary>
/// An icon for its object on every map view: a shape or a named picture in a colour, <see cref="Size"/> canvas units
/// big (times the global multiplier), optionally turned with the object's heading.
/// </summary>
public sealed class MapItem : Component
{
    private Vector3 _size = new(22f, 22f, 1f);

    /// <summary>A picture by name (the window's icons, e.g. "icon:user"); unset draws <see cref="Shape"/>.</summary>
    public string? Sprite { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Circle;
    public Color Color { get; set; } = new(0.98f, 0.62f, 0.12f);

    /// <summary>Width and height on the map (z is kept for callers that scale all three).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z) || value.X < 0f || value.Y < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a map item's size must be finite and not negative");
            _size = value;
        }
    }

    public bool RotateWithObject { get; set; }

    /// <summary>Drawn above items of a lower order.</summary>
    public int Order { get; set; }

    /// <summary>Kept at the view's edge when outside it (the player's own marker, a destination).</summary>
    public bool ClampToEdge { get; set; }

    /// <summary>The size drawn now: <see cref="Size"/> times the host's global multiplier.</summary>
    public Vector2 DrawnSize
    {
        get
        {
            var m = MinimapService.For(Host).GlobalSizeMultiplier;
            return new Vector2(_size.X * m, _size.Y * m);
        }
    }

    protected override void OnEnable() => MinimapService.For(Host).Add(this);

    protected override void OnDisable() => MinimapService.For(Host).Remove(this);
}
