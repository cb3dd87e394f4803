using System.Numerics;

namespace Qelvar.GameCore;

// The kit's scrolling level map: a vertical strip of locations, each a run of level buttons, drawn by a camera of
// its own, dragged with inertia, with a line through the buttons, parallax decorations, friends' avatars on their
// levels and a modal question panel. Nothing in the game makes one: it acts only in a scene or template that holds
// it (the lobby is the game's way between levels).

/// <summary>One location of the map: its template, its order and the levels its buttons stand for.</summary>
public sealed class MapLocationInfo
{
    public MapLocation? template;
    public int levelCount;
    public int firstLevel;
    public int lastLevel;
    public int order;

    public override string ToString() => $"location {order}: levels {firstLevel} to {lastLevel}";
}

/// <summary>The map's locations in map order, with the level runs they hold; a scene singleton.</summary>
public sealed class LevelMapAssistant : BehaviourAssistant<LevelMapAssistant>
{
    public float mapSize = 1200f;
    /// <summary>The location templates, in map order.</summary>
    public List<MapLocation> locationTemplates = new();
    [Runtime] public List<MapLocationInfo> locationsInfo = new();

    /// <summary>Whether a level has a design (the level list's range by default).</summary>
    [Runtime] public Func<int, bool> hasDesign = static level => level >= 1 && level <= (Loader.Instance?.LevelsLoader?.LevelCount ?? 0);
    /// <summary>The largest level number with a design.</summary>
    [Runtime] public Func<int> lastDesignedLevel = static () => Loader.Instance?.LevelsLoader?.LevelCount ?? 0;

    protected override void OnAssistantCreated() => BuildTable();

    /// <summary>The table of locations: each one's levels follow the levels of those before it.</summary>
    public void BuildTable()
    {
        locationsInfo.Clear();
        int levels = 0;
        for (int i = 0; i < locationTemplates.Count; i++)
        {
            var template = locationTemplates[i];
            int count = template.IsAlive() ? template.GetLevelCount() : 0;
            locationsInfo.Add(new MapLocationInfo { template = template, order = i, firstLevel = levels + 1, levelCount = count, lastLevel = levels + count });
            levels += count;
        }
    }

    public int GetLocationCount() => locationsInfo.Count;

    public MapLocationInfo? GetLocationInfo(int order) => order >= 0 && order < locationsInfo.Count ? locationsInfo[order] : null;

    /// <summary>The location holding the level (below 1 the first, past every run the last).</summary>
    public MapLocationInfo? InfoByLevel(int level)
    {
        if (locationsInfo.Count == 0) return null;
        foreach (var info in locationsInfo)
            if (level >= info.firstLevel && level <= info.lastLevel) return info;
        return level < 1 ? locationsInfo.MinBy(i => i.firstLevel) : locationsInfo.MaxBy(i => i.lastLevel);
    }

    public MapLocation? CreateNewLocation(int order) => Create(GetLocationInfo(order));

    public MapLocation? CreateNewLocationByLevelNumber(int level) => Create(InfoByLevel(level));

    static MapLocation? Create(MapLocationInfo? info)
    {
        if (info?.template is not { } template || !template.IsAlive()) return null;
        var copy = World.Instantiate(template.SceneObject);
        copy.Name = template.SceneObject.Name;
        var location = copy.GetComponent<MapLocation>()!;
        location.order = info.order;
        return location;
    }
}

/// <summary>What the map's camera is handed to when a location starts (the parallax decorations take it).</summary>
public interface IMapCameraUser
{
    void SetCamera(Camera camera);
}

/// <summary>
/// One location of the map: its connectors at its top and bottom edges, its level slots (the children of its child
/// "Buttons", one per level), its spawned neighbours. It spawns the next or previous location as their connector
/// comes near the screen and destroys itself once it is off screen on one side.
/// </summary>
public sealed class MapLocation : Component
{
    public const string ButtonsFolder = "Buttons";

    public Transform? nextLocationConnector;
    public Transform? previousLocationConnector;
    public bool buttons = true;
    public int order;
    [Runtime] public MapLocation? nextLocation;
    [Runtime] public MapLocation? previousLocation;
    [Runtime] public List<Transform> waypoints = new();
    [Runtime] public LevelMapDisplayer? displayer;
    public event Action<int>? onDestroy;

