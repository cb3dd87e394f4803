using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A game booster that, switched on, waits for taps on the board: the input dispatcher turns to tap mode and hands
/// it every tapped cell. A tap is taken only while the board waits for a move; a use costs one unit unless the
/// resource is unlimited, and the hits carry the game-booster reason.
/// </summary>
public abstract class TapGameBooster : GameBooster
{
    protected static ControlAssistant? Control => ControlAssistant.main is { } c && c.IsAlive() ? c : null;

    protected static LevelRule? Rule => SessionInfo.current?.rule is { } r && r.IsAlive() ? r : null;

    protected static bool Waiting => Rule?.GetMode() == PlayingMode.Wait;

    /// <summary>The board falls and matches again, when it still waits.</summary>
    protected static void FallWhenWaiting()
    {
        if (Waiting) Rule!.SetMode(PlayingMode.Gravity);
    }

    protected static void Listen(Action<Slot?> handler)
    {
        if (Control is not { } control) return;
        control.onClick += handler;
        control.ChangeMode(ControlAssistant.ControlMode.Click);
    }

    protected static void StopListening(Action<Slot?> handler)
    {
        if (Control is not { } control) return;
        control.onClick -= handler;
        control.ChangeMode(ControlAssistant.ControlMode.Regular);
    }

    protected static RoutineRunner? Runner => RoutineRunner.Instance;

    public override void Activate()
    {
        Spend();
        base.Activate();
    }

    /// <summary>A copy of the template at a world position, under the field's folder.</summary>
    protected static SceneObject? Place(SceneObject? template, Vector3 at)
    {
        if (!template.IsAlive()) return null;
        var copy = World.Instantiate(template!, FieldAssistant.main?.sceneFolder?.Transform);
        copy.Transform.Position = at;
        copy.SetActive(true);
        return copy;
    }

    protected static void Remove(SceneObject? o)
    {
        if (o.IsAlive()) World.DestroyObject(o!);
    }
}

/// <summary>The scoop: one tapped cell is hit in full, with the scoop's animation over it.</summary>
public sealed class ScoopGameBooster : TapGameBooster
{
    public const float hitDelay = 1f;
    public const float endDelay = 1f;

    public SceneObject? _scoopAnimation;

    protected override void OnClickActivate() => Listen(OnClick);

    protected override void OnClickDeactivate() => StopListening(OnClick);

    public void OnClick(Slot? slot)
    {
        if (slot is null || !Waiting || !Slot.IsInteractive(slot)) return;
        if (slot.chip is UndeadBlocker or IngredientChip) return;
        StopListening(OnClick);
        var scoop = Place(_scoopAnimation, slot.Transform.Position);
        Runner?.RunRoutine(Scoop(slot, scoop));
        Activate();
    }

    static IEnumerator Scoop(Slot slot, SceneObject? scoop)
    {
        yield return new WaitForSeconds(hitDelay);
        if (slot.IsAlive()) slot.Hit(new HitContext(slot, HitReason.GameBooster), true);
        if (Waiting) Rule!.SetMode(PlayingMode.Matching);
        yield return new WaitForSeconds(endDelay);
        Remove(scoop);
        FallWhenWaiting();
    }

    public override void ShowBoosterHelper(bool hide)
    {
        base.ShowBoosterHelper(hide);
        if (!hide && _boosterHelperBlock.IsAlive()) _boosterHelperBlock!.ShowScoop();
    }
}

/// <summary>
/// The rake: the tapped cell's whole row is swept from left to right, then its column from the top down, each
/// active cell hit once per sweep (the tapped cell twice), under an outline of the swept cells that fades in and out.
/// </summary>
public sealed class RakeGameBooster : TapGameBooster
{
    public const float stepTime = 0.07f;
    public const string fadeTrigger = "Fade";

