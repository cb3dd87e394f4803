/*
 * Runs the automatic player inside the booted game and checks what it plays, logs and restores.
 * The first class writes small level files into the data folder, starts them through the developer
 * panel and steps frames until no player and no files are left. It then reads the results from the
 * player's events and from the log files. The second class places hand-made boards in the level
 * scene and calls the move strategies directly with made-up moves.
 */
using Game.Tests.Play;
using Game.Tests.Story;
using Qelvar.GameCore;

namespace Game.Tests.DevTools;

/// <summary>The automatic player in the booted game, run from the panel on small level files of the data folder.</summary>
public sealed class AutopilotTests
{
    /// <summary>
    /// The level number goes into each level file and returns in the name of its log, which is how
    /// Logs() finds the files of these runs.
    /// </summary>
    const int Number = 901;

    static readonly string[] board =
    {
        "RGBRG",
        "GBRGB",
        "RGBRG",
        "GBRGB",
        "BRGBR",
    };

    /// <summary>A 5 x 5 level of three colours with generators; the goal collects the given red chips.</summary>
    static string LevelText(int moves, int reds, string extraGoal = "") =>
        PlayFixtures.Level(board, colors: 3, moves: moves, generators: true,
                goals: $"<goal type=\"ColorCollectionGoal\"><param name=\"count_0\" value=\"{reds}\" coord=\"(0, 0)\" color=\"0\" /></goal>" + extraGoal)
            .Replace("number=\"1\"", $"number=\"{Number}\"");

    /// <summary>
    /// One booted lobby with its panel and level files. Start must come before Finish, and
    /// disposing the run disposes the lobby. Plays and Stops gather the events of each player that
    /// Follow has subscribed to.
    /// </summary>
    sealed class Run : IDisposable
    {
        public readonly LobbyFixture Lobby;
        public readonly DebugUI Panel;
        public readonly List<Autopilot.PlayFigures> Plays = new();
        public int Stops;

        public Run(int? gold = null, params string[] levels)
        {
            Lobby = new LobbyFixture(gold: gold);
            Panel = World.Instantiate(DeveloperCanvas.Template()).GetComponent<DebugUI>()!;
            var folder = Path.Combine(Lobby.DataFolder, DebugUI.CustomLevelsFolder);
            Directory.CreateDirectory(folder);
            // The index becomes the file name, and the panel plays the last name first, so the
            // order of the arguments matters.
            for (int i = 0; i < levels.Length; i++) File.WriteAllText(Path.Combine(folder, $"{i}.xml"), levels[i]);
        }

        public void Start(int plays, int moves)
        {
            // The fields are filled in before LoadCustomLevels so that the run starts with these
            // numbers.
            Panel.AutopilotPlaysInputField!.text = plays.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Panel.AutopilotMovesInputField!.text = moves.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Panel.LoadCustomLevels();
            // Waiting also ends when no files are left, so a run whose files all fail stops early
            // and the next line reports the panel's message.
            Assert.True(Lobby.RunUntil(() => Panel.CurrentAutopilot is not null || Panel.CustomLevelsLeft == 0, 3000), "the run never started: " + Panel.LastMessage);
            Assert.True(Panel.CurrentAutopilot is not null, "no player: " + Panel.LastMessage);
            Follow();
        }

        Autopilot? _followed;

        /// <summary>Listens to the player running now (the panel makes one per level file).</summary>
        void Follow()
        {
            // The reference check keeps a player from being subscribed twice, which would count
            // its plays and stops double.
            if (Panel.CurrentAutopilot is not { } autopilot || ReferenceEquals(autopilot, _followed)) return;
            _followed = autopilot;
            autopilot.OnPlayLogged += Plays.Add;
            autopilot.OnAutopilotStop += () => Stops++;
        }

        /// <summary>Steps until every level file has been played.</summary>
        public void Finish(int frames = 40000)
        {
            Assert.True(Lobby.RunUntil(() =>
            {
                // Follow is called on each check because a new player appears for each file, and
                // its events are seen only once it has been subscribed to.
                Follow();
                // Both conditions are needed: between two files there may be no player while files
                // are still waiting.
                return Panel.CurrentAutopilot is null && Panel.CustomLevelsLeft == 0;
            }, frames), "the run never ended");
        }

