using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A selectable booster: a live object made from a booster template when the session's Booster mode runs it. It
/// spends nothing from the player's resources. Its texts come from the kit's phrase table by its item id.
/// </summary>
public abstract class IBooster : ILiveContent, ISounded, IAnimated
{
    public const string titleKeyFormat = "booster/item/{0}/title";
    public const string descriptionKeyFormat = "booster/item/{0}/description";
    public const string firstMessageKeyFormat = "booster/item/{0}/1message";
    public const string editPattern = "booster/item/{0}/";

    public bool localized;
    [Runtime] public ContentAnimator? animator;
    [Runtime] public ContentSound? sound;
    public ItemID itemID;
    public Sprite? icon;
    public string title = "";
    public string description = "";

    protected internal override void Initialize()
    {
        animator = GetComponent<ContentAnimator>();
        sound = GetComponent<ContentSound>();
    }

    /// <summary>The booster's routine, run to its end by the booster assistant.</summary>
    public abstract IEnumerator Logic();

    public abstract string FirstMessage();

    public string FirstMessageLocalizedKey() => Key(firstMessageKeyFormat);

    protected string Key(string format) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, itemID.ToString());

    protected string Phrase(string key) => LocalizationAssistant.main is { } phrases && phrases.IsAlive() ? phrases[key] : key;

    public virtual IEnumerable<string> RequriedLocalizationKeys() =>
        [FirstMessageLocalizedKey(), Key(titleKeyFormat), Key(descriptionKeyFormat)];

    public virtual IEnumerable<string> GetAnimationNames() => [];

    public virtual IEnumerable<string> GetSoundNames() => [];

    protected static LevelRule? Rule => SessionInfo.current?.rule is { } r && r.IsAlive() ? r : null;
}

/// <summary>A booster that acts at once.</summary>
public abstract class ISingleUseBooster : IBooster
{
    public override string FirstMessage() => Phrase(FirstMessageLocalizedKey());
}

/// <summary>
/// A booster that waits for a tap on one of its target cells (or a cancel from the overlay): while it waits the
/// input dispatcher hands it the tapped cells, checked every 0.1 s.
/// </summary>
public abstract class IMultipleUseBooster : IBooster
{
    public const float checkPeriod = 0.1f;

    [Runtime] public bool canceled;
    [Runtime] public Slot? slot;

    protected internal override void Initialize()
    {
        base.Initialize();
        canceled = false;
    }

    public void Cancel() => canceled = true;

    public bool IsCanceled() => canceled;

    public override string FirstMessage() => Phrase(FirstMessageLocalizedKey());

    /// <summary>The cells the booster may act on.</summary>
    protected virtual List<Slot> Targets() =>
        Slot.allActive.Values.Where(c => c.IsAlive() && ItemColorUtils.IsPhysicalColor(c.color)).ToList();

    /// <summary>Targets are lit while the booster waits.</summary>
    protected virtual bool LightTargets => false;

    public override IEnumerator Logic()
    {
        var targets = Targets();
        var control = ControlAssistant.main is { } c && c.IsAlive() ? c : null;
        slot = null;
        void Remember(Slot? tapped) => slot = tapped;
        if (control is not null)
        {
            control.ChangeMode(ControlAssistant.ControlMode.Click);
            control.onClick += Remember;
        }
        if (LightTargets)
            foreach (var target in targets) target.Highlight();
        while (!canceled && (slot is null || !targets.Contains(slot)))
            yield return new WaitForSeconds(checkPeriod);
        if (control is not null)
        {
            control.ChangeMode(ControlAssistant.ControlMode.Regular);
            control.onClick -= Remember;
        }
        if (LightTargets)
            foreach (var target in targets)
                if (target.IsAlive()) target.Unlight();
        if (!canceled) yield return Act(slot!, targets);
        if (BoosterAssistant.main is { } assistant) assistant.boosterMode = null;
    }

    /// <summary>What the booster does once a target was tapped.</summary>
    protected abstract IEnumerator Act(Slot tapped, List<Slot> targets);
}

/// <summary>A rocket flies up over the board and strikes every chip of the tapped chip's colour.</summary>
public sealed class FireworkBooster : IMultipleUseBooster
{
    public const float spread = 2f;
    public static readonly Vector3 launchOffset = new(4f, 12f, 0f);

