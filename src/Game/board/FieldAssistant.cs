namespace Qelvar.GameCore;

// Stand-in until the board lands: only what the effects read (the scene folder of the board). The board's full
// field service replaces this file.
/// <summary>The field service of the level scene.</summary>
public sealed class FieldAssistant : BehaviourAssistant<FieldAssistant>
{
    /// <summary>The scene object that parents every cell of the current board.</summary>
    [Runtime] public SceneObject? sceneFolder;
}
