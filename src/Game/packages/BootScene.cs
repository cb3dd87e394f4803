using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The first scene of the application: the boot object "Loader" (kept across scene switches) with the routine
/// runner, the event hub, the audio sources, the popup canvas with its dimming overlay and the price spinner's
/// template; and the boot screen, drawn by code: the game's title, the loading bar with its label under it, the
/// start buttons and the settings button, which show once the download list is done. The boot object builds the
/// services one frame after it is made; the first scene switch replaces the boot screen.
/// </summary>
public static class BootScene
{
    /// <summary>The popup canvas is drawn over every scene's own canvases.</summary>
    public const int PopupCanvasOrder = 100;
    public const string ScreenName = "BootScreen";

    // The boot screen, in canvas units from the top left of a 1080 x 1920 screen.
    public static readonly RectF TitleRect = new(90, 360, 900, 220);
    public static readonly RectF BarRect = new(140, 1460, 800, 56);
    public static readonly RectF LabelRect = new(0, 70, 800, 80);
    public static readonly RectF StartRect = new(240, 1300, 600, 200);
    public static readonly RectF Lobby2Rect = new(290, 1560, 500, 140);
    public static readonly RectF SettingsRect = new(740, 60, 300, 110);

    public static readonly Color BackgroundColor = new(0.10f, 0.07f, 0.22f, 1f);
    public static readonly Color32 TrackColor = new(20, 16, 40, 230);
    public static readonly Color32 BarColor = new(255, 200, 40, 255);
    public static readonly Color32 StartColor = PopupLook.ButtonColor;
    public static readonly Color32 Lobby2Color = new(90, 110, 200, 255);
    public static readonly Color32 SettingsColor = new(120, 100, 170, 255);

    /// <summary>How the boot is built: every part may be left at the game's own.</summary>
    public sealed class Options
    {
        /// <summary>The game settings (the shipped ones by default).</summary>
        public GameSettings? Settings;
        /// <summary>Where packages are read and cached (the game's folders by default).</summary>
        public BundleManager.Settings? Packages;
        /// <summary>The purchase service (the local store of the data folder by default).</summary>
        public IPurchasingService? Store;
        /// <summary>A billing manager to use instead of the store's.</summary>
        public AbstractBillingManager? Billing;
        /// <summary>A scene to switch to once the start buttons show, as if the start were pressed (the window's --level).</summary>
        public string? DirectScene;
        /// <summary>Build the services at once instead of one frame later (tests that look at them before any frame).</summary>
        public bool LoadNow;
    }

    /// <summary>Builds the boot in the current world.</summary>
    public static Loader Build(World world, Options? options = null)
    {
        if (!ReferenceEquals(World.Current, world)) throw new InvalidOperationException("Build the boot in the current world.");
        options ??= new Options();
        var boot = new SceneObject("Loader");
        // Its components wake once the boot is whole.
        boot.SetActive(false);
        world.KeepAcrossSceneLoads(boot);
        boot.AddComponent<ComponentProvider>();
        boot.AddComponent<RoutineRunner>();
        boot.AddComponent<Project>();
        var music = boot.AddComponent<AudioSource>();
        music.loop = true;
        music.volume = 0.5f;
        var pool = Enumerable.Range(0, 4).Select(_ => boot.AddComponent<AudioSource>()).ToList();
        boot.AddComponent<AudioAssistant>().sounds = GameSounds.Table();
        var fps = boot.AddComponent<FpsChanger>();
        fps.OnValidate();

        var loader = boot.AddComponent<Loader>();
        loader._gameSettings = options.Settings ?? GameSettingsData.Default();
        if (loader._gameSettings.IsDebug) loader._debugCanvasTemplate = DeveloperCanvas.Template();
        loader._popupsSettings = PopupCanvas(boot);
        loader._musicAudioSource = music;
        loader._soundsAudioSourceList = pool;
        loader._productLoader = PriceSpinner.Template();
        loader.PackageSettings = options.Packages;
        loader.PurchasingService = options.Store;
        loader.BillingManager = options.Billing;
        BuildScreen(loader);
        if (options.DirectScene is { } scene) boot.AddComponent<DirectStart>().sceneName = scene;
        boot.SetActive(true);
        if (options.LoadNow) loader.LoadComponents();
        return loader;
    }

