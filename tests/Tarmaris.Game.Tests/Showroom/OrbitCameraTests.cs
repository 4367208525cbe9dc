/*
 * Drives the two orbiting cameras, RotateCamera in mouse and touch mode and MoveAroundObject, with
 * simulated pointer input. Stage builds a host with a fixed screen size, a camera and a target,
 * and the test adds the component under test. Input is set first and takes effect at the next host
 * step. Movement is measured between frames, so the tests spend a step on placing or pressing the
 * pointer before they move it.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Tests.Showroom;

public class OrbitCameraTests
{
    /// <summary>
    /// RotateCamera is not handed a camera and finds this one, so the tag and the Camera must exist
    /// before the orbit is added. The screen of 1000 by 500 makes pixels easy to turn into view
    /// fractions: (0, 250) is (0, 0.5).
    /// </summary>
    private static (GameHost Host, Camera Cam, Transform Target) Stage(Vector3 cameraAt)
    {
        var host = new GameHost(new GameHostOptions { ScreenWidth = 1000, ScreenHeight = 500 });
        var cam = host.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = cameraAt;
        var camera = cam.AddComponent<Camera>();
        var target = host.CreateObject("Target");
        target.Transform.Position = new Vector3(0, 1, 0);
        return (host, camera, target.Transform);
    }

    [Fact]
    public void Mouse_mode_keeps_the_distance_and_eases_to_yaw_204_and_pitch_12()
    {
        var (host, cam, target) = Stage(new Vector3(0, 1, -8));
        var orbit = host.CreateObject("Orbit").AddComponent<RotateCamera>(r => r.target = target);
        // The camera eases towards its place, so it gets 120 frames to settle before it is
        // measured.
        host.StepFrames(120);

        Assert.Same(cam, orbit.mainCamera);
        // The distance comes from where the camera stood at start: from (0, 1, -8) to the target
        // at (0, 1, 0) is 8.
        Assert.Equal(8f, orbit.distanceBetweenCameraAndTarget, 3);
        var offset = cam.Transform.Position - target.Position;
        Assert.Equal(8f, offset.Length(), 3);
        // The expected offset is the starting one, 8 behind the target, turned by pitch 12 and yaw
        // 204.
        var wanted = Vector3.Transform(new Vector3(0, 0, -8), MathUtil.FromEulerDegrees(new Vector3(12, 204, 0)));
        Assert.True(Vector3.Distance(wanted, offset) < 0.01f, $"camera at {offset}, wanted {wanted}");
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(-offset)) > 0.999f);
    }

    [Fact]
    public void A_held_mouse_drag_turns_the_yaw_and_a_free_one_does_not()
    {
        var (host, _, target) = Stage(new Vector3(0, 1, -8));
        var orbit = host.CreateObject("Orbit").AddComponent<RotateCamera>(r => r.target = target);
        host.Input.SetPointer(new Vector2(100, 100));
        // Gives the pointer a known position, so that the next move counts as exactly 100 px.
        host.Step(1f / 60f);
        host.Input.SetPointer(new Vector2(200, 100)); // moved, not held
        host.Step(1f / 60f);
        Assert.Equal(204f, orbit.rotY);

        host.Input.SetButton(0, true);
        // The press gets a frame without movement, so the drag below is the whole turn.
        host.Step(1f / 60f);
        host.Input.SetPointer(new Vector2(300, 140)); // 100 px right, 40 px down
        host.Step(1f / 60f);
        // The 100 px sideways count, scaled by the axis scale and 0.8; the 40 px down must not
        // leak into the yaw.
        Assert.Equal(204f + 100f * host.Input.PointerAxisScale * 0.8f, orbit.rotY, 3);
    }

    [Fact]
    public void Touch_swipes_stop_at_the_pitch_limits_and_a_beginning_touch_adds_nothing()
    {
        var (host, _, target) = Stage(new Vector3(0, 1, -8));
        var orbit = host.CreateObject("Orbit").AddComponent<RotateCamera>(r => { r.target = target; r.rotateMethod = RotateMethod.Touch; });
        host.Input.SetPointer(new Vector2(500, 400));
        host.Input.SetButton(0, true);
        host.Step(0.1f); // the touch begins: no movement counted
        Assert.Equal(Vector2.Zero, orbit.swipeDirection);

        // Twenty steps of 40 px carry the pointer from y 400 to -400. Screen y grows downwards, so
        // this upward swipe raises the pitch until it stops at 80.
        for (var i = 0; i < 20; i++)
        {
            host.Input.SetPointer(new Vector2(500 + (i + 1) * 10, 400 - (i + 1) * 40)); // up and to the right
            host.Step(0.1f);
        }
        Assert.Equal(80f, orbit.swipeDirection.Y);
        Assert.True(orbit.swipeDirection.X > 100f, "sideways swipes have no limit");

        // x stays at 700, where the first swipe ended, so this part is purely vertical. The
        // pointer runs down to y 2740, far more than needed to go from 80 to -80.
        for (var i = 0; i < 40; i++)
        {
            host.Input.SetPointer(new Vector2(700, 400 + i * 60));
            host.Step(0.1f);
        }
        Assert.Equal(-80f, orbit.swipeDirection.Y);
    }

    [Fact]
    public void Set_cam_pos_puts_the_camera_at_the_origin()
    {
        var (host, cam, target) = Stage(new Vector3(3, 2, 1));
        var orbit = host.CreateObject("Orbit").AddComponent<RotateCamera>(r => r.target = target);
        // Called directly, without a frame in between, so no easing can move the camera before the
        // check.
        orbit.SetCamPos();
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
    }

    [Fact]
    public void Drag_orbit_records_the_press_and_turns_half_round_for_a_whole_view_width()
    {
        var (host, cam, target) = Stage(new Vector3(0, 1, -10));
        // The camera must face the target first; being put back behind it then leaves the camera
        // where it stood.
        cam.Transform.LookAt(target.Position);
        var orbit = host.CreateObject("Orbit").AddComponent<MoveAroundObject>(m => { m.cam = cam; m.target = target; });
        host.Input.SetPointer(new Vector2(0, 250));
        host.Input.SetButton(0, true);
        host.Step(1f / 60f); // the press only records the pointer
        Assert.Equal(new Vector3(0, 0.5f, 0), orbit.previousPosition);
        Assert.Equal(new Vector3(0, 1, -10), cam.Transform.Position);

        // Held without moving: the camera is put back at the distance behind the target, unturned.
        host.Step(1f / 60f);
        Assert.True(Vector3.Distance(new Vector3(0, 1, -10), cam.Transform.Position) < 1e-3f);

        // View x goes from 0 to 1, which is a turn of 180 degrees: the camera passes from z -10 to
        // z 10 at the same height.
        host.Input.SetPointer(new Vector2(1000, 250)); // the whole width to the right
        host.Step(1f / 60f);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 10), cam.Transform.Position) < 1e-3f, $"camera at {cam.Transform.Position}");
        // The recorded position moves along with the drag, so the next frame would count just the
        // movement since this one.
        Assert.Equal(new Vector3(1, 0.5f, 0), orbit.previousPosition);
    }
}
