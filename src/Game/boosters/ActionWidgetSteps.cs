/*
 * Shows the tutorial's bubbles, spotlight, arrows, hand and characters, and holds the script until
 * the player answers where an answer is wanted. The bubbles, spotlight and characters live in one
 * set per world: OnDialogueStart makes those not yet there and leaves them hidden, Logic looks
 * them up and shows them, and OnDialogueComplete kills them and empties the set. Arrows and the
 * hand are spawned inside Logic instead. Most Logic routines drop the overlay, wait for the board
 * and raise the overlay again; the character step waits only for the character already in its
 * corner. The steps also write the global Slot.interactive, where null lifts the touch limit and
 * an empty list closes the board.
 */
using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

// The steps that show something: the bubble, the spotlight with its waits, arrows, the hand and characters. Each
// first waits until the board is still. Widgets are shared by all steps of a class and made at the script start.

/// <summary>The shared widgets of the steps, per world.</summary>
static class TutorialWidgets
{
    sealed class Set
    {
        /// <summary>
        /// Two separate bubbles, so a say step and a highlight step never hide or release each
        /// other's.
        /// </summary>
        public SpeechBubble? sayBubble, highlightBubble;
        public SlotHighlight? highlight;
        /// <summary>
        /// Corner, then template name, then character: the same template used in two corners is two
        /// characters.
        /// </summary>
        public Dictionary<ActionCharacter.Corner, Dictionary<string, Character>>? characters;
        /// <summary>
        /// The character now on show in each corner, null when the corner is empty.
        /// </summary>
        public Dictionary<ActionCharacter.Corner, Character?>? current;
    }

    static readonly PerWorld<Set> _set = new(static () => new Set());

    /// <summary>
    /// These return references into the set, so an assignment by a step, or the null written by
    /// Release, reaches the shared field and not a copy.
    /// </summary>
    public static ref SpeechBubble? SayBubble => ref _set.Value.sayBubble;
    public static ref SpeechBubble? HighlightBubble => ref _set.Value.highlightBubble;
    public static ref SlotHighlight? Highlight => ref _set.Value.highlight;
    public static ref Dictionary<ActionCharacter.Corner, Dictionary<string, Character>>? Characters => ref _set.Value.characters;
    public static ref Dictionary<ActionCharacter.Corner, Character?>? Current => ref _set.Value.current;

    /// <summary>A bubble under the container's UI root, stretched over it, hidden; none without a template.</summary>
    public static SpeechBubble? MakeBubble(Dialogue? dialogue)
    {
        // A null result is an expected outcome: the steps test the bubble with IsAlive before each
        // use and go on, or skip, without it.
        if (Content.main is null || Content.GetTemplate<SpeechBubble>() is null) return null;
        var bubble = Content.Emit<SpeechBubble>();
        if (bubble is null) return null;
        if (dialogue?.uiRoot is { } root && root.IsAlive()) bubble.AttachTo(root);
        else bubble.SceneObject.SetActive(false);
        return bubble;
    }

    /// <summary>
    /// The field is cleared even if the bubble has already died, so the next script start makes a
    /// new one. Later calls from other steps of the class find null and change nothing.
    /// </summary>
    public static void Release(ref SpeechBubble? bubble)
    {
        if (bubble.IsAlive()) bubble!.Kill();
        bubble = null;
    }

    /// <summary>The field folder, where board-space widgets go.</summary>
    public static Transform? FieldFolder => FieldAssistant.main?.sceneFolder?.Transform;

    /// <summary>
    /// Gives none without a template. Without a field folder the widget is still returned, but with
    /// no parent set and its transform not reset.
    /// </summary>
    public static T? Spawn<T>() where T : ILiveContent
    {
        if (Content.main is null || Content.GetTemplate<T>() is null) return null;
        var made = Content.Emit<T>();
        if (made is not null && FieldFolder is { } folder)
        {
            // Parent first, reset second: the reset then applies to the transform as a child of
            // the folder.
            made.Transform.SetParent(folder, false);
            Utils.Reset(made.Transform);
        }
        return made;
    }
}