        public string[] Logs() => Directory.GetFiles(Lobby.DataFolder, $"logN{Number}T*.txt").Order(StringComparer.Ordinal).ToArray();

        public void Dispose() => Lobby.Dispose();
    }

    /// <summary>
    /// Each line ends with a newline, so the split leaves an empty last piece, which is dropped.
    /// </summary>
    static string[] Lines(string path) => File.ReadAllText(path).Split('\n')[..^1];

    [Fact]
    public void Each_play_appends_its_line_under_the_header_and_the_run_stops_after_the_plays()
    {
        using var run = new Run(null, LevelText(moves: 30, reds: 4));
        // Read before the start, because the run replaces both settings and the end of the test
        // expects them back.
        float scale = Time.timeScale;
        int cap = Application.targetFrameRate;
        run.Start(plays: 3, moves: 60);
        Assert.Equal(Autopilot.RunTimeScale, Time.timeScale);
        Assert.Equal(Autopilot.RunFrameCap, Application.targetFrameRate);
        run.Finish();

        var log = Assert.Single(run.Logs());
        var lines = Lines(log);
        Assert.Equal(new[] { "bombGeneratorScore=9", "adaptivityComplexity=0", "adaptivityCombos", "adaptivityComCombos", Autopilot.LogHeader }, lines[..5]);
        Assert.Equal(3, lines.Length - 5);
        Assert.Equal(3, run.Plays.Count);
        Assert.Equal(1, run.Stops);
        for (int i = 0; i < 3; i++)
        {
            var fields = lines[5 + i].Split(';');
            Assert.Equal(10, fields.Length);
            Assert.False(run.Plays[i].Fail);
            // The first field holds the number of moves, or the word "fail" for a failed play.
            Assert.Equal(run.Plays[i].Moves.ToString(System.Globalization.CultureInfo.InvariantCulture), fields[0]);
            Assert.InRange(run.Plays[i].Moves, 1, 30);
            Assert.Equal(run.Plays[i].ToLine(), lines[5 + i]);
        }
        // The time scale and the frame cap come back; the level scene stays.
        Assert.Equal(scale, Time.timeScale);
        Assert.Equal(cap, Application.targetFrameRate);
        Assert.Equal(DebugUI.LevelSceneName, run.Lobby.Boot.Scenes.CurrentSceneName);
    }

    [Fact]
    public void A_play_that_uses_up_the_move_budget_is_completed_and_logged_as_fail()
    {
        // The level allows 30 moves but the run only 3, so the budget ends the play long before
        // 500 reds are collected.
        using var run = new Run(null, LevelText(moves: 30, reds: 500));
        run.Start(plays: 2, moves: 3);
        run.Finish();
        var lines = Lines(Assert.Single(run.Logs()));
        Assert.Equal(new[] { "fail", "fail" }, lines[5..].Select(l => l.Split(';')[0]));
        // The play stops when the count passes the budget, so a budget of 3 is recorded as 4
        // moves.
        Assert.All(run.Plays, p => Assert.Equal(4, p.Moves));
        // Using up the budget counts as a fail but not as a loss; the level itself was not lost.
        Assert.All(run.Plays, p => Assert.False(p.Lost));
    }

    /// <summary>
    /// 4999 is below the limit and receives 5000, giving 9999, while exactly 5000 is left alone.
    /// </summary>
    [Theory]
    [InlineData(4999, 9999)]
    [InlineData(5000, 5000)]
    public void Gold_is_topped_up_below_5000_and_the_offered_moves_are_bought(int gold, int beforePurchase)
    {
        using var run = new Run(gold, LevelText(moves: 2, reds: 500));
        run.Start(plays: 1, moves: 8);
        var session = SessionInfo.current!;
        Assert.True(run.Lobby.RunUntil(() => session.BuyMovesCount > 1, 20000), "no moves were bought");
        var popup = run.Lobby.Boot.Popups.Factory.GetCachedPopup(OutOfTurnsPopup.PopupName) as OutOfTurnsPopup;
        Assert.NotNull(popup);
        // The gold is read right after the first purchase, before Finish, because later purchases
        // in the same play could lower it again.
        Assert.Equal(beforePurchase - popup._movesSteps[0].Cost, run.Lobby.Value(ResourceManager.Gold));
        run.Finish();
        // The play went on past the level's two moves, up to the budget.
        Assert.Equal(9, Assert.Single(run.Plays).Moves);
    }

