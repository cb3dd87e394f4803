using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Play;

/// <summary>Every shipped level, played headless by a random player at the automatic player's speed, comes to an end.</summary>
public class ShippedPlayTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= Match3LevelsList.Load(Folder).Levels.Count; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_random_player_plays_the_level_to_a_win_or_a_loss(int number)
    {
        var world = GameRun.Restart(number);
        world.Time.timeScale = 100f;
        var assistant = HeadlessLevel.Create().Assistant;
        var design = new LevelsLoader(Match3LevelsList.Load(Folder)).GetCurrentLevelDesign(number);
        // The random player plays the level itself; the tutorials' scripts have tests of their own.
        design.extensions.RemoveAll(static e => e.extensionTemplate == TutorialTemplates.dialogueName);
        string? end = null;
        Project.onLevelComplete.Add(() => end = "won");
        Project.onLevelFailed.Add(() => end = "lost");

        assistant.StartSession(design);
        var session = SessionInfo.current!;
        var rule = session.rule!;
        int moves = 0;
        session.OnBurnMove += () => moves++;
        bool ended = world.RunUntil(() =>
        {
            RandomPlayer.Move(rule);
            return rule.mode == PlayingMode.NA && end is not null;
        }, 100_000, 1f / 60f);

        Assert.True(ended, $"level {number} ({design.type}) did not end: mode {rule.mode}, {session.GetMovesCount()} moves left");
        Assert.True(moves > 0);
    }
}
