namespace Qelvar.GameCore;

/// <summary>The kit sound table: each kit sound names one or more sound files, of which one is picked at random each time.</summary>
public sealed class AudioAssistant : BehaviourAssistant<AudioAssistant>
{
    [Serializable]
    public sealed class Sound
    {
        public string name = "";
        /// <summary>The sound's folder in the table's tree; may be empty.</summary>
        public string path = "";
        /// <summary><see cref="path"/> + "/" + <see cref="name"/>, or the name alone (kept up to date by <see cref="UpdatePath"/>).</summary>
        public string fullName = "";
        /// <summary>Sound-file names without extension.</summary>
        public List<string> clipsNames = new();

        public Sound() { }

        public Sound(string path, string name, params string[] files)
        {
            this.path = path;
            this.name = name;
            clipsNames.AddRange(files);
            UpdatePath();
        }

        public void UpdatePath() => fullName = string.IsNullOrEmpty(path) ? name : path + "/" + name;
    }

    public List<Sound> sounds = new();

    /// <summary>The first sound whose full name is the text (ordinal), or null.</summary>
    public Sound? GetSoundByName(string fullName)
    {
        foreach (var s in sounds)
            if (s is not null && string.Equals(s.fullName, fullName, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>Plays one of the kit sound's files, picked at random, through the game's audio service; unknown names are silent.</summary>
    public static void Shot(string fullName)
    {
        var sound = main?.GetSoundByName(fullName);
        if (sound is null || sound.clipsNames.Count == 0) return;
        var file = sound.clipsNames[HostRandom.LooksRange(0, sound.clipsNames.Count)];
        Loader.Instance?.AudioManager?.PlaySound(file);
    }
}
