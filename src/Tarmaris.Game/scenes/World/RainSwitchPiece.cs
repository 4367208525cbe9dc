using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.RainFx;

namespace Tarmaris.Game.Scenes.World;

/// <summary>
/// The rain switch of the open-world HUD: a RAIN pill with ON and OFF at the top right, under the HUD's other
/// top-right buttons (or in the nearest free spot when they fill the column), bound to
/// <see cref="RainDropController"/>. The rain lens feature joins the pipeline the first time an open-world scene
/// is built and keeps its state across scenes; each open-world scene starts with the rain off. Built after the
/// HUD's own pieces, so it can sit under their top-right buttons.
/// </summary>
public sealed class RainSwitchPiece : IScenePiece
{
    public const float Gap = 12f;
    public const float Margin = 24f;
    public const float TopMargin = 16f;
    public static readonly Vector2 Size = new(200, 52);

    public void Build(SceneContext ctx)
    {
        var feature = RainAssets.FeatureOf(ctx.Host);
        var controller = ctx.Host.CreateObject("RainDropController").AddComponent<RainDropController>(c =>
            c.renderFeatures = new List<RenderFeatureToggle> { new(feature, isEnabled: false) });

        var canvas = ctx.Get(SceneKeys.MainCanvas);
        var spot = FreeSpot(canvas);
        var pill = UiFactory.Panel(canvas, "RainSwitch", Style.Panel, Size.Y / 2);
        UiFactory.RectOf(pill).Place(UiFactory.TopRight, Size, spot);
        var caption = UiFactory.Label(pill, "Caption", "RAIN", Style.Caption, Style.TextSecondary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(caption).Place(UiFactory.MiddleLeft, new Vector2(70, 40), new Vector2(8, 0));

        var on = Segment(pill, "RainOnButton", "ON", new Vector2(-66, 0));
        var off = Segment(pill, "RainOffButton", "OFF", new Vector2(-6, 0));
        Bind.Click(on, controller, nameof(RainDropController.RainOn));
        Bind.Click(off, controller, nameof(RainDropController.RainOFF));
        pill.GameObject.AddComponent<RainSwitchView>(v =>
        {
            v.feature = feature;
            v.onImage = on.TargetGraphic;
            v.offImage = off.TargetGraphic;
            v.activeColor = Style.Accent;
            v.idleColor = Style.Secondary;
        });
    }

    private static Button Segment(Image pill, string name, string caption, Vector2 offset)
    {
        var b = UiFactory.Button(pill, name, caption, UiFactory.ButtonKind.Secondary, Style.Caption);
        UiFactory.RectOf(b).Place(UiFactory.MiddleRight, new Vector2(58, 40), offset);
        if (b.TargetGraphic is { } bg) bg.CornerRadius = 20f;
        return b;
    }

    /// <summary>
    /// Where the switch goes, as an offset from the canvas's top-right corner: under the items pinned there or,
    /// when that column is full, in the free spot nearest the corner. Every fixed-size item of the canvas counts,
    /// hidden ones too, so a panel that opens later is not covered either.
    /// </summary>
    public static Vector2 FreeSpot(Canvas canvas)
    {
        var w = canvas.ReferenceResolution.X;
        var h = canvas.ReferenceResolution.Y;
        var taken = new List<Rect>();
        foreach (var child in canvas.Transform.Children)
        {
            if (child.GameObject.GetComponent<RectTransform>() is not { } r || r.AnchorMin != r.AnchorMax) continue;
            var size = r.SizeDelta * r.Scale;
            taken.Add(new Rect(r.AnchorMin.X * w + r.AnchoredPosition.X - r.Pivot.X * size.X,
                r.AnchorMin.Y * h + r.AnchoredPosition.Y - r.Pivot.Y * size.Y, size.X, size.Y));
        }
        var rights = new List<float> { w - Margin };
        var tops = new List<float> { TopMargin };
        foreach (var t in taken)
        {
            rights.Add(t.X - Gap);
            tops.Add(t.YMax + Gap);
        }
        Vector2? best = null;
        var bestScore = float.MaxValue;
        foreach (var right in rights)
            foreach (var top in tops)
            {
                var spot = new Rect(right - Size.X, top, Size.X, Size.Y);
                if (spot.X < Margin || spot.YMax > h - TopMargin || taken.Any(t => Overlaps(t, spot))) continue;
                // Nearest the corner, going down before going left.
                var score = top + (w - Margin - right) * 1.5f;
                if (score >= bestScore) continue;
                bestScore = score;
                best = new Vector2(right - w, top);
            }
        return best ?? new Vector2(-Margin, TopMargin);
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
