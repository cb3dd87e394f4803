using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The home field of the lobby: the walkable tiles, every home object by name, how many objects stand on each tile,
/// walking routes between tiles, state changes of objects, showing and hiding persons, and the home's state between
/// runs of the game (kept by <see cref="Store"/>, the file "IsoObjects.json"). Quests, the state chooser and the
/// cheat panel reach it as the single live field (<see cref="Find"/>).
/// Lifecycle: creation builds the tile index (objects register at their own creation, so the field comes first);
/// the start loads the saved states, then the persons; pausing, resuming and quitting save every person.
/// </summary>
public sealed partial class IsoField : Component
{
    /// <summary>The home's tile list (editor data).</summary>
    public TileList? _tileList;

    [Runtime] Dictionary<(int x, int y), Tile> _tilesDictionary = new();
    [Runtime] readonly List<IsoFieldObject> _isoFieldObjects = new();
    [Runtime] readonly Dictionary<string, IsoFieldObject> _objectByName = new(StringComparer.Ordinal);
    [Runtime] readonly List<IsoPersonFieldObject> _personsFieldObjects = new();
    /// <summary>What each object occupies now: the corner and size its tiles were put under (objects not listed occupy nothing).</summary>
    [Runtime] readonly Dictionary<IsoFieldObject, (Vector3 position, Vector3 size)> _occupied = new();
    [Runtime] Loader? _loader;
    [Runtime] bool _tilesBuilt, _loaded;

    /// <summary>Where the home's state is kept between runs: the run's store (<see cref="IsoResource.ForGame"/>) unless one is given.</summary>
    public IsoResource? Store { get; set; }

    bool _warnedNoStore;

    /// <summary>The single live home field, or null.</summary>
    public static IsoField? Find() =>
        ComponentProvider.Instance?.GetCachedComponent(typeof(IsoField)) as IsoField ?? World.Current.FindObjectOfType<IsoField>();

    public IReadOnlyList<IsoFieldObject> Objects => _isoFieldObjects;
    public IReadOnlyList<IsoPersonFieldObject> Persons => _personsFieldObjects;
    public IReadOnlyDictionary<(int x, int y), Tile> TilesIndex => _tilesDictionary;

    /// <summary>Whether the saved states and persons have been applied.</summary>
    public bool IsLoaded => _loaded;

    protected internal override void Awake()
    {
        _loader = Loader.Instance;
        EnsureTiles();
        if (_loader?.SceneLoader is { } scenes) scenes.SceneStartLoad += OnSceneStartLoad;
    }

    protected internal override void OnDestroy()
    {
        if (_loader?.SceneLoader is { } scenes) scenes.SceneStartLoad -= OnSceneStartLoad;
    }

    /// <summary>A scene switch begins: the field stops listening and saves every person.</summary>
    void OnSceneStartLoad(string sceneName)
    {
        if (_loader?.SceneLoader is { } scenes) scenes.SceneStartLoad -= OnSceneStartLoad;
        SaveAllPersons();
    }

    protected internal override void Start()
    {
        var store = Store ??= IsoResource.ForGame();
        if (store is null || store.IsLoaded) { LoadAll(); return; }
        // The file is still being read: apply it once it is there.
        store.OnLoadComplete += OnStoreLoaded;
    }

    void OnStoreLoaded(Resource store)
    {
        store.OnLoadComplete -= OnStoreLoaded;
        if (this.IsAlive()) LoadAll();
    }

    protected internal override void OnApplicationPause(bool paused) => SaveAllPersons();

    protected internal override void OnApplicationQuit() => SaveAllPersons();

    /// <summary>Builds the tile index from the tile list: a tile of its own (counters at 0) for each listed point.</summary>
    public void InitializeTiles()
    {
        _tilesDictionary = new Dictionary<(int x, int y), Tile>();
        foreach (var t in _tileList?.Tiles ?? [])
            _tilesDictionary.TryAdd((t.X, t.Y), new Tile(t.X, t.Y));
        _tilesBuilt = true;
    }

    void EnsureTiles()
    {
        if (!_tilesBuilt) InitializeTiles();
    }

    public Tile? GetTile(int x, int y)
    {
        EnsureTiles();
        return _tilesDictionary.TryGetValue((x, y), out var t) ? t : null;
    }

    // ---- registry ----

    public IsoFieldObject? GetIsoFieldObjectByName(string objectName) =>
        objectName is not null && _objectByName.TryGetValue(objectName, out var o) && o.IsAlive() ? o : null;

