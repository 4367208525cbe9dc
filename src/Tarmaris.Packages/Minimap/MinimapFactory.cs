using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Minimap;

/// <summary>Builds the package's map views on a canvas: the round-cornered minimap and the full-screen map.</summary>
public static class MinimapFactory
{
    /// <summary>A minimap of <paramref name="size"/> canvas units at <paramref name="anchor"/> (top-right by default).</summary>
    public static MinimapRenderer CreateMinimap(Transform canvas, Vector2? size = null, Vector2? anchor = null, Vector2? offset = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var host = canvas.GameObject.Host;
        var s = size ?? new Vector2(250f, 250f);
        var frame = host.CreateObject("Minimap", canvas);
        frame.AddComponent<RectTransform>().Place(anchor ?? new Vector2(1f, 0f), s + new Vector2(12f, 12f), offset ?? new Vector2(-24f, 24f));
        frame.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 22f;
            i.Color = new Color(0.05f, 0.06f, 0.09f, 0.85f);
        });
        return View(frame.Transform, "Minimap View", v => v.Stretch(6f, 6f, 6f, 6f));
    }

    /// <summary>A map view filling the canvas (hidden behind other panels until shown).</summary>
    public static MinimapRenderer CreateFullScreenMap(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var host = canvas.GameObject.Host;
        var panel = host.CreateObject("Full Screen Map", canvas);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>(i => i.Color = new Color(0.03f, 0.04f, 0.06f, 0.96f));
        return View(panel.Transform, "Full Screen Map View", v => v.Stretch(24f, 24f, 24f, 24f));
    }

    private static MinimapRenderer View(Transform parent, string name, Action<RectTransform> place)
    {
        var go = parent.GameObject.Host.CreateObject(name, parent);
        place(go.AddComponent<RectTransform>());
        go.AddComponent<RawImage>();
        go.AddComponent<Mask>();
        return go.AddComponent<MinimapRenderer>();
    }
}
