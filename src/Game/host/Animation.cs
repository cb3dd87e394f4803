namespace Qelvar.GameCore;

/// <summary>The playing state of one clip on a clip player: its time, speed, weight and enabled flag.</summary>
public sealed class AnimationState
{
    internal float TargetWeight = 1f;
    internal float FadeSpeed;          // weight change per second; 0 when not fading
    internal Animation? Owner;         // the player that counts this state among its playing ones
    bool _enabled;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
        ignoreTimeScale = clip.ignoreTimeScale;
    }

    public string name { get; }
    public AnimationClip clip { get; }
    /// <summary>Seconds since the clip started; looping clips keep counting past their length.</summary>
    public float time { get; set; }
    public float speed { get; set; } = 1f;
    /// <summary>Whether the clip plays: it advances and is applied each frame.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.CountPlaying(value ? 1 : -1);
        }
    }
    /// <summary>The clip's share of the blended pose (cross-fades move it).</summary>
    public float weight { get; set; } = 1f;
    public WrapMode wrapMode { get; set; }
    /// <summary>Advance by real time, so the clip moves while the game's time scale is 0.</summary>
    public bool ignoreTimeScale { get; set; }
    public float length => clip.length;

    public float normalizedTime
    {
        get => length <= 0f ? 0f : time / length;
        set => time = value * length;
    }

    /// <summary>The time inside the clip that is shown now.</summary>
    public float ClipTime => AnimationClip.WrapTime(time, length, wrapMode);

    public override string ToString() => FormattableString.Invariant($"{name} t={time:F3} w={weight:F2}{(enabled ? " playing" : "")}");
}

/// <summary>
/// The clip player: holds clips under names and plays them on its object and children.
///   Play(name)           plays the clip at full weight and stops the others; a clip already playing goes on from where it is
///   CrossFade(name, t)   fades the clip in over t seconds while every other playing clip fades out and then stops
///   Stop(name) / Stop()  stops and rewinds
///   Sample()             applies the pose of the playing clips at their present times, without advancing them
/// Each frame the enabled clips advance by the frame time times their speed (scaled time, or real time for
/// clips that ignore the time scale) and their weighted pose is applied. A clip that plays Once applies its
/// last pose at its end, stops and rewinds; Loop and PingPong run on; ClampForever holds its last pose and
/// counts as playing. A disabled player does not advance.
/// </summary>
public sealed class Animation : Component
{
    /// <summary>The default clip, played at start when <see cref="playAutomatically"/> is set.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;

    [Setting] List<(string name, AnimationClip clip)> _clips = new();
    // Whether _clips is a list lent by the object's clip table (see PutClips): it is copied before any change.
    bool _clipsLent;
    // The state of each clip, by the clip's place in _clips (null: not asked for yet, so not playing); made with the
    // first state (most copies of a template never play a clip). Names are unique in _clips, so a name's state is
    // found by the name's place, and the walks of every frame read the states by place.
    List<AnimationState?>? _states;
    int _playing;   // how many of the held states are enabled; the update has nothing to do while it is 0

    /// <summary>The clips in the order they were added.</summary>
    public IEnumerable<AnimationState> States
    {
        get
        {
            foreach (var (name, _) in _clips) yield return State(name)!;
        }
    }

    public int GetClipCount() => _clips.Count;

    /// <summary>Adds a clip under a name, replacing a clip of that name.</summary>
    /// <summary>Makes room for that many more clips at once (an object about to get its clip set).</summary>
    internal void ReserveClips(int count) => OwnClips().EnsureCapacity(_clips.Count + count);

    /// <summary>
    /// Adds the clips of a list made by <see cref="ClipSet"/> (their names unique): a player without clips of its own
    /// reads that list as it is until its clips change, as every copy of a template gets the same clips.
    /// </summary>
    internal void PutClips(List<(string name, AnimationClip clip)> clips)
    {
        if (clips.Count == 0) return;
        if (_clips.Count == 0 && !_clipsLent)
        {
            _clips = clips;
            _clipsLent = true;
            UpdateIdle = false;   // as AddClip: the clips' states come into being at the next update
            return;
        }
        ReserveClips(clips.Count);
        foreach (var (name, clip) in clips) AddClip(clip, name);
    }

