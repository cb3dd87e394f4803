using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>
/// The on-screen log console of development builds: one row per named value, in coloured categories that can be
/// shown or hidden, a mirror of the engine's log (one row per distinct message and stack trace), the frame rate and
/// the device's identifier, and a category of action buttons registered by code. <see cref="Log(string, string, object)"/>
/// may be called by anyone at any time; without a console it does nothing. The console keeps at most
/// <see cref="maxRows"/> rows: a new row takes the place of the one updated longest ago.
/// </summary>
public sealed class DebugPanel : Component
{
    public const string DelegatesCategory = "Delegates";
    public const string DefaultCategory = "N/A";
    public static readonly Color systemColor = new(0.4f, 1f, 0.6f, 1f);
    public static readonly Color warningColor = new(0.9f, 0.9f, 0.4f, 1f);
    public static readonly Color errorColor = new(1f, 0.4f, 0.4f, 1f);
    static readonly Color toggledColor = new(0.4f, 1f, 0.4f, 1f);

    /// <summary>The last console made (it acts only while it belongs to the running world and lives).</summary>
    public static DebugPanel? main { get => _mainOfWorld.Value; private set => _mainOfWorld.Value = value; }
    static readonly PerWorldValue<DebugPanel?> _mainOfWorld = new();

    public bool lockOnStart = true;
    public bool ignoreDefLogOnStart = true;
    public bool hideNewCategories = true;
    /// <summary>The console removes itself outside a development build.</summary>
    public bool onlyInDebugMode = true;
    /// <summary>While set, the engine's log is not mirrored.</summary>
    public bool ignoreDefLog;
    public bool locked;
    /// <summary>The most message rows kept.</summary>
    public int maxRows = 200;

    /// <summary>A message row: a text label on it or in its children.</summary>
    public SceneObject? textItemTemplate;
    /// <summary>An action button, with its text label in its children.</summary>
    public SceneObject? buttonItemTemplate;
    /// <summary>A category button, with an image and a text label in its children.</summary>
    public SceneObject? categoryItemTemplate;
    public RectTransform? logContent;
    public RectTransform? categoryContent;
    public SceneObject? controlPanel;
    public Button? lockButton, unlockButton, clearButton, deflogButton, showAllButton, hideAllButton, closeButton;
    public CanvasGroup? group;
    public SceneObject? unlockPanel;
    public float fpsUpdateDelay = 0.5f;

    [Runtime] public float fpsTime;
    [Runtime] public int FPSCounter;

    public sealed class Message
    {
        public string name = "", category = "", text = "";
        public Text? display;
        internal LinkedListNode<Message>? age;
    }

    public sealed class Category
    {
        public string name = "";
        public bool state;
        public SceneObject? button;
    }

    readonly Dictionary<string, Category> _categories = new(StringComparer.Ordinal);
    readonly Dictionary<string, Message> _messages = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneObject> _buttons = new(StringComparer.Ordinal);
    /// <summary>The rows from the one updated longest ago to the last updated.</summary>
    readonly LinkedList<Message> _byAge = new();
    int _thread;

    public IReadOnlyDictionary<string, Category> categories => _categories;
    public IReadOnlyDictionary<string, Message> messages => _messages;
    public IReadOnlyDictionary<string, SceneObject> buttons => _buttons;

    /// <summary>A console exists in the running world and its object is active.</summary>
    public static bool isActive => Live is { } m && m.SceneObject.ActiveInHierarchy;

    static DebugPanel? Live => main is { } m && m.IsPresent() ? m : null;

    protected internal override void Awake()
    {
        main = this;
        if (onlyInDebugMode && !GameCore.Log.IsDebugBuild)
        {
            World.DestroyObject(SceneObject);
            return;
        }
        _thread = Environment.CurrentManagedThreadId;
        group?.SceneObject.SetActive(true);
        unlockPanel?.SetActive(true);
        lockButton?.onClick.AddListener(Lock);
        unlockButton?.onClick.AddListener(Unlock);
        clearButton?.onClick.AddListener(Clear);
        deflogButton?.onClick.AddListener(ToggleDefaultLog);
        showAllButton?.onClick.AddListener(ShowAll);
        hideAllButton?.onClick.AddListener(HideAll);
        closeButton?.onClick.AddListener(Close);
        ColourDefaultLogButton();
        if (lockOnStart) Lock();
        // The game runs in no editor, so the default log is mirrored from the start.
        GameCore.Log.MessageLogged += OnHostLog;
    }

