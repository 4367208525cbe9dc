namespace Tarmaris.Engine;

/// <summary>A coloured shape or picture. <see cref="FillAmount"/> draws a part of it (bars, rings).</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius in canvas units for rounded rectangles.</summary>
    public float CornerRadius { get; set; } = 12f;

    /// <summary>Ring thickness in canvas units.</summary>
    public float RingThickness { get; set; } = 8f;

    /// <summary>A picture by name: an icon the window draws from shapes, or a texture (render textures too).</summary>
    public string? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 to 1; values outside are clamped (NaN reads as 0).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>A render texture shown in the image (minimap, car view).</summary>
    public RenderTexture? Texture { get; set; }

    /// <summary>Degrees the picture is turned about its centre (the prize wheel).</summary>
    public float Rotation { get; set; }
}