    public RocketEffect? rocketEffect;
    public StrikeEffect? strikeEffect;

    protected override IEnumerator Act(Slot tapped, List<Slot> targets)
    {
        var colour = tapped.color;
        var struck = targets.Where(t => t.IsAlive() && t.color == colour).ToList();
        var camera = GameCamera.Main is { } main && main.IsPresent() ? main.Transform.Position : Vector3.Zero;
        var point = new Vector3(camera.X + HostRandom.Range(-spread, spread), camera.Y + HostRandom.Range(-spread, spread), 0f);
        var from = point;
        if (rocketEffect.IsAlive() && Content.Emit(rocketEffect) is RocketEffect rocket)
        {
            rocket.Transform.Position = point - launchOffset;
            rocket.SetTarget(point);
            rocket.Play();
            while (rocket.IsAlive() && !rocket.isComplete && Vector3.DistanceSquared(rocket.Transform.Position, point) > StrikeEffect.arrivalDistanceSquared)
                yield return null;
            if (rocket.IsAlive()) from = rocket.Transform.Position;
        }
        foreach (var cell in struck)
        {
            var target = cell;
            if (strikeEffect.IsAlive() && Content.Emit(strikeEffect) is StrikeEffect strike)
            {
                strike.Transform.Position = from;
                strike.Repaint(colour);
                strike.SetTarget(target.SceneObject);
                strike.onReach = () => { if (target.IsAlive()) target.HitAndScore(); };
                strike.Play();
            }
            else target.HitAndScore();
        }
        if (Rule is { } rule) rule.matchDate += 1;
    }
}

/// <summary>The glove: the tapped chip is smashed (its targets lit while it waits).</summary>
public sealed class GloveBooster : IMultipleUseBooster
{
    protected override bool LightTargets => true;

    protected override IEnumerator Act(Slot tapped, List<Slot> targets)
    {
        tapped.HitAndScore();
        if (Rule is { } rule) rule.matchDate += 1;
        yield break;
    }
}

/// <summary>The tornado: a tap mixes up the board's chips (while they fly, the session reports Gravity).</summary>
public sealed class TornadoBooster : IMultipleUseBooster
{
    public const string mixingKeyFormat = "booster/item/{0}/mixing";

    protected override bool LightTargets => true;

    protected override List<Slot> Targets() => base.Targets().Where(c => !c.block.IsAlive()).ToList();

    protected override IEnumerator Act(Slot tapped, List<Slot> targets)
    {
        var assistant = BoosterAssistant.main;
        if (assistant is not null) assistant.boosterMode = PlayingMode.Gravity;
        yield return new WaitForSeconds(checkPeriod);
        Rule?.Shuffle(false);
        do yield return new WaitForSeconds(checkPeriod);
        while (ILiveContent.Contains<IChip>(c => c.falling));
        if (assistant is not null) assistant.boosterMode = null;
    }

    public override IEnumerable<string> RequriedLocalizationKeys() => base.RequriedLocalizationKeys().Append(Key(mixingKeyFormat));
}

/// <summary>The pearl: eight chips of the first chip template now, and a chip provider for the rest of the level.</summary>
public sealed class PearlBooster : ISingleUseBooster, ILevelRuleExclusive
{
    public const int firstChips = 8;

    public bool IsCompatibleWith(LevelRule? rule) => rule is MatchClickRule or MatchChainRule;

    public override IEnumerator Logic()
    {
        var chip = Content.GetTemplate<IChip>();
        var provider = new ChipsProvider(new IntRange(5, 5), new IntRange(2, 3), chip is null ? [] : [chip]);
        if (FieldAssistant.main is { } field && field.IsAlive())
            yield return field.StartRoutine(provider.AddChips(firstChips));
        SessionInfo.current?.AddReaction(provider);
    }
}

/// <summary>A surprise: one of its inner single-use boosters that fits the session, drawn at random, plays in its place.</summary>
public sealed class SurpriseBooster : ISingleUseBooster
{
    public List<ISingleUseBooster> boostersInside = new();
    [Runtime] public IBooster? logic;

