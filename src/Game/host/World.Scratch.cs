namespace Qelvar.GameCore;

public sealed partial class World
{
    // Scratch tables lent to the world's components for the length of one call, so that a component made a moment
    // ago does not grow tables of its own for each frame it lives.
    readonly Stack<PoseBlender> _spareBlenders = new();

    /// <summary>An empty pose blender for one sampling; give it back when its pose is applied.</summary>
    internal PoseBlender TakeBlender() => _spareBlenders.Count > 0 ? _spareBlenders.Pop() : new PoseBlender();

    /// <summary>Takes back a blender whose pose was applied (it is empty again).</summary>
    internal void GiveBack(PoseBlender blender)
    {
        if (blender.IsEmpty) _spareBlenders.Push(blender);
    }
}