    /// <summary>The clips as the given names and clips would be added one after the other (a name added again replaces its clip).</summary>
    internal static void ClipSet(List<(string name, AnimationClip clip)> into, string name, AnimationClip clip)
    {
        for (int i = into.Count - 1; i >= 0; i--)
            if (into[i].name == name)
            {
                into[i] = (name, clip);
                return;
            }
        into.Add((name, clip));
    }

    /// <summary>The clip list, made this player's own first when it was lent.</summary>
    List<(string name, AnimationClip clip)> OwnClips()
    {
        if (_clipsLent)
        {
            _clips = new List<(string name, AnimationClip clip)>(_clips);
            _clipsLent = false;
        }
        return _clips;
    }

    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        OwnClips();
        int i = IndexOf(name);
        if (i >= 0)
        {
            _clips[i] = (name, clip);
            Forget(i);
        }
        else
        {
            _clips.Add((name, clip));
            _states?.Add(null);
        }
        UpdateIdle = false;   // the new clip's state comes into being at the next update
    }

    public void RemoveClip(string name)
    {
        OwnClips();
        for (int i = _clips.Count - 1; i >= 0; i--)
        {
            if (_clips[i].name != name) continue;
            Forget(i);
            _clips.RemoveAt(i);
            _states?.RemoveAt(i);
        }
    }

    /// <summary>The place of the clip of that name in the list, or -1.</summary>
    int IndexOf(string name)
    {
        for (int i = _clips.Count - 1; i >= 0; i--)
            if (_clips[i].name == name) return i;
        return -1;
    }

    /// <summary>Drops the state of the clip at a place; a state still held by someone no longer counts here.</summary>
    void Forget(int i)
    {
        if (_states?[i] is not { } s) return;
        _states[i] = null;
        if (s.enabled) _playing--;
        s.Owner = null;
    }

    internal void CountPlaying(int change)
    {
        _playing += change;
        if (_playing > 0) UpdateIdle = false;
    }

    public AnimationClip? GetClip(string name) => State(name)?.clip;

    /// <summary>The state of a named clip, or null.</summary>
    public AnimationState? this[string name] => State(name);

    AnimationState? State(string name)
    {
        int i = IndexOf(name);
        if (i >= 0)
        {
            if (_states is null)
            {
                _states = new List<AnimationState?>(_clips.Count);
                for (int k = 0; k < _clips.Count; k++) _states.Add(null);
            }
            var (n, c) = _clips[i];
            return _states[i] ??= new AnimationState(n, c) { Owner = this };
        }
        // The default clip is always held, under its own name.
        if (clip is not null && clip.name == name)
        {
            AddClip(clip, name);
            return State(name);
        }
        return null;
    }

    /// <summary>The state of the clip at place i of the list when it has been made, else null (a clip never asked for does not play).</summary>
    AnimationState? Made(int i) => _states?[i];

    /// <summary>Whether any clip plays.</summary>
    public bool isPlaying
    {
        get
        {
            for (int i = 0; i < _clips.Count; i++)
                if (Made(i) is { enabled: true }) return true;
            return false;
        }
    }

    public bool IsPlaying(string name) => State(name)?.enabled ?? false;

    /// <summary>Plays the default clip (held under its own name).</summary>
    public bool Play() => clip is not null && Play(clip.name);

    public bool Play(string name)
    {
        var target = State(name);
        if (target is null) return false;
        for (int i = 0; i < _clips.Count; i++)
        {
            var s = Made(i);
            if (s is not null && !ReferenceEquals(s, target)) StopState(s);
        }
        target.enabled = true;
        target.weight = 1f;
        target.TargetWeight = 1f;
        target.FadeSpeed = 0f;
        return true;
    }

    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var target = State(name);
        if (target is null) return false;
        if (fadeLength <= 0f) return Play(name);
        float speed = 1f / fadeLength;
        if (!target.enabled)
        {
            target.enabled = true;
            target.weight = 0f;
        }
        target.TargetWeight = 1f;
        target.FadeSpeed = speed;
        for (int i = 0; i < _clips.Count; i++)
        {
            var s = Made(i);
            if (s is null || ReferenceEquals(s, target) || !s.enabled) continue;
            s.TargetWeight = 0f;
            s.FadeSpeed = speed;
        }
        return true;
    }

    public void Stop()
    {
        for (int i = 0; i < _clips.Count; i++)
            if (Made(i) is { } s) StopState(s);
    }

    public void Stop(string name)
    {
        if (State(name) is { } s) StopState(s);
    }

    public void Rewind(string name)
    {
        if (State(name) is { } s) s.time = 0f;
    }

    static void StopState(AnimationState s)
    {
        s.enabled = false;
        s.time = 0f;
        s.weight = 1f;
        s.TargetWeight = 1f;
        s.FadeSpeed = 0f;
    }

    /// <summary>Applies the pose of the playing clips at their present times.</summary>
    public void Sample()
    {
        var blender = World.TakeBlender();
        for (int i = 0; i < _clips.Count; i++)
        {
            var s = Made(i);
            if (s is { enabled: true }) blender.Add(SceneObject, s.clip, s.ClipTime, s.weight);
        }
        blender.Apply();
        World.GiveBack(blender);
    }

    protected internal override void Start()
    {
        if (playAutomatically && clip is not null && !isPlaying) Play();
    }

    protected internal override void Update()
    {
        if (_playing == 0)
        {
            UpdateIdle = true;   // until a state plays or a clip comes
            return;
        }
        var world = World;
        var time = world.Time;
        var blender = world.TakeBlender();
        List<(ClipEvent e, SceneObject target)>? fired = null;
        // Nothing below changes the clip list: events fire after the walk. A state that ends is stopped once its
        // part of the walk is done (stopping touches that state alone).
        for (int i = 0; i < _clips.Count; i++)
        {
            var s = Made(i);
            if (s is not { enabled: true }) continue;
            float dt = s.ignoreTimeScale ? time.unscaledDeltaTime : time.deltaTime;
            float before = s.time;
            s.time += dt * s.speed;
            if (s.FadeSpeed > 0f)
            {
                s.weight = MoveTowards(s.weight, s.TargetWeight, s.FadeSpeed * dt);
                if (s.weight == s.TargetWeight) s.FadeSpeed = 0f;
                if (s.weight <= 0f && s.TargetWeight <= 0f) { StopState(s); continue; }
            }
            bool finished = s.wrapMode == WrapMode.Once && s.length >= 0f && s.time >= s.length;
            blender.Add(SceneObject, s.clip, s.ClipTime, s.weight);
            CollectEvents(s, before, s.time, ref fired);
            if (finished) StopState(s);
        }
        blender.Apply();
        world.GiveBack(blender);
        if (fired is not null)
            foreach (var (e, target) in fired)
            {
                try { e.callback(target); }
                catch (Exception ex) { Log.Exception(ex); }
            }
    }

    void CollectEvents(AnimationState s, float from, float to, ref List<(ClipEvent, SceneObject)>? fired)
    {
        var events = s.clip.events;
        if (events.Count == 0 || to <= from) return;
        float length = s.length;
        if (length <= 0f || s.wrapMode is WrapMode.Once or WrapMode.ClampForever)
        {
            foreach (var e in events)
                if ((e.time > from || (from == 0f && e.time == 0f)) && e.time <= to) (fired ??= new()).Add((e, SceneObject));
            return;
        }
        // Looping clips: walk the cycles the step crossed.
        int first = (int)MathF.Floor(from / length), last = (int)MathF.Floor(to / length);
        for (int cycle = first; cycle <= last && cycle - first < 100; cycle++)
            foreach (var e in events)
            {
                float at = cycle * length + e.time;
                if ((at > from || (from == 0f && at == 0f)) && at <= to) (fired ??= new()).Add((e, SceneObject));
            }
    }

    static float MoveTowards(float value, float target, float step) =>
        Math.Abs(target - value) <= step ? target : value + Math.Sign(target - value) * step;
}
