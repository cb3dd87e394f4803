namespace Qelvar.GameCore;

/// <summary>Gives one renderer of its object a sorting layer and order at start (and on <see cref="Refresh"/>).</summary>
public sealed class SetSortingLayer : Component
{
    public enum SortingLayerType { Mesh = 0, Particle = 1, Trail = 2, Sprite = 3 }

    public SortingLayerType type;
    public SortingLayerAndOrder sorting = new();

    protected internal override void Start() => Refresh();

    public void Refresh()
    {
        Renderer? r = type switch
        {
            SortingLayerType.Mesh => GetComponent<MeshRenderer>(),
            SortingLayerType.Particle => GetComponent<ParticleSystem>(),
            SortingLayerType.Trail => GetComponent<TrailRenderer>(),
            _ => GetComponent<SpriteRenderer>(),
        };
        if (r is null) return;
        r.sortingLayerID = sorting.layerID;
        r.sortingOrder = sorting.order;
    }
}

/// <summary>Gives its object's mesh renderer a sorting layer and order at creation.</summary>
public sealed class MeshSortingOrder : Component
{
    [Setting] internal int _layerID;
    [Setting] internal int _order;
    MeshRenderer? _rend;

    public MeshRenderer? rend => _rend;

    public void Set(int layerID, int order)
    {
        _layerID = layerID;
        _order = order;
        Apply();
    }

    protected internal override void Awake() => Apply();

    void Apply()
    {
        _rend ??= SceneObject.IsTemplate ? null : GetComponent<MeshRenderer>();
        if (_rend is null) return;
        _rend.sortingLayerID = _layerID;
        _rend.sortingOrder = _order;
    }
}

/// <summary>Hands a texture and the drawn size to its sprite renderer's own material ("_Tex" and "_Size").</summary>
public sealed class SpriteHelper : Component
{
    SpriteRenderer? _renderer;

    public SpriteRenderer? renderer => _renderer;

    protected internal override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    /// <summary>Shows the picture on the renderer (none: hides it).</summary>
    public void SetPicture(Sprite? picture)
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer is null) return;
        _renderer.sprite = picture;
        _renderer.Enabled = picture is not null;
    }

    /// <summary>A hidden picture child ("Helper") over a chip's own picture, with its sprite helper.</summary>
    public static SpriteHelper AddPictureHelper(SceneObject owner)
    {
        var child = owner.CreateChild("Helper");
        child.Transform.LocalScale = new System.Numerics.Vector3(0.55f, 0.55f, 1f);
        var renderer = child.AddComponent<SpriteRenderer>();
        renderer.sortingLayerName = "Chips";
        renderer.sortingOrder = 3;
        renderer.Enabled = false;
        return child.AddComponent<SpriteHelper>();
    }

    /// <summary>The operation keeps its historical spelling.</summary>
    public void SetTeture(Texture2D texture)
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer is null) return;
        var size = _renderer.bounds.size;
        _renderer.material.SetTexture("_Tex", texture);
        _renderer.material.SetVector("_Size", new System.Numerics.Vector4(size.X, size.Y, size.Z, 0f));
    }
}

/// <summary>Sets hue, saturation and value on its renderer's own material at creation, then removes itself.</summary>
public sealed class HSVSprite : Component
{
    public float hue;
    public float saturation;
    public float value;

    protected internal override void Awake()
    {
        if (GetComponent<Renderer>() is { } r)
        {
            r.material.SetFloat("_Hue", hue);
            r.material.SetFloat("_Saturation", saturation);
            r.material.SetFloat("_Value", value);
        }
        World.Destroy(this);
    }
}

/// <summary>Gives its sprite renderer one of a list of sprites, chosen at random, at start.</summary>
public sealed class SetRandomSprite : Component
{
    public enum Target { Sprite = 0, Image = 1 }

    public Target target;
    public List<Sprite> sprites = new();

    protected internal override void Start() => Set();

    public void Set()
    {
        if (sprites.Count == 0) return;
        var chosen = sprites[HostRandom.Range(0, sprites.Count)];
        if (target == Target.Sprite && GetComponent<SpriteRenderer>() is { } s) s.sprite = chosen;
        else if (target == Target.Image && GetComponent<Image>() is { } i) i.sprite = chosen;
    }
}
