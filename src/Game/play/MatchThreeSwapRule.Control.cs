using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

// The player's input: selecting a cell, swapping by dragging or by tapping a neighbour, double-tapping a bomb,
// the animated swap with its swap-back when nothing matches, bomb mixes, and the locks tutorials put on swaps
// and double taps.
public partial class MatchThreeSwapRule
{
    /// <summary>The object under the last press.</summary>
    SceneObject? _hit;
    /// <summary>Where the current press began.</summary>
    Vector2 _startPoint;
    /// <summary>The cell under the current press; it stays selected after the release.</summary>
    Slot? _pressedSlot;
    /// <summary>The pressed cell of the previous input call.</summary>
    Slot? _prevPressedSlot;
    /// <summary>Longest gap between the two taps of a double tap, in real seconds.</summary>
    [Setting] float _doubleClickDelay = 1f;
    /// <summary>Real time of the last press that hit something.</summary>
    float _timeToClick = float.NegativeInfinity;
    bool _lockDoubleClick;
    bool _lockSwap;
    /// <summary>Bomb-mix lookup by the two chips' names (the first chip's directly followed by the other's).</summary>
    readonly Dictionary<string, BombMix> _bombMixesDictionary = new(StringComparer.Ordinal);
    bool _doubleClicked;
    bool swaping;

    /// <summary>A double-tap detonation is running.</summary>
    public bool DoubleClicked => _doubleClicked;

    public IReadOnlyDictionary<string, BombMix> BombMixesDictionary => _bombMixesDictionary;

    /// <summary>A swap routine is running.</summary>
    public bool Swaping
    {
        get => swaping;
        set => swaping = value;
    }

    public void LockSwap(bool locked) => _lockSwap = locked;

    public void LockDoubleClick(bool locked) => _lockDoubleClick = locked;

    public bool SwapLocked => _lockSwap;

    public bool DoubleClickLocked => _lockDoubleClick;

    /// <summary>The sound names the rule plays.</summary>
    public virtual IEnumerable<string> GetSoundNames()
    {
        yield return "SwapBegin";
        yield return "SwapFailed";
    }

    /// <summary>
    /// Builds the bomb-mix lookup: the first entry for a pair wins, in either order. An entry that names a missing
    /// template, or pairs the generic mix with two chips neither of which mixes, is reported and left out.
    /// </summary>
    public override void SessionStart()
    {
        base.SessionStart();
        _bombMixesDictionary.Clear();
        foreach (var entry in bombMixes)
        {
            if (MixProblem(entry) is { } problem)
            {
                Log.Error($"{(original.IsAlive() ? original!.Name : Name)}: the bomb mix {entry.pair.a} + {entry.pair.b} {problem}; it is left out.");
                continue;
            }
            var pair = entry.pair;
            string key1 = pair.a + pair.b, key2 = pair.b + pair.a;
            if (_bombMixesDictionary.ContainsKey(key1)) continue;
            _bombMixesDictionary.Add(key1, entry);
            _bombMixesDictionary.TryAdd(key2, entry);
        }
    }

    /// <summary>What is wrong with a bomb-mix entry, or null when it can be played.</summary>
    static string? MixProblem(BombMix? entry)
    {
        if (entry is null) return "is an empty entry";
        if (!entry.firstBomb.IsAlive() || !entry.secondBomb.IsAlive()) return "names a chip template that does not exist";
        if (!entry.mix.IsAlive()) return "names a mix template that does not exist";
        if (entry.mix is IMixableChipMix && entry.firstBomb is not IMixable && entry.secondBomb is not IMixable)
            return "pairs two chips of which neither mixes with the generic mix";
        return null;
    }

