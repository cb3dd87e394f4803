namespace Qelvar.GameCore;

/// <summary>
/// The timed offer as the level flow sees it: after a loss it may accept the loss and start (its popup then opens by
/// itself), and the level-start popup shows the sale promo while its time runs. The boot's offer step sets the
/// shell's offer (<see cref="LevelOffer"/>); without it the flow asks <see cref="NoLevelOffer"/>, which never
/// accepts a loss.
/// </summary>
public interface ILevelOffer
{
    /// <summary>Whether the offer starts after this loss (the level number and the losses counted so far).</summary>
    bool CheckOffer(int level, int losses);

    /// <summary>Starts the offer; its own timer opens its popup.</summary>
    void StartOffer();

    /// <summary>The name of the popup the started offer opens.</summary>
    string OfferPopupName { get; }

    /// <summary>Seconds the offer still runs (0 or less while none runs); the sale promo shows while it is above 0.</summary>
    double SecondsLeft { get; }
}

/// <summary>No offer: no loss is accepted and no promo shows.</summary>
public sealed class NoLevelOffer : ILevelOffer
{
    public static readonly NoLevelOffer Instance = new();
    public bool CheckOffer(int level, int losses) => false;
    public void StartOffer() { }
    public string OfferPopupName => "";
    public double SecondsLeft => 0;
}

/// <summary>
/// The shell's popups the level flow opens but does not own: the note that the story goes on later (a level past
/// the last) and the energy purchase (no energy left at a launch). The flow opens them through
/// <see cref="LevelShellPopups"/>.
/// </summary>
public interface ILevelShellPopups
{
    /// <summary>The player is past the last level (or the next one can't be read).</summary>
    void ShowToBeContinued();

    /// <summary>A launch was refused for want of energy.</summary>
    void ShowNotEnoughEnergy();
}

/// <summary>
/// Opens the shell's "ToBeContinuePopup" and "NotEnoughLifesPopup"; a popups package without them (a test's own)
/// gets a line in the log instead.
/// </summary>
public sealed class LevelShellPopups : ILevelShellPopups
{
    public static readonly LevelShellPopups Instance = new();

    public void ShowToBeContinued() => Open(ToBeContinuePopup.PopupName, "The story goes on later: there is no next level yet.");

    public void ShowNotEnoughEnergy() => Open(NotEnoughLifesPopup.PopupName, "The level needs a point of energy.");

    static void Open(string name, string otherwise)
    {
        if (Loader.Instance?.PopupManager is { } popups && popups.Factory.HasTemplate(name)) popups.OpenPopup(name, true);
        else Log.Message(otherwise);
    }
}

/// <summary>
/// The boosters as the level flow sees them: the helper boosts picked in the level-start popup, placed once the
/// field exists, and the announcement of a booster a won level unlocks. Until they are in the game the flow uses
/// <see cref="NoLevelBoosters"/>: nothing picked, nothing placed, the grant credited without a popup.
/// </summary>
public interface ILevelBoosters
{
    /// <summary>Forgets the boosts picked for the next level.</summary>
    void ClearCachedBoosts();

    /// <summary>The boosts the level-start popup's switched-on buttons picked (none while there are no buttons).</summary>
    void TakePicked(LevelStartPopup popup);

    /// <summary>Lets the picked boosts place themselves (at once when a field exists, else when it is made).</summary>
    void GenerateHelpers();

    /// <summary>Announces a booster a won level unlocked ("NewBoosterPopup"), which credits its resource.</summary>
    void AnnounceNewBooster(LevelRule.NewBooster booster);
}

/// <summary>No boosters: nothing picked or placed; an unlocked booster is credited to its resource without a popup.</summary>
public sealed class NoLevelBoosters : ILevelBoosters
{
    public static readonly NoLevelBoosters Instance = new();
    public void ClearCachedBoosts() { }
    public void TakePicked(LevelStartPopup popup) { }
    public void GenerateHelpers() { }

    public void AnnounceNewBooster(LevelRule.NewBooster booster)
    {
        var resources = Loader.Instance?.ResourceManager;
        switch (resources?.GetResourceByName(booster.ResourceName))
        {
            case TimeResource timed when booster.Time:
                timed.CreateAndApplyResourceData(booster.Amount);
                resources.SaveModification(timed);
                break;
            case NumericResource count:
                count.CreateAndApplyAddValue(booster.Amount);
                resources.SaveModification(count);
                break;
            default:
                Log.Error($"The booster of level {booster.OpenLevel} names the resource \"{booster.ResourceName}\", which the player has not.");
                break;
        }
    }
}
