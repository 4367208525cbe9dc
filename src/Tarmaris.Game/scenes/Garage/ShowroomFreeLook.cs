using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>
/// The showroom's second view: a FREE LOOK switch (bottom left) that hands the camera from the eased orbit to
/// the free drag orbit around the car and back.
/// </summary>
public sealed class ShowroomFreeLook : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        var orbit = ctx.Host.FindObjectOfType<RotateCamera>(includeInactive: true)
            ?? throw new InvalidOperationException("The showroom's orbit camera must be built before its free look.");
        var camera = orbit.mainCamera;
        var target = orbit.target;
        var free = orbit.GameObject.AddComponent<MoveAroundObject>(m =>
        {
            m.cam = camera;
            m.target = target;
            m.Enabled = false;
        });

        var toggle = UiFactory.Button(canvas, "FreeLookButton", "", UiFactory.ButtonKind.Secondary);
        UiFactory.RectOf(toggle).Place(UiFactory.BottomLeft, new Vector2(200, 56), new Vector2(24, -24));
        var label = UiFactory.Label(toggle, "Label", ShowroomViewSwitch.FreeLookText, Style.Body, Style.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(label).Stretch(8, 4, 8, 4);
        var view = orbit.GameObject.AddComponent<ShowroomViewSwitch>(v =>
        {
            v.orbit = orbit;
            v.freeLook = free;
            v.label = label;
        });
        Bind.Click(toggle, view, nameof(ShowroomViewSwitch.Toggle));
    }
}
