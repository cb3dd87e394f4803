namespace Qelvar.GameCore;

/// <summary>
/// The kit's inventory count label. For now only its shared refresh: every label adds its refresh to
/// <see cref="refresh"/> and <see cref="RefreshAll"/> runs them. The label itself comes with the kit's profile.
/// </summary>
public sealed class ItemCounter : Component
{
    public static Action? refresh;

    public static void RefreshAll() => refresh?.Invoke();
}
