using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.Minimap;

/// <summary>
/// A camera high above its target, looking straight down into its own render texture, north (+Z) up unless it turns
/// with the target. Put it on a child of the car or the character (the parent is its target) or leave it free and
/// move it (the full-screen map). It draws only while a map view shows it.
/// </summary>
public sealed class MinimapCamera : Component
{
    private readonly HashSet<MinimapRenderer> _viewers = new();

    public Transform? Target { get; set; }

    /// <summary>Metres above the target.</summary>
    public float Height { get; set; } = 120f;

    /// <summary>Half the height of the ground seen, metres.</summary>
    public float ViewSize { get; set; } = 45f;

    public bool RotateWithTarget { get; set; }

    public int TextureWidth { get; set; } = 256;
    public int TextureHeight { get; set; } = 256;

    public Camera? Camera { get; private set; }

    public RenderTexture? Texture => Camera?.TargetTexture;

    public bool IsShown => _viewers.Count > 0;

    /// <summary>Width over height of the ground seen.</summary>
    public float Aspect => TextureWidth / (float)Math.Max(1, TextureHeight);

    protected override void Awake()
    {
        Target ??= Transform.Parent;
        Camera = GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = ViewSize;
        Camera.NearClip = 1f;
        Camera.FarClip = Height + 200f;
        Camera.Depth = -10f;
        Camera.ClearColor = new Color(0.2f, 0.26f, 0.22f);
        Camera.TargetTexture ??= new RenderTexture(Math.Max(1, TextureWidth), Math.Max(1, TextureHeight), $"{Name} minimap");
        Camera.Enabled = false;
        Follow();
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Camera is not null) Camera.OrthographicSize = ViewSize;
        var up = Vector3.UnitZ;
        if (Target is not null && !Target.GameObject.IsDestroyed)
        {
            Transform.Position = Target.Position + Vector3.UnitY * Height;
            if (RotateWithTarget) up = Target.Forward.FlatDirection();
        }
        Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, up);
    }

    /// <summary>
    /// Where a world point falls in the picture: 0,0 top-left to 1,1 bottom-right. It is read through the camera's
    /// own view and lens, so icons and clicks always match what the camera draws.
    /// </summary>
    public Vector2 WorldToView(Vector3 world)
    {
        if (Camera is null) return new Vector2(0.5f, 0.5f);
        var v = Camera.WorldToViewportPoint(world);
        return new Vector2(v.X, 1f - v.Y);
    }

    /// <summary>The ground point under a place in the picture (0,0 top-left to 1,1 bottom-right), at <paramref name="groundHeight"/>.</summary>
    public Vector3 ViewToWorld(Vector2 view, float groundHeight = 0f)
    {
        if (Camera is null || !Matrix4x4.Invert(Camera.ViewMatrix * Camera.ProjectionMatrix, out var inverse)) return Transform.Position with { Y = groundHeight };
        var ndc = new Vector4(view.X * 2f - 1f, (1f - view.Y) * 2f - 1f, 0f, 1f);
        var p = Vector4.Transform(ndc, inverse);
        var onLens = new Vector3(p.X, p.Y, p.Z) / (MathF.Abs(p.W) > 1e-8f ? p.W : 1f);
        var down = Transform.Forward;
        if (MathF.Abs(down.Y) < 1e-5f) return onLens with { Y = groundHeight };
        return onLens + down * ((groundHeight - onLens.Y) / down.Y);
    }

    internal void AddViewer(MinimapRenderer r)
    {
        _viewers.Add(r);
        Refresh();
    }

    internal void RemoveViewer(MinimapRenderer r)
    {
        _viewers.Remove(r);
        Refresh();
    }

    private void Refresh()
    {
        _viewers.RemoveWhere(static v => !Exists(v) || !v.IsActiveAndEnabled);
        if (Camera is not null) Camera.Enabled = _viewers.Count > 0;
    }

    /// <summary>Builds a minimap camera on a new child of <paramref name="parent"/> (its target).</summary>
    public static MinimapCamera Create(Transform parent, float viewSize = 45f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = parent.GameObject.Host.CreateObject("Minimap Camera", parent);
        return go.AddComponent<MinimapCamera>(c => c.ViewSize = viewSize);
    }
}
