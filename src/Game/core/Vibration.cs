namespace Qelvar.GameCore;

/// <summary>
/// The vibration service. A request leaves its duration (milliseconds) pending; after each frame's updates the
/// pending request, if any, is sent once, so several requests in one frame give one vibration (the longest).
/// The desktop has no vibrator: a sent request reaches <see cref="Vibrated"/> and nothing else.
/// </summary>
public sealed class Vibration : BehaviourAssistant<Vibration>
{
    /// <summary>The pending request in milliseconds.</summary>
    public long? vibrationTime { get; private set; }

    /// <summary>Raised for each request sent, with its duration in milliseconds.</summary>
    public event Action<long>? Vibrated;

    public void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        vibrationTime = Math.Max(vibrationTime ?? 0, milliseconds);
    }

    protected internal override void LateUpdate()
    {
        if (vibrationTime is not { } ms) return;
        vibrationTime = null;
        Vibrated?.Invoke(ms);
    }
}

/// <summary>The vibrations of a content's object, named after its sounds.</summary>
public sealed class ContentVibration : Component
{
    [Serializable]
    public sealed class VibroClip
    {
        public string name = "";
        public long duration;

        public VibroClip() { }
        public VibroClip(string name, long duration) { this.name = name; this.duration = duration; }
    }

    public List<VibroClip> clips = new();

    readonly Dictionary<string, long> _clips = new(StringComparer.Ordinal);

    protected internal override void Awake() => Build();

    /// <summary>Builds the table; a name listed twice is a content error that leaves the table empty.</summary>
    public void Build()
    {
        _clips.Clear();
        foreach (var c in clips)
        {
            if (c is null) continue;
            if (!_clips.TryAdd(c.name, c.duration))
            {
                Log.Error($"The vibration list of {SceneObject.Path} names \"{c.name}\" twice; the object does not vibrate.");
                _clips.Clear();
                return;
            }
        }
    }

    /// <summary>Asks for the vibration of a local sound name; unknown names or no vibration service: nothing.</summary>
    public void Shot(string name)
    {
        if (_clips.TryGetValue(name, out var ms)) Vibration.main?.Vibrate(ms);
    }

    public List<string> GetClipNames() => ContentSound.NamesOf(SceneObject);
}
