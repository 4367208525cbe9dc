using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Game.Showroom;

/// <summary>
/// A country's flag drawn from shapes: equal stripes across or down, and an optional round emblem in the
/// middle. Pictures are plain data; <see cref="PaintOn"/> draws one into a UI image.
/// </summary>
public sealed record FlagPicture(string Country, FlagLayout Layout, IReadOnlyList<Color> Stripes, Color? Emblem = null)
{
    public const string StripePrefix = "Stripe ";
    public const string EmblemName = "Emblem";

    /// <summary>The picture's name as an image shows it.</summary>
    public string SpriteName => "flag:" + Country;

    /// <summary>
    /// Makes <paramref name="image"/> show this flag: the image itself is the frame, its children the stripes and
    /// the emblem. Children of an earlier flag are reused or hidden, so repainting builds nothing new.
    /// </summary>
    public void PaintOn(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Sprite = SpriteName;
        var n = Stripes.Count;
        for (var i = 0; i < n; i++)
        {
            var stripe = Part(image, StripePrefix + i);
            stripe.Color = Stripes[i];
            stripe.Shape = ImageShape.Rectangle;
            var rect = stripe.Rect;
            var a = i / (float)n;
            var b = (i + 1) / (float)n;
            rect.AnchorMin = Layout == FlagLayout.Horizontal ? new Vector2(0, a) : new Vector2(a, 0);
            rect.AnchorMax = Layout == FlagLayout.Horizontal ? new Vector2(1, b) : new Vector2(b, 1);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
            stripe.GameObject.SetActive(true);
        }
        // Stripes of a flag with more of them than this one are hidden, not removed.
        for (var i = n; image.Transform.Find(StripePrefix + i) is { } extra; i++) extra.GameObject.SetActive(false);

        var emblem = Part(image, EmblemName);
        emblem.Transform.SetAsLastSibling();
        if (Emblem is { } c)
        {
            emblem.Color = c;
            emblem.Shape = ImageShape.Circle;
            var size = MathF.Max(8f, image.Rect.Size.Y * 0.5f);
            emblem.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size));
        }
        emblem.GameObject.SetActive(Emblem is not null);
    }

    private static Image Part(Image frame, string name)
    {
        if (frame.Transform.Find(name)?.GameObject.GetComponent<Image>() is { } existing) return existing;
        var go = frame.Host.CreateObject(name, frame.Transform);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Image>(i => i.RaycastTarget = false);
    }
}
