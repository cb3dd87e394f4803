/*
 * Pins down the two kinds of draw that URandom offers. A draw without a key, or with a null or
 * empty one, advances the sequence held in last, so its result depends on the draws before it. A
 * draw with a real key depends on the seed and the key alone and leaves last as it was. The tests
 * build their own generators from fixed seeds and compare them with literals, with bounds or with
 * a second generator of the same seed.
 */
using Qelvar.GameCore;

namespace Game.Tests.Core;

public class URandomTests
{
    // Known values. The runtime's own string hash changes from process to process, so literals that hold
    // on every run show that keyed values come from the stable text hash and agree between processes.
    [Fact]
    public void Sequence_of_a_fixed_seed_is_known()
    {
        var generator = new URandom(12345);
        float[] values = Enumerable.Range(0, 6).Select(_ => generator.Value()).ToArray();
        Assert.Equal(new[] { 0.05222817f, 0.070505574f, 0.15054291f, 0.35847294f, 0.7665209f, 0.0051589445f }, values);
        // last is the state after exactly six draws, so one more Value() above would change this
        // number.
        Assert.Equal(249592, generator.last);

        var negative = new URandom(-7);
        Assert.Equal(new[] { 2, 0, 3, 6, 8, 1 }, Enumerable.Range(0, 6).Select(_ => negative.Range(0, 9)));
    }

    [Theory]
    [InlineData("a", 2069944, 0.2014445f, -65624, 2)]
    [InlineData("dynamite", -2467993, 0.4578195f, -149096, 3)]
    [InlineData("layer:(3, 4)", -4376975, 0.7475065f, -243432, 5)]
    [InlineData("Привет", -865324, 0.53328747f, 173672, 4)]
    public void Keyed_values_of_a_fixed_seed_are_known(string key, int code, float value, int seed, int die)
    {
        var generator = new URandom(2024);
        Assert.Equal(code, URandom.GetCode(key));
        Assert.Equal(value, generator.Value(key));
        Assert.Equal(seed, generator.Seed(key));
        // The die follows from the value of the same key: for "a", 1 + floor(0.2014445 * 6) = 1 +
        // 1 = 2.
        Assert.Equal(die, generator.Range(1, 6, key));
        Assert.Equal(2024, generator.last); // keyed draws leave the sequence alone
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_keyed_values()
    {
        var first = new URandom(99);
        var second = new URandom(99);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(first.Value(), second.Value());
            Assert.Equal(first.Value("key" + i), second.Value("key" + i));
        }
        // Seed() without a key is a sequence draw too; it agrees here because both generators have
        // made the same 50 unkeyed draws.
        Assert.Equal(first.Seed(), second.Seed());
    }

    [Fact]
    public void Keyed_value_repeats_and_sequence_draws_between_do_not_change_it()
    {
        var generator = new URandom(5);
        float keyed = generator.Value("chips");
        generator.Value();
        generator.Value("");
        generator.Seed();
        Assert.Equal(keyed, generator.Value("chips"));

        // Keyed draws in between do not disturb the sequence either.
        var plain = new URandom(5);
        var mixed = new URandom(5);
        for (int i = 0; i < 10; i++)
        {
            mixed.Value("noise" + i);
            Assert.Equal(plain.Value(), mixed.Value());
        }
    }

    [Fact]
    public void Empty_and_missing_keys_select_the_sequence()
    {
        var a = new URandom(3);
        var b = new URandom(3);
        var c = new URandom(3);
        float plain = a.Value();
        Assert.Equal(plain, b.Value(""));
        Assert.Equal(plain, c.Value(null));
        // last starts as the seed, 3, so any other number shows that the draw advanced the
        // sequence.
        Assert.NotEqual(3, a.last);
        Assert.Equal(a.last, b.last);
        Assert.Equal(a.last, c.last);
    }

    [Fact]
    public void NewRandom_is_seeded_from_Seed()
    {
        var generator = new URandom(2024);
        Assert.Equal(-65624, generator.NewRandom("a").seed);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    [InlineData(2, 5)]
    [InlineData(-4, 0)]
    [InlineData(16777217, 16777317)] // beyond float's exact integers
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_range_includes_both_bounds_in_either_order(int min, int max)
    {
        var generator = new URandom(11);
        int lo = Math.Min(min, max), hi = Math.Max(min, max);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int value = generator.Range(min, max);
            Assert.InRange(value, lo, hi);
            seen.Add(value);
            Assert.InRange(generator.Range(min, max, "k" + i), lo, hi);
        }
        // Only narrow ranges are expected to show each value within 2000 draws. The cast to long
        // matters for the widest case: in 32 bits int.MaxValue - int.MinValue wraps to -1, which
        // would pass as narrow.
        if ((long)hi - lo < 10)
            Assert.Equal(Enumerable.Range(lo, hi - lo + 1), seen.Order());
    }

    [Fact]
    public void Range_overloads_over_ranges_match_the_plain_forms()
    {
        var generator = new URandom(8);
        // Fresh generators can be compared with a shared one because a keyed draw does not depend
        // on earlier draws.
        Assert.Equal(new URandom(8).Range(4, 1, "x"), generator.Range(new IntRange(4, 1), "x"));
        Assert.Equal(new URandom(8).Range(0.5f, 2f, "x"), generator.Range(new FloatRange(2f, 0.5f), "x"));
        float value = generator.Range(2f, 0.5f);
        Assert.InRange(value, 0.5f, 2f);
    }

    [Fact]
    public void ValueRange_picks_from_the_array()
    {
        var generator = new URandom(1);
        Assert.Equal("only", generator.ValueRange("k", new[] { "only" }));
        Assert.Null(generator.ValueRange("k", Array.Empty<string>()));
        var seen = new HashSet<int>();
        // The null key selects the sequence, so the picks vary; a real key would give the same
        // element 200 times.
        for (int i = 0; i < 200; i++) seen.Add(generator.ValueRange(null, new[] { 1, 2, 3 }));
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
    }

    [Fact]
    public void ValueByProbability_walks_the_weights()
    {
        var generator = new URandom(4);
        var lastOnly = new List<URandom.Event<string>> { new("a", 0), new("b", 0), new("c", 1) };
        var allZero = new List<URandom.Event<string>> { new("a", 0), new("b", 0) };
        for (int i = 0; i < 100; i++)
        {
            string key = "pick" + i;
            // The weights add up to 1, and the walk stops at the first entry whose running total
            // reaches the draw. A draw of exactly 0 therefore stops at "a" despite its zero
            // weight, and anything above 0 reaches "c".
            Assert.Equal(generator.Value(key) > 0 ? "c" : "a", generator.ValueByProbability(lastOnly, key));
            Assert.Equal("a", generator.ValueByProbability(allZero, key));
        }
        Assert.Null(generator.ValueByProbability(new List<URandom.Event<string>>(), "k"));
        Assert.Null(generator.ValueByProbability<string>(null, "k"));
    }

    [Fact]
    public void Values_stay_in_the_unit_interval()
    {
        var generator = new URandom(int.MinValue);
        for (int i = 0; i < 5000; i++)
        {
            // 0.99999994 is the largest float below 1, so this check shuts out 1 itself.
            Assert.InRange(generator.Value(), 0f, 0.99999994f);
            Assert.InRange(generator.Value("k" + i), 0f, 0.99999994f);
        }
    }
}
