namespace Qelvar.GameCore;

/// <summary>
/// A list lent for the length of one call on this thread, so that a walk made many times a move keeps no garbage.
/// A call nested inside the loan gets a list of its own.
/// </summary>
internal static class Scratch<T>
{
    [ThreadStatic] static List<T>? t_spare;

    public static List<T> Take()
    {
        var list = t_spare ?? new List<T>();
        t_spare = null;
        return list;
    }

    public static void GiveBack(List<T> list)
    {
        list.Clear();
        t_spare = list;
    }
}
