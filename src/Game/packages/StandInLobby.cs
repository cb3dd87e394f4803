using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The lobby scene "Lobby2" until its own home is made (the first lobby, "Lobby", is the home's): a picture, the
/// player's energy, gold and stars across the top, the game's title and a play button that opens the level-start popup.
/// </summary>
public static class StandInLobby
{
    public const string BackgroundPicture = "Lobby/Background.png";
    public static readonly Color32 PlayColor = PopupLook.ButtonColor;

    /// <summary>The play button in canvas units from the top left of a 1080 x 1920 screen.</summary>
    public static readonly RectF PlayButtonRect = new(290, 1420, 500, 180);
    public static readonly RectF TitleRect = new(90, 200, 900, 200);
    /// <summary>The shop button, under the play button.</summary>
    public static readonly RectF ShopButtonRect = new(340, 1640, 400, 140);
    public static readonly Color32 ShopColor = new(240, 150, 40, 255);

    public static void Register(ContentPackage package, string sceneName)
    {
        package.AddTemplate(SceneLoader.ScenePath(sceneName), Template(package, sceneName));
        if (sceneName == "Lobby") AddInterfaceAtlas(package);
    }

    /// <summary>The lobby package's interface atlas (the lobby scene's own registration adds it too).</summary>
    public static void AddInterfaceAtlas(ContentPackage package) => package.AddAsset(AtlasLoader.LobbyAtlasPath, InterfaceAtlas(package));

    /// <summary>The lobby's interface pictures in one atlas, handed out to whoever asks for sprite atlases.</summary>
    static TextureAtlas InterfaceAtlas(ContentPackage package)
    {
        var atlas = new TextureAtlas("LobbyInterface");
        if (package.LoadAsset<Texture2D>(PopupLook.ButtonPicture) is { } button)
            atlas.Add("Button", button, border: new Vector4(PopupLook.ButtonRadius));
        else atlas.Add("Button", new Texture2D(1, 1, "Button"));
        atlas.Pack();
        return atlas;
    }

    static SceneObject Template(ContentPackage package, string sceneName)
    {
        var root = SceneObject.CreateTemplate(sceneName);
        var cameraObject = root.CreateChild("Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.35f, 0.6f, 0.85f, 1f);

        var canvasObject = root.CreateChild("LobbyCanvas");
        RectTransform.Of(canvasObject);
        canvasObject.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = PopupLook.ReferenceResolution;
        scaler.matchWidthOrHeight = 0f;
        var canvas = RectTransform.Of(canvasObject);

        var backgroundObject = canvasObject.CreateChild("Background");
        RectTransform.Of(backgroundObject).Stretch();
        var background = backgroundObject.AddComponent<Image>();
        var tex = package.LoadAsset<Texture2D>(BackgroundPicture);
        if (tex is not null) background.sprite = Sprite.Create(tex, 100f, tex.Name);
        else
        {
            Log.Error($"The package \"{package.name}\" has no picture {BackgroundPicture}.");
            background.color = camera.backgroundColor;
        }
        background.raycastTarget = false;

        var title = PopupLook.AddText(canvas, "Title", "Qelvar Match", TitleRect, 110, new Color32(255, 255, 255, 255), bold: true);
        title.raycastTarget = false;

        LobbyResources.AddLine(canvas);

        var play = PopupLook.AddButton(package, canvas, "Play", "", PlayButtonRect, PlayColor, 80);
        PopupLook.Localize(play.GetComponentInChildren<Text>()!, "play");
        play.SceneObject.AddComponent<LobbyPlayButton>();
        AddShopButton(package, canvas);
        LobbyShellButtons.AddTo(package, canvas);
        return root;
    }

    /// <summary>The lobby's shop button (the stand-in lobby and the home have one, until the lobby's own interface comes).</summary>
    public static Button AddShopButton(ContentPackage package, RectTransform canvas)
    {
        var shop = PopupLook.AddButton(package, canvas, "Shop", "", ShopButtonRect, ShopColor, 64);
        PopupLook.Localize(shop.GetComponentInChildren<Text>()!, "shop");
        shop.SceneObject.AddComponent<LobbyShopButton>();
        return shop;
    }
}

/// <summary>The lobby's shop button: it opens the shop with the dimming overlay.</summary>
public sealed class LobbyShopButton : Component
{
    protected internal override void Start() =>
        GetComponent<Button>()?.onClick.AddListener(static () => Loader.Instance?.PopupManager?.OpenPopup(ShopListPopup.PopupName, true));
}

/// <summary>The lobby's play button: it opens the level-start popup with the dimming overlay.</summary>
public sealed class LobbyPlayButton : Component
{
    protected internal override void Start() =>
        GetComponent<Button>()?.onClick.AddListener(static () => Loader.Instance?.PopupManager?.OpenPopup(LevelStartPopup.PopupName, true));
}
