/*
 * Checks what the quest statuses, the save file, the event list and the save lock hold as quests
 * are loaded, activated, started and completed. A typical test writes a save, calls Start to load
 * it, begins a quest with MakeQuest or resumes saved ones with GetQuests, and lets Settle bring
 * the running scenes to their end. The order matters: Write has to come before Start, and a check
 * made before Settle sees a chain still under way. A second Start in a test loads again from disk,
 * so it proves what was stored, not what was in memory.
 */
using Game.Tests.Support;
using Qelvar.GameCore;
using static Game.Tests.Story.QuestFixture;
using T = Qelvar.GameCore.QuestSceneType;

namespace Game.Tests.Story;

public class QuestStateTests : IDisposable
{
    readonly QuestFixture _f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so a case
    /// begins with a fixture of its own and gives it up in Dispose.
    /// </summary>
    public QuestStateTests() => _f = new QuestFixture(Story());

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A main day of Fence (the first quest, free), Roof (after Fence, 2 stars) and Garden (after Fence, 5 gold) worth
    /// 30, 30 and 40 percent; a side day of Bench (after Roof and Garden, 1 star) and Lonely (bound to nothing, so never
    /// available). Main runs wait 1 s, activations 0.5 s.
    /// </summary>
    static DaysList Story(QuestSceneQueue[]? fenceMain = null, QuestSceneQueue[]? activations = null)
    {
        // The same object serves as the first quest and as Day1's first entry; a first quest that
        // no day lists is reported as an error. Null scenes keep the waits named above, while an
        // empty array makes a quest that has no scenes to wait for.
        var fence = Q("Fence", main: fenceMain, activation: activations);
        return Days(fence,
            Day("Day1", false, (fence, 30), (Q("Roof", 2, after: ["Fence"], activation: activations), 30),
                (Q("Garden", 5, CostType.Gold, ["Fence"], activation: activations), 40)),
            Day("Side", true, (Q("Bench", 1, after: ["Roof", "Garden"]), 100), (Q("Lonely"), 0)));
    }

    /// <summary>
    /// Puts the save in place for the next Start, which reads the statuses from it. It takes raw
    /// text, so a test can also store a damaged file or one with odd records.
    /// </summary>
    void Write(string json) => File.WriteAllText(_f.FilePath, json);


    [Fact]
    public void A_new_player_gets_the_first_quests_activation_and_the_file_holds_it_once_it_has_played()
    {
        // With no save written the load sees a new player: Fence, the first quest, is set to
        // Activation, and the other four stay Unassigned.
        _f.Start();
        Assert.Equal(QuestStatus.Activation, _f.Status("Fence"));
        Assert.All(new[] { "Roof", "Garden", "Bench", "Lonely" }, n => Assert.Equal(QuestStatus.Unassigned, _f.Status(n)));
        Assert.Same(_f.Quest("Fence"), _f.QuestLoader.ActivationQuest);
        Assert.Null(_f.FileText);   // decided again at each load, never stored by the load

        // The load has only marked the activation as due; this call starts it. From here until the
        // chain ends the controller counts as active and the save lock is held.
        _f.Controller.GetQuests();
        Assert.Equal(new[] { "queue start", "activation Fence" }, _f.Events);
        Assert.True(_f.Controller.IsActiveQuest);
        Assert.True(_f.Manager.IsLock);
        _f.Settle();
        Assert.Equal(new[] { "queue start", "activation Fence", "activated Fence", "quest_Fence_added", "queue done" }, _f.Events);
        Assert.Equal(QuestStatus.Active, _f.Status("Fence"));
        // Status 1 is Active. The record appears once the activation has ended, so a player who
        // quits halfway has no record and gets the activation again at the next load.
        Assert.Equal("{\"Data\":[{\"Name\":\"Fence\",\"Status\":1}]}", _f.FileText);
        Assert.Null(_f.QuestLoader.ActivationQuest);
        // ActivationQuest was cleared when the activation ended, so a second call finds nothing to
        // start.
        _f.Controller.GetQuests();
        Assert.False(_f.Controller.IsActiveQuest, "the first quest's activation plays once");
    }

