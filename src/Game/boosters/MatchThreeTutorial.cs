using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A one-time hint the swap rule offers by itself at a Wait: once per player (a preference key), it dims the
/// board and shows its bubble; the kinds below say when it is ready and what it points at.
/// </summary>
public class MatchThreeTutorial : Component
{
    public string _tutorialLocalizationKey = "";
    public string _tutorialPrefKey = "";
    [Runtime] public bool _shown;

    /// <summary>The container the rule tutorials share.</summary>
    protected Dialogue? DialogueObject;

    /// <summary>True when nothing was shown; false when the hint was shown now.</summary>
    public bool CheckTutorial()
    {
        if (!IsReady()) return true;
        InstantiateTutorial();
        return false;
    }

    /// <summary>Not shown yet, and a container with a bubble can be had (without one nothing could end the hint).</summary>
    public virtual bool IsReady() => !_shown && !PlayerPrefs.HasKey(_tutorialPrefKey) && CanShow();

    static bool CanShow() =>
        Content.main is not null && Content.GetTemplate<SpeechBubble>() is not null
        && (Dialogue.Live() is not null || Content.GetTemplate<Dialogue>() is not null);

    public virtual void InstantiateTutorial()
    {
        if (!DialogueObject.IsAlive()) DialogueObject = Dialogue.Shared();
        if (DialogueObject is not null)
        {
            DialogueObject.ShowOverlay();
            if (DialogueObject.uiRoot.IsAlive()) DialogueObject.uiRoot!.SetActive(true);
        }
        PlayerPrefs.SetInt(_tutorialPrefKey, 1);
        PlayerPrefs.Save();
        _shown = true;
    }
}

/// <summary>
/// The hint about a chip beside another: ready when the board holds a chip of the first kind next to one of the
/// second (any chip when no second kind is set); it lights the pair, says its text above or below it and points
/// at it with the hand or an arrow. A tap on the bubble ends it and the board settles once more.
/// </summary>
public class BombMatchThreeTutorial : MatchThreeTutorial
{
    public enum TutorialType
    {
        None = 0,
        Hand = 1,
        Arrow = 2,
    }

    public IChip? _firstContent;
    public IChip? _secondContent;
    public TutorialType _tutorialType;
    public float _bubbleWidth = 1f;
    public bool _checkByName;
    [Runtime] public Slot? _firstSlot, _secondSlot;
    [Runtime] public DialogueArrow? _arrow;
    [Runtime] public DialogueHelper? _hand;
    [Runtime] public SpeechBubble? _bubble;
    [Runtime] public SlotHighlight? _highlightSlots;

    public override bool IsReady() => base.IsReady() && FindPair(_checkByName, null);

    /// <summary>The first candidate in the board's order with a matching straight neighbour (Right, Top, Left, Bottom).</summary>
    protected bool FindPair(bool byName, Func<IChip, bool>? firstAlso)
    {
        _firstSlot = _secondSlot = null;
        if (_firstContent is null) return false;
        foreach (var cell in Slot.allActive.Values)
        {
            if (!Holds(cell, _firstContent, byName) || (firstAlso is not null && !firstAlso(cell.chip!))) continue;
            foreach (var side in Utils.straightSides)
            {
                var near = cell[side];
                if (near is null || !near.chip.IsAlive() || near.block.IsAlive()) continue;
                if (_secondContent is not null && !Holds(near, _secondContent, byName)) continue;
                _firstSlot = cell;
                _secondSlot = _secondContent is null ? null : near;
                return true;
            }
        }
        return false;
    }

    static bool Holds(Slot cell, IChip kind, bool byName) =>
        cell.chip.IsAlive() && !cell.block.IsAlive() && cell.chip!.GetType() == kind.GetType()
        && (!byName || cell.chip.Name == kind.Name);

