/*
 * Checks the general Utils helpers, with one class each for collections, texts, vectors and types.
 * The collection and text classes create a new world in their constructors, which xUnit runs
 * before each test, so random state and tables do not carry over. Tests of helpers that draw from
 * the shared random source seed HostRandom first, while those given a URandom depend on its seed.
 * Many cases fix what happens on null, empty or out-of-range input, where most helpers return a
 * default and a few throw.
 */
using System.Collections;
using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Core;

public class UtilsCollectionTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public UtilsCollectionTests() => GameRun.NewWorld();

    sealed record Item(string Name, int Key, float Weight);

    /// <summary>
    /// "b" and "c" tie for the largest Key and Weight, so the maximum shows which of two equals
    /// wins; "d" is the smallest by both.
    /// </summary>
    static readonly Item[] items = { new("a", 3, 0.5f), new("b", 7, 2f), new("c", 7, 2f), new("d", -1, -3f) };

    [Fact]
    public void GetMax_and_GetMin_take_the_first_of_equal_keys()
    {
        Assert.Equal("b", Utils.GetMax(items, item => item.Key)!.Name);
        Assert.Equal("b", Utils.GetMax(items, item => item.Weight)!.Name);
        Assert.Equal("d", Utils.GetMin(items, item => item.Key)!.Name);
        Assert.Equal("d", Utils.GetMin(items, item => item.Weight)!.Name);
        Item[] twins = { new("x", 4, 1f), new("y", 4, 1f) };
        Assert.Equal("x", Utils.GetMin(twins, item => item.Key)!.Name);
        Assert.Equal("x", Utils.GetMin(twins, item => item.Weight)!.Name);
    }

    [Fact]
    public void GetMax_and_GetMin_of_nothing_give_the_default()
    {
        Assert.Null(Utils.GetMax(Array.Empty<Item>(), item => item.Key));
        Assert.Null(Utils.GetMax((Item[]?)null, item => item.Weight));
        // For a value type the default is 0, which a caller cannot tell from a real minimum of 0.
        Assert.Equal(0, Utils.GetMin(Array.Empty<int>(), value => value));
        // Keys at the starting bound never win.
        Assert.Null(Utils.GetMax(new[] { new Item("low", int.MinValue, -2147483648f) }, item => item.Key));
        // -2147483648 is int.MinValue as a float. An element with this key does not win even when
        // it is alone, because a key has to beat the starting bound and not just equal it.
        Assert.Null(Utils.GetMax(new[] { new Item("low", int.MinValue, -2147483648f) }, item => item.Weight));
        Assert.Null(Utils.GetMin(new[] { new Item("high", int.MaxValue, float.MaxValue) }, item => item.Key));
        Assert.Null(Utils.GetMin(new[] { new Item("high", int.MaxValue, float.MaxValue) }, item => item.Weight));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    public void Unsort_leaves_no_element_in_its_place(int count)
    {
        // The overload without a generator draws from HostRandom, so seeding it makes each case
        // repeatable.
        HostRandom.InitState(count);
        var generator = new URandom(count);
        List<int> source = Enumerable.Range(0, count).ToList();
        foreach (List<int> result in new[] { Utils.Unsort(source)!, Utils.Unsort(source, generator)! })
        {
            Assert.Equal(source, result.Order());
            // A single element has nowhere else to go, so it stays. For longer lists the source
            // holds 0 to count - 1, which lets the index i stand for the element that began there.
            if (count == 1) Assert.Equal(source, result);
            else Assert.All(Enumerable.Range(0, count), i => Assert.NotEqual(i, result[i]));
        }
        // The source keeps its order because Unsort returns a new list.
        Assert.Equal(Enumerable.Range(0, count), source);
    }

    [Fact]
    public void Unsort_of_two_swaps_them_and_of_nothing_gives_nothing()
    {
        // Two elements have just one arrangement that leaves neither in place, so the result is
        // known without a seed.
        Assert.Equal(new[] { "y", "x" }, Utils.Unsort(new[] { "x", "y" }));
        Assert.Null(Utils.Unsort((int[]?)null));
        Dictionary<string, int> map = Utils.Unsort(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 }, new URandom(1))!;
        // For a dictionary the order of enumeration changes while each value stays with its key.
        Assert.Equal(new[] { "y", "x" }, map.Keys);
        Assert.Equal(2, map["y"]);
    }

    [Fact]
    public void Unsort_with_a_generator_repeats_for_the_same_seed()
    {
        List<int> source = Enumerable.Range(0, 20).ToList();
        Assert.Equal(Utils.Unsort(source, new URandom(77)), Utils.Unsort(source, new URandom(77)));
    }

    [Fact]
    public void Shuffle_keeps_the_elements()
    {
        HostRandom.InitState(1);
        var one = new List<string> { "only" };
        Utils.Shuffle(one);
        Assert.Equal(new[] { "only" }, one);

        List<int> list = Enumerable.Range(0, 30).ToList();
        Utils.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, 30), list.Order());
        // Unlike Unsort, Shuffle works on the list itself and may leave single elements in place.
        // This line asks only that the whole order differs, and the fixed seed above keeps that
        // outcome the same on each run.
        Assert.NotEqual(Enumerable.Range(0, 30), list);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(6, 5)]   // more than the collection holds: all of them, not an endless search
    [InlineData(1000, 5)]
    public void GetRandom_of_a_count_gives_distinct_elements_in_collection_order(int count, int expected)
    {
        HostRandom.InitState(count);
        string[] source = { "a", "b", "c", "d", "e" };
        List<string> picked = Utils.GetRandom(source, count);
        Assert.Equal(expected, picked.Count);
        Assert.Equal(picked.Distinct(), picked);
        // Filtering the source keeps its order, so equality here means that the picked elements
        // come in source order too.
        Assert.Equal(source.Where(picked.Contains), picked);
    }

    [Fact]
    public void GetRandom_of_nothing_gives_nothing()
    {
        Assert.Empty(Utils.GetRandom((int[]?)null, 3));
        Assert.Empty(Utils.GetRandom(Array.Empty<int>(), 3));
        // Without a count the helper returns one element, so an empty or null source gives the
        // default and not an empty list.
        Assert.Null(Utils.GetRandom(new List<string>()));
        Assert.Null(Utils.GetRandom((IEnumerable<string>?)null));
        Assert.Null(Utils.GetRandom(new List<string>(), new URandom(1), "k"));
    }

    [Fact]
    public void GetRandom_with_a_generator_is_keyed()
    {
        string[] source = { "a", "b", "c", "d" };
        var generator = new URandom(2024);
        // The index comes from a keyed Range whose bounds are both included, hence 0 to 3 for four
        // elements.
        Assert.Equal(source[generator.Range(0, 3, "k")], Utils.GetRandom(source, generator, "k"));
        // Select hands over a plain sequence in place of the array, and the same seed and key must
        // still pick the same element.
        Assert.Equal(Utils.GetRandom(source, generator, "k"), Utils.GetRandom(source.Select(s => s), new URandom(2024), "k"));
        HostRandom.InitState(3);
        var seen = new HashSet<string?>();
        // Without a generator the picks come from the shared random source, so 200 of them are
        // expected to cover all four elements.
        for (int i = 0; i < 200; i++) seen.Add(Utils.GetRandom(source.Select(s => s)));
        Assert.Equal(source, seen.Order());
    }

    [Fact]
    public void Map_helpers()
    {
        var map = new Dictionary<string, List<int>>();
        List<int> created = Utils.GetAndAdd(map, "x");
        Assert.Single(map);
        // The second call finds the list stored by the first and returns that same instance, so a
        // caller can add to the result directly.
        Assert.Same(created, Utils.GetAndAdd(map, "x"));
        Assert.Single(map);
        Assert.Null(Utils.Get(map, "missing"));

        var numbers = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        Dictionary<string, int> odd = Utils.RemoveAll(numbers, pair => pair.Value % 2 == 0)!;
        Assert.Equal(new[] { "a", "c" }, odd.Keys);
        // RemoveAll builds a new dictionary, so the input still has its three entries for the
        // steps below.
        Assert.Equal(3, numbers.Count);
        Assert.Null(Utils.RemoveAll((Dictionary<string, int>?)null, _ => true));

        Utils.Set(numbers, "a", 10);
        Utils.Set(numbers, "d", 4);
        Utils.AddPairs(numbers, new Dictionary<string, int> { ["b"] = 20, ["e"] = 5 });
        // Set and AddPairs change the map in place. Existing keys are overwritten and keep their
        // position ("a" becomes 10, "b" becomes 20), and new keys follow at the end.
        Assert.Equal(new[] { ("a", 10), ("b", 20), ("c", 3), ("d", 4), ("e", 5) }, numbers.Select(pair => (pair.Key, pair.Value)));
        // A missing key gives the default of the value type, so 0 can mean either absent or stored
        // as 0.
        Assert.Equal(0, Utils.Get(numbers, "z"));

        Assert.Equal(new[] { "q", "p" }, Utils.ToDictionary(new[] { KeyValuePair.Create("q", 1), KeyValuePair.Create("p", 2) }).Keys);
        // A repeated key throws here, whereas AddPairs overwrites.
        Assert.Throws<ArgumentException>(() => Utils.ToDictionary(new[] { KeyValuePair.Create("q", 1), KeyValuePair.Create("q", 2) }));
    }

    [Fact]
    public void Sequence_helpers()
    {
        int[] values = { 4, 8, 15, 16, 23, 42 };
        Assert.Equal(4, Utils.Count(values, value => value % 2 == 0));
        Assert.Equal(0, Utils.Count((int[]?)null, _ => true));
        Assert.True(Utils.Contains(values, value => value > 40));
        Assert.False(Utils.Contains(values, value => value > 50));
        var seen = new List<int>();
        Utils.ForEach(values, seen.Add);
        Utils.ForEach((int[]?)null, seen.Add);
        Assert.Equal(values, seen);
        Assert.Equal(2, Utils.IndexOf(values, 15));
        Assert.Equal(-1, Utils.IndexOf(values, 7));
        Assert.True(Utils.IsNullOrEmpty((int[]?)null));
        Assert.True(Utils.IsNullOrEmpty(new List<int>()));
        // A filtered sequence has no count to read, so emptiness has to be found by enumerating.
        Assert.True(Utils.IsNullOrEmpty(Enumerable.Empty<int>().Where(v => v > 0)));
        Assert.False(Utils.IsNullOrEmpty(values));
    }

    [Fact]
    public void Get_and_Swap_by_index()
    {
        var list = new List<string> { "a", "b", "c" };
        Assert.Equal("b", Utils.Get(list, 1));
        Assert.Null(Utils.Get(list, 3));
        Assert.Null(Utils.Get(list, -1));
        // Comparing the whole Message matters: given a single string, ArgumentNullException takes
        // it as a parameter name and builds a longer text around it.
        Assert.Equal("Collection is null", Assert.Throws<ArgumentNullException>(() => Utils.Get((List<string>?)null, 0)).Message);

        Assert.Equal(new[] { "c", "b", "a" }, Utils.Swap(list, 0, 2));
        // Swap returns a swapped copy and leaves the list it was given untouched.
        Assert.Equal(new[] { "a", "b", "c" }, list);
        Assert.Equal("Collection is null", Assert.Throws<ArgumentNullException>(() => Utils.Swap((List<string>?)null, 0, 1)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.Swap(list, 0, 3));
    }

    /// <summary>
    /// Counts down 2, 1, 0, because MoveNext lowers the value before testing it. Resets records how
    /// often Reset was called, which lets the test see what ToList does to an iterator it is
    /// handed.
    /// </summary>
    sealed class Countdown : IEnumerator<int>
    {
        int value = 3;
        public int Resets;
        public int Current => value;
        object IEnumerator.Current => value;
        public bool MoveNext() => --value >= 0;
        public void Reset() { Resets++; value = 3; }
        public void Dispose() { }
    }

    static IEnumerator<int> Yielding()
    {
        yield return 1;
        yield return 2;
    }

    [Fact]
    public void Iterator_helpers()
    {
        var countdown = new Countdown();
        countdown.MoveNext();
        // One MoveNext has already used up 2, so ToList must go on from the current position. A
        // reset before reading would give 2, 1, 0, so the single reset counted below came after
        // it.
        Assert.Equal(new[] { 1, 0 }, Utils.ToList(countdown));
        Assert.Equal(1, countdown.Resets);
        Assert.Equal(new[] { 1, 2 }, Utils.ToList(Yielding())); // its reset fails, which is ignored
        // Here the method itself is passed, not an iterator, and ToList calls it to obtain one.
        Assert.Equal(new[] { 1, 2 }, Utils.ToList(Yielding));

        IEnumerator untyped = new ArrayList { "x", "y" }.GetEnumerator();
        Assert.Equal(new[] { "x", "y" }, Utils.ToList(Utils.Collect<string>(untyped)));
    }

    /// <summary>
    /// Declared out of numeric order on purpose: Enum.GetValues sorts by unsigned value and would
    /// give First, Second, Negative.
    /// </summary>
    enum Shuffled { Second = 2, First = 1, Negative = -5 }

    [Fact]
    public void EnumValues_follow_declaration_order()
    {
        Assert.Equal(new[] { Shuffled.Second, Shuffled.First, Shuffled.Negative }, Utils.EnumValues<Shuffled>());
        Assert.Equal(Side.Null, Utils.EnumValues<Side>()![0]);
        Assert.Equal(9, Utils.EnumValues<Side>()!.Count);
        // A type that is not an enum gives null and does not throw.
        Assert.Null(Utils.EnumValues<int>());
    }

    [Fact]
    public void Reference_lookups_tell_two_destroyed_objects_apart_in_lists_sequences_and_map_values()
    {
        var world = GameRun.NewWorld();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        world.DestroyImmediate(a);
        world.DestroyImmediate(b);
        var map = new Dictionary<int, SceneObject?> { [1] = a, [2] = null };
        Assert.True(a == b);   // both absent for the engine's equality

        // ContainsRef compares references. With == the destroyed "a" would equal both "b" and
        // null, and the next check would find "b" in the map.
        Assert.True(map.Values.ContainsRef(a));
        Assert.False(map.Values.ContainsRef(b));
        Assert.True(map.Values.ContainsRef(null));
        Assert.False(new List<SceneObject> { a }.ContainsRef(b));
        // AsEnumerable changes only the static type, which sends the call to the form for plain
        // sequences.
        Assert.False(map.Values.AsEnumerable().ContainsRef(b));
    }
}