    [Fact]
    public void A_completion_unlocking_two_quests_plays_their_activations_in_order_and_ends_the_chain_once()
    {
        Write(Json(("Fence", QuestStatus.Active)));
        _f.Start();
        Assert.True(_f.Controller.MakeQuest("Fence"));
        // Status 3 is Play, not Success: the start is recorded at once, and the completion reaches
        // the file after the chain has ended.
        Assert.Equal("{\"Data\":[{\"Name\":\"Fence\",\"Status\":3}]}", _f.FileText);   // stored before the hold is taken
        _f.Settle();
        // Fence's completion unlocks Roof and Garden together, yet their activations run one after
        // the other in story order, and "queue done" comes a single time, after the last of them.
        Assert.Equal(new[]
        {
            "start Fence", "quest_Fence_done", "done Fence",
            "activation Roof", "activated Roof", "quest_Roof_added",
            "activation Garden", "activated Garden", "quest_Garden_added", "queue done",
        }, _f.Events);
        Assert.Same(_f.Quest("Fence"), _f.Controller.LastQuestDone);
        Assert.Equal(Json(("Fence", QuestStatus.Success), ("Roof", QuestStatus.Active), ("Garden", QuestStatus.Active)), _f.FileText);
        Assert.Equal(new[] { "Roof", "Garden" }, _f.Controller.GetMainActiveQuests().Select(q => q.Name));
        // Fence's 30 percent is done; Roof and Garden are merely active and add nothing yet.
        Assert.Equal(60 - 30, _f.Controller.GetCurrentProgress());
    }

    [Fact]
    public void The_cost_is_paid_under_the_save_lock_so_the_check_sees_the_old_count_until_the_chain_ends()
    {
        Write(Json(("Fence", QuestStatus.Success), ("Roof", QuestStatus.Active)));
        _f.Start(stars: 5);
        Assert.True(_f.Controller.MakeQuest("Roof"));
        // Roof's 2 stars are taken while the lock is held, so both the value and the stored
        // preference still read 5. The 3 shows up when the chain has ended and the lock is
        // released.
        Assert.Equal(5, _f.Value(ResourceManager.Stars));
        Assert.True(_f.Controller.CheckQuestCost(_f.Quest("Roof")));
        Assert.Equal(5, PlayerPrefs.GetInt(ResourceManager.Stars));
        _f.Settle();
        Assert.Equal(3, _f.Value(ResourceManager.Stars));
        // Starting again without a star count reads the stored one, which proves that the payment
        // and the completion were both saved.
        _f.Start();
        Assert.Equal(3, _f.Value(ResourceManager.Stars));
        Assert.Equal(QuestStatus.Success, _f.Status("Roof"));
    }

    [Theory]
    [InlineData("unknown")]
    [InlineData("unassigned")]
    [InlineData("done")]
    [InlineData("too few stars")]
    [InlineData("too little gold")]
    [InlineData("another quest runs")]
    [InlineData("a binding quest not done")]
    public void A_quest_that_may_not_start_is_refused_and_nothing_changes(string why)
    {
        Write(Json(("Fence", QuestStatus.Success), ("Roof", QuestStatus.Active), ("Garden", QuestStatus.Active)));
        // The two cost cases are one short of the price: 1 star for Roof's 2, and 4 gold for
        // Garden's 5.
        _f.Start(stars: why == "too few stars" ? 1 : 5, gold: why == "too little gold" ? 4 : 5);
        if (why == "another quest runs") Assert.True(_f.Controller.MakeQuest("Garden"));
        // Bench is forced to Active by hand, since its status alone would otherwise be enough to
        // refuse it. That leaves the unfinished Roof and Garden as the reason.
        if (why == "a binding quest not done") _f.Quest("Bench").QuestStatus = QuestStatus.Active;
        string name = why switch
        {
            "unknown" => "Nope",
            "unassigned" => "Lonely",
            "done" => "Fence",
            "too little gold" => "Garden",
            "a binding quest not done" => "Bench",
            _ => "Roof",
        };
        // Taken after the setup, because in the "another quest runs" case Garden's start has
        // already added events and written its own record.
        var before = _f.FileText;
        var events = _f.Events.Count;
        using var log = new LogCapture();
        Assert.False(_f.Controller.MakeQuest(name));
        Assert.Equal(events, _f.Events.Count);
        Assert.Equal(before, _f.FileText);
        // A name the story does not know is refused without a message, while a known quest that
        // may not start logs "notshow: " and its name.
        if (name == "Nope") Assert.Empty(log.Messages);
        else Assert.Contains("notshow: " + name, log.Messages.Select(m => m.text));
    }