/// <summary>Says a text in the bubble over the dimmed board and waits for a tap on it; no cell can be touched meanwhile.</summary>
public sealed class ActionSay : ActionInfo
{
    /// <summary>
    /// Scripts store these as integers, so renumbering a value changes the meaning of scripts
    /// already written. The other enumerations here that ReadEnum reads follow the same rule.
    /// </summary>
    public enum HighLightType
    {
        None = 0,
        Targets = 1,
        RainbawballBooster = 2,
        Moves = 3,
        ScoopeBooster = 4,
        RakeBooster = 5,
        ArrowsBooster = 6,
        Walls = 7,
        Conveyor = 8,
    }

    public string key = "";
    public HighLightType HighLight;
    public float High;

    public override void Deserialize(XElement element)
    {
        // An absent attribute keeps the field's present value. One that can't be read throws, and
        // Parse then drops the whole step, so half-read settings are never run.
        High = ReadDecimal(element, "high") ?? High;
        HighLight = ReadEnum<HighLightType>(element, "highLight") ?? HighLight;
        key = ReadText(element, "key") ?? key;
    }

    public override void Serialize(XElement element)
    {
        element.SetAttributeValue("high", WriteDecimal(High));
        element.SetAttributeValue("highLight", (int)HighLight);
        element.SetAttributeValue("key", key);
    }

    public override void OnDialogueStart()
    {
        // The hook runs for each say step of the script: the first makes the bubble and the rest
        // find it alive.
        if (!TutorialWidgets.SayBubble.IsAlive()) TutorialWidgets.SayBubble = TutorialWidgets.MakeBubble(dialogue);
    }

    public override IEnumerator Logic()
    {
        // The overlay is off while the board settles and comes back only when a move could be
        // made, just before the bubble speaks.
        dialogue?.HideOverlay();
        yield return TutorialSteps.WaitForWait();
        var bubble = TutorialWidgets.SayBubble;
        // Without a bubble there is nothing to tap, so the step ends here, before it shows the
        // overlay or closes the cells.
        if (!bubble.IsAlive())
        {
            Log.Warning($"The tutorial has no speech bubble to say \"{key}\"; the step is skipped.");
            yield break;
        }
        dialogue?.ShowOverlay();
        Slot.interactive = new List<int2>();
        // The loop after this also ends when the bubble dies, so a bubble killed from elsewhere
        // can't hold the script for ever.
        bubble!.Say(TutorialSteps.Text(key), High, HighLight, 1f, true);
        while (bubble.IsAlive() && !bubble.clicked) yield return null;
        // This lifts every limit, also one set by an earlier ActionLimitInteraction; a script that
        // still needs that limit must set it again after this step.
        Slot.interactive = null;
        // Yielding the hide keeps the next step from starting until the bubble has gone.
        if (bubble.IsAlive()) yield return bubble.Hide();
    }

    public override void OnDialogueComplete() => TutorialWidgets.Release(ref TutorialWidgets.SayBubble);

    public override IEnumerable<(string label, string value)> GetState()
    {
        yield return ("Last Speach", key);
    }

    public override string GetDetails() => ": @" + key;
}

/// <summary>The bubble plus lit cells, then one kind of wait: a tap, a tap on a lit cell, a swap, a booster use or a double tap.</summary>
public sealed class ActionHighlightSlots : ActionInfo
{
    public enum WaitType
    {
        Click = 0,
        ClickInHighlightSlot = 1,
        Swap = 2,
        BoosterUse = 3,
        DoubleClick = 4,
    }

    /// <summary>Longest gap between the two taps of a double tap, in real seconds.</summary>
    public const float DoubleClickDelay = 0.8f;

