namespace Qelvar.GameCore;

public sealed partial class World
{
    InputState? _input;
    EventSystem? _eventSystem;

    /// <summary>This world's pointer and keyboard input, read at the start of every frame.</summary>
    public InputState Input => _input ??= new InputState();

    /// <summary>This world's UI pointer dispatch and selection.</summary>
    public EventSystem EventSystem => _eventSystem ??= new EventSystem(this);
}
