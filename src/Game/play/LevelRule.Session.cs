using System.Collections;

namespace Qelvar.GameCore;

// The session routine: one level from the built board to a win or a loss, as a state machine over the playing
// modes. The usual cycle of one move:
//   Wait -> (the rule sets Matching) -> Matching <-> Gravity while matches keep appearing -> Reaction (once per
//   reactor) -> Shuffle -> TargetChecking -> ResourceChecking -> Wait
// with the exits TargetChecking -> YouLose / Matching (a deep level scrolled) / Bonus, ResourceChecking ->
// PreLose -> Wait or YouLose, Bonus -> Gravity or YouWin, Wait -> Booster -> Matching, Wait -> YouWin / YouLose.
public partial class LevelRule
{
    /// <summary>The time the board must stay quiet before Gravity hands over to Matching.</summary>
    const float quietTime = 0.1f;
    /// <summary>The same at the automatic player's time scale.</summary>
    const float fastQuietTime = 0.01f;
    const float fastTimeScale = 99f;
    /// <summary>At that time scale, the most modes one frame passes through.</summary>
    const int maxHandOffsPerFrame = 16;
    /// <summary>The time Matching waits, without gravity lockers, before it decides.</summary>
    const float settleTime = 0.1f;

    /// <summary>
    /// The session routine. After the field is built it runs the pipeline of the current mode, passing each value
    /// the pipeline yields on to the frame loop; at the next resumption a yielded <see cref="PlayingMode"/> other
    /// than NA becomes the mode (raising <see cref="Project.onPlayingModeChanged"/>) and replaces the pipeline at
    /// once. A pipeline that ends without naming a mode ends the session.
    /// </summary>
    IEnumerator Session()
    {
        SessionStart();
        var session = SessionInfo.current ?? throw new InvalidOperationException("A session routine needs SessionInfo.current.");
        _allMovesCount = session.GetMovesCount();
        SendLevelEvent(session, "_start");

        var field = FieldAssistant.main ?? throw new InvalidOperationException("The level scene has no FieldAssistant.");
        if (!BuildField(session, field)) yield break;

        LevelScreen.ShowPage("Field");
        yield return null;

        TargetPanel.CurrentTargetPanel?.SetTargets();
        LevelScreen.FreezPanel("Loading", false);
        LevelScreen.SetPanelVisible("Loading", false, false);
        if (ComponentProvider.Instance?.GetCachedComponent(typeof(BombGenerator)) is BombGenerator meter) meter.Initialize();
        else if (World.FindObjectOfType<BombGenerator>(true) is { } hidden) hidden.Initialize();
        Project.onLevelCreate.Invoke();

        mode = PlayingMode.Gravity;
        LevelScreen.ShowPage("Field");
        session.DeepIndexUpdate(true);
        LevelScreen.OpenPopup("ShowTargetsPopup", OnTargetsPopupClose);

        session.isPlaying = true;
        var pipeline = SessionPipeline(mode);
        // At the automatic player's time scale a new mode starts within the frame that named it (a few hand-offs
        // a frame at most, so that a cycle of modes that never waits still lets the frame end).
        int handOffs = 0;
        while (pipeline.MoveNext())
        {
            var value = pipeline.Current;
            bool handOff = value is PlayingMode named && named != PlayingMode.NA;
            if (handOff && Time.timeScale >= fastTimeScale && ++handOffs < maxHandOffsPerFrame)
            {
                // on at once
            }
            else
            {
                handOffs = 0;
                yield return value;
            }
            if (handOff)
            {
                var next = (PlayingMode)value!;
                mode = next;
                Project.onPlayingModeChanged.Invoke(next);
                pipeline = SessionPipeline(next);
            }
        }

        _chipGenerator?.Close();
        _chipGenerator = null;
        session.isPlaying = false;
        field.RemoveField();
        mode = PlayingMode.NA;
    }

    /// <summary>
    /// The first step of the session: a new chip generator, the reactions, the board, the framing and a shuffle
    /// when no move exists. When building fails (a level error, such as a big object on a cell the level lacks),
    /// whatever was built goes again, the session keeps the error for its starter to raise
    /// (<see cref="SessionInfo.buildError"/>) and false ends the routine.
    /// </summary>
    bool BuildField(SessionInfo session, FieldAssistant field)
    {
        _chipGenerator?.Close();
        _chipGenerator = null;
        reactions = Reaction.GetReactions();
        try
        {
            // Inside: an adaptive generator refuses a design beyond the board's limits, as the field would.
            _chipGenerator = new ChipGenerator();
            field.CreateField();
            FieldCamera()?.OnScreenResize();
            if (!IsThereAnyMoves())
            {
                Log.Message("There is no any moves");
                Shuffle(true);
            }
            return true;
        }
        catch (Exception e)
        {
            session.buildError = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            _chipGenerator?.Close();
            _chipGenerator = null;
            field.RemoveField();
            mode = PlayingMode.NA;
            return false;
        }
    }