    /// <summary>Registers an object (null is ignored): a static object is placed at once, a person is listed.</summary>
    public void RegisterIsoFieldObject(IsoFieldObject? isoFieldObject)
    {
        if (!isoFieldObject.IsAlive()) return;
        EnsureTiles();
        var o = isoFieldObject!;
        _isoFieldObjects.Add(o);
        _objectByName[o.Name] = o;
        if (o is IsoStaticFieldObject) PlaceObject(o);
        if (o is IsoPersonFieldObject person) _personsFieldObjects.Add(person);
    }

    // ---- occupation ----

    /// <summary>
    /// Brings the object's tiles in line with <see cref="IsoFieldObject.OccupyTiles"/>: puts them when it occupies
    /// tiles and has none put, takes off the ones it put when it no longer does. Calling it again changes nothing.
    /// </summary>
    public void PlaceObject(IsoFieldObject isoFieldObject)
    {
        var placement = isoFieldObject.Placement;
        bool occupies = isoFieldObject.OccupyTiles && placement.IsAlive();
        bool has = _occupied.TryGetValue(isoFieldObject, out var put);
        if (occupies && !has)
        {
            PutFieldObject(placement!);
            _occupied[isoFieldObject] = (placement!.position, placement.size);
        }
        else if (!occupies && has)
        {
            Occupy(put.position, put.size, false);
            _occupied.Remove(isoFieldObject);
        }
    }

    /// <summary>Raises the counters of the tiles under a placement.</summary>
    public void PutFieldObject(IsoObject placement) => Occupy(placement.position, placement.size, true);

    /// <summary>Lowers the counters of the tiles under a placement (none below 0).</summary>
    public void TakeOffPlaceObject(IsoObject placement) => Occupy(placement.position, placement.size, false);

    void Occupy(Vector3 position, Vector3 size, bool put)
    {
        EnsureTiles();
        int ox = (int)MathF.Round(position.X, MidpointRounding.ToEven);
        int oy = (int)MathF.Round(position.Y, MidpointRounding.ToEven);
        for (int i = 0; i < size.X; i++)
            for (int j = 0; j < size.Y; j++)
            {
                if (!_tilesDictionary.TryGetValue((ox + i, oy + j), out var tile)) continue;
                if (put) tile.AddLock();
                else tile.RemoveLock();
            }
    }

    // ---- state changes ----

    /// <summary>
    /// Changes a home object's state. An unknown name changes nothing and calls back at once. Otherwise the object
    /// changes (with its animation), its tiles follow its new state's occupation and a static object's new state is
    /// saved; then the callback runs: at once without waiting, else when the object's state animation ends (never
    /// before the state is set, placed and saved).
    /// </summary>
    public void ChangeIsoFieldObjectState(string objectName, string stateName, bool waitForAnimation, Action? callback)
    {
        var o = GetIsoFieldObjectByName(objectName);
        if (o is null)
        {
            callback?.Invoke();
            return;
        }
        bool inside = true, endedInside = false;
        Action? whenAnimated = null;
        if (waitForAnimation)
            whenAnimated = () =>
            {
                if (inside) endedInside = true;
                else callback?.Invoke();
            };
        o.SetState(stateName, whenAnimated);
        inside = false;
        PlaceObject(o);
        if (o is IsoStaticFieldObject staticObject) SaveObjectState(staticObject);
        if (!waitForAnimation || endedInside) callback?.Invoke();
    }

    // ---- persons ----

    /// <summary>Shows a person with its fade in; all persons are saved, then the callback runs. A name that is no person logs an error and calls back at once.</summary>
    public void ShowPerson(string personName, Action? callback) => ShowOrHide(personName, true, callback);

    /// <summary>Hides a person with its fade out; all persons are saved, then the callback runs. A name that is no person logs an error and calls back at once.</summary>
    public void HidePerson(string personName, Action? callback) => ShowOrHide(personName, false, callback);

    void ShowOrHide(string personName, bool show, Action? callback)
    {
        var person = PersonOrError(personName, show ? "show" : "hide");
        if (person is null) { callback?.Invoke(); return; }
        Action done = () =>
        {
            SaveAllPersons();
            callback?.Invoke();
        };
        if (show) person.Show(done);
        else person.Hide(done);
    }

    IsoPersonFieldObject? PersonOrError(string personName, string what)
    {
        if (GetIsoFieldObjectByName(personName) is IsoPersonFieldObject p) return p;
        Log.Error($"The home has no person named \"{personName}\" to {what}.");
        return null;
    }