    [Fact]
    public void A_lost_play_is_logged_as_fail_and_the_next_play_starts()
    {
        // The clock of one second runs out long before the 500 reds are collected.
        using var run = new Run(null, LevelText(moves: 50, reds: 500,
            "<goal type=\"TimerGoal\"><param name=\"timer\" value=\"1\" coord=\"(0, 0)\" color=\"0\" /></goal>"));
        run.Start(plays: 2, moves: 40);
        run.Finish();
        Assert.Equal(2, run.Plays.Count);
        // Unlike a spent budget, running out of time sets Lost as well as Fail.
        Assert.All(run.Plays, p => Assert.True(p.Lost && p.Fail));
        Assert.Equal(new[] { "fail", "fail" }, Lines(Assert.Single(run.Logs()))[5..].Select(l => l.Split(';')[0]));
    }

    [Fact]
    public void An_unreadable_level_file_is_reported_and_the_next_file_is_played()
    {
        // The files are played last listed first: "1.xml" (broken) before "0.xml".
        using var run = new Run(null, LevelText(moves: 30, reds: 4), "<level type=");
        run.Start(plays: 1, moves: 40);
        // The message names the broken file although a player is already running, so the panel
        // went on to "0.xml" by itself.
        Assert.Contains("1.xml", run.Panel.LastMessage);
        run.Finish();
        Assert.Single(run.Plays);
        Assert.Single(run.Logs());
    }

    [Fact]
    public void A_log_of_the_same_name_is_never_overwritten()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            // A fixed time makes the names collide, which is the case under test.
            var time = new DateTime(2026, 3, 4, 5, 6, 7);
            var first = Autopilot.LogPath(folder, 7, time);
            Assert.Equal(Path.Combine(folder, "logN7T20260304050607.txt"), first);
            File.WriteAllText(first, "kept");
            var second = Autopilot.LogPath(folder, 7, time);
            Assert.Equal(Path.Combine(folder, "logN7T20260304050607-2.txt"), second);
            File.WriteAllText(second, "kept too");
            // LogPath only chooses a free name and does not create the file, so the test has to
            // write each one before the next call moves on to -2 and then -3.
            Assert.Equal(Path.Combine(folder, "logN7T20260304050607-3.txt"), Autopilot.LogPath(folder, 7, time));
            Assert.Equal("kept", File.ReadAllText(first));
        }
        finally { Directory.Delete(folder, true); }
    }
}

/// <summary>The automatic player's move strategies on small boards of the booted game.</summary>
public sealed class AutopilotStrategyTests
{
    /// <summary>Replaces the level scene's board with the level of the rows (no generators, nothing falls in).</summary>
    static MatchThreeSwapRule Board(LobbyFixture lobby, string[] rows, string goals)
    {
        // The scene's own session must be running before its board is replaced, so the wait covers
        // the load, the switch and the start of play.
        lobby.Boot.Scenes.LoadScene(DebugUI.LevelSceneName);
        Assert.True(lobby.RunUntil(() => lobby.Boot.Scenes.CurrentSceneName == DebugUI.LevelSceneName && !lobby.Boot.Scenes.IsSwitching
                                         && SessionInfo.current is { isPlaying: true }, 3000));
        var path = Path.Combine(lobby.DataFolder, "board.xml");
        File.WriteAllText(path, PlayFixtures.Level(rows, colors: 4, goals: goals));
        var design = lobby.Loader.LevelsLoader!.GetCustomDesign(path)!;
        // The old field is removed first, so that the new session does not build on top of it.
        FieldAssistant.main!.RemoveField();
        SessionAssistant.main!.StartSession(design);
        // Wait mode means the board has settled and the rule is ready for a move.
        Assert.True(lobby.RunUntil(() => SessionInfo.current is { isPlaying: true } s && s.rule!.GetMode() == PlayingMode.Wait, 3000));
        return (MatchThreeSwapRule)SessionInfo.current!.rule!;
    }