    /// <summary>The level slots, in level order.</summary>
    public IEnumerable<Transform> Slots =>
        SceneObject.Transform.Find(ButtonsFolder) is { } folder ? folder.Children : Enumerable.Empty<Transform>();

    public int GetLevelCount() => Slots.Count();

    protected internal override void Start()
    {
        if (displayer?.mapCamera is { } camera)
            foreach (var user in SceneObject.GetComponentsInChildren<Component>(true).OfType<IMapCameraUser>()) user.SetCamera(camera);
        OnPositionChanged();
    }

    protected internal override void OnDestroy() => onDestroy?.Invoke(order);

    /// <summary>The level buttons of the location's slots; each used slot is a waypoint of the line.</summary>
    public void CreateButtons()
    {
        if (!buttons) return;
        if (SceneObject.Transform.Find(ButtonsFolder) is null)
        {
            Log.Error("I can't find Buttons folder");
            return;
        }
        var assistant = LevelMapAssistant.main;
        var info = assistant?.GetLocationInfo(order);
        var slots = Slots.ToList();
        waypoints.Clear();
        int count = info?.levelCount ?? slots.Count;
        for (int i = 0; i < count && i < slots.Count; i++)
        {
            int level = (info?.firstLevel ?? 1) + i;
            var slot = slots[i];
            foreach (var child in slot.Children.ToList()) World.DestroyObject(child.SceneObject);
            bool designed = assistant?.hasDesign(level) ?? false;
            if (!designed && (assistant?.hasDesign(level - 1) ?? false)) Spawn(LevelButton.WipItem, slot);
            else if (designed)
            {
                string item = LevelButton.IsLocked(level) ? LevelButton.LockedItem : LevelButton.IsItCurrentLevel(level) ? LevelButton.CurrentItem : LevelButton.Item;
                if (Spawn(item, slot)?.GetComponent<LevelButton>() is { } button)
                {
                    button.level = level;
                    button.Initialize();
                    var friends = LevelButton.FriendsOn(level);
                    if (friends.Count > 0 && Content.GetItem<LevelMapAvatars>(LevelMapAvatars.Item) is { } avatars)
                    {
                        avatars.Transform.SetParent(button.Transform, false);
                        avatars.Set(friends);
                    }
                }
            }
            waypoints.Add(slot);
        }
        displayer?.UpdateLine();
    }

    static SceneObject? Spawn(string item, Transform slot)
    {
        var o = Content.GetItem(item);
        if (o is null) return null;
        o.Transform.SetParent(slot, false);
        o.Transform.LocalPosition = Vector3.Zero;
        return o;
    }

    /// <summary>The slot of a level of this location, or none.</summary>
    public Transform? GetLevelButton(int targetLevel)
    {
        var info = LevelMapAssistant.main?.GetLocationInfo(order);
        int index = targetLevel - (info?.firstLevel ?? 1);
        var slots = Slots.ToList();
        return index >= 0 && index < slots.Count ? slots[index] : null;
    }

    /// <summary>Off screen on one side it goes; a connector coming into the band spawns the neighbour there.</summary>
    public void OnPositionChanged()
    {
        if (displayer is null || !nextLocationConnector.IsAlive() || !previousLocationConnector.IsAlive()) return;
        int next = displayer.IsVisible(nextLocationConnector!), previous = displayer.IsVisible(previousLocationConnector!);
        if (next != 0 && next == previous)
        {
            World.DestroyObject(SceneObject);
            return;
        }
        if (next == 0 && !nextLocation.IsAlive()) displayer.ShowNextLocation(this);
        else if (previous == 0 && !previousLocation.IsAlive()) displayer.ShowPreviuosLocation(this);
    }
}