    public List<int2> slots = new();
    public string key = "";
    public ActionSay.HighLightType HighLight;
    public float High;
    /// <summary>
    /// Has two uses: it picks the booster to lock on to when the step starts, and names the
    /// resource that gets one unit when the wait is over. With none, nothing is granted.
    /// </summary>
    public ActionAddResource.AddResourceType AddResource;
    public WaitType WaitTypeParam;
    public bool WithIcons;
    public float WidthCoefficient = 1f;
    public float _timeToClickF;
    public float _timeToClickS = -100f;
    public Slot? _lastClickedSlot;

    /// <summary>
    /// The booster locked by the latest step that named one, kept for later steps. Example: a Click
    /// step with resource 2 locks that booster and leaves it locked; a following BoosterUse step
    /// with resource 0 waits for its use and then unlocks it.
    /// </summary>
    sealed class Locked { public ITutorialBooster? booster; }
    static readonly PerWorld<Locked> _gameBooster = new(static () => new Locked());

    public override void Deserialize(XElement element)
    {
        slots = ReadCells(element, "slots") ?? slots;
        High = ReadDecimal(element, "high") ?? High;
        HighLight = ReadEnum<ActionSay.HighLightType>(element, "highLight") ?? HighLight;
        key = ReadText(element, "key") ?? key;
        AddResource = ReadEnum<ActionAddResource.AddResourceType>(element, "resource") ?? AddResource;
        WaitTypeParam = ReadEnum<WaitType>(element, "waitType") ?? WaitTypeParam;
        // Unlike the flags written as "1" and "0", this one is a word: "True" is accepted in any
        // letter case, while "1" throws and drops the step.
        if (ReadText(element, "withIcons") is { } icons)
            WithIcons = bool.TryParse(icons, out bool on) ? on : throw new StepFormatException("withIcons", icons, "\"true\" or \"false\"");
        WidthCoefficient = ReadDecimal(element, "widthCoef") ?? WidthCoefficient;
    }

    public override void Serialize(XElement element)
    {
        WriteCells(element, "slots", slots);
        element.SetAttributeValue("high", WriteDecimal(High));
        element.SetAttributeValue("highLight", (int)HighLight);
        element.SetAttributeValue("key", key);
        element.SetAttributeValue("resource", (int)AddResource);
        element.SetAttributeValue("waitType", (int)WaitTypeParam);
        element.SetAttributeValue("withIcons", WithIcons ? "true" : "false");
        element.SetAttributeValue("widthCoef", WriteDecimal(WidthCoefficient));
    }

    public override void OnDialogueStart()
    {
        if (!TutorialWidgets.Highlight.IsAlive()) TutorialWidgets.Highlight = TutorialWidgets.Spawn<SlotHighlight>();
        if (TutorialWidgets.Highlight.IsAlive())
        {
            // The spotlight must stay until the step's wait is over, so it may not hide by itself;
            // it is inactive until Logic shows it.
            TutorialWidgets.Highlight!.autohide = false;
            TutorialWidgets.Highlight.SceneObject.SetActive(false);
        }
        if (!TutorialWidgets.HighlightBubble.IsAlive()) TutorialWidgets.HighlightBubble = TutorialWidgets.MakeBubble(dialogue);
    }

    public override void OnDialogueComplete()
    {
        var highlight = TutorialWidgets.Highlight;
        if (highlight.IsAlive())
        {
            // A visible spotlight gets its hiding first and is killed through HideAndKill; a
            // hidden one is killed directly.
            if (highlight!.IsShown()) highlight.HideAndKill();
            else highlight.Kill();
        }
        TutorialWidgets.Highlight = null;
        TutorialWidgets.Release(ref TutorialWidgets.HighlightBubble);
        // Forgetting the booster keeps the next script from waiting on, or unlocking, one that
        // this script locked.
        _gameBooster.Value.booster = null;
    }

    /// <summary>
    /// Only hides the two widgets. They stay alive for the next highlight step and are killed in
    /// OnDialogueComplete.
    /// </summary>
    static void Close()
    {
        if (TutorialWidgets.HighlightBubble.IsAlive()) TutorialWidgets.HighlightBubble!.ForceHide();
        if (TutorialWidgets.Highlight.IsAlive()) TutorialWidgets.Highlight!.HideObj();
    }

