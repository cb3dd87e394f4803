using System.Numerics;
using Game.Tests.Play;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Boosters;

/// <summary>
/// A small level played with the game's bombs and the input dispatcher, beside the player's resources (a boot object
/// with a resource manager of its own): booster buttons are made from templates as the HUD makes them, and taps on
/// the board go through the dispatcher.
/// </summary>
sealed class BoosterBoard : IDisposable
{
    /// <summary>A 4 x 3 board with one move (the green on the bottom row goes right).</summary>
    public static readonly string[] Rows = ["BGBG", "GBGB", "RRGR"];

    public readonly TempFolder Folder = new();
    public readonly PlayScript Play;
    public readonly ResourceManager Resources;
    public readonly List<HitContext> BoosterHits = new();

    /// <param name="except">the level's booster-free cells ("(0, 0);(1, 0)")</param>
    /// <param name="early">gets the board before its level starts (for a setup that needs the resources)</param>
    /// <param name="templates">more templates, added after the game's bombs</param>
    public BoosterBoard(string[]? rows = null, string except = "", int level = 20, Action<SessionInfo>? setup = null, Action<BoosterBoard>? early = null,
        Action<Content>? templates = null, string rule = "MatchThreeSwapRule")
    {
        early?.Invoke(this);
        var text = PlayFixtures.Level(rows ?? Rows, rule: rule).Replace("number=\"1\"", $"number=\"{level}\"");
        if (except.Length > 0) text = text.Replace("<parameters />", $"<exceptBoosterSlots>{except}</exceptBoosterSlots><parameters />");
        ResourceManager? resources = null;
        Play = PlayScript.Start(text, withInput: true, bombs: true, templates: templates, setup: session =>
        {
            // The player's resources exist before the level starts, as in the game.
            var loader = new SceneObject("Loader").AddComponent<Loader>();
            resources = new ResourceManager(Folder.Path);
            loader.ResourceManager = resources;
            _resources = resources;
            setup?.Invoke(session);
        });
        Resources = resources!;
        Project.onHitSolution.Add(context =>
        {
            if (context.reason == HitReason.GameBooster) BoosterHits.Add(context);
        });
        Play.Control!.isBegan = () => _tap;
        Play.Control.getPoint = () => _point;
        Play.Step(20);
    }

    ResourceManager? _resources;
    bool _tap;
    Vector2 _point;

    public void Dispose() => Folder.Dispose();

    public NumericResource Count(string name) => (NumericResource)(_resources ?? Resources).GetResourceByName(name)!;

    public void Set(string name, int value)
    {
        var resource = Count(name);
        resource.CreateAndApplyNewValue(value);
        (_resources ?? Resources).SaveModification(resource);
    }

    public void MakeUnlimited(string name, int seconds = 3600)
    {
        var resource = (TimeResource)Count(name);
        resource.CreateAndApplyResourceData(seconds);
        Resources.SaveModification(resource);
    }

    /// <summary>A booster button made from a template (its settings in place before it wakes), bound to the resource.</summary>
    public T Button<T>(string resource, int openLevel = 1, Action<T>? configure = null) where T : GameBooster, new()
    {
        var copy = MakeButton(resource, openLevel, configure);
        Play.Step();
        return copy;
    }

    /// <summary>A booster button made as <see cref="Button{T}"/> makes it, in the current world, before any frame runs.</summary>
    public static T MakeButton<T>(string resource, int openLevel = 1, Action<T>? configure = null) where T : GameBooster, new()
    {
        var template = SceneObject.CreateTemplate(typeof(T).Name);
        var booster = template.AddComponent<T>();
        booster._resourceName = resource;
        booster._openLevel = openLevel;
        var icon = template.CreateChild("Icon").AddComponent<Image>();
        booster._boostIcon = icon;
        var count = template.CreateChild("Count");
        booster._numCounter = count;
        booster._counter = count.AddComponent<Text>();
        booster._plusCounter = template.CreateChild("Plus");
        booster._freeCounter = template.CreateChild("Free");
        booster._infinityIndicator = template.CreateChild("Unlimited");
        booster._infinityLabel = booster._infinityIndicator.AddComponent<Text>();
        configure?.Invoke(booster);
        return World.Instantiate(template).GetComponent<T>()!;
    }

    /// <summary>A tap on the cell through the input dispatcher (as a press that began this frame).</summary>
    public void Tap(int x, int y)
    {
        _point = Play.PointOf(x, y);
        _tap = true;
        Play.Control!.ClickControl();
        _tap = false;
    }

    public PlayingMode Mode => Play.Mode;

    /// <summary>The contents on the board of a template, by cell.</summary>
    public List<int2> CellsOf(string name) =>
        Slot.allActive.Values.Where(c => c.chip is { } chip && chip.IsAlive() && chip.Name == name).Select(c => c.position).ToList();
}
