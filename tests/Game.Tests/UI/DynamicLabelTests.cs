/*
 * Checks the text that DynamicLabel builds from a template and its masks when a label is
 * instantiated, enabled, refreshed with the inventory labels or updated on a timer. A test
 * replaces static sources (profile, session, network clock, selected level) with fakes, creates a
 * label through Label and reads its Text through Shown. Sources go in before Label is called,
 * because the first text is written during instantiation. They are shared by the whole process, so
 * the constructor and Dispose both restore them around a test. The last test reads the same
 * profile through Reference.
 */
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.UI;

public class DynamicLabelTests : IDisposable
{
    sealed class Profile : DynamicLabel.IProfile
    {
        public readonly Dictionary<ItemID, int> items = new();
        /// <summary>
        /// An absent item reads as 0 instead of throwing, so HasLife is false for a profile with no
        /// lives set.
        /// </summary>
        public int this[ItemID item] => items.TryGetValue(item, out var n) ? n : 0;
        public int level => 7;
        /// <summary>
        /// Derived from the level number, so a test can tell which level was asked for: level 12
        /// gives 120.
        /// </summary>
        public int GetScore(int levelNumber) => levelNumber * 10;
        public bool HasLife => this[ItemID.life] > 0;
        public double UnlimitedHours { get; set; }
        public DateTime UnlimitedEnd { get; set; }
        public DateTime? NextLifeTime { get; set; }
        public TimeSpan LifeCooldown { get; set; } = TimeSpan.FromMinutes(30);
        public DateTime? NextDailySpin { get; set; }
        public DateTime? NextRewardedSpin { get; set; }
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the new world exists before Reset
    /// clears the sources.
    /// </summary>
    readonly World _world = GameRun.NewWorld();

    public DynamicLabelTests() => Reset();

    public void Dispose() => Reset();

    static void Reset()
    {
        DynamicLabel.profile = static () => null;
        DynamicLabel.session = static () => null;
        // Both clocks give null while TrueTime is not known; a test that needs a time installs its
        // own.
        DynamicLabel.networkTimeLocal = static () => TrueTime.IsKnown ? TrueTime.NowLocal : null;
        DynamicLabel.networkTimeUniversal = static () => TrueTime.IsKnown ? TrueTime.Now : null;
        LevelDesign.selected = null;
        // Drops subscribers left by labels of an earlier test; the subscriber counts asserted
        // below depend on it.
        ItemCounter.refresh = null;
    }

    /// <summary>
    /// Text and masks are set on the template before it is copied, so the copy has them when it
    /// first writes its text. The copy is returned, and callers can read it without stepping a
    /// frame.
    /// </summary>
    static DynamicLabel Label(string template, params DynamicLabel.Mask[] masks)
    {
        var o = SceneObject.CreateTemplate("Label");
        o.AddComponent<Text>();
        var label = o.AddComponent<DynamicLabel>();
        label.text = template;
        label.masks.AddRange(masks);
        return World.Instantiate(o).GetComponent<DynamicLabel>()!;
    }

    /// <summary>
    /// The key is the placeholder's name without braces and the value is the word that fills it;
    /// without a value the key serves as both.
    /// </summary>
    static DynamicLabel.Mask Word(string key, string? value = null) => new(key) { value = value ?? key };
    static DynamicLabel.Mask Item(string key) => new(key) { item = true };

    static string Shown(DynamicLabel label) => label.GetComponent<Text>()!.text;

    [Theory]
    [InlineData("CurrentLevel", "Level 12")]
    [InlineData("FirstStarScore", "Level 1000")]
    [InlineData("ThirdStarScore", "Level 3000")]
    [InlineData("BestScore", "Level 120")]
    [InlineData("CurrentScore", "Level 150")]
    [InlineData("CurrentMoves", "Level 9")]
    [InlineData("LifesCount", "Level 2")]
    [InlineData("ExtraLifesCount", "Level 0")]   // 2 lives in 5 slots: never negative
    [InlineData("Curent User Level", "Level 7")]
    [InlineData("ProductName", "Level Qelvar Match")]
    [InlineData("NoSuchWord", "Level {N/A}")]
    public void Words_fill_their_placeholders(string word, string expected)
    {
        // The expected numbers all differ, so a word reading the wrong source fails its case.
        // BestScore is not set directly: it is GetScore(12) = 120. Extra lives would be 2 - 5 = -3
        // and show as 0.
        var profile = new Profile { items = { [ItemID.life] = 2, [ItemID.lifeslot] = 5 } };
        DynamicLabel.profile = () => profile;
        DynamicLabel.session = () => (150, 9);
        LevelDesign.selected = new LevelDesign { number = 12, firstStarScore = 1000, thirdStarScore = 3000 };
        var label = Label("Level {X}", Word("X", word));
        Assert.Equal(expected, Shown(label));
    }

    [Theory]
    [InlineData("CurrentLevel", "")]
    [InlineData("FirstStarScore", "")]
    [InlineData("BestScore", "")]
    [InlineData("CurrentScore", "")]
    [InlineData("CurrentMoves", "")]
    [InlineData("LifesCount", "")]
    [InlineData("Curent User Level", "")]
    [InlineData("ExtraLifesCount", "0")]
    [InlineData("LifeTimer", "...")]
    [InlineData("DailySpinTimer", "...")]
    [InlineData("RewardedSpinTimer", "...")]
    public void Without_a_level_a_session_a_profile_or_a_network_time_the_words_are_empty_or_waiting(string word, string expected)
    {
        // Nothing is faked here, so the label runs on what Reset installed. The brackets prove
        // that the placeholder was replaced by an empty text, since a label left blank would lack
        // them.
        var label = Label("[{X}]", Word("X", word));
        Assert.Equal("[" + expected + "]", Shown(label));
    }

