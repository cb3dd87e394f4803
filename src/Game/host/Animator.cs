namespace Qelvar.GameCore;

/// <summary>A behaviour of an animator state: told when the state is entered, each frame while it runs, and when it is left.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>What a state looks like at one moment: its name, length and progress (1 = one run of its clip).</summary>
public readonly record struct AnimatorStateInfo(string name, float length, float normalizedTime, bool loop)
{
    public bool IsName(string stateName) => name == stateName;
}

public enum AnimatorConditionMode { If, IfNot }

/// <summary>A condition on a parameter: a trigger or bool that is set (If) or a bool that is clear (IfNot).</summary>
public readonly record struct AnimatorCondition(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If);

/// <summary>
/// A way from one state (or from any state, when <see cref="from"/> is null) to another: taken when all conditions
/// hold and, with an exit time, once the state's progress reaches it. A transition with a duration cross-fades the
/// two states' clips; the old state is left when the fade ends.
/// </summary>
public sealed class AnimatorTransition
{
    public string? from;
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration;
}

/// <summary>A state: an optional clip, a speed, whether it loops, and the behaviours made for each animator.</summary>
public sealed class AnimatorStateDefinition
{
    internal readonly List<Func<StateMachineBehaviour>> BehaviourFactories = new();

    public AnimatorStateDefinition(string name) => this.name = name;

    public string name { get; }
    public AnimationClip? motion { get; set; }
    public float speed { get; set; } = 1f;
    /// <summary>Its length when it has no clip (seconds).</summary>
    public float duration { get; set; } = 1f;
    public bool? loopOverride { get; set; }

    public float Length => motion?.length ?? duration;
    public bool Loop => loopOverride ?? motion?.wrapMode is WrapMode.Loop or WrapMode.PingPong;

    public AnimatorStateDefinition AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        BehaviourFactories.Add(static () => new T());
        return this;
    }

    public AnimatorStateDefinition AddBehaviour(Func<StateMachineBehaviour> factory)
    {
        BehaviourFactories.Add(factory);
        return this;
    }
}

/// <summary>A state machine asset: states, transitions (any-state ones are tried first), the default state and the parameters.</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorStateDefinition> _states = new();
    readonly List<AnimatorTransition> _transitions = new();
    readonly Dictionary<string, bool> _parameters = new(StringComparer.Ordinal);   // name -> is a trigger

    public AnimatorController(string name = "") => this.name = name;

    public string name { get; }
    public string? defaultState { get; set; }
    public IReadOnlyList<AnimatorStateDefinition> states => _states;
    public IReadOnlyList<AnimatorTransition> transitions => _transitions;

    public AnimatorStateDefinition AddState(string name, AnimationClip? motion = null)
    {
        if (_states.Any(s => s.name == name)) throw new ArgumentException($"The state machine {this.name} already has a state {name}.");
        var s = new AnimatorStateDefinition(name) { motion = motion };
        _states.Add(s);
        defaultState ??= name;
        return s;
    }

    public AnimatorStateDefinition? GetState(string name) => _states.FirstOrDefault(s => s.name == name);

    public void AddTrigger(string name) => _parameters[name] = true;
    public void AddBool(string name) => _parameters[name] = false;
    public bool HasParameter(string name) => _parameters.ContainsKey(name);
    internal bool IsTrigger(string name) => _parameters.TryGetValue(name, out var t) && t;

    public AnimatorTransition AddTransition(string? from, string to, float duration = 0f, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        if (GetState(to) is null) throw new ArgumentException($"The state machine {name} has no state {to}.");
        if (from is not null && GetState(from) is null) throw new ArgumentException($"The state machine {name} has no state {from}.");
        var t = new AnimatorTransition { from = from, to = to, duration = Math.Max(0f, duration), hasExitTime = exitTime is not null, exitTime = exitTime ?? 1f };
        t.conditions.AddRange(conditions);
        _transitions.Add(t);
        return t;
    }
}