public class UtilsTextTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public UtilsTextTests() => GameRun.NewWorld();

    [Theory]
    [InlineData("abc", 49202)]   // 1*1*98 + 98*2*99 + 99*3*100
    [InlineData("", 0)]
    [InlineData("a", 98)]
    public void CheckSum_of_known_texts(string text, double sum)
    {
        // Each term is (code of the previous character + 1) * position * (code of this character +
        // 1), with positions from 1 and a leading factor of 1 for the first character.
        Assert.Equal(sum, Utils.CheckSum(text));
    }

    [Fact]
    public void CheckSum_terms_wrap_around_in_32_bits()
    {
        // Third term: (0xFFFF + 1) * 3 * (0xFFFF + 1) = 3 * 2^32, which wraps to 0.
        string text = "\uffff\uffff\uffff";
        double first = 1 * 1 * 65536;
        // 65536 * 2 * 65536 is 2^33, which wraps to 0 as well, so the expected sum is 65536.
        // Without unchecked the compiler rejects a constant that overflows.
        double second = unchecked(65536 * 2 * 65536);
        Assert.Equal(first + second + 0, Utils.CheckSum(text));
    }

    [Theory]
    [InlineData("LavaChip", "Lava Chip")]
    [InlineData("lavaChip", "lava Chip")]
    [InlineData("ABC", "A B C")]
    [InlineData("Realistic", "Realistic")]
    [InlineData("", "")]
    public void NameFormat_splits_words(string name, string formatted)
    {
        // A space goes before each capital except one at the start, so a run of capitals is split
        // letter by letter.
        Assert.Equal(formatted, Utils.NameFormat(name));
    }

    [Theory]
    [InlineData("IGoalLavaChip", "IGoal", "Chip", true, "Lava")]
    [InlineData("GoalLavaChipGoal", "Goal", "Goal", true, "Lava Chip")]
    [InlineData("LavaChip", "Goal", "Mist", false, "LavaChip")]
    [InlineData("LavaChip", null, null, true, "Lava Chip")]
    [InlineData("Chip", "Chip", "Chip", false, "")]
    public void NameFormat_strips_prefix_and_suffix(string name, string? prefix, string? suffix, bool addSpaces, string formatted)
    {
        // A prefix or suffix that does not match is ignored, and null means there is nothing to
        // strip. "Chip" stripped of "Chip" at both ends leaves an empty text without an error.
        Assert.Equal(formatted, Utils.NameFormat(name, prefix, suffix, addSpaces));
    }

    [Fact]
    public void FormatText_uses_the_invariant_culture_and_checks_its_arguments()
    {
        Assert.Equal("1.5 of 3", Utils.FormatText("{0} of {1}", 1.5, 3));
        Assert.Throws<ArgumentNullException>(() => Utils.FormatText(null!, 1));
        // The cast passes a null argument array, which is a different case from an array holding
        // one null.
        Assert.Throws<ArgumentNullException>(() => Utils.FormatText("{0}", (object?[])null!));
        Assert.Throws<FormatException>(() => Utils.FormatText("{1}", 1));
    }

    [Fact]
    public void Join_and_empty_texts()
    {
        Assert.Equal("a, b", Utils.Join(new[] { "a", "b" }, ", "));
        Assert.Equal("", Utils.Join(Array.Empty<string>(), ", "));
        // The cast picks the string overload, since a bare null would fit the collection one too.
        Assert.True(Utils.IsNullOrEmpty((string?)null));
        Assert.True(Utils.IsNullOrEmpty(""));
        Assert.False(Utils.IsNullOrEmpty(" "));
    }

    [Fact]
    public void GenerateKey_draws_letters_and_digits()
    {
        string key = Utils.GenerateKey(64);
        Assert.Equal(64, key.Length);
        Assert.All(key, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        Assert.Equal("", Utils.GenerateKey(0));
    }
}