    /// <summary>After the targets popup: the camera moves onto the field, and its arrival starts the level.</summary>
    public void OnTargetsPopupClose()
    {
        var camera = FieldCamera();
        if (camera is null)
        {
            Project.onLevelStart.Invoke();
            return;
        }
        camera.MoveAnimationEnd += CameraMoveEnd;
        camera.ShowField(5f);
    }

    public void CameraMoveEnd()
    {
        var camera = FieldCamera();
        if (camera is not null) camera.MoveAnimationEnd -= CameraMoveEnd;
        Project.onLevelStart.Invoke();
    }

    /// <summary>The field camera of the running world, or null.</summary>
    static GameCamera? FieldCamera() => GameCamera.Main is { } camera && camera.IsPresent() ? camera : null;

    /// <summary>The pipeline of one mode: the common stage before, the rule's stage, the common stage after.</summary>
    IEnumerator SessionPipeline(PlayingMode mode)
    {
        var pre = PreSessionModes(mode);
        while (pre.MoveNext()) yield return pre.Current;
        var own = SessionModes(mode);
        while (own.MoveNext()) yield return own.Current;
        var post = PostSessionModes(mode);
        while (post.MoveNext()) yield return post.Current;
    }

    IEnumerator PreSessionModes(PlayingMode mode)
    {
        var session = SessionInfo.current!;
        switch (mode)
        {
            case PlayingMode.Wait:
                Project.onStartWaitingNextMove.Invoke();
                eachMoveReaction = session.GetMovesCount() - 1;
                reactors = Reactor.GenerateRectionList(this);
                break;

            case PlayingMode.Matching:
                startMatchingDate = matchDate;
                break;

            case PlayingMode.Reaction:
                return RunReactor(session);

            case PlayingMode.TargetChecking:
                return CheckTargets(session);

            case PlayingMode.Shuffle:
                return CheckMoves();

            case PlayingMode.ResourceChecking:
                return Next(session.GetMovesCount() < 1 ? PlayingMode.PreLose : PlayingMode.Wait);

            case PlayingMode.Bonus:
                return RunBonus(session);

            case PlayingMode.YouWin:
                return Win();

            case PlayingMode.YouLose:
                return Lose();

            case PlayingMode.Booster:
                return RunBooster(session);

            case PlayingMode.PreLose:
                return OfferMoves(session);
        }
        return Empty();
    }

    IEnumerator PostSessionModes(PlayingMode mode)
    {
        switch (mode)
        {
            case PlayingMode.Wait:
                return WaitForMove();
            case PlayingMode.Matching:
                return Settle();
            case PlayingMode.Gravity:
                return WaitForQuietBoard();
            case PlayingMode.TargetChecking:
                return TargetsReached();
        }
        return Empty();
    }

    static IEnumerator Empty()
    {
        yield break;
    }

    static IEnumerator Next(PlayingMode next)
    {
        yield return next;
    }

    // ---- Wait ----

    /// <summary>Waits for a move or a selected booster; a selected booster goes to the Booster mode.</summary>
    IEnumerator WaitForMove()
    {
        var session = SessionInfo.current;
        while (GetMode() == PlayingMode.Wait && session?.mBooster is null) yield return null;
        yield return session?.mBooster is not null && GetMode() == PlayingMode.Wait ? PlayingMode.Booster : GetMode();
    }

    // ---- Booster ----

    /// <summary>Runs the selected booster to its end (through the scene's booster assistant), clears it and goes on matching.</summary>
    IEnumerator RunBooster(SessionInfo session)
    {
        if (session.mBooster is { } booster)
        {
            if (BoosterAssistant.main is { } assistant && assistant.IsAlive()) yield return StartRoutine(assistant.Run(booster));
            else Log.Error($"The booster \"{booster.Name}\" was selected, but the scene has no booster assistant to run it.");
            session.mBooster = null;
        }
        yield return PlayingMode.Matching;
    }

    // ---- Matching ----

