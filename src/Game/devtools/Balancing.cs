using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Qelvar.GameCore;

/// <summary>
/// The balancing runs: the automatic player plays given levels many times each, headless, in the booted game (its
/// popups buy the moves it runs out of). One process plays its share of every level: the plays whose number, taken
/// modulo the number of processes, is its own; each play starts from its own seed, made from the run's seed, the
/// level and the play's number, so that a run repeats whatever the number of processes. The figures come back play
/// by play; <see cref="Summary"/> makes the statistics log and the printed line of a level from them.
/// </summary>
public static class Balancing
{
    /// <summary>The time of one frame: the automatic player's time scale does the rest.</summary>
    public const float FrameStep = 1f / 60f;
    /// <summary>A play that has not ended after this many frames is abandoned.</summary>
    public const int MaxFramesPerPlay = 100_000;

    /// <summary>The seed of one play.</summary>
    public static int PlaySeed(int runSeed, int level, int play)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (int part in new[] { runSeed, level, play })
            {
                h = (h ^ (uint)part) * 16777619;
                h ^= h >> 15;
            }
            return (int)(h & 0x7fffffff);
        }
    }

    /// <summary>One play's figures, with its level and number.</summary>
    public readonly record struct Play(int Level, int Number, Autopilot.PlayFigures Figures);

    /// <summary>
    /// Boots the game headless in a data folder of its own and plays, for each level, the plays of this share
    /// (number % shares == share), each reported as it ends, after a first play of the level that is not counted. A level that is not a swap level is reported by
    /// <paramref name="skipped"/>; a play that never ends stops that level's share with an error.
    /// </summary>
    public static void PlayShare(IReadOnlyList<int> levels, int plays, int maxMoves, int runSeed, int share, int shares,
        string dataFolder, Action<Play> played, Action<int, string> skipped)
    {
        AppPaths.DataFolder = dataFolder;
        Directory.CreateDirectory(dataFolder);
        HostRandom.InitState(runSeed);
        var world = new World();
        PlayerPrefs.Store = new MemoryPreferenceStore();
        // A player past the lobby's tutorial and the bomb meter's bubble: nothing holds the board for a tap. The
        // bombs' first blasts are seen too, so that no play's end depends on the plays this process had before it.
        PlayerPrefs.SetInt(Loader.TutorialKey, 1);
        PlayerPrefs.SetInt(MatchThreeHud.meterTutorialPref, 0);
        BombTemplates.MarkFirstBlastsSeen();
        MatchThreeScene.NextLevel = levels.Count > 0 ? levels[0] : 1;
        var loader = BootScene.Build(world, new BootScene.Options { DirectScene = MatchThreeScene.SceneName });
        var clock = Stopwatch.StartNew();
        // The packages load off the main thread: the boot is stepped in real time until the level scene is in.
        while (!(loader.SceneLoader is { CurrentSceneName: MatchThreeScene.SceneName, IsSwitching: false } && SessionInfo.current is { isPlaying: true }))
        {
            if (clock.Elapsed.TotalSeconds > 120) throw new InvalidOperationException("The game did not boot into the level scene within 120 s.");
            world.Step(FrameStep);
            Thread.Sleep(1);
        }

        foreach (int level in levels)
        {
            var numbers = new List<int>();
            for (int n = share; n < plays; n += shares) numbers.Add(n);
            if (numbers.Count == 0) continue;
            LevelDesign design;
            try { design = loader.LevelsLoader!.GetCurrentLevelDesign(level); }
            catch (Exception e) when (e is LevelFormatException or ArgumentOutOfRangeException)
            {
                skipped(level, e.Message);
                continue;
            }
            if (design.type != PlayTemplates.swapRuleName)
            {
                skipped(level, "not a swap level");
                continue;
            }
            // The automatic player makes its own moves: a tutorial's script would hold the board for good.
            design.extensions.RemoveAll(static e => e.extensionTemplate == TutorialTemplates.dialogueName);
            FieldAssistant.main?.RemoveField();
            world.Step(FrameStep);
            // A first play that is not counted: the replays start from the board its session baked (the open colours
            // chosen), which is then the same in every process, and what earlier plays left behind is gone.
            HostRandom.InitState(PlaySeed(runSeed, level, -1));
            LevelDesign.selected = design;
            SessionAssistant.main!.StartSession(design);

            var autopilot = new Autopilot { BeforeReplay = p => HostRandom.InitState(PlaySeed(runSeed, level, numbers[p - 2])) };
            int done = 0;
            autopilot.OnPlayLogged += figures =>
            {
                if (done++ > 0) played(new Play(level, numbers[done - 2], figures));
            };
            if (!autopilot.Start(numbers.Count + 1, maxMoves))
            {
                skipped(level, "the automatic player could not start");
                continue;
            }
            int frames = 0, lastDone = 0;
            while (autopilot.IsRunning)
            {
                world.Step(FrameStep);
                if (done != lastDone)
                {
                    lastDone = done;
                    frames = 0;
                }
                else if (++frames > MaxFramesPerPlay)
                {
                    autopilot.Stop();
                    skipped(level, $"play {(done == 0 ? "before the first" : numbers[done - 1].ToString(CultureInfo.InvariantCulture))} did not end within {MaxFramesPerPlay} frames; the level's other plays are left out");
                }
            }
        }
    }

    /// <summary>The figures of a level's plays, in the order of their numbers.</summary>
    public sealed class Summary
    {
        public int Level;
        public readonly List<Autopilot.PlayFigures> Plays = new();

        public int Wins => Plays.Count(p => !p.Fail);
        public int Fails => Plays.Count(p => p.Fail);

        /// <summary>The moves of the plays won within the budget: their mean and median (0 without one).</summary>
        public (double mean, double median) Moves()
        {
            var moves = Plays.Where(p => !p.Fail).Select(p => (double)p.Moves).Order().ToList();
            if (moves.Count == 0) return (0, 0);
            double median = moves.Count % 2 == 1 ? moves[moves.Count / 2] : (moves[moves.Count / 2 - 1] + moves[moves.Count / 2]) / 2;
            return (moves.Average(), median);
        }

        double Mean(Func<Autopilot.PlayFigures, double> of) => Plays.Count == 0 ? 0 : Plays.Average(of);

        public const string TableHeader =
            "level  plays   wins   fail  moves mean  median   lines made/off   gray made/off  rainbow made/off   mixes  colour mixes";

        /// <summary>The printed line: counts, then the moves and the bomb figures as means per play.</summary>
        public string Line()
        {
            var (mean, median) = Moves();
            var inv = CultureInfo.InvariantCulture;
            string Pair(Func<Autopilot.PlayFigures, double> made, Func<Autopilot.PlayFigures, double> off) =>
                string.Format(inv, "{0:F2}/{1:F2}", Mean(made), Mean(off));
            return string.Format(inv, "{0,-5} {1,6} {2,6} {3,6} {4,11:F2} {5,7:F1} {6,16} {7,15} {8,17} {9,7:F2} {10,13:F2}",
                Level, Plays.Count, Wins, Fails, mean, median,
                Pair(p => p.LinesCreated, p => p.LinesExploded), Pair(p => p.GrayCreated, p => p.GrayExploded),
                Pair(p => p.RainbowCreated, p => p.RainbowExploded), Mean(p => p.BasicMixes), Mean(p => p.RainbowMixes));
        }

        /// <summary>The statistics log of the level: the header of its design and a line per play.</summary>
        public string Log(LevelDesign design)
        {
            var text = new StringBuilder(Autopilot.Header(design));
            foreach (var play in Plays) text.Append(play.ToLine()).Append('\n');
            return text.ToString();
        }
    }

    /// <summary>The line a share's process writes for a play: "play", level, number, lost (0/1), then the log's line.</summary>
    public static string Encode(Play play) => string.Join(' ', "play", play.Level.ToString(CultureInfo.InvariantCulture),
        play.Number.ToString(CultureInfo.InvariantCulture), play.Figures.Lost ? "1" : "0", play.Figures.ToLine());

    /// <summary>Reads a line of <see cref="Encode"/>; null for any other line.</summary>
    public static Play? Decode(string line)
    {
        var parts = line.Split(' ');
        if (parts.Length != 5 || parts[0] != "play") return null;
        var inv = CultureInfo.InvariantCulture;
        var fields = parts[4].Split(';');
        if (fields.Length != 10 || !int.TryParse(parts[1], NumberStyles.Integer, inv, out int level)
            || !int.TryParse(parts[2], NumberStyles.Integer, inv, out int number)) return null;
        int F(int i) => int.Parse(fields[i], NumberStyles.Integer, inv);
        bool fail = fields[0] == Autopilot.FailField;
        try
        {
            return new Play(level, number, new Autopilot.PlayFigures(fail, fail ? 0 : F(0), F(1), F(2), F(3), F(4),
                float.Parse(fields[5], NumberStyles.Float, inv), F(6), F(7), F(8), F(9), parts[3] == "1"));
        }
        catch (FormatException) { return null; }
    }
}