    protected internal override void Initialize()
    {
        base.Initialize();
        var fitting = boostersInside.Where(b => b.IsAlive() && BoosterPanel.Validate(b)).ToList();
        if (fitting.Count == 0) return;
        var chosen = fitting[HostRandom.Range(0, fitting.Count)];
        logic = Content.Emit(chosen);
        if (logic is not null)
        {
            logic.Transform.SetParent(Transform, false);
            logic.Transform.ResetLocal();
        }
    }

    protected internal override void OnKill()
    {
        if (logic.IsAlive()) logic!.Kill();
        base.OnKill();
    }

    public override IEnumerator Logic()
    {
        if (logic is null) yield break;
        yield return logic.Logic();
    }

    public override string FirstMessage() => logic?.FirstMessage() ?? "";
}

/// <summary>Extra moves: its routine ends at once and changes nothing.</summary>
public sealed class ExtraMovesBooster : ISingleUseBooster
{
    public int movesCount;
    public NodeEffect? effect;

    public override IEnumerator Logic()
    {
        yield break;
    }
}

/// <summary>The paint: its routine ends at once and changes nothing (only under the tap and chain rules).</summary>
public sealed class PaintBooster : ISingleUseBooster, ILevelRuleExclusive
{
    public int chipsCount;
    public IEffect? paintEffect;
    public RocketEffect? rocektEffect;

    public bool IsCompatibleWith(LevelRule? rule) => rule is MatchClickRule or MatchChainRule;

    public override IEnumerator Logic()
    {
        yield break;
    }
}

/// <summary>
/// Runs the session's selected booster: spawns it under the field, shows the overlay, runs its routine to its end,
/// hides the overlay. While the booster holds a mode of its own, the session reports that mode.
/// </summary>
public sealed class BoosterAssistant : BehaviourAssistant<BoosterAssistant>
{
    [Runtime] public PlayingMode? boosterMode;
    [Runtime] public IBooster? currentLogic;

    public IEnumerator Run(IBooster template)
    {
        var booster = Content.Emit(template);
        if (booster is null)
        {
            Log.Error($"The booster \"{template.Name}\" can't be made; the board goes on.");
            yield break;
        }
        currentLogic = booster;
        var folder = FieldAssistant.main?.sceneFolder;
        if (folder.IsAlive()) booster.Transform.SetParent(folder!.Transform, false);
        booster.Transform.ResetLocal();
        if (BoosterUI.main is { } ui && ui.IsAlive()) yield return ui.Show();
        yield return booster.Logic();
        boosterMode = null;
        if (BoosterUI.main is { } shown && shown.IsAlive()) yield return shown.Hide();
        currentLogic = null;
    }

    /// <summary>Cancels the running booster when it waits for a tap.</summary>
    public void Cancel()
    {
        if (currentLogic is IMultipleUseBooster multiple) multiple.Cancel();
    }

    /// <summary>The text keys of every booster template.</summary>
    public static IEnumerable<string> RequriedLocalizationKeys() =>
        (Content.GetTemplateList<IBooster>() ?? []).SelectMany(b => b.RequriedLocalizationKeys()).Distinct();
}

/// <summary>
/// The overlay while a booster runs: its show and hide clips are played by hand in real time, so they take their
/// length whatever the time scale; its cancel button cancels a booster that waits for a tap.
/// </summary>
public sealed class BoosterUI : Component
{
    public const string showClip = "ScoreBonusShow";
    public const string hideClip = "ScoreBonusHide";

    sealed class Holder { public BoosterUI? value; }

    static readonly PerWorld<Holder> _main = new(static () => new Holder());

    public static BoosterUI? main => _main.Value.value;

    public Button? cancel;
    [Runtime] public Animation? anim;

    protected internal override void Awake()
    {
        _main.Value.value = this;
        anim = GetComponent<Animation>();
        if (anim is not null) anim.Enabled = false;
        cancel?.onClick.AddListener(Cancel);
        SceneObject.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(_main.Value.value, this)) _main.Value.value = null;
    }

    public IEnumerator Show()
    {
        SceneObject.SetActive(true);
        yield return PlayClip(showClip);
    }

    public IEnumerator Hide()
    {
        yield return PlayClip(hideClip);
        SceneObject.SetActive(false);
    }

    public void Cancel() => BoosterAssistant.main?.Cancel();

    IEnumerator PlayClip(string name)
    {
        if (anim is null || anim[name] is not { } state) yield break;
        anim.Play(name);
        anim.Enabled = false;
        state.time = 0f;
        anim.Sample();
        while (state.time < state.length)
        {
            yield return null;
            state.time = Math.Min(state.length, state.time + World.Time.unscaledDeltaTime);
            state.enabled = true;
            anim.Sample();
        }
    }
}

