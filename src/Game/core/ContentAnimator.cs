using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// Plays an object's clips by name on its clip player. The clip table maps each name to a clip; the player knows
/// the clip under the clip's own name. Names the object does not have are ignored everywhere, so one piece of code
/// can drive templates that carry different clips.
/// </summary>
public sealed class ContentAnimator : Component
{
    /// <summary>A named clip of the editor list; two entries are equal when their names are.</summary>
    [Serializable]
    public sealed class Clip : IEquatable<Clip>
    {
        public string name = "";
        public AnimationClip? clip;

        public Clip() { }
        public Clip(string name) => this.name = name;
        public Clip(string name, AnimationClip? clip) { this.name = name; this.clip = clip; }

        public bool Equals(Clip? other) => other is not null && string.Equals(name, other.name, StringComparison.Ordinal);
        public override bool Equals(object? obj) => obj is Clip c && Equals(c);
        public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(name);
    }

    /// <summary>The named clips, in editor order; copies share the template's list.</summary>
    [Shared] public List<Clip> clips = new();
    /// <summary>Keep the current clip moving by real time while the game's time scale is 0.</summary>
    public bool ignoreTimeScale;

    // The clip table is the shared list itself, searched in order (a chip has a handful of clips and is made many
    // times a second, so a copy builds nothing of its own); it is valid unless it names a clip twice.
    bool _tableValid;
    Animation? _anim;

    /// <summary>The name last played through Play or PlayAndWait; null after Stop and at the end of Complete.</summary>
    public string? current_clip { get; private set; }

    /// <summary>The object's clip player, looked up at creation.</summary>
    public Animation? anim => _anim;

    protected internal override void Awake() => PutAnimations();

    /// <summary>
    /// Builds the clip table from <see cref="clips"/> (entries without a clip are left out) and gives the clips to the
    /// player. A name listed twice is a content error: it is logged, the build stops and no clip reaches the player.
    /// </summary>
    public void PutAnimations()
    {
        _anim = GetComponent<Animation>();
        UpdateIdle = !ignoreTimeScale;
        _tableValid = false;
        int count = 0;
        for (int i = 0; i < clips.Count; i++)
        {
            var entry = clips[i];
            if (entry?.clip is null) continue;
            if (Find(entry.name, i) >= 0)
            {
                Log.Error($"The clip list of {SceneObject.Path} names \"{entry.name}\" twice; the object plays no clips.");
                return;
            }
            count++;
        }
        _tableValid = true;
        if (_anim is null) return;
        _anim.PutClips(PlayerClips());
    }

    /// <summary>
    /// The clips the player gets from the list: each entry's clip under the clip's own name, in order (a name given
    /// again replaces the clip). Copies of a template share its list, so they share this one too; it is made again
    /// when the list has changed since.
    /// </summary>
    List<(string name, AnimationClip clip)> PlayerClips()
    {
        if (_playerClips.TryGetValue(clips, out var made) && made.Matches(clips)) return made.Clips;
        made = new PlayerClipSet(clips);
        _playerClips.AddOrUpdate(clips, made);
        return made.Clips;
    }

    // By clip list (the template's, shared by its copies); the lists of every world, read by several threads.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<List<Clip>, PlayerClipSet> _playerClips = new();

    /// <summary>The player's clips made from a clip list, with what the list held then.</summary>
    sealed class PlayerClipSet
    {
        readonly (Clip? entry, string name, AnimationClip? clip, string? clipName)[] _from;
        public readonly List<(string name, AnimationClip clip)> Clips;

        public PlayerClipSet(List<Clip> list)
        {
            _from = new (Clip?, string, AnimationClip?, string?)[list.Count];
            Clips = new List<(string name, AnimationClip clip)>(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                var entry = list[i];
                _from[i] = (entry, entry?.name ?? "", entry?.clip, entry?.clip?.name);
                if (entry?.clip is { } c) Animation.ClipSet(Clips, c.name, c);
            }
        }