    public SceneObject? _rakeAnimation;
    public SlotRenderer? _outlineRendererTemplate;
    public Material? _outlineMaterial;
    [Runtime] SlotRenderer? _outlineRenderer;
    [Runtime] Slot? _curSlot;

    /// <summary>The outline of the last sweep (made on first use).</summary>
    public SlotRenderer? OutlineRenderer => _outlineRenderer;

    protected override void OnClickActivate() => Listen(OnClick);

    protected override void OnClickDeactivate() => StopListening(OnClick);

    public void OnClick(Slot? slot)
    {
        if (slot is null || !Waiting || !Slot.IsInteractive(slot)) return;
        StopListening(OnClick);
        _curSlot = slot;
        Runner?.RunRoutine(Sweep(slot));
        Activate();
    }

    /// <summary>The extreme active cells of the cell's row (least and greatest x) and column (least and greatest y).</summary>
    public static (Slot left, Slot right, Slot bottom, Slot top) Extremes(Slot slot)
    {
        Slot left = slot, right = slot, bottom = slot, top = slot;
        foreach (var cell in Slot.allActive.Values)
        {
            if (!cell.IsAlive()) continue;
            if (cell.y == slot.y)
            {
                if (cell.x < left.x) left = cell;
                if (cell.x > right.x) right = cell;
            }
            if (cell.x == slot.x)
            {
                if (cell.y < bottom.y) bottom = cell;
                if (cell.y > top.y) top = cell;
            }
        }
        return (left, right, bottom, top);
    }

    static Slot? Active(int x, int y) => Slot.allActive.TryGetValue(new int2(x, y), out var cell) && cell.IsAlive() ? cell : null;

    IEnumerator Sweep(Slot slot)
    {
        yield return null;
        var (left, right, bottom, top) = Extremes(slot);
        int row = slot.y, column = slot.x;
        float halfStep = stepTime / 2f;

        var horizontal = Place(_rakeAnimation, left.Transform.Position);
        float sweep = stepTime * (right.x - left.x);
        var rightAt = right.Transform.Position;
        var destination = new Vector3(rightAt.X + 0.7f, rightAt.Y, 0f);

        var outline = Outline();
        var cells = new List<int2>();
        for (int x = left.x; x <= right.x; x++)
            if (Active(x, row) is not null && !cells.Contains(new int2(x, row))) cells.Add(new int2(x, row));
        for (int y = top.y; y >= bottom.y; y--)
        {
            yield return new WaitForSeconds(halfStep);
            if (Active(column, y) is not null && !cells.Contains(new int2(column, y))) cells.Add(new int2(column, y));
        }
        if (outline is not null)
        {
            outline.Rebuild(cells);
            outline.SceneObject.SetActive(true);
        }
        Runner?.RunRoutine(Fade(0.3f, 0f, 1f, _outlineMaterial));
        yield return new WaitForSeconds(0.6f);

        if (horizontal.IsAlive()) Tween.Move(horizontal!.Transform, destination, sweep);
        for (int x = left.x; x <= right.x; x++)
        {
            yield return new WaitForSeconds(halfStep);
            if (Active(x, row) is { } cell) cell.Hit(new HitContext(cell, HitReason.GameBooster), false);
        }
        yield return new WaitForSeconds(sweep / 2f);

        Trigger(horizontal);
        var vertical = Place(_rakeAnimation, top.Transform.Position);
        if (vertical.IsAlive()) vertical!.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        float verticalSweep = stepTime * (top.y - bottom.y);
        var bottomAt = bottom.Transform.Position;
        yield return new WaitForSeconds(0.6f);

        if (vertical.IsAlive()) Tween.Move(vertical!.Transform, new Vector3(bottomAt.X, bottomAt.Y - 0.7f, 0f), verticalSweep);
        for (int y = top.y; y >= bottom.y; y--)
        {
            yield return new WaitForSeconds(halfStep);
            if (Active(column, y) is { } cell) cell.Hit(new HitContext(cell, HitReason.GameBooster), false);
        }
        yield return new WaitForSeconds(verticalSweep / 2f);

        Trigger(vertical);
        Runner?.RunRoutine(Fade(0.3f, 1f, 0f, _outlineMaterial));
        yield return new WaitForSeconds(0.3f);
        if (outline.IsAlive()) outline!.SceneObject.SetActive(false);
        Remove(horizontal);
        Remove(vertical);
        FallWhenWaiting();
    }

