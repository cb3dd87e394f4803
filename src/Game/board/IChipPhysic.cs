namespace Qelvar.GameCore;

/// <summary>
/// A fall physics: decides, for a cell, which cell its content may fall into now. Every concrete class is
/// registered once under its name without the suffix "ChipPhysic", words split ("Realistic"); a level names
/// the one it uses, and an unknown or empty name gives the default. Each world has its own instances, shared by its
/// sessions; they keep per-board state that <see cref="Initialize"/> rebuilds.
/// </summary>
public abstract class IChipPhysic
{
    static readonly Type[] _types = Utils.FindInheritorTypes<IChipPhysic>()
        .Where(type => !type.IsAbstract && !type.IsInterface && type.GetConstructor(Type.EmptyTypes) is not null)
        .ToArray();

    static readonly PerWorld<Dictionary<string, IChipPhysic>> _physics = new(static () =>
    {
        var physics = new Dictionary<string, IChipPhysic>();
        foreach (var type in _types)
            physics.TryAdd(Utils.NameFormat(type.Name, null, "ChipPhysic", true), (IChipPhysic)Activator.CreateInstance(type)!);
        return physics;
    });

    /// <summary>The fall physics of the running world by name.</summary>
    public static Dictionary<string, IChipPhysic> physics => _physics.Value;

    /// <summary>The first registered physics marked <see cref="IDefault"/>, else the first registered one.</summary>
    public static IChipPhysic? defaultPhysic => physics.Values.FirstOrDefault(p => p is IDefault) ?? physics.Values.FirstOrDefault();

    /// <summary>The physics registered under the name, else the default one.</summary>
    public static IChipPhysic? Get(string? name) =>
        name is not null && physics.TryGetValue(name, out var found) ? found : defaultPhysic;

    /// <summary>The registry name of a physics.</summary>
    public static string GetName(IChipPhysic physic) =>
        physics.FirstOrDefault(entry => ReferenceEquals(entry.Value, physic)).Key ?? "";

    /// <summary>The cell the content of the given cell falls into now, or null.</summary>
    public abstract Slot? GetFallingSlot(Slot slot);

    /// <summary>The cell the content would fall into if chips in the targets were ignored, or null.</summary>
    public abstract Slot? GetSupposedFallingSlot(Slot slot);

    /// <summary>Rebuilds the per-board state once the fall maps are built.</summary>
    public virtual void Initialize() { }

    /// <summary>The cell exists, holds no chip and no block, and is not gravity-locked.</summary>
    public static bool IsAvailableForFalling(Slot? slot) =>
        slot.IsAlive() && !slot!.chip.IsAlive() && !slot.block.IsAlive() && slot.GravityLock == 0;

    /// <summary>The cell exists, holds no block and is not gravity-locked; a chip may be there.</summary>
    public static bool IsSupposedForFalling(Slot? slot) =>
        slot.IsAlive() && !slot!.block.IsAlive() && slot.GravityLock == 0;
}
