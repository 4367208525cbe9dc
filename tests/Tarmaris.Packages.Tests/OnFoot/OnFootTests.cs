/*
 * Tests the walking character and the camera rig that follows it, both built by CharacterFactory
 * in a simulated world. A test holds keys or moves the pointer through host.Input, lets time run,
 * and then checks positions against ranges. The two parts are linked through ViewTransform:
 * walking goes where that transform looks, and BuildCamera sets it to the rig.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.Vehicles;
using static Tarmaris.Packages.Tests.Vehicles.VehicleTestKit;

namespace Tarmaris.Packages.Tests.OnFoot;

public class CharacterMotorTests
{
    private static CharacterMotor Walker(GameHost host, Vector3 at = default)
    {
        var root = host.CreateObject("Walker");
        root.Transform.Position = at;
        return CharacterFactory.BuildCharacter(root, Color.Blue);
    }

    [Fact]
    public void The_character_walks_where_its_view_looks_runs_faster_and_faces_its_way()
    {
        var host = Host();
        var walker = Walker(host);
        var view = host.CreateObject("View");
        // Turned a quarter to the right, so the view looks along +X while the character still
        // faces +Z. Walking by its own heading would fail the checks below.
        view.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
        walker.ViewTransform = view.Transform;

        host.Input.PressKey(Key.W);
        host.Seconds(2f);
        var walked = walker.Transform.Position;
        Assert.True(walked.X > 2.5f, $"forward of a view facing +X is +X; at {walked}");
        Assert.InRange(walked.Z, -0.2f, 0.2f);
        Assert.InRange(walker.GroundSpeed, walker.WalkSpeed - 0.1f, walker.WalkSpeed + 0.1f);
        Assert.True(Vector3.Dot(walker.Transform.Forward, Vector3.UnitX) > 0.99f);

        // W is still down from before, so this adds running to the walk already under way.
        host.Input.PressKey(Key.LeftShift);
        host.Seconds(1f);
        Assert.InRange(walker.GroundSpeed, walker.RunSpeed - 0.1f, walker.RunSpeed + 0.1f);
    }

    [Fact]
    public void The_character_falls_to_the_ground_and_stands_on_it()
    {
        var host = Host();
        var walker = Walker(host, new Vector3(0f, 3f, 0f));
        host.Seconds(2f);
        Assert.InRange(walker.Transform.Position.Y, -0.05f, 0.05f);
        Assert.True(walker.IsGrounded);
        Assert.NotNull(walker.GetComponent<BoxCollider>());
    }

    [Fact]
    public void Buildings_stop_the_character_and_without_control_it_stands()
    {
        var host = Host();
        var wall = host.CreateObject("Wall");
        // The wall is 1 deep around Z 3, so its near face is at 2.5. The character, walking along
        // +Z without a view set, has to stop just before it.
        wall.Transform.Position = new Vector3(0f, 2f, 3f);
        wall.AddComponent<SolidBox>(b => b.Size = new Vector3(10f, 4f, 1f));
        var walker = Walker(host);
        host.Input.PressKey(Key.W);
        host.Seconds(3f);
        Assert.InRange(walker.Transform.Position.Z, 1.9f, 2.5f);

        var idle = Walker(host, new Vector3(10f, 0f, 0f));
        // W is still held, so only this flag keeps the second character in place.
        idle.CanControl = false;
        host.Seconds(1f);
        Assert.InRange(idle.Transform.Position.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void A_copy_of_another_clients_character_only_follows_its_object()
    {
        var host = Host();
        var copy = Walker(host);
        copy.RemoteCopyOverride = true;
        host.Input.PressKey(Key.W);
        host.Seconds(1f);
        // Compared exactly, not within a range: a remote copy may be moved neither by input nor by
        // the motor's own physics. A position set from outside has to stay just as it was given.
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        copy.Transform.Position = new Vector3(3f, 0f, 0f);
        host.Seconds(0.2f);
        Assert.Equal(new Vector3(3f, 0f, 0f), copy.Transform.Position);
    }
}

public class CharacterCameraTests
{
    [Fact]
    public void The_rig_follows_behind_the_character_and_turns_with_a_right_button_drag()
    {
        var host = Host();
        var walker = CharacterFactory.BuildCharacter(host.CreateObject("Walker"), Color.Blue);
        var rig = CharacterFactory.BuildCamera(host, walker.Transform);
        Assert.Equal("CharacterCam", rig.Tag);
        Assert.Same(rig.Transform, walker.ViewTransform);
        host.Step(Frame);
        var behind = rig.Transform.Position;
        // The character faces +Z, so behind it means a negative Z.
        Assert.True(behind.Z < -3f && behind.Y > 1.5f, $"camera at {behind}");

        host.Input.SetButton(1, true);
        // Gives the press a frame of its own before the pointer moves, so the 200 pixels count as
        // a drag.
        host.Step(Frame);
        host.Input.SetPointer(new Vector2(200f, 0f));
        host.Step(Frame);
        Assert.NotEqual(0f, rig.Yaw);

        rig.IsLive = false;
        Assert.False(rig.IsLive);
        Assert.False(rig.GetComponent<Camera>()!.Enabled);
    }

    [Fact]
    public void The_rig_pulls_in_where_a_building_stands_behind_the_character()
    {
        var host = Host();
        var wall = host.CreateObject("Wall");
        // The wall's front face is at -2.5 + 0.5 = -2. The rig would otherwise hang beyond -3,
        // inside or behind the wall.
        wall.Transform.Position = new Vector3(0f, 2f, -2.5f);
        wall.AddComponent<SolidBox>(b => b.Size = new Vector3(10f, 6f, 1f));
        var walker = CharacterFactory.BuildCharacter(host.CreateObject("Walker"), Color.Blue);
        var rig = CharacterFactory.BuildCamera(host, walker.Transform);
        host.Step(Frame);
        Assert.True(rig.Transform.Position.Z > -2f, $"the camera should stay in front of the wall, at {rig.Transform.Position}");
    }

    [Fact]
    public void With_a_tall_wall_right_behind_the_character_the_rig_rises_over_it_and_keeps_out_of_its_head()
    {
        var host = Host();
        var wall = host.CreateObject("Tower");
        // The front face is at -0.9, and the wall reaches from the ground up to 30. Pulling the
        // camera in would leave it less than the 1.5 from the head that is demanded below, so the
        // rig has to go up instead.
        wall.Transform.Position = new Vector3(0f, 15f, -1.4f);
        wall.AddComponent<SolidBox>(b => b.Size = new Vector3(20f, 30f, 1f));
        var walker = CharacterFactory.BuildCharacter(host.CreateObject("Walker"), Color.Blue);
        var rig = CharacterFactory.BuildCamera(host, walker.Transform);
        host.Step(Frame);
        var head = walker.Transform.Position + Vector3.UnitY * rig.LookHeight;
        Assert.True(Vector3.Distance(rig.Transform.Position, head) >= 1.5f, $"the camera is in the character's head, at {rig.Transform.Position}");
        // Checks the spot with a small margin, since a camera that rises could still end up inside
        // the wall.
        Assert.False(VehicleWorld.For(host).IsBlocked(rig.Transform.Position, 0.1f));
        Assert.True(rig.Transform.Position.Y > head.Y + 1f, "the camera did not rise over the character");
        // The player's own pitch is kept for when the way back is clear again.
        Assert.Equal(18f, rig.Pitch);
    }
}
