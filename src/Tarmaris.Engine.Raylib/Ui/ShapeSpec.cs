/*
 * Carries one shape's parameters to ShapeDrawer, which picks the shader program from the code,
 * texture and fill.
 */
using System.Numerics;

namespace Tarmaris.Engine.Raylib;

/// <summary>What one UI shape draw needs, in window pixels.</summary>
internal struct ShapeSpec
{
    public Vector2 Center;
    public Vector2 Size;
    public float AngleCw;
    public int Code;
    public float Radius;
    public float Thickness;
    public FillMethod Fill;
    /// <summary>
    /// Defaults to zero, which draws nothing once Fill is other than None.
    /// </summary>
    public float FillAmount;
    public Color Color;
    public RlTexture? Texture;
    /// <summary>
    /// All zeros stands for the whole texture.
    /// </summary>
    public Vector4 UvRect;

    public const int Rectangle = 0;
    public const int RoundedRectangle = 1;
    public const int Circle = 2;
    public const int Ring = 3;
    public const int RoundedOutline = 4;
    /// <summary>
    /// Codes from here up are icons: icon 5 travels as 105.
    /// </summary>
    public const int IconBase = 100;

    public static int CodeOf(ImageShape shape) => shape switch
    {
        ImageShape.RoundedRectangle => RoundedRectangle,
        ImageShape.Circle => Circle,
        ImageShape.Ring => Ring,
        _ => Rectangle,
    };
}