    public override IEnumerator Logic()
    {
        var rule = TutorialSteps.SwapRule;
        if (rule is null) yield break;
        // May be none; the waits then run without a booster, except BoosterUse, which needs this
        // one or one remembered from an earlier step.
        var booster = TutorialBoosters.Find(AddResource);
        if (WaitTypeParam == WaitType.BoosterUse && booster is null && _gameBooster.Value.booster is null)
        {
            // Only a booster's use ends this wait, and no step has named one (or the HUD has none of that kind).
            Log.Warning($"The tutorial step \"{key}\" waits for a booster's use, but no step names a booster the HUD has; the step is skipped.");
            yield break;
        }
        dialogue?.HideOverlay();
        yield return TutorialSteps.WaitForWait();
        dialogue?.ShowOverlay();
        var bubble = TutorialWidgets.HighlightBubble;
        string text = TutorialSteps.Text(key);
        if (bubble.IsAlive())
        {
            if (WithIcons) bubble!.SayWithIcons(text, High, WidthCoefficient, true);
            else bubble!.Say(text, High, HighLight, WidthCoefficient, true);
        }
        if (booster is not null)
        {
            // Stored before the wait begins, because WaitBoosterUse reads the booster from here
            // and not from an argument.
            _gameBooster.Value.booster = booster;
            TutorialBoosters.Lock(booster);
        }
        var highlight = TutorialWidgets.Highlight;
        if (highlight.IsAlive())
        {
            // A spotlight still showing an earlier step's cells is hidden before it is shown with
            // the new ones.
            if (highlight!.IsShown()) highlight.HideObj();
            highlight.SimpleShow(slots, true);
        }
        // A limit already in force wins over the lit cells. Example: if cells (1, 1) and (1, 2)
        // are allowed and the step lights (3, 3), the first two stay the touchable ones. Only a
        // lifted or an empty limit is replaced. The list is copied, so changes to the limit leave
        // the step's own cells alone.
        if (Slot.interactive is null || Slot.interactive.Count == 0) Slot.interactive = new List<int2>(slots);

        switch (WaitTypeParam)
        {
            case WaitType.Click:
                yield return WaitClick(bubble, booster);
                break;
            case WaitType.ClickInHighlightSlot:
                yield return WaitClickInSlot(bubble);
                break;
            case WaitType.Swap:
                yield return WaitSwap(rule, booster);
                break;
            case WaitType.BoosterUse:
                yield return WaitBoosterUse(bubble);
                break;
            case WaitType.DoubleClick:
                yield return WaitDoubleClick(rule, bubble, booster);
                break;
        }

        dialogue?.HideOverlay();
        // A board already in Gravity is left alone. Otherwise the mode is changed only once the
        // board has reached Wait. WaitForWait also returns when the session goes, hence the second
        // check of the rule.
        if (TutorialSteps.Mode != PlayingMode.Gravity && SessionInfo.current is not null)
        {
            yield return TutorialSteps.WaitForWait();
            if (rule.IsAlive()) rule.SetMode(PlayingMode.Gravity);
        }
    }

    /// <summary>
    /// Ends on the bubble's clicked flag, or as soon as the bubble is dead or inactive. Without a
    /// bubble it therefore ends at once.
    /// </summary>
    IEnumerator WaitClick(SpeechBubble? bubble, ITutorialBooster? booster)
    {
        // Replaces the limit set in Logic: in this wait the lit cells are for looking at, not for
        // touching.
        Slot.interactive = new List<int2>();
        Action? handler = null;
        if (booster is not null && bubble.IsAlive())
        {
            // With a booster, its BoosterClick sets the bubble's clicked flag, so the one loop
            // below serves the wait with and without a booster.
            bubble!.AllowUIClick = false;
            handler = () => bubble.clicked = true;
            booster.BoosterClick += handler;
        }
        while (bubble.IsAlive() && bubble!.SceneObject.ActiveSelf && !bubble!.clicked) yield return null;
        // The handler exists only when there was a booster, so the booster can't be null here. It
        // must come off, or later clicks would still set the flag.
        if (handler is not null) booster!.BoosterClick -= handler;
        // A step without a resource of its own frees the booster locked earlier; a step that names
        // one leaves it locked for the steps that follow.
        if (_gameBooster.Value.booster is { } earlier && AddResource == ActionAddResource.AddResourceType.none)
            TutorialBoosters.Unlock(earlier);
        TutorialSteps.Grant(AddResource, 1);
        Slot.interactive = null;
        Close();
    }

