/*
 * Sets up a scene's viewpoint, sunlight and root canvas in one call and shares the camera and
 * canvas through the context, so it must run before any piece that gets them.
 */
using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>The camera, the sun and the main canvas every scene starts with.</summary>
public static class WorldBasics
{
    public static Canvas Build(SceneContext ctx, Vector3 cameraAt, Vector3 lookAt, Color sky, string canvasTag = "MainCanvas")
    {
        var host = ctx.Host;
        var cam = host.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = cameraAt;
        // Aimed only after the position is set, because the direction depends on where the camera
        // stands.
        cam.Transform.LookAt(lookAt);
        cam.AddComponent<Camera>(c => c.ClearColor = sky);
        cam.AddComponent<AudioListener>();
        ctx.Put(SceneKeys.MainCamera, cam.GetComponent<Camera>()!);

        var sun = host.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50, -30, 0));
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.1f; l.Color = new Color(1f, 0.97f, 0.9f); });

        // Sort order 0 puts this canvas below the banner's, which uses 50.
        var canvas = UiFactory.Canvas(host, "Canvas", 0, canvasTag);
        ctx.Put(SceneKeys.MainCanvas, canvas);
        return canvas;
    }
}
