/*
 * Checks five groups of helpers against fixed values: easing curves, hue-saturation-brightness
 * colours, a rate limiter, a checkpoint timer, and a JSON reader and writer. The colour and JSON
 * tests send values through both directions, so a change to one half usually needs a matching
 * change to the other. The limiter and the timer take their time from a delegate, which lets a
 * test move time by hand instead of sleeping. The timer tests also touch shared state: their
 * constructor makes a new world, and the logging test swaps static log settings and has to put
 * them back.
 */
using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Core;

public class EasingTests
{
    /// <summary>
    /// Each curve is paired with its name because a delegate says little in a failure message; the
    /// theory below puts the name in its assertion text. A new curve is covered only once it has a
    /// row here.
    /// </summary>
    public static TheoryData<string, Func<float, float>> Curves => new()
    {
        { "linear", EasingFunctions.linear },
        { "easeInQuad", EasingFunctions.easeInQuad },
        { "easeOutQuad", EasingFunctions.easeOutQuad },
        { "easeInOutQuad", EasingFunctions.easeInOutQuad },
        { "easeInCubic", EasingFunctions.easeInCubic },
        { "easeOutCubic", EasingFunctions.easeOutCubic },
        { "easeInOutCubic", EasingFunctions.easeInOutCubic },
        { "easeInQuart", EasingFunctions.easeInQuart },
        { "easeOutQuart", EasingFunctions.easeOutQuart },
        { "easeInOutQuart", EasingFunctions.easeInOutQuart },
        { "easeInQuint", EasingFunctions.easeInQuint },
        { "easeOutQuint", EasingFunctions.easeOutQuint },
        { "easeInOutQuint", EasingFunctions.easeInOutQuint },
        { "easeInElastic", EasingFunctions.easeInElastic },
        { "easeOutElastic", EasingFunctions.easeOutElastic },
        { "easeInOutElastic", EasingFunctions.easeInOutElastic },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Curves_run_from_0_to_1_without_jumps_at_the_ends(string name, Func<float, float> curve)
    {
        // The ends are compared exactly, without a tolerance, so a formula that comes out a
        // rounding error away from 0 or 1 fails and needs its own case for the ends.
        Assert.True(curve(0) == 0, name + " at 0");
        Assert.True(curve(1) == 1, name + " at 1");
        // A curve can return exact ends from special cases and still jump right beside them. One
        // thousandth inside, the value must stay within 0.02 of the end, which leaves room for
        // steep curves: a fifth-power ease-out has moved about 0.005 there.
        Assert.True(Math.Abs(curve(0.001f)) < 0.02f, name + " just after 0: " + curve(0.001f));
        Assert.True(Math.Abs(curve(0.999f) - 1) < 0.02f, name + " just before 1: " + curve(0.999f));
    }

    /// <summary>
    /// The halves mirror around (0.5, 0.5). At 0.25 the first half gives 2 * 0.25 * 0.25 = 0.125,
    /// and at 0.75 the second gives 1 - 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.125f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.875f)]
    [InlineData(1f, 1f)]
    public void EaseInOutQuad_is_symmetric(float t, float value)
    {
        Assert.Equal(value, EasingFunctions.easeInOutQuad(t), 6);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void EaseInElastic_mirrors_easeOutElastic(float t)
    {
        // Turning the ease-out curve by half a turn must give the ease-in curve: in(t) = 1 - out(1
        // - t). For t = 0.3 this compares in(0.3) with 1 - out(0.7), so the two formulas can only
        // be changed together.
        Assert.Equal(1 - EasingFunctions.easeOutElastic(1 - t), EasingFunctions.easeInElastic(t), 6);
    }

    /// <summary>
    /// Input below 0 gives 0 and input above 1 gives 1, so a caller may overshoot its duration
    /// without the value running away.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void EaseInOutElastic_clamps_outside_the_unit_interval(float t, float value)
    {
        Assert.Equal(value, EasingFunctions.easeInOutElastic(t), 5);
    }
}

public class HSBColorTests
{
    /// <summary>
    /// Hue is a fraction of the full circle, so green is 1/3, blue 2/3 and magenta 5/6. Colours
    /// without saturation have no hue of their own and report 0. In the last row the largest
    /// channel is 0.5 and the smallest 0.25, so saturation is (0.5 - 0.25) / 0.5 = 0.5 and
    /// brightness is 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0f, 1f, 1f)]
    [InlineData(0, 1, 0, 1f / 3, 1f, 1f)]
    [InlineData(0, 0, 1, 2f / 3, 1f, 1f)]
    [InlineData(1, 0, 1, 5f / 6, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0, 0, 0, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f)]
    public void FromColor_and_back(float r, float g, float b, float h, float s, float v)
    {
        // Alpha is 0.25, unlike the default of 1, so losing it in either direction would show.
        var rgba = new Vector4(r, g, b, 0.25f);
        HSBColor hsb = HSBColor.FromColor(rgba);
        Assert.Equal(h, hsb.h, 5);
        Assert.Equal(s, hsb.s, 5);
        Assert.Equal(v, hsb.b, 5);
        Assert.Equal(0.25f, hsb.a);
        Vector4 back = hsb.ToColor();
        Assert.Equal(r, back.X, 5);
        Assert.Equal(g, back.Y, 5);
        Assert.Equal(b, back.Z, 5);
        Assert.Equal(0.25f, back.W);
    }

    [Fact]
    public void ToColor_clamps_and_negative_black_gives_zero()
    {
        // Brightness 2 without saturation would give channels of 2, but they are cut to 1. The
        // three-argument constructor leaves alpha at 1.
        Assert.Equal(new Vector4(1, 1, 1, 1), new HSBColor(0.3f, 0, 2f).ToColor());
        // The largest channel here is -1, and the result is plain black with zero hue, saturation
        // and brightness instead of negative values. Alpha passes through unchanged.
        HSBColor black = HSBColor.FromColor(new Vector4(-1, -2, -3, 0.5f));
        Assert.Equal((0f, 0f, 0f, 0.5f), (black.h, black.s, black.b, black.a));
    }

    [Fact]
    public void Lerp_from_red_to_blue_takes_the_short_way_through_magenta()
    {
        HSBColor red = HSBColor.FromColor(new Vector4(1, 0, 0, 1));
        HSBColor blue = HSBColor.FromColor(new Vector4(0, 0, 1, 1));
        // Red is at hue 0 and blue at 2/3. Going up would cover 2/3 of the circle and going down
        // only 1/3, so the halfway point is -1/6, which wraps to 5/6. Plain interpolation would
        // give 1/3, which is green.
        HSBColor middle = HSBColor.Lerp(red, blue, 0.5f);
        Assert.Equal(5f / 6, middle.h, 5);
        Assert.Equal(1f, middle.s);
        Vector4 rgb = middle.ToColor();
        Assert.Equal(1, rgb.X, 5);
        Assert.Equal(0, rgb.Y, 5);
        Assert.Equal(1, rgb.Z, 5);
    }

    [Fact]
    public void Lerp_with_black_or_grey_borrows_the_other_hue()
    {
        // The hue of 0.9 can't be seen in a colour with no brightness or no saturation. It is set
        // so that the test fails if it leaks into the mix.
        var black = new HSBColor(0.9f, 0.9f, 0f, 0f);
        var grey = new HSBColor(0.9f, 0f, 0.5f);
        var green = new HSBColor(1f / 3, 1f, 1f);

        HSBColor fromBlack = HSBColor.Lerp(black, green, 0.5f);
        // Black takes both hue and saturation from green, so only brightness and alpha move: each
        // is halfway from 0 to 1.
        Assert.Equal((1f / 3, 1f, 0.5f, 0.5f), (fromBlack.h, fromBlack.s, fromBlack.b, fromBlack.a));
        // The same borrowing must work when black is the target. A quarter of the way from
        // brightness 1 to 0 leaves 0.75.
        HSBColor toBlack = HSBColor.Lerp(green, black, 0.25f);
        Assert.Equal((1f / 3, 1f, 0.75f), (toBlack.h, toBlack.s, toBlack.b));

        HSBColor fromGrey = HSBColor.Lerp(grey, green, 0.5f);
        // Grey borrows only the hue. Its saturation of 0 is a real value and is interpolated,
        // giving 0.5, while brightness goes halfway from 0.5 to 1.
        Assert.Equal((1f / 3, 0.5f, 0.75f), (fromGrey.h, fromGrey.s, fromGrey.b));
    }

    [Fact]
    public void Text_form()
    {
        Assert.Equal("H:0.5 S:0.25 B:1", new HSBColor(0.5f, 0.25f, 1f).ToString());
    }
}

public class DelayedAccessTests
{
    /// <summary>
    /// Hands out whatever time the test last set. The limiter keeps the Read delegate, which is
    /// bound to this object, so later changes to Now reach it.
    /// </summary>
    sealed class FakeClock
    {
        public TimeSpan Now = TimeSpan.FromHours(5);
        public TimeSpan Read() => Now;
    }

    [Fact]
    public void Access_is_granted_once_per_interval()
    {
        var clock = new FakeClock();
        var access = new DelayedAccess(1f, false, clock.Read);
        // With the second argument false, the first request is granted although no time has passed
        // since construction.
        Assert.True(access.GetAccess());
        clock.Now += TimeSpan.FromMilliseconds(999);
        Assert.False(access.GetAccess());
        // The interval is now exactly 1000 ms old. Access opens at the full interval, not just
        // after it.
        clock.Now += TimeSpan.FromMilliseconds(1);
        Assert.True(access.GetAccess());
        // A grant starts the next interval, so a second request at the same instant is refused.
        Assert.False(access.GetAccess());
        // Break ends the current interval early but for one request only: the grant after it
        // starts a new interval.
        access.Break();
        Assert.True(access.GetAccess());
        Assert.False(access.GetAccess());
    }

    /// <summary>
    /// The delay in seconds is rounded, not cut: 0.0016 s is 1.6 ms and becomes 2, while 0.0004 s
    /// is 0.4 ms and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1000)]
    [InlineData(0.0004f, 0)]
    [InlineData(0.0016f, 2)]
    [InlineData(2.5f, 2500)]
    public void Interval_is_kept_in_whole_milliseconds(float delay, int milliseconds)
    {
        Assert.Equal(TimeSpan.FromMilliseconds(milliseconds), new DelayedAccess(delay, false).timeSpan);
    }

    [Fact]
    public void Starting_now_closes_the_first_interval()
    {
        var clock = new FakeClock();
        var access = new DelayedAccess(3f, true, clock.Read);
        Assert.False(access.GetAccess());
        clock.Now += TimeSpan.FromSeconds(3);
        Assert.True(access.GetAccess());
    }

    [Fact]
    public void Real_clock_is_monotonic_and_a_long_delay_blocks()
    {
        // The default clock is the process's monotonic counter: moving the wall clock can't reach it.
        TimeSpan first = DelayedAccess.MonotonicNow();
        // Two readings close together may be equal, so only going backwards counts as a failure.
        Assert.True(DelayedAccess.MonotonicNow() >= first);
        var access = new DelayedAccess(3600f, true);
        Assert.False(access.GetAccess());
        access.Break();
        Assert.True(access.GetAccess());
    }
}

public class ExecutionTimerTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public ExecutionTimerTests() => GameRun.NewWorld();

    [Fact]
    public void Report_lists_total_and_checkpoint_steps()
    {
        TimeSpan now = TimeSpan.Zero;
        // The lambda captures the variable itself, so each assignment to now below moves the
        // timer's clock.
        var timer = new ExecutionTimer("Build", () => now);
        // Without checkpoints the report is a single line with no Total entry.
        Assert.Equal("Build: 0 ms.", timer.Report());
        now = TimeSpan.FromMilliseconds(5);
        timer.Flash("cells");
        now = TimeSpan.FromMilliseconds(12.5);
        timer.Flash();
        now = TimeSpan.FromMilliseconds(20);
        // Each checkpoint line shows the time since the one before it: 12.5 - 5 = 7.5. The last
        // 7.5 ms, from 12.5 to 20, belong to no checkpoint and appear only in the total. A
        // checkpoint without a name gets a numbered one.
        Assert.Equal("Build:\nTotal: 20 ms.\ncells: 5 ms.\nCheckpoint1: 7.5 ms.", timer.Report());
        // The stored times are counted from the start of the timer, unlike the steps in the
        // report.
        Assert.Equal(new[] { 5.0, 12.5 }, timer.checkpoints.Select(checkpoint => checkpoint.time));
    }

    [Fact]
    public void Disposing_logs_the_report()
    {
        var messages = new List<string>();
        void Listen(string text, string stack, LogLevel level) => messages.Add(text);
        TextWriter? output = Log.Output;
        // With no output the message isn't printed, yet listeners still receive it. Both the
        // output and the event are static, so the finally block has to undo them or later tests
        // would run with a muted log and an extra listener.
        Log.Output = null;
        Log.MessageLogged += Listen;
        try
        {
            using (new ExecutionTimer("Quick", () => TimeSpan.Zero)) { }
        }
        finally
        {
            Log.MessageLogged -= Listen;
            Log.Output = output;
        }
        Assert.Equal(new[] { "Quick: 0 ms." }, messages);
    }
}

public class JSONUtilityTests
{
    [Fact]
    public void Reads_objects_arrays_and_numbers_and_writes_them_back()
    {
        const string json = "{ \"a\" : 1,\n\t\"b\": 1.5, \"c\": [true, null] }";
        var map = Assert.IsType<Dictionary<string, object?>>(JSONUtility.Deserialize(json));
        Assert.Equal(new[] { "a", "b", "c" }, map.Keys);
        // The reader picks the type from how a number is written: 1 becomes a long and 1.5 a
        // double. Code that casts the boxed value must expect the exact type.
        Assert.Equal(1L, Assert.IsType<long>(map["a"]));
        Assert.Equal(1.5, Assert.IsType<double>(map["b"]));
        Assert.Equal(new object?[] { true, null }, Assert.IsType<List<object?>>(map["c"]));
        Assert.Equal("{\"a\":1,\"b\":1.5,\"c\":[true,null]}", JSONUtility.Serialize(map));
    }