    IEnumerator WaitClickInSlot(SpeechBubble? bubble)
    {
        var control = ControlAssistant.main;
        if (bubble.IsAlive()) bubble!.AllowUIClick = false;
        bool tapped = false;
        void OnTap(Slot? cell)
        {
            // Judged by the limit in force, which is the step's lit cells unless an earlier step
            // had already narrowed the board.
            if (cell is not null && Slot.IsInteractive(cell)) tapped = true;
        }
        if (control is not null)
        {
            control.onClick += OnTap;
            control.ChangeMode(ControlAssistant.ControlMode.Click);
        }
        while (!tapped && SessionInfo.current is not null) yield return null;
        if (bubble.IsAlive())
        {
            // The bubble is shared, so its setting is put back for the next highlight step; the
            // flag is set as if the bubble itself had been tapped.
            bubble!.AllowUIClick = true;
            bubble.clicked = true;
        }
        if (control is not null)
        {
            // Also reached when the session has gone, so the handler and the Click mode don't
            // outlast the step.
            control.onClick -= OnTap;
            control.ChangeMode(ControlAssistant.ControlMode.Regular);
        }
        TutorialSteps.Grant(AddResource, 1);
        Slot.interactive = null;
        Close();
    }

    IEnumerator WaitSwap(MatchThreeSwapRule rule, ITutorialBooster? booster)
    {
        // Swaps are open only until the first one begins: the lock returns as soon as Swaping is
        // seen, while that swap is still running.
        rule.LockSwap(false);
        while (rule.IsAlive() && !rule.Swaping) yield return null;
        if (!rule.IsAlive()) yield break;
        rule.LockSwap(true);
        dialogue?.HideOverlay();
        if (booster is not null) TutorialBoosters.Unlock(booster);
        TutorialSteps.Grant(AddResource, 1);
        Slot.interactive = null;
        // The widgets go when the swap begins, not when it ends. The loop after this holds the
        // script until the swap is over and the board waits again, so the next step meets a still
        // board.
        Close();
        while (rule.IsAlive() && (rule.Swaping || rule.GetMode() != PlayingMode.Wait)) yield return null;
    }

    IEnumerator WaitBoosterUse(SpeechBubble? bubble)
    {
        // Read once, so that the same booster is subscribed to, released and unlocked.
        var locked = _gameBooster.Value.booster;
        bool used = false;
        if (bubble.IsAlive()) bubble!.AllowUIClick = false;
        void OnUse() => used = true;
        if (locked is not null) locked.BoosterUse += OnUse;
        while (!used && SessionInfo.current is not null) yield return null;
        if (locked is not null)
        {
            locked.BoosterUse -= OnUse;
            if (AddResource == ActionAddResource.AddResourceType.none) TutorialBoosters.Unlock(locked);
            // The unit is granted only if the booster still counts at least one; at 0 nothing is
            // added.
            if (locked.Count >= 1) TutorialSteps.Grant(AddResource, 1);
        }
        Slot.interactive = null;
        Close();
        dialogue?.HideOverlay();
    }