/// <summary>
/// The map on screen: its own camera and content root, the spawned locations (first the one of the player's level),
/// the drag with inertia and its limits at the map's two ends, the line through the level slots and the clicks on
/// the map's buttons.
/// </summary>
public sealed class LevelMapDisplayer : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>The layer the map is drawn on.</summary>
    public const int MapLayer = 8;
    public const string MapLayerName = "Map";
    public const string LevelListPage = "LevelList";

    /// <summary>A fraction of the larger screen side (pixels once created).</summary>
    public float spawnOffset = 0.2f;
    public float friction = 3000f;
    public bool control = true;
    public bool buttons = true;
    public Camera? mapCamera;
    public Transform? content;
    [Runtime] public Dictionary<int, MapLocation> locationsList = new();
    [Runtime] public float camSizeMin;
    [Runtime] public float camSizeMax;
    [Runtime] public Vector2 inertion;
    [Runtime] public bool drag;
    public Line? line;
    [Runtime] public List<Transform> waypoints = new();
    [Runtime] bool _dragged;

    static List<LevelMapDisplayer> _all => _allOfWorld.Value;
    static readonly PerWorld<List<LevelMapDisplayer>> _allOfWorld = new(static () => new());

    protected internal override void Awake()
    {
        if (!content.IsAlive())
        {
            var root = new SceneObject("Map_" + SceneObject.Name) { Layer = MapLayer };
            content = root.Transform;
        }
        if (!mapCamera.IsAlive())
        {
            var o = new SceneObject("MapCamera_" + SceneObject.Name) { Layer = MapLayer };
            o.Transform.Position = new Vector3(0, 0, -10);
            mapCamera = o.AddComponent<Camera>();
            mapCamera.backgroundColor = Color.black;
        }
        Resize();
        mapCamera!.orthographicSize = camSizeMax;
        spawnOffset *= Math.Max(Screen.width, Screen.height);
        UIAssistant.onScreenResize.Add(Resize);
        UIAssistant.onShowPage.Add(OnShowPage);
        _all.Add(this);
    }

    /// <summary>The camera's zoom range from the map's width and the screen's shape.</summary>
    public void Resize()
    {
        float mapSize = LevelMapAssistant.main?.mapSize ?? 1200f;
        camSizeMax = Screen.width <= 0 ? 0f : mapSize * Screen.height * 0.5f / (Screen.width * 100f);
        camSizeMin = Math.Min(3.5f, camSizeMax);
    }

    protected internal override void OnDestroy()
    {
        UIAssistant.onScreenResize.Remove(Resize);
        UIAssistant.onShowPage.Remove(OnShowPage);
        _all.Remove(this);
    }

    protected internal override void OnEnable()
    {
        if (content.IsAlive()) content!.SceneObject.SetActive(true);
        if (mapCamera.IsAlive()) mapCamera!.SceneObject.SetActive(true);
        ItemCounter.refresh += RebuildButtons;
        if (content.IsAlive() && content!.ChildCount == 0 && LevelMapAssistant.main is { } assistant)
        {
            int level = LevelDesign.selected?.number ?? CurrentUser.main?.level ?? 1;
            var first = assistant.CreateNewLocationByLevelNumber(Math.Min(level, assistant.lastDesignedLevel()));
            if (first is not null)
            {
                Adopt(first);
                first.Transform.LocalPosition = Vector3.Zero;
                first.CreateButtons();
                RebuildWaypoints();
            }
        }
    }

    protected internal override void OnDisable()
    {
        ItemCounter.refresh -= RebuildButtons;
        foreach (var location in locationsList.Values.ToList())
            if (location.IsAlive()) World.DestroyImmediate(location.SceneObject);
        locationsList.Clear();
        waypoints.Clear();
        if (content.IsAlive()) content!.SceneObject.SetActive(false);
        if (mapCamera.IsAlive()) mapCamera!.SceneObject.SetActive(false);
    }

    void OnShowPage(UIAssistant.Page page)
    {
        if (page.name == LevelListPage) RebuildButtons();
    }

    void RebuildButtons()
    {
        foreach (var location in locationsList.Values.ToList())
            if (location.IsAlive()) location.CreateButtons();
    }

    /// <summary>Switches an active map off and on: it is built again from its first location.</summary>
    public void Refresh()
    {
        if (!SceneObject.ActiveSelf) return;
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
    }

    public static void RefreshAll()
    {
        foreach (var displayer in _all.ToList())
            if (displayer.IsAlive()) displayer.Refresh();
    }

    // ---- what is on screen ----

    /// <summary>1 above the band round the screen, -1 below it, 0 inside.</summary>
    public int IsVisible(Transform o)
    {
        if (!mapCamera.IsAlive()) return 0;
        float y = mapCamera!.WorldToScreenPoint(o.Position).Y;
        if (y < -spawnOffset) return 1;
        if (y >= Screen.height + spawnOffset) return -1;
        return 0;
    }

    float ScreenY(Transform o) => mapCamera!.WorldToScreenPoint(o.Position).Y;

    // ---- moving ----

    /// <summary>Moves the map by a screen delta (an absolute world delta is turned into pixels first), within its two ends.</summary>
    public void Move(Vector2 delta, bool absolute = false)
    {
        if (!mapCamera.IsAlive()) return;
        if (absolute)
        {
            float upp = mapCamera!.UnitsPerPixel;
            delta = upp <= 0 ? Vector2.Zero : delta / upp;
        }
        if (delta == Vector2.Zero) return;
        var assistant = LevelMapAssistant.main;
        if (locationsList.TryGetValue(0, out var first) && first.IsAlive() && first.previousLocationConnector.IsAlive())
        {
            float y = ScreenY(first.previousLocationConnector!);
            if (y + delta.Y >= 0)
            {
                inertion = Vector2.Zero;
                delta.Y = -y;
            }
        }
        int last = (assistant?.GetLocationCount() ?? 0) - 1;
        if (last >= 0 && locationsList.TryGetValue(last, out var end) && end.IsAlive() && end.nextLocationConnector.IsAlive())
        {
            float y = ScreenY(end.nextLocationConnector!);
            if (y + delta.Y <= Screen.height)
            {
                inertion = Vector2.Zero;
                delta.Y = Screen.height - y;
            }
        }
        var camera = mapCamera!.Transform;
        float units = mapCamera.UnitsPerPixel;
        var position = camera.Position - new Vector3(delta * units, 0);
        float mapSize = assistant?.mapSize ?? 1200f;
        float limit = camSizeMax <= 0 ? 0 : (camSizeMax - mapCamera.orthographicSize) * mapSize / (camSizeMax * 200f);
        position.X = Math.Clamp(position.X, -Math.Abs(limit), Math.Abs(limit));
        camera.Position = position;
        foreach (var location in locationsList.Values.ToList())
            if (location.IsAlive()) location.OnPositionChanged();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!control) return;
        inertion = Vector2.Zero;
        drag = true;
        _dragged = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!control) return;
        inertion = e.delta;
        Move(e.delta);
    }

    public void OnEndDrag(PointerEventData e) => drag = false;

    protected internal override void Update()
    {
        if (drag || inertion == Vector2.Zero) return;
        Move(inertion);
        float length = inertion.Length();
        float next = Math.Max(0f, length - friction * World.Time.unscaledDeltaTime);
        inertion = length <= 0 ? Vector2.Zero : inertion * (next / length);
    }

    /// <summary>A click that was no drag presses the map button under the pointer.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (_dragged)
        {
            _dragged = false;
            return;
        }
        if (!control || !mapCamera.IsAlive()) return;
        Physics2D.Raycast(mapCamera!, e.position)?.GetComponent<IMapButton>()?.OnClick();
    }

    // ---- the locations ----

    public MapLocation? ShowNextLocation(MapLocation mapLocation) => Neighbour(mapLocation, +1);

    public MapLocation? ShowPreviuosLocation(MapLocation mapLocation) => Neighbour(mapLocation, -1);

    MapLocation? Neighbour(MapLocation from, int step)
    {
        var assistant = LevelMapAssistant.main;
        int order = from.order + step;
        if (assistant is null || order < 0 || order >= assistant.GetLocationCount()) return null;
        if (locationsList.TryGetValue(order, out var spawned) && spawned.IsAlive()) return Link(from, spawned, step);
        var location = assistant.CreateNewLocation(order);
        if (location is null) return null;
        Adopt(location);
        location.Transform.LocalScale = Vector3.One;
        // The new location's facing connector meets this one's.
        var mine = step > 0 ? from.nextLocationConnector : from.previousLocationConnector;
        var theirs = step > 0 ? location.previousLocationConnector : location.nextLocationConnector;
        if (mine.IsAlive() && theirs.IsAlive()) location.Transform.Position += mine!.Position - theirs!.Position;
        Link(from, location, step);
        location.CreateButtons();
        RebuildWaypoints();
        return location;
    }

    static MapLocation Link(MapLocation from, MapLocation to, int step)
    {
        if (step > 0) (from.nextLocation, to.previousLocation) = (to, from);
        else (from.previousLocation, to.nextLocation) = (to, from);
        return to;
    }

    void Adopt(MapLocation location)
    {
        if (content.IsAlive()) location.Transform.SetParent(content!, false);
        location.displayer = this;
        location.buttons = buttons;
        int order = location.order;
        location.onDestroy += _ => Forget(location);
        locationsList[order] = location;
    }

    void Forget(MapLocation location)
    {
        if (locationsList.TryGetValue(location.order, out var listed) && ReferenceEquals(listed, location)) locationsList.Remove(location.order);
        RebuildWaypoints();
    }

    void RebuildWaypoints()
    {
        waypoints.Clear();
        foreach (var (_, location) in locationsList.OrderBy(p => p.Key))
            if (location.IsAlive()) waypoints.AddRange(location.waypoints);
        UpdateLine();
    }

    /// <summary>The line through every spawned slot, in map order.</summary>
    public void UpdateLine()
    {
        if (!line.IsAlive()) return;
        line!.points.Clear();
        foreach (var point in waypoints)
            if (point.IsAlive())
            {
                var local = line.Transform.InverseTransformPoint(point.Position);
                line.points.Add(new Vector2(local.X, local.Y));
            }
        line.changed = true;
    }
}

