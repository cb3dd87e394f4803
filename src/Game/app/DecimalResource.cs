namespace Qelvar.GameCore;

/// <summary>
/// A float resource kept in the preference store under its name, between a least and a largest value; the twin of
/// <see cref="NumericResource"/>.
/// </summary>
public class DecimalResource : Resource
{
    protected float _value;
    protected float _minValue;
    protected float _maxValue;
    protected float _applyValue;
    protected float _applyAddValue;

    public DecimalResource(string name, float value, float minValue, float maxValue) : base(name)
    {
        _minValue = minValue;
        _maxValue = maxValue;
        _value = _applyValue = value;
    }

    public float Value => _value;
    public float MinValue => _minValue;
    public float MaxValue => _maxValue;

    /// <summary>Raised at every save, also when the value stayed the same.</summary>
    public event Action<DecimalResource>? ValueChanged;

    public void CreateAndApplyAddValue(float value) => ApplyResourceData(new DecimalResourceData(value, true));

    public void CreateAndApplyNewValue(float value) => ApplyResourceData(new DecimalResourceData(value, false));

    public override void ApplyResourceData(ResourceData resourceData)
    {
        if (resourceData is not DecimalResourceData data) return;
        if (data.IsAddValue) _applyAddValue += data.Value;
        else _applyValue = data.Value;
    }

    public override void Save()
    {
        _value = _applyValue + _applyAddValue;
        _applyAddValue = 0;
        UpdateValue();
        PlayerPrefs.SetFloat(_name, _value);
        ValueChanged?.Invoke(this);
        PlayerPrefs.Save();
        SaveComplete();
    }

    /// <summary>Clamps the committed value to its bounds (a value that is not a number becomes the least one).</summary>
    public virtual void UpdateValue()
    {
        _value = float.IsNaN(_value) ? _minValue : Math.Clamp(_value, _minValue, _maxValue);
        _applyValue = _value;
    }

    /// <summary>The stored float, or the current value when none is stored; brought inside the bounds with a warning.</summary>
    public override void Load()
    {
        if (PlayerPrefs.HasKey(_name))
        {
            float stored = PlayerPrefs.GetFloat(_name, _value);
            float value = float.IsFinite(stored) ? Math.Clamp(stored, _minValue, _maxValue) : _value;
            if (!value.Equals(stored))
                Log.Warning($"The stored \"{_name}\" is {stored.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside its bounds; the game uses {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
            _value = _applyValue = value;
        }
        LoadComplete();
    }
}
