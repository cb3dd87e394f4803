using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The level-complete bonus: once every goal is reached, it turns the moves left into a show. The session spawns
/// it once and runs one pass of it (<see cref="Logic"/>) at a time, letting the board fall and match between
/// passes, until it reports that nothing is left to do.
/// </summary>
public abstract class CompleteBonus : ILiveContent
{
    /// <summary>The player asked to skip the bonus.</summary>
    [Runtime] public bool skip;

    /// <summary>Nothing is left for the bonus to do.</summary>
    public abstract bool IsComplete();

    /// <summary>One pass of the bonus; the session lets the board fall and match after it.</summary>
    public abstract IEnumerator Logic();

    /// <summary>The player asked to skip the bonus.</summary>
    public virtual void Skip() => skip = true;

    /// <summary>Whether the bonus can run under the rule; the session gives a rule it does not fit no bonus.</summary>
    public virtual bool IsCompatibleWith(LevelRule? rule) => true;

    protected static bool NoMoveLeft() => SessionInfo.current is not { } session || session.OutOfLimit();
}

/// <summary>Rockets strike random cells, one move each, in waves of up to <see cref="bombsCount"/>.</summary>
public class AirstrikeBonus : CompleteBonus
{
    public int bombsCount = 5;
    public RocketEffect? rocketEffect;

    [Runtime] public List<StrikeEffect> _rockets = new();

    public override bool IsComplete() => NoMoveLeft();

    public override IEnumerator Logic()
    {
        var session = SessionInfo.current;
        if (session is null) yield break;
        int n = Math.Min(session.GetMovesCount(), bombsCount);
        var targets = Slot.allActive.Values.Where(c => c.IsAlive()).ToList();
        while (targets.Count > n) targets.RemoveAt(HostRandom.Range(0, targets.Count));
        targets.Sort((a, b) => (b.x + b.y).CompareTo(a.x + a.y));
        float offset = Project.main is { } project ? project.slot_offset : 0.7f;
        foreach (var target in targets)
        {
            var cell = target;
            var rocket = rocketEffect == null ? null : Content.Emit<RocketEffect>(rocketEffect);
            if (rocket is null) Hit(cell);
            else
            {
                // Beside the board's folder: the board clips its contents to its cells, and the rocket comes from far above.
                if (FieldAssistant.main is { } field) rocket.Transform.SetParent(field.Transform, false);
                rocket.Transform.Position = cell.Transform.Position + new Vector3(4f, 12f, 0f) * offset;
                rocket.SetTarget(cell.Transform.Position);
                rocket.onReach = () => Hit(cell);
                _rockets.Add(rocket);
                rocket.Play();
            }
            yield return new WaitForSeconds(0.1f);
        }
        if (SessionInfo.current?.rule is { } rule) rule.matchDate++;
        while (_rockets.Any(r => r.IsAlive()))
            yield return new WaitForSeconds(0.3f);
        _rockets.Clear();
    }

    /// <summary>A rocket lands: one move spent, the chips round it pushed away, the cell and its neighbours hit.</summary>
    public static void Hit(Slot cell)
    {
        if (!cell.IsAlive()) return;
        SessionInfo.current?.BurnMove();
        var at = cell.Transform.Position;
        IChip.Explode(at, 3f, 100f);
        int score = cell.Hit(null, false);
        var context = new HitContext(cell, HitReason.BombExplosion);
        foreach (var side in Utils.allSides)
            if (Slot.HasSlot(cell.position + side) is { } near)
                score += near.Hit(context, false);
        ScoreEffect.ShowScore(at, score, cell.color, 2f);
    }
}

/// <summary>
/// The swap rule plays its best moves by itself, ten times faster, one move each (and one more for the swap
/// itself); a board without moves is shuffled, and when that fails every move left is paid as points.
/// </summary>
public class AutoPlayBonus : CompleteBonus
{
    public const float timeScale = 10f;

    /// <summary>The time scale when the bonus first ran, put back when it ends or is skipped.</summary>
    [Runtime] public float? _timeScaleBefore;

    public override bool IsCompatibleWith(LevelRule? rule) => rule is MatchThreeSwapRule;

    public override bool IsComplete()
    {
        bool complete = NoMoveLeft();
        if (complete) RestoreTimeScale();
        return complete;
    }

    public override void Skip()
    {
        base.Skip();
        RestoreTimeScale();
    }

    protected internal override void OnKill()
    {
        RestoreTimeScale();
        base.OnKill();
    }

    void RestoreTimeScale()
    {
        if (_timeScaleBefore is not { } before) return;
        _timeScaleBefore = null;
        Time.timeScale = before;
    }