    SlotRenderer? Outline()
    {
        if (_outlineRenderer.IsAlive()) return _outlineRenderer;
        if (!_outlineRendererTemplate.IsAlive()) return null;
        var copy = World.Instantiate(_outlineRendererTemplate!.SceneObject, FieldAssistant.main?.sceneFolder?.Transform);
        _outlineRenderer = copy.GetComponent<SlotRenderer>();
        if (_outlineRenderer is not null && _outlineMaterial is not null) _outlineRenderer.material = _outlineMaterial;
        return _outlineRenderer;
    }

    static void Trigger(SceneObject? rake)
    {
        if (rake.IsAlive()) rake!.GetComponent<Animator>()?.SetTrigger(fadeTrigger);
    }

    /// <summary>Fades the material's colour alpha from one value to another in scaled time (red, green and blue kept).</summary>
    public static IEnumerator Fade(float fadeTime, float startAlpha, float endAlpha, Material? material)
    {
        if (material is null) yield break;
        SetAlpha(material, startAlpha);
        float clock = 0f;
        while (clock < fadeTime)
        {
            yield return null;
            clock += Time.deltaTime;
            SetAlpha(material, startAlpha + (endAlpha - startAlpha) * Math.Min(1f, clock / fadeTime));
        }
        SetAlpha(material, endAlpha);
    }

    static void SetAlpha(Material material, float alpha)
    {
        var c = material.color;
        material.color = new Color(c.r, c.g, c.b, alpha);
    }

    public override void ShowBoosterHelper(bool hide)
    {
        base.ShowBoosterHelper(hide);
        if (!hide && _boosterHelperBlock.IsAlive()) _boosterHelperBlock!.ShowRake();
    }
}

/// <summary>
/// The arrows: a chip and a straight neighbour change places, without a move spent and without asking for a match.
/// The first tap frames its cell and lights its neighbours; a second tap on one of them swaps the two.
/// </summary>
public sealed class ArrowsGameBooster : TapGameBooster
{
    public SceneObject? _arrowAnimation;
    public SceneObject? _currentCellTemplate;
    [Runtime] Slot? _firstSlot;
    [Runtime] SceneObject? _curCell;

    /// <summary>The cell chosen first, while the booster waits for the second.</summary>
    public Slot? FirstSlot => _firstSlot;

    protected override void OnClickActivate() => Listen(OnFirstClick);

    protected override void OnClickDeactivate()
    {
        if (Control is { } control)
        {
            control.onClick -= OnFirstClick;
            control.onClick -= OnSecondClick;
        }
        StopListening(OnFirstClick);
        ClearHighlight();
    }

    /// <summary>A cell that may take part: not held by gravity, without a block and with a chip.</summary>
    static bool Movable(Slot? slot) => slot is not null && slot.gravity && !slot.block.IsAlive() && slot.chip.IsAlive();

    public void OnFirstClick(Slot? slot)
    {
        if (!Waiting || !Movable(slot)) return;
        if (Control is { } control)
        {
            control.onClick -= OnFirstClick;
            control.onClick += OnSecondClick;
        }
        _firstSlot = slot;
        _curCell = Place(_currentCellTemplate, slot!.Transform.Position);
        foreach (var side in Utils.straightSides)
            if (slot[side] is { } near && near.gravity && !near.block.IsAlive()) StartRoutine(near.EnableHighlight());
    }

