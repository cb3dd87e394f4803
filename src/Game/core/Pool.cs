namespace Qelvar.GameCore;

/// <summary>A small stack of free objects; new ones come from the factory when the stack is empty.</summary>
public sealed class Pool<T> where T : class
{
    readonly Stack<T> _stack = new();
    readonly Func<T>? _factoryMethod;

    public Pool(Func<T>? factoryMethod) => _factoryMethod = factoryMethod;

    /// <summary>How many free objects wait in the pool.</summary>
    public int FreeCount => _stack.Count;

    /// <summary>A free object, else a new one from the factory, else null when there is no factory.</summary>
    public T? GetObject() => _stack.Count > 0 ? _stack.Pop() : _factoryMethod?.Invoke();

    /// <summary>Gives an object back (no check for one given back twice).</summary>
    public void ReleaseObject(T obj) => _stack.Push(obj);
}
