using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The lobby scene "Lobby" of the package "lobby", made by code when the package opens: the first home — a 10 x 10
/// tile field missing some edge tiles; the house (ruin, repaired, new roof), the fence (broken and walkable, fixed)
/// and the bench; the two persons Hero and Friend on one animator graph, and the cat — with the meadow map, the
/// lobby camera and its long press, and a HUD with the state chooser and the play button. The home's objects are
/// the location template, and each state's pictures a template of its own, as the location loader expects.
/// </summary>
public static class HomeScene
{
    public const string SceneName = "Lobby";
    public const string LocationPath = "Lobby/Location.template";
    public const int Size = 10;
    /// <summary>The edge tiles the field lacks.</summary>
    public static readonly (int x, int y)[] MissingTiles = [(0, 0), (9, 0), (0, 9), (9, 9), (4, 0), (9, 5), (0, 6), (6, 9)];

    public static readonly Vector2 HousePosition = new(3, 2);
    public static readonly Vector2 FencePosition = new(4, 6);
    public static readonly Vector2 BenchPosition = new(7, 3);

    /// <summary>The HUD's layout size.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);
    public static readonly Color32 PanelColor = new(24, 30, 54, 230);
    /// <summary>The height of the HUD's bar across the top, in HUD units.</summary>
    public const float TopBarHeight = 110;

    /// <summary>A state's template in the package.</summary>
    public static string StatePath(string objectName, string state) => "Lobby/States/" + objectName + state + ".template";

    public static TileList Tiles()
    {
        var list = new TileList();
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (!MissingTiles.Contains((x, y))) list.Tiles.Add(new Tile(x, y));
        return list;
    }

    /// <summary>The objects of the home and their states: name, tile, box, the pressable rectangle (offset, size) and the states.</summary>
    static readonly (string name, Vector2 tile, Vector3 size, Vector2 clickOffset, Vector2 clickSize, (string state, bool occupy, bool interact, ObjectAnimationType animation, string? preview)[] states)[] Objects =
    [
        ("House", HousePosition, new Vector3(2, 2, 2.2f), new Vector2(0, -0.1f), new Vector2(2.1f, 1.8f),
            [("Ruin", true, false, ObjectAnimationType.None, null),
             ("Repaired", true, true, ObjectAnimationType.Alpha, "HouseRepairedPreview"),
             ("NewRoof", true, true, ObjectAnimationType.Alpha, "HouseNewRoofPreview")]),
        ("Fence", FencePosition, new Vector3(3, 1, 0.6f), new Vector2(0.5f, -0.35f), new Vector2(1.6f, 1.1f),
            [("Broken", false, false, ObjectAnimationType.None, null),
             ("Fixed", true, false, ObjectAnimationType.Alpha, null)]),
        // The painted look has no preview: the chooser shows its picture.
        ("Bench", BenchPosition, new Vector3(1, 1, 0.7f), new Vector2(0, -0.05f), new Vector2(0.8f, 0.65f),
            [("Wood", true, true, ObjectAnimationType.Alpha, "BenchWoodPreview"),
             ("Painted", true, true, ObjectAnimationType.Alpha, null)]),
    ];

    /// <summary>Adds the lobby's templates to the package "lobby" as it opens: the states, the location, the scene, the interface atlas.</summary>
    public static void Register(ContentPackage package)
    {
        foreach (var o in Objects)
            foreach (var s in o.states)
                package.AddTemplate(StatePath(o.name, s.state), StateTemplate(o.name, s.state));
        package.AddTemplate(LocationPath, Location(package.name));
        package.AddTemplate(SceneLoader.ScenePath(SceneName), Scene(package));
        AddInterfaceAtlas(package);
    }

    /// <summary>The second lobby, "Lobby2" of the package "lobby2": the same home (its quests are the first lobby's).</summary>
    public static void RegisterSecond(ContentPackage package)
    {
        foreach (var o in Objects)
            foreach (var s in o.states)
                package.AddTemplate(StatePath(o.name, s.state), StateTemplate(o.name, s.state));
        package.AddTemplate(LocationPath, Location(package.name));
        package.AddTemplate(SceneLoader.ScenePath(SecondSceneName), Scene(package, SecondSceneName));
    }

