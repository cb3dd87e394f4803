using System.Diagnostics;
using System.Globalization;
using Qelvar.GameCore;

// Plays every shipped level headless with a random legal-move player, at the automatic player's time scale
// (100) and a fixed frame step, and prints each level's rule, moves per second, frames per second and bytes
// allocated per frame, with the plays' outcomes (wins, moves, frames, the scores added up): a change that keeps the
// game's behaviour keeps those. The player swaps under the swap rule, taps groups and bombs under the tap rule and
// draws chains under the chain rule.
// Usage: Bench.Play [plays per level] [seconds on the first 9x9 four-colour level of plain chips]
//        Bench.Play --parallel N [plays]: that level played the given number of times (1000 by default) by N worlds on
//        N threads of this process, and the plays per second of all of them together.

static class Program
{
    const float frameStep = 1f / 60f;
    const float timeScale = 100f;
    /// <summary>A play that has not ended after this many frames is counted as stuck and abandoned.</summary>
    const int maxFramesPerPlay = 200_000;

    static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--parallel") return Parallel(args);
        int plays = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        double focusSeconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        Log.Output = null;
        PlayerPrefs.Store = new MemoryPreferenceStore();
        var levels = Match3LevelsList.Load(Path.Combine(AppPaths.ReadOnlyFolder, "Levels"));
        var loader = new LevelsLoader(levels);

        Console.WriteLine($"{Environment.ProcessorCount} processors, one thread; time scale {timeScale}, frame step {frameStep:F4} s");
        ColdStart(loader);
        Console.WriteLine("level  rule   size    colours  plays  won  lost  stuck    moves     frames   moves/s   frames/s  bytes/frame  spent when won      score");
        var total = new Totals();
        int focus = 0;
        for (int number = 1; number <= loader.LevelCount; number++)
        {
            var design = loader.GetCurrentLevelDesign(number);
            // The random player makes its own moves: a tutorial's script would hold the board for good.
            design.extensions.RemoveAll(static e => e.extensionTemplate == TutorialTemplates.dialogueName);
            if (design.width == 9 && design.height == 9 && design.colorCount == 4 && focus == 0 && IsPlain(design)) focus = number;
            var result = Play(design, plays, double.MaxValue, seed: number * 1000);
            Print(number.ToString(CultureInfo.InvariantCulture), design, result);
            total.Add(result);
        }
        Print("all", null, total);

