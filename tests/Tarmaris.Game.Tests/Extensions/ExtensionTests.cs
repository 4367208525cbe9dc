/*
 * Pins down the edge cases of the small extension methods on numbers, arrays, transforms, masks,
 * callbacks and vectors. Nearly all of it is plain calls with known results, needing no scene;
 * only the transform test builds a GameHost, for a chain of three objects. The values are picked
 * at limits, such as ties, overflow, NaN, null and empty ranges, so a rewritten helper that
 * differs only there still fails.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Tests.Extensions;

public class ExtensionTests
{
    /// <summary>
    /// Ties go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4. NaN becomes 0, and values
    /// beyond the int range stop at its ends instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(0.5f, 0)]
    [InlineData(2.4999f, 2)]
    [InlineData(1.6f, 2)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(-3e9f, int.MinValue)]
    public void ToInt_rounds_to_nearest_with_ties_to_even(float value, int expected) => Assert.Equal(expected, value.ToInt());

    /// <summary>
    /// Both ends belong to the range, so 0 to 3 has a period of 4: 5 becomes 1 and -1 becomes 3.
    /// The int limits check that the arithmetic does not overflow, and 7 to 7 is a valid range of
    /// one value.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 3, 1)]
    [InlineData(-1, 0, 3, 3)]
    [InlineData(3, 0, 3, 3)]
    [InlineData(int.MaxValue, 0, 3, 3)]
    [InlineData(int.MinValue, 0, 3, 0)]
    [InlineData(7, 7, 7, 7)]
    public void Integer_repeat_wraps_into_the_closed_range(int value, int min, int max, int expected) =>
        Assert.Equal(expected, value.Repeat(min, max));

    /// <summary>
    /// The upper end is excluded here, so 1 in the range 0 to 1 wraps to 0, and -0.25 becomes 0.75.
    /// The last argument of Equal is the number of decimals compared.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-0.25f, 0f, 1f, 0.75f)]
    [InlineData(370f, 0f, 360f, 10f)]
    [InlineData(0.5f, 0f, 1f, 0.5f)]
    public void Float_repeat_wraps_into_the_half_open_range(float value, float min, float max, float expected) =>
        Assert.Equal(expected, value.Repeat(min, max), 4);

    [Fact]
    public void Repeat_refuses_an_empty_or_reversed_range_instead_of_looping_forever()
    {
        Assert.Throws<ArgumentException>(() => 1.Repeat(3, 0));
        // Equal ends are refused for floats only: a half-open range from 1 to 1 holds nothing,
        // while the closed integer range still holds one value.
        Assert.Throws<ArgumentException>(() => 1f.Repeat(1f, 1f));
    }

    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(0.3f, 0.3f)]
    public void Clamp_limits_to_unit_range(float v, float expected) => Assert.Equal(expected, v.Clamp());

    [Fact]
    public void AbsClamp_and_Abs_take_magnitudes()
    {
        Assert.Equal(0.3f, (-0.3f).AbsClamp(), 5);
        Assert.Equal(1f, (-4f).AbsClamp());
        // The sign is dropped before the limits apply: -5 becomes 5 and is then cut to 2. Clamping
        // first would give 0.
        Assert.Equal(2f, (-5f).AbsClamp(0f, 2f));
        // The true magnitude, 2147483648, does not fit an int, so the result stops at
        // int.MaxValue.
        Assert.Equal(int.MaxValue, int.MinValue.Abs());
    }

    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0f, 128)]
    [InlineData(-2f, 0)]
    [InlineData(0.99f, 254)]
    [InlineData(1f, 255)]
    [InlineData(5f, 255)]
    public void ToByte01_maps_minus_one_to_one_onto_bytes(float v, byte expected) => Assert.Equal(expected, v.ToByte01());

    /// <summary>
    /// The result is (b - 128) / 128, so 255 gives 127 / 128 = 0.9921875: a 1 sent through a byte
    /// does not come back as exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0, -1f)]
    [InlineData(128, 0f)]
    [InlineData(255, 0.9921875f)]
    public void ToFloat01_maps_bytes_back(byte b, float expected) => Assert.Equal(expected, b.ToFloat01());

    [Fact]
    public void Add_returns_a_new_longer_array_and_leaves_the_old_one()
    {
        // A null array counts as an empty one, so callers may add to a field that was never set.
        int[]? none = null;
        Assert.Equal(new[] { 7 }, none.Add(7));
        Assert.Equal(new[] { 7 }, Array.Empty<int>().Add(7));
        var a = new[] { 1, 2 };
        var b = a.Add(3);
        Assert.Equal(new[] { 1, 2, 3 }, b);
        Assert.Equal(new[] { 1, 2 }, a);
    }

    [Fact]
    public void GetSafe_gives_default_outside_the_array()
    {
        var a = new[] { "x", "y" };
        Assert.Null(a.GetSafe(-1));
        Assert.Null(a.GetSafe(2));
        Assert.Null(((string[]?)null).GetSafe(0));
        Assert.Equal("y", a.GetSafe(1));
    }

    [Fact]
    public void Transform_helpers_walk_ancestors_only()
    {
        var host = new GameHost();
        var root = host.CreateObject("root");
        root.AddComponent<Marker>();
        var mid = root.CreateChild("mid");
        mid.AddComponent<Marker>();
        var leaf = mid.CreateChild("leaf");
        leaf.AddComponent<Marker>();

        // A transform is not its own parent. Root carries a Marker too, yet finds none below,
        // because the search starts one level up.
        Assert.False(leaf.Transform.CheckParent(leaf.Transform));
        Assert.True(leaf.Transform.CheckParent(root.Transform));
        Assert.True(mid.Transform.CheckParent(root.Transform));
        Assert.False(root.Transform.CheckParent(root.Transform));
        // Mid also has a Marker and is nearer, but the topmost one wins.
        Assert.Same(root.GetComponent<Marker>(), leaf.Transform.GetTopmostParentComponent<Marker>());
        Assert.Null(root.Transform.GetTopmostParentComponent<Marker>());

        leaf.Transform.SetGlobalY(5f);
        Assert.Equal(5f, leaf.Transform.Position.Y, 4);
        root.SetLayerRecursively(9);
        Assert.All(new[] { root, mid, leaf }, g => Assert.Equal(9, g.Layer));
    }

    private sealed class Marker : Component;

    [Fact]
    public void Masks_callbacks_and_vectors()
    {
        Assert.True(1.LayerInMask(0));
        Assert.False(2.LayerInMask(0));
        // Every bit of -1 is set, but 32 is no layer. C# takes a shift count modulo 32, so without
        // a range check this would test bit 0 and answer true.
        Assert.False((-1).LayerInMask(32));
        Action? none = null;
        none.SafeInvoke();
        var got = 0;
        ((Action<int>)(v => got = v)).SafeInvoke(4);
        Assert.Equal(4, got);
        Assert.Equal(new Vector3(1, 0, 3), new Vector3(1, 2, 3).ZeroHeight());

        var here = new Vector3(0, 0, 0);
        // With no time passed the follower must stay exactly where it is, although the target
        // moved.
        Assert.Equal(here, here.SuperSmoothLerp(Vector3.One, Vector3.One * 2, 0f, 5f));
        // A follower long after a target that stopped has caught up with it.
        var caught = here.SuperSmoothLerp(new Vector3(10, 0, 0), new Vector3(10, 0, 0), 10f, 5f);
        Assert.Equal(10f, caught.X, 3);
    }
}
