namespace Qelvar.GameCore;

/// <summary>
/// A named value of the player that outlives a level or a run (energy, gold, the lobby camera, the animals...).
/// A value changes in two steps: a change record is queued on the resource (<see cref="ApplyResourceData"/>, or
/// one of the kinds' CreateAndApply calls), and <see cref="ResourceManager.SaveModification"/> commits and stores
/// it. Readers see the committed value until then.
/// </summary>
public class Resource
{
    protected readonly string _name;

    public Resource(string name) => _name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name => _name;

    /// <summary>Raised when a load has completed (at once for the preference kinds, later for the files).</summary>
    public event Action<Resource>? OnLoadComplete;

    /// <summary>Raised when a save has committed and stored the pending changes.</summary>
    public event Action<Resource>? OnSaveComplete;

    /// <summary>Commits the pending changes and stores them.</summary>
    public virtual void Save()
    {
        Log.Error("SAVE NOT IMPLEMENTED");
        SaveComplete();
    }

    /// <summary>Reads the stored value.</summary>
    public virtual void Load()
    {
        Log.Error("LOAD NOT IMPLEMENTED");
        LoadComplete();
    }

    /// <summary>Folds a change record of the resource's own record type into the pending state; others are ignored.</summary>
    public virtual void ApplyResourceData(ResourceData resourceData) => Log.Error("APPLY NOT IMPLEMENTED");

    protected void LoadComplete() => OnLoadComplete?.Invoke(this);

    protected void SaveComplete() => OnSaveComplete?.Invoke(this);

    public override string ToString() => $"{GetType().Name} \"{_name}\"";
}

/// <summary>The base of the change records queued on a resource.</summary>
public class ResourceData
{
}

/// <summary>A change of an integer: a new value, or (with <see cref="IsAddValue"/>) an amount added to it.</summary>
public sealed class NumericResourceData : ResourceData
{
    readonly int _value;
    readonly bool _addValue;

    public NumericResourceData(int value, bool addValue)
    {
        _value = value;
        _addValue = addValue;
    }

    public int Value => _value;
    public bool IsAddValue => _addValue;
}

/// <summary>A change of a float: a new value, or (with <see cref="IsAddValue"/>) an amount added to it.</summary>
public sealed class DecimalResourceData : ResourceData
{
    readonly float _value;
    readonly bool _addValue;

    public DecimalResourceData(float value, bool addValue)
    {
        _value = value;
        _addValue = addValue;
    }

    public float Value => _value;
    public bool IsAddValue => _addValue;
}

/// <summary>Seconds of unlimited use added to a time resource.</summary>
public sealed class InfinityTimeResourceData : ResourceData
{
    public int InfinityTime;

    public InfinityTimeResourceData(int infinityTime) => InfinityTime = infinityTime;
}

/// <summary>A new value of a vector resource.</summary>
public sealed class Vector3ResourceData : ResourceData
{
    public float x;
    public float y;
    public float z;

    public Vector3ResourceData(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }
}