    /// <summary>
    /// Waits until no content has held gravity for 0.1 s of game time; then Bonus when a skip was asked, Gravity
    /// when something held gravity or the step destroyed matches, else Reaction.
    /// </summary>
    IEnumerator Settle()
    {
        float timer = 0f;
        bool blocked = false;
        do
        {
            if (ISlotContent.IsGravityLocked())
            {
                blocked = true;
                timer = 0f;
            }
            else timer += Time.deltaTime;
            if (_skipBonus)
            {
                yield return PlayingMode.Bonus;
                yield break;
            }
            yield return null;
        }
        while (timer <= settleTime);

        yield return blocked || matchDate != startMatchingDate ? PlayingMode.Gravity : PlayingMode.Reaction;
    }

    // ---- Gravity ----

    IEnumerator WaitForQuietBoard()
    {
        // At the automatic player's time scale the test starts at once (its first poll lets the board fall) and
        // the falls run on within the frame.
        if (Time.timeScale >= fastTimeScale)
            yield return new WaitWithDelay(() => !IsFallingToGenerator() && !HasFall(), fastQuietTime);
        else
        {
            yield return null;
            yield return new WaitWithDelay(() => !IsFallingToGenerator() && FallWatch.FallingChips == 0, quietTime);
        }
        yield return PlayingMode.Matching;
    }

    bool IsFallingToGenerator() => _chipGenerator is not null && _chipGenerator.IsFallingToGenerator();

    // ---- Reaction ----

    /// <summary>Runs the first reactor whose reaction takes part in this pass, to its end.</summary>
    IEnumerator RunReactor(SessionInfo session)
    {
        var type = ReactionType.Match;
        if (eachMoveReaction == session.GetMovesCount()) type |= ReactionType.Move;
        reactors.RemoveAll(r => r.reaction is not null && (r.reaction.GetReactionType() & type) == 0);
        if (reactors.Count == 0)
        {
            yield return PlayingMode.Shuffle;
            yield break;
        }

        var reactor = reactors[0];
        var result = ReactionResult.Complete;
        while (reactor.logic.MoveNext())
        {
            var value = reactor.logic.Current;
            if (value is ReactionResult asked) result = asked;
            yield return value;
        }

        switch (result)
        {
            case ReactionResult.Gravity:
                reactors.Remove(reactor);
                yield return PlayingMode.Gravity;
                break;
            case ReactionResult.GravityAndRepeate:
                reactor.Reset();
                yield return PlayingMode.Gravity;
                break;
            default:
                reactors.Remove(reactor);
                yield return PlayingMode.Reaction;
                break;
        }
    }

    // ---- Shuffle ----

    /// <summary>
    /// A move exists: on to the target check. Otherwise a gravity pass first, and a shuffle the next time. A level
    /// whose goals are all reached goes on to the target check without a move, so that it is won (a flooded board
    /// can be left with no move at all, and would shuffle and fall for ever).
    /// </summary>
    IEnumerator CheckMoves()
    {
        if (IsThereAnyMoves() || SessionInfo.current?.IsCompleteTarget() == true)
        {
            yield return PlayingMode.TargetChecking;
            yield break;
        }
        if (!_noMoves)
        {
            _noMoves = true;
            yield return PlayingMode.Gravity;
            yield break;
        }
        _noMoves = false;
        if (GeneratorCellsSettled()) Shuffle(false);
        yield return PlayingMode.Gravity;
    }

    /// <summary>No generator cell is empty without a block, and no chip standing in a generator cell is falling.</summary>
    static bool GeneratorCellsSettled()
    {
        foreach (var cell in Slot.all.Values)
        {
            if (!cell.IsAlive() || cell.Generator is null) continue;
            var chip = cell.chip;
            if (!chip.IsAlive() && !cell.block.IsAlive()) return false;
            if (chip.IsAlive() && chip!.falling) return false;
        }
        return true;
    }

    // ---- TargetChecking ----

    IEnumerator CheckTargets(SessionInfo session)
    {
        if (session.IsFaildedTarget())
        {
            yield return PlayingMode.YouLose;
            yield break;
        }
        if (session.IsCompleteTarget())
        {
            Project.onAllTargetsIsReached.Invoke();
            session.Save(true);
            yield break;   // on to the stage after, which goes to Bonus
        }
        yield return session.DeepIndexUpdate(false) ? PlayingMode.Matching : PlayingMode.ResourceChecking;
    }

    IEnumerator TargetsReached()
    {
        if (!targetIsReached)
        {
            targetIsReached = true;
            LevelScreen.OpenPopup("TargetsReachedPopup", null);
            yield return new WaitForSeconds(2f);
        }
        yield return PlayingMode.Bonus;
    }

    // ---- Bonus ----

