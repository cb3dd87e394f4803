using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>The engine's primary pointer (the left mouse button, or the first touch) as the input dispatcher reads it.</summary>
public sealed class HostPointer : IPointer
{
    readonly World _world;

    public HostPointer(World world) => _world = world;

    public bool Began => _world.Input.GetButtonDown(0);
    public bool Pressed => _world.Input.GetButton(0);
    public bool Released => _world.Input.GetButtonUp(0);
    public Vector2 ScreenPoint => _world.Input.PointerPosition;
}
