using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// A reaction added to a session while it runs (by a booster, for example): the rule runs it after every move,
/// after the reactions of the session, and the session snapshot saves and restores it.
/// </summary>
public interface IReactionProvider
{
    /// <summary>A function that makes a fresh routine each time it is called.</summary>
    Func<IEnumerator> GetReactorLogic();

    /// <summary>Writes the provider's state as attributes of the element.</summary>
    void Serialize(XElement element);

    /// <summary>Reads the state back from the element.</summary>
    void Deserizalie(XElement element);
}
