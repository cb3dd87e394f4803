namespace Qelvar.GameCore;

/// <summary>Marks a chip template that generator cells may produce.</summary>
public interface IGenerated { }

/// <summary>
/// A chip that comes out of generators only when its generation limits allow it
/// (and only in the cells that enable it).
/// </summary>
public interface IGeneratedWithCondition : IGenerated
{
    /// <summary>Asked of the template: may a chip of this kind be generated now at this cell?</summary>
    bool GenerationCondition(int2 position);
}

/// <summary>A chip that comes out of a generator cell by that cell's own probability.</summary>
public interface IGeneratedWithProbability : IGenerated { }
