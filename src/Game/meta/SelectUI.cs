using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The state chooser of a home object: a panel with one button per interactive state of the object. Choosing a
/// button previews that state on the object; Save keeps the choice (the field saves it), Undo returns to the state
/// the object had when the chooser opened. The panel is made on first use and kept; its buttons are made at each
/// opening and destroyed at each closing. While the lobby tutorial is unfinished the tutorial panel is made instead.
/// </summary>
public sealed class SelectUI : Component
{
    public SceneObject? _selectUITemplate;
    public SceneObject? _selectUITemplateTutorial;
    /// <summary>The template of one state button (a <see cref="SelectUIState"/>).</summary>
    public SelectUIState? _selectUIStateTemplate;

    [Runtime] Transform? _back;
    [Runtime] SelectUIProxy? _selectUi;
    [Runtime] readonly List<SelectUIState> _selectUIStates = new();
    [Runtime] IsoField? _isoField;
    [Runtime] IsoStaticFieldObject? _currentStaticObject;
    [Runtime] string _saveState = "";
    [Runtime] Action? _callback;
    [Runtime] bool _choosen;

    /// <summary>Whether the lobby tutorial is done (the preference "tutorial" is 1); the lobby's tutorial may answer instead.</summary>
    public static Func<bool> IsTutorialComplete = static () => PlayerPrefs.GetInt("tutorial") == 1;

    public event Action? Opened;
    public event Action? Closed;
    public event Action<SelectUIState>? StateClick;

    /// <summary>The state buttons shown, in the order of the object's states.</summary>
    public List<SelectUIState> SelectUIStates => _selectUIStates;

    /// <summary>The panel, once made.</summary>
    public SelectUIProxy? Panel => _selectUi.IsAlive() ? _selectUi : null;

    /// <summary>The object being restyled while the chooser is open.</summary>
    public IsoStaticFieldObject? CurrentObject => _currentStaticObject.IsAlive() ? _currentStaticObject : null;

    public bool IsOpen => Panel is not null && Panel.SceneObject.ActiveSelf;

    IsoField? Field => _isoField.IsAlive() ? _isoField : _isoField = IsoField.Find();

    /// <summary>
    /// Opens the chooser for a home object; the callback runs when it closes. A name that is no building or
    /// decoration logs "Object: … not isoStatic", closes the chooser and calls back.
    /// </summary>
    public void Show(string objectName, Action? callback)
    {
        if (!_selectUi.IsAlive() && !MakePanel()) { callback?.Invoke(); return; }
        _callback = callback;
        _selectUi!.SceneObject.SetActive(true);
        if (Field?.GetIsoFieldObjectByName(objectName) is not IsoStaticFieldObject o)
        {
            Log.Error("Object: " + objectName + " not isoStatic");
            HideSelectUI();
            return;
        }
        _currentStaticObject = o;
        _saveState = o.CurrentState;
        foreach (var state in o.GetStates())
        {
            if (!state.IsInteract || !_selectUIStateTemplate.IsAlive()) continue;
            var button = World.Instantiate(_selectUIStateTemplate!, _back);
            button.Transform.LocalPosition = Vector3.Zero;
            button.Transform.LocalScale = Vector3.One;
            button.SceneObject.SetActive(true);
            button.StateName = state.Name;
            button.SetSprite(state.PreviewSprite ?? FirstSprite(state));
            button.OnClick += OnSelectStateClick;
            _selectUIStates.Add(button);
        }
        var current = _selectUIStates.FirstOrDefault(b => b.StateName == _saveState);
        if (current is not null) OnSelectStateClick(current);
        else NonChooseAll();
        Opened?.Invoke();
    }

    static Sprite? FirstSprite(IsoState state) =>
        state.RenderersState.IsAlive() ? state.RenderersState!.SpritesList.FirstOrDefault(r => r.IsAlive())?.sprite : null;

    bool MakePanel()
    {
        var template = IsTutorialComplete() ? _selectUITemplate : _selectUITemplateTutorial ?? _selectUITemplate;
        if (!template.IsAlive())
        {
            Log.Error("The state chooser has no panel template.");
            return false;
        }
        var panel = World.Instantiate(template!, Transform);
        panel.SetActive(true);
        _back = panel.Transform.Find("Back") ?? panel.Transform.FindDeep("Back") ?? panel.Transform;
        _selectUi = panel.GetComponent<SelectUIProxy>();
        if (!_selectUi.IsAlive())
        {
            Log.Error("The state chooser's panel has no SelectUIProxy.");
            World.Destroy(panel);
            return false;
        }
        _selectUi!.Initialize(this);
        return true;
    }