    [Fact]
    public void A_quest_may_start_while_an_activation_runs_and_the_overlapping_runs_leave_the_lock_at_zero()
    {
        Write(Json(("Fence", QuestStatus.Active)));
        _f.Start(stars: 5);
        Assert.True(_f.Controller.MakeQuest("Fence"));
        // Completing Fence activates Roof first and Garden second, so waiting for Garden
        // guarantees that Roof is already Active and may be started.
        Assert.True(_f.World.RunUntil(() => _f.Controller.CurrentActivatedQuest?.Name == "Garden", 300));
        Assert.True(_f.Controller.MakeQuest("Roof"));   // Roof's own activation has ended; Garden's runs
        // The two runs are Garden's activation and Roof's main scenes. Each takes its own hold on
        // the save lock, so the lock opens when both have let go.
        Assert.Equal(2, _f.Controller.Runs.Count);
        _f.Settle();
        Assert.False(_f.Manager.IsLock);
        Assert.Equal(QuestStatus.Success, _f.Status("Roof"));
        Assert.Equal(QuestStatus.Active, _f.Status("Garden"));
        Assert.Equal(3, _f.Value(ResourceManager.Stars));
        // Loading again shows that the save made after the overlap holds both results, not just
        // that of the run which ended last.
        _f.Start();
        Assert.Equal((QuestStatus.Success, QuestStatus.Active), (_f.Status("Roof"), _f.Status("Garden")));
    }

    [Fact]
    public void Starting_a_quest_during_its_own_activation_keeps_it_done_when_the_activation_ends_after()
    {
        // A 3 s activation outlasts the 1 s main run, which brings about the order under test: the
        // quest is completed first and its activation ends later.
        var slow = new[] { Queue(S(T.WaitForTime, "3")) };
        var f = new QuestFixture(Story(activations: slow));
        try
        {
            File.WriteAllText(f.FilePath, Json(("Fence", QuestStatus.Active)));
            f.Start(stars: 5);
            var fence = f.Quest("Fence");
            fence.QuestSceneQueue.Clear();   // done at once: Roof's 3 s activation begins
            Assert.True(f.Controller.MakeQuest("Fence"));
            Assert.Equal("Roof", f.Controller.CurrentActivatedQuest?.Name);
            Assert.True(f.Controller.MakeQuest("Roof"));   // its main run (1 s) ends before its activation
            f.Settle();
            // The end of an activation normally sets the quest to Active. Here it arrives about 2
            // s after Roof was done and must not undo the Success.
            Assert.Equal(QuestStatus.Success, f.Status("Roof"));
            Assert.False(f.Manager.IsLock);
        }
        finally { f.Dispose(); }
    }

    [Fact]
    public void The_double_resume_of_a_played_and_an_activated_quest_closes_both_and_leaves_the_lock_at_zero()
    {
        // This is the save of a game that was left in the middle: Roof was started but not
        // finished, and Garden's activation had not ended. The load keeps both states, and
        // GetQuests then resumes the two as separate runs.
        Write(Json(("Fence", QuestStatus.Success), ("Roof", QuestStatus.Play), ("Garden", QuestStatus.Activation)));
        _f.Start(stars: 5);
        Assert.Same(_f.Quest("Roof"), _f.QuestLoader.PlayableQuest);
        Assert.Same(_f.Quest("Garden"), _f.QuestLoader.ActivationQuest);
        _f.Controller.GetQuests();
        Assert.Equal(2, _f.Controller.Runs.Count);
        _f.Settle();
        Assert.False(_f.Manager.IsLock);
        Assert.Equal(Json(("Fence", QuestStatus.Success), ("Roof", QuestStatus.Success), ("Garden", QuestStatus.Active)), _f.FileText);
        Assert.Equal(3, _f.Value(ResourceManager.Stars));   // paid again: the first payment was never stored
        Assert.Equal((1, 2), (_f.Events.Count(e => e == "queue start"), _f.Events.Count(e => e == "queue done")));   // each chain ends once
    }