    // ---- saving ----

    public StaticIsoResourceData CreateIsoStaticData(IsoStaticFieldObject staticObject) => new(staticObject.Name, staticObject.CurrentState);

    /// <summary>The person's record: its tile (isometric x and y truncated toward zero) and whether it is shown.</summary>
    public PersonIsoResourceData CreatePersonData(IsoPersonFieldObject person)
    {
        var p = person.Placement.IsAlive() ? person.Placement!.position : Vector3.Zero;
        return new PersonIsoResourceData(person.Name, (int)p.X, (int)p.Y, person.SceneObject.ActiveSelf);
    }

    public void SaveObjectState(IsoStaticFieldObject staticObject) => SaveRecords([CreateIsoStaticData(staticObject)]);

    public void SaveAllPersons()
    {
        if (_personsFieldObjects.Count == 0) return;
        var records = new List<IsoResourceData>();
        foreach (var person in _personsFieldObjects)
            if (person.IsAlive()) records.Add(CreatePersonData(person));
        SaveRecords(records);
    }

    /// <summary>
    /// Hands the records to the home's store and saves it: through the resource manager when the store is its
    /// "isoObjects" (so a running quest's save lock holds the write back), else at once.
    /// </summary>
    void SaveRecords(IReadOnlyList<IsoResourceData> records)
    {
        var store = Store;
        if (store is null)
        {
            if (!_warnedNoStore) Log.Warning("The home field has no store: its state is not kept.");
            _warnedNoStore = true;
            return;
        }
        foreach (var r in records) store.ApplyResourceData(r);
        if (_loader?.ResourceManager is { } resources && ReferenceEquals(resources.GetResourceByName(ResourceManager.IsoObjects), store))
            resources.SaveModification(store);
        else store.Save();
    }

    // ---- loading ----

    /// <summary>Applies the saved home: the states, then the persons.</summary>
    public void LoadAll()
    {
        LoadStates();
        LoadPersons();
        _loaded = true;
    }

    /// <summary>
    /// Each saved state (from the last record to the first) is shown by its object at once, and the object's tiles
    /// follow the loaded state's occupation. Names of no static object are skipped.
    /// </summary>
    public void LoadStates()
    {
        var records = Store?.Value.StaticObjectsData;
        if (records is null) return;
        for (int i = records.Count - 1; i >= 0; i--)
        {
            if (GetIsoFieldObjectByName(records[i].Name) is not IsoStaticFieldObject o) continue;
            o.LoadState(records[i].State);
            PlaceObject(o);
        }
    }

    /// <summary>
    /// Every person is hidden, then each saved person (in file order) is put on its tile and shown or hidden as
    /// saved. A saved tile that is missing or occupied gives the nearest free tile. Names of no person are skipped.
    /// </summary>
    public void LoadPersons()
    {
        foreach (var p in _personsFieldObjects)
            if (p.IsAlive()) p.SceneObject.SetActive(false);
        var records = Store?.Value.PersonObjectsData;
        if (records is null) return;
        foreach (var r in records)
        {
            if (GetIsoFieldObjectByName(r.Name) is not IsoPersonFieldObject person) continue;
            var (x, y) = FreeTileNear(r.PX, r.PY, person.Name);
            person.PlaceAt(x, y);
            person.ActiveManage(r.Active);
        }
    }

    /// <summary>The tile itself when it exists and is free, else the nearest free tile (straight distance; ties by y, then x), else the point as it is.</summary>
    (int x, int y) FreeTileNear(int x, int y, string who)
    {
        EnsureTiles();
        if (_tilesDictionary.TryGetValue((x, y), out var at) && !at.IsObjectPlaced) return (x, y);
        Tile? best = null;
        long bestD = long.MaxValue;
        foreach (var t in _tilesDictionary.Values)
        {
            if (t.IsObjectPlaced) continue;
            long dx = t.X - x, dy = t.Y - y, d = dx * dx + dy * dy;
            if (d < bestD || (d == bestD && best is not null && (t.Y < best.Y || (t.Y == best.Y && t.X < best.X))))
            {
                best = t;
                bestD = d;
            }
        }
        if (best is null) return (x, y);
        Log.Warning(FormattableString.Invariant($"The saved tile ({x}, {y}) of {who} is missing or occupied: {who} stands on ({best.X}, {best.Y})."));
        return (best.X, best.Y);
    }
}
