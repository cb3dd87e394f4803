using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// Base of the bomb chips. A bomb goes off in place (<see cref="Explode"/>), or its explosion runs at any cell a
/// mix chooses (<see cref="Destroy"/>); it tells which cells an explosion at a cell would hit without setting it
/// off (<see cref="GetDamageRange"/>), and the first explosion of each bomb template blinks the cells it is about to
/// hit (<see cref="FirstTutorial"/>), once for as long as the saved preferences live.
/// </summary>
public abstract class Bomb : IChip, IBomb, IDestroyable
{
    /// <summary>The preference key of a bomb template's first explosion ends with this.</summary>
    public const string tutorialKeySuffix = "bombTutorial";

    /// <summary>Whether the bomb meter credits this bomb when it is destroyed (a template may clear it).</summary>
    public bool CountInBombGenerator = true;

    /// <summary>The score points the hit rule returns when the bomb's destruction starts.</summary>
    public virtual int destroyReward => 0;

    /// <summary>The bomb stores nothing in the running-level snapshot.</summary>
    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }

    /// <summary>Sets the bomb off where it stands.</summary>
    public abstract void Explode();

    /// <summary>The explosion itself, centred on the cell (its own, or one a mix chose).</summary>
    public abstract IEnumerator Destroy(int2 damagePosition);

    /// <summary>The bomb's own destruction; a concrete bomb explodes here.</summary>
    public virtual IEnumerator Destroying()
    {
        yield return null;
    }

    /// <summary>The cells an explosion at the cell would hit; no side effect. None for the base.</summary>
    public virtual List<int2> GetDamageRange(int2 pos) => new();

    /// <summary>The preference key that remembers the first explosion of this bomb's template.</summary>
    public string TutorialKey => Name + tutorialKeySuffix;

    /// <summary>True until the first explosion of this bomb's template has been shown.</summary>
    public bool IsReady() => !PlayerPrefs.HasKey(TutorialKey);

    /// <summary>
    /// The first-explosion highlight: unless the level-complete bonus runs or the template's first explosion was
    /// already shown, every cell of the list blinks (side by side, the last first) and the bomb waits for the blink
    /// of its own cell; then the preference remembers it.
    /// </summary>
    public IEnumerator FirstTutorial(List<Slot?> slots)
    {
        var rule = SessionInfo.current?.rule;
        if ((rule.IsAlive() && rule!.GetMode() == PlayingMode.Bonus) || !IsReady())
            yield break;
        for (int i = slots.Count - 1; i >= 0; i--)
            if (slots[i] is { } cell && cell.IsAlive())
                StartRoutine(cell.MakeHighlight());
        if (slot.IsAlive())
            yield return slot!.MakeHighlight();
        PlayerPrefs.SetInt(TutorialKey, 1);
        PlayerPrefs.Save();
    }

    /// <summary>The active cell at the coordinate, or null.</summary>
    protected static Slot? ActiveCell(int2 position) =>
        Slot.allActive.TryGetValue(position, out var cell) && cell.IsAlive() ? cell : null;
}
