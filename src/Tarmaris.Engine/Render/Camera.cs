using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>
/// Looks at the scene from its object's pose. Cameras draw in <see cref="Depth"/> order; one with a
/// <see cref="TargetTexture"/> draws into it instead of the window.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 10f;
    public Color ClearColor { get; set; } = new(0.45f, 0.62f, 0.82f);
    public float Depth { get; set; }
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Part of the window the camera draws in, as fractions (0,0 top-left).</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Layers drawn: bit n set draws objects on layer n.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// World to view. The world is left-handed (x right, y up, z forward), the look-at matrix right-handed, so x is
    /// flipped: what lies on the camera's right is drawn on the right of the screen.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }
    }

    public float Aspect => TargetTexture is { } t ? t.Width / (float)t.Height : Host.Screen.Width * Viewport.Width / MathF.Max(1f, Host.Screen.Height * Viewport.Height);

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>A world point in the camera's view: x and y from 0 to 1 (0,0 bottom-left), z the distance ahead.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, 0f);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3(ndc.X * 0.5f + 0.5f, ndc.Y * 0.5f + 0.5f, depth);
    }

    /// <summary>A window position (pixels, top-left) in view coordinates (0 to 1, bottom-left).</summary>
    public Vector2 ScreenToViewportPoint(Vector2 screen) =>
        new(screen.X / MathF.Max(1f, Host.Screen.Width), 1f - screen.Y / MathF.Max(1f, Host.Screen.Height));

    public bool IsCurrentlyActive => IsActiveAndEnabled;

    protected override void OnEnable() => Host.Render.Register(this);
    protected override void OnDisable() => Host.Render.Unregister(this);
}
