namespace Qelvar.GameCore;

/// <summary>
/// An integer resource kept in the preference store under its name, between a least and a largest value.
/// Queued additions sum up until the save; a queued new value replaces an earlier one and the additions still
/// apply on top of it. The save commits both, clamps the result and raises <see cref="ValueChanged"/>.
/// </summary>
public class NumericResource : Resource
{
    protected int _value;
    protected int _minValue;
    protected int _maxValue;
    /// <summary>The pending absolute value (the committed value when none was queued).</summary>
    protected int _applyValue;
    /// <summary>The pending sum of additions (wide, so that many additions never wrap around).</summary>
    protected long _applyAddValue;

    public NumericResource(string name, int value, int minValue, int maxValue) : base(name)
    {
        _minValue = minValue;
        _maxValue = maxValue;
        _value = _applyValue = value;
    }

    /// <summary>The committed value.</summary>
    public int Value => _value;
    public int MinValue => _minValue;
    public int MaxValue => _maxValue;

    /// <summary>Raised at every save, also when the value stayed the same.</summary>
    public event Action<NumericResource>? ValueChanged;

    /// <summary>Queues an addition.</summary>
    public void CreateAndApplyAddValue(int value) => ApplyResourceData(new NumericResourceData(value, true));

    /// <summary>Queues an absolute value.</summary>
    public void CreateAndApplyNewValue(int value) => ApplyResourceData(CreateResourceData(value));

    /// <summary>A record of an absolute value, not queued.</summary>
    public NumericResourceData CreateResourceData(int value) => new(value, false);

    public override void ApplyResourceData(ResourceData resourceData)
    {
        if (resourceData is not NumericResourceData data) return;
        if (data.IsAddValue) _applyAddValue += data.Value;
        else _applyValue = data.Value;
    }

    /// <summary>Commits the pending changes, stores the value, then tells the listeners.</summary>
    public override void Save()
    {
        long sum = _applyValue + _applyAddValue;
        _applyAddValue = 0;
        _value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        UpdateValue();
        PlayerPrefs.SetInt(_name, _value);
        ValueChanged?.Invoke(this);
        PlayerPrefs.Save();
        SaveComplete();
    }

    /// <summary>Clamps the committed value to its bounds and makes it the pending absolute value.</summary>
    public virtual void UpdateValue()
    {
        _value = Math.Clamp(_value, _minValue, _maxValue);
        _applyValue = _value;
    }

    /// <summary>
    /// The stored integer, or the current value when none is stored. A stored value outside the bounds is brought
    /// inside them with a warning (it is written back at the next save).
    /// </summary>
    public override void Load()
    {
        if (PlayerPrefs.HasKey(_name))
        {
            int stored = PlayerPrefs.GetInt(_name, _value);
            int value = Math.Clamp(stored, _minValue, _maxValue);
            if (value != stored)
                Log.Warning($"The stored \"{_name}\" is {stored}, outside {_minValue}..{_maxValue}; the game uses {value}.");
            _value = _applyValue = value;
        }
        LoadComplete();
    }

    public override string ToString() => $"{base.ToString()} = {_value}";
}
