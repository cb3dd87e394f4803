/*
 * Plays a swap level unattended through a routine that takes one step per frame. Start launches
 * Pilot, which makes a move when the rule waits, buys moves on PreLose and hands over to OnGameWin
 * once the rule is gone. OnGameWin logs the play, then stops or starts the level again from the
 * design serialized in Start. The counters are fed by content events between FillValues and
 * Unsubscribe, which bracket each play. Moves come from the chain of choosers in FindBestMoveM2,
 * which share two cell sets built on demand for one choice.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// The automatic player of the balancing work: replays the swap level being played a given number of times,
/// choosing every move itself (bomb mixes first, then bombs made near the goals, big blasts, colour bombs, bombs and
/// moves on the goals and blockers, a random best move last), buys the moves it runs out of with gold, and appends
/// one line of statistics per play to a log file in the data folder. It runs at the time scale 100 with the frame
/// cap 1000, holding the level in its scene between plays; both come back as they were when it stops.
/// </summary>
public sealed class Autopilot
{
    /// <summary>The names of the move strategies (not all have one).</summary>
    public enum AutopilotAction
    {
        DoMix = 0, MakeBomb = 1, DoBombTarget = 2, DoBombBlocker = 3, MakeMulticolor = 4, DoMulticolor = 5, DoTargetMove = 6,
        DoBlockerMove = 7, DoRandomMove = 8, DoMulticolorMix = 9, DoBigDamage = 10, DoBombBlockerNearTarget = 11,
        DoRandomMoveNearTarget = 12, DoBlockerMoveNearTarget = 13, DoMovePinata = 14,
    }

    public const float RunTimeScale = 100f;
    public const int RunFrameCap = 1000;
    /// <summary>Gold at or below this is topped up by <see cref="GoldTopUp"/> before moves are bought.</summary>
    public const int GoldFloor = 4999;
    public const int GoldTopUp = 5000;
    public const string FailField = "fail";
    /// <summary>
    /// The ten names stand in the order in which PlayFigures.ToLine writes its fields, so change
    /// both together. The semicolon keeps a number such as "2,5", written in a culture with a
    /// decimal comma, in one field.
    /// </summary>
    public const string LogHeader = "moves;vertical.horizontal created;vertical.horizontal exploded;graybomb created;graybomb exploded;"
                                    + "bombGeneratorScore sum;rainbow created;rainbow exploded;basic mix count;op mix count;";

    /// <summary>Raised by <see cref="Stop"/>.</summary>
    public event Action? OnAutopilotStop;
    /// <summary>Raised after each move with the moves made in the current play.</summary>
    public event Action<int>? OnMove;
    /// <summary>Raised with each play's figures once its line is written.</summary>
    public event Action<PlayFigures>? OnPlayLogged;
    /// <summary>Called with the number of the play (from 1) just before each replay starts; the balancing runs seed it.</summary>
    public Action<int>? BeforeReplay;

    /// <summary>
    /// The rule of the current play. Each replay brings a new rule object, so this is reassigned in
    /// OnGameWin and tested with IsAlive before use.
    /// </summary>
    MatchThreeSwapRule? _swapRule;
    Routine? _curRoutine;
    /// <summary>
    /// The level as it was at Start; each replay deserializes its own design object from it.
    /// </summary>
    XElement? _levelDesignXml;
    int _playCount;
    /// <summary>
    /// Plays finished and logged in this run. Only Start zeroes it, so the number can still be read
    /// after Stop.
    /// </summary>
    int _plays;
    /// <summary>
    /// A play that reaches this many moves is logged as failed, while Pilot ends the level only
    /// once the count exceeds it.
    /// </summary>
    int _maxMoves;
    /// <summary>
    /// Empty means there is no log file, and the figures then go to OnPlayLogged only.
    /// </summary>
    string _logFileName = "";
    int _movesCount, _generatedVerticalGrayBomb, _destroyedVerticalGrayBomb, _generatedHorizontalGrayBomb, _destroyedHorizontalGrayBomb,
        _generatedGrayBomb, _destroyedGrayBomb, _generatedRainbowBall, _destroyedRainbowBall, _mixCount, _mixCountRainbowBall;
    /// <summary>
    /// Overwritten each frame with the meter's running total, not added to here.
    /// </summary>
    float _bombGeneratorScoreSum;

    /// <summary>
    /// The values found at Start, which Stop puts back.
    /// </summary>
    float _timeScaleBefore;
    int _frameCapBefore;
    /// <summary>
    /// The field whose event is subscribed, kept so that Unsubscribe detaches from that same object
    /// even when FieldAssistant.main has changed since.
    /// </summary>
    FieldAssistant? _countedField;
    /// <summary>
    /// Set by the YouLose mode or by a failed goal; it decides how OnGameWin treats the popups and
    /// makes the play's line a failure.
    /// </summary>
    bool _lost;
    bool _running;

    /// <summary>The figures of one play, as its line of the log gives them.</summary>
    public readonly record struct PlayFigures(
        bool Fail, int Moves, int LinesCreated, int LinesExploded, int GrayCreated, int GrayExploded, float BombMeterSum,
        int RainbowCreated, int RainbowExploded, int BasicMixes, int RainbowMixes, bool Lost)
    {
        /// <summary>The line of the log: ten fields joined by ";".</summary>
        public string ToLine() => string.Join(";",
            Fail ? FailField : Moves.ToString(CultureInfo.CurrentCulture), LinesCreated.ToString(CultureInfo.CurrentCulture),
            LinesExploded.ToString(CultureInfo.CurrentCulture), GrayCreated.ToString(CultureInfo.CurrentCulture),
            GrayExploded.ToString(CultureInfo.CurrentCulture),
            MathF.Round(BombMeterSum, 1, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture),
            RainbowCreated.ToString(CultureInfo.CurrentCulture), RainbowExploded.ToString(CultureInfo.CurrentCulture),
            BasicMixes.ToString(CultureInfo.CurrentCulture), RainbowMixes.ToString(CultureInfo.CurrentCulture));
    }

    public bool IsRunning => _running;
    public int Plays => _plays;
    public int MovesCount => _movesCount;
    /// <summary>The full path of the statistics log.</summary>
    public string LogFileName => _logFileName;

    /// <summary>
    /// Starts on the level being played (or just started). Only a swap level can be played (the move search is the
    /// swap rule's); on any other, or without a level, nothing starts and false comes back.
    /// </summary>
    public bool Start(int playCount, int maxMoves)
    {
        if (SessionInfo.current is not { } session || session.rule is not MatchThreeSwapRule rule || !rule.IsAlive())
        {
            Log.Warning("The automatic player plays swap levels only, and only while one is being played.");
            return false;
        }
        // Tested before the time scale and frame cap are touched, so a refused start leaves
        // nothing to undo.
        if (RoutineRunner.Instance is not { } runner) return false;
        _timeScaleBefore = Time.timeScale;
        _frameCapBefore = Application.targetFrameRate;
        Time.timeScale = RunTimeScale;
        Application.targetFrameRate = RunFrameCap;
        _maxMoves = maxMoves;
        _playCount = playCount;
        MakeLogFile(session.design);
        _levelDesignXml = session.design.Serialize("auto");
        _swapRule = rule;
        _swapRule.StayOnLevel = true;
        _plays = 0;
        _running = true;
        // Counting starts here, so contents generated before this point of the level are not in
        // the figures.
        FillValues();
        _curRoutine = runner.RunRoutine(Pilot());
        return true;
    }

    /// <summary>Stops the run, puts the time scale, the frame cap and the level's way back to the lobby back, and raises <see cref="OnAutopilotStop"/>.</summary>
    public void Stop()
    {
        // A second call does nothing, so the saved settings are put back and the event raised once
        // per run.
        if (!_running) return;
        // Cleared first because Stop can be reached from inside Pilot, through OnGameWin; Pilot
        // reads this flag afterwards and leaves its loop.
        _running = false;
        if (_curRoutine is not null) RoutineRunner.Instance?.StopRoutine(_curRoutine);
        _curRoutine = null;
        Unsubscribe();
        if (_swapRule.IsAlive()) _swapRule!.StayOnLevel = false;
        Time.timeScale = _timeScaleBefore;
        Application.targetFrameRate = _frameCapBefore;
        OnAutopilotStop?.Invoke();
    }

    // ---- the log ----

    /// <summary>The log's path for the level at the time: "logN" + level + "T" + yyyyMMddHHmmss + ".txt", with "-2", "-3" ... before ".txt" when taken.</summary>
    public static string LogPath(string folder, int level, DateTime time)
    {
        string stem = Path.Combine(folder, "logN" + level.ToString(CultureInfo.InvariantCulture) + "T"
                                           + time.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
        string path = stem + ".txt";
        // The plain name is tried first and the numbering starts at 2: with the plain name and
        // "-2" taken, the loop ends on "-3".
        for (int n = 2; File.Exists(path); n++) path = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt";
        return path;
    }

    /// <summary>The header of the log of a design: the bomb meter, the adaptivity and the column names.</summary>
    public static string Header(LevelDesign design)
    {
        var text = new StringBuilder();
        var culture = CultureInfo.CurrentCulture;
        // A fixed line feed, as in SaveAutoPlayInfo, gives the log the same line ends on every
        // platform.
        text.Append("bombGeneratorScore=").Append(design.BombGeneratorScore.ToString(culture)).Append('\n');
        text.Append("adaptivityComplexity=").Append(design.AdaptivityComplexity.ToString(culture)).Append('\n');
        text.Append("adaptivityCombos\n");
        // An empty queue leaves its heading with no lines below it.
        foreach (var combo in design.AdaptivityCombosQueue) AppendCombo(text, combo);
        text.Append("adaptivityComCombos\n");
        foreach (var combo in design.AdaptivityCombosComplexityQueue) AppendCombo(text, combo);
        text.Append(LogHeader).Append('\n');
        return text.ToString();
    }

    static void AppendCombo(StringBuilder text, Adaptivity.AdaptivityCombo.AdaptivityComboType combo) =>
        text.Append(combo.Type.ToString()).Append(" probability=").Append(combo.Probability.ToString(CultureInfo.CurrentCulture))
            .Append(" lines=").Append(combo.Lines.ToString(CultureInfo.CurrentCulture)).Append('\n');

    void MakeLogFile(LevelDesign design)
    {
        // Cleared before the attempt, so that after a failure the plays are not appended to the
        // log of an earlier run.
        _logFileName = "";
        try
        {
            Directory.CreateDirectory(AppPaths.DataFolder);
            var path = LogPath(AppPaths.DataFolder, design.number, DateTime.Now);
            // CreateNew refuses a file that appeared after LogPath looked, so an existing log is
            // not overwritten.
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            using (var writer = new StreamWriter(file)) writer.Write(Header(design));
            // Set only after the header is written and the file closed, since SaveAutoPlayInfo
            // takes a non-empty name to mean a usable log.
            _logFileName = path;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            Log.Error("The automatic player's log can't be made: " + e.Message);
        }
    }

    void SaveAutoPlayInfo()
    {
        // Reaching the maximum counts as a failure even without a loss: with _maxMoves 30, a won
        // play of 29 moves is logged as 29 and one of 30 as "fail". The two line bombs share one
        // column pair. _mixCount includes the rainbow mixes, so they are subtracted for the basic
        // ones: 5 mixes, 2 of them rainbow, give 3 and 2.
        var figures = new PlayFigures(_lost || _movesCount >= _maxMoves, _movesCount,
            _generatedVerticalGrayBomb + _generatedHorizontalGrayBomb, _destroyedVerticalGrayBomb + _destroyedHorizontalGrayBomb,
            _generatedGrayBomb, _destroyedGrayBomb, _bombGeneratorScoreSum, _generatedRainbowBall, _destroyedRainbowBall,
            _mixCount - _mixCountRainbowBall, _mixCountRainbowBall, _lost);
        if (_logFileName.Length > 0)
            try { File.AppendAllText(_logFileName, figures.ToLine() + "\n"); }
            catch (Exception e) when (AtomicFile.IsFileError(e)) { Log.Error("The automatic player's log can't be written: " + e.Message); }
        // Raised even when there is no log file or the append failed, so listeners do not depend
        // on the disk.
        OnPlayLogged?.Invoke(figures);
    }

    // ---- counting ----

    void FillValues()
    {
        // Detaching first keeps the handlers from being attached twice, which would count each
        // content double.
        Unsubscribe();
        _countedField = FieldAssistant.main;
        // Without a field, created contents are not counted, though destroyed ones still are.
        if (_countedField is not null) _countedField.OnContentGenerate += OnContentGenerated;
        Project.onSlotContentDestroyed.Add(OnContentDestroyed);
        _movesCount = _generatedVerticalGrayBomb = _destroyedVerticalGrayBomb = _generatedHorizontalGrayBomb = _destroyedHorizontalGrayBomb
            = _generatedGrayBomb = _destroyedGrayBomb = _generatedRainbowBall = _destroyedRainbowBall = _mixCount = _mixCountRainbowBall = 0;
        _bombGeneratorScoreSum = 0;
        _lost = false;
    }

    void Unsubscribe()
    {
        if (_countedField is not null) _countedField.OnContentGenerate -= OnContentGenerated;
        _countedField = null;
        // Also runs when nothing was added, as FillValues calls this method before its own Add, so
        // Remove has to accept an absent handler.
        Project.onSlotContentDestroyed.Remove(OnContentDestroyed);
    }

    /// <summary>
    /// Counts by the content's name and ignores other names. The strings must match the content
    /// names exactly, or the column stays at zero.
    /// </summary>
    public void OnContentGenerated(ISlotContent content)
    {
        switch (content.Name)
        {
            case "VerticalGrayBomb": _generatedVerticalGrayBomb++; break;
            case "HorizontalGrayBomb": _generatedHorizontalGrayBomb++; break;
            case "GrayBomb": _generatedGrayBomb++; break;
            case "RainbowBall": _generatedRainbowBall++; break;
        }
    }

    /// <summary>
    /// The counterpart of OnContentGenerated for destroyed contents; a new counted kind needs a
    /// case in both and a reset in FillValues.
    /// </summary>
    public void OnContentDestroyed(ISlotContent content)
    {
        switch (content.Name)
        {
            case "VerticalGrayBomb": _destroyedVerticalGrayBomb++; break;
            case "HorizontalGrayBomb": _destroyedHorizontalGrayBomb++; break;
            case "GrayBomb": _destroyedGrayBomb++; break;
            case "RainbowBall": _destroyedRainbowBall++; break;
        }
    }

    // ---- the frame routine ----

    IEnumerator Pilot()
    {
        // Nothing is done before the first yield, so the board is not touched within the routine's
        // first step.
        yield return null;
        while (true)
        {
            // The comparison is strict: with a maximum of 30 the level is completed after move 31,
            // not after move 30.
            if (_movesCount > _maxMoves && _swapRule.IsAlive()) _swapRule!.Complete();
            if (!_swapRule.IsAlive())
            {
                // Called again on each frame until the popups and the session let it go on; until
                // then it returns early and changes at most _lost.
                OnGameWin();
                // OnGameWin may have called Stop, after which the rule must not be used again.
                if (!_running) yield break;
            }
            else
            {
                // Read only while the rule lives, so the last value seen during play is the one
                // logged after the board is gone.
                if (ComponentProvider.Instance?.GetCachedComponent(typeof(BombGenerator)) is BombGenerator meter) _bombGeneratorScoreSum = meter.FullAddValue;
                switch (_swapRule!.GetMode())
                {
                    // A swap or double click still under way blocks the next move, though the mode
                    // is already Wait.
                    case PlayingMode.Wait when !_swapRule.Swaping && !_swapRule.DoubleClicked: MakeMove(); break;
                    case PlayingMode.PreLose: OnPreLose(); break;
                    // Only noted here; the play is logged by OnGameWin once the rule is no longer
                    // alive.
                    case PlayingMode.YouLose: _lost = true; break;
                }
            }
            yield return null;
        }
    }

    void MakeMove()
    {
        var rule = _swapRule!;
        var move = FindBestMoveM2(rule);
        // No move is counted when none is found or a cell has no slot; the next frame in Wait mode
        // tries again.
        if (move is null) return;
        var to = Slot.HasSlot(move.to);
        var from = Slot.HasSlot(move.from);
        if (to is null || from is null) return;
        // Names and kinds are read before the move is handed to the rule, since the move may
        // exchange or destroy the chips that the mix count below needs.
        string nameTo = to.chip.IsAlive() ? to.chip!.Name : "null", nameFrom = from.chip.IsAlive() ? from.chip!.Name : "null";
        bool rainbow = to.chip is NodeBomb || from.chip is NodeBomb;
        // Coordinates compare by value, so equal ends mean one cell, which is set off by a double
        // click instead of a swap.
        if (move.to == move.from) rule.MakeDoubleClick(to);
        else rule.SwapByPlayer(to, from);
        _movesCount++;
        // The pair is compared in both orders because either chip may be the dragged one. The
        // break keeps a move from counting as more than one mix.
        foreach (var mix in rule.bombMixes)
        {
            var pair = mix.pair;
            if ((pair.a == nameTo && pair.b == nameFrom) || (pair.a == nameFrom && pair.b == nameTo))
            {
                _mixCount++;
                if (rainbow) _mixCountRainbowBall++;
                break;
            }
        }
        OnMove?.Invoke(_movesCount);
    }

    void OnPreLose()
    {
        var resources = Loader.Instance?.ResourceManager;
        // The floor is inclusive: 4999 gold is topped up, 5000 is not. This comes before the popup
        // is clicked, as the click spends gold on moves.
        if (resources?.GetResourceByName(ResourceManager.Gold) is NumericResource gold && gold.Value <= GoldFloor)
        {
            gold.CreateAndApplyAddValue(GoldTopUp);
            resources.SaveModification(gold);
        }
        // The popup may not be open yet; while the mode stays PreLose, each frame calls this
        // method again, so no waiting is needed here. Refresh runs after the top-up and before the
        // click.
        if (Loader.Instance?.PopupManager?.GetPopupFromStack(OutOfTurnsPopup.PopupName) is OutOfTurnsPopup { IsActiveAndEnabled: true } popup)
        {
            popup.Refresh();
            popup.PlayNextClick();
        }
    }

    /// <summary>
    /// The play's board is gone: after a win, once its popup is open, the play is logged and the next one starts; a
    /// loss (a goal failed, the time ran out) is logged as "fail" once the popups it opened are closed.
    /// </summary>
    void OnGameWin()
    {
        var popups = Loader.Instance?.PopupManager;
        // A failed goal marks the play as lost even when Pilot never saw the YouLose mode.
        if (!_lost && SessionInfo.current?.IsFaildedTarget() == true) _lost = true;
        if (_lost)
        {
            // A lost play is logged only after the session has stopped playing.
            if (SessionInfo.current is { isPlaying: true }) return;
            popups?.CloseAllPopups();
        }
        else
        {
            // A win waits for its popup, so a missing popup means trying again on the next frame,
            // not a failure.
            if (popups?.GetPopupFromStack(WinPopup.PopupName) is not WinPopup win) return;
            win.Close();
        }
        // Must come before FillValues, which zeroes the counters and _lost for the next play.
        SaveAutoPlayInfo();
        // Detached during the change of level, so contents generated or destroyed while the new
        // session is set up are not counted.
        Unsubscribe();
        _plays++;
        // The play under way at Start counts as the first, so a _playCount of 3 gives two replays,
        // and 0 or 1 ends the run after one logged play.
        if (_plays >= _playCount)
        {
            Stop();
            return;
        }
        // Set before BeforeReplay, so that the callback can replace the seed, and before
        // StartSession, so that the new session finds it. The first replay is announced as number
        // 2.
        Project.randomSeed = HostRandom.Range(9, 999);
        BeforeReplay?.Invoke(_plays + 1);
        var design = LevelDesign.Deserialize(_levelDesignXml!);
        LevelDesign.selected = design;
        // A design that does not load ends the run through Stop, which also restores the time
        // scale and frame cap.
        try { SessionAssistant.main?.StartSession(design); }
        catch (LevelFormatException e)
        {
            Log.Error("The automatic player can't start the level again: " + e.Message);
            Stop();
            return;
        }
        _swapRule = SessionInfo.current?.rule as MatchThreeSwapRule;
        // Catches a session that did not start as well as a rule of another kind, which the cast
        // turns into null.
        if (!_swapRule.IsAlive())
        {
            Stop();
            return;
        }
        // The flag belongs to the rule object, so the new rule needs it set again.
        _swapRule!.StayOnLevel = true;
        FillValues();
    }

    // ---- the move chooser ----

    /// <summary>The target and blocker cells of the board as it is while one move is chosen (made when first asked for).</summary>
    HashSet<int2>? _targetsNow, _blockersNow;

    MatchThreeSwapRule.Move? FindBestMoveM2(MatchThreeSwapRule rule)
    {
        // The board changes between moves, so cell sets built for the previous choice must not be
        // reused.
        _targetsNow = _blockersNow = null;
        var moves = rule.FindMoves();
        ShowDebugMovesInfo(moves);
        if (moves.Count == 0) return null;
        // The order is the priority: the first chooser that returns a move wins and the later ones
        // are not run. DoRandomMove takes any non-empty list, so the chain always ends with a
        // move.
        return DoMulticolorMix(rule, moves) ?? MakeBomb(moves) ?? DoBigDamage(rule, moves) ?? DoMulticolor(moves)
               ?? DoBombTarget(moves) ?? DoBombBlocker(rule, moves) ?? DoTargetMove(moves) ?? DoBlockerMove(moves)
               ?? DoRandomMove(moves);
    }

    static IChip? ChipAt(int2 position) => Slot.allActive.TryGetValue(position, out var cell) && cell.chip.IsAlive() ? cell.chip : null;

    /// <summary>The mix the move makes: a swap of two cells whose chips the rule mixes (the chip at "to" first).</summary>
    static BombMix? MixOf(MatchThreeSwapRule rule, MatchThreeSwapRule.Move move)
    {
        // Equal ends are a double click and never a mix. The chip at "to" is looked up first, so
        // the order of the names matters to TryGetMix.
        if (move.to == move.from || ChipAt(move.to) is not { } to || ChipAt(move.from) is not { } from) return null;
        return rule.TryGetMix(to.Name, from.Name, out var mix) ? mix : null;
    }

    /// <summary>
    /// Considers only mixes with a NodeBomb: two of them rank 1500, one with a Bomb 1000. Among
    /// several double NodeBomb mixes the last in the list wins, among the others the first. Other
    /// mixes give null and are left to DoBigDamage.
    /// </summary>
    public MatchThreeSwapRule.Move? DoMulticolorMix(MatchThreeSwapRule rule, List<MatchThreeSwapRule.Move> moves)
    {
        MatchThreeSwapRule.Move? result = null;
        int best = 0;
        foreach (var move in moves)
        {
            if (MixOf(rule, move) is null) continue;
            var (to, from) = (ChipAt(move.to), ChipAt(move.from));
            if (to is NodeBomb && from is NodeBomb) { result = move; best = 1500; }
            else if ((to is NodeBomb && from is Bomb) || (to is Bomb && from is NodeBomb))
            {
                if (best < 1000) { result = move; best = 1000; }
            }
        }
        return result;
    }

    public MatchThreeSwapRule.Move? MakeBomb(List<MatchThreeSwapRule.Move> moves)
    {
        // With true, the set leaves out collection goals other than ingredients and pearls.
        var targets = _targetsNow ??= GetTargetPositions(true);
        int bestDistance = 1000, bestPotential = -1;
        MatchThreeSwapRule.Move? result = null;
        foreach (var move in moves)
        {
            int p = move.potencial;
            // Accepts potentials from 4 to 999 except 6. A later move must beat the chosen one
            // both in potential and in distance: after potential 4 at distance 3, potential 5 at
            // distance 2 replaces it, but potential 5 at distance 3 does not.
            if (p < 4 || p > 999 || p == 6 || p <= bestPotential) continue;
            var solution = move.solution;
            // Lowers the point to the lowest content of the solution, keeping the solution's
            // column: a solution at (3, 5) with contents down to y 3 is measured from (3, 3).
            int y = solution.y;
            foreach (var content in solution.contents)
                if (content.slot.IsAlive()) y = Math.Min(y, content.slot!.y);
            var point = new int2(solution.x, y);
            foreach (var target in targets)
            {
                // Diagonal steps count as one: from (3, 3) to (5, 4) is 2. Without any target cell
                // the result stays null and the chain goes on.
                int distance = point.EightSideDistanceTo(target);
                if (distance >= bestDistance) continue;
                bestDistance = distance;
                result = move;
                bestPotential = p;
            }
        }
        return result;
    }

    public MatchThreeSwapRule.Move? DoBigDamage(MatchThreeSwapRule rule, List<MatchThreeSwapRule.Move> moves)
    {
        MatchThreeSwapRule.Move? result = null;
        int best = 0;
        foreach (var move in moves)
        {
            var to = ChipAt(move.to);
            var from = ChipAt(move.from);
            if (MixOf(rule, move) is { } mix)
            {
                // In the chain DoMulticolorMix has already taken these two cases; they matter when
                // this method is called on its own.
                if (to is NodeBomb && from is NodeBomb) { result = move; best = 1500; }
                else if ((to is NodeBomb && from is Bomb) || (to is Bomb && from is NodeBomb))
                {
                    if (best < 1000) { result = move; best = 1000; }
                }
                else
                {
                    // A mix scores all the cells it damages, a single bomb below only the goal
                    // cells, and both compete on one scale: a mix over 12 cells beats a bomb over
                    // 9 goal cells.
                    int score = GetMixZoneDamage(mix, move.to, move.from).Count;
                    if (score > best) { result = move; best = score; }
                }
                continue;
            }
            if (to is Bomb bombTo)
            {
                // The swap carries the bomb from "to" into "from", so its zone is measured there;
                // for a double click both are the same cell.
                int score = CountPositiveTargets(GetBombZoneDamage(bombTo, move.from));
                if (score > best) { result = move; best = score; }
            }
            if (from is Bomb bombFrom)
            {
                int score = CountPositiveTargets(GetBombZoneDamage(bombFrom, move.to));
                if (score > best) { result = move; best = score; }
            }
        }
        return result;
    }

    /// <summary>
    /// Takes the first match in list order, without scoring; null when no move touches a NodeBomb.
    /// </summary>
    public static MatchThreeSwapRule.Move? DoMulticolor(List<MatchThreeSwapRule.Move> moves) =>
        moves.FirstOrDefault(m => ChipAt(m.to) is NodeBomb || ChipAt(m.from) is NodeBomb);

    /// <summary>
    /// The null rule turns mix detection off, so each bomb is scored by its own zone.
    /// </summary>
    public MatchThreeSwapRule.Move? DoBombTarget(List<MatchThreeSwapRule.Move> moves) => BestBombMove(null, moves, CountPositiveTargets);

    public MatchThreeSwapRule.Move? DoBombBlocker(MatchThreeSwapRule rule, List<MatchThreeSwapRule.Move> moves) =>
        BestBombMove(rule, moves, CountPositiveBlockers);

    /// <summary>The move whose bomb (or, with the rule, whose mix) covers most of the counted cells.</summary>
    MatchThreeSwapRule.Move? BestBombMove(MatchThreeSwapRule? rule, List<MatchThreeSwapRule.Move> moves, Func<List<int2>, int> count)
    {
        MatchThreeSwapRule.Move? result = null;
        int best = 0;
        foreach (var move in moves)
        {
            if (rule is not null && MixOf(rule, move) is { } mix)
            {
                int score = count(GetMixZoneDamage(mix, move.to, move.from));
                if (score > best) { result = move; best = score; }
                // A mix replaces the two bombs' own effects, so their separate zones are not
                // scored.
                continue;
            }
            if (ChipAt(move.to) is Bomb bombTo)
            {
                int score = count(GetBombZoneDamage(bombTo, move.from));
                if (score > best) { result = move; best = score; }
            }
            if (ChipAt(move.from) is Bomb bombFrom)
            {
                int score = count(GetBombZoneDamage(bombFrom, move.to));
                if (score > best) { result = move; best = score; }
            }
        }
        // Null when no zone covers a counted cell, since a score must exceed 0; ties stay with the
        // earlier move.
        return result;
    }

    /// <summary>
    /// With false, the set also holds the cells of the remaining collection goals and those beside
    /// their blockers.
    /// </summary>
    public MatchThreeSwapRule.Move? DoTargetMove(List<MatchThreeSwapRule.Move> moves) => MostOn(moves, GetTargetPositions(false));

    /// <summary>
    /// With false, most of the useful cells lie beside a blocker, because a match there is what
    /// reaches it.
    /// </summary>
    public MatchThreeSwapRule.Move? DoBlockerMove(List<MatchThreeSwapRule.Move> moves) => MostOn(moves, GetBlockerPosition(false));

    static MatchThreeSwapRule.Move? MostOn(List<MatchThreeSwapRule.Move> moves, HashSet<int2> cells)
    {
        MatchThreeSwapRule.Move? result = null;
        int best = 0;
        foreach (var move in moves)
        {
            // A move without a solution matches nothing and cannot score. Otherwise each content
            // lying on a wanted cell gives one point: three contents, two of them on such cells,
            // score 2.
            if (move.solution is null) continue;
            int score = move.solution.contents.Count(c => c.slot.IsAlive() && cells.Contains(c.slot!.position));
            if (score > best) { result = move; best = score; }
        }
        return result;
    }

    public static MatchThreeSwapRule.Move? DoRandomMove(List<MatchThreeSwapRule.Move> moves)
    {
        if (moves.Count == 0) return null;
        int best = moves.Max(m => m.potencial);
        var top = moves.Where(m => m.potencial == best).ToList();
        // Draws among the moves that share the highest potential: with 3, 5 and 5, one of the two
        // fives.
        return top[HostRandom.Range(0, top.Count)];
    }

    // ---- the board queries ----

    /// <summary>The cells a mix damages, with the zones of the bombs caught in it, chained.</summary>
    public static List<int2> GetMixZoneDamage(BombMix mix, int2 to, int2 from)
    {
        List<int2> cells;
        // A dead mix, or one of the listed exceptions, gives an empty zone and so a score of 0,
        // which keeps the routine running; other exceptions pass through.
        try { cells = mix.mix.IsAlive() ? mix.mix!.GetDamageRange(to, from) : new List<int2>(); }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException) { cells = new List<int2>(); }
        return Chain(cells);
    }

    /// <summary>The cells a bomb set off at the cell damages, with the zones of the bombs caught in it, chained.</summary>
    public static List<int2> GetBombZoneDamage(Bomb bomb, int2 at)
    {
        List<int2> cells;
        try { cells = bomb.GetDamageRange(at); }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException) { cells = new List<int2>(); }
        return Chain(cells);
    }

    /// <summary>
    /// Walks the list while it grows, hence the index loop: a foreach would throw once a cell is
    /// added. A cell enters through "seen" only once, so two bombs that reach each other do not
    /// loop forever.
    /// </summary>
    static List<int2> Chain(List<int2> start)
    {
        var cells = new List<int2>(start);
        var seen = new HashSet<int2>(cells);
        for (int i = 0; i < cells.Count; i++)
        {
            // A bomb under a live block does not go off, so its zone is not added.
            if (!Slot.allActive.TryGetValue(cells[i], out var cell) || cell.block.IsAlive() || cell.chip is not Bomb bomb || !bomb.IsAlive()) continue;
            List<int2> more;
            try { more = bomb.GetDamageRange(cells[i]); }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException) { continue; }
            foreach (var position in more)
                if (seen.Add(position)) cells.Add(position);
        }
        return cells;
    }

    public int CountPositiveTargets(List<int2> cells)
    {
        // Built once per choice and shared by the choosers. FindBestMoveM2 clears it, so a call
        // from elsewhere sees the set of the last choice if one was built.
        var targets = _targetsNow ??= GetTargetPositions(true);
        return cells.Count(targets.Contains);
    }

    public int CountPositiveBlockers(List<int2> cells)
    {
        var blockers = _blockersNow ??= GetBlockerPosition(true);
        return cells.Count(blockers.Contains);
    }

    static IEnumerable<int2> StraightNeighbours(Slot cell)
    {
        // Diagonal cells are left out, and a side without a slot is skipped.
        foreach (var side in Utils.straightSides)
            if (cell[side] is { } near) yield return near.position;
    }

    /// <summary>The cells of the goals: what a goal counts, an ingredient's way down, the pearls, and beside the goals' blockers.</summary>
    public static HashSet<int2> GetTargetPositions(bool currentTarget)
    {
        var cells = new HashSet<int2>();
        if (SessionInfo.current is not { } session) return cells;
        foreach (var goal in session.goals)
        {
            if (!goal.IsAlive()) continue;
            // A goal of another kind contributes each live cell it assesses at 1 or more, whatever
            // currentTarget says.
            if (goal is not CollectionGoal collection)
            {
                foreach (var (position, cell) in Slot.allActive)
                    if (cell.IsAlive() && goal.GetAssess(cell) >= 1) cells.Add(position);
                continue;
            }
            var target = collection.target;
            if (target is IngredientChip)
            {
                foreach (var (position, cell) in Slot.allActive)
                    if (cell.IsAlive() && cell.chip is IngredientChip) AddFallRoute(cells, session, cell);
                continue;
            }
            if (target is Pearl)
            {
                // The "or" joins the two types inside the pattern, so the liveness test applies to
                // both.
                foreach (var (position, cell) in Slot.allActive)
                    if (cell.IsAlive() && cell.chip is Pearl or ShellChip) cells.Add(position);
                continue;
            }
            // The split between the two modes: the sets used for bomb zones end here for such
            // goals, while those used for plain matches go on to the neighbours and assessed
            // cells.
            if (currentTarget) continue;
            foreach (var (_, cell) in Slot.allActive)
            {
                if (!cell.IsAlive()) continue;
                // The target and the chip or block must be of the same kind; the cells beside it
                // are added, as matches are made there.
                if ((target is Sandwich && cell.block is Sandwich) || (target is MistChip && cell.chip is MistChip) || (target is DigChip && cell.chip is DigChip))
                    foreach (var near in StraightNeighbours(cell)) cells.Add(near);
            }
            foreach (var (position, cell) in Slot.allActive)
                if (cell.IsAlive() && goal.GetAssess(cell) >= 1) cells.Add(position);
        }
        return cells;
    }

    /// <summary>An ingredient's cell when blocked, else the blocked cells above it and the cells of its way down with theirs.</summary>
    static void AddFallRoute(HashSet<int2> cells, SessionInfo session, Slot start)
    {
        // A blocked ingredient cannot fall yet, so only its own cell is wanted and no route is
        // traced.
        if (start.block.IsAlive())
        {
            cells.Add(start.position);
            return;
        }
        AddBlockedFallMap(cells, start);
        var physics = session.chipPhysic;
        var seen = new HashSet<Slot> { start };
        // Follows the predicted fall slot by slot. The visited set ends a route that comes back on
        // itself, and without physics there is no route. The start cell is not added here.
        for (var next = physics?.GetSupposedFallingSlot(start); next is not null && seen.Add(next); next = physics!.GetSupposedFallingSlot(next))
        {
            cells.Add(next.position);
            AddBlockedFallMap(cells, next);
        }
    }

    static void AddBlockedFallMap(HashSet<int2> cells, Slot cell)
    {
        // Looks one step along the falling links, not further, and skips empty entries.
        foreach (var fall in cell.falling.Values)
            if (fall is not null && fall.block.IsAlive()) cells.Add(fall.position);
    }

    /// <summary>The blockers' cells (now: every blocked cell; otherwise the cells to hit them from).</summary>
    public static HashSet<int2> GetBlockerPosition(bool currentTarget)
    {
        var cells = new HashSet<int2>();
        foreach (var (position, cell) in Slot.allActive)
        {
            if (!cell.IsAlive() || !cell.block.IsAlive()) continue;
            if (currentTarget)
            {
                cells.Add(position);
                continue;
            }
            // Decides whether a blocker is hit from the cells around it or on its own cell: a
            // StoneBlock of Layer 1 adds its straight neighbours, one of Layer 2 its own position.
            // Other blocks go by the chip under them.
            bool beside = cell.block switch
            {
                StoneBlock stone => stone.Layer != 2,
                Sandwich or DigBlock or BigPinata => true,
                _ => cell.chip is MistChip,
            };
            if (beside)
                foreach (var near in StraightNeighbours(cell)) cells.Add(near);
            else cells.Add(position);
        }
        return cells;
    }

    /// <summary>The move list of the frame, one message of the log.</summary>
    void ShowDebugMovesInfo(List<MatchThreeSwapRule.Move> moves)
    {
        // Skips building the text when nobody listens, as this runs for each choice at a raised
        // time scale.
        if (!Log.IsListened) return;
        var text = new StringBuilder("move ").Append(_movesCount.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var move in moves)
        {
            // A line starts with both ends and the potential, such as "(3, 4)|(3, 5)|4|"; colour
            // and content cells follow only when there is a solution.
            text.Append(move.to).Append('|').Append(move.from).Append('|').Append(move.potencial.ToString(CultureInfo.InvariantCulture)).Append('|');
            if (move.solution is { } solution)
            {
                text.Append(solution.color.ToString()).Append("||");
                foreach (var content in solution.contents)
                    if (content.slot.IsAlive()) text.Append(content.slot!.position).Append('|');
            }
            text.Append('\n');
        }
        Log.Message(text.ToString());
    }
}
