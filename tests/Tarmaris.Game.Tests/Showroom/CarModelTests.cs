/*
 * Checks the car models and flag pictures that are built in code. Car models come either from a
 * template registered on a host and instantiated by path, or from CarModels.Build on an object the
 * test supplies. The rig test then sets speed and steering and steps the host, because the wheels
 * turn as frames pass. Styles are compared pairwise so that cars can be told apart, and a flag is
 * painted twice on one frame to see what the second painting reuses.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Tests.Showroom;

public class CarModelTests
{
    /// <summary>
    /// Takes the ids from the catalog itself, so a car added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> CarIds()
    {
        var data = new TheoryData<string>();
        foreach (var car in CarCatalog.All) data.Add(car.carName);
        return data;
    }

    [Theory]
    [MemberData(nameof(CarIds))]
    public void Every_car_template_builds_a_look_only_model_with_four_wheels(string id)
    {
        var host = new GameHost();
        CarModels.RegisterTemplates(host.Templates);
        // The path is the common root plus the car's id, and the same id must come back as the
        // model's name.
        var model = host.Templates.Instantiate(Car.ModelRoot + id);

        Assert.NotNull(model);
        Assert.Equal(id, model.Name);
        var rig = model.GetComponent<CarModelRig>();
        Assert.NotNull(rig);
        Assert.Equal(4, rig.Wheels.Count);
        Assert.True(model.GetComponentsInChildren<MeshRenderer>().Count > 20);
        // A model for show must not take part in physics, so neither colliders nor rigid bodies
        // may sit anywhere below its root.
        Assert.Empty(model.GetComponentsInChildren<Collider>());
        Assert.Empty(model.GetComponentsInChildren<Rigidbody>());
        Assert.NotNull(model.Transform.Find(CarModels.EmojiAnchorName));
        // Wheels stand on the ground.
        foreach (var w in rig.Wheels) Assert.Equal(rig.WheelRadius, w.Position.Y, 3);
    }

    /// <summary>
    /// The ordinal comparison visits each pair once and skips a car paired with itself. Outlines
    /// are compared as a whole: two cars may share up to three of the four measures, but not all
    /// four.
    /// </summary>
    [Fact]
    public void No_two_cars_share_paint_and_outline()
    {
        var styles = CarModels.Styles;
        foreach (var a in styles)
            foreach (var b in styles.Where(b => string.CompareOrdinal(a.Key, b.Key) < 0))
            {
                Assert.True(a.Value.Paint != b.Value.Paint, $"{a.Key} and {b.Key} have the same paint");
                var outlineA = (a.Value.Length, a.Value.BodyHeight, a.Value.CabinLength, a.Value.CabinOffset);
                var outlineB = (b.Value.Length, b.Value.BodyHeight, b.Value.CabinLength, b.Value.CabinOffset);
                Assert.True(outlineA != outlineB, $"{a.Key} and {b.Key} have the same outline");
            }
    }

    [Fact]
    public void The_rig_rolls_the_wheels_with_the_ground_speed_and_steers_the_front_pair()
    {
        var host = new GameHost();
        var root = host.CreateObject("Car");
        var rig = CarModels.Build(root, "Falcon_GT");
        // A speed of radius times pi turns the wheel by pi radians, 180 degrees, a second. The 30
        // frames of 1/60 s make half a second, hence the 90 degrees expected below.
        rig.SetGroundSpeed(rig.WheelRadius * MathF.PI); // half a turn a second
        rig.SteerAngle = 20f;
        host.StepFrames(30, 1f / 60f);

        Assert.Equal(90f, rig.RollAngle, 1);
        // The axle (X) of a front wheel is turned by the steer; a rear wheel's stays put, whatever the roll.
        static float AxleTurn(Transform wheel) =>
            MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(Vector3.UnitX, wheel.LocalRotation), Vector3.UnitX), -1f, 1f)) * MathUtil.Rad2Deg;
        // Wheels 0 and 1 are the front pair. The measured angle has no sign, so this checks how
        // far the wheel is steered and not to which side.
        Assert.Equal(20f, AxleTurn(rig.Wheels[0]), 1);
        // The dot product is about 1 here, and AxleTurn clamps it because rounding slightly above
        // 1 would make Acos return NaN.
        Assert.Equal(0f, AxleTurn(rig.Wheels[2]), 1);
    }

    [Fact]
    public void An_unknown_car_has_no_model()
    {
        var host = new GameHost();
        // Building fails with an exception, so a mistyped id cannot leave an empty object behind
        // unnoticed.
        Assert.Throws<ArgumentException>(() => CarModels.Build(host.CreateObject("x"), "Nope"));
    }

    [Fact]
    public void A_flag_repaint_reuses_its_stripes_and_hides_the_extra_ones()
    {
        var host = new GameHost();
        var frame = host.CreateObject("Flag").AddComponent<Image>();
        // The flag with more parts goes first, so that the second painting has a stripe and an
        // emblem left over to hide.
        Flags.Columbra.PaintOn(frame); // four stripes and an emblem
        Flags.Castellane.PaintOn(frame); // three stripes, no emblem

        Assert.Equal("flag:Castellane", frame.Sprite);
        var stripes = frame.Transform.Children.Where(c => c.GameObject.Name.StartsWith(FlagPicture.StripePrefix, StringComparison.Ordinal)).ToList();
        // All four stripe objects are still there; the unused one is switched off and not removed,
        // ready for a flag that needs it.
        Assert.Equal(4, stripes.Count);
        Assert.Equal(3, stripes.Count(s => s.GameObject.ActiveSelf));
        Assert.Equal(Flags.Castellane.Stripes[1], stripes[1].GameObject.GetComponent<Image>()!.Color);
        Assert.False(frame.Transform.Find(FlagPicture.EmblemName)!.GameObject.ActiveSelf);
        // Three stripes side by side take a third of the width each, so the second one starts at
        // 1/3.
        Assert.Equal(new Vector2(1f / 3f, 0), stripes[1].GameObject.GetComponent<RectTransform>()!.AnchorMin);
    }
}