    [Fact]
    public void Developer_starts_hold_the_save_lock_as_real_starts_do()
    {
        Write(Json(("Fence", QuestStatus.Success)));
        // Roof costs 2 stars and the player has none, so MakeQuest would refuse it. The developer
        // start skips the cost check and the payment, and the count is still 0 at the end.
        _f.Start(stars: 0);
        _f.Controller.MakeQuestDebug("Roof");
        Assert.True(_f.Manager.IsLock);
        Assert.Equal(QuestStatus.Play, _f.Status("Roof"));
        Assert.Equal(Json(("Fence", QuestStatus.Success)), _f.FileText);   // no Play record, no cost
        _f.Settle();
        Assert.False(_f.Manager.IsLock);
        Assert.Equal(Json(("Fence", QuestStatus.Success), ("Roof", QuestStatus.Success)), _f.FileText);
        Assert.Equal(0, _f.Value(ResourceManager.Stars));

        _f.Controller.MakeQuestActivationDebug("Garden");
        Assert.Equal(new[] { "activation Garden" }, _f.Events.Where(e => e.Contains("Garden")).Take(1));
        _f.Settle();
        Assert.Contains("done Garden", _f.Events);   // it ran as the current quest: its end completes it
        Assert.Equal(QuestStatus.Success, _f.Status("Garden"));
        // Bench needs both Roof and Garden. Both were completed by developer starts, which
        // therefore unlock following quests as real ones do.
        Assert.Equal(QuestStatus.Active, _f.Status("Bench"));
        _f.Settle();
        Assert.False(_f.Manager.IsLock);

        using var log = new LogCapture();
        _f.Controller.MakeQuestDebug("Nope");
        _f.Controller.MakeQuestActivationDebug("Nope");
        // An unknown name is an error for the developer calls, one message for each call, whereas
        // MakeQuest just returns false.
        Assert.Equal(new[] { "Нет квеста: Nope", "Нет квеста: Nope" }, log.Errors);
    }

    [Fact]
    public void A_quest_without_scenes_completes_inside_its_start()
    {
        // Empty arrays, unlike null, leave nothing to wait for. Fence's completion and both
        // activations therefore run inside MakeQuest, before a frame has passed.
        var f = new QuestFixture(Story(fenceMain: [], activations: []));
        try
        {
            File.WriteAllText(f.FilePath, Json(("Fence", QuestStatus.Active)));
            f.Start();
            Assert.True(f.Controller.MakeQuest("Fence"));
            Assert.Equal((QuestStatus.Success, QuestStatus.Active, QuestStatus.Active), (f.Status("Fence"), f.Status("Roof"), f.Status("Garden")));
            Assert.Equal("queue done", f.Events[^1]);
            Assert.False(f.Controller.IsActiveQuest);
            Assert.Equal(Json(("Fence", QuestStatus.Play)), f.FileText);   // the rest waits for the next frame's save
            f.Settle();
            Assert.Equal(Json(("Fence", QuestStatus.Success), ("Roof", QuestStatus.Active), ("Garden", QuestStatus.Active)), f.FileText);
        }
        finally { f.Dispose(); }
    }

    [Fact]
    public void A_bad_parameter_lets_the_quest_finish_and_the_error_names_the_quest_queue_and_command()
    {
        // "soon" is not a number, so the wait cannot be carried out. The command after it shows
        // that a bad parameter skips its own command and not the rest of the queue.
        var f = new QuestFixture(Story(fenceMain: [Queue(S(T.WaitForTime, "soon"), S(T.SetAnimalState, "Cat", "2"))]));
        try
        {
            File.WriteAllText(f.FilePath, Json(("Fence", QuestStatus.Active)));
            f.Start();
            using var log = new LogCapture();
            Assert.True(f.Controller.MakeQuest("Fence"));
            Assert.Equal(QuestStatus.Success, f.Status("Fence"));
            // Queue, command and parameter are counted from 0 in the message.
            Assert.Contains(log.Errors, e => e.StartsWith("quest \"Fence\", queue 0, command 0 WaitForTime: parameter 0 (seconds) \"soon\""));
            f.Settle();
            Assert.Equal(AnimalState.Active, f.Resources.Animals.Value.DataDictionary["Cat"].State);
        }
        finally { f.Dispose(); }
    }

