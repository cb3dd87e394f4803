namespace Qelvar.GameCore;

/// <summary>How a home object enters a state: its pictures swap at once, or cross-fade over one second.</summary>
public enum ObjectAnimationType
{
    None = 0,
    Alpha = 1,
}

/// <summary>One named look of a building or decoration (editor data).</summary>
[Serializable]
public sealed class IsoState
{
    /// <summary>The state's name, used by quests, saving and the chooser.</summary>
    public string Name = "";
    /// <summary>The object holding the state's pictures.</summary>
    public RenderersState? RenderersState;
    /// <summary>The object occupies its tiles while in this state.</summary>
    public bool OccupyTiles;
    /// <summary>In this state a long press opens the chooser, and the chooser offers this state.</summary>
    public bool IsInteract;
    /// <summary>The picture of the state's button in the chooser; the first picture of the state when empty.</summary>
    public Sprite? PreviewSprite;
    /// <summary>How the object enters this state.</summary>
    public ObjectAnimationType AnimationType;
    /// <summary>The state's template in a package (its pictures).</summary>
    public BundleObject BundleObject = new();

    /// <summary>Makes the state's template from its own package under the parent; its pictures become the state's.</summary>
    public RenderersState? Load(Transform parent) => LocationLoadedObject.InstantiateState(this, BundleObject.BundleName, parent);

    /// <summary>Nothing to free: the state's pictures live as long as the object.</summary>
    public void Unload() { }

    public override string ToString() => Name;
}

/// <summary>The pictures of one state of a home object.</summary>
public sealed class RenderersState : Component
{
    public List<SpriteRenderer> SpritesList = new();
}