    public override IEnumerator Logic()
    {
        var session = SessionInfo.current;
        if (session?.rule is not MatchThreeSwapRule rule || skip) yield break;
        // The automatic player runs faster still: the bonus never slows a game down.
        _timeScaleBefore ??= Time.timeScale;
        Time.timeScale = Math.Max(timeScale, _timeScaleBefore.Value);
        while (ISlotContent.IsGravityLocked()) yield return null;
        var moves = rule.FindMoves();
        if (moves.Count == 0)
        {
            if (rule.Shuffle(false)) moves = rule.FindMoves();
            if (moves.Count == 0)
            {
                while (session.BurnMove())
                {
                    session.AddScorePoint(10);
                    if (skip) yield break;
                    yield return new WaitForSeconds(0.1f);
                }
                yield break;
            }
        }
        var best = Utils.GetMax(moves, m => m.potencial)!;
        session.BurnMove();
        var from = Slot.HasSlot(best.from);
        var to = Slot.HasSlot(best.to);
        if (from is null || to is null) yield break;
        if (ReferenceEquals(from, to))
        {
            // A bomb to set off in place: the double tap's own routine waits for the next move, so it goes off here.
            if (from.chip is IBomb bomb && from.chip.IsAlive())
            {
                rule.matchDate++;
                bomb.Explode();
            }
            yield break;
        }
        // Waited for while it swaps: a mix that keeps a second blast for the next wait for a move hands the board
        // back first, and the bonus never waits for a move, so waiting for the mix's end would never end.
        var swap = rule.StartRoutine(rule.SwapByPlayerRoutine(from, to));
        while (!swap.IsDone && rule.Swaping) yield return null;
    }
}

/// <summary>
/// Bombs fly from the HUD's moves counter onto plain chips, one move each, in waves of up to
/// <see cref="bombsCount"/>, and then go off one by one.
/// </summary>
public class BombsBonus : CompleteBonus
{
    public const string emitterTag = "Moves";

    public int bombsCount = 5;
    public List<IChip> bombTypes = new();
    public CollectionEffect? nodeEffect;

    public override bool IsComplete() =>
        bombTypes.Count == 0 || (NoMoveLeft() && !ILiveContent.Contains<IBomb>(b => b is ISlotContent c && c.slot.IsAlive() && !c.destroying));

    public override IEnumerator Logic()
    {
        var session = SessionInfo.current;
        var field = FieldAssistant.main;
        if (session is null || field is null || bombTypes.Count == 0) yield break;
        int n = Math.Min(session.GetMovesCount(), bombsCount);
        var emitter = World.FindWithTag(emitterTag);

        var targets = Slot.allActive.Values
            .Where(c => c.IsAlive() && !c.block.IsAlive() && (!c.chip.IsAlive() || c.chip is IDefaultSlotContent))
            .ToList();
        while (targets.Count > n) targets.RemoveAt(HostRandom.Range(0, targets.Count - 1));
        targets = Utils.Unsort(targets)!;

        var waiting = new List<Slot>(targets);
        foreach (var target in targets)
        {
            var cell = target;
            session.BurnMove();
            var bomb = bombTypes[HostRandom.Range(0, bombTypes.Count)];
            if (nodeEffect != null && emitter is not null && Content.Emit(nodeEffect) is { } effect)
            {
                effect.Transform.SetParent(field.Transform, false);
                effect.Transform.Position = CollectionEffect.WorldOf(emitter.Transform);
                effect.SetTarget(cell.Transform.Position);
                effect.Repaint(cell.color);
                effect.SetItem(bomb.SceneObject, cell.color);
                effect.onReach = () =>
                {
                    waiting.Remove(cell);
                    if (cell.IsAlive()) field.Add(bomb, cell, ItemColor.Unknown, false);
                };
                effect.Play();
            }
            else
            {
                waiting.Remove(cell);
                field.Add(bomb, cell, ItemColor.Unknown, false);
            }
            if (skip) yield break;
            yield return new WaitForSeconds(0.05f);
        }
        while (waiting.Count > 0) yield return null;
        if (session.rule is { } rule) rule.matchDate++;
        if (skip) yield break;
        yield return new WaitForSeconds(0.1f);
        yield return StartRoutine(CollapseAllPowerups());
    }

    /// <summary>Every 0.2 s one bomb on the board goes off, picked at random, until none is left.</summary>
    public IEnumerator CollapseAllPowerups()
    {
        while (true)
        {
            var bombs = ILiveContent.GetAll<IBomb>(b => b is ISlotContent c && c.slot.IsAlive() && !c.destroying);
            if (bombs.Count == 0)
            {
                if (skip) yield break;
                yield return new WaitForSeconds(0.2f);
                yield break;
            }
            bombs[HostRandom.Range(0, bombs.Count)].Explode();
            if (skip) yield break;
            yield return new WaitForSeconds(0.2f);
        }
    }
}