    public void OnSelectStateClick(SelectUIState state)
    {
        StateClick?.Invoke(state);
        NonChooseAll();
        state.Choose();
        CurrentObject?.SetState(state.StateName, null);
        _choosen = true;
    }

    public void NonChooseAll()
    {
        foreach (var s in _selectUIStates) s.NoneChoosen();
    }

    /// <summary>Keeps the chosen state (the field saves it) and closes; nothing happens before a state was chosen.</summary>
    public void SaveButtonClick()
    {
        if (!_choosen) return;
        var o = CurrentObject;
        if (o is not null) Field?.ChangeIsoFieldObjectState(o.Name, o.CurrentState, false, null);
        HideSelectUI();
    }

    /// <summary>Returns the object to the state it had when the chooser opened, and closes.</summary>
    public void UndoButtonClick()
    {
        CurrentObject?.SetState(_saveState, null);
        HideSelectUI();
    }

    public void HideSelectUI()
    {
        Panel?.Hide(this);
        foreach (var s in _selectUIStates)
        {
            s.OnClick -= OnSelectStateClick;
            World.Destroy(s.SceneObject);
        }
        _selectUIStates.Clear();
        _currentStaticObject = null;
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
        Closed?.Invoke();
    }
}

/// <summary>One state button of the chooser: its picture, a look for chosen and one for not chosen, and a click.</summary>
public sealed class SelectUIState : Component
{
    public SceneObject? _nonChosen;
    public SceneObject? _chosen;
    public List<Image> _stateSprites = new();
    public string StateName = "";

    public event Action<SelectUIState>? OnClick;

    public bool IsChosen => _chosen.IsAlive() && _chosen!.ActiveSelf;

    public void SetSprite(Sprite? sprite)
    {
        foreach (var image in _stateSprites)
            if (image.IsAlive()) image.sprite = sprite;
    }

    public void Choose() => Look(true);

    public void NoneChoosen() => Look(false);

    void Look(bool chosen)
    {
        if (_chosen.IsAlive()) _chosen!.SetActive(chosen);
        if (_nonChosen.IsAlive()) _nonChosen!.SetActive(!chosen);
    }

    /// <summary>The button's click (bound to its button in the template).</summary>
    public void ButtonClick() => OnClick?.Invoke(this);
}

/// <summary>The chooser's panel: its Save and Undo buttons call it.</summary>
public class SelectUIProxy : Component
{
    [Runtime] protected SelectUI? _selectUI;

    public virtual void Initialize(SelectUI selectUI) => _selectUI = selectUI;

    public virtual void Hide(SelectUI selectUI) => SceneObject.SetActive(false);

    public void SaveButtonClick()
    {
        if (_selectUI.IsAlive()) _selectUI!.SaveButtonClick();
    }

    public void UndoButtonClick()
    {
        if (_selectUI.IsAlive()) _selectUI!.UndoButtonClick();
    }
}

/// <summary>
/// The chooser's panel during the lobby tutorial: a pointer over each state button and a hint until the first click;
/// the accept button shows from the third click on (the click made for the current state at opening counts).
/// </summary>
public sealed class SelectUIProxyTutorial : SelectUIProxy
{
    public List<SceneObject> _arrows = new();
    public SceneObject? _acceptButton;
    public SceneObject? _arrowOnButton;
    public SceneObject? _blob;
    [Runtime] int _statesClicked;
    [Runtime] List<SelectUIState>? _statesList;

    public int StatesClicked => _statesClicked;

    public override void Initialize(SelectUI selectUI)
    {
        base.Initialize(selectUI);
        selectUI.StateClick += OnStateClick;
        _statesClicked = 0;
        _statesList = selectUI.SelectUIStates;
        if (_acceptButton.IsAlive()) _acceptButton!.SetActive(false);
    }

    void OnStateClick(SelectUIState state)
    {
        if (_blob.IsAlive()) _blob!.SetActive(false);
        int index = _statesList?.IndexOf(state) ?? -1;
        if (index >= 0 && index < _arrows.Count && _arrows[index].IsAlive()) _arrows[index].SetActive(false);
        if (_statesClicked++ == 2 && _acceptButton.IsAlive()) _acceptButton!.SetActive(true);
    }

    public override void Hide(SelectUI selectUI)
    {
        selectUI.StateClick -= OnStateClick;
        if (_arrowOnButton.IsAlive()) _arrowOnButton!.SetActive(false);
        base.Hide(selectUI);
    }
}
