namespace Qelvar.GameCore;

/// <summary>What a clip curve drives on its object: local position, local scale, local Euler angles (degrees),
/// colour channels of the object's colour target, and the active flag (on from 0.5 up).</summary>
public enum ClipProperty
{
    PositionX, PositionY, PositionZ,
    ScaleX, ScaleY, ScaleZ,
    RotationX, RotationY, RotationZ,
    ColorR, ColorG, ColorB, ColorA,
    Active,
}

/// <summary>What a clip does at its end: stop (Once), start again (Loop), run back (PingPong) or hold its last pose (ClampForever).</summary>
public enum WrapMode { Once, Loop, PingPong, ClampForever }

/// <summary>Something whose colour clips and tweens change (sprite renderers, overlay graphics).</summary>
public interface IColorTarget
{
    Color TargetColor { get; set; }
}

/// <summary>One curve of a clip: the object at a path below the animated one ("" is the object itself) and its property.</summary>
public sealed record ClipCurve(string path, ClipProperty property, AnimationCurve curve);

/// <summary>A call made when a playing clip passes a time; it gets the animated object.</summary>
public sealed record ClipEvent(float time, Action<SceneObject> callback);

/// <summary>
/// Authored motion: keyed curves over the properties of an object and its children, with a length and an end
/// rule. A clip is an asset: template copies share it, and a clip player knows it under a name of its own.
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipCurve> _curves = new();
    readonly List<ClipEvent> _events = new();
    float? _length;

    public AnimationClip(string name) => this.name = name;

    public string name { get; set; }
    public WrapMode wrapMode { get; set; } = WrapMode.Once;
    /// <summary>Players advance this clip by real time, so it moves while the game's time scale is 0.</summary>
    public bool ignoreTimeScale { get; set; }

    /// <summary>The clip's length in seconds: as set, else the time of its last key or event.</summary>
    public float length
    {
        get
        {
            if (_length is { } l) return l;
            float max = 0f;
            foreach (var c in _curves) max = Math.Max(max, c.curve.Duration);
            foreach (var e in _events) max = Math.Max(max, e.time);
            return max;
        }
        set => _length = Math.Max(0f, value);
    }

    public IReadOnlyList<ClipCurve> curves => _curves;
    /// <summary>The curves as the list itself, walked every frame without an enumerator object.</summary>
    internal List<ClipCurve> curveList => _curves;
    public IReadOnlyList<ClipEvent> events => _events;

    /// <summary>Sets the curve of a property at a path, replacing the one it had.</summary>
    public AnimationClip SetCurve(string path, ClipProperty property, AnimationCurve curve)
    {
        _curves.RemoveAll(c => c.path == path && c.property == property);
        _curves.Add(new ClipCurve(path, property, curve));
        return this;
    }

    public AnimationClip SetCurve(ClipProperty property, AnimationCurve curve) => SetCurve("", property, curve);

    public AnimationClip AddEvent(float time, Action<SceneObject> callback)
    {
        _events.Add(new ClipEvent(time, callback));
        _events.Sort((a, b) => a.time.CompareTo(b.time));
        return this;
    }

    /// <summary>The time inside the clip that a playing time maps to under the clip's end rule.</summary>
    public static float WrapTime(float time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                float r = time % length;
                return r < 0 ? r + length : r;
            case WrapMode.PingPong:
                float p = time % (2f * length);
                if (p < 0) p += 2f * length;
                return p <= length ? p : 2f * length - p;
            default:
                return Math.Clamp(time, 0f, length);
        }
    }

    public override string ToString() => name;
}

/// <summary>Blends the poses of several clips by weight and writes them to the objects.</summary>
internal sealed class PoseBlender
{
    struct Sum { public float value, weight, best; public float bestValue; }

    readonly Dictionary<(SceneObject target, ClipProperty property), Sum> _sums = new();
    // The sums being written, taken out while Apply runs (a callback may sample again); kept for the next frame.
    List<KeyValuePair<(SceneObject target, ClipProperty property), Sum>>? _spare;
    List<SceneObject>? _spareTargets;

    public bool IsEmpty => _sums.Count == 0;

