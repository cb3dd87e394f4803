namespace Qelvar.GameCore;

public enum AudioDataLoadState { Unloaded, Loaded, Failed }

/// <summary>
/// A sound: PCM samples (interleaved channels, -1..1) at a sample rate. The samples come from a loader, so
/// <see cref="UnloadAudioData"/> can free them (and the backend's copy) and the next play loads them again.
/// Clips are assets: template copies share them.
/// </summary>
public sealed class AudioClip
{
    readonly Func<float[]> _load;
    float[]? _samples;

    public AudioClip(string name, int frequency, int channels, Func<float[]> load)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A sound needs a positive sample rate.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A sound has one or two channels.");
        this.name = name;
        this.frequency = frequency;
        this.channels = channels;
        _load = load;
    }

    /// <summary>A clip of samples already made.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        var copy = (float[])samples.Clone();
        return new AudioClip(name, frequency, channels, () => copy);
    }

    public string name { get; }
    public int frequency { get; }
    public int channels { get; }
    public AudioDataLoadState loadState { get; private set; }

    /// <summary>Frames (samples per channel); loads the data when needed.</summary>
    public int samples => (Data?.Length ?? 0) / channels;
    public float length => (float)samples / frequency;

    /// <summary>The samples, loaded on first use; null when loading failed.</summary>
    public float[]? Data
    {
        get
        {
            if (_samples is null && loadState != AudioDataLoadState.Failed) LoadAudioData();
            return _samples;
        }
    }

    /// <summary>Raised each time the data is loaded again; the backend rebuilds its copy when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>Backend data (the device's copy of the sound); the game never touches it.</summary>
    public object? BackendHandle { get; set; }

    public bool LoadAudioData()
    {
        if (_samples is not null) return true;
        try
        {
            var s = _load();
            if (s is null || s.Length % channels != 0) throw new InvalidDataException($"the sample count does not fit {channels} channel(s)");
            _samples = s;
            loadState = AudioDataLoadState.Loaded;
            Version++;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            loadState = AudioDataLoadState.Failed;
            Log.Error($"The sound {name} can't be loaded: {e.Message}");
            return false;
        }
    }

    /// <summary>Frees the samples and the backend's copy; the clip stays usable and loads again when played.</summary>
    public bool UnloadAudioData()
    {
        AudioOutput.Backend.Release(this);
        BackendHandle = null;
        _samples = null;
        if (loadState == AudioDataLoadState.Loaded) loadState = AudioDataLoadState.Unloaded;
        return true;
    }

    public override string ToString() => name;
}

/// <summary>What plays sound on a device. The backend is told what to start and stop; the host keeps the time.</summary>
public interface IAudioBackend
{
    /// <summary>Whether sound reaches a device at all.</summary>
    bool IsReady { get; }
    /// <summary>Starts the clip on the source from its beginning (cutting off what the source played).</summary>
    void Play(AudioSource source, AudioClip clip, float volume);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    void Pause(AudioSource source, bool paused);
    /// <summary>Frees the device's copy of a clip.</summary>
    void Release(AudioClip clip);
    /// <summary>Frees what the backend keeps for a source.</summary>
    void Release(AudioSource source);
}

/// <summary>No device: everything is silent, and the sources still keep time.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();
    public bool IsReady => false;
    public void Play(AudioSource source, AudioClip clip, float volume) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void Pause(AudioSource source, bool paused) { }
    public void Release(AudioClip clip) { }
    public void Release(AudioSource source) { }
}

/// <summary>The sound output of the process: silent until the window installs its device.</summary>
public static class AudioOutput
{
    static IAudioBackend _backend = SilentAudioBackend.Instance;

    public static IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? SilentAudioBackend.Instance;
    }
}

/// <summary>
/// Plays a clip. The source keeps its own play time by real time (sound goes on while the game's time scale is 0):
/// a clip that does not loop stops being played at its end; a looping clip starts again. Disabling the source or
/// its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;

    float _volume = 1f;
    bool _mute;
    bool _playing, _paused;
    float _time;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_playing) AudioOutput.Backend.SetVolume(this, EffectiveVolume);
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_playing) AudioOutput.Backend.SetVolume(this, EffectiveVolume);
        }
    }

    float EffectiveVolume => _mute ? 0f : _volume;

    public bool isPlaying => _playing && !_paused;
    /// <summary>Seconds into the clip.</summary>
    public float time => _time;

    public void Play()
    {
        if (clip is null || clip.Data is null) { _playing = false; return; }
        _playing = true;
        _paused = false;
        _time = 0f;
        AudioOutput.Backend.Play(this, clip, EffectiveVolume);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _paused = false;
        _time = 0f;
        AudioOutput.Backend.Stop(this);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        AudioOutput.Backend.Pause(this, true);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        AudioOutput.Backend.Pause(this, false);
    }

    // Playing on awake waits for the first frame (settings made right after adding the source count);
    // a source enabled again later starts at once.
    protected internal override void Start()
    {
        if (playOnAwake && !_playing) Play();
    }

    protected internal override void OnEnable()
    {
        if (Started && playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => AudioOutput.Backend.Release(this);

    protected internal override void Update()
    {
        if (!_playing || _paused || clip is null) return;
        _time += World.Time.unscaledDeltaTime;
        float length = clip.length;
        if (_time < length) return;
        if (loop && length > 0f)
        {
            _time %= length;
            AudioOutput.Backend.Play(this, clip, EffectiveVolume);
        }
        else
        {
            _playing = false;
            _time = 0f;
        }
    }
}
