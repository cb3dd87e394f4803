namespace Qelvar.GameCore;

/// <summary>Keeps its object (with the root it hangs from) alive across scene loads, from its start on.</summary>
public sealed class Immortal : Component
{
    protected internal override void Start() => World.KeepAcrossSceneLoads(SceneObject);
}