public class UtilsVectorTests
{
    [Theory]
    [InlineData(Asix2.XY, false, 1, 2)]
    [InlineData(Asix2.XZ, false, 1, 3)]
    [InlineData(Asix2.YZ, false, 2, 3)]
    [InlineData(Asix2.XZ, true, 3, 1)]
    [InlineData((Asix2)7, false, 0, 0)]
    public void To2D_projects_on_the_plane(Asix2 plane, bool inverse, float u, float v)
    {
        // The components 1, 2, 3 show which axis each result came from. Inverse swaps the pair,
        // and a plane outside the enum gives the zero vector.
        Assert.Equal(new Vector2(u, v), Utils.To2D(new Vector3(1, 2, 3), plane, inverse));
    }

    [Theory]
    [InlineData(Asix2.XY, false, 1, 2, 9)]
    [InlineData(Asix2.XZ, false, 1, 9, 2)]
    [InlineData(Asix2.YZ, false, 9, 1, 2)]
    [InlineData(Asix2.YZ, true, 9, 2, 1)]
    [InlineData((Asix2)7, false, 0, 0, 0)]
    public void To3D_lifts_with_the_depth(Asix2 plane, bool inverse, float x, float y, float z)
    {
        // The depth, 9, lands on the axis that the plane leaves out. Inverse swaps only the two
        // plane components, and an unknown plane drops the depth as well.
        Assert.Equal(new Vector3(x, y, z), Utils.To3D(new Vector2(1, 2), 9, plane, inverse));
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 90)]
    [InlineData(-1, 0, 180)]
    [InlineData(0, -1, 270)]
    [InlineData(1, -1, 315)]
    [InlineData(0, 0, 0)]
    public void Angle_runs_counter_clockwise_from_x(float x, float y, float degrees)
    {
        // Results run from 0 up to 360, so straight down is 270 and not -90; the zero vector
        // counts as 0.
        Assert.Equal(degrees, Utils.Angle(new Vector2(x, y)), 3);
    }

    [Fact]
    public void Rotate_and_scale()
    {
        Vector2 turned = Utils.Rotate(new Vector2(1, 0), 90);
        // The cosine of 90 degrees is not exactly 0 in floating point, hence the comparison to
        // five decimals.
        Assert.Equal(0, turned.X, 5);
        Assert.Equal(1, turned.Y, 5);
        Assert.Equal(135, Utils.Angle(Utils.Rotate(new Vector2(1, 1), 90)), 3);
        Assert.Equal(new Vector3(2, -3, 0), Utils.Scale(new Vector3(1, 1, 5), 2, -3, 0));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 1, true)]
    [InlineData(1, 0, 1, true)]
    [InlineData(0.8f, 0.8f, 1, false)] // inside the square, outside the circle
    [InlineData(-1.5f, 0, 1, false)]
    public void Distance_tests(float x, float y, float distance, bool less)
    {
        // A length equal to the distance counts as less, as (1, 0) against 1 shows, and the other
        // test is its exact opposite. (0.8, 0.8) has length 1.13, so it is outside.
        Assert.Equal(less, Utils.DistanceIsLessThen(new Vector2(x, y), distance));
        Assert.Equal(!less, Utils.DistanceIsMoreThen(new Vector2(x, y), distance));
    }
}