    protected internal override void OnDestroy()
    {
        GameCore.Log.MessageLogged -= OnHostLog;
        _categories.Clear();
        _messages.Clear();
        _buttons.Clear();
        _byAge.Clear();
    }

    // ---- logging ----

    public static void Log(string name, string category, object? message) => Live?.Set(name, category, message?.ToString() ?? "Null");

    public static void Log(string name, object? message) => Log(name, DefaultCategory, message);

    public static void Log(string name, string category, string stacktrace, object? message) =>
        Live?.Set(name, category, (message?.ToString() ?? "Null") + "\n" + stacktrace);

    void Set(string name, string category, string text)
    {
        if (IsDestroyed) return;
        string key = name + "_" + category;
        if (!_messages.TryGetValue(key, out var message))
        {
            message = new Message { name = name, category = category };
            Register(key, message);
        }
        else
        {
            _byAge.Remove(message.age!);
            _byAge.AddLast(message.age!);
        }
        message.text = text;
        Refresh(message);
    }

    void Register(string key, Message message)
    {
        while (_messages.Count >= Math.Max(1, maxRows) && _byAge.First is { } oldest) Remove(oldest.Value);
        if (textItemTemplate is not null && logContent is not null)
        {
            var row = World.Instantiate(textItemTemplate, logContent.Transform);
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            message.display = row.GetComponentInChildren<Text>(true);
            if (message.display is not null) message.display.color = ColourOf(message.category);
        }
        RegisterCategory(message.category);
        message.age = _byAge.AddLast(message);
        _messages[key] = message;
    }

    void Remove(Message message)
    {
        _byAge.Remove(message.age!);
        _messages.Remove(message.name + "_" + message.category);
        if (message.display is not null) World.DestroyObject(RowObject(message));
    }

    void Refresh(Message message)
    {
        if (message.display is null) return;
        message.display.text = message.name + ": " + message.text;
        RowObject(message).SetActive(_categories.TryGetValue(message.category, out var c) && c.state);
    }

    SceneObject RowObject(Message message)
    {
        var o = message.display!.SceneObject;
        while (o.Transform.Parent is { } p && p != logContent?.Transform) o = p.SceneObject;
        return o;
    }

    static Color ColourOf(string category) => category switch
    {
        "System" => systemColor,
        "Warning" => warningColor,
        "Error" => errorColor,
        _ => Color.white,
    };

    Category RegisterCategory(string name)
    {
        if (_categories.TryGetValue(name, out var category)) return category;
        category = new Category { name = name, state = !hideNewCategories };
        _categories[name] = category;
        if (categoryItemTemplate is not null && categoryContent is not null)
        {
            var button = World.Instantiate(categoryItemTemplate, categoryContent.Transform);
            button.Transform.LocalScale = System.Numerics.Vector3.One;
            category.button = button;
            var label = button.GetComponentInChildren<Text>(true);
            if (label is not null) label.text = name;
            ColourCategory(category);
            button.GetComponent<Button>()?.onClick.AddListener(() => ToggleCategory(category));
        }
        return category;
    }

    /// <summary>A category button's tap: shows or hides its rows.</summary>
    public void ToggleCategory(Category category)
    {
        category.state = !category.state;
        ColourCategory(category);
        RefreshCategory(category);
    }

    void ColourCategory(Category category)
    {
        if (category.button?.GetComponentInChildren<Image>(true) is not { } image) return;
        var c = ColourOf(category.name);
        image.color = new Color(c.r, c.g, c.b, category.state ? 1f : 0.5f);
    }