    IEnumerator WaitDoubleClick(MatchThreeSwapRule rule, SpeechBubble? bubble, ITutorialBooster? booster)
    {
        var control = ControlAssistant.main;
        rule.LockDoubleClick(false);
        if (bubble.IsAlive()) bubble!.AllowUIClick = false;
        // Forgets the cell of an earlier run, so that without a tap in this wait no cell is hit at
        // the end.
        _lastClickedSlot = null;
        // Both tap times start far from any real time: a first tap alone never counts as a double tap, even in
        // the first second after start-up.
        _timeToClickF = -1000f;
        _timeToClickS = -100f;
        bool doubled = false;
        if (control is not null)
        {
            control.onClick += SlotDoubleClick;
            control.ChangeMode(ControlAssistant.ControlMode.Click);
        }
        while (!doubled && SessionInfo.current is not null)
        {
            // Tested before the yield, so a finished double tap ends the wait without one more
            // frame. The limit is strict: a gap of exactly 0.8 s doesn't count.
            if (MathF.Abs(_timeToClickS - _timeToClickF) < DoubleClickDelay) doubled = true;
            else yield return null;
        }
        rule.LockDoubleClick(true);
        if (control is not null)
        {
            control.onClick -= SlotDoubleClick;
            control.ChangeMode(ControlAssistant.ControlMode.Regular);
        }
        if (bubble.IsAlive()) bubble!.AllowUIClick = true;
        if (booster is not null && booster.Count >= 1) TutorialSteps.Grant(AddResource, 1);
        Slot.interactive = null;
        // The step itself hits the cell tapped last, after double taps are locked again. The match
        // date is raised before the hit.
        if (_lastClickedSlot.IsAlive())
        {
            rule.matchDate++;
            _lastClickedSlot!.HitAndScore();
        }
        Close();
    }

    /// <summary>A tap on an interactive cell replaces the older of the two tap times.</summary>
    public void SlotDoubleClick(Slot? cell)
    {
        // A tap on no cell, or on one outside the limit, leaves both times as they are.
        if (cell is null || !Slot.IsInteractive(cell)) return;
        _lastClickedSlot = cell;
        // Example: from -1000 and -100, a tap at 2.0 s replaces the first (gap 102), and one at
        // 4.0 s the second (gap 2). A tap at 4.5 s replaces the 2.0, and the gap of 0.5 is a
        // double tap. A slow pair thus never spoils a quick one after it.
        if (_timeToClickF > _timeToClickS) _timeToClickS = Time.realtimeSinceStartup;
        else _timeToClickF = Time.realtimeSinceStartup;
    }
}

/// <summary>Arrows at cells (and at one HUD object), over the dimmed board; they stay after the step.</summary>
public sealed class ActionArrow : ActionInfo
{
    public List<int2> Slots = new();
    public bool Autohide = true;
    public DialogueArrow.ArrowDirection Direction;
    public ActionSay.HighLightType HighlightType;

    public override void Deserialize(XElement element)
    {
        Slots = ReadCells(element, "slots") ?? Slots;
        Autohide = ReadFlag(element, "autohide", Autohide);
        Direction = ReadEnum<DialogueArrow.ArrowDirection>(element, "direction") ?? Direction;
        HighlightType = ReadEnum<ActionSay.HighLightType>(element, "highlightType") ?? HighlightType;
    }

    public override void Serialize(XElement element)
    {
        WriteCells(element, "slots", Slots);
        element.SetAttributeValue("autohide", WriteFlag(Autohide));
        element.SetAttributeValue("direction", (int)Direction);
        element.SetAttributeValue("highlightType", (int)HighlightType);
    }

    public override IEnumerator Logic()
    {
        dialogue?.HideOverlay();
        yield return TutorialSteps.WaitForWait();
        dialogue?.ShowOverlay();
        if (HighlightType != ActionSay.HighLightType.None)
        {
            // Without an arrow template the cells below couldn't get arrows either, so the whole
            // step ends.
            if (TutorialWidgets.Spawn<DialogueArrow>() is not { } arrow) yield break;
            arrow.Autohide = Autohide;
            arrow.Show(HighlightType, Direction);
        }
        foreach (var cell in Slots)
        {
            // A cell that is not on the board costs only its own arrow; the other cells still get
            // theirs.
            if (!Slot.all.TryGetValue(cell, out var slot))
            {
                Log.Warning($"The tutorial arrow points at {cell}, which is not a cell of the board; that arrow is left out.");
                continue;
            }
            if (TutorialWidgets.Spawn<DialogueArrow>() is not { } arrow) continue;
            // Each cell gets an arrow of its own. None is kept in the shared set, so this class
            // has nothing to release at the script's end.
            arrow.Autohide = Autohide;
            arrow.Show(slot.Transform.Position, Direction);
        }
    }
}

