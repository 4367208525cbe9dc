using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>
/// The root of a UI tree. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> its units are those of the
/// reference resolution, scaled to the window (blending width and height by <see cref="MatchWidthOrHeight"/>).
/// </summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public int SortOrder { get; set; }

    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
            var sw = Host.Screen.Width / ReferenceResolution.X;
            var sh = Host.Screen.Height / ReferenceResolution.Y;
            // Blend in log space so halving one side and doubling the other cancel out.
            var log = MathUtil.Lerp(MathF.Log2(sw), MathF.Log2(sh), MatchWidthOrHeight);
            return MathF.Pow(2f, log);
        }
    }

    public Vector2? CanvasSize
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Host.Screen.Width / s, Host.Screen.Height / s);
        }
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => Host.Ui.Register(this);
    protected override void OnDisable() => Host.Ui.Unregister(this);
}