    public override void InstantiateTutorial()
    {
        base.InstantiateTutorial();
        var session = SessionInfo.current;
        if (session is not null) session.Tutorial = true;
        var cells = new List<int2>();
        if (_firstSlot is not null) cells.Add(_firstSlot.position);
        if (_secondSlot is not null) cells.Add(_secondSlot.position);

        _highlightSlots = TutorialWidgets.Spawn<SlotHighlight>();
        if (_highlightSlots is not null)
        {
            _highlightSlots.autohide = false;
            _highlightSlots.SimpleShow(cells, true);
        }

        _bubble = TutorialWidgets.MakeBubble(DialogueObject);
        if (_bubble is not null)
        {
            _bubble.Click += Click;
            _bubble.SceneObject.SetActive(true);
            _bubble.Say(Loader.Instance?.LocalizationManager?.Get(_tutorialLocalizationKey) ?? _tutorialLocalizationKey,
                BubbleY(cells, session), _bubbleWidth, true);
        }

        switch (_tutorialType)
        {
            case TutorialType.Hand:
                _hand = TutorialWidgets.Spawn<DialogueHelper>();
                if (_hand is not null)
                {
                    _hand.autohide = false;
                    _hand.StartRoutine(_hand.Show(new List<int2>(cells)));
                }
                break;
            case TutorialType.Arrow:
                _arrow = TutorialWidgets.Spawn<DialogueArrow>();
                if (_arrow is not null && _firstSlot is not null)
                {
                    _arrow.Autohide = false;
                    if (_secondSlot is null) _arrow.Show(_firstSlot.Transform.Position, DialogueArrow.ArrowDirection.Left);
                    else if (_secondSlot.x == _firstSlot.x)
                        _arrow.Show((_firstSlot.y > _secondSlot.y ? _firstSlot : _secondSlot).Transform.Position, DialogueArrow.ArrowDirection.Top);
                    else _arrow.Show((_firstSlot.x < _secondSlot.x ? _firstSlot : _secondSlot).Transform.Position, DialogueArrow.ArrowDirection.Left);
                }
                break;
        }
    }

    /// <summary>
    /// The bubble's height beside the pair: 300 units below its lowest cell when the pair is in the upper half of the
    /// board, else 250 above its highest, in the bubble canvas's units measured from the screen's middle.
    /// </summary>
    public static float BubbleY(List<int2> cells, SessionInfo? session)
    {
        var camera = Camera.main ?? GameCamera.camera;
        if (camera is null || cells.Count == 0 || session is null) return 0f;
        float scale = Screen.width > 0 ? MatchThreeScene.ReferenceResolution.X / Screen.width : 1f;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var cell in cells)
        {
            if (!Slot.all.TryGetValue(cell, out var slot)) continue;
            float y = camera.WorldToScreenPoint(slot.Transform.Position).Y * scale;
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        if (minY == float.MaxValue) return 0f;
        float middle = Screen.height * scale / 2f;
        bool upper = cells[0].y - session.activeArea.position.y > session.design.activeArea.size.y / 2;
        return upper ? minY - middle - 300f : maxY - middle + 250f;
    }

    /// <summary>The bubble was tapped: everything goes and a waiting board settles again.</summary>
    public void Click()
    {
        if (_bubble.IsAlive()) _bubble!.Click -= Click;
        if (SessionInfo.current is { } session) session.Tutorial = false;
        if (_arrow.IsAlive()) _arrow!.SceneObject.SetActive(false);
        if (_hand.IsAlive()) _hand!.SceneObject.SetActive(false);
        if (_highlightSlots.IsAlive()) _highlightSlots!.HideObj();
        DialogueObject?.HideOverlay();
        if (_bubble.IsAlive()) _bubble!.ForceHide();
        if (SessionInfo.current?.rule is { } rule && rule.IsAlive() && rule.GetMode() == PlayingMode.Wait) rule.SetMode(PlayingMode.Gravity);
    }
}

/// <summary>The hint about a switch chip: as the chip hint, and the switch chip must be open.</summary>
public sealed class SwitchChipMatchThreeTutorial : BombMatchThreeTutorial
{
    public override bool IsReady() =>
        base.IsReady() && FindPair(byName: false, static chip => chip is not SwitchChip switcher || switcher.IsOpen);
}
