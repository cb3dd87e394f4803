namespace Qelvar.GameCore;

/// <summary>
/// What a tutorial step needs of a HUD booster button: lock it free, watch its taps and uses, read its count. A
/// button that is a component of the HUD can also be lifted above the dimming by a bubble or pointed at by an arrow.
/// </summary>
public interface ITutorialBooster
{
    /// <summary>The button shows its free marker and opens no purchase popup.</summary>
    void Lock();

    void Unlock();

    bool IsLocked { get; }

    /// <summary>The player tapped the button.</summary>
    event Action BoosterClick;

    /// <summary>The player used the booster on the board.</summary>
    event Action BoosterUse;

    /// <summary>Units of the booster's resource.</summary>
    int Count { get; }
}

/// <summary>
/// The HUD booster buttons the tutorial steps can name. The HUD registers its buttons here; without them a step
/// that names a booster finds none. Every button a step locked is unlocked when the script ends or is killed.
/// </summary>
public static class TutorialBoosters
{
    sealed class State
    {
        public Func<ActionAddResource.AddResourceType, ITutorialBooster?>? find;
        public readonly List<ITutorialBooster> locked = new();
    }

    static readonly PerWorld<State> _state = new(static () => new State());

    /// <summary>Finds the live button of a kind; set by the HUD.</summary>
    public static Func<ActionAddResource.AddResourceType, ITutorialBooster?>? Finder
    {
        get => _state.Value.find;
        set => _state.Value.find = value;
    }

    public static ITutorialBooster? Find(ActionAddResource.AddResourceType type) =>
        type == ActionAddResource.AddResourceType.none ? null : _state.Value.find?.Invoke(type);

    /// <summary>The placement of the live button of a kind, when the HUD has one and it is a scene component.</summary>
    public static Transform? ButtonOf(ActionAddResource.AddResourceType type) =>
        Find(type) is Component { } button && button.IsAlive() ? button.Transform : null;

    /// <summary>Locks the button and remembers it for the end of the script.</summary>
    public static void Lock(ITutorialBooster booster)
    {
        booster.Lock();
        if (!_state.Value.locked.Contains(booster)) _state.Value.locked.Add(booster);
    }

    public static void Unlock(ITutorialBooster booster)
    {
        booster.Unlock();
        _state.Value.locked.Remove(booster);
    }

    /// <summary>Unlocks every button a step locked and left locked.</summary>
    public static void UnlockAll()
    {
        var locked = _state.Value.locked;
        foreach (var booster in locked.ToArray())
            if (booster.IsLocked) booster.Unlock();
        locked.Clear();
    }
}