/// <summary>A button that selects its booster template for the session (kinds the session's settings forbid are refused).</summary>
public sealed class BoosterButton : Component
{
    public Button? button;
    public Text? counter;
    public SceneObject? nullCounter;
    public Image? icon;
    public Text? title;
    public Text? description;
    public IBooster? boosterTemplate;
    Action? _refresh;

    protected internal override void Awake()
    {
        (button ?? GetComponent<Button>())?.onClick.AddListener(OnClick);
    }

    protected internal override void OnEnable()
    {
        _refresh = Refresh;
        ItemCounter.refresh += _refresh;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (_refresh is not null) ItemCounter.refresh -= _refresh;
    }

    /// <summary>Again once the scene is awake (the phrase table may wake after the button).</summary>
    protected internal override void Start() => Refresh();

    public void SetBoosterTemplate(IBooster template)
    {
        boosterTemplate = template;
        Refresh();
    }

    public void Refresh()
    {
        if (boosterTemplate is null) return;
        if (title.IsAlive()) title!.text = Phrase(boosterTemplate.title);
        if (description.IsAlive()) description!.text = Phrase(boosterTemplate.description);
    }

    /// <summary>A template's text that is a key of the kit's phrase table shows its phrase.</summary>
    static string Phrase(string text)
    {
        var phrases = LocalizationAssistant.main;
        return phrases is not null && phrases.IsAlive() && phrases.phrases.TryGetValue(text, out var phrase) ? phrase : text;
    }

    public void OnClick()
    {
        if (boosterTemplate is null || SessionInfo.current is not { } session) return;
        if (boosterTemplate is ISingleUseBooster && !session.settings.sBoostersEnable) return;
        if (boosterTemplate is IMultipleUseBooster && !session.settings.mBoostersEnable) return;
        session.mBooster = boosterTemplate;
        session.boosterSelected = true;
    }
}

/// <summary>A row of booster buttons: one per booster template of its kind that fits the session, by name.</summary>
public sealed class BoosterPanel : Component
{
    public enum Type
    {
        SingleUse = 0,
        MultipleUse = 1,
    }

    public BoosterButton? button;
    public Type type;

    protected internal override void OnEnable() => Fill();

    public void Fill()
    {
        foreach (var child in Transform.Children.ToArray()) World.Destroy(child.SceneObject);
        var templates = (Content.GetTemplateList<IBooster>() ?? [])
            .Where(b => type == Type.SingleUse ? b is ISingleUseBooster : b is IMultipleUseBooster)
            .OrderBy(b => b.SceneObject.Name, StringComparer.Ordinal);
        foreach (var template in templates)
        {
            if (!Validate(template) || !button.IsAlive()) continue;
            var entry = World.Instantiate(button!.SceneObject, Transform).GetComponent<BoosterButton>()!;
            entry.SetBoosterTemplate(template);
            entry.Refresh();
            if (entry.icon.IsAlive()) entry.icon!.sprite = template.icon;
            entry.Transform.ResetLocal();
            entry.SceneObject.SetActive(true);
        }
    }

    /// <summary>A template bound to rules must fit the session's rule; one bound to goals, one of its goals.</summary>
    public static bool Validate(IBooster template)
    {
        var session = SessionInfo.current;
        if (template is ILevelRuleExclusive byRule && (session?.rule is not { } rule || !byRule.IsCompatibleWith(rule))) return false;
        if (template is IGoalExclusive byGoal && (session is null || !session.goals.Any(byGoal.IsCompatibleWithGoal))) return false;
        return true;
    }
}

/// <summary>The booster menu before a level: starting marks the session's booster as selected.</summary>
public sealed class BoosterMenu : Component
{
    sealed class Holder { public BoosterMenu? value; }

    static readonly PerWorld<Holder> _main = new(static () => new Holder());

    public static BoosterMenu? main => _main.Value.value;

    protected internal override void Awake() => _main.Value.value = this;

    public void StartLevel()
    {
        if (SessionInfo.current is { } session) session.boosterSelected = true;
    }
}
