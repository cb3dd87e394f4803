namespace Qelvar.GameCore;

/// <summary>
/// A vector resource (the lobby camera's place) kept as three preference floats, name + "_x", "_y" and "_z". A
/// new value replaces the old one as it is, without bounds.
/// </summary>
public class Vector3Resource : Resource
{
    protected System.Numerics.Vector3 _value;
    protected System.Numerics.Vector3 _applyValue;
    readonly string _xPrefName;
    readonly string _yPrefName;
    readonly string _zPrefName;

    public Vector3Resource(string name, System.Numerics.Vector3 value) : base(name)
    {
        _value = _applyValue = value;
        _xPrefName = name + "_x";
        _yPrefName = name + "_y";
        _zPrefName = name + "_z";
    }

    public System.Numerics.Vector3 Value => _value;

    /// <summary>Raised at every save.</summary>
    public event Action<Vector3Resource>? ValueChanged;

    public void CreateAndApplyNewValue(float x, float y, float z) => ApplyResourceData(new Vector3ResourceData(x, y, z));

    public override void ApplyResourceData(ResourceData resourceData)
    {
        if (resourceData is Vector3ResourceData data) _applyValue = new System.Numerics.Vector3(data.x, data.y, data.z);
    }

    public override void Save()
    {
        _value = _applyValue;
        PlayerPrefs.SetFloat(_xPrefName, _value.X);
        PlayerPrefs.SetFloat(_yPrefName, _value.Y);
        PlayerPrefs.SetFloat(_zPrefName, _value.Z);
        ValueChanged?.Invoke(this);
        PlayerPrefs.Save();
        SaveComplete();
    }

    /// <summary>The three stored floats, each 0 when it is not stored (not the start value).</summary>
    public override void Load()
    {
        _value = _applyValue = new System.Numerics.Vector3(
            PlayerPrefs.GetFloat(_xPrefName, 0f), PlayerPrefs.GetFloat(_yPrefName, 0f), PlayerPrefs.GetFloat(_zPrefName, 0f));
        LoadComplete();
    }
}
