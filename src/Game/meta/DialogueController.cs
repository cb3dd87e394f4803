namespace Qelvar.GameCore;

/// <summary>
/// The lobby's dialogue windows and black circle, each made from its template on first use (under the controller,
/// stretched over it) and kept: the plain window, the window of one person, of two persons, of a text field. The
/// window shown last stays current until it is closed.
/// </summary>
public sealed class DialogueController : Component
{
    public SceneObject? _blackCicleTemplate;
    public SceneObject? _dialogTemplateNone;
    public SceneObject? _dialogTemplateOne;
    public SceneObject? _dialogTemplateTwo;
    public SceneObject? _dialogInputTemplate;

    [Runtime] BlackCircle? _blackCicle;
    [Runtime] SimpleDialog? _dialogNone;
    [Runtime] PersonDialog? _dialogOne;
    [Runtime] TwoPersonsDialog? _dialogTwo;
    [Runtime] InputDialog? _dialogInput;
    [Runtime] IDialog? _currentDialog;
    [Runtime] string _blackCircleText = "";
    [Runtime] Action? _blackCircleCallback;

    /// <summary>The window shown last and not closed since (none when none is).</summary>
    public IDialog? CurrentDialog => _currentDialog;

    /// <summary>The black circle, once made.</summary>
    public BlackCircle? Circle => _blackCicle.IsAlive() ? _blackCicle : null;

    public void ShowSimpleDialog(string textKey, Action? callback)
    {
        var dialog = Make(ref _dialogNone, _dialogTemplateNone, "plain");
        if (dialog is null) { callback?.Invoke(); return; }
        _currentDialog = dialog;
        dialog.Show(textKey, callback);
    }

    public void ShowOnePersonDialog(string textKey, string pathToImage, string imageBundle, string nameKey, Action? callback)
    {
        var dialog = Make(ref _dialogOne, _dialogTemplateOne, "one person's");
        if (dialog is null) { callback?.Invoke(); return; }
        _currentDialog = dialog;
        dialog.SetName(nameKey);
        dialog.SetImage(pathToImage, imageBundle);
        dialog.Show(textKey, callback);
    }

    public void ShowTwoPersonsDialog(string textKey, string leftNameKey, string leftPathToImage, string leftImageBundle,
        string rightNameKey, string rightPathToImage, string rightImageBundle, bool leftActive, Action? callback)
    {
        var dialog = Make(ref _dialogTwo, _dialogTemplateTwo, "two persons'");
        if (dialog is null) { callback?.Invoke(); return; }
        _currentDialog = dialog;
        dialog.SetPersonLeft(leftNameKey, leftPathToImage, leftImageBundle);
        dialog.SetPersonRight(rightNameKey, rightPathToImage, rightImageBundle);
        dialog.SetActive(leftActive);
        dialog.Show(textKey, callback);
    }

    public void ShowInputDialog(string textKey, string key, Action? callback)
    {
        var dialog = Make(ref _dialogInput, _dialogInputTemplate, "text field's");
        if (dialog is null) { callback?.Invoke(); return; }
        _currentDialog = dialog;
        dialog.SetInputKey(key);
        dialog.Show(textKey, callback);
    }

    /// <summary>Closes the current window and calls back (at once when none is open).</summary>
    public void CloseDialog(Action? callback)
    {
        var dialog = _currentDialog;
        _currentDialog = null;
        if (dialog is Component c && c.IsAlive()) dialog.Close(callback);
        else callback?.Invoke();
    }

    public void BlackCircleFadeIn(Action? callback)
    {
        var circle = TakeCircle();
        if (circle is null) callback?.Invoke();
        else circle.FadeIn(callback);
    }

    public void BlackCircleFadeOut(Action? callback)
    {
        var circle = TakeCircle();
        if (circle is null) callback?.Invoke();
        else circle.FadeOut(callback);
    }

    public void BlackCircleShowText(string textKey, Action? callback)
    {
        var circle = TakeCircle();
        if (circle is null) callback?.Invoke();
        else circle.ShowText(textKey, callback);
    }

    /// <summary>Closes the circle, shows the text on it, opens it again; then the callback.</summary>
    public void BlackCircleShow(string textKey, Action? callback)
    {
        _blackCircleText = textKey ?? "";
        _blackCircleCallback = callback;
        BlackCircleFadeIn(() => BlackCircleShowText(_blackCircleText, () => BlackCircleFadeOut(() =>
        {
            var done = _blackCircleCallback;
            _blackCircleCallback = null;
            done?.Invoke();
        })));
    }

    /// <summary>The circle, made on first use, else shown again.</summary>
    BlackCircle? TakeCircle()
    {
        if (_blackCicle.IsAlive())
        {
            _blackCicle!.SceneObject.SetActive(true);
            return _blackCicle;
        }
        return Make(ref _blackCicle, _blackCicleTemplate, "black circle");
    }

    /// <summary>The widget made from its template on first use: under the controller, stretched over it, active. A missing template is an error.</summary>
    T? Make<T>(ref T? made, SceneObject? template, string what) where T : Component
    {
        if (made.IsAlive()) return made;
        if (template is null)
        {
            Log.Error($"The dialogue controller has no {what} template: the command goes on without it.");
            return null;
        }
        var copy = World.Instantiate(template, Transform);
        copy.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        RectTransform.Of(copy).Stretch();
        copy.SetActive(true);
        made = copy.GetComponent<T>() ?? copy.GetComponentInChildren<T>();
        if (made is null) Log.Error($"The {what} template of the dialogue controller has no {typeof(T).Name}.");
        return made;
    }
}
