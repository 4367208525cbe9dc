/*
 * Tests the prize wheel in two layers. WeightedPickTests covers the choice of a piece from weights
 * and a random roll, with no host at all. PickerWheelTests spins a whole wheel in a host, stepping
 * it at 60 frames a second. Spin picks the target first and then turns towards it, so many checks
 * compare that choice with the piece the pointer ends on. Randomness comes in through
 * IWheelRandom, which lets a test fix the roll or the seed.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.PrizeWheel;

namespace Tarmaris.Packages.Tests.PrizeWheel;

public class WeightedPickTests
{
    /// <summary>
    /// Hands out the given values in turn and then repeats the last one, so a picker that draws
    /// more often still gets a number. It needs at least one value, as an empty list gives the
    /// index -1.
    /// </summary>
    private sealed class FixedRandom(params double[] values) : IWheelRandom
    {
        private int _next;
        public double NextDouble() => values[Math.Min(_next++, values.Length - 1)];
    }

    /// <summary>
    /// The piece with weight zero stands between others and not at an end, so a wrong comparison at
    /// a share's border would land on it. Rolls outside 0 to 1 are tried on these pieces too, and
    /// go to the first or the last one.
    /// </summary>
    private static readonly WheelPiece[] Pieces =
    {
        new("A", 1, 1), new("Never", 2, 0), new("B", 3, 2), new("C", 4, 1),
    };

    // Weights 1, 0, 2, 1 out of 4: A takes [0, .25), B [.25, .75), C [.75, 1].
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.2499, 0)]
    [InlineData(0.25, 2)]
    [InlineData(0.7499, 2)]
    [InlineData(0.75, 3)]
    [InlineData(0.999999, 3)]
    [InlineData(1.0, 3)]
    [InlineData(-0.5, 0)]
    [InlineData(7.0, 3)]
    public void A_roll_lands_on_the_piece_whose_share_holds_it_and_never_on_a_zero_weight(double roll, int expected) =>
        Assert.Equal(expected, WheelPieces.PickIndex(Pieces, new FixedRandom(roll)));

    [Fact]
    public void Seeded_picks_repeat_and_follow_the_weights()
    {
        // Two generators with one seed, because a shared one would move on between the two runs
        // and give different picks.
        var a = new SeededWheelRandom(42);
        var b = new SeededWheelRandom(42);
        Assert.Equal(Enumerable.Range(0, 50).Select(_ => WheelPieces.PickIndex(Pieces, a)),
                     Enumerable.Range(0, 50).Select(_ => WheelPieces.PickIndex(Pieces, b)));

        var counts = new int[Pieces.Length];
        var random = new SeededWheelRandom(7);
        // With this many picks a share strays by about 0.0025 at most in standard deviation, so a
        // band of 0.02 either way is wide. The fixed seed also makes the counts the same on each
        // run.
        const int picks = 40_000;
        for (var i = 0; i < picks; i++) counts[WheelPieces.PickIndex(Pieces, random)]++;
        Assert.Equal(0, counts[1]);
        Assert.InRange(counts[0] / (double)picks, 0.23, 0.27);
        Assert.InRange(counts[2] / (double)picks, 0.48, 0.52);
        Assert.InRange(counts[3] / (double)picks, 0.23, 0.27);
    }

    /// <summary>
    /// Each row holds a function and not a finished object, so the exception comes inside the test
    /// and not while the rows are gathered. The first three are refused by the WheelPiece
    /// constructor, the others by Validate, which looks at the set as a whole: one piece is too
    /// few, 25 are too many, and weights that add up to zero leave nothing to pick.
    /// </summary>
    public static TheoryData<string, Func<object>> BadPieces() => new()
    {
        { "negative weight", () => new WheelPiece("Gold", 5, -1) },
        { "NaN weight", () => new WheelPiece("Gold", 5, double.NaN) },
        { "infinite weight", () => new WheelPiece("Gold", 5, double.PositiveInfinity) },
        { "one piece", () => WheelPieces.Validate(new[] { new WheelPiece("Gold", 5, 1) }) },
        { "all weights zero", () => WheelPieces.Validate(new[] { new WheelPiece("Gold", 5, 0), new WheelPiece("Car", 0, 0) }) },
        { "too many", () => WheelPieces.Validate(Enumerable.Range(0, 25).Select(i => new WheelPiece($"P{i}", i, 1)).ToArray()) },
    };

    [Theory]
    [MemberData(nameof(BadPieces))]
    public void Bad_pieces_are_refused_when_written(string why, Func<object> make)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the checks are free to
        // throw a more exact one.
        var ex = Assert.ThrowsAny<ArgumentException>(make);
        Assert.False(string.IsNullOrEmpty(ex.Message), why);
    }
}

public class PickerWheelTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Six pieces of equal weight, so each slice takes 60 degrees.
    /// </summary>
    private static readonly WheelPiece[] Pieces =
    {
        new("100 Gold", 100, 1), new("5 Diamond", 5, 1), new("Car", 0, 1), new("200 Gold", 200, 1),
        new("10 Diamond", 10, 1), new("Nothing", 0, 1),
    };

    /// <summary>
    /// The wheel is set inside the build callback, so it is filled in by the time BuildObject
    /// returns. Duration, random source and pieces are given there as well, ahead of the first
    /// step. The same seed gives the same stops.
    /// </summary>
    private static (GameHost host, PickerWheel wheel) Build(int seed = 3, float duration = 4f)
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 1 });
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        PickerWheel wheel = null!;
        host.BuildObject("Wheel", canvas.Transform, go =>
        {
            go.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(400, 400));
            wheel = go.AddComponent<PickerWheel>(w =>
            {
                w.SpinDuration = duration;
                w.RandomSource = new SeededWheelRandom(seed);
                w.SetPieces(Pieces);
            });
        });
        host.Step(Frame);
        return (host, wheel);
    }

    [Fact]
    public void A_spin_calls_start_at_once_ignores_a_second_request_and_ends_on_the_piece_under_the_pointer()
    {
        var (host, wheel) = Build();
        var starts = 0;
        var ends = new List<WheelPiece>();
        // The assertions run inside the callback: at that moment the wheel already counts as
        // spinning but has not turned yet.
        wheel.OnSpinStart(() => { starts++; Assert.True(wheel.IsSpinning); Assert.Equal(0f, wheel.Angle); });
        wheel.OnSpinEnd(ends.Add);

        Assert.True(wheel.Spin());
        Assert.Equal(1, starts);
        host.StepSeconds(1f, Frame);
        // One second into a spin of four, a new request is refused and the start callback is not
        // called again.
        Assert.False(wheel.Spin());
        Assert.Equal(1, starts);
        Assert.Empty(ends);

        host.StepSeconds(3.2f, Frame);
        Assert.False(wheel.IsSpinning);
        var piece = Assert.Single(ends);
        Assert.Same(Pieces[wheel.TargetIndex], piece);
        // TargetIndex was chosen when the spin began, whereas PieceUnderPointer goes by where the
        // wheel stands, so this ties the drawn result to the prize.
        Assert.Equal(wheel.TargetIndex, wheel.PieceUnderPointer());
    }

    [Fact]
    public void The_callbacks_are_cleared_after_a_spin_so_each_spin_sets_its_own()
    {
        var (host, wheel) = Build();
        var calls = 0;
        wheel.OnSpinStart(() => calls++);
        wheel.OnSpinEnd(_ => calls++);
        wheel.Spin();
        host.StepSeconds(4.5f, Frame);
        Assert.Equal(2, calls);

        // No callbacks are set for this spin, so the count must stay at 2; a leftover one would
        // raise it.
        Assert.True(wheel.Spin());
        host.StepSeconds(4.5f, Frame);
        Assert.Equal(2, calls);

        // Setting a callback replaces the one before.
        var second = 0;
        // Had this one stayed beside its replacement, calls would end at 102.
        wheel.OnSpinEnd(_ => calls += 100);
        wheel.OnSpinEnd(_ => second++);
        wheel.Spin();
        host.StepSeconds(4.5f, Frame);
        Assert.Equal((2, 1), (calls, second));
    }

    [Fact]
    public void The_wheel_turns_fast_first_and_settles_gently_never_turning_back()
    {
        var (host, wheel) = Build();
        wheel.Spin();
        var angles = new List<float>();
        for (var t = 0f; t < 4f; t += Frame)
        {
            host.Step(Frame);
            // Angles are taken only during the spin, so whatever happens to the angle on stopping
            // cannot pass for a step backwards.
            if (wheel.IsSpinning) angles.Add(wheel.Angle);
        }
        var steps = angles.Zip(angles.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(steps, s => Assert.True(s >= 0f));
        Assert.True(steps[0] > steps[^1] * 10f);
        Assert.True(angles[^1] > 360f * 5, "six whole turns before it stops");
        // 0.875 is 1 - 0.5 cubed: after half the time the wheel has made seven eighths of its way.
        // Inputs outside 0 to 1 are held at the ends.
        Assert.Equal(0.875f, PickerWheel.EaseOut(0.5f), 3);
        Assert.Equal((0f, 1f), (PickerWheel.EaseOut(-1f), PickerWheel.EaseOut(2f)));
    }

    [Fact]
    public void Seeded_wheels_stop_on_the_same_pieces()
    {
        int[] Run(int seed)
        {
            var (host, wheel) = Build(seed, duration: 0.5f);
            var stops = new List<int>();
            for (var i = 0; i < 8; i++)
            {
                // Set anew each round, since a finished spin clears it. The 0.6 s below outlast
                // the 0.5 s spin, so each round ends before the next begins.
                wheel.OnSpinEnd(_ => stops.Add(wheel.PieceUnderPointer()));
                wheel.Spin();
                host.StepSeconds(0.6f, Frame);
            }
            return stops.ToArray();
        }
        Assert.Equal(Run(11), Run(11));
    }

    [Fact]
    public void The_wheel_is_drawn_as_radial_slices_that_turn_with_it_with_captions_a_hub_and_a_pointer()
    {
        var (host, wheel) = Build();
        var slices = Enumerable.Range(0, Pieces.Length)
            .Select(i => host.Find($"Slice {i}")!.GetComponent<Image>()!).ToArray();
        Assert.All(slices, s =>
        {
            Assert.Equal(ImageShape.Circle, s.Shape);
            Assert.Equal(FillMethod.Radial360, s.FillMethod);
            // A full circle has a fill of 1, so each of the six slices fills a sixth of it.
            Assert.Equal(1f / Pieces.Length, s.FillAmount, 4);
        });
        Assert.Equal(Pieces.Select(p => p.Label), Enumerable.Range(0, Pieces.Length)
            .Select(i => host.Find($"Label {i}")!.GetComponentInChildren<Text>()!.Value));
        Assert.NotNull(host.Find("Pointer"));
        Assert.NotNull(host.Find("HubInner"));

        wheel.Spin();
        // Checks the drawing in mid-spin, when the angle is no longer zero and parts that failed
        // to turn along would show.
        host.StepSeconds(1f, Frame);
        var share = 360f / Pieces.Length;
        // Images turn counter-clockwise for a positive rotation; the wheel's angles run clockwise.
        for (var i = 0; i < slices.Length; i++) Assert.Equal(-(wheel.Angle + i * share), slices[i].Rotation, 2);
        // The first caption sits at the middle of the first slice, on a circle about the centre.
        var a = (wheel.Angle + share / 2f) * MathF.PI / 180f;
        var label = host.Find("Label 0")!.GetComponent<RectTransform>()!.AnchoredPosition;
        // Dividing by the length takes out the radius and leaves the direction, with angles
        // running clockwise from the top and Y pointing down. At a wheel angle of zero the caption
        // would be at 30 degrees, in the direction (0.5, -0.866).
        Assert.Equal(MathF.Sin(a), label.X / label.Length(), 3);
        Assert.Equal(-MathF.Cos(a), label.Y / label.Length(), 3);
    }

    [Fact]
    public void Each_slice_passing_the_pointer_clicks_and_the_stop_chimes()
    {
        var (host, wheel) = Build();
        var sound = wheel.GameObject.AddComponent<AudioSource>();
        wheel.Sound = sound;
        wheel.TickClip = WheelSounds.Tick();
        wheel.StopClip = WheelSounds.Chime();
        wheel.Spin();
        host.StepSeconds(4.2f, Frame);
        // At least six whole turns past six slices make 36 clicks. The upper bound is seven turns,
        // 42 clicks, and one more for the chime.
        Assert.InRange(sound.PlayCount, 6 * Pieces.Length, 7 * Pieces.Length + 1);
        Assert.Same(wheel.StopClip, sound.Clip);
        // Samples have to be real numbers within -1 to 1, the range of full volume.
        Assert.All(new[] { wheel.TickClip, wheel.StopClip }, c => Assert.True(c.Samples.All(float.IsFinite) && c.Samples.Max(MathF.Abs) <= 1f));
    }

    [Fact]
    public void A_wheel_without_pieces_does_not_spin_and_pieces_do_not_change_mid_spin()
    {
        var host = new GameHost();
        var go = host.CreateObject("Empty");
        var empty = go.AddComponent<PickerWheel>();
        var started = false;
        empty.OnSpinStart(() => started = true);
        // With no pieces set, Spin answers false before it gets to the start callback.
        Assert.False(empty.Spin());
        Assert.False(started);

        var (_, wheel) = Build();
        wheel.Spin();
        // The target is an index into the pieces, so exchanging them during a spin could change
        // the prize; the wheel throws instead.
        Assert.Throws<InvalidOperationException>(() => wheel.SetPieces(Pieces));
    }
}
