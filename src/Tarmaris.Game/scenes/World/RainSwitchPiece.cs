using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.RainFx;

namespace Tarmaris.Game.Scenes.World;

/// <summary>
/// The rain switch of the open-world HUD: a RAIN pill with ON and OFF at the top right, under the HUD's other
/// top-right buttons, bound to <see cref="RainDropController"/>. The rain lens feature joins the pipeline the first
/// time an open-world scene is built and keeps its state across scenes; the rain starts off. Shares
/// "RainDropController" and "RainSwitch".
/// </summary>
public abstract class RainSwitchPiece : IScenePiece
{
    public const float Gap = 12f;
    public const float Margin = 24f;
    public const float TopMargin = 16f;
    public static readonly Vector2 Size = new(200, 52);

    public abstract string Scene { get; }

    // After the HUD's own pieces, so it can sit under their top-right buttons.
    public int Order => 850;

    public void Build(SceneContext ctx)
    {
        var feature = RainAssets.FeatureOf(ctx.Host);
        var controller = ctx.Host.CreateObject("RainDropController").AddComponent<RainDropController>(c =>
            c.renderFeatures = new List<RenderFeatureToggle> { new(feature, isEnabled: false) });
        ctx.Put("RainDropController", controller);

        var canvas = ctx.Get<Canvas>("MainCanvas");
        var top = BelowTopRightItems(canvas);
        var pill = UiFactory.Panel(canvas, "RainSwitch", Style.Panel, Size.Y / 2);
        UiFactory.RectOf(pill).Place(UiFactory.TopRight, Size, new Vector2(-Margin, top));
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
        ctx.Put("RainSwitch", pill.GameObject);
    }

    private static Button Segment(Image pill, string name, string caption, Vector2 offset)
    {
        var b = UiFactory.Button(pill, name, caption, UiFactory.ButtonKind.Secondary, Style.Caption);
        UiFactory.RectOf(b).Place(UiFactory.MiddleRight, new Vector2(58, 40), offset);
        if (b.TargetGraphic is { } bg) bg.CornerRadius = 20f;
        return b;
    }

    /// <summary>The top edge for the switch: under the lowest item pinned to the canvas's top-right corner.</summary>
    public static float BelowTopRightItems(Canvas canvas)
    {
        var top = TopMargin;
        foreach (var child in canvas.Transform.Children)
        {
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } r) continue;
            if (r.AnchorMin != UiFactory.TopRight || r.AnchorMax != UiFactory.TopRight) continue;
            top = MathF.Max(top, r.AnchoredPosition.Y + r.SizeDelta.Y * r.Scale.Y * (1f - r.Pivot.Y) + Gap);
        }
        return top;
    }
}

public sealed class DemoRainSwitch : RainSwitchPiece
{
    public override string Scene => GameScenes.Demo;
}

public sealed class CityRainSwitch : RainSwitchPiece
{
    public override string Scene => GameScenes.City;
}