/// <summary>A button of the map, pressed by a click on its collider through the map's camera.</summary>
public abstract class IMapButton : Component
{
    public virtual void OnClick() { }
}

/// <summary>
/// A level's button on the map: its number and its stars from the kit profile. A level is locked while the one before
/// has no score; the current level is the first without a score after one with a score above 0.
/// </summary>
public sealed class LevelButton : IMapButton
{
    public const string Item = "LevelButton", CurrentItem = "LevelButtonCurrent", LockedItem = "LevelButtonLocked", WipItem = "LevelButtonWIP";

    public int level;
    public ScoreStars? stars;
    public Text? levelNumber;

    public static bool IsLocked(int level) => level >= 2 && Score(level - 1) is null;

    public static bool IsItCurrentLevel(int level) => Score(level) is null && (level == 1 || Score(level - 1) > 0);

    /// <summary>The kit profile's best score of the level; none when it has no score stored.</summary>
    static int? Score(int level) =>
        CurrentUser.main is { } user && user.sessions.TryGetValue(level, out var statistic) ? statistic.bestScore : null;

    /// <summary>The user ids of the profile's friends whose level is this one.</summary>
    public static List<string> FriendsOn(int level)
    {
        var me = CurrentUser.main;
        var friends = Online.main?.players ?? new List<User>();
        return friends.Where(f => !ReferenceEquals(f, me) && f.level == level).Select(f => f.socialUserID).ToList();
    }