        /// <summary>Whether the list holds what it held when the clips were made (the same entries, names, clips and clip names).</summary>
        public bool Matches(List<Clip> list)
        {
            if (list.Count != _from.Length) return false;
            for (int i = 0; i < _from.Length; i++)
            {
                var (entry, name, clip, clipName) = _from[i];
                var now = list[i];
                if (!ReferenceEquals(now, entry)) return false;
                if (now is not null && (!ReferenceEquals(now.name, name) || !ReferenceEquals(now.clip, clip))) return false;
                if (clip is not null && !ReferenceEquals(clip.name, clipName)) return false;
            }
            return true;
        }
    }

    /// <summary>The first entry of the list with that name, or null.</summary>
    public Clip? this[string name] => clips.FirstOrDefault(c => c is not null && c.name == name);

    /// <summary>The place of the first entry with a clip and that name among the first <paramref name="before"/> entries, or -1.</summary>
    int Find(string name, int before = int.MaxValue)
    {
        for (int i = 0; i < clips.Count && i < before; i++)
            if (clips[i] is { clip: not null } entry && string.Equals(entry.name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    bool Known(string? name, out string asset)
    {
        asset = "";
        int i = name is null || !_tableValid ? -1 : Find(name);
        if (i < 0) return false;
        asset = clips[i].clip!.name;
        return true;
    }

    public void Play(string name)
    {
        if (!Known(name, out var asset)) return;
        current_clip = name;
        if (ignoreTimeScale) UpdateIdle = false;
        _anim?.Play(asset);
    }

    /// <summary>Plays the clip and gives a wait that lasts while it plays; for an unknown name, a wait already over.</summary>
    public CustomWait PlayAndWait(string name)
    {
        if (!Known(name, out var asset)) return new WaitWhile(static () => false);
        Play(name);
        var player = _anim;
        return new WaitWhile(() => player.IsAlive() && player!.IsPlaying(asset));
    }

    /// <summary>Stops the named clip; the current clip is cleared in every case.</summary>
    public void Stop(string name)
    {
        if (Known(name, out var asset)) _anim?.Stop(asset);
        current_clip = null;
    }

    /// <summary>Lets a looping clip run to the end of its cycle, then rewinds and stops it.</summary>
    public void Complete(string name)
    {
        if (Known(name, out _)) StartRoutine(CompleteRoutine(name));
    }

    /// <summary>Waits until no clip plays, then plays the named one.</summary>
    public void CompleteAndPlay(string name)
    {
        if (Known(name, out _)) StartRoutine(CompleteAndPlayRoutine(name));
    }

    public bool IsPlaying(string name) => Known(name, out var asset) && _anim is not null && _anim.IsPlaying(asset);

    public bool IsPlaying() => _anim is not null && _anim.isPlaying;

    /// <summary>The names announced by every <see cref="IAnimated"/> component of this object, sorted, each once.</summary>
    public List<string> GetClipNames() =>
        SceneObject.GetComponents<IAnimated>().SelectMany(a => a.GetAnimationNames()).Distinct(StringComparer.Ordinal)
            .OrderBy(n => n, StringComparer.Ordinal).ToList();

    IEnumerator CompleteRoutine(string name)
    {
        Known(name, out var asset);
        var state = _anim?[asset];
        if (state is null) yield break;
        while (state.time % state.length > 0.1f) yield return null;
        state.time = 0f;
        yield return null;
        _anim?.Stop(asset);
        current_clip = null;
    }

    IEnumerator CompleteAndPlayRoutine(string name)
    {
        while (_anim is not null && _anim.isPlaying) yield return null;
        if (Known(name, out var asset)) _anim?.Play(asset);
    }

    protected internal override void Update()
    {
        // Only a clip that runs by real time needs the frame; the others leave the update pass alone (every chip and
        // cell has one of these).
        if (!ignoreTimeScale)
        {
            UpdateIdle = true;
            return;
        }
        if (World.Time.timeScale != 0f || _anim is null || !_anim.isPlaying || current_clip is null) return;
        if (Known(current_clip, out var asset) && _anim[asset] is { } state)
            state.time += World.Time.unscaledDeltaTime;
    }
}
