using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The rule of tap levels: a tap on a cell destroys the connected group of one colour round it (two or more cells
/// joined through straight neighbours); a big enough group leaves a bomb whose kind depends on the group's size and
/// shape (<see cref="combinations"/>), and while the board waits every such group shows that bomb's picture on its
/// chips. A tapped bomb mixes with a neighbouring chip when the pair is in <see cref="bombMixes"/>, else it goes
/// off. Each tap that does something spends one move.
/// The life of one tap: Wait -> (group cleared and gathered, or bomb set off, or mix run) -> Matching, which waits
/// for the tap's routine and the board's gravity holders -> Gravity ("Mix" bonus after a mix) -> the common cycle.
/// </summary>
public class MatchClickRule : LevelRule
{
    /// <summary>Bomb rules in priority order: the first that fits a group gives its bomb.</summary>
    public List<Combination> combinations = new();

    /// <summary>The rule's own mix table: a tapped bomb beside a chip of a listed pair starts that mix.</summary>
    public List<BombMix> bombMixes = new();

    /// <summary>A mix ran during the current move; the "Mix" score bonus is due.</summary>
    [Runtime] public bool mixTrick;

    /// <summary>A tap routine is destroying a group or running a mix.</summary>
    [Runtime] public bool matching;

    /// <summary>Speed of the gathering of a group's plain chips toward the bomb cell (about a seventh of a second).</summary>
    const float gatherSpeed = 7f;
    /// <summary>How long the partner of a mix slides onto the tapped bomb.</summary>
    const float mixSlide = 0.2f;
    /// <summary>The time Matching waits, free of gravity holders and of the tap's routine, before the fall.</summary>
    const float settleTime = 0.1f;

    /// <summary>The name of the score bonus a move with a mix earns.</summary>
    public const string mixBonus = "Mix";

    /// <summary>
    /// One bomb rule: a group of at least <see cref="minCount"/> contents that spans at least <see cref="minVCount"/>
    /// rows and <see cref="minHCount"/> columns beyond its first (and, when the two differ, is wider than tall with
    /// <see cref="vert"/> clear, at least as tall as wide with it set) leaves <see cref="bomb"/>; its
    /// <see cref="helper"/> picture marks the chips of such a group while the board waits.
    /// </summary>
    [Serializable]
    public sealed class Combination
    {
        public IChip? bomb;
        public int minCount = 4;
        public int minVCount = 1;
        public int minHCount = 1;
        public Sprite? helper;
        public bool vert;

        public Combination() { }

        public Combination(IChip? bomb, int minCount, int minVCount, int minHCount, bool vert, Sprite? helper)
        {
            this.bomb = bomb;
            this.minCount = minCount;
            this.minVCount = minVCount;
            this.minHCount = minHCount;
            this.vert = vert;
            this.helper = helper;
        }

        /// <summary>Whether the group's contents fit the row: count, height and width beyond the first cell, shape.</summary>
        public bool IsSuitable(List<ISlotContent> contents)
        {
            int minX = 100, maxX = -100, minY = 100, maxY = -100;
            foreach (var content in contents)
            {
                if (content.slot is not { } cell) continue;
                minX = Math.Min(minX, cell.x);
                maxX = Math.Max(maxX, cell.x);
                minY = Math.Min(minY, cell.y);
                maxY = Math.Max(maxY, cell.y);
            }
            int width = maxX - minX, height = maxY - minY;
            if (contents.Count < minCount || height < minVCount || width < minHCount) return false;
            return minVCount == minHCount || (height < width) != vert;
        }
    }

    public override void SessionStart()
    {
        base.SessionStart();
        TranslateBonusCaptions(this);
    }

    /// <summary>The captions of the rule's score bonuses are keys of the text tables: the session plays them in the current language.</summary>
    internal static void TranslateBonusCaptions(LevelRule rule)
    {
        foreach (var row in rule.scoreBonus)
            if (row is not null && !string.IsNullOrEmpty(row.text)) row.text = LocalizationManager.Text(row.text);
    }

    // ---- input ----

    /// <summary>A press that began this frame, not over the UI, taps the cell under it.</summary>
    public override void Control(bool isBegan, bool isPress, bool IsOverUI, Vector2 point)
    {
        if (IsOverUI || !isBegan) return;
        var cell = ControlAssistant.RaycastCell(point);
        if (cell is not null) StartRoutine(Match(cell));
    }

    // ---- groups ----

    /// <summary>
    /// The connected group of <paramref name="first"/>, depth first through straight active neighbours in side order,
    /// each step comparing with the colour of the cell it comes from (so a Universal chip joins groups of different
    /// colours); added to <paramref name="all"/>, which is returned.
    /// </summary>
    public List<Slot> Matcher(List<Slot> all, Slot first)
    {
        if (first.GetCurrentContent() is not IColored colored) return all;
        all.Add(first);
        var color = colored.color;
        foreach (var side in Utils.straightSides)
        {
            var near = first[side];
            if (near is null || !near.isActiveSlot || all.ContainsRef(near)) continue;
            if (near.GetCurrentContent() is not IColored nearColored || !ItemColorUtils.IsMatchWith(nearColored.color, color)) continue;
            Matcher(all, near);
        }
        return all;
    }

    /// <summary>Every group of two or more cells on the board, each once, in the order of the active cells.</summary>
    public List<List<Slot>> FindMoves()
    {
        var groups = new List<List<Slot>>();
        var seen = new HashSet<Slot>(ReferenceEqualityComparer.Instance);
        foreach (var cell in Slot.allActive.Values)
        {
            if (!cell.IsAlive() || seen.Contains(cell)) continue;
            // Matching is symmetric, so a group is the same from whichever of its cells it is searched.
            var group = Matcher(new List<Slot>(), cell);
            foreach (var member in group) seen.Add(member);
            if (group.Count > 1) groups.Add(group);
        }
        return groups;
    }

    /// <summary>
    /// Some cell of a matchable colour has a straight neighbour of a matching colour, or some bomb is on the board.
    /// </summary>
    public override bool IsThereAnyMoves() => HasMatchingPair() || ILiveContent.Contains<IBomb>();

    /// <summary>Some active cell of a matchable colour has a straight neighbour of a matching colour (the chain rule's move test too).</summary>
    public static bool HasMatchingPair()
    {
        foreach (var cell in Slot.allActive.Values)
        {
            if (!cell.IsAlive()) continue;
            var color = cell.color;
            if (!ItemColorUtils.IsMatchableColor(color)) continue;
            foreach (var side in Utils.straightSides)
                if (cell[side] is { } near && ItemColorUtils.IsMatchWith(color, near.color)) return true;
        }
        return false;
    }

    /// <summary>Nothing on the board is ever a ready match under this rule.</summary>
    public override bool IsThereAnySolutions() => false;

    /// <summary>The first bomb row that fits the contents, or null.</summary>
    Combination? FittingRow(List<ISlotContent> contents)
    {
        foreach (var row in combinations)
            if (row.IsSuitable(contents)) return row;
        return null;
    }

    static List<ISlotContent> ContentsOf(List<Slot> cells)
    {
        var contents = new List<ISlotContent>(cells.Count);
        foreach (var cell in cells)
            if (cell.GetCurrentContent() is { } content) contents.Add(content);
        return contents;
    }

    static bool IsMainChip(ISlotContent content)
    {
        var main = SlotGenerator.mainChip;
        return main.IsAlive() && content.Name == main!.Name;
    }

    // ---- one tap ----

    /// <summary>The routine of one tap on the cell (see the class summary).</summary>
    public IEnumerator Match(Slot slot)
    {
        var session = SessionInfo.current;
        if (session is null || GetMode() != PlayingMode.Wait || !Slot.IsInteractive(slot)) yield break;
        if (slot.GetCurrentContent() is IBomb and IChip bomb)
        {
            var tapped = TapBomb(session, slot, bomb);
            while (tapped.MoveNext()) yield return tapped.Current;
            yield break;
        }

        var group = Matcher(new List<Slot>(), slot);
        if (group.Count < 2) yield break;
        matching = true;
        SetMode(PlayingMode.Matching);

        var context = new HitContext(group.ToArray(), HitReason.Matching);
        matchDate++;
        var contents = ContentsOf(group);
        var tappedContent = slot.GetCurrentContent();
        var tappedColor = slot.color;
        int score = 0;
        foreach (var cell in group)
            if (cell.IsAlive()) score += cell.Hit(context, false);
        // The hits return what the blocks gave; each chip scores its point as it goes: the figure tells both, as a
        // swap's does.
        LevelScreen.ShowScore(slot.Transform.Position, group.Count + score, tappedColor, 1f);

        var gathered = new List<ISlotContent>();
        foreach (var content in contents)
            if (IsMainChip(content)) gathered.Add(content);
        var target = slot;
        if (gathered.Count > 0 && (tappedContent is null || !IsMainChip(tappedContent)))
            target = Utils.GetRandom(gathered)!.slot ?? slot;
        var targetPosition = target.Transform.Position;
        var from = new Vector3[gathered.Count];
        for (int i = 0; i < gathered.Count; i++) from[i] = gathered[i].slot?.Transform.Position ?? gathered[i].Transform.Position;
        IChip.Explode(targetPosition, 3f, -20f * gathered.Count);

        for (float t = 0f; t <= 1f;)
        {
            for (int i = 0; i < gathered.Count; i++)
                if (gathered[i].IsAlive()) gathered[i].Transform.Position = Vector3.Lerp(from[i], targetPosition, t);
            t += gatherSpeed * Time.deltaTime;
            yield return null;
        }

        if (gathered.Count > 0 && FittingRow(contents)?.bomb is { } bombTemplate && FieldAssistant.main is { } field && target.IsAlive())
        {
            var color = gathered[0] is IColored first ? first.color : tappedColor;
            // The chip the bomb replaces was hit with the group and has been counted by its own destruction.
            bool counted = target.chip is { destroying: true };
            var added = field.Add(bombTemplate, target, color, counted);
            if (added is not null) added.birthDate = matchDate;
        }
        foreach (var content in gathered)
            if (content.IsAlive()) content.Transform.Position = targetPosition;
        session.BurnMove();
        matching = false;
    }

    /// <summary>
    /// A tap on a bomb: with a partner of the mix table the mix runs, else one move is spent and the bomb goes off.
    /// </summary>
    IEnumerator TapBomb(SessionInfo session, Slot slot, IChip bomb)
    {
        // A tap on a bomb is a destroying step of its own: a bomb the previous tap left (born at the match counter
        // of that step) can be hit now.
        matchDate++;
        var (entry, partner) = FindMix(slot, bomb);
        if (entry is null || partner is null)
        {
            session.BurnMove();
            bool direct = SetOff(slot, bomb);
            SetMode(PlayingMode.Matching);
            if (!direct) yield break;
            // A bomb set off directly holds no gravity of its own: the move's matching lasts while it works.
            matching = true;
            while (bomb.IsAlive()) yield return null;
            matching = false;
            yield break;
        }

        matching = true;
        SetMode(PlayingMode.Matching);
        session.BurnMove();
        mixTrick = true;
        var start = partner.Transform.Position;
        var end = slot.Transform.Position;
        for (float elapsed = 0f; elapsed < mixSlide; elapsed += Time.deltaTime)
        {
            if (partner.IsAlive()) partner.Transform.Position = Vector3.Lerp(start, end, EasingFunctions.easeInOutQuad(elapsed / mixSlide));
            yield return null;
        }
        if (!partner.IsAlive() || !bomb.IsAlive() || Content.Emit(entry.mix) is not { } mix)
        {
            matching = false;
            yield break;
        }
        mix.Transform.Position = partner.Transform.Position;
        try
        {
            mix.Prepare(partner, bomb);
        }
        catch (Exception e)
        {
            Log.Error($"The bomb mix {entry.pair.a} + {entry.pair.b} can't start: {e.Message}");
            mix.Kill();
            SetOff(slot, bomb);
            matching = false;
            yield break;
        }

        // The two cells are hit for what lies under the chips; the chips themselves are the mix's to take, so the
        // hit must not start their own destruction (a tapped bomb would go off once more beside its mix).
        var partnerCell = partner.slot;
        var cells = partnerCell is null ? new[] { slot } : new[] { slot, partnerCell };
        var context = new HitContext(cells, HitReason.Matching);
        bool bombActive = bomb.IsActive, partnerActive = partner.IsActive;
        bomb.IsActive = partner.IsActive = false;
        foreach (var cell in cells)
            if (cell.IsAlive()) cell.Hit(context, false);
        bomb.IsActive = bombActive;
        partner.IsActive = partnerActive;

        mix.Activate();
        matchDate++;
        // The move's matching ends when the mix ends or gives gravity back (the double-damage mix waits for the
        // board to settle before its second blasts).
        while (mix.IsAlive() && mix.IsRunning && ISlotContent.gravityLockers.ContainsRef(mix)) yield return null;
        matching = false;
    }

    /// <summary>
    /// The first row of <see cref="bombMixes"/>, in list order, that pairs the bomb's template with the template of a
    /// straight neighbour chip, and that neighbour (the first in side order with that pair).
    /// </summary>
    (BombMix? entry, IChip? partner) FindMix(Slot slot, IChip bomb)
    {
        if (bombMixes.Count == 0) return (null, null);
        var neighbours = new List<IChip>(4);
        foreach (var side in Utils.straightSides)
            if (slot[side] is { } near && near.GetCurrentContent() is IChip chip && !chip.destroying) neighbours.Add(chip);
        foreach (var entry in bombMixes)
        {
            if (entry is null || !entry.mix.IsAlive()) continue;
            foreach (var chip in neighbours)
                if (IsPair(entry, bomb, chip)) return (entry, chip);
        }
        return (null, null);
    }

    static bool IsPair(BombMix entry, IChip bomb, IChip partner)
    {
        var a = entry.firstBomb?.SceneObject;
        var b = entry.secondBomb?.SceneObject;
        var x = bomb.original;
        var y = partner.original;
        if (a is null || b is null || x is null || y is null) return false;
        return (ReferenceEquals(a, x) && ReferenceEquals(b, y)) || (ReferenceEquals(a, y) && ReferenceEquals(b, x));
    }

    /// <summary>
    /// Sets off a bomb without a mix: its cell is hit as a match would hit it. A bomb that a match leaves alone (the
    /// rainbow ball) is set off directly, so the move spent on it is never a move in which nothing happens; true then.
    /// </summary>
    static bool SetOff(Slot slot, IChip bomb)
    {
        slot.HitAndScore(new HitContext(slot, HitReason.Matching));
        if (!bomb.IsAlive() || bomb.destroying || bomb is not IBomb asBomb) return false;
        asBomb.Explode();
        return true;
    }

    // ---- the bomb pictures ----

    /// <summary>Every group that would leave a bomb shows that bomb's picture on its contents.</summary>
    public void ShowHelpers()
    {
        foreach (var group in FindMoves())
        {
            var contents = ContentsOf(group);
            if (FittingRow(contents)?.helper is not { } picture) continue;
            foreach (var content in contents)
            {
                ShowHelper(content, picture);
                _pictured.Add(content);
            }
        }
    }

    /// <summary>Takes the bomb pictures off every content of the board (only this rule puts them on).</summary>
    public void HideHelpers()
    {
        foreach (var content in _pictured)
            if (content.IsAlive()) ShowHelper(content, null);
        _pictured.Clear();
    }

    /// <summary>The contents that show a bomb picture.</summary>
    readonly List<ISlotContent> _pictured = new();

    /// <summary>
    /// Gives the picture (none: takes it off) to every sprite helper under the content; a content that has none
    /// gets one the first time a picture is shown on it.
    /// </summary>
    public static void ShowHelper(ISlotContent content, Sprite? picture)
    {
        var helpers = content.GetComponentsInChildren<SpriteHelper>(true);
        if (helpers.Count == 0)
        {
            if (picture is null) return;
            helpers.Add(SpriteHelper.AddPictureHelper(content.SceneObject));
        }
        foreach (var helper in helpers) helper.SetPicture(picture);
    }

    // ---- the rule's stages ----

    public override IEnumerator SessionModes(PlayingMode mode)
    {
        switch (mode)
        {
            case PlayingMode.Wait:
                ShowHelpers();
                break;
            case PlayingMode.Matching:
                HideHelpers();
                if (!matching && !ISlotContent.IsGravityLocked())
                {
                    yield return PlayingMode.Reaction;
                    yield break;
                }
                yield return new WaitWithDelay(() => !matching && !ISlotContent.IsGravityLocked(), settleTime);
                yield return PlayingMode.Gravity;
                break;
            case PlayingMode.Gravity:
                yield return null;
                if (mixTrick) LevelScreen.PlayScoreBonus(mixBonus);
                mixTrick = false;
                break;
        }
    }

    // ---- colours of new chips ----

    /// <summary>
    /// The colours allowed for a new chip (nothing calls it). AllUnkonwn and EvenFinal: the candidates that match no
    /// straight neighbour. EvenSlots and OddSlots: one random candidate, or one of the distinct neighbour colours
    /// when there is no candidate.
    /// </summary>
    public override ItemColor[] ColorGeneration(ItemColor[] colors, Dictionary<Side, ItemColor> nears, GenerationType type) =>
        ChipColors(colors, nears, type);

    /// <summary>The colour choice of the tap and chain rules (see <see cref="ColorGeneration"/>).</summary>
    public static ItemColor[] ChipColors(ItemColor[] colors, Dictionary<Side, ItemColor> nears, GenerationType type)
    {
        if (type is GenerationType.AllUnkonwn or GenerationType.EvenFinal)
            return colors.Where(c => !Utils.straightSides.Any(side => nears.TryGetValue(side, out var near) && ItemColorUtils.IsMatchWith(c, near))).ToArray();
        var pool = colors.Length > 0 ? colors : nears.Values.Distinct().ToArray();
        return pool.Length == 0 ? Array.Empty<ItemColor>() : new[] { pool[HostRandom.Range(0, pool.Length)] };
    }
}
