using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

// The small steps of a tutorial script: waits, delays, interaction limits, session switches, bombs and resources.

/// <summary>What the steps share: the session's rule and the waits on its playing mode.</summary>
public static class TutorialSteps
{
    /// <summary>The session's rule as the swap rule, or none.</summary>
    public static MatchThreeSwapRule? SwapRule => SessionInfo.current?.rule as MatchThreeSwapRule;

    public static PlayingMode Mode => SessionInfo.current?.rule is { } rule && rule.IsAlive() ? rule.GetMode() : PlayingMode.NA;

    /// <summary>Frame by frame until the board waits for a move (or the session has gone).</summary>
    public static IEnumerator WaitForWait()
    {
        while (SessionInfo.current is not null && Mode != PlayingMode.Wait) yield return null;
    }

    /// <summary>The player resource named like the kind; units added and saved when it is numeric.</summary>
    public static void Grant(ActionAddResource.AddResourceType type, int value)
    {
        if (type == ActionAddResource.AddResourceType.none) return;
        var manager = Loader.Instance?.ResourceManager;
        if (manager?.GetResourceByName(type.ToString()) is not NumericResource resource) return;
        resource.CreateAndApplyAddValue(value);
        manager.SaveModification(resource);
    }

    /// <summary>The localized text of a key (the key itself without texts).</summary>
    public static string Text(string key) => Loader.Instance?.LocalizationManager?.Get(key) ?? key;
}

/// <summary>Waits for the given seconds of scaled time. The duration is the element's text, with "." as its separator.</summary>
public sealed class ActionDelay : ActionInfo
{
    public float duration = 1f;

    public override void Deserialize(XElement element) =>
        duration = ParseDecimal(element.Value.Trim()) ?? throw new StepFormatException("(text)", "is \"" + element.Value + "\", not a number of seconds");

    public override void Serialize(XElement element) => element.Value = WriteDecimal(duration);

    public override IEnumerator Logic()
    {
        yield return new WaitForSeconds(duration);
    }

    public override string GetDetails() => duration.ToString("F2", invariant) + " sec.";
}

/// <summary>Lets the player make one move, swaps and double taps unlocked, then locks them again.</summary>
public sealed class ActionWaitNextMove : ActionInfo
{
    public bool skipMatching;

    public override void Deserialize(XElement element) => skipMatching = ReadFlag(element, "skip", skipMatching);

    public override void Serialize(XElement element) => element.SetAttributeValue("skip", WriteFlag(skipMatching));

    public override IEnumerator Logic()
    {
        var rule = TutorialSteps.SwapRule;
        var session = SessionInfo.current;
        if (rule is null || session is null) yield break;
        rule.LockDoubleClick(false);
        rule.LockSwap(false);
        dialogue?.HideOverlay();
        int moves = session.GetMovesCount();
        while (SessionInfo.current == session && session.GetMovesCount() == moves) yield return null;
        if (!skipMatching)
        {
            while (SessionInfo.current == session && TutorialSteps.Mode != PlayingMode.Gravity) yield return null;
            yield return TutorialSteps.WaitForWait();
        }
        yield return new WaitForSeconds(0.1f);
        rule.LockDoubleClick(true);
        rule.LockSwap(true);
        dialogue?.ShowOverlay();
    }
}

/// <summary>Narrows the cells the player may touch (or lifts every limit).</summary>
public sealed class ActionLimitInteraction : ActionInfo
{
    public List<int2> slots = new();
    public bool disable;

    public override void Deserialize(XElement element)
    {
        slots = ReadCells(element, "slots") ?? slots;
        disable = ReadFlag(element, "disable", disable);
    }

    public override void Serialize(XElement element)
    {
        WriteCells(element, "slots", slots);
        element.SetAttributeValue("disable", WriteFlag(disable));
    }

    public override void OnDialogueStart() => Slot.interactive = new List<int2>();

    public override IEnumerator Logic()
    {
        Slot.interactive = disable ? null : new List<int2>(slots);
        yield break;
    }