    public void Initialize()
    {
        if (stars.IsAlive())
        {
            stars!.level = level;
            stars.Refresh();
            stars.SceneObject.SetActive(true);
        }
        if (levelNumber.IsAlive()) levelNumber!.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The level's design becomes the one to play.</summary>
    public override void OnClick()
    {
        try
        {
            LevelAssistant.SelectDesign(level);
        }
        catch (Exception e) when (e is LevelFormatException or ArgumentOutOfRangeException or InvalidOperationException)
        {
            Log.Error($"Level {level} can't be opened: {e.Message}");
        }
    }
}

/// <summary>The stars a level reached, by the kit profile's best score against the level's three star scores.</summary>
public sealed class ScoreStars : Component
{
    public int level;
    public List<SceneObject> stars = new();
    [Runtime] public int shown;

    public void Refresh()
    {
        int score = CurrentUser.main?.GetScore(level) ?? 0;
        shown = 0;
        if (score > 0 && LevelAssistant.main is { } assistant)
        {
            try
            {
                var design = assistant.GetDesign(level);
                shown = new[] { design.firstStarScore, design.secondStarScore, design.thirdStarScore }.Count(s => score >= s);
            }
            catch (Exception e) when (e is LevelFormatException or ArgumentOutOfRangeException or InvalidOperationException) { }
        }
        for (int i = 0; i < stars.Count; i++)
            if (stars[i].IsAlive()) stars[i].SetActive(i < shown);
    }
}

/// <summary>The friends' pictures on a level button: a slot per friend, the unused slots removed.</summary>
public sealed class LevelMapAvatars : Component
{
    public const string Item = "LevelMapAvatars";

