/*
 * Pins the results of the number, text, vector, list, random and node helpers and of the
 * NumberText cache, using small worked inputs. UtilityTests calls pure helpers and needs no world.
 * The other two classes derive from WorldTest because they work on shared state: the random
 * generator, scene nodes and the texts kept per scene. The tests that check many draws seed
 * GameRandom first, so that a run can be repeated.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using TestSupport;

namespace Framework.Tests;

/// <summary>Pure number, vector and list helpers (parallel).</summary>
public sealed class UtilityTests
{
    /// <summary>
    /// C#'s % keeps the sign of the left operand, so -1 % 5 is -1 and needs 5 added to give 4. For
    /// -5 and -3 the remainder is -2, and 1 is reached by adding 3, the size of the modulus without
    /// its sign.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(7, 5, 2)]
    [InlineData(-5, -3, 1)]
    [InlineData(10, 5, 0)]
    [InlineData(-10, 5, 0)]
    public void ModuloNonNegative_of_ints(int num, int mod, int expected) => Assert.Equal(expected, num.ModuloNonNegative(mod));

    [Theory]
    [InlineData(-1.5f, 4f, 2.5f)]
    [InlineData(5.5f, 4f, 1.5f)]
    public void ModuloNonNegative_of_floats(float num, float mod, float expected) => Assert.Equal(expected, num.ModuloNonNegative(mod), 5);

    [Fact]
    public void Modulo_by_zero_and_circular_helpers_on_empty_lists_raise_the_range_error()
    {
        const string message = "mod is out of range with a value of 0\nDetails: Right-hand side operand a modulo operation cannot be 0.";
        Assert.Equal(message, Assert.Throws<BriskoCommonException>(() => 3.ModuloNonNegative(0)).Message);
        Assert.Equal(message, Assert.Throws<BriskoCommonException>(() => 3f.ModuloNonNegative(0f)).Message);
        // The list's count of 0 becomes the modulus here, which is why an empty list raises the
        // same message as a plain modulo by zero.
        Assert.Equal(message, Assert.Throws<BriskoCommonException>(() => new List<int>().GetNextIndexCircular(0)).Message);
    }

    [Fact]
    public void Circular_index_and_item_helpers_wrap()
    {
        var list = new List<string> { "a", "b", "c", "d", "e" };
        Assert.Equal(0, list.GetNextIndexCircular(4));
        // A missing item has index -1, so the step to the next one lands on 0 and the caller gets
        // the first index, not an error.
        Assert.Equal(0, list.GetNextIndexCircular("zz"));
        Assert.Equal(2, list.GetNextIndexCircular("B", StringComparer.OrdinalIgnoreCase));
        Assert.Equal("a", list.GetNextItemCircular("e"));
        Assert.Equal("c", list.GetNextItemCircular(1));
        Assert.Equal(4, list.WrapIndex(-1));
        Assert.True(list.ContainsIndex(4));
        Assert.False(list.ContainsIndex(5));
        Assert.False(list.ContainsIndex(-1));
        Assert.Equal(-1, list.IndexOf("zz", null));
    }

    /// <summary>
    /// Values below 1000 lose their fraction; larger ones are rounded to one decimal, with a
    /// trailing zero dropped. The suffix is picked before rounding, so 999999 stays in thousands
    /// and reads 1000K. Letter pairs start with aa at 1e15 and advance every three powers of ten:
    /// 1e93 is 26 steps on, hence ba. Infinity reads as the largest double, about 1.798e308.
    /// </summary>
    [Theory]
    [InlineData(0.99, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1234, "1.2K")]
    [InlineData(12345, "12.3K")]
    [InlineData(1999, "2K")]
    [InlineData(999999, "1000K")]
    [InlineData(1e6, "1M")]
    [InlineData(1e9, "1B")]
    [InlineData(1e12, "1T")]
    [InlineData(2.5e15, "2.5aa")]
    [InlineData(1e18, "1ab")]
    [InlineData(1e93, "1ba")]
    [InlineData(double.PositiveInfinity, "179.8dt")]
    public void FormatNumber_shortens_with_suffixes(double value, string expected) => Assert.Equal(expected, value.FormatNumber());

    /// <summary>
    /// Seconds are cut, not rounded: 75.9 becomes 75, which is one minute and 15 seconds. Minutes
    /// don't roll over into hours, negative times read as zero, and positive infinity gets a
    /// placeholder because it has no digits to show.
    /// </summary>
    [Theory]
    [InlineData(75.9f, "01:15")]
    [InlineData(3600f, "60:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(0f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(float.PositiveInfinity, "--:--")]
    [InlineData(float.NegativeInfinity, "00:00")]
    public void FormatTimer_writes_minutes_and_seconds(float seconds, string expected) => Assert.Equal(expected, seconds.FormatTimer());

    [Fact]
    public void ToNumberWithSign_signs_only_positive_values()
    {
        Assert.Equal(("0", "-2", "+3", "+1.5", "+2.25"), (0f.ToNumberWithSign(), (-2).ToNumberWithSign(), 3.ToNumberWithSign(), 1.5f.ToNumberWithSign(), 2.25.ToNumberWithSign()));
        // Negative zero equals zero in comparisons, but .NET can print it as "-0", so a sign check
        // alone would not give this text.
        Assert.Equal(("0", "0"), ((-0f).ToNumberWithSign(), (-0d).ToNumberWithSign()));
    }

    /// <summary>
    /// A value closer to its nearest integer than minDistance prints as that integer: 2.0004 is
    /// 0.0004 from 2, within 0.01. 1234.5678 is about 0.43 from 1235, so it keeps two decimals and
    /// gets a group separator, which the snapped integers do not have.
    /// </summary>
    [Theory]
    [InlineData(2.0004f, 0.01f, "2")]
    [InlineData(2.5f, 0.6f, "2")] // half rounds to even
    [InlineData(1234.5678f, 0.01f, "1,234.57")]
    [InlineData(-0.999f, 0.01f, "-1")]
    [InlineData(-0.4f, 0.5f, "0")] // rounds to negative zero
    [InlineData(1e20f, 0.5f, "100000002004087734272")] // past the range of a 64-bit int
    public void FormatClampIntegerIfTooClose_snaps_near_integers(float value, float minDistance, string expected) =>
        Assert.Equal(expected, value.FormatClampIntegerIfTooClose(minDistance));

    /// <summary>
    /// A step larger than the distance stops at 0, a negative delta leaves the value alone, and a
    /// tiny value with a zero step is kept instead of being rounded off to 0.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, 1f, 0f)]
    [InlineData(2f, -1f, 2f)]
    [InlineData(2f, 0.5f, 1.5f)]
    [InlineData(-2f, 0.5f, -1.5f)]
    [InlineData(1e-7f, 0f, 1e-7f)]
    public void MoveTowardsZero_never_crosses_zero(float value, float delta, float expected) => Assert.Equal(expected, value.MoveTowardsZero(delta));

    /// <summary>
    /// The second row comes from above: 12 less 3 would be 9, past the target, so the result stops
    /// at 10.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 3f, 8f)]
    [InlineData(12f, 10f, 3f, 10f)]
    [InlineData(10f, 10f, 3f, 10f)]
    public void MoveTowards_approaches_the_target(float value, float target, float delta, float expected) => Assert.Equal(expected, value.MoveTowards(target, delta));

    [Fact]
    public void Ranges_convert_without_clamping()
    {
        Assert.Equal(15f, 1.5f.ConvertRange(0, 1, 0, 10));
        Assert.Equal(-5f, (-0.5f).ConvertRangeFrom01(0, 10));
        // (30 - 10) / (20 - 10) is 2, outside 0 to 1, so a caller that needs a bounded result has
        // to clamp it.
        Assert.Equal(2f, 30f.ConvertRangeTo01(10, 20));
        Assert.Equal(0.25f, 12.5f.NormalizeRange(10, 20));
    }

    [Fact]
    public void Vector_colour_and_layer_helpers()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.WithX(9));
        Assert.Equal(new Vector3(0, 2, 0), v.OnlyY());
        Assert.Equal(new Vector2(-1, 0.5f), new Vector2(-3, 0.5f).ClampNeg1Pos1());
        Assert.Equal("ff0000", new Color32(255, 0, 0).ColorToHex());
        // Each channel takes two digits, so 10 is written 0a, and the alpha of 0 leaves no trace
        // in the text.
        Assert.Equal("0a0bff", new Color32(10, 11, 255, 0).ColorToHex());
        Assert.Equal(0.25f, Extensions.WithAlpha(Color.Red, 0.25f).A);
        Assert.True((1 << 3).ContainsLayerRaw(35)); // layer number wraps at 32
        Assert.False((1 << 3).ContainsLayerRaw(4));
        // The argument is itself a mask, and all its bits must be present: 0b0011 shares bit 1
        // with 0b1110 but fails because bit 0 is missing.
        Assert.True(0b1110.ContainsLayerShifted(0b0110));
        Assert.False(0b1110.ContainsLayerShifted(0b0011));
    }

    [Fact]
    public void List_editing_helpers()
    {
        var list = new List<string> { "a", "b", "c" };
        // The last item fills the gap instead of the rest shifting down, so the order changes; use
        // it only where order does not matter.
        list.RemoveAtFast(0);
        Assert.Equal(new[] { "c", "b" }, list);

        list = new() { "a", "b", "c" };
        list.Resize(5, "x");
        Assert.Equal(new[] { "a", "b", "c", "x", "x" }, list);
        list.Resize(1, "x");
        Assert.Equal(new[] { "a" }, list);

        list = new() { "a", "b", "c", "d", "e" };
        // The argument is the length to keep, not the number of items to drop: five items become
        // two, and a length beyond the count changes nothing.
        list.TrimEnd(2);
        Assert.Equal(new[] { "a", "b" }, list);
        list.TrimEnd(5);
        Assert.Equal(new[] { "a", "b" }, list);

        Assert.Equal("b", list.PopLast());
        Assert.Equal("a", list.GetLast());
        Assert.Equal("a", list.RemoveLast());
        // On an empty list GetLast gives null while PopLast throws, so the two are not
        // interchangeable.
        Assert.Null(list.GetLast());
        Assert.Throws<ArgumentOutOfRangeException>(() => list.PopLast());
    }

    [Fact]
    public void Sequence_helpers()
    {
        Assert.True(new[] { 3, 1, 2, 1 }.HasSameElementsWith(new[] { 1, 1, 2, 3 }));
        // Both arrays have three items and the same distinct values; they differ only in how often
        // 1 and 2 occur, so repeats must be counted.
        Assert.False(new[] { 1, 2, 2 }.HasSameElementsWith(new[] { 1, 1, 2 }));
        Assert.Equal(new[] { 1, 2, 3 }, new List<int> { 3, 1, 2 }.Order());
        Assert.Equal(new[] { "a", "b" }, new[] { "a", null, "b" }.WhereNotNull());
        Assert.Equal("x-x-x", Extensions.Repeat("x", 3).JoinToString("-"));
        Assert.Equal("1.5, True", new object[] { 1.5, true }.JoinToString(", "));
        var (k, value) = new KeyValuePair<string, int>("k", 4);
        Assert.Equal(("k", 4), (k, value));
    }
}

/// <summary>Random helpers draw from the shared generator, so they join the world tests.</summary>
public sealed class RandomUtilityTests : WorldTest
{
    [Fact]
    public void Empty_draws_return_the_default_value_instead_of_faulting()
    {
        // Index 0 does not exist in an empty list, so a caller must check the count before using
        // the result as an index.
        Assert.Equal(0, new List<int>().GetRandomIndex());
        Assert.Null(new List<string>().GetRandomItem());
        Assert.Equal('\0', Utils.GetRandomUppercaseEnglishLetter(Utils.EnglishAlphabetUppercase));
    }

    [Fact]
    public void Letters_and_ints_respect_their_exclusions()
    {
        GameRandom.InitState(7);
        // The second argument lists the letters to leave out, so only Y and Z remain.
        var letters = Utils.GetRandomUppercaseString(200, "ABCDEFGHIJKLMNOPQRSTUVWX");
        Assert.Equal(200, letters.Length);
        Assert.All(letters, c => Assert.Contains(c, "YZ"));
        Assert.Equal(26, Utils.GetRandomUppercaseString(400).Distinct().Count()); // every letter is a candidate

        for (int i = 0; i < 100; i++)
        {
            Assert.NotEqual(2, Utils.GetRandomIntExcept(0, 3, 2));
            // The upper bound is exclusive: with 0 and 2 ruled out of 0 to 3, only 1 is left.
            Assert.Equal(1, Utils.GetRandomIntExcept(0, 3, new[] { 0, 2 }));
            Assert.Equal(0, Utils.GetRandomIntExcept(0, 3, new List<int> { 1, 2 }));
        }
    }

    [Fact]
    public void An_int_draw_where_few_values_pass_still_finds_them_uniformly()
    {
        GameRandom.InitState(11);
        // One value in a hundred thousand passes: drawing until one passes would give up first.
        var allButOne = Enumerable.Range(0, 100_000).Where(static v => v != 76_543).ToArray();
        Assert.Equal(76_543, Utils.GetRandomIntExcept(0, 100_000, allButOne));
        var counts = new int[4];
        // Leaving 1 and 4 out of 0 to 5 keeps 0, 2, 3 and 5, which the switch maps to the four
        // counters; any other draw fails the test.
        for (int i = 0; i < 4000; i++) counts[Utils.GetRandomIntExcept(0, 6, new List<int> { 1, 4 }) switch { 0 => 0, 2 => 1, 3 => 2, 5 => 3, var v => throw new Xunit.Sdk.XunitException($"drew {v}") }]++;
        // An even spread is 1000 each. Stepping on to the next value after an excluded draw would
        // give 2 and 5 about 1333 each and fail.
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));
        Assert.Equal(5, Utils.GetRandomIntExcept(5, 5, 3)); // an empty range holds its minimum, as the generator's draw does
    }

    [Fact]
    public void Draw_that_can_never_pass_ends_with_a_possible_infinite_loop_error()
    {
        // The range holds only 4, which is excluded. Unlike the empty range above, which returns
        // its minimum, this raises an error.
        var ex = Assert.Throws<PossibleInfiniteLoopException>(() => Utils.GetRandomIntExcept(4, 5, 4));
        Assert.Equal("Possible infinite loop! Loop is not finished in 10000 cycle.", ex.Message);
    }

    [Fact]
    public void Node_helpers_write_positions_and_interpolate_with_clamped_factor()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var t = new GameObject("c", parent.Transform).Transform;
        t.SetLocalPosY(2);
        t.SetWorldPosX(4);
        // The parent sits at x 10, so world x 4 is local x 4 - 10 = -6; the local y set earlier is
        // kept.
        Assert.Equal(new Vector3(-6, 2, 0), t.LocalPosition);
        Assert.Equal(new Vector3(4, 2, 0), t.Position);
        // The factor 7 counts as 1 and gives the target itself; unclamped, x would be -6 + 7 * 6 =
        // 36.
        Assert.Equal(new Vector3(0, 2, 0), t.LerpLocalPosition(new Vector3(0, 2, 0), 7f));
        t.LocalPosition = new Vector3(0.5f, -3, 0);
        t.MoveLocalXTowardsZero(1);
        t.MoveLocalYTowardsZero(1);
        Assert.Equal(new Vector3(0, -2, 0), t.LocalPosition);
        t.SetPose(new Pose(new Vector3(1, 1, 1), MathX.Euler(0, 90, 0)));
        Assert.Equal(new Vector3(1, 1, 1), t.Position);
        t.ResetWorldPosRot();
        Assert.Equal(Vector3.Zero, t.Position);
        // Resetting the world position cancels the parent's offset, so the local x becomes -10,
        // not 0.
        Assert.Equal(new Vector3(-10, 0, 0), t.LocalPosition);

        var image = new GameObject("img").AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.SetColorAlpha(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
    }
}

/// <summary>Label numbers are kept per scene, so they join the world tests.</summary>
public sealed class NumberTextTests : WorldTest
{
    [Fact]
    public void A_levels_number_texts_are_made_once_and_let_go_when_the_next_level_comes_up()
    {
        for (int n = 0; n < 100; n++) Assert.Equal(n.ToString(CultureInfo.InvariantCulture), NumberText.Of(n));
        Assert.Equal("+7", NumberText.Signed(7));
        // Same compares references: two equal strings built separately would pass Equal but fail
        // here.
        Assert.Same(NumberText.Of(42), NumberText.Of(42)); // a label that shows it again makes no garbage
        // The loop kept 100 texts and "+7" adds one, so a signed 7 is kept apart from a plain 7,
        // and asking for 42 again adds nothing.
        Assert.Equal(101, NumberText.KeptCount);

        // Later eras show other numbers (tougher enemies): what one level kept must not pile up under the next.
        SceneManager.SetActiveScene(SceneManager.CreateScene("next level"));
        Assert.Equal("-3", NumberText.Signed(-3));
        // Only "-3" is counted; had the earlier texts stayed, this would be 102.
        Assert.Equal(1, NumberText.KeptCount);
    }
}