/// <summary>The hand: a tap on one cell, or a press on the first and a drag to the second.</summary>
public sealed class ActionHelper : ActionInfo
{
    public List<int2> slots = new();
    public int looping;
    public bool autohide = true;

    public override void Deserialize(XElement element)
    {
        slots = ReadCells(element, "slots") ?? slots;
        looping = ReadInt(element, "looping") ?? looping;
        autohide = ReadFlag(element, "autohide", autohide);
    }

    public override void Serialize(XElement element)
    {
        WriteCells(element, "slots", slots);
        element.SetAttributeValue("looping", looping);
        element.SetAttributeValue("autohide", WriteFlag(autohide));
    }

    public override IEnumerator Logic()
    {
        dialogue?.HideOverlay();
        yield return TutorialSteps.WaitForWait();
        dialogue?.ShowOverlay();
        // The hand is found among all live content and not in the shared set, so a hand left by an
        // earlier step is used again instead of a second one being made.
        var hand = ILiveContent.GetAll<DialogueHelper>().FirstOrDefault(h => h.IsAlive());
        if (slots.Count == 0)
        {
            // An empty cell list means "put the hand away". The routine runs on the hand, so the
            // script goes on without waiting for it.
            if (hand is not null) hand.StartRoutine(hand.Hide());
            yield break;
        }
        // Here the hiding is waited for, so a hand used again is gone from its old place before it
        // shows the new cells.
        if (hand is not null) yield return hand.Hide();
        else hand = TutorialWidgets.Spawn<DialogueHelper>();
        if (hand is null) yield break;
        hand.autohide = autohide;
        // The hand keeps the list it points at; a copy keeps the step's own list whole for a later run.
        hand.StartRoutine(hand.Show(new List<int2>(slots)));
    }
}

/// <summary>Shows a character in a corner in a pose, or hides the one shown there.</summary>
public sealed class ActionCharacter : ActionInfo
{
    public enum Corner
    {
        Left = 0,
        Right = 1,
        Simple = 2,
    }

    public enum ActionType
    {
        Show = 0,
        Hide = 1,
    }

    public string? template;
    public Corner corner;
    public ActionType type;
    public string pose = "";

    public override void Deserialize(XElement element)
    {
        if (ReadText(element, "prefab") is { } prefab)
        {
            // An unknown name throws, and the step is dropped. While no content is loaded the name
            // can't be checked and is taken as it stands.
            if (Content.main is not null && Content.GetTemplate<Character>(prefab) is null)
                throw new StepFormatException("prefab", "names \"" + prefab + "\", which is no character template");
            template = prefab;
        }
        corner = ReadEnum<Corner>(element, "corner") ?? corner;
        type = ReadEnum<ActionType>(element, "type") ?? type;
        pose = ReadText(element, "pose") ?? pose;
    }

    public override void Serialize(XElement element)
    {
        if (!string.IsNullOrEmpty(template)) element.SetAttributeValue("prefab", template);
        element.SetAttributeValue("corner", (int)corner);
        element.SetAttributeValue("type", (int)type);
        element.SetAttributeValue("pose", pose);
    }

