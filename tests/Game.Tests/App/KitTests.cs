/*
 * Exercises the kit's profile, clock, ads, analytics, rewards, rate prompt, leaderboard, store and
 * language picker in a process where no network answers. Much of the tested state is static, such
 * as CurrentUser.main, PlayerPrefs and the clock. A test that touches it therefore starts with
 * GameRun.Restart, puts the profile or preferences in place, and only then runs the code under
 * test. Components that read their fields on start are added to an inactive SceneObject, filled in
 * and then activated. Results are read back from the profile, from the stored preferences or from
 * a LogCapture.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.App;

/// <summary>The kit's dormant profile, clock, ads, rewards and prompts: the rules that hold without their networks.</summary>
public class KitTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public KitTests() => GameRun.NewWorld();

    /// <summary>
    /// Fills the profile with values that are easy to lose in storage: Cyrillic letters and the XML
    /// characters &amp; &lt; &gt; in the name, UTC dates, a time offset, and levels with different
    /// counters. unlimitedLivesEnd and nextFreeSpin are left unset so that the round trip also
    /// covers missing dates.
    /// </summary>
    static CurrentUser SampleUser()
    {
        var user = new CurrentUser
        {
            userID = "u-17",
            hardwareID = "dev-9",
            name = "Вера & <Co>",
            lastSave = new DateTime(2029, 3, 4, 5, 6, 7, DateTimeKind.Utc),
        };
        user.lifeSystem.nextLifeTime = new DateTime(2029, 3, 4, 6, 0, 0, DateTimeKind.Utc);
        user.dailySpin.zone = TimeSpan.FromHours(3);
        user.rewardedSpin.nextReward = new DateTime(2029, 3, 5, 0, 0, 0, DateTimeKind.Utc);
        user.inventory[ItemID.coin] = 120;
        user.inventory[ItemID.life] = 4;
        // The counters add up: 3 plays are 1 success and 2 failures. The next level has its single
        // play counted as an escape and no score.
        user.sessions[1] = new User.LevelStatistic { bestScore = 900, totalCount = 3, successedCount = 1, failedCount = 2 };
        user.sessions[2] = new User.LevelStatistic { bestScore = 0, totalCount = 1, escapedCount = 1 };
        return user;
    }

    [Fact]
    public void The_profile_text_reads_back_as_it_was_written()
    {
        GameRun.Restart();
        var user = SampleUser();
        // Save writes the XML into PlayerPrefs under ProfileKey, and the read below takes it from
        // there, so both directions go through the real storage.
        user.Save();
        string text = PlayerPrefs.GetString(UserUtils.ProfileKey);
        var back = UserUtils.ReadProfileFromDevice();

        // Writing the read profile again must give the identical text. This also catches a stored
        // field that has no assertion of its own below.
        Assert.Equal(text, back.ToXml());
        Assert.Equal(("u-17", "dev-9", "Вера & <Co>"), (back.userID, back.hardwareID, back.name));
        Assert.Equal(user.lastSave, back.lastSave);
        Assert.Equal(user.lifeSystem.nextLifeTime, back.lifeSystem.nextLifeTime);
        // A date that was never set must come back as null, not as some default date.
        Assert.Null(back.lifeSystem.unlimitedLivesEnd);
        Assert.Null(back.dailySpin.nextFreeSpin);
        Assert.Equal(TimeSpan.FromHours(3), back.dailySpin.zone);
        Assert.Equal(120, back[ItemID.coin]);
        Assert.Equal((900, 3, 1, 2, 0), (back.sessions[1].bestScore, back.sessions[1].totalCount, back.sessions[1].successedCount, back.sessions[1].failedCount, back.sessions[1].escapedCount));
        // Level 1 has a success and level 2 only an escape, so the player stands at level 2.
        Assert.Equal(2, back.level);
        Assert.Equal(900, back.GetScore(1));
        // A level that was never played scores 0; the lookup must not throw for a missing session.
        Assert.Equal(0, back.GetScore(7));
    }

    /// <summary>
    /// Each row breaks the profile in a different way: a count that is no number, a time that is no
    /// number, a missing attribute, ticks below zero, a wrong root element, and text that is not
    /// XML. The second argument is the part of the message that tells them apart.
    /// </summary>
    [Theory]
    [InlineData("<user id=\"a\"><inventory><item item=\"0\" count=\"lots\" /></inventory></user>", "\"count\" of <item> is not a whole number")]
    [InlineData("<user><life time=\"yesterday\" /></user>", "\"time\" of <life> is not a number of ticks")]
    [InlineData("<user><sessions><session level=\"1\" score=\"5\" /></sessions></user>", "line 1: <session> has no \"total\"")]
    [InlineData("<user><life time=\"-5\" /></user>", "out of the range of dates")]
    [InlineData("<profile />", "the root element is <profile>")]
    [InlineData("<user", "not well-formed XML at line 1")]
    public void A_broken_stored_profile_is_reported_and_not_saved_over(string stored, string error)
    {
        GameRun.Restart();
        PlayerPrefs.SetString(UserUtils.ProfileKey, stored);
        using var log = new LogCapture();
        var user = UserUtils.ReadProfileFromDevice();
        // One and the same error must name both the preference key and the exact fault, so that
        // the bad entry can be found from the log alone.
        Assert.Contains(log.Errors, e => e.Contains("\"currentUser\"", StringComparison.Ordinal) && e.Contains(error, StringComparison.Ordinal));
        // The caller still gets a usable, empty user instead of null or an exception.
        Assert.Empty(user.sessions);

        user.name = "new";
        user.Save();
        // Save must leave the unreadable text untouched. If it wrote here, the player's old
        // progress would be lost for good under an empty profile.
        Assert.Equal(stored, PlayerPrefs.GetString(UserUtils.ProfileKey));

        // Once the stored one is removed, the profile saves again.
        UserUtils.RemoveProfileFromDevice();
        // This is the same user object whose save was refused a moment ago; removing the stored
        // text is what lifts the refusal.
        user.Save();
        Assert.Contains("name=\"new\"", PlayerPrefs.GetString(UserUtils.ProfileKey));
    }

    [Fact]
    public void Without_a_stored_profile_a_new_one_starts_from_the_starting_inventory()
    {
        // The test depends on the restart leaving no stored profile, because a stored one would be
        // used instead of the starting inventory.
        GameRun.Restart();
        var keeper = new SceneObject("Profile");
        // The object stays inactive until firstStartInventory is filled. Activating it is what
        // makes the profile, so an item added later would be missed.
        keeper.SetActive(false);
        var assistant = keeper.AddComponent<ProfileAssistant>();
        assistant.firstStartInventory.Add(new InitialItem { type = ItemID.life, initialCount = 5 });
        keeper.SetActive(true);

        var user = CurrentUser.main!;
        // With no sessions the level is 1, not 0.
        Assert.Equal(1, user.level);
        Assert.Equal(5, user[ItemID.life]);
        user[ItemID.life] = 2;
        Assert.Equal(2, user[ItemID.life]);
        // Reading an item that the inventory does not hold throws and names the item. This is why
        // other tests list items with a count of 0 before using them.
        var error = Assert.Throws<InvalidOperationException>(() => user[ItemID.tornado]);
        Assert.Contains("tornado", error.Message);
    }

    [Fact]
    public void The_network_time_stays_unknown_so_the_profile_tasks_register_and_never_fire()
    {
        var world = GameRun.Restart();
        new SceneObject("Clock").AddComponent<TrueTime>();
        Assert.False(TrueTime.IsKnown);
        // The message is compared whole, so its spelling here has to match the code under test
        // letter for letter.
        Assert.Equal("Current time is unknow. NTP servers are not avaliable.", Assert.Throws<InvalidOperationException>(() => TrueTime.Now).Message);
        Assert.Throws<InvalidOperationException>(() => TrueTime.NowLocal);

        // One life out of five slots leaves the life task with work to do, and zero spins would
        // reveal a free spin given by mistake.
        var user = new CurrentUser { inventory = { [ItemID.life] = 1, [ItemID.lifeslot] = 5, [ItemID.spin] = 0 } };
        // Assigning the main user registers its three tasks with the clock, which holds them in
        // Waiting until the time is known.
        CurrentUser.main = user;
        Assert.Equal(["Life", "DailySpin", "RewardedSpin"], TrueTime.Waiting.Select(t => t.uniqueID));
        // Assigning the same user again must not queue its tasks a second time; duplicates would
        // give their rewards twice.
        CurrentUser.main = user;
        Assert.Equal(3, TrueTime.Waiting.Count);
        // Running frames gives the clock its chance to call the tasks. All three must still be
        // waiting afterwards.
        world.RunFrames(120);
        Assert.Equal(3, TrueTime.Waiting.Count);

        Assert.All(new ScheduledTask[] { user.lifeSystem, user.dailySpin, user.rewardedSpin }, t => Assert.Null(t.nextCall));
        Assert.Equal(("...", "...", "..."), (user.lifeSystem.GetTimer(), user.dailySpin.GetTimer(), user.rewardedSpin.GetTimer()));
        // With the time unknown, the timers show dots and the progress towards the next life reads
        // as complete.
        Assert.Equal(1f, user.lifeSystem.GetLifeProgression());
        Assert.False(user.rewardedSpin.IsAvailable());
        // An end date can't be worked out without the current time, so the call leaves
        // unlimitedLivesEnd null.
        user.lifeSystem.SetUnlimitedLives(1);
        Assert.Null(user.lifeSystem.unlimitedLivesEnd);
        Assert.Equal(0, user[ItemID.spin]);
    }

    [Fact]
    public void Lives_burn_one_at_a_time_and_refuel_to_the_slots()
    {
        GameRun.Restart();
        var user = new CurrentUser { inventory = { [ItemID.life] = 1, [ItemID.lifeslot] = 5 } };
        Assert.True(user.lifeSystem.HasLife());
        user.lifeSystem.BurnLife();
        Assert.False(user.lifeSystem.HasLife());
        // The second burn finds no life left and must leave the count at 0, not take it to -1.
        user.lifeSystem.BurnLife();
        Assert.Equal(0, user[ItemID.life]);
        Assert.False(user.lifeSystem.IsFull());
        // Refuel fills up to the lifeslot count, here from 0 to 5, whatever the number of lives
        // before.
        user.lifeSystem.Refuel();
        Assert.Equal(5, user[ItemID.life]);
        Assert.True(user.lifeSystem.IsFull());
        // The test never calls Save itself, so the life system must have written the profile.
        Assert.Contains("item=\"1\" count=\"5\"", PlayerPrefs.GetString(UserUtils.ProfileKey));
    }

    /// <summary>
    /// Worked through for 4.5: less 1 leaves 3.5, less 3 leaves 0.5, less 0 still leaves 0.5, and
    /// less 6 goes below zero, so index 3 is drawn. A number equal to a weight still belongs to it,
    /// as 1.0 does. 20 is past the total of 10 and falls to the last index.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(1.0f, 0)]
    [InlineData(1.01f, 1)]
    [InlineData(3.99f, 1)]
    [InlineData(4.5f, 3)]
    [InlineData(9.9f, 3)]
    [InlineData(20f, 3)]
    public void A_weighted_draw_subtracts_the_weights_in_order(float number, int expected)
    {
        // Weights 1, 3, 0, 6: [0, 1] the first, (1, 4] the second, the empty third never, (4, 10) the fourth.
        Assert.Equal(expected, WeightedDraw.Pick([1f, 3f, 0f, 6f], number));
    }

    [Fact]
    public void Draws_on_the_seeded_random_repeat_for_a_seed_and_follow_the_weights()
    {
        // The weights total 10, so 2000 draws should give about 200, 600, 0 and 1200. The ranges
        // below allow 60 to 100 either way, more than four standard deviations.
        float[] weights = [1f, 3f, 0f, 6f];
        int[] Draws(int seed)
        {
            // Seeding inside the helper restarts the shared sequence for each run, which is what
            // makes two runs comparable.
            HostRandom.InitState(seed);
            return Enumerable.Range(0, 2000).Select(_ => WeightedDraw.Draw(weights)).ToArray();
        }
        var a = Draws(42);
        Assert.Equal(a, Draws(42));
        var counts = Enumerable.Range(0, 4).Select(i => a.Count(x => x == i)).ToArray();
        Assert.Equal(0, counts[2]);
        Assert.InRange(counts[0], 140, 260);
        Assert.InRange(counts[1], 500, 700);
        Assert.InRange(counts[3], 1100, 1300);
        // With nothing to draw from, the result is -1, and callers must check it before using it
        // as an index.
        Assert.Equal(-1, WeightedDraw.Draw([]));
    }

    [Fact]
    public void The_reward_and_the_spin_wheel_add_the_drawn_item_to_the_profile()
    {
        GameRun.Restart();
        // The items are listed at 0 because reading one that is absent throws.
        CurrentUser.main = new CurrentUser { inventory = { [ItemID.coin] = 0, [ItemID.spin] = 0, [ItemID.glove] = 0 } };
        var rewarder = new SceneObject("Reward").AddComponent<PigInAPokeRewarder>();
        rewarder.description = rewarder.SceneObject.AddComponent<Text>();
        // All the weight lies on the glove, so the outcome is known without fixing a seed.
        rewarder.rewards.Add(new PigInAPokeRewarder.Reward { item = ItemID.coin, count = 10, weight = 0f });
        rewarder.rewards.Add(new PigInAPokeRewarder.Reward { item = ItemID.glove, count = 2, weight = 1f });
        var reward = rewarder.GetReward()!;
        Assert.Equal(ItemID.glove, reward.item);
        Assert.Equal(2, CurrentUser.main[ItemID.glove]);
        // The label takes the item's id/ key and the count in brackets.
        Assert.Equal("id/glove (x2)", rewarder.description.text);

        var wheel = new SceneObject("Wheel").AddComponent<SpinWheelAssistant>();
        // Every slot holds the same 5 coins, so the item alone would not tell which was drawn.
        // Only slot 3 has weight, and the returned index proves the choice.
        for (int i = 0; i < 14; i++)
            wheel.rewards.Add(new SpinWheelAssistant.Reward { index = i, item = ItemID.coin, count = 5, weight = i == 3 ? 1f : 0f });
        Assert.Equal(3, wheel.EmitReward()!.index);
        Assert.Equal(5, CurrentUser.main[ItemID.coin]);
        // Drawing the reward also saves the profile, so the prize survives if the game closes at
        // once.
        Assert.Contains("count=\"5\"", PlayerPrefs.GetString(UserUtils.ProfileKey));
    }

    /// <summary>
    /// The rows sit on the edges of the steps: up to 5 the icons equal the count, 6 to 100 give 5,
    /// and 101 gives 10. A count of 0 flies none.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 5)]
    [InlineData(100, 5)]
    [InlineData(101, 10)]
    [InlineData(0, 0)]
    public void The_wheel_flies_as_many_icons_as_the_count_up_to_five_then_five_then_ten(int count, int icons)
    {
        Assert.Equal(icons, SpinWhellItem.FlyingIcons(count));
    }

    [Fact]
    public void With_no_ad_network_no_ad_is_ready_and_no_reward_is_given()
    {
        GameRun.Restart();
        var ads = new SceneObject("Ads");
        // The parameters must be in the list before the component starts, since activation is when
        // the plug-ins are looked up. The log is captured before that for the same reason.
        ads.SetActive(false);
        ads.AddComponent<Advertising>().parameters.Add(new PluginParameters { typeName = "Some.Network.Plugin", json = "{}" });
        using var log = new LogCapture();
        ads.SetActive(true);
        Assert.Empty(Advertising.integrations);
        // An unknown plug-in is skipped with a warning that names it, and start-up goes on.
        Assert.Contains(log.Messages, m => m.level == LogLevel.Warning && m.text.Contains("Some.Network.Plugin", StringComparison.Ordinal));
        Assert.Equal(0, Advertising.CountOfReadyAds(AdType.Rewarded | AdType.Regular));
        bool rewarded = false;
        // Neither showing an ad that isn't there nor asking for the reward afterwards may run the
        // callback.
        Advertising.ShowAds(() => rewarded = true);
        Advertising.GiveReward();
        Assert.False(rewarded);
    }

    /// <summary>
    /// A class that exists, can be created and has a field fitting the JSON below, but implements
    /// neither plug-in interface. Being loadable must not be enough to be accepted.
    /// </summary>
    public sealed class NotAPlugin
    {
        public string name = "";
    }

    /// <summary>
    /// The names are a framework class, a nested test class (written with + as reflection does), a
    /// game class that is no plug-in, the plug-in interface itself, and no name at all. Creating a
    /// type just because data names it would let a settings file start any class.
    /// </summary>
    [Theory]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("Game.Tests.App.KitTests+NotAPlugin")]
    [InlineData("Qelvar.GameCore.Loader")]
    [InlineData("Qelvar.GameCore.IAdIntegration")]
    [InlineData("")]
    public void A_plug_in_named_in_data_is_looked_up_only_among_the_games_own_plug_in_classes(string typeName)
    {
        using var log = new LogCapture();
        Assert.Null(IAdIntegration.Deserialize(new PluginParameters { typeName = typeName, json = "{\"name\":\"x\"}" }));
        Assert.Null(IAnalyticsIntegration.Deserialize(new PluginParameters { typeName = typeName, json = "{}" }));
        // One warning for each of the two refused lookups.
        Assert.Equal(2, log.Messages.Count(m => m.level == LogLevel.Warning));
        // No class implements either interface here, so both lists of candidates are empty. Adding
        // a real plug-in class changes these two assertions.
        Assert.Empty(IAdIntegration.allTypes);
        Assert.Empty(IAnalyticsIntegration.allTypes);
    }

    /// <summary>
    /// Only the first colon splits, so "mode:hard:x" becomes mode with the value "hard:x". One key
    /// without a colon makes the whole result null, while an empty array gives an empty map.
    /// </summary>
    [Theory]
    [InlineData(new[] { "level:3", "mode:hard:x" }, "level=3;mode=hard:x")]
    [InlineData(new[] { "level:3", "plain" }, null)]
    [InlineData(new string[0], "")]
    public void Keys_become_a_segmentation_only_when_each_has_a_colon(string[] keys, string? expected)
    {
        var map = IAnalyticsIntegration.KeysToSementation(keys);
        // Null is kept apart from the joined text, since an empty map also joins to "" and the two
        // would look the same.
        Assert.Equal(expected, map is null ? null : string.Join(";", map.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// Each refused row changes one input of the first, accepted row, so it shows that this input
    /// alone is enough to refuse. Level 10 and 15 seconds are the lowest values that pass; 9 and
    /// 14.9 do not. A put-off time already in the past no longer counts.
    /// </summary>
    [Theory]
    // shown this run, rated, put off until (hours from now; 0 = not put off), profile level, seconds since start -> ask
    [InlineData(false, 0, 0, 10, 15f, true)]
    [InlineData(true, 0, 0, 10, 15f, false)]
    [InlineData(false, 1, 0, 10, 15f, false)]
    [InlineData(false, 0, 5, 10, 15f, false)]
    [InlineData(false, 0, -5, 10, 15f, true)]
    [InlineData(false, 0, 0, 9, 15f, false)]
    [InlineData(false, 0, 0, 10, 14.9f, false)]
    public void The_rate_prompt_asks_once_a_run_after_level_ten_unless_rated_or_put_off(
        bool shown, int rated, int putOffHours, int level, float seconds, bool expected)
    {
        var now = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The put-off time is kept as a decimal string of ticks, and an empty string means that
        // none was set.
        string next = putOffHours == 0 ? "" : now.AddHours(putOffHours).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, ServiceAssistant.ShouldAsk(shown, rated, next, level, seconds, now));
    }

    /// <summary>
    /// Later puts the prompt off by 1 day and No by 3. Yes stores no date and sets the rated flag
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(ServiceAssistant.Answer.Later, 1, 0)]
    [InlineData(ServiceAssistant.Answer.No, 3, 0)]
    [InlineData(ServiceAssistant.Answer.Yes, 0, 1)]
    public void The_answers_put_the_prompt_off_or_mark_the_game_rated(ServiceAssistant.Answer answer, int days, int rated)
    {
        GameRun.Restart();
        var now = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The clock is frozen so that the stored ticks can be compared exactly. It is static, so
        // the finally block must reset it even when Answered throws, or later tests would run in
        // 2030.
        Clock.Set(() => now);
        try { ServiceAssistant.Answered(answer); }
        finally { Clock.Set(null); }
        Assert.Equal(rated, PlayerPrefs.GetInt(ServiceAssistant.RatedFlagKey));
        Assert.Equal(days == 0 ? "" : now.AddDays(days).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture),
            PlayerPrefs.GetString(ServiceAssistant.NextShowKey));
    }

    [Fact]
    public void The_leaderboard_lists_players_with_a_score_on_the_level_highest_first()
    {
        User Player(string name, int score) => new() { name = name, sessions = { [4] = new User.LevelStatistic { bestScore = score } } };
        // Player b has a score of 0 and d never played the level, so both are left out. Players a
        // and e tie at 300 and keep the order they came in.
        var players = new[] { Player("a", 300), Player("b", 0), Player("c", 900), new User { name = "d" }, Player("e", 300) };
        Assert.Equal(["c", "a", "e"], Leaderboard.Order(players, 4).Select(p => p.name));
        // Places count from 0. With 3 as the second argument the first three have no number, and
        // place 3 is labelled "4".
        Assert.Equal(["", "", "", "4"], Enumerable.Range(0, 4).Select(p => Leaderboard.PlaceLabel(p, 3)));
    }

    [Fact]
    public void Offline_friends_are_generated_from_their_names_the_same_every_time()
    {
        GameRun.Restart();
        var online = new SceneObject("Online").AddComponent<Online>();
        online.fakeUsers.Add(new Online.FakeUser { name = "Mia" });
        online.fakeUsers.Add(new Online.FakeUser { name = "Leo" });
        var a = online.GetFakeUsers(12);
        var b = online.GetFakeUsers(12);
        Assert.Equal(["Mia", "Leo"], a.Select(u => u.name));
        // Each user is flattened to level:score pairs, so the comparison covers which levels were
        // played, their order and their best scores.
        Assert.Equal(a.Select(u => string.Join(",", u.sessions.Select(s => s.Key + ":" + s.Value.bestScore))),
            b.Select(u => string.Join(",", u.sessions.Select(s => s.Key + ":" + s.Value.bestScore))));
        Assert.All(a.SelectMany(u => u.sessions), s => Assert.InRange(s.Key, 1, 12));

        Assert.Equal(SocialMode.NA, online.mode);
        // The first Connect comes before a main user is set and stays in Processing. Once there is
        // a profile, the second one settles in Offline.
        online.Connect();
        Assert.Equal(SocialMode.Processing, online.mode);
        CurrentUser.main = new CurrentUser();
        online.Connect();
        Assert.Equal(SocialMode.Offline, online.mode);
        // The player's own profile heads the list as the same object, not a copy, so later changes
        // to it show there too.
        Assert.Same(CurrentUser.main, online.players[0]);
        Assert.False(online.IsOnline);
    }

    [Fact]
    public void The_kit_store_sells_for_coins_only_and_shows_no_price_for_in_app_items()
    {
        GameRun.Restart();
        CurrentUser.main = new CurrentUser { inventory = { [ItemID.coin] = 30, [ItemID.paint] = 0 } };
        var store = new SceneObject("Store").AddComponent<QuarnStore>();
        var paint = new QuarnStore.Item { id = "paint", purchaseType = QuarnStore.PurchaseType.SoftCurrency, cost = 25, pack = { new QuarnStore.ItemPack { itemID = ItemID.paint, itemCount = 3 } } };
        var gems = new QuarnStore.Item { id = "gems", purchaseType = QuarnStore.PurchaseType.IAP, iap = "gems_1" };
        // A soft-currency price is the bare number. An in-app item has no known price without a
        // shop service.
        Assert.Equal(("25", "N/A"), (QuarnStore.PriceText(paint), QuarnStore.PriceText(gems)));
        Assert.True(store.Purchase(paint));
        // The first purchase took 25 of 30 coins, so the 5 left don't cover a second. A refused
        // purchase must change nothing, as the totals below confirm: 5 coins and one pack of 3.
        Assert.False(store.Purchase(paint));
        Assert.False(store.Purchase(gems));
        Assert.Equal((5, 3), (CurrentUser.main[ItemID.coin], CurrentUser.main[ItemID.paint]));
    }

    /// <summary>
    /// The inventory count stands on the left of the operator: 2 coins Less 3 holds. The rows with
    /// 3 on both sides separate the strict operators from those that include equality.
    /// </summary>
    [Theory]
    [InlineData(Comparer.Operator.Less, 2, 3, true)]
    [InlineData(Comparer.Operator.Less, 3, 3, false)]
    [InlineData(Comparer.Operator.Greater, 4, 3, true)]
    [InlineData(Comparer.Operator.Equal, 3, 3, true)]
    [InlineData(Comparer.Operator.EqualLess, 3, 3, true)]
    [InlineData(Comparer.Operator.EqualGreater, 2, 3, false)]
    public void A_comparer_compares_an_inventory_count_with_a_number(Comparer.Operator op, int coins, int than, bool expected)
    {
        GameRun.Restart();
        CurrentUser.main = new CurrentUser { inventory = { [ItemID.coin] = coins } };
        var comparer = new Comparer
        {
            comparionOperator = op,
            valueA = new Comparer.Value { source = Comparer.Value.Source.InventoryItem, compareItemID = ItemID.coin },
            valueB = new Comparer.Value { source = Comparer.Value.Source.Number, value = than },
        };
        Assert.Equal(expected, comparer.GetResult());
    }

    [Fact]
    public void An_item_mask_and_an_item_counter_follow_the_profile()
    {
        GameRun.Restart();
        CurrentUser.main = new CurrentUser { inventory = { [ItemID.life] = 0 } };
        var panel = new SceneObject("Panel");
        var child = panel.CreateChild("Heart");
        var mask = panel.AddComponent<ItemMask>();
        // The condition reads "lives greater than 0". With allChild set its result switches the
        // panel's children, which is why the child is checked.
        mask.A = new Comparer.Value { source = Comparer.Value.Source.InventoryItem, compareItemID = ItemID.life };
        mask.mustBe = Comparer.Operator.Greater;
        mask.B = new Comparer.Value { value = 0 };
        mask.allChild = true;
        mask.Apply();
        Assert.False(child.ActiveSelf);

        var counterObject = new SceneObject("Counter");
        // The counter writes its label when it is activated, so the label and the item must be set
        // first.
        counterObject.SetActive(false);
        var counter = counterObject.AddComponent<ItemCounter>();
        counter.label = counterObject.AddComponent<Text>();
        counter.itemID = ItemID.life;
        counterObject.SetActive(true);
        Assert.Equal("0", counter.label.text);
        CurrentUser.main[ItemID.life] = 3;
        // Changing the profile is followed by an explicit refresh for the counter and an explicit
        // Apply for the mask.
        ItemCounter.RefreshAll();
        Assert.Equal("3", counter.label.text);
        mask.Apply();
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void The_language_picker_steps_through_the_kit_languages_and_wraps_at_both_ends()
    {
        GameRun.Restart();
        var o = new SceneObject("Phrases");
        // The language list is filled before activation, because the current language is settled
        // when the component starts.
        o.SetActive(false);
        var phrases = o.AddComponent<LocalizationAssistant>();
        phrases.languages = [SystemLanguage.English, SystemLanguage.Russian, SystemLanguage.German];
        o.SetActive(true);
        Assert.Equal(SystemLanguage.English, phrases.current_language);
        var picker = o.AddComponent<LanguageSelector>();
        int refreshed = 0;
        // The hook is static and counts the refreshes that language changes cause. The finally
        // block clears it so that it can't count for another test.
        ItemCounter.refresh = () => refreshed++;
        try
        {
            // The indexes go from 0 back to 2 (German), on to 0 (English), then to 1 (Russian), so
            // both ends wrap.
            picker.Select(-1);
            Assert.Equal(SystemLanguage.German, phrases.current_language);
            picker.Select(1);
            Assert.Equal(SystemLanguage.English, phrases.current_language);
            picker.Select(1);
            Assert.Equal(SystemLanguage.Russian, phrases.current_language);
            // The choice is stored by the language's name, not by its number or its place in the
            // list.
            Assert.Equal("Russian", PlayerPrefs.GetString(LocalizationAssistant.languagePreference));
            Assert.Equal(3, refreshed);
        }
        finally { ItemCounter.refresh = null; }
    }
}