    /// <summary>
    /// Builds a move by hand, so a strategy can be tested without searching the board. sx and sy
    /// give the cell of the solution, from which MakeBomb judges nearness, and the default
    /// potential marks a mix.
    /// </summary>
    static MatchThreeSwapRule.Move Move(int x1, int y1, int x2, int y2, int potencial = MatchThreeSwapRule.mixPotencial, int sx = 0, int sy = 0) =>
        new(new int2(x1, y1), new int2(x2, y2), new MatchThreeSwapRule.Solution { x = sx, y = sy }, potencial);

    const string redGoal = "<goal type=\"ColorCollectionGoal\"><param name=\"count_0\" value=\"9\" coord=\"(0, 0)\" color=\"0\" /></goal>";

    [Fact]
    public void Colour_bomb_mixes_go_first_two_colour_bombs_over_a_colour_bomb_with_a_bomb()
    {
        using var lobby = new LobbyFixture();
        // Rows are written from the top, so the first string is y 4 and the last is y 0.
        var rule = Board(lobby, new[]
        {
            "wwGBY",   // y 4: two colour bombs
            "GBYGB",
            "wbBYG",   // y 2: a colour bomb beside a bomb
            "YGwbY",   // y 1: another
            "GBwwG",   // y 0: two more colour bombs
        }, redGoal);
        var pilot = new Autopilot();
        var twoA = Move(0, 4, 1, 4);
        var twoB = Move(2, 0, 3, 0);
        var withBombC = Move(0, 2, 1, 2);
        var withBombD = Move(2, 1, 3, 1);
        var plain = Move(4, 4, 4, 3, 3);
        // Of two mixes with two colour bombs the later one in the list wins, while of two mixes
        // with a bomb, checked below, the first is kept.
        Assert.Same(twoB, pilot.DoMulticolorMix(rule, [twoA, plain, twoB]));
        Assert.Same(twoA, pilot.DoMulticolorMix(rule, [withBombC, twoA]));
        Assert.Same(withBombC, pilot.DoMulticolorMix(rule, [withBombC, withBombD]));
        Assert.Null(pilot.DoMulticolorMix(rule, [plain]));
    }

    [Fact]
    public void Making_a_bomb_skips_potentials_6_3_and_1000_and_takes_a_later_move_only_when_higher_and_nearer()
    {
        using var lobby = new LobbyFixture();
        Board(lobby, new[]
        {
            "GBYGR",   // the only red chip, the goal's target, at (4, 4)
            "YGBYG",
            "GBYGB",
            "YGBYG",
            "GBYGB",
        }, redGoal);
        var pilot = new Autopilot();
        // The skipped moves sit on the target cell itself, so they would win by nearness if their
        // potentials were not passed over.
        var six = Move(0, 0, 1, 0, 6, 4, 4);
        var tap = Move(0, 0, 0, 0, 1000, 4, 4);
        var three = Move(0, 0, 1, 0, 3, 4, 4);
        var five = Move(0, 0, 1, 0, 5, 2, 2);
        var sevenFar = Move(0, 0, 1, 0, 7, 0, 0);
        var fourNear = Move(0, 0, 1, 0, 4, 4, 4);
        var eightNearer = Move(0, 0, 1, 0, 8, 3, 3);
        Assert.Null(pilot.MakeBomb([six, tap, three]));
        // Five at (2, 2) is the first move allowed. Seven is higher but farther from (4, 4), and
        // four is nearer but lower, so neither replaces it.
        Assert.Same(five, pilot.MakeBomb([six, tap, three, five, sevenFar, fourNear]));
        // Eight at (3, 3) is both higher than five and nearer to the target, so it takes over.
        Assert.Same(eightNearer, pilot.MakeBomb([six, five, sevenFar, fourNear, eightNearer]));
    }
}
