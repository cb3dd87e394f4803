using System.Collections;

namespace Qelvar.GameCore;

/// <summary>A dialogue window: shown with a text key and a callback, closed, and tapped.</summary>
public interface IDialog
{
    void Show(string textKey, Action? callback);
    void Close(Action? callback);
    void Click();
}

/// <summary>
/// The plain dialogue window, the base of the others: it types its text one character per 1/60 s of game time
/// (the line breaks of its label's layout written into the text first, so words never jump lines while typed).
/// The first tap shows the whole text at once; the next one calls the callback of the Show; later taps do nothing.
/// The window stays on screen until the next Show replaces its content or Close hides it.
/// </summary>
public class SimpleDialog : Component, IDialog
{
    public const int _charsInSecond = 60;

    /// <summary>The window's text label.</summary>
    public Text? _text;

    [Runtime] Action? _callback;
    [Runtime] Typewriter _writer = new("");
    [Runtime] float _delayForChars = 1f / _charsInSecond;
    [Runtime] Routine? _typing;

    /// <summary>The text being typed, with its line breaks written in.</summary>
    public string FullText => _writer.FullText;

    /// <summary>Where the next character to type is.</summary>
    public int CurrentCharPosition => _writer.Position;

    /// <summary>Characters remain to be typed.</summary>
    public bool IsTyping => !_writer.IsDone;

    /// <summary>A Show's callback waits for the tap that ends it.</summary>
    public bool IsWaiting => _callback is not null;

    /// <summary>What the label shows now.</summary>
    public string ShownText => _text.IsAlive() ? _text!.text : "";

    /// <summary>Shows the window with the text of the key, typed from the start; the callback waits for the taps.</summary>
    public virtual void Show(string textKey, Action? callback)
    {
        SceneObject.SetActive(true);
        if (_typing is { IsDone: false }) _typing.Stop();
        string full = Rewrap(ShellServices.GetText(textKey ?? ""));
        if (_text.IsAlive()) _text!.text = "";
        _writer = new Typewriter(full);
        _delayForChars = 1f / _charsInSecond;
        _callback = callback;
        _typing = StartRoutine(Type());
    }

    /// <summary>
    /// The label's line breaks written into the text: the label gets the whole text, its layout is brought up to
    /// date, and the text is rewritten by the lines it reports.
    /// </summary>
    string Rewrap(string text)
    {
        if (!_text.IsAlive()) return text;
        _text!.text = text;
        Canvas.ForceUpdateCanvases(World);
        return Typewriter.Rewrap(text, _text.lines);
    }

    /// <summary>Types as many characters as the game time since the start allows, one per 1/60 s, the first at once.</summary>
    IEnumerator Type()
    {
        float elapsed = 0f;
        int typed = 0;
        while (true)
        {
            int owed = 1 + (int)MathF.Floor(elapsed / _delayForChars + 1e-3f);
            while (typed < owed && _writer.Step()) typed++;
            ShowTyped();
            if (_writer.IsDone) yield break;
            yield return null;
            elapsed += Time.deltaTime;
        }
    }

    void ShowTyped()
    {
        if (_text.IsAlive()) _text!.text = _writer.Shown;
    }

    /// <summary>While typing: the whole text at once. Then: the Show's callback (once).</summary>
    public virtual void Click()
    {
        if (!_writer.IsDone)
        {
            if (_typing is { IsDone: false }) _typing.Stop();
            _writer.Finish();
            ShowTyped();
            return;
        }
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }

    /// <summary>Hides the window, then calls back.</summary>
    public virtual void Close(Action? callback)
    {
        if (_typing is { IsDone: false }) _typing.Stop();
        SceneObject.SetActive(false);
        callback?.Invoke();
    }

    /// <summary>The picture at the path in the package (a person's folder may have a copy per package variant); null when there is none.</summary>
    public static Sprite? LoadSprite(string path, string bundle)
    {
        var bundles = Loader.Instance?.BundleManager;
        if (bundles is null || string.IsNullOrEmpty(path)) return null;
        var sprite = bundles.LoadAssetFromVariantBundle(bundle ?? "", path, typeof(Sprite)) as Sprite;
        if (sprite is null) Log.Warning($"There is no picture {path} in the package \"{bundle}\": the image stays empty.");
        return sprite;
    }

    /// <summary>Shows the picture at its own size, or nothing when there is none.</summary>
    public static void SetPicture(Image? image, Sprite? sprite)
    {
        if (!image.IsAlive()) return;
        image!.sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }
}