    /// <summary>
    /// The letters stand for U Unassigned, A Active, S Success, P Play and V Activation. The rows
    /// fix these rules: Bench becomes Active without a record once Roof and Garden are done,
    /// records with an unknown or empty name are ignored, the last record of a repeated name
    /// counts, and of several played or activated quests the order in the file decides, so Garden
    /// comes before Roof.
    /// </summary>
    public static TheoryData<string, string, string, string?, string> Files => new()
    {
        // file, statuses of Fence Roof Garden Bench Lonely, the played quest, the activations
        { "all main done", Json(("Fence", QuestStatus.Success), ("Roof", QuestStatus.Success), ("Garden", QuestStatus.Success)), "SSSAU", null, "" },
        { "a record of no quest", Json(("Ghost", QuestStatus.Play), ("Fence", QuestStatus.Active)), "AUUUU", null, "" },
        { "an empty name", "{\"Data\":[{\"Name\":\"\",\"Status\":3},{\"Status\":3},{\"Name\":\"Fence\",\"Status\":1}]}", "AUUUU", null, "" },
        { "two played", Json(("Fence", QuestStatus.Success), ("Garden", QuestStatus.Play), ("Roof", QuestStatus.Play)), "SPPUU", "Garden", "" },
        { "two being activated", Json(("Fence", QuestStatus.Success), ("Garden", QuestStatus.Activation), ("Roof", QuestStatus.Activation)), "SVVUU", null, "Garden Roof" },
        { "a name twice", Json(("Fence", QuestStatus.Activation), ("Fence", QuestStatus.Active)), "AUUUU", null, "" },
        { "no file shape", "{\"Other\":[]}", "VUUUU", null, "Fence" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_saved_states_are_applied_at_load(string what, string json, string statuses, string? played, string activations)
    {
        Assert.NotNull(what);
        Write(json);
        _f.Start();
        var letters = new[] { "Fence", "Roof", "Garden", "Bench", "Lonely" }.Select(n => _f.Status(n) switch
        {
            QuestStatus.Unassigned => 'U', QuestStatus.Active => 'A', QuestStatus.Success => 'S', QuestStatus.Play => 'P', _ => 'V',
        });
        Assert.Equal(statuses, string.Concat(letters));
        Assert.Equal(played, _f.QuestLoader.PlayableQuest?.Name);
        Assert.Equal(activations, string.Join(" ", _f.QuestLoader.ActivationQuests.Select(q => q.Name)));
    }

    [Fact]
    public void Several_quests_saved_as_being_activated_all_play_on_the_first_lobby_visit()
    {
        // Garden is listed before Roof, against the story's order, so the expected events show
        // that the activations follow the file. One "queue start" and one "queue done" enclose
        // them both.
        Write(Json(("Fence", QuestStatus.Success), ("Garden", QuestStatus.Activation), ("Roof", QuestStatus.Activation)));
        _f.Start();
        _f.Controller.GetQuests();
        _f.Settle();
        Assert.Equal(new[] { "queue start", "activation Garden", "activated Garden", "quest_Garden_added", "activation Roof", "activated Roof", "quest_Roof_added", "queue done" }, _f.Events);
        Assert.Equal(Json(("Fence", QuestStatus.Success), ("Garden", QuestStatus.Active), ("Roof", QuestStatus.Active)), _f.FileText);
    }

    [Fact]
    public void For_a_name_listed_twice_saves_update_the_record_the_load_applies()
    {
        // The second record decides at load, so Fence is Active and may be started. Saves have to
        // update that same record: a Success written to the first would be overruled by the stale
        // Active at the next load.
        Write(Json(("Fence", QuestStatus.Activation), ("Fence", QuestStatus.Active)));
        _f.Start();
        Assert.True(_f.Controller.MakeQuest("Fence"));
        _f.Settle();
        Assert.Equal(Json(("Fence", QuestStatus.Activation), ("Fence", QuestStatus.Success), ("Roof", QuestStatus.Active), ("Garden", QuestStatus.Active)), _f.FileText);
        _f.Start();
        Assert.Equal(QuestStatus.Success, _f.Status("Fence"));
        Assert.Empty(_f.QuestLoader.ActivationQuests);
    }

    [Fact]
    public void Broken_story_data_is_reported_and_the_rest_of_the_story_is_played()
    {
        var fence = Q("Fence");
        var again = Q("Fence", 9);
        var stray = Q("Stray");
        // Each fault has its own outcome: Stray is in no day and is left out, the second Fence
        // with cost 9 is dropped in favour of the first, and Roof, which has no entry in the
        // percentages, gets 0.
        var story = Days(stray, new DayAsset { Name = "Day1", Quests = { fence, again, Q("Roof", after: ["Fence", "Ghost"]) }, QuestsPercentage = { 50 } });
        using var log = new LogCapture();
        var f = new QuestFixture(story);
        try
        {
            f.Start();
            Assert.Contains(log.Errors, e => e.Contains("\"Fence\" is listed twice"));
            Assert.Contains(log.Messages, m => m.level == LogLevel.Warning && m.text.Contains("\"Roof\""));
            Assert.Contains(log.Errors, e => e.Contains("first quest \"Stray\""));
            Assert.Equal(new[] { "Fence", "Roof" }, f.Controller.Quests.Select(q => q.Name));
            Assert.Equal(0, f.Quest("Fence").Cost);
            Assert.Equal(0, f.Quest("Roof").ProgressPercentages);
            Assert.Empty(f.QuestLoader.ActivationQuests);
            // With Fence done, the unknown Ghost is the one binding left that can hold Roof back.
            f.Quest("Fence").QuestStatus = QuestStatus.Success;
            Assert.False(f.Controller.CheckBindingQuests(f.Quest("Roof")), "an unknown binding quest is never done");
        }
        finally { f.Dispose(); }
    }

    [Fact]
    public void The_days_progress_is_the_share_of_its_done_quests_and_nothing_without_a_main_quest_available()
    {
        _f.Start();
        _f.Quest("Fence").QuestStatus = QuestStatus.Success;
        _f.Quest("Roof").QuestStatus = QuestStatus.Success;
        _f.Quest("Garden").QuestStatus = QuestStatus.Active;
        Assert.Equal("Day1", _f.Controller.GetCurrentDay()?.Name);
        // Roof and Fence give 30 + 30; Garden's 40 is missing while it is active, and its being
        // available is what keeps Day1 current.
        Assert.Equal(60, _f.Controller.GetCurrentProgress());
        _f.Quest("Garden").QuestStatus = QuestStatus.Success;
        _f.Quest("Bench").QuestStatus = QuestStatus.Active;
        Assert.Null(_f.Controller.GetCurrentDay());
        // With Garden done no main quest is available, so there is no current day and the progress
        // reads 0, not 100. The active side quest Bench does not count for this.
        Assert.Equal(0, _f.Controller.GetCurrentProgress());
        Assert.Equal(new[] { "Bench" }, _f.Controller.GetSideActiveQuests().Select(q => q.Name));
        Assert.Equal(new[] { "Bench" }, _f.Controller.GetAllActiveQuests().Select(q => q.Name));
        // The followers are the reverse of the "after" lists: Roof and Garden name Fence, and
        // Bench names Garden.
        Assert.Equal(new[] { "Roof", "Garden" }, _f.Quest("Fence").NextQuestsNames);
        Assert.Equal(new[] { "Bench" }, _f.Quest("Garden").NextQuestsNames);
    }

    /// <summary>
    /// The rows are a text cut short, a number outside the status values, and an object where the
    /// list belongs. A readable object that merely lacks "Data" is not an error and loads as a new
    /// player.
    /// </summary>
    [Theory]
    [InlineData("not JSON", "{\"Data\":[")]
    [InlineData("a status that is no state", "{\"Data\":[{\"Name\":\"Fence\",\"Status\":9}]}")]
    [InlineData("a list that is no list", "{\"Data\":{\"Name\":\"Fence\"}}")]
    public void An_unreadable_file_is_reported_kept_aside_and_read_as_empty(string what, string text)
    {
        Assert.NotNull(what);
        Write(text);
        using var log = new LogCapture();
        _f.Start();
        Assert.Contains(log.Errors, e => e.Contains(_f.FilePath) && e.Contains("kept as"));
        // The text is moved to a ".broken" file beside the save, so the old content survives
        // although the game goes on as if there were no save.
        Assert.Equal(text, File.ReadAllText(_f.FilePath + ".broken"));
        Assert.False(File.Exists(_f.FilePath));
        Assert.Equal(QuestStatus.Activation, _f.Status("Fence"));   // a new player
    }

    [Fact]
    public void A_write_that_fails_is_reported_and_the_next_save_writes_every_state()
    {
        Write(Json(("Fence", QuestStatus.Active)));
        _f.Start();
        File.Delete(_f.FilePath);
        // A directory under the save's name makes the write fail. MakeQuest still returns true, so
        // a failed save does not stop the quest.
        Directory.CreateDirectory(_f.FilePath);
        using var log = new LogCapture();
        Assert.True(_f.Controller.MakeQuest("Fence"));
        Assert.Contains(log.Errors, e => e.Contains(_f.FilePath));
        // With the path free again, the save at the end of the chain can create the file. It has
        // to hold all the states, since the earlier records were deleted with the old file.
        Directory.Delete(_f.FilePath);
        _f.Settle();
        _f.Start();
        Assert.Equal((QuestStatus.Success, QuestStatus.Active), (_f.Status("Fence"), _f.Status("Roof")));
    }
}