    /// <summary>The bomb mix of two chips by their names, the first chip's name first.</summary>
    public bool TryGetMix(string first, string second, out BombMix? mix)
    {
        mix = null;
        if (_bombMixesDictionary.Count == 0) return false;
        int length = first.Length + second.Length;
        Span<char> key = length <= 256 ? stackalloc char[length] : new char[length];
        first.AsSpan().CopyTo(key);
        second.AsSpan().CopyTo(key[first.Length..]);
        return _bombMixesDictionary.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out mix);
    }

    // ---- input ----

    /// <summary>
    /// One frame of input. A release shows the selection frame over the selected cell; a press selects the cell
    /// under it (two presses on one bomb within the double-tap delay set it off); while pressed, a neighbour of
    /// the previously selected cell swaps with it, and a drag longer than half a cell swaps toward the drag.
    /// </summary>
    public override void Control(bool isBegan, bool isPress, bool IsOverUI, Vector2 point)
    {
        var released = ControlAssistant.main?.isReleased() ?? false;
        if (released && _hit.IsAlive() && _pressedSlot.IsAlive() && _pressedSlot!.gravity
            && _pressedSlot.chip.IsAlive() && !_pressedSlot.chip!.destroying
            && GetMode() == PlayingMode.Wait && !swaping && SessionInfo.current is { Tutorial: false })
            ShowFrame(_hit!);

        if (isBegan)
        {
            _startPoint = point;
            var cell = ControlAssistant.RaycastCell(point);
            _hit = cell?.SceneObject;
            if (cell is null) return;
            _pressedSlot = cell;
            HideFrame(keepSelection: true);
            if (ReferenceEquals(_pressedSlot, _prevPressedSlot) && GetMode() == PlayingMode.Wait)
            {
                if (Time.realtimeSinceStartup - _timeToClick < _doubleClickDelay && CheckSlot(_pressedSlot) && !_lockDoubleClick)
                {
                    MakeDoubleClick(_pressedSlot);
                    HideFrame(keepSelection: true);
                }
            }
            _timeToClick = Time.realtimeSinceStartup;
        }

        if (isPress && _pressedSlot.IsAlive())
        {
            var drag = point - _startPoint;
            float offset = Project.main?.slot_offset ?? 0.7f;
            if (_prevPressedSlot.IsAlive()
                && MathF.Abs(Vector3.Distance(_pressedSlot!.Transform.Position, _prevPressedSlot!.Transform.Position) - offset) < 0.01f)
            {
                SwapByPlayer(_pressedSlot, _prevPressedSlot);
                HideFrame(keepSelection: true);
                _pressedSlot = null;
            }
            else if (drag.Length() > offset * 0.5f)
            {
                foreach (var side in Utils.straightSides)
                {
                    if (!_pressedSlot!.chip.IsAlive()) break;
                    var direction = new Vector2(Utils.X(side), Utils.Y(side));
                    if (Vector2.Dot(Vector2.Normalize(drag), direction) < MathF.Cos(MathF.PI / 4f) - 1e-4f) continue;
                    SwapByPlayer(_pressedSlot, side);
                    HideFrame(keepSelection: true);
                }
                _pressedSlot = null;
            }
        }

        _prevPressedSlot = _pressedSlot;
    }

    void ShowFrame(SceneObject over)
    {
        if (!_cellFarame.IsAlive()) return;
        _cellFarame!.Transform.Position = over.Transform.Position;
        _cellFarame.SetActive(true);
    }

    /// <summary>Hides the selection frame and forgets the selected cell.</summary>
    public void HideFrame() => HideFrame(keepSelection: false);

    void HideFrame(bool keepSelection)
    {
        if (_cellFarame.IsAlive()) _cellFarame!.SetActive(false);
        if (!keepSelection) _pressedSlot = null;
    }

    // ---- swaps ----

    /// <summary>Starts a player swap of the two cells when the session waits for a move.</summary>
    public void SwapByPlayer(Slot? a, Slot? b)
    {
        if (GetMode() != PlayingMode.Wait || a is null || b is null) return;
        StartRoutine(SwapByPlayerRoutine(a, b));
    }

    /// <summary>Starts a player swap of the cell with its neighbour on the side.</summary>
    public void SwapByPlayer(Slot? slot, Side side)
    {
        if (GetMode() != PlayingMode.Wait || slot is null) return;
        var near = slot[side];
        if (near is null) return;
        StartRoutine(SwapByPlayerRoutine(slot, near));
    }

    bool CanSwap(SessionInfo? session, Slot? a, Slot? b)
    {
        if (session is null || !session.isPlaying || session.GetMovesCount() < 1) return false;
        if (_lockSwap || swaping || a is null || b is null || ReferenceEquals(a, b)) return false;
        if (a.block.IsAlive() || b.block.IsAlive()) return false;
        if ((!a.gravity && a.chip.IsAlive()) || (!b.gravity && b.chip.IsAlive())) return false;
        if (!a.isActiveSlot || !b.isActiveSlot) return false;
        return Slot.IsInteractive(a) && Slot.IsInteractive(b);
    }

    /// <summary>
    /// The player's swap: the two chips trade places over <see cref="swap_duration"/>; a bomb mix starts when the
    /// pair has one, a chip that answers double taps is set off, otherwise the swap must make a match or it is
    /// swapped back. A swap that stands spends one move and hands the board to Matching.
    /// </summary>
    public IEnumerator SwapByPlayerRoutine(Slot a, Slot b)
    {
        var session = SessionInfo.current;
        if (!CanSwap(session, a, b)) yield break;

        var chipA = a.chip.IsAlive() ? a.chip : null;
        var chipB = b.chip.IsAlive() ? b.chip : null;
        string nameA = chipA?.Name ?? "null", nameB = chipB?.Name ?? "null";
        swaping = true;
        bool success = false;
        var pA = a.Transform.Position;
        var pB = b.Transform.Position;
        float elapsed = 0f;
        LevelScreen.PlaySound(this, "SwapBegin");

        while (elapsed < swap_duration)
        {
            Place(chipA, chipB, pA, pB, EasingFunctions.easeInOutQuad(elapsed / swap_duration));
            elapsed += Time.deltaTime;
            yield return null;
        }
        Place(chipA, chipB, pA, pB, 1f);
        a.chip = chipB;
        b.chip = chipA;

        var mix = TryGetMix(nameA, nameB, out var entry) ? StartMix(entry!, a, b, chipA, chipB) : null;
        if (mix is not null)
        {
            matchDate++;
            while (mix.IsAlive() && mix.IsRunning) yield return null;
            // A mix whose routine failed is not left to hold gravity.
            if (mix.IsAlive()) mix.Kill();
            success = true;
        }
        else if (chipA is IDoubleClicked || chipB is IDoubleClicked)
        {
            matchDate++;
            OnDoubleClick(a);
            OnDoubleClick(b);
            success = true;
        }
        else
        {
            int matched = (MatchAnaliz(a)?.count ?? 0) + (MatchAnaliz(b)?.count ?? 0);
            success = matched > 0;
        }

        if (!success)
        {
            LevelScreen.PlaySound(this, "SwapFailed");
            while (elapsed > 0f)
            {
                Place(chipA, chipB, pA, pB, EasingFunctions.easeInOutQuad(elapsed / swap_duration));
                elapsed -= Time.deltaTime;
                yield return null;
            }
            Place(chipA, chipB, pA, pB, 0f);
            b.chip = chipB;
            a.chip = chipA;
            swaping = false;
            yield break;
        }

        Project.onSwapSuccess.Invoke();
        SetLastSwaped(a, b);
        if (GetMode() == PlayingMode.Wait) SetMode(PlayingMode.Matching);
        session!.BurnMove();
        session.swapEvent++;
        swaping = false;
    }

    /// <summary>
    /// Spawns the entry's mix at the dragged chip, prepares it with the dragged chip first and starts it. A mix that
    /// can't be prepared is reported and killed, and null lets the swap go on as an ordinary one.
    /// </summary>
    IChipMix? StartMix(BombMix entry, Slot a, Slot b, IChip? chipA, IChip? chipB)
    {
        if (!entry.mix.IsAlive() || Content.Emit(entry.mix) is not { } mix) return null;
        if (chipA is not null) mix.Transform.Position = chipA.Transform.Position;
        SetLastSwaped(a, b);
        try
        {
            mix.Prepare(chipA, chipB);
        }
        catch (Exception e)
        {
            Log.Error($"The bomb mix {entry.pair.a} + {entry.pair.b} can't start: {e.Message}");
            mix.Kill();
            return null;
        }
        mix.Activate();
        return mix;
    }

    static void Place(IChip? chipA, IChip? chipB, Vector3 pA, Vector3 pB, float t)
    {
        if (chipA.IsAlive()) chipA!.Transform.Position = Vector3.Lerp(pA, pB, t);
        if (chipB.IsAlive()) chipB!.Transform.Position = Vector3.Lerp(pB, pA, t);
    }

    static void SetLastSwaped(Slot a, Slot b)
    {
        lastSwaped.Clear();
        lastSwaped.Add(a);
        lastSwaped.Add(b);
    }

    // ---- double taps ----

    /// <summary>
    /// Whether the cell may be double-tapped: the session plays with a move left, no swap runs, and the cell is an
    /// active, touchable cell whose current content is a bomb chip that answers double taps and is not being
    /// destroyed.
    /// </summary>
    public bool CheckSlot(Slot? slot)
    {
        var session = SessionInfo.current;
        if (session is null || !session.isPlaying || session.GetMovesCount() < 1 || swaping) return false;
        if (slot is null || !slot.IsAlive() || !slot.isActiveSlot) return false;
        if (slot.GetCurrentContent() is not IChip chip || chip is not IBomb || chip is not IDoubleClicked || chip.destroying) return false;
        return Slot.IsInteractive(slot);
    }

    /// <summary>
    /// Sets off the bomb of the cell by a double tap; the move counts once the bomb has left the cell and the
    /// board is back in Wait. Only a chip that answers double taps is tapped: any other would never leave the
    /// cell, and the move would count later, after some other move had taken the chip away.
    /// </summary>
    public void MakeDoubleClick(Slot slot)
    {
        if (_doubleClicked || slot.chip is not IDoubleClicked || !slot.chip.IsAlive()) return;
        _doubleClicked = true;
        matchDate++;
        OnDoubleClick(slot);
        StartRoutine(DoubleClick(slot));
    }

    /// <summary>
    /// Waits until the double-tapped bomb has left the cell and the board waits again, then counts the move. The
    /// move goes on with a gravity pass: the bomb did its work while the board waited, where nothing falls, so the
    /// cells it emptied are filled before the board is searched for matches (a firework that flew to a cell low on
    /// the board would otherwise leave its holes until the next move).
    /// </summary>
    public IEnumerator DoubleClick(Slot slot)
    {
        var chip = slot.chip;
        while (slot.IsAlive() && (ReferenceEquals(slot.chip, chip) || GetMode() != PlayingMode.Wait))
            yield return null;
        if (!slot.IsAlive()) yield break;
        _doubleClicked = false;
        Project.onSwapSuccess.Invoke();
        SetMode(PlayingMode.Gravity);
        var session = SessionInfo.current;
        if (session is null) yield break;
        session.BurnMove();
        session.swapEvent++;
    }

    /// <summary>Forwards a double tap to the cell's chip when it answers one.</summary>
    static void OnDoubleClick(Slot slot)
    {
        if (slot.chip is IDoubleClicked answering && slot.chip.IsAlive()) answering.DoubleClick();
    }
}