/// <summary>The dialogue window of one person: the text with the person's portrait and name.</summary>
public class PersonDialog : SimpleDialog
{
    public Image? _personImage;
    public Text? _nameLabel;

    /// <summary>The name label shows the text of the key.</summary>
    public void SetName(string nameKey)
    {
        if (_nameLabel.IsAlive()) _nameLabel!.text = ShellServices.GetText(nameKey ?? "");
    }

    /// <summary>The portrait at the path in the package, at its own size (empty when missing).</summary>
    public void SetImage(string pathToImage, string imageBundle) => SetPicture(_personImage, LoadSprite(pathToImage, imageBundle));
}

/// <summary>The dialogue window of two persons facing each other; the one who does not speak is greyed, their name hidden.</summary>
public sealed class TwoPersonsDialog : SimpleDialog
{
    public Image? _leftPersonImage;
    public Text? _leftPersonNameLabel;
    public SceneObject? _leftPersonNameObject;
    public Image? _rightPersonImage;
    public Text? _rightPersonNameLabel;
    public SceneObject? _rightPersonNameObject;
    public Color grey = new(0.4f, 0.4f, 0.4f, 1f);

    public void SetPersonLeft(string nameKey, string path, string bundle) => SetPerson(_leftPersonNameLabel, _leftPersonImage, nameKey, path, bundle);

    public void SetPersonRight(string nameKey, string path, string bundle) => SetPerson(_rightPersonNameLabel, _rightPersonImage, nameKey, path, bundle);

    static void SetPerson(Text? label, Image? image, string nameKey, string path, string bundle)
    {
        if (label.IsAlive()) label!.text = ShellServices.GetText(nameKey ?? "");
        SetPicture(image, LoadSprite(path, bundle));
    }

    /// <summary>The speaking side: its name shown and its portrait white; the other's name hidden and its portrait grey.</summary>
    public void SetActive(bool left)
    {
        if (_leftPersonNameObject.IsAlive()) _leftPersonNameObject!.SetActive(left);
        if (_rightPersonNameObject.IsAlive()) _rightPersonNameObject!.SetActive(!left);
        if (_leftPersonImage.IsAlive()) _leftPersonImage!.color = left ? Color.white : grey;
        if (_rightPersonImage.IsAlive()) _rightPersonImage!.color = left ? grey : Color.white;
    }
}

/// <summary>
/// The dialogue window with a text field: the player types a value (a name) that is kept under a replace word and
/// shown wherever texts use it. The confirm tap with an empty field is ignored; otherwise it stores the value,
/// hides the window and calls back, even while the prompt is still being typed. The value is at most
/// <see cref="MaxValueLength"/> characters and carries no markup: "&lt;" and "&gt;" become "‹" and "›".
/// </summary>
public sealed class InputDialog : SimpleDialog
{
    /// <summary>The longest value kept (a name); longer input is cut.</summary>
    public const int MaxValueLength = 16;

    public InputField? _input;
    [Runtime] string _key = "";
    [Runtime] Action? _inputCallback;

    public string Key => _key;

    protected internal override void Awake()
    {
        if (_input.IsAlive()) _input!.characterLimit = MaxValueLength;
    }

    /// <summary>The replace word the value is kept under ("Wrong Key" is logged for a word texts don't know; it works on).</summary>
    public void SetInputKey(string key)
    {
        if (!LocalizationManager.ReplaceKeysList.Contains(key)) Log.Error("Wrong Key");
        _key = key ?? "";
    }

    public override void Show(string textKey, Action? callback)
    {
        _inputCallback = callback;
        if (_input.IsAlive()) _input!.text = "";
        base.Show(textKey, null);
    }

    /// <summary>The value as kept: trimmed, cut to the length limit, without markup.</summary>
    public static string CleanValue(string? typed)
    {
        var value = (typed ?? "").Replace('<', '‹').Replace('>', '›');
        value = new string(value.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return value.Length > MaxValueLength ? value[..MaxValueLength].TrimEnd() : value;
    }

    public override void Click()
    {
        string value = CleanValue(_input.IsAlive() ? _input!.text : "");
        if (value.Length == 0) return;
        if (Loader.Instance?.LocalizationManager is { } texts) texts.AddReplaced(_key, value);
        else Log.Error($"There are no texts to keep \"{_key}\" in: the typed value is lost.");
        var callback = _inputCallback;
        _inputCallback = null;
        base.Close(null);
        callback?.Invoke();
    }
}