    public override void OnDialogueStart()
    {
        // References into the shared set: the first character step creates the dictionaries
        // through them, and later steps add to the same ones.
        ref var current = ref TutorialWidgets.Current;
        current ??= Enum.GetValues<Corner>().ToDictionary(static c => c, static _ => (Character?)null);
        ref var characters = ref TutorialWidgets.Characters;
        characters ??= new Dictionary<Corner, Dictionary<string, Character>>();
        if (!characters.TryGetValue(corner, out var map)) characters[corner] = map = new Dictionary<string, Character>();
        // Steps with the same corner and template share one character. Logic relies on this when
        // it compares references to see whether the character is already on show.
        if (string.IsNullOrEmpty(template) || map.ContainsKey(template)) return;
        if (Content.main is null || Content.GetTemplate<Character>(template) is null) return;
        var character = Content.Emit<Character>(template);
        if (character is null) return;
        if (dialogue?.uiRoot is { } root && root.IsAlive()) character.Transform.SetParent(root.Transform, false);
        if (character.GetComponent<RectTransform>() is { } rect)
        {
            // Right is anchored at (1, 0), the bottom right; Left and Simple both at (0, 0), the
            // bottom left.
            var anchor = corner == Corner.Right ? new System.Numerics.Vector2(1f, 0f) : System.Numerics.Vector2.Zero;
            rect.anchorMin = anchor;
            rect.anchorMax = anchor;
            rect.anchoredPosition = System.Numerics.Vector2.Zero;
        }
        // Only Left keeps its drawn direction. Right and Simple are mirrored by an x scale of -1,
        // so Simple stands on the left but faces like Right.
        character.Transform.LocalScale = corner == Corner.Left ? System.Numerics.Vector3.One : new System.Numerics.Vector3(-1f, 1f, 1f);
        character.SceneObject.SetActive(false);
        map[template] = character;
    }

    public override IEnumerator Logic()
    {
        var current = TutorialWidgets.Current;
        var shown = current?.GetValueOrDefault(corner);
        // Lets the character in this corner finish its running animation before it is hidden,
        // replaced or given a new pose.
        if (shown.IsAlive())
            while (shown.IsAlive() && shown!.IsPlaying) yield return null;
        // Hiding goes by the corner alone; the template and the pose play no part.
        if (type == ActionType.Hide)
        {
            yield return HideShown(current);
            yield break;
        }
        Character? character = null;
        if (!string.IsNullOrEmpty(template) && TutorialWidgets.Characters?.GetValueOrDefault(corner)?.TryGetValue(template, out var found) == true)
            character = found;
        // Also the case when OnDialogueStart could not make the character, so a missing template
        // ends in this warning.
        if (!character.IsAlive())
        {
            Log.Warning($"The tutorial's character step names {(string.IsNullOrEmpty(template) ? "no template" : "\"" + template + "\", which can't be shown")}; the step is skipped.");
            yield break;
        }
        // The old character leaves completely before the new one enters, as the hide is waited
        // for.
        if (shown.IsAlive() && !ReferenceEquals(shown, character)) yield return HideShown(current);
        // The pose is set before Show, so a new character comes in already wearing it. For one
        // already on show this is the whole step: the next line ends it without a second entrance.
        character!.SetPose(pose);
        if (ReferenceEquals(shown, character)) yield break;
        if (current is not null) current[corner] = character;
        yield return character.Show();
    }

    IEnumerator HideShown(Dictionary<Corner, Character?>? current)
    {
        var shown = current?.GetValueOrDefault(corner);
        if (!shown.IsAlive()) yield break;
        yield return shown!.Hide();
        // Emptied only after the hide has ended. The dictionary can't be null here, since the
        // character shown came from it.
        current![corner] = null;
    }

    public override void OnDialogueComplete()
    {
        // The first character step to get this call kills the characters of all corners, not just
        // its own; the others then find the set empty.
        if (TutorialWidgets.Characters is { } characters)
            foreach (var map in characters.Values)
                foreach (var character in map.Values)
                    if (character.IsAlive()) character.Kill();
        TutorialWidgets.Characters = null;
        TutorialWidgets.Current = null;
    }

    public override IEnumerable<(string label, string value)> GetState()
    {
        yield return ("Corner", corner.ToString());
        yield return ("Type", type.ToString());
    }

    public override string GetDetails() =>
        corner + ": " + type + (type == ActionType.Show ? " " + (template ?? "N/A") + " " + pose : "");
}