    IEnumerator RunBonus(SessionInfo session)
    {
        if (!_bonusStarted)
        {
            _bonusStarted = true;
            SkipBonusButton.Current?.ShowSkipButton();
            if (FieldAssistant.main is { } field) field.OnContentGenerate += OnBonusGenerated;
            try
            {
                bonus = SpawnBonus(session.design);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // The level reader knows the game's bonus names; a scene without the template is told, and the win stands.
                Log.Error($"Level {session.level}: the bonus \"{session.design.bonus}\" can't be spawned: {e.Message}");
                bonus = null;
            }
            if (bonus.IsAlive() && !bonus!.IsCompatibleWith(this))
            {
                Log.Warning($"Level {session.level}: the bonus \"{bonus.Name}\" does not fit the rule \"{Name}\"; the level is won without it.");
                bonus.Kill();
                bonus = null;
            }
        }
        if (!bonus.IsAlive() || bonus!.IsComplete() || _skipBonus || _stayOnLevel)
        {
            if (bonus.IsAlive() && (_skipBonus || _stayOnLevel)) bonus!.Skip();
            yield return PlayingMode.YouWin;
            yield break;
        }
        yield return StartRoutine(bonus.Logic());
        yield return _skipBonus ? PlayingMode.YouWin : PlayingMode.Gravity;
    }

    /// <summary>A bomb the field makes while the bombs bonus runs pays a gold piece at the win.</summary>
    public void OnBonusGenerated(ISlotContent content)
    {
        if (bonus is BombsBonus && _bombHash.Contains(content.shortName) && SessionInfo.current is { } session)
            session.BombsGenerated++;
    }

    /// <summary>
    /// The bonus of the design's template, or a copy of the first bonus template when the design names none; null
    /// when the content manager holds no bonus at all. A template the level names must exist: the level reader
    /// checks its name against the game's templates.
    /// </summary>
    static CompleteBonus? SpawnBonus(LevelDesign design)
    {
        if (!string.IsNullOrEmpty(design.bonus))
            return Content.Emit<CompleteBonus>(design.bonus!) ?? throw new InvalidOperationException("there is no content manager");
        return Content.GetTemplate<CompleteBonus>() is null ? null : Content.Emit<CompleteBonus>((CompleteBonus?)null);
    }

    // ---- YouWin and YouLose ----

    IEnumerator Win()
    {
        Project.onLevelComplete.Invoke();
        Project.onLevelEnd.Invoke();
        Project.ClearDelegates();
        SessionInfo.RemoveSavedSession();
        LevelScreen.PlaySound(this, "YouWin");
        PlayerPrefs.SetInt("FirstPass", 1);
        yield return null;
        GameWin();
    }

    IEnumerator Lose()
    {
        Project.onLevelFailed.Invoke();
        Project.onLevelEnd.Invoke();
        Project.ClearDelegates();
        SessionInfo.RemoveSavedSession();
        LevelScreen.PlaySound(this, "YouLose");
        yield return null;
        GameLose();
    }

    /// <summary>
    /// The analytics event "level_" + number + the suffix, with the moves made ("steps_done") and the moves given
    /// ("steps_give"); nothing while the game runs without its services.
    /// </summary>
    void SendLevelEvent(SessionInfo session, string suffix)
    {
        if (Loader.Instance?.AnalyticsManager is not { } analytics) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        analytics.SendEvent("level_" + session.level.ToString(inv) + suffix,
            new AnalyticsManager.AnalyticsParameter("steps_done", (_allMovesCount - session.GetMovesCount()).ToString(inv)),
            new AnalyticsManager.AnalyticsParameter("steps_give", _allMovesCount.ToString(inv)));
    }

    // ---- PreLose ----

    /// <summary>
    /// The out-of-moves offer: waits while it is open, then loses unless moves were bought. The wait ends however the
    /// offer closes (its close button, a purchase, Escape, every popup closed at once); a shop opened over it only
    /// covers it, and the wait goes on.
    /// </summary>
    IEnumerator OfferMoves(SessionInfo session)
    {
        _openPreLose = true;
        LevelScreen.OpenPopup(OutOfTurnsPopup.PopupName, OnCloseByPopupManager);
        while (_openPreLose) yield return null;
        yield return OnPreLose(session) ? PlayingMode.YouLose : PlayingMode.Wait;
    }

    static bool OnPreLose(SessionInfo session) => session.GetMovesCount() < 1;

    /// <summary>The offer's close button: the wait ends.</summary>
    public void OnCloseButtonHandler() => _openPreLose = false;

    /// <summary>The offer closed by any other means: the wait ends too, and the moves left decide.</summary>
    public void OnCloseByPopupManager() => OnCloseButtonHandler();
}