    public List<MapAvatar> avatars = new();

    public void Set(IReadOnlyList<string> userIDs)
    {
        for (int i = 0; i < avatars.Count && i < userIDs.Count; i++)
        {
            avatars[i].userID = userIDs[i];
            avatars[i].SceneObject.SetActive(true);
        }
        for (int i = userIDs.Count; i < avatars.Count; i++)
            if (avatars[i].IsAlive()) World.DestroyObject(avatars[i].SceneObject);
        if (avatars.Count > userIDs.Count) avatars.RemoveRange(userIDs.Count, avatars.Count - userIDs.Count);
    }
}

/// <summary>One avatar slot: the user it shows.</summary>
public sealed class MapAvatar : Component
{
    [Runtime] public string userID = "";
}

/// <summary>The map's play button: the selected level's session starts, unless a panel of the kit's UI is still moving.</summary>
public sealed class StartLevelButton : IMapButton
{
    public override void OnClick()
    {
        if (CPanel.uiAnimation > 0) return;
        if (LevelDesign.selected is not { } design)
        {
            Log.Warning("The map's play button was pressed with no level selected.");
            return;
        }
        SessionAssistant.main?.StartSession(design);
    }
}

/// <summary>Plays a clip by where its pivot stands on screen between two heights (fractions of the screen height).</summary>
public sealed class ParallaxAnimator : Component, IMapCameraUser
{
    public Camera? parallaxCamera;
    public Transform? pivot;
    public float start;
    public float end = 1f;
    public bool linear = true;
    public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);
    public Animation? anim;
    public string clipName = "";
    [Runtime] public float _time;

    public void SetCamera(Camera camera) => parallaxCamera = camera;

    protected internal override void Update()
    {
        if (!parallaxCamera.IsAlive() || !pivot.IsAlive()) return;
        _time = Parallax.Progress(parallaxCamera!, pivot!, start, end, linear, curve);
        if (anim.IsAlive() && anim![clipName] is { } state)
        {
            state.enabled = true;
            state.time = _time * state.length;
            anim.Sample();
            state.enabled = false;
        }
    }
}