/// <summary>
/// Runs a state machine on its object. Each frame (scaled time, or real time with <see cref="unscaledTime"/>):
/// the current state advances, its clip is applied and the clip's events it passed are called (with the animator's
/// object), its behaviours get OnStateUpdate (with the state's progress), then the first transition
/// that may be taken is taken (a trigger it uses is used up). Entering a state calls OnStateEnter; leaving calls
/// OnStateExit (at the end of a cross-fade). Triggers stay set until a transition uses them.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    public float speed = 1f;
    public bool unscaledTime;

    readonly Dictionary<string, bool> _values = new(StringComparer.Ordinal);
    readonly Dictionary<AnimatorStateDefinition, List<StateMachineBehaviour>> _behaviours = new();
    readonly PoseBlender _blender = new();
    readonly List<ClipEvent> _firing = new();
    AnimatorStateDefinition? _current;
    float _time;
    AnimatorStateDefinition? _next;      // the state faded to during a transition
    float _nextTime, _fade, _fadeLength;

    public bool IsInTransition(int layer = 0) => _next is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) =>
        _current is null ? default : Info(_current, _time);

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer = 0) =>
        _next is null ? default : Info(_next, _nextTime);

    static AnimatorStateInfo Info(AnimatorStateDefinition s, float time) =>
        new(s.name, s.Length, s.Length <= 0f ? 1f : time / s.Length, s.Loop);

    /// <summary>Whether the state machine has a trigger of that name.</summary>
    public bool HasTrigger(string name) => controller?.IsTrigger(name) == true;

    /// <summary>Whether the state machine has a state of that name.</summary>
    public bool HasState(string stateName) => controller?.GetState(stateName) is not null;

    public void SetTrigger(string name) => _values[name] = true;
    public void ResetTrigger(string name) => _values[name] = false;
    public void SetBool(string name, bool value) => _values[name] = value;
    public bool GetBool(string name) => _values.TryGetValue(name, out var v) && v;

    /// <summary>The behaviours of type T that this animator made for its states.</summary>
    public List<T> GetBehaviours<T>() where T : StateMachineBehaviour
    {
        foreach (var s in controller?.states ?? []) Behaviours(s);
        return _behaviours.Values.SelectMany(b => b).OfType<T>().ToList();
    }

    /// <summary>Jumps to a state at once (leaving the current one), at a progress in 0..1.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var s = controller?.GetState(stateName);
        if (s is null) { Log.Warning($"The animator of {SceneObject.Path} has no state {stateName}."); return; }
        EndFade();
        if (_current is not null) Exit(_current, _time);
        Enter(s, normalizedTime * s.Length);
    }

    protected internal override void Update()
    {
        if (controller is null) return;
        if (_current is null)
        {
            var first = controller.defaultState is { } d ? controller.GetState(d) : null;
            if (first is null) return;
            Enter(first, 0f);
        }
        var t = World.Time;
        float dt = (unscaledTime ? t.unscaledDeltaTime : t.deltaTime) * speed;
        float before = _time, nextBefore = _nextTime;
        _time += dt * _current!.speed;
        if (_next is not null)
        {
            _nextTime += dt * _next.speed;
            _fade += dt;
        }

        // The pose.
        float w = _next is null ? 1f : Math.Clamp(_fadeLength <= 0 ? 1f : _fade / _fadeLength, 0f, 1f);
        if (_current.motion is { } m) _blender.Add(SceneObject, m, StateClipTime(_current, _time), 1f - (_next is null ? 0f : w));
        if (_next?.motion is { } nm) _blender.Add(SceneObject, nm, StateClipTime(_next, _nextTime), w);
        _blender.Apply();
        FireEvents(_current, before, _time);
        if (_next is not null) FireEvents(_next, nextBefore, _nextTime);

        foreach (var b in Behaviours(_current)) Call(() => b.OnStateUpdate(this, Info(_current, _time), 0));
        if (_next is not null)
        {
            foreach (var b in Behaviours(_next)) Call(() => b.OnStateUpdate(this, Info(_next, _nextTime), 0));
            if (_fade >= _fadeLength) EndFade();
            return;
        }
        TryTransition();
    }

    /// <summary>
    /// Calls the events of the state's clip whose times the state passed in this step (from exclusive, to inclusive;
    /// an event at 0 fires on the state's first step). A looping state fires them again in every run it crosses.
    /// </summary>
    void FireEvents(AnimatorStateDefinition s, float from, float to)
    {
        var clip = s.motion;
        if (clip is null || clip.events.Count == 0 || to <= from) return;
        _firing.Clear();
        float length = clip.length;
        if (!s.Loop || length <= 0f)
        {
            foreach (var e in clip.events)
                if ((e.time > from || (from == 0f && e.time == 0f)) && e.time <= to) _firing.Add(e);
        }
        else
        {
            int first = (int)MathF.Floor(from / length), last = (int)MathF.Floor(to / length);
            for (int cycle = first; cycle <= last && cycle - first < 100; cycle++)
                foreach (var e in clip.events)
                {
                    float at = cycle * length + e.time;
                    if ((at > from || (from == 0f && at == 0f)) && at <= to) _firing.Add(e);
                }
        }
        if (_firing.Count == 0) return;
        var fired = _firing.ToArray();
        foreach (var e in fired) Call(() => e.callback(SceneObject));
    }

    static float StateClipTime(AnimatorStateDefinition s, float time) =>
        s.motion is null ? 0f : AnimationClip.WrapTime(time, s.motion.length, s.Loop ? s.motion.wrapMode is WrapMode.PingPong ? WrapMode.PingPong : WrapMode.Loop : WrapMode.ClampForever);

    void TryTransition()
    {
        foreach (var tr in controller!.transitions.Where(x => x.from is null).Concat(controller.transitions.Where(x => x.from == _current!.name)))
        {
            if (tr.from is null && tr.to == _current!.name) continue;
            if (tr.hasExitTime)
            {
                float progress = _current!.Length <= 0f ? 1f : _time / _current.Length;
                if (progress < tr.exitTime) continue;
            }
            if (!tr.hasExitTime && tr.conditions.Count == 0) continue;   // would fire every frame
            if (!tr.conditions.All(Holds)) continue;
            foreach (var c in tr.conditions)
                if (controller.IsTrigger(c.parameter)) _values[c.parameter] = false;
            var to = controller.GetState(tr.to)!;
            if (tr.duration <= 0f)
            {
                Exit(_current!, _time);
                Enter(to, 0f);
            }
            else
            {
                _next = to;
                _nextTime = 0f;
                _fade = 0f;
                _fadeLength = tr.duration;
                foreach (var b in Behaviours(to)) Call(() => b.OnStateEnter(this, Info(to, 0f), 0));
            }
            return;
        }
    }

    bool Holds(AnimatorCondition c)
    {
        bool v = _values.TryGetValue(c.parameter, out var x) && x;
        return c.mode == AnimatorConditionMode.If ? v : !v;
    }

    void EndFade()
    {
        if (_next is null) return;
        var old = _current!;
        float oldTime = _time;
        _current = _next;
        _time = _nextTime;
        _next = null;
        Exit(old, oldTime);
    }

    void Enter(AnimatorStateDefinition s, float time)
    {
        _current = s;
        _time = time;
        foreach (var b in Behaviours(s)) Call(() => b.OnStateEnter(this, Info(s, time), 0));
    }

    void Exit(AnimatorStateDefinition s, float time)
    {
        foreach (var b in Behaviours(s)) Call(() => b.OnStateExit(this, Info(s, time), 0));
    }

    List<StateMachineBehaviour> Behaviours(AnimatorStateDefinition s)
    {
        if (_behaviours.TryGetValue(s, out var list)) return list;
        list = s.BehaviourFactories.Select(f => f()).ToList();
        _behaviours[s] = list;
        return list;
    }

    static void Call(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
