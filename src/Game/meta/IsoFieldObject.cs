namespace Qelvar.GameCore;

/// <summary>
/// Base of the home's objects (buildings, decorations and persons). Each has a name unique in the home (the key of
/// saving and of every quest command; its scene object carries the same name) and an isometric placement, and
/// registers itself with the home field when it is created.
/// </summary>
public abstract class IsoFieldObject : Component
{
    [Setting] protected string _name = "";
    /// <summary>The object's isometric placement; the one on the same scene object when unset.</summary>
    public IsoObject? Placement;
    [Runtime] protected IsoField? _isoField;

    /// <summary>The object's name in the home (also its scene object's name).</summary>
    public new string Name => _name;

    /// <summary>Sets the home name and the scene object's name together (the editor keeps them equal).</summary>
    public void SetName(string name)
    {
        _name = name ?? "";
        SceneObject.Name = _name;
    }

    /// <summary>Whether the object occupies the tiles under its placement now.</summary>
    public virtual bool OccupyTiles => true;

    /// <summary>
    /// Changes the object's look to a named state and calls back when its state animation ends. Objects without
    /// states can't: they log the error and call back at once, so a caller waiting on it goes on.
    /// </summary>
    public virtual void SetState(string name, Action? callback)
    {
        Log.Error($"The home object {_name} has no states: it can't change to \"{name}\".");
        callback?.Invoke();
    }

    public IsoField? Field => _isoField;

    protected internal override void Awake()
    {
        if (!Placement.IsAlive()) Placement = GetComponent<IsoObject>();
        _isoField = IsoField.Find();
        if (_isoField is null) Log.Warning($"The home object {_name} found no home field to register with.");
        _isoField?.RegisterIsoFieldObject(this);
    }

    public override string ToString() => GetType().Name + " " + _name;
}