/// <summary>Moves, turns, scales and tints its object by where its pivot stands on screen between two heights.</summary>
public sealed class ParallaxTweenAnimator : Component, IMapCameraUser
{
    public Camera? parallaxCamera;
    [Runtime] public float lastTime = float.NaN;
    public SpriteRenderer? spriteRenderer;
    public Transform? pivot;
    [Runtime] public Vector3 lastPosition = new(float.NaN);
    public float start;
    public float end = 1f;
    public bool linear = true;
    public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);
    public bool position;
    public Vector3 startPosition, endPosition;
    public bool rotation;
    public float startRotation, endRotation;
    public bool scale;
    public Vector3 startScale = Vector3.One, endScale = Vector3.One;
    public bool color;
    public Color startColor = Color.white, endColor = Color.white;

    public void SetCamera(Camera camera) => parallaxCamera = camera;

    protected internal override void LateUpdate()
    {
        if (!parallaxCamera.IsAlive() || !pivot.IsAlive() || pivot!.Position == lastPosition) return;
        lastPosition = pivot.Position;
        float t = Parallax.Progress(parallaxCamera!, pivot, start, end, linear, curve);
        if (t == lastTime) return;
        lastTime = t;
        Apply(t);
    }

    /// <summary>Every enabled track at t from its start to its end.</summary>
    public void Apply(float t)
    {
        if (position) Transform.LocalPosition = Vector3.Lerp(startPosition, endPosition, t);
        if (rotation)
        {
            float turn = ((endRotation - startRotation) % 360f + 540f) % 360f - 180f;
            var euler = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, startRotation + turn * t);
        }
        if (scale) Transform.LocalScale = Vector3.Lerp(startScale, endScale, t);
        if (color && spriteRenderer.IsAlive()) spriteRenderer!.color = Color.Lerp(startColor, endColor, t);
    }

    // ---- editor tools ----

    /// <summary>Swaps every track's start and end.</summary>
    public void Inverse()
    {
        (startPosition, endPosition) = (endPosition, startPosition);
        (startRotation, endRotation) = (endRotation, startRotation);
        (startScale, endScale) = (endScale, startScale);
        (startColor, endColor) = (endColor, startColor);
    }

    public void SetStart() => Apply(0f);

    public void SetEnd() => Apply(1f);

    public void GetStartFromCurrent()
    {
        startPosition = Transform.LocalPosition;
        startRotation = Transform.LocalEulerAngles.Z;
        startScale = Transform.LocalScale;
        if (spriteRenderer.IsAlive()) startColor = spriteRenderer!.color;
    }

    public void GetEndFromCurrent()
    {
        endPosition = Transform.LocalPosition;
        endRotation = Transform.LocalEulerAngles.Z;
        endScale = Transform.LocalScale;
        if (spriteRenderer.IsAlive()) endColor = spriteRenderer!.color;
    }
}

static class Parallax
{
    /// <summary>The pivot's screen height as progress from start to end (fractions of the screen height), through the curve unless linear.</summary>
    public static float Progress(Camera camera, Transform pivot, float start, float end, bool linear, AnimationCurve curve)
    {
        float y = Screen.height <= 0 ? 0 : camera.WorldToScreenPoint(pivot.Position).Y / Screen.height;
        float t = end == start ? 0f : (y - start) / (end - start);
        return linear ? t : curve.Evaluate(t);
    }
}

/// <summary>The kit's modal question: a title, a text and up to as many answers as it has buttons; the last one made is <see cref="main"/>.</summary>
public sealed class Question : Component
{
    public const string PanelName = "Question";

    sealed class State { public Question? main; }
    static readonly PerWorld<State> _state = new(static () => new State());

    public static Question? main => _state.Value.main.IsAlive() ? _state.Value.main : null;

    public Text? descritpion;
    public Text? title;
    public List<Button> answerButtons = new();
    [Runtime] public bool wainting;
    [Runtime] public int Result = -1;
    [Runtime] int _bound;

    protected internal override void Awake() => _state.Value.main = this;

    /// <summary>Each answer button gives its own answer (bound once, also to buttons added after creation).</summary>
    void BindAnswers()
    {
        for (; _bound < answerButtons.Count; _bound++)
        {
            int answer = _bound;
            answerButtons[answer].onClick.AddListener(() => SetResult(answer));
        }
    }

    public void Ask(string title, string question, params string[] answers)
    {
        if (answers is null || answers.Length == 0)
        {
            Log.Error("Question without answers!");
            return;
        }
        BindAnswers();
        wainting = true;
        if (this.title.IsAlive()) this.title!.text = title;
        if (descritpion.IsAlive()) descritpion!.text = question;
        foreach (var button in answerButtons) button.SceneObject.SetActive(false);
        for (int i = 0; i < Math.Min(answers.Length, answerButtons.Count); i++)
        {
            answerButtons[i].SceneObject.SetActive(true);
            if (answerButtons[i].GetComponentInChildren<Text>() is { } label) label.text = answers[i];
        }
        UIAssistant.main?.SetPanelVisible(PanelName, true, false);
    }

    public void SetResult(int i)
    {
        Result = i;
        wainting = false;
        UIAssistant.main?.SetPanelVisible(PanelName, false, false);
    }

    public int GetResult() => Result;

    /// <summary>True while the question waits for its answer.</summary>
    public bool Wait() => wainting;
}