    void RefreshCategory(Category category)
    {
        if (category.name == DelegatesCategory)
        {
            foreach (var button in _buttons.Values) button.SetActive(category.state && !locked);
            return;
        }
        foreach (var message in _messages.Values)
            if (message.category == category.name && message.display is not null) RowObject(message).SetActive(category.state);
    }

    /// <summary>An action button of the console, made once per name; every call adds its action to the button's tap.</summary>
    public static void AddDelegate(string name, Action action)
    {
        if (Live is not { } console) return;
        if (!console._buttons.TryGetValue(name, out var button))
        {
            if (console.buttonItemTemplate is null || console.logContent is null) return;
            button = World.Instantiate(console.buttonItemTemplate, console.logContent.Transform);
            button.Transform.LocalScale = System.Numerics.Vector3.One;
            if (button.GetComponentInChildren<Text>(true) is { } label) label.text = name;
            var category = console.RegisterCategory(DelegatesCategory);
            console._buttons[name] = button;
            button.SetActive(!console.locked && category.state);
        }
        button.GetComponent<Button>()?.onClick.AddListener(action);
    }

    void OnHostLog(string text, string stacktrace, LogLevel level)
    {
        if (ignoreDefLog || IsDestroyed || Environment.CurrentManagedThreadId != _thread || !ReferenceEquals(World.CurrentOrNull, World)) return;
        string name = TextHash.Of(stacktrace + text).ToString(CultureInfo.InvariantCulture);
        switch (level)
        {
            case LogLevel.Error: Set(name, "Error", text + "\n" + stacktrace); break;
            case LogLevel.Warning: Set(name, "Warning", text + "\n" + stacktrace); break;
            default: Set(name, "Log", text); break;
        }
    }

    protected internal override void Update()
    {
        if (!isActive || !ReferenceEquals(main, this)) return;
        FPSCounter++;
        float now = Time.unscaledTime;
        if (now > fpsTime + fpsUpdateDelay)
        {
            FPSCounter = (int)MathF.Round(FPSCounter / (now - fpsTime));
            Set("FPS", "System", FPSCounter.ToString(CultureInfo.InvariantCulture));
            fpsTime = now;
            FPSCounter = 0;
            Set("DeviceID", "System", SystemInfo.deviceUniqueIdentifier);
        }
    }

    // ---- tool bar ----

    public void Lock()
    {
        locked = true;
        controlPanel?.SetActive(false);
        categoryContent?.SceneObject.SetActive(false);
        unlockPanel?.SetActive(true);
        if (group is not null) { group.alpha = 0.5f; group.blocksRaycasts = false; }
        foreach (var button in _buttons.Values) button.SetActive(false);
    }

    public void Unlock()
    {
        locked = false;
        controlPanel?.SetActive(true);
        categoryContent?.SceneObject.SetActive(true);
        unlockPanel?.SetActive(false);
        if (group is not null) { group.alpha = 1f; group.blocksRaycasts = true; }
        if (_categories.TryGetValue(DelegatesCategory, out var delegates))
            foreach (var button in _buttons.Values) button.SetActive(delegates.state);
    }

    /// <summary>Removes every message row; the categories and action buttons stay.</summary>
    public void Clear()
    {
        foreach (var message in _messages.Values)
            if (message.display is not null) World.DestroyObject(RowObject(message));
        _messages.Clear();
        _byAge.Clear();
    }

    public void ToggleDefaultLog()
    {
        ignoreDefLog = !ignoreDefLog;
        ColourDefaultLogButton();
    }

    void ColourDefaultLogButton()
    {
        Graphic? image = deflogButton?.targetGraphic ?? deflogButton?.GetComponent<Image>();
        if (image is not null) image.color = ignoreDefLog ? toggledColor : Color.white;
    }

    public void ShowAll() => SetAll(true);

    public void HideAll() => SetAll(false);

    void SetAll(bool state)
    {
        foreach (var category in _categories.Values)
        {
            category.state = state;
            ColourCategory(category);
            RefreshCategory(category);
        }
    }

    public void Close() => SceneObject.SetActive(false);
}
