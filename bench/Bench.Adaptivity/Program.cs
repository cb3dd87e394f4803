/*
 * Finds a level, starts it in one world and steps that world until the rule waits for a move. The
 * main loop then reuses that single board for all plans: it detaches the top chips, clears the
 * queues, puts the planner in gravity mode, times the call and attaches the chips again. Each pass
 * depends on the one before having restored the board. Print turns the collected times into table
 * lines.
 */
using System.Diagnostics;
using System.Globalization;
using Qelvar.GameCore;

// Times one adaptive plan (the generation queue a refill starts) on the shipped 9x9 adaptive level, whose every
// column has a generator on top: the top one to three rows are emptied (the chips taken out of their cells, not
// destroyed), the plan is made and timed, and the chips go back. Prints the median and 95th percentile in
// microseconds per plan, overall and by the number of empty rows, and the bytes allocated per plan.
// Usage: Bench.Adaptivity [plans] [seed]

static class Program
{
    static int Main(string[] args)
    {
        int plans = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        Log.Output = null;
        PlayerPrefs.Store = new MemoryPreferenceStore();
        var loader = new LevelsLoader(Match3LevelsList.Load(Path.Combine(AppPaths.ReadOnlyFolder, "Levels")));
        LevelDesign? design = null;
        for (int n = 1; n <= loader.LevelCount && design is null; n++)
        {
            var d = loader.GetCurrentLevelDesign(n);
            if (d.UseAdaptivity && d.width == 9 && d.height == 9) design = d;
        }
        if (design is null)
        {
            Console.Error.WriteLine("No shipped 9x9 level with adaptive generation.");
            return 1;
        }

        HostRandom.InitState(seed);
        var world = new World();
        using var entered = world.Enter();
        var assistant = HeadlessLevel.Create().Assistant;
        assistant.StartSession(design);
        var rule = (MatchThreeSwapRule)SessionInfo.current!.rule!;
        // Stops at 10,000 frames, about 167 s of game time, if the rule has not reached Wait by
        // then.
        for (int frame = 0; frame < 10_000 && rule.mode != PlayingMode.Wait; frame++) world.Step(1f / 60f);
        var generator = rule.ChipGenerator!;
        var planner = generator.Adaptivity!;
        var generators = generator.Generators;
        int width = design.width, height = design.height;

        // Indexed by the number of empty rows, so entry 0 stays null.
        var times = new List<double>[4];
        for (int rows = 1; rows <= 3; rows++) times[rows] = new List<double>(plans / 3 + 1);
        var taken = new List<(Slot cell, IChip chip)>();
        long bytes = 0;
        // A tenth of the plans, at most 2000: 20,000 plans give 2000, 50 give 5, fewer than 10
        // give none.
        int warmUp = Math.Min(2000, plans / 10);
        for (int i = -warmUp; i < plans; i++)
        {
            // The remainder of a negative i is zero or negative in C#, so 3 is added to bring
            // warm-up passes into range: i = -1 gives 3 rows, i = 0 gives 1.
            int rows = 1 + ((i % 3) + 3) % 3;
            taken.Clear();
            for (int y = height - rows; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    var cell = Slot.HasSlot(x, y);
                    if (cell?.chip is { } chip)
                    {
                        cell.DetachContent(chip);
                        taken.Add((cell, chip));
                    }
                }
            // Emptied so that the check after the first counted plan sees only what that plan
            // wrote.
            foreach (var g in generators) g.ColorQueue.Clear();
            planner.PlayModeChange(PlayingMode.Gravity);

            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            planner.MakeGenerationQueue(generators);
            long end = Stopwatch.GetTimestamp();
            if (i >= 0)
            {
                // Read before the time is added to its list, so growth of that list is not
                // counted. The counter covers this thread only.
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                times[rows].Add((end - start) * 1e6 / Stopwatch.Frequency);
            }
            // Each chip returns to the cell it came from; otherwise later passes would plan for a
            // board with more holes than their row count says.
            foreach (var (cell, chip) in taken) cell.AttachContent(chip);
            if (i == 0 && generators.All(g => g.ColorQueue.Count == 0))
            {
                Console.Error.WriteLine("The plan wrote no queue: nothing was measured.");
                return 1;
            }
        }

        Console.WriteLine($"Level {design.number}: {width}x{height}, {generators.Count} generators; {plans} plans after {warmUp} not counted");
        Console.WriteLine("empty rows   plans   median µs   p95 µs");
        var all = new List<double>();
        for (int rows = 1; rows <= 3; rows++)
        {
            Print(rows.ToString(CultureInfo.InvariantCulture), times[rows]);
            all.AddRange(times[rows]);
        }
        Print("all", all);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bytes allocated per plan: {0:F0}", (double)bytes / Math.Max(1, plans)));
        return 0;
    }

    /// <summary>
    /// Sorts the caller's list in place. With 10 values the median is the one at index 5 and the
    /// 95th percentile the one at index 9; an empty list prints zeros.
    /// </summary>
    static void Print(string name, List<double> values)
    {
        values.Sort();
        double median = values.Count == 0 ? 0 : values[values.Count / 2];
        double p95 = values.Count == 0 ? 0 : values[Math.Min(values.Count - 1, (int)(values.Count * 0.95))];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-10} {1,7} {2,11:F1} {3,8:F1}", name, values.Count, median, p95));
    }
}
