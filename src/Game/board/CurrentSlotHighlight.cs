namespace Qelvar.GameCore;

/// <summary>The highlight overlay of a cell: a picture that its transparency tween fades in and out.</summary>
public sealed class CurrentSlotHighlight : Component
{
    public SpriteRenderer? spriteRenderer;
    public TransparencyTween? Tween;
}