        if (focus > 0 && focusSeconds > 0)
        {
            var design = loader.GetCurrentLevelDesign(focus);
            design.extensions.RemoveAll(static e => e.extensionTemplate == TutorialTemplates.dialogueName);
            var result = Play(design, int.MaxValue, focusSeconds, seed: 77);
            Console.WriteLine();
            Console.WriteLine($"Level {focus} (9x9, four colours) replayed for {focusSeconds:F0} s:");
            Print(focus.ToString(CultureInfo.InvariantCulture), design, result);
        }
        FieldBuilds(loader);
        return total.stuck == 0 ? 0 : 1;
    }

    /// <summary>
    /// The time to start a session of the first gummy-bear level (its field built, its bears packed), as it ships and
    /// with one more zone whose bears can't fit (its search runs to its step budget): the median of 21 starts.
    /// </summary>
    static void FieldBuilds(LevelsLoader loader)
    {
        for (int number = 1; number <= loader.LevelCount; number++)
        {
            var design = loader.GetCurrentLevelDesign(number);
            var bears = design.extensions.FirstOrDefault(e => e.extensionTemplate == MultiCellTemplates.gummyBearExtension);
            if (bears is null) continue;
            Console.WriteLine();
            Console.WriteLine($"Level {number} session start with its field and bears: {StartMedian(design):F2} ms (median of 21)");
            var hard = design.Clone();
            var info = hard.extensions.First(e => e.extensionTemplate == MultiCellTemplates.gummyBearExtension);
            int zone = info["zonesCount"].Int;
            info["zonesCount"].Int = zone + 1;
            // Ten bears of 2 x 3 cover 60 of the 64 cells, but no more than eight fit on an 8 x 8 board.
            info[GummyBearExtension.CountName(zone, new int2(2, 3))].Int = 10;
            foreach (var slot in hard.slots) info[slot.position, true]![GummyBearExtension.UseName(zone)].Bool = true;
            Console.WriteLine($"The same with an unfittable zone over the whole board: {StartMedian(hard):F2} ms (median of 21)");
            return;
        }
    }

    static double StartMedian(LevelDesign design)
    {
        var world = new World();
        using var entered = world.Enter();
        var assistant = HeadlessLevel.Create().Assistant;
        var times = new List<double>();
        for (int i = 0; i < 21; i++)
        {
            var clock = Stopwatch.StartNew();
            assistant.StartSession(design);
            times.Add(clock.Elapsed.TotalMilliseconds);
            FieldAssistant.main!.RemoveField();
            world.Step(frameStep);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>The first session start of the process (the level scene's templates made, the first board built), then a second one.</summary>
    static void ColdStart(LevelsLoader loader)
    {
        var clock = Stopwatch.StartNew();
        var world = new World();
        using var entered = world.Enter();
        var assistant = HeadlessLevel.Create().Assistant;
        double templates = clock.Elapsed.TotalMilliseconds;
        var design = loader.GetCurrentLevelDesign(1);
        design.extensions.RemoveAll(static e => e.extensionTemplate == TutorialTemplates.dialogueName);
        assistant.StartSession(design);
        double first = clock.Elapsed.TotalMilliseconds;
        FieldAssistant.main!.RemoveField();
        world.Step(frameStep);
        clock.Restart();
        assistant.StartSession(design);
        double second = clock.Elapsed.TotalMilliseconds;
        FieldAssistant.main!.RemoveField();
        world.Step(frameStep);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "First level build in this process: {0:F0} ms ({1:F0} ms of it the scene's services and templates); the next one: {2:F1} ms",
            first, templates, second));
    }

    /// <summary>A level of plain chips only (the focus level must stay the plain one, whatever levels come after it).</summary>
    static bool IsPlain(LevelDesign design) =>
        design.slots.All(s => s.content.All(c => c.name is ChipTemplates.simpleChip or ChipTemplates.generator));

    sealed class Totals
    {
        public int plays, won, lost, stuck;
        public long moves, frames, bytes, score;
        public double seconds;
        /// <summary>The moves the won plays spent, as shares of their budget, added up.</summary>
        public double spentWhenWon;

        public void Add(Totals other)
        {
            plays += other.plays;
            won += other.won;
            lost += other.lost;
            stuck += other.stuck;
            moves += other.moves;
            score += other.score;
            spentWhenWon += other.spentWhenWon;
            frames += other.frames;
            bytes += other.bytes;
            seconds += other.seconds;
        }
    }

    /// <summary>The rule's short name: swap, tap or chain.</summary>
    static string RuleOf(LevelDesign design) => design.type switch
    {
        RuleTemplates.clickRuleName => "tap",
        RuleTemplates.chainRuleName => "chain",
        PlayTemplates.swapRuleName => "swap",
        _ => design.type ?? "",
    };

    static void Print(string name, LevelDesign? design, Totals t)
    {
        string rule = design is null ? "" : RuleOf(design);
        string size = design is null ? "" : $"{design.width}x{design.height}";
        string colors = design is null ? "" : design.colorCount.ToString(CultureInfo.InvariantCulture);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-6} {14,-6} {1,-7} {2,7} {3,6} {4,4} {5,5} {6,6} {7,8} {8,10} {9,9:F0} {10,10:F0} {11,12:F0} {12,14} {13,10}",
            name, size, colors, t.plays, t.won, t.lost, t.stuck, t.moves, t.frames,
            t.moves / t.seconds, t.frames / t.seconds, t.frames == 0 ? 0 : (double)t.bytes / t.frames,
            t.won == 0 ? "-" : (100 * t.spentWhenWon / t.won).ToString("F0", CultureInfo.InvariantCulture) + "%", t.score, rule));
    }

    /// <summary>Plays the focus level on N threads at once, each in a world of its own, and prints the plays per second.</summary>
    static int Parallel(string[] args)
    {
        int threads = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : Environment.ProcessorCount;
        int plays = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1000;
        if (threads < 1 || plays < 1)
        {
            Console.Error.WriteLine("usage: Bench.Play --parallel N [plays]  (N and plays at least 1)");
            return 2;
        }
        Log.Output = null;
        PlayerPrefs.Store = new MemoryPreferenceStore();
        // The worlds share the preferences: with the bombs' first blasts seen, no play waits on another's blink.
        BombTemplates.MarkFirstBlastsSeen();
        var loader = new LevelsLoader(Match3LevelsList.Load(Path.Combine(AppPaths.ReadOnlyFolder, "Levels")));
        int focus = 0;
        for (int number = 1; number <= loader.LevelCount && focus == 0; number++)
        {
            var candidate = loader.GetCurrentLevelDesign(number);
            if (candidate.width == 9 && candidate.height == 9 && candidate.colorCount == 4 && IsPlain(candidate)) focus = number;
        }
        var results = new Totals[threads];
        var workers = new Thread[threads];
        var clock = Stopwatch.StartNew();
        for (int t = 0; t < threads; t++)
        {
            int index = t;
            // The plays split as evenly as they go; each thread reads its own copy of the level.
            int share = plays / threads + (index < plays % threads ? 1 : 0);
            workers[t] = new Thread(() =>
            {
                var design = loader.GetCurrentLevelDesign(focus);
                design.extensions.RemoveAll(static e => e.extensionTemplate == TutorialTemplates.dialogueName);
                results[index] = Play(design, share, double.MaxValue, seed: 77 + index);
            });
            workers[t].Start();
        }
        foreach (var worker in workers) worker.Join();
        double seconds = clock.Elapsed.TotalSeconds;
        var total = new Totals();
        foreach (var result in results) total.Add(result);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} processors; level {1} played {2} times by {3} worlds on {3} threads: {4:F2} s, {5:F0} plays/s, {6:F0} moves/s, {7} stuck",
            Environment.ProcessorCount, focus, total.plays, threads, seconds, total.plays / seconds, total.moves / seconds, total.stuck));
        return total.stuck == 0 ? 0 : 1;
    }

    /// <summary>Plays the level again and again in one world: the given number of plays, or until the time is up.</summary>
    static Totals Play(LevelDesign design, int plays, double seconds, int seed)
    {
        // A world of its own, entered by this thread: the level scene's services and the game's templates go into it.
        var world = new World();
        using var entered = world.Enter();
        HostRandom.InitState(seed);
        var assistant = HeadlessLevel.Create().Assistant;
        world.Time.timeScale = timeScale;
        var totals = new Totals();
        var clock = Stopwatch.StartNew();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int play = 0; play < plays && clock.Elapsed.TotalSeconds < seconds; play++)
        {
            bool won = false, lost = false;
            assistant.StartSession(design);
            var session = SessionInfo.current!;
            var rule = session.rule!;
            // The player's moves: the swaps under the swap rule (as the benchmark always counted them), else the moves
            // spent before the level-complete bonus began.
            int spent = 0;
            session.OnBurnMove += () =>
            {
                if (rule.bonus is null) spent++;
            };
            Project.onLevelComplete.Add(() => won = true);
            Project.onLevelFailed.Add(() => lost = true);
            int frames = 0;
            while (rule.mode != PlayingMode.NA || frames == 0)
            {
                RandomPlayer.Move(rule);
                world.Step(frameStep);
                if (++frames >= maxFramesPerPlay) break;
            }
            int moves = rule is MatchThreeSwapRule ? session.swapEvent : spent;
            totals.plays++;
            totals.frames += frames;
            totals.moves += moves;
            totals.score += session.GetScore();
            if (won)
            {
                totals.won++;
                totals.spentWhenWon += (double)moves / design.movesCount;
            }
            else if (lost) totals.lost++;
            else
            {
                totals.stuck++;
                FieldAssistant.main!.RemoveField();
                world.Step(frameStep);
            }
        }
        totals.seconds = clock.Elapsed.TotalSeconds;
        totals.bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return totals;
    }
}
