namespace Qelvar.GameCore;

/// <summary>
/// One kind of helper boost picked before a level: bound to a named player resource, it puts its bombs on random
/// plain-chip cells of the new board (never on the level's booster-free cells) and spends one unit once it has put
/// all of them, unless the resource is unlimited. Without a cell for each bomb nothing more is put and nothing is
/// spent; at a count of 0 (not unlimited) it puts nothing.
/// </summary>
public abstract class HelperBoost
{
    readonly string _resourceName;
    NumericResource? _currentResource;
    bool _reported;

    protected HelperBoost(string resourceName)
    {
        _resourceName = resourceName;
        GetResource(resourceName);
    }

    void GetResource(string name)
    {
        var resources = Loader.Instance?.ResourceManager;
        var resource = resources?.GetResourceByName(name);
        _currentResource = resource as NumericResource;
        if (_currentResource is null && resources is not null)
            Report(resource is null ? "which the player has not" : "which is not a count");
    }

    void Report(string problem)
    {
        if (_reported) return;
        _reported = true;
        Log.Error($"The helper {GetType().Name} names the resource \"{_resourceName}\", {problem}; it puts nothing.");
    }

    public NumericResource? Resource => _currentResource;

    public string ResourceName => _resourceName;

    public bool IsUnlimited => _currentResource is TimeResource { IsInfinity: true };

    /// <summary>Units left (0 without a resource).</summary>
    public int Count => _currentResource?.Value ?? 0;

    /// <summary>The bombs it puts, in order (a choice per bomb where the kind draws one).</summary>
    protected abstract IEnumerable<string> Bombs();

    /// <summary>Puts the bombs; spends one unit when all were put.</summary>
    public virtual void Generate()
    {
        if (_currentResource is null || (Count <= 0 && !IsUnlimited)) return;
        var field = FieldAssistant.main;
        if (field is null || !field.IsAlive()) return;
        foreach (var name in Bombs())
        {
            var template = Content.GetTemplate<ISlotContent>(name);
            if (template is null)
            {
                Log.Error($"The helper {GetType().Name} (resource \"{_resourceName}\") puts the bomb \"{name}\", which is not among the templates.");
                return;
            }
            if (GetRandomSlot() is not { } cell) return;
            field.Add(template, cell, ItemColor.Unknown, true);
        }
        if (IsUnlimited) return;
        _currentResource.CreateAndApplyAddValue(-1);
        Loader.Instance?.ResourceManager?.SaveModification(_currentResource);
    }

    /// <summary>A random cell a helper bomb may land on, or null.</summary>
    public static Slot? GetRandomSlot() => BoosterCells.Random(SessionInfo.current?.design);

    protected static string LineBomb() => HostRandom.Range(0, 2) == 0 ? BombTemplates.verticalGrayBomb : BombTemplates.horizontalGrayBomb;
}

public sealed class GrayBombHelperBoost : HelperBoost
{
    public const string resource = "grayBombHelperBoost";
    public GrayBombHelperBoost() : base(resource) { }
    protected override IEnumerable<string> Bombs() => [BombTemplates.grayBomb];
}

public sealed class MulticolorHelperBoost : HelperBoost
{
    public const string resource = "multicolorHelperBoost";
    public MulticolorHelperBoost() : base(resource) { }
    protected override IEnumerable<string> Bombs() => [BombTemplates.rainbowBall];
}

public sealed class NodeGrayBombAndRainbowBallHelperBoost : HelperBoost
{
    public const string resource = "nGBRBHelperBoost";
    public NodeGrayBombAndRainbowBallHelperBoost() : base(resource) { }
    protected override IEnumerable<string> Bombs() => [BombTemplates.nodeGrayBomb, BombTemplates.rainbowBall];
}

public sealed class LineHelperBoost : HelperBoost
{
    public const string resource = "lineHelperBoost";
    public LineHelperBoost() : base(resource) { }

    protected override IEnumerable<string> Bombs()
    {
        yield return LineBomb();
    }
}

public sealed class BomdAndLineHelperBoost : HelperBoost
{
    public const string resource = "bomdAndLineBombHelperBoost";
    public BomdAndLineHelperBoost() : base(resource) { }

    protected override IEnumerable<string> Bombs()
    {
        yield return LineBomb();
        yield return BombTemplates.grayBomb;
    }
}

/// <summary>
/// The helper boosts of the level flow (owned by the level launcher): the start popup's picked buttons hand their
/// helpers over when play is pressed, and they place themselves once the new field exists. The list is emptied once
/// they have run, so a level started another way (a quest's) does not get them again for free.
/// </summary>
public sealed class HelpersAssistant : ILevelBoosters
{
    readonly List<HelperBoost> _helpersList = new();
    FieldAssistant? _waitingField;

    public IReadOnlyList<HelperBoost> Helpers => _helpersList;

    /// <summary>Adds the helper for the next level: false when it is there already, or at a count of 0 and not unlimited.</summary>
    public bool SetHelper(HelperBoost helper)
    {
        ArgumentNullException.ThrowIfNull(helper);
        if (_helpersList.Contains(helper)) return false;
        if (helper.Count <= 0 && !helper.IsUnlimited) return false;
        _helpersList.Add(helper);
        return true;
    }

    public void RemoveHelper(HelperBoost helper) => _helpersList.Remove(helper);

    public void ClearCachedBoosts() => _helpersList.Clear();

    public void TakePicked(LevelStartPopup popup)
    {
        foreach (var button in popup._helpersBoostsButtons)
            if (button.IsAlive() && button.IsActivated && button.CurrentHelperBoost is { } helper) SetHelper(helper);
    }

    /// <summary>Runs the listed helpers now when a field exists, else once it is made; then the list is emptied.</summary>
    public void GenerateHelpers()
    {
        var field = FieldAssistant.main;
        if (field is not null && field.IsAlive() && field.FieldCreated)
        {
            Run();
            return;
        }
        if (_helpersList.Count == 0) return;
        if (field is null || !field.IsAlive())
        {
            Log.Warning("The helper boosts wait for a field, but the scene has none; they are dropped.");
            _helpersList.Clear();
            return;
        }
        if (_waitingField is not null) _waitingField.OnFieldCreated -= OnFieldCreated;
        _waitingField = field;
        field.OnFieldCreated += OnFieldCreated;
    }

    void OnFieldCreated()
    {
        if (_waitingField is not null) _waitingField.OnFieldCreated -= OnFieldCreated;
        _waitingField = null;
        Run();
    }

    void Run()
    {
        var helpers = _helpersList.ToArray();
        _helpersList.Clear();
        foreach (var helper in helpers) helper.Generate();
    }

    /// <summary>Opens "NewBoosterPopup", which credits the booster; without that popup it is credited at once.</summary>
    public void AnnounceNewBooster(LevelRule.NewBooster booster)
    {
        var popups = Loader.Instance?.PopupManager;
        if (popups is not null && popups.Factory.HasTemplate(NewBoosterPopup.PopupName)
            && popups.OpenPopup(NewBoosterPopup.PopupName, true) is NewBoosterPopup popup)
        {
            popup.Initialize(booster.HeaderKey, booster.ContentKey, booster.BoosterSprite, booster.ResourceName, booster.Amount, booster.Time);
            return;
        }
        NoLevelBoosters.Instance.AnnounceNewBooster(booster);
    }
}
