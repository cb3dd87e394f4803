using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Play;

/// <summary>How many frames the session's stages take: one a mode at the ordinary pace, fewer at the automatic player's.</summary>
public class SessionPaceTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");

    /// <summary>Plays three random moves of the plain 9x9 level and gives the frame of every mode change.</summary>
    static List<(PlayingMode mode, int frame)> ModeChanges(float timeScale)
    {
        var world = GameRun.Restart(12);
        world.Time.timeScale = timeScale;
        var assistant = HeadlessLevel.Create().Assistant;
        var design = new LevelsLoader(Match3LevelsList.Load(Folder)).GetCurrentLevelDesign(12);
        var changes = new List<(PlayingMode, int)>();
        assistant.StartSession(design);
        var session = SessionInfo.current!;
        var rule = session.rule!;
        Project.onPlayingModeChanged.Add(mode => changes.Add((mode, world.Time.frameCount)));
        Assert.True(world.RunUntil(() =>
        {
            RandomPlayer.Move(rule);
            return session.swapEvent >= 3 && rule.GetMode() == PlayingMode.Wait;
        }, 50_000));
        return changes;
    }

    [Fact]
    public void At_the_ordinary_pace_every_mode_begins_in_a_frame_of_its_own()
    {
        var changes = ModeChanges(1f);
        Assert.Contains(changes, c => c.mode == PlayingMode.Reaction);
        Assert.All(changes.GroupBy(c => c.frame), frame => Assert.Single(frame));
    }

    [Fact]
    public void At_the_automatic_players_pace_the_stages_of_a_move_follow_each_other_within_a_frame()
    {
        var changes = ModeChanges(100f);
        // Reaction, Shuffle, TargetChecking, ResourceChecking and Wait need no frame of their own.
        var endOfMove = changes.SkipWhile(c => c.mode != PlayingMode.Reaction).TakeWhile(c => c.mode != PlayingMode.Wait).ToList();
        Assert.NotEmpty(endOfMove);
        Assert.Single(endOfMove.Select(c => c.frame).Distinct());
        Assert.Contains(changes.GroupBy(c => c.frame), frame => frame.Count() >= 4);
    }
}