    /// <summary>Adds a clip's values at a time inside the clip, with a weight.</summary>
    public void Add(SceneObject root, AnimationClip clip, float clipTime, float weight)
    {
        if (weight <= 0f) return;
        // Curves of one part follow each other (a scale's X and Y): its path is looked up once for them.
        string? lastPath = null;
        SceneObject? lastTarget = null;
        foreach (var c in clip.curveList)
        {
            SceneObject? target;
            if (c.path.Length == 0) target = root;
            else if (c.path == lastPath) target = lastTarget;
            else
            {
                target = root.Transform.Find(c.path)?.SceneObject;
                lastPath = c.path;
                lastTarget = target;
            }
            if (target is null) continue;
            float v = c.curve.Evaluate(clipTime);
            var key = (target, c.property);
            _sums.TryGetValue(key, out var s);
            s.value += v * weight;
            s.weight += weight;
            if (weight > s.best) { s.best = weight; s.bestValue = v; }
            _sums[key] = s;
        }
    }

    /// <summary>Writes the blended values; properties no clip drives keep their values.</summary>
    public void Apply()
    {
        if (_sums.Count == 0) return;
        // Grouped by object, the objects in the order they first came, each object's values in the order they came.
        var sums = _spare ?? new();
        var targets = _spareTargets ?? new();
        _spare = null;
        _spareTargets = null;
        foreach (var entry in _sums)
        {
            sums.Add(entry);
            if (!Holds(targets, entry.Key.target)) targets.Add(entry.Key.target);
        }
        foreach (var target in targets)
        {
            if (target.IsDestroyed) continue;
            var t = target.Transform;
            Vector3Parts pos = new(t.LocalPosition), scale = new(t.LocalScale);
            Vector3Parts euler = default;
            bool rot = false, col = false;
            Color color = default;
            IColorTarget? colorTarget = null;
            bool? active = null;
            foreach (var (key, s) in sums)
            {
                if (!ReferenceEquals(key.target, target)) continue;
                float v = s.value / s.weight;
                switch (key.property)
                {
                    case ClipProperty.PositionX: pos.Set(0, v); break;
                    case ClipProperty.PositionY: pos.Set(1, v); break;
                    case ClipProperty.PositionZ: pos.Set(2, v); break;
                    case ClipProperty.ScaleX: scale.Set(0, v); break;
                    case ClipProperty.ScaleY: scale.Set(1, v); break;
                    case ClipProperty.ScaleZ: scale.Set(2, v); break;
                    case ClipProperty.RotationX or ClipProperty.RotationY or ClipProperty.RotationZ:
                        if (!rot) { euler = new Vector3Parts(t.LocalEulerAngles); rot = true; }
                        euler.Set(key.property - ClipProperty.RotationX, v);
                        break;
                    case ClipProperty.ColorR or ClipProperty.ColorG or ClipProperty.ColorB or ClipProperty.ColorA:
                        if (!col)
                        {
                            colorTarget = target.GetComponent<IColorTarget>();
                            if (colorTarget is null) break;
                            color = colorTarget.TargetColor;
                            col = true;
                        }
                        if (key.property == ClipProperty.ColorR) color.r = v;
                        else if (key.property == ClipProperty.ColorG) color.g = v;
                        else if (key.property == ClipProperty.ColorB) color.b = v;
                        else color.a = v;
                        break;
                    case ClipProperty.Active:
                        active = s.bestValue >= 0.5f;
                        break;
                }
            }
            if (pos.Changed) t.LocalPosition = pos.Value;
            if (scale.Changed) t.LocalScale = scale.Value;
            if (rot && euler.Changed) t.LocalEulerAngles = euler.Value;
            if (col && colorTarget is not null) colorTarget.TargetColor = color;
            if (active is { } a) target.SetActive(a);
        }
        _sums.Clear();
        sums.Clear();
        targets.Clear();
        _spare = sums;
        _spareTargets = targets;
    }

    static bool Holds(List<SceneObject> list, SceneObject o)
    {
        foreach (var x in list)
            if (ReferenceEquals(x, o)) return true;
        return false;
    }

    struct Vector3Parts
    {
        System.Numerics.Vector3 _v;
        public bool Changed;
        public Vector3Parts(System.Numerics.Vector3 v) { _v = v; Changed = false; }
        public readonly System.Numerics.Vector3 Value => _v;
        public void Set(int i, float value)
        {
            if (i == 0) _v.X = value; else if (i == 1) _v.Y = value; else _v.Z = value;
            Changed = true;
        }
    }
}
