namespace Qelvar.GameCore;

/// <summary>The receiver of the events that chip clips call at their keyed times.</summary>
public sealed class ChipAnimationEvent : Component
{
    public const float crossFadeSeconds = 0.2f;

    /// <summary>Cross-fades the object's clip player to the clip of that name.</summary>
    public void PlayAnimation(string clipName) => GetComponent<Animation>()?.CrossFade(clipName, crossFadeSeconds);

    /// <summary>Plays a kit sound.</summary>
    public void SoundShot(string soundName) => AudioAssistant.Shot(soundName);

    /// <summary>Destroys the object this component is on.</summary>
    public void DestroyIt() => World.Destroy(SceneObject);

    /// <summary>Destroys nothing: chip clips must not call it.</summary>
    public void DestroySelf() => Log.Error("Don't use it!!!!");
}