    /// <summary>
    /// A dot or an exponent makes the result a double, even when the value is whole, as with 1e5.
    /// Text that fails to parse still keeps that type and gives 0.0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("1e5", 100000.0)]
    [InlineData("-2.5E-3", -0.0025)]
    [InlineData("1E+20", 1e20)]
    [InlineData("0.5", 0.5)]
    [InlineData("1.2.3", 0.0)] // a number that does not parse
    public void Numbers_with_a_fraction_or_an_exponent_are_doubles(string text, double value)
    {
        Assert.Equal(value, Assert.IsType<double>(JSONUtility.Deserialize(text)));
    }

    /// <summary>
    /// Without a dot or exponent the result is a long. The word is parsed as a whole, so 12abc
    /// gives 0 and not 12.
    /// </summary>
    [Theory]
    [InlineData("42", 42L)]
    [InlineData("-7", -7L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("-", 0L)]
    [InlineData("12abc", 0L)]
    public void Whole_numbers_are_64_bit_integers(string text, long value)
    {
        Assert.Equal(value, Assert.IsType<long>(JSONUtility.Deserialize(text)));
    }

    /// <summary>
    /// An unknown escape keeps the character after the backslash, and a string without its closing
    /// quote gives the text read so far. An unclosed array or object is treated more strictly and
    /// reads as null.
    /// </summary>
    [Theory]
    [InlineData("\"a\\\"b\\\\c\\/d\"", "a\"b\\c/d")]
    [InlineData("\"\\b\\f\\n\\r\\t\"", "\b\f\n\r\t")]
    [InlineData("\"\\u00e9\\u0416\"", "éЖ")]
    [InlineData("\"\\q\"", "q")]
    [InlineData("\"open", "open")]
    public void Reads_string_escapes(string json, string text)
    {
        Assert.Equal(text, JSONUtility.Deserialize(json));
    }

    /// <summary>
    /// Characters outside printable ASCII are written as four lowercase hex digits, so the output
    /// is plain ASCII; the tilde stays as it is.
    /// </summary>
    [Theory]
    [InlineData("say \"hi\"\\", "\"say \\\"hi\\\"\\\\\"")]
    [InlineData("\b\f\n\r\t", "\"\\b\\f\\n\\r\\t\"")]
    [InlineData("é\u0001~", "\"\\u00e9\\u0001~\"")]
    [InlineData("Привет", "\"\\u041f\\u0440\\u0438\\u0432\\u0435\\u0442\"")]
    public void Writes_string_escapes_and_reads_them_back(string text, string json)
    {
        Assert.Equal(json, JSONUtility.Serialize(text));
        Assert.Equal(text, JSONUtility.Deserialize(json));
    }

    [Fact]
    public void Round_trip_keeps_nested_values()
    {
        var profile = new Dictionary<string, object?>
        {
            ["name"] = "Ольга \"O\"",
            ["level"] = 12L,
            ["score"] = 0.1,
            ["big"] = 1e20,
            ["items"] = new List<object?> { new Dictionary<string, object?> { ["item"] = 100L, ["count"] = 3L }, false },
            ["none"] = null,
        };
        string json = JSONUtility.Serialize(profile);
        // Comparing the texts checks all nested values at once, and holds only if reading keeps
        // the key order and number types that the writer depends on.
        Assert.Equal(json, JSONUtility.Serialize(JSONUtility.Deserialize(json)));
        var back = (Dictionary<string, object?>)JSONUtility.Deserialize(json)!;
        Assert.Equal(profile["name"], back["name"]);
        // The value comes back boxed, so this also fails if the number returns as anything but a
        // double.
        Assert.Equal(1e20, back["big"]);
        Assert.Equal(0.1, back["score"]);
    }

    [Fact]
    public void Writes_other_values_by_their_text()
    {
        // Numeric types become bare numbers. A char, an enum value and a type the writer has no
        // form for become quoted strings, the enum by its name.
        Assert.Equal("[\"x\",3,2.5,7,\"Top\",\"(1, 2)\"]",
            JSONUtility.Serialize(new object[] { 'x', (byte)3, 2.5f, 7m, Side.Top, new int2(1, 2) }));
        Assert.Equal("null", JSONUtility.Serialize(null));
        Assert.Equal("{}", JSONUtility.Serialize(new Dictionary<string, int>()));
    }

    /// <summary>
    /// JSON has no form for NaN or infinity. Writing null loses the value but keeps the rest
    /// readable, as the check on the third entry shows.
    /// </summary>
    [Fact]
    public void Non_finite_numbers_are_written_as_null_so_the_document_stays_readable()
    {
        string json = JSONUtility.Serialize(new Dictionary<string, object> { ["a"] = double.NaN, ["b"] = float.PositiveInfinity, ["c"] = 1L });
        Assert.Equal("{\"a\":null,\"b\":null,\"c\":1}", json);
        Assert.Equal(1L, ((Dictionary<string, object?>)JSONUtility.Deserialize(json)!)["c"]);
    }

    [Fact]
    public void Negative_zero_keeps_its_sign_through_a_round_trip()
    {
        // Negative zero needs its fraction: -0 would be read as a whole number, and a long has no
        // negative zero. Positive zero has no sign to lose and is written as 0.
        Assert.Equal("[-0.0,-0.0,0]", JSONUtility.Serialize(new object[] { -0.0, -0f, 0.0 }));
        var back = Assert.IsType<double>(JSONUtility.Deserialize(JSONUtility.Serialize(-0.0)));
        // Negative zero equals 0.0, so comparing values alone would not notice a lost sign.
        Assert.True(double.IsNegative(back) && back == 0.0);
    }

    static string Nested(string open, string inner, string close, int depth) =>
        string.Concat(Enumerable.Repeat(open, depth)) + inner + string.Concat(Enumerable.Repeat(close, depth));

    [Theory]
    [InlineData("[", "1", "]")]
    [InlineData("{\"a\":", "1", "}")]
    [InlineData("[{\"a\":", "[]", "}]")]
    public void Nesting_up_to_the_limit_reads_and_one_level_more_reads_as_nothing(string open, string inner, string close)
    {
        int pairs = open.Count(c => c is '[' or '{');
        // Turns the depth limit into a number of repeats. The third row opens two levels per
        // repeat and its inner array adds one more: if the limit were 100, 49 repeats would give 2
        // * 49 + 1 = 99 levels and 50 would give 101, which is past it.
        int levels = JSONUtility.maxDepth / pairs - (inner == "[]" ? 1 : 0);
        var deepest = JSONUtility.Deserialize(Nested(open, inner, close, levels));
        Assert.NotNull(deepest);
        // The writer has to accept the depth the reader accepts, so that a document that was read
        // can also be saved.
        Assert.Equal(Nested(open, inner, close, levels), JSONUtility.Serialize(deepest));
        Assert.Null(JSONUtility.Deserialize(Nested(open, inner, close, levels + 1)));
    }

    [Theory]
    [InlineData("[", "", 20_000)]                           // 40 KB of open brackets once overflowed the stack
    [InlineData("{\"a\":[", "", 10_000)]
    [InlineData("[", "x", 200)]                              // a long bad word inside deep nesting
    public void A_document_nested_far_too_deep_reads_as_nothing(string open, string word, int depth)
    {
        // The word parameter only tells whether a bad word follows the brackets; the word itself
        // is always 80,000 characters long.
        string json = string.Concat(Enumerable.Repeat(open, depth)) + (word.Length == 0 ? "" : new string('x', 80_000));
        Assert.Null(JSONUtility.Deserialize(json));
    }

    [Fact]
    public void A_value_nested_too_deep_or_holding_itself_is_refused_by_the_writer()
    {
        object value = 1L;
        // The loop runs maxDepth + 1 times, which makes the value one list deeper than allowed.
        for (int i = 0; i <= JSONUtility.maxDepth; i++) value = new List<object?> { value };
        Assert.Throws<InvalidOperationException>(() => JSONUtility.Serialize(value));
        var loop = new List<object?>();
        // A list that holds itself has no end to its depth, so the writer must stop with an
        // exception rather than recurse.
        loop.Add(loop);
        Assert.Throws<InvalidOperationException>(() => JSONUtility.Serialize(loop));
        Assert.Equal("[[1]]", JSONUtility.Serialize(new List<object?> { new List<object?> { 1L } }));
    }

    /// <summary>
    /// One bad part voids the whole document: [nope] gives null, not a list with a null in it. The
    /// caller gets no exception and has to check for null.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[:]")]
    [InlineData("[}]")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\":1")]
    [InlineData("[1, 2")]
    [InlineData("[nope]")]
    [InlineData("nope")]
    public void Missing_or_broken_text_reads_as_nothing(string? json)
    {
        Assert.Null(JSONUtility.Deserialize(json));
    }
}
