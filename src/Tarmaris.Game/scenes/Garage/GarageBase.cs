/*
 * Sets up the scene through WorldBasics, then adds a 40 unit floor plane and the title on the
 * canvas which that call returns. The title spans 16 to 76 from the top, so the account button
 * column at 96 begins below it.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Scenes.Common;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>The Garage's camera, light, floor and main canvas; the subsystems' pieces build on it.</summary>
public sealed class GarageBase : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var canvas = WorldBasics.Build(ctx, new Vector3(0, 2.2f, -7.5f), new Vector3(0, 0.6f, 0), new Color(0.07f, 0.08f, 0.12f));
        var floor = ctx.Host.CreateObject("Floor");
        floor.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Plane(40f); r.Material = new Material(new Color(0.16f, 0.17f, 0.2f)); });
        var title = UiFactory.Label(canvas, "GameTitle", "TARMARIS", Style.Display, Style.Accent, TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(title).Place(UiFactory.TopLeft, new Vector2(360, 60), new Vector2(24, 16));
    }
}