public class UtilsTypeTests
{
    [Fact]
    public void FindInheritorTypes_lists_the_game_classes_in_name_order()
    {
        // The base type itself is not listed, only the types that derive from it.
        Assert.Equal(new[] { typeof(Pair) }, Utils.FindInheritorTypes<Pair<string>>());
        List<Type> enumerables = Utils.FindInheritorTypes<IEnumerable<int>>();
        Assert.Contains(typeof(IntRange), enumerables);
        Assert.DoesNotContain(enumerables, type => type.Name.Contains('<')); // no compiler-made iterators
        Assert.Equal(enumerables.OrderBy(type => type.FullName, StringComparer.Ordinal), enumerables);
        Assert.DoesNotContain(typeof(object), Utils.FindInheritorTypes<object>());
    }

    /// <summary>
    /// Both flags matter: with Inherited and AllowMultiple set, a derived class gathers the notes
    /// of its base beside its own. Without AllowMultiple its own note would replace the inherited
    /// one.
    /// </summary>
    [AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
    sealed class NoteAttribute(string text) : Attribute
    {
        public string Text { get; } = text;
    }

    [Note("base")]
    class Annotated;

    [Note("one"), Note("two")]
    sealed class Derived : Annotated;

    sealed class Plain;

    [Fact]
    public void Attributes_include_inherited_ones()
    {
        // Reflection promises no order for attributes, so the texts are sorted before comparing.
        Assert.Equal(new[] { "base", "one", "two" }, Utils.GetAttributes<NoteAttribute>(typeof(Derived)).Select(note => note.Text).Order());
        // Three notes apply here, so the test asks only that one is found and not which.
        Assert.NotNull(Utils.GetAttribute<NoteAttribute>(typeof(Derived)));
        Assert.Equal("base", Utils.GetAttribute<NoteAttribute>(typeof(Annotated))!.Text);
        Assert.Null(Utils.GetAttribute<NoteAttribute>(typeof(Plain)));
        Assert.Empty(Utils.GetAttributes<NoteAttribute>(typeof(Plain)));
    }
}