    [Theory]
    [InlineData("item:life", "3")]
    [InlineData("item:coin", "40")]
    [InlineData("item:lifes", "{WrongKey}")]   // misspelt
    [InlineData("item:Life", "{WrongKey}")]    // names are matched exactly
    [InlineData("itemlife", "{N/A}")]          // no colon
    [InlineData("coin:life", "{N/A}")]         // not an item key
    public void Item_keys_show_the_inventory_count(string key, string expected)
    {
        var profile = new Profile { items = { [ItemID.life] = 3, [ItemID.coin] = 40 } };
        DynamicLabel.profile = () => profile;
        Assert.Equal(expected, Shown(Label("{" + key + "}", Item(key))));
    }

    [Fact]
    public void An_item_key_without_a_profile_shows_nothing()
    {
        Assert.Equal("lives: ", Shown(Label("lives: {item:life}", Item("item:life"))));
    }

    [Fact]
    public void Masks_apply_in_order_so_a_word_may_fill_a_later_placeholder()
    {
        LevelDesign.selected = new LevelDesign { number = 4 };
        var label = Label("{A} and {B}", Word("A", "ProductName"), Word("B", "CurrentLevel"));
        Assert.Equal("Qelvar Match and 4", Shown(label));
    }

    [Theory]
    [InlineData(0.0, 1, 5, "00:20:00")]     // waiting for a life: the time to the next one
    [InlineData(0.0, 5, 5, "00:30:00")]     // every slot full: the cooldown
    [InlineData(26.5, 1, 5, "26:30:00")]    // unlimited lives: the time to their end
    public void The_life_timer_counts_down_by_the_network_clock(double unlimitedHours, int lives, int slots, string expected)
    {
        // The fake clock returns the moment from which the other times are offset, so the
        // differences are exact. NextLifeTime is 20 minutes ahead in all three cases: with 5 of 5
        // lives the 30 minute LifeCooldown is shown instead, and 26.5 unlimited hours win over
        // both and do not wrap at 24.
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var profile = new Profile
        {
            items = { [ItemID.life] = lives, [ItemID.lifeslot] = slots },
            UnlimitedHours = unlimitedHours,
            UnlimitedEnd = now.AddHours(unlimitedHours),
            NextLifeTime = now.AddMinutes(20),
        };
        DynamicLabel.profile = () => profile;
        DynamicLabel.networkTimeUniversal = () => now;
        Assert.Equal(expected, Shown(Label("{T}", Word("T", "LifeTimer"))));
    }

    [Fact]
    public void A_periodic_label_refreshes_about_five_times_a_second_of_real_time_also_when_paused()
    {
        int reads = 0;
        // Each read returns a higher score, so the number on the label tells which read wrote it.
        DynamicLabel.session = () => (++reads, 0);
        var label = Label("{S}", Word("S", "CurrentScore"));
        label.update = true;
        Time.timeScale = 0f;
        // Creating the label has already read the session; restarting the count leaves only the
        // timed refreshes.
        reads = 0;
        // 1/64 is exact in binary, so 128 frames add up to 2 seconds without rounding. Five
        // refreshes a second give about 10.
        _world.RunFrames(128, 1f / 64f);   // two seconds
        Assert.InRange(reads, 9, 10);
        Assert.Equal(reads.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(label));
    }

    [Fact]
    public void Labels_refresh_with_the_inventory_labels_until_they_are_destroyed()
    {
        int score = 1;
        DynamicLabel.session = () => (score, 0);
        var a = Label("{S}", Word("S", "CurrentScore"));
        var b = Label("{S}", Word("S", "CurrentScore"));
        Assert.Equal(2, ItemCounter.refresh!.GetInvocationList().Length);
        score = 2;
        ItemCounter.RefreshAll();
        Assert.Equal(("2", "2"), (Shown(a), Shown(b)));

        _world.Destroy(a.SceneObject);
        _world.Step(1 / 60f);
        // Checked after a frame step, so the destroyed label must have unsubscribed by then, not
        // necessarily inside Destroy.
        Assert.Single(ItemCounter.refresh!.GetInvocationList());
        score = 3;
        ItemCounter.RefreshAll();
        Assert.Equal("3", Shown(b));
    }

    [Fact]
    public void A_label_shows_its_words_each_time_it_is_enabled()
    {
        int score = 5;
        DynamicLabel.session = () => (score, 0);
        var label = Label("{S}", Word("S", "CurrentScore"));
        label.SceneObject.SetActive(false);
        score = 6;
        label.SceneObject.SetActive(true);
        // No frame is stepped: enabling alone has to fetch the score that changed while the label
        // was inactive.
        Assert.Equal("6", Shown(label));
    }

    [Fact]
    public void The_probes_are_sorted_and_an_unknown_one_is_zero()
    {
        Assert.Equal(new[] { "ExtraLifes", "HasLife", "Ready Rewarded Ad", "TimeIsKnown", "UnlimitedLifesSpan" }, Reference.Keys());
        Assert.Equal(0, Reference.Get("NoSuchProbe"));
        Assert.Equal(0, Reference.Get("TimeIsKnown"));
        var profile = new Profile { items = { [ItemID.life] = 7, [ItemID.lifeslot] = 5 }, UnlimitedHours = 1.2 };
        DynamicLabel.profile = () => profile;
        // 7 lives less 5 slots leave 2 extra, HasLife is a flag given as 1, and 1.2 unlimited
        // hours are rounded up to 2.
        Assert.Equal((2, 1, 2), (Reference.Get("ExtraLifes"), Reference.Get("HasLife"), Reference.Get("UnlimitedLifesSpan")));
    }
}
