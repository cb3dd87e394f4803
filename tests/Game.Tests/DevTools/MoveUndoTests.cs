using System.Xml.Linq;
using Game.Tests.Story;
using Qelvar.GameCore;

namespace Game.Tests.DevTools;

/// <summary>The panel's move undo on a shipped swap level of the booted game.</summary>
public sealed class MoveUndoTests
{
    const int Level = 11;   // and 12: untaught swap levels (the first ones hold the board in their lessons)

    sealed class Run : IDisposable
    {
        public readonly LobbyFixture Lobby = new();
        public readonly DebugUI Panel = World.Instantiate(DeveloperCanvas.Template()).GetComponent<DebugUI>()!;

        public SessionInfo Start(int level)
        {
            Panel.LevelStartInputField!.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Panel.StartLevel();
            Assert.True(Lobby.RunUntil(() => SessionInfo.current is { isPlaying: true } s && s.level == level && Waits(s), 3000));
            return SessionInfo.current!;
        }

        /// <summary>Makes the first swap of the rule's moves that stands and waits until its position is recorded.</summary>
        public void Move()
        {
            var session = SessionInfo.current!;
            int steps = Panel.UndoSteps;
            Assert.True(Swap(session), "no swap stood");
            Assert.True(Lobby.RunUntil(() => Panel.UndoSteps == steps + 1 && Waits(session), 3000), "the move was never recorded");
        }

        /// <summary>Swaps until a swap spends a move (one the rule lists may still be refused, a swap that matches nothing goes back).</summary>
        public bool Swap(SessionInfo session)
        {
            var rule = (MatchThreeSwapRule)session.rule!;
            foreach (var move in rule.FindMoves().Where(m => !m.from.Equals(m.to)))
            {
                int left = session.GetMovesCount();
                rule.SwapByPlayer(Slot.HasSlot(move.to), Slot.HasSlot(move.from));
                if (Lobby.RunUntil(() => session.GetMovesCount() < left, 30)) return true;
                Lobby.RunUntil(() => !rule.Swaping && Waits(session), 600);
            }
            return false;
        }

        /// <summary>Undoes and waits for the restored level to wait for a move.</summary>
        public SessionInfo Undo()
        {
            var before = SessionInfo.current!;
            Panel.GetPreviousStep();
            Assert.True(Lobby.RunUntil(() => SessionInfo.current is { isPlaying: true } s && !ReferenceEquals(s, before) && Waits(s), 3000));
            Assert.False(before.isPlaying);
            return SessionInfo.current!;
        }

        public void Dispose() => Lobby.Dispose();
    }

    static bool Waits(SessionInfo s) => s.isPlaying && s.rule.IsPresent() && s.rule!.GetMode() == PlayingMode.Wait;

    /// <summary>What the board holds, with the score and the moves left.</summary>
    static string Position(SessionInfo session)
    {
        var root = XElement.Parse(session.ToXml());
        return root.Attribute("score")!.Value + "/" + root.Attribute("moves_count")!.Value + "\n" + root.Element("slots");
    }

    [Fact]
    public void Undo_goes_back_to_the_position_before_the_last_move_and_again_after_a_new_move()
    {
        using var run = new Run();
        var session = run.Start(Level);
        run.Panel.StartRecord();
        run.Move();
        string afterA = Position(SessionInfo.current!);
        run.Move();
        Assert.NotEqual(afterA, Position(SessionInfo.current!));

        var restored = run.Undo();
        Assert.Equal(afterA, Position(restored));
        Assert.Equal(1, run.Panel.UndoSteps);

        // Recording goes on in the restored session: move C, undo, the position after A again.
        run.Move();
        Assert.NotEqual(afterA, Position(SessionInfo.current!));
        Assert.Equal(afterA, Position(run.Undo()));
        Assert.Equal(session.level, SessionInfo.current!.level);
    }

    [Fact]
    public void Two_undos_after_three_moves_restore_the_first_moves_position()
    {
        using var run = new Run();
        run.Start(Level);
        run.Panel.StartRecord();
        run.Move();
        string afterFirst = Position(SessionInfo.current!);
        run.Move();
        run.Move();
        run.Undo();
        Assert.Equal(afterFirst, Position(run.Undo()));
        Assert.Equal(1, run.Panel.UndoSteps);
    }

    [Fact]
    public void Undo_without_a_recorded_move_or_without_a_level_does_nothing()
    {
        using var run = new Run();
        run.Panel.StartRecord();
        run.Panel.GetPreviousStep();
        Assert.False(run.Panel.IsRecording);

        var session = run.Start(Level);
        run.Panel.StartRecord();
        Assert.True(run.Panel.IsRecording);
        run.Panel.GetPreviousStep();
        run.Lobby.Run(0.5f);
        Assert.Same(session, SessionInfo.current);
        Assert.True(session.isPlaying);
    }

    [Fact]
    public void Another_level_clears_the_record_and_recording_goes_on_there()
    {
        using var run = new Run();
        run.Start(Level);
        run.Panel.StartRecord();
        run.Move();
        Assert.Equal(1, run.Panel.UndoSteps);

        var other = run.Start(Level + 1);
        run.Lobby.Run(0.1f);
        Assert.Equal(0, run.Panel.UndoSteps);
        run.Panel.GetPreviousStep();
        run.Lobby.Run(0.5f);
        Assert.Same(other, SessionInfo.current);

        run.Move();
        Assert.Equal(Level + 1, run.Undo().level);
    }

    [Fact]
    public void Undo_pressed_while_the_board_moves_waits_for_it_to_settle()
    {
        using var run = new Run();
        run.Start(Level);
        run.Panel.StartRecord();
        run.Move();
        string afterA = Position(SessionInfo.current!);
        var session = SessionInfo.current!;
        var rule = session.rule!;
        Assert.True(run.Swap(session));
        Assert.NotEqual(PlayingMode.Wait, rule.GetMode());
        using var log = new Support.LogCapture();
        run.Panel.GetPreviousStep();
        Assert.True(run.Lobby.RunUntil(() => SessionInfo.current is { isPlaying: true } s && !ReferenceEquals(s, session) && Waits(s), 3000));
        Assert.Empty(log.Errors);
        // The move made while undo was pressed was recorded first, so undo went back to the position after A.
        Assert.Equal(afterA, Position(SessionInfo.current!));
    }
}