    public void OnSecondClick(Slot? slot)
    {
        var first = _firstSlot;
        if (first is null || !Waiting || !Movable(first) || !Movable(slot)) return;
        if (!Utils.straightSides.Any(side => ReferenceEquals(first[side], slot))) return;
        StopListening(OnSecondClick);
        ClearHighlight();
        var arrow = Place(_arrowAnimation, first.Transform.Position);
        var animation = arrow?.GetComponent<ArrowsGameBoosterAnimation>();
        if (animation is null)
        {
            Remove(arrow);
            Exchange(first, slot!);
            FallWhenWaiting();
        }
        else
        {
            animation.OnAnimationComplete += Exchange;
            animation.Play(first, slot!);
        }
        Activate();
    }

    void ClearHighlight()
    {
        Remove(_curCell);
        _curCell = null;
        if (_firstSlot is { } first && first.IsAlive())
            foreach (var side in Utils.straightSides)
                if (first[side] is { } near) Runner?.RunRoutine(near.DisableHighlight());
        _firstSlot = null;
    }

    /// <summary>Each cell takes the other's chip.</summary>
    public static void Exchange(Slot first, Slot second)
    {
        var a = first.chip;
        var b = second.chip;
        if (!a.IsAlive() || !b.IsAlive()) return;
        first.chip = b;
        second.chip = a;
    }

    public override void ShowBoosterHelper(bool hide)
    {
        base.ShowBoosterHelper(hide);
        if (!hide && _boosterHelperBlock.IsAlive()) _boosterHelperBlock!.ShowArrow();
    }
}

/// <summary>
/// The arrow over two cells: it turns half a turn while it flies from the first cell to the second, and the two
/// chips cross meanwhile; once they have, <see cref="OnAnimationComplete"/> tells the booster.
/// </summary>
public sealed class ArrowsGameBoosterAnimation : Component
{
    public const float turnDelay = 0.3f;
    public const float turnTime = 0.6f;
    public const float chipsDelay = 0.2f;
    public const float chipsTime = 0.6f;
    public const float endDelay = 0.3f;

    public SpriteRenderer? _view;
    [Runtime] Slot? _firstSlot;
    [Runtime] Slot? _secondSlot;

    public event Action<Slot, Slot>? OnAnimationComplete;

    /// <summary>The turn the arrow makes, in degrees about the view axis.</summary>
    public float Turn { get; private set; }

    public void Play(Slot firstSlot, Slot secondSlot)
    {
        _firstSlot = firstSlot;
        _secondSlot = secondSlot;
        Transform.Position = firstSlot.Transform.Position;
        bool leftwards = secondSlot.x < firstSlot.x;
        if (_view.IsAlive()) _view!.flipX = leftwards;
        Turn = leftwards ? -180f : 180f;
        Tween.RotateBy(Transform, Turn, turnTime).SetDelay(turnDelay);
        Tween.Move(Transform, secondSlot.Transform.Position, turnTime).SetDelay(turnDelay).OnComplete(() =>
        {
            var arrow = SceneObject;
            RoutineRunner.Instance?.DelayedCall(() =>
            {
                if (arrow.IsAlive()) World.DestroyObject(arrow);
                if (SessionInfo.current?.rule is { } rule && rule.IsAlive() && rule.GetMode() == PlayingMode.Wait) rule.SetMode(PlayingMode.Gravity);
            }, endDelay);
        });
        var a = firstSlot.chip;
        var b = secondSlot.chip;
        if (a.IsAlive()) Tween.Move(a!.Transform, secondSlot.Transform.Position, chipsTime).SetDelay(chipsDelay);
        if (b.IsAlive())
            Tween.Move(b!.Transform, firstSlot.Transform.Position, chipsTime).SetDelay(chipsDelay).OnComplete(Crossed);
        else Crossed();
    }

    void Crossed()
    {
        if (_firstSlot is { } first && _secondSlot is { } second) OnAnimationComplete?.Invoke(first, second);
    }
}
