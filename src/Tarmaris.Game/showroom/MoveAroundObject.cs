using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Game.Showroom;

/// <summary>
/// Orbits a camera around a target while the pointer is dragged: a drag across the whole view turns it by
/// 180 degrees. The turns add up from frame to frame and the pitch has no limit.
/// </summary>
public sealed class MoveAroundObject : Component
{
    public Camera? cam;
    public Transform? target;
    public float distanceToTarget = 10f;

    /// <summary>The pointer in the camera's view coordinates ((0,0) bottom left) at the last frame.</summary>
    public Vector3 previousPosition;

    protected override void Update()
    {
        if (cam is null || target is null) return;
        if (Input.GetMouseButtonDown(0))
        {
            previousPosition = ViewPoint(cam);
            return;
        }
        if (!Input.GetMouseButton(0)) return;

        var now = ViewPoint(cam);
        var drag = previousPosition - now;
        var t = cam.Transform;
        t.Position = target.Position;
        t.Rotation *= MathUtil.FromEulerDegrees(new Vector3(drag.Y * 180f, 0, 0));
        t.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, -drag.X * 180f, 0)) * t.Rotation;
        t.Position += Vector3.Transform(new Vector3(0, 0, -distanceToTarget), t.Rotation);
        previousPosition = now;
    }

    private Vector3 ViewPoint(Camera camera)
    {
        var p = camera.ScreenToViewportPoint(Input.PointerPosition);
        return new Vector3(p.X, p.Y, 0);
    }
}
