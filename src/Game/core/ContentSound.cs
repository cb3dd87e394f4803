namespace Qelvar.GameCore;

/// <summary>
/// Plays a content's sounds by short local names ("Destroying", "Hit" ...): each maps to a kit sound of the
/// <see cref="AudioAssistant"/>, and a vibration of the same name is asked for when the object has one. With
/// <see cref="onlyDuringSession"/> (the default) nothing is heard unless a level session is playing.
/// </summary>
public sealed class ContentSound : Component
{
    /// <summary>A local name and the full name of the kit sound it plays; equal when the names are.</summary>
    [Serializable]
    public sealed class Sound : IEquatable<Sound>
    {
        public string name = "";
        public string clip = "";

        public Sound() { }
        public Sound(string name, string clip) { this.name = name; this.clip = clip; }

        public bool Equals(Sound? other) => other is not null && string.Equals(name, other.name, StringComparison.Ordinal);
        public override bool Equals(object? obj) => obj is Sound s && Equals(s);
        public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(name);
    }

    /// <summary>The local names and their kit sounds; copies share the template's list.</summary>
    [Shared] public List<Sound> clips = new();
    public bool onlyDuringSession = true;

    // The table is the shared list itself (a few names, looked through in order), valid unless it names one twice.
    bool _tableValid;
    ContentVibration? _vibration;

    public ContentVibration? vibration => _vibration;

    protected internal override void Awake() => Build();

    /// <summary>Builds the table; a name listed twice is a content error that leaves the object silent.</summary>
    public void Build()
    {
        _tableValid = false;
        for (int i = 0; i < clips.Count; i++)
        {
            var s = clips[i];
            if (s is null) continue;
            for (int j = 0; j < i; j++)
                if (clips[j] is { } earlier && string.Equals(earlier.name, s.name, StringComparison.Ordinal))
                {
                    Log.Error($"The sound list of {SceneObject.Path} names \"{s.name}\" twice; the object plays no sounds.");
                    return;
                }
        }
        _tableValid = true;
        _vibration = GetComponent<ContentVibration>();
    }

    public void Play(string name)
    {
        if (onlyDuringSession && SessionInfo.current is not { isPlaying: true }) return;
        if (name is null || !_tableValid) return;
        foreach (var s in clips)
            if (s is not null && string.Equals(s.name, name, StringComparison.Ordinal))
            {
                AudioAssistant.Shot(s.clip);
                _vibration?.Shot(name);
                return;
            }
    }

    /// <summary>The names announced by every <see cref="ISounded"/> component of this object, sorted, each once.</summary>
    public List<string> GetClipNames() => NamesOf(SceneObject);

    internal static List<string> NamesOf(SceneObject o) =>
        o.GetComponents<ISounded>().SelectMany(s => s.GetSoundNames()).Distinct(StringComparer.Ordinal)
            .OrderBy(n => n, StringComparer.Ordinal).ToList();
}