    static PopupsSettings PopupCanvas(SceneObject boot)
    {
        var canvasObject = boot.CreateChild("PopupCanvas");
        var rect = RectTransform.Of(canvasObject);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = PopupCanvasOrder;
        Scale(canvasObject);
        var settings = boot.AddComponent<PopupsSettings>();
        settings.PopupsParent = rect;
        settings.Overlay = PopupLook.CreateOverlay(rect);
        // Kept between openings, so that its reward icons are made once.
        settings.CachedPopups.Add(SuccessPurchasePopup.PopupName);
        return settings;
    }

    static void Scale(SceneObject canvasObject)
    {
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = PopupLook.ReferenceResolution;
        scaler.matchWidthOrHeight = 0f;
    }

    /// <summary>The boot screen: the scene loader's first scene.</summary>
    static void BuildScreen(Loader loader)
    {
        var screen = new SceneObject(ScreenName);
        var cameraObject = screen.CreateChild("Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().backgroundColor = BackgroundColor;

        var canvasObject = screen.CreateChild("BootCanvas");
        var canvasRect = RectTransform.Of(canvasObject);
        canvasObject.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        Scale(canvasObject);
        PopupLook.AddText(canvasRect, "Title", "Qelvar Match", TitleRect, 120, new Color32(255, 236, 140, 255), bold: true);

        // The bar: a dark track, the filled part, and the label under it.
        var barObject = canvasObject.CreateChild("Bar");
        var barRect = RectTransform.Of(barObject);
        PopupLook.Place(barRect, BarRect);
        var track = barObject.AddComponent<Image>();
        track.color = TrackColor;
        track.raycastTarget = false;
        var fillObject = barObject.CreateChild("Fill");
        var fillRect = RectTransform.Of(fillObject);
        fillRect.Stretch();
        var fill = fillObject.AddComponent<Image>();
        fill.color = BarColor;
        fill.raycastTarget = false;
        var slider = barObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.fillRect = fillRect;
        slider.SetValueWithoutNotify(0f);
        var label = PopupLook.AddText(barRect, "Label", "", LabelRect, 48, PopupLook.CaptionColor);
        loader._progressSlider = slider;
        loader._progressLabel = label;

        // The start buttons: into the lobby, and into the second lobby.
        var buttons = canvasObject.CreateChild("Buttons");
        RectTransform.Of(buttons).Stretch();
        var start = PopupLook.AddButton(null, RectTransform.Of(buttons), "Start", "", StartRect, StartColor, 90);
        PopupLook.Localize(start.GetComponentInChildren<Text>()!, "play");
        start.onClick.AddListener(loader.StartLobbyClick);
        var lobby2 = PopupLook.AddButton(null, RectTransform.Of(buttons), "Lobby2", "", Lobby2Rect, Lobby2Color, 54);
        PopupLook.Localize(lobby2.GetComponentInChildren<Text>()!, "boot_lobby2");
        lobby2.onClick.AddListener(loader.StartLobby2Click);
        loader._buttons = buttons;

        var settings = PopupLook.AddButton(null, canvasRect, "Settings", "", SettingsRect, SettingsColor, 48);
        PopupLook.Localize(settings.GetComponentInChildren<Text>()!, "settings");
        settings.onClick.AddListener(loader.OpenSettingsPopup);
        loader._settings = settings.SceneObject;
        loader._mainScene = screen;
    }

    /// <summary>Switches to a scene once the start buttons show and the resources have loaded (in place of the player's press).</summary>
    public sealed class DirectStart : Component
    {
        [Runtime] public string sceneName = "";
        bool _asked;

        protected internal override void Update()
        {
            var loader = Loader.Instance;
            if (_asked || loader is null || !loader.ReadyToStart || loader.ResourceManager is not { IsLoaded: true }) return;
            _asked = true;
            loader.SceneLoader?.LoadScene(sceneName);
        }
    }
}

/// <summary>The price spinner: a ring that turns while a price waits for the store.</summary>
public sealed class PriceSpinner : Component
{
    public const float DegreesPerSecond = 360f;
    public static readonly Vector2 Size = new(60, 60);

    /// <summary>The spinner's template: the ring, in the middle of the label it is put under.</summary>
    public static SceneObject Template()
    {
        var o = SceneObject.CreateTemplate("PriceSpinner");
        var rt = RectTransform.Of(o);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = Size;
        var image = o.AddComponent<Image>();
        var ring = ShopArt.SpinnerRing();
        image.sprite = Sprite.Create(ring, 100f, ring.Name);
        image.raycastTarget = false;
        o.AddComponent<PriceSpinner>();
        return o;
    }

    protected internal override void Update() => Transform.Rotate(-DegreesPerSecond * World.Time.unscaledDeltaTime);
}
