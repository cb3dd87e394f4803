namespace Qelvar.GameCore;

public sealed partial class World
{
    TweenScheduler? _tweens;

    /// <summary>The tweens of this world (see <see cref="Tween"/> for the verbs that make them).</summary>
    public TweenScheduler Tweens => _tweens ??= new TweenScheduler(this);
}