    public const string SecondSceneName = "Lobby2";

    /// <summary>The lobby package's interface atlas, handed out to whoever asks for sprite atlases.</summary>
    static void AddInterfaceAtlas(ContentPackage package)
    {
        var atlas = new TextureAtlas("LobbyInterface");
        if (package.LoadAsset<Texture2D>(PopupLook.ButtonPicture) is { } button)
            atlas.Add("Button", button, border: new Vector4(PopupLook.ButtonRadius));
        else atlas.Add("Button", new Texture2D(1, 1, "Button"));
        atlas.Pack();
        package.AddAsset(AtlasLoader.LobbyAtlasPath, atlas);
    }

    /// <summary>The pictures of one state.</summary>
    static SceneObject StateTemplate(string objectName, string state)
    {
        var look = SceneObject.CreateTemplate(state);
        var pictures = look.AddComponent<RenderersState>();
        var picture = look.AddComponent<SpriteRenderer>();
        picture.sprite = HomeArt.Get(objectName + state);
        pictures.SpritesList.Add(picture);
        return look;
    }

    /// <summary>The lobby scene: the home (its location loaded at creation), the map, the HUD and the camera.</summary>
    static SceneObject Scene(ContentPackage package, string sceneName = SceneName)
    {
        var lobby = SceneObject.CreateTemplate(sceneName);
        var tiles = Tiles();

        // The home: the isometric space and the field first, so the objects find them when they are made.
        var home = lobby.CreateChild("Home");
        var space = home.AddComponent<IsoWorld>();
        space.tileWidth = 1f;
        var field = home.AddComponent<IsoField>();
        field._tileList = tiles;
        var ground = home.CreateChild("Ground").AddComponent<SpriteRenderer>();
        ground.sprite = HomeArt.Ground(tiles, out _, out _);
        ground.sortingLayerName = "Background";
        ground.sortingOrder = 1;
        var loader = home.CreateChild("LocationLoader");
        loader.AddComponent<LocationLoader>();
        loader.CreateChild("Location").AddComponent<LocationLoadedObject>()._sceneTemplate = new BundleObject(package.name, LocationPath, "Location");

        // The meadow round it: the map whose extent bounds the camera.
        var map = lobby.CreateChild("Map").AddComponent<MapController>();
        var centre = HomePainter.Iso(Size / 2f, Size / 2f);
        var meadow = map.SceneObject.CreateChild("Meadow");
        meadow.LocalPosition = new Vector3(centre, 0);
        meadow.Transform.LocalScale = new Vector3(16, 20, 1);
        var meadowPicture = meadow.AddComponent<SpriteRenderer>();
        meadowPicture.sprite = HomeArt.Meadow();
        meadowPicture.sortingLayerName = "Background";
        map._mapFragments.Add(meadowPicture);

        var (raycaster, ring) = Hud(lobby, package);
        StoryScene.AddTo(lobby);
        // The lobby tutorial's container and speech bubble.
        TutorialTemplates.RegisterLobby(lobby.CreateChild("Content").AddComponent<Content>());

        // The camera comes after the map and the HUD, which it takes at its creation.
        var cameraObject = lobby.CreateChild("LobbyCamera");
        cameraObject.Tag = "MainCamera";
        cameraObject.LocalPosition = new Vector3(centre, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 6f;
        camera.backgroundColor = new Color(0.3f, 0.55f, 0.28f);
        var controller = cameraObject.AddComponent<CameraController>();
        controller._uiRaycaster = raycaster;
        controller._mapController = map;
        controller._defaultZoom = 6f;
        var clicker = cameraObject.AddComponent<ObjectClicker>();
        clicker._progressObject = ring.SceneObject;
        clicker._progressImage = ring;

        // Until quests drive the home, its persons walk round it.
        HomeWalks.AddTo(lobby, field);
        return lobby;
    }

    /// <summary>The home's objects, as the location template holds them (their states' pictures come from the package).</summary>
    static SceneObject Location(string bundleName)
    {
        var location = SceneObject.CreateTemplate("Location");
        foreach (var o in Objects) Static(location, bundleName, o.name, o.tile, o.size, o.clickOffset, o.clickSize, o.states);
        var people = HomePersons.PeopleGraph();
        HomePersons.Template("Hero", new Vector2(2, 6), 1.6f, "Hero", people, flag: true).Transform.SetParent(location.Transform, false);
        HomePersons.Template("Friend", new Vector2(7, 8), 1.3f, "Friend", people, flag: true).Transform.SetParent(location.Transform, false);
        HomePersons.Template("Cat", new Vector2(6, 2), 2f, "Cat", HomePersons.CatGraph(), flag: false).Transform.SetParent(location.Transform, false);
        return location;
    }

    static void Static(SceneObject parent, string bundleName, string name, Vector2 tile, Vector3 size, Vector2 clickOffset, Vector2 clickSize,
        (string state, bool occupy, bool interact, ObjectAnimationType animation, string? preview)[] states)
    {
        var o = parent.CreateChild(name);
        var placement = o.AddComponent<IsoObject>();
        placement.position = new Vector3(tile, 0);
        placement.size = size;
        var staticObject = o.AddComponent<IsoStaticFieldObject>();
        staticObject.SetName(name);
        staticObject.Placement = placement;
        var collider = o.AddComponent<BoxCollider2D>();
        collider.offset = clickOffset;
        collider.size = clickSize;
        foreach (var (state, occupy, interact, animation, preview) in states)
            staticObject._states.Add(new IsoState
            {
                Name = state, OccupyTiles = occupy, IsInteract = interact, AnimationType = animation,
                PreviewSprite = preview is null ? null : HomeArt.Get(preview),
                BundleObject = new BundleObject(bundleName, StatePath(name, state), state),
            });
    }

    // ---- the HUD ----

    static (GraphicRaycaster raycaster, Image ring) Hud(SceneObject lobby, ContentPackage package)
    {
        var hud = lobby.CreateChild("LobbyHUD");
        RectTransform.Of(hud);
        var canvas = hud.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = hud.AddComponent<CanvasScaler>();
        scaler.referenceResolution = ReferenceResolution;
        var raycaster = hud.AddComponent<GraphicRaycaster>();

        var bar = Place(hud, "TopBar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, TopBarHeight), Vector2.Zero);
        var barImage = bar.AddComponent<Image>();
        barImage.sprite = HomeArt.Get("Panel");
        barImage.type = ImageType.Sliced;
        barImage.color = PanelColor;

        var chooserObject = hud.CreateChild("SelectUI");
        RectTransform.Of(chooserObject).Stretch();
        var chooser = chooserObject.AddComponent<SelectUI>();
        chooser._selectUITemplate = ChooserPanel(tutorial: false);
        chooser._selectUITemplateTutorial = ChooserPanel(tutorial: true);
        chooser._selectUIStateTemplate = StateButton();

        var ringObject = Place(hud, "HoldRing", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(170, 170), Vector2.Zero);
        var ring = ringObject.AddComponent<Image>();
        ring.sprite = HomeArt.Get("Ring");
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.raycastTarget = false;
        ringObject.SetActive(false);

        // The lobby's interface: its counts, its buttons and its tutorial; the shell's daily bonus and purchases.
        LobbyHud.AddTo(package, RectTransform.Of(hud));
        LobbyShellButtons.AddTo(package, RectTransform.Of(hud));
        // The chooser's panel comes over them.
        chooserObject.Transform.SetAsLastSibling();
        ringObject.Transform.SetAsLastSibling();
        return (raycaster, ring);
    }

    /// <summary>The chooser's panel at the bottom of the screen: the row of state buttons ("Back"), Undo and Save.</summary>
    static SceneObject ChooserPanel(bool tutorial)
    {
        var panel = SceneObject.CreateTemplate(tutorial ? "SelectPanelTutorial" : "SelectPanel");
        var rt = RectTransform.Of(panel);
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(-40, 480);
        rt.anchoredPosition = new Vector2(0, 20);
        var background = panel.AddComponent<Image>();
        background.sprite = HomeArt.Get("Panel");
        background.type = ImageType.Sliced;
        background.color = PanelColor;
        SelectUIProxy proxy = tutorial ? panel.AddComponent<SelectUIProxyTutorial>() : panel.AddComponent<SelectUIProxy>();

        var back = Place(panel, "Back", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(900, 240), new Vector2(0, -30));
        back.AddComponent<HorizontalLayoutGroup>().spacing = 40;

        var undo = RoundButton(panel, "Undo", new Vector2(-170, 40), new Color32(200, 70, 60, 255), "Undo");
        undo.GetComponent<Button>()!.onClick.AddListener(proxy.UndoButtonClick);
        var save = RoundButton(panel, "Save", new Vector2(170, 40), new Color32(60, 170, 90, 255), "Check");
        save.GetComponent<Button>()!.onClick.AddListener(proxy.SaveButtonClick);
        if (tutorial)
        {
            var t = (SelectUIProxyTutorial)proxy;
            t._acceptButton = save;
            // One pointer over each of the house's two offered looks, in the row's places.
            for (int i = 0; i < 2; i++)
            {
                var arrow = Place(panel, "Arrow" + i, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(90, 90), new Vector2((i - 0.5f) * 240f, 0));
                var image = arrow.AddComponent<Image>();
                image.sprite = HomeArt.Get("Arrow");
                image.color = new Color32(255, 220, 60, 255);
                image.raycastTarget = false;
                t._arrows.Add(arrow);
            }
            // A pointer beside the accept button, turned to point at it; it shows with the button.
            var onSave = Place(save, "ArrowOnSave", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(80, 80), new Vector2(-55, 0));
            onSave.Transform.Rotate(90f);
            var onSaveImage = onSave.AddComponent<Image>();
            onSaveImage.sprite = HomeArt.Get("Arrow");
            onSaveImage.color = new Color32(255, 220, 60, 255);
            onSaveImage.raycastTarget = false;
            t._arrowOnButton = onSave;
            var blob = Place(panel, "Blob", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(160, 90), new Vector2(0, 100));
            var blobImage = blob.AddComponent<Image>();
            blobImage.sprite = HomeArt.Get("Panel");
            blobImage.type = ImageType.Sliced;
            blobImage.color = new Color32(255, 240, 170, 255);
            blobImage.raycastTarget = false;
            t._blob = blob;
        }
        return panel;
    }

    static SceneObject RoundButton(SceneObject parent, string name, Vector2 at, Color32 color, string icon)
    {
        var o = Place(parent, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(150, 150), at);
        var image = o.AddComponent<Image>();
        image.sprite = HomeArt.Get("Panel");
        image.type = ImageType.Sliced;
        image.color = color;
        var button = o.AddComponent<Button>();
        button.targetGraphic = image;
        var glyph = Place(o, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(110, 110), Vector2.Zero).AddComponent<Image>();
        glyph.sprite = HomeArt.Get(icon);
        glyph.raycastTarget = false;
        return o;
    }

    /// <summary>One state button: a dark square with the state's picture, a gold frame when chosen and a faint one when not.</summary>
    static SelectUIState StateButton()
    {
        var o = SceneObject.CreateTemplate("StateButton");
        RectTransform.Of(o).sizeDelta = new Vector2(200, 200);
        var background = o.AddComponent<Image>();
        background.sprite = HomeArt.Get("Panel");
        background.type = ImageType.Sliced;
        background.color = new Color32(50, 60, 95, 255);
        var state = o.AddComponent<SelectUIState>();
        var button = o.AddComponent<Button>();
        button.targetGraphic = background;
        button.onClick.AddListener(state.ButtonClick);
        var picture = Place(o, "Picture", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-36, -36), Vector2.Zero).AddComponent<Image>();
        picture.raycastTarget = false;
        state._stateSprites.Add(picture);
        foreach (var (look, color) in new[] { ("NonChosen", new Color32(255, 255, 255, 70)), ("Chosen", new Color32(255, 210, 60, 255)) })
        {
            var frame = Place(o, look, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            var image = frame.AddComponent<Image>();
            image.sprite = HomeArt.Get("Frame");
            image.type = ImageType.Sliced;
            image.color = color;
            image.raycastTarget = false;
            if (look == "Chosen") state._chosen = frame;
            else state._nonChosen = frame;
        }
        state._chosen!.SetActive(false);
        return state;
    }

    /// <summary>A child element with its anchors, pivot, size and position.</summary>
    internal static SceneObject Place(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var o = parent.CreateChild(name);
        var rt = RectTransform.Of(o);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return o;
    }
}