    public override void OnDialogueComplete() => Slot.interactive = null;
}

/// <summary>Switches the kit boosters and the idle hint; with rollback they are all on again when the script ends.</summary>
public sealed class ActionSettings : ActionInfo
{
    public bool mBooster = true, sBooster = true, rollback = true, hints = true;

    public override void Deserialize(XElement element)
    {
        mBooster = ReadFlag(element, "mBooster", mBooster);
        sBooster = ReadFlag(element, "sBooster", sBooster);
        rollback = ReadFlag(element, "rollback", rollback);
        hints = ReadFlag(element, "hints", hints);
    }

    public override void Serialize(XElement element)
    {
        element.SetAttributeValue("mBooster", WriteFlag(mBooster));
        element.SetAttributeValue("sBooster", WriteFlag(sBooster));
        element.SetAttributeValue("rollback", WriteFlag(rollback));
        element.SetAttributeValue("hints", WriteFlag(hints));
    }

    public override IEnumerator Logic()
    {
        if (SessionInfo.current is { } session)
        {
            session.settings.mBoostersEnable = mBooster;
            session.settings.sBoostersEnable = sBooster;
            session.settings.showHints = hints;
        }
        yield break;
    }

    public override void OnDialogueComplete()
    {
        if (!rollback || SessionInfo.current is not { } session) return;
        session.settings.mBoostersEnable = true;
        session.settings.sBoostersEnable = true;
        session.settings.showHints = true;
    }

    public override IEnumerable<(string label, string value)> GetState()
    {
        yield return ("Multi boosters", mBooster.ToString());
        yield return ("Single boosters", sBooster.ToString());
        yield return ("Hints", hints.ToString());
        yield return ("Rollback", rollback.ToString());
    }
}

/// <summary>Gives (or takes) units of a booster resource.</summary>
public sealed class ActionAddResource : ActionInfo
{
    /// <summary>A value's name is the name of the player resource it means.</summary>
    public enum AddResourceType
    {
        none = 0,
        scoopGameBoost = 1,
        rakeGameBoost = 2,
        arrowsGameBoost = 3,
    }

    public AddResourceType ResourceType;
    public int Value;

    public override void Deserialize(XElement element)
    {
        ResourceType = ReadEnum<AddResourceType>(element, "resource") ?? ResourceType;
        Value = ReadInt(element, "value") ?? Value;
    }

    public override void Serialize(XElement element)
    {
        element.SetAttributeValue("resource", (int)ResourceType);
        element.SetAttributeValue("value", Value);
    }

    public override IEnumerator Logic()
    {
        TutorialSteps.Grant(ResourceType, Value);
        yield break;
    }
}

/// <summary>Puts a bomb (or any chip) on each listed cell, keeping the replaced chip's colour, 0.2 s apart.</summary>
public sealed class ActionAddBomb : ActionInfo
{
    /// <summary>The chip template's name; an unknown name leaves none and the step does nothing.</summary>
    public string? template;
    public List<int2> slots = new();

    public override void Deserialize(XElement element)
    {
        if (ReadText(element, "prefab") is { } prefab)
            template = Content.main is null || Content.GetTemplate<IChip>(prefab) is not null ? prefab : null;
        slots = ReadCells(element, "slots") ?? slots;
    }

    public override void Serialize(XElement element)
    {
        if (!string.IsNullOrEmpty(template)) element.SetAttributeValue("prefab", template);
        WriteCells(element, "slots", slots);
    }

    public override IEnumerator Logic()
    {
        if (string.IsNullOrEmpty(template) || Content.GetTemplate<IChip>(template) is not { } chip) yield break;
        foreach (var cell in slots)
        {
            if (!Slot.all.TryGetValue(cell, out var slot) || FieldAssistant.main is not { } field) continue;
            field.Add(chip, slot, ItemColor.Unknown, false);
            yield return new WaitForSeconds(0.2f);
        }
    }

    public override string GetDetails() => string.Format(invariant, "{0} x{1}", template ?? "N/A", slots.Count);
}
