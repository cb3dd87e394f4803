using Game.Tests.Play;
using Qelvar.GameCore;

namespace Game.Tests.Support;

/// <summary>The restart that runs between tests: a level a test leaves running does not reach the next test.</summary>
public class GameRunTests
{
    /// <summary>Raises every global event once, with default arguments (null for the hit context and the lists).</summary>
    static void RaiseAll()
    {
        foreach (var field in Project.EventFields)
        {
            var ev = field.GetValue(null)!;
            var invoke = ev.GetType().GetMethod("Invoke")!;
            invoke.Invoke(ev, invoke.GetParameters().Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray());
        }
    }

    [Fact]
    public void A_level_left_waiting_for_a_move_is_not_heard_after_the_restart()
    {
        var old = PlayScript.Start(PlayFixtures.Level(new[] { "GBGB", "RRGR" }));
        Assert.Equal(PlayingMode.Wait, old.Mode);   // the level still runs: its listeners and cells are in the statics
        int heard = old.Events.Count;

        GameRun.Restart();
        RaiseAll();

        Assert.Equal(heard, old.Events.Count);
        Assert.Empty(old.MatchHits);
        Assert.Null(SessionInfo.current);
        Assert.Empty(Slot.all);
        Assert.Empty(ILiveContent.GetAll());
    }
}
