using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>
/// The kit's inventory count label: shows the kit profile's count of its item when enabled and on every
/// <see cref="refresh"/>; without a profile it leaves its label alone.
/// </summary>
public sealed class ItemCounter : Component
{
    /// <summary>Raised when inventory counts change; every enabled counter of the running world refreshes on it.</summary>
    public static Action? refresh { get => _refresh.Value; set => _refresh.Value = value; }

    static readonly PerWorldValue<Action?> _refresh = new();

    public Text? label;
    public ItemID itemID;

    public static void RefreshAll() => refresh?.Invoke();

    protected internal override void OnEnable()
    {
        refresh += Refresh;
        Refresh();
    }

    protected internal override void OnDisable() => refresh -= Refresh;

    public void Refresh()
    {
        if (!label.IsAlive() || CurrentUser.main is not { } user) return;
        try { label!.text = user[itemID].ToString(CultureInfo.InvariantCulture); }
        catch (InvalidOperationException e) { Log.Warning(e.Message); }
    }
}
