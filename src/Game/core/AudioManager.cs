namespace Qelvar.GameCore;

/// <summary>
/// The game's audio service: the one music track and the sound effects, loaded by file name from the content
/// package "sounds" on first use and kept, played on the next source of a small pool; the music and sound
/// switches live in the preference store ("music", "sounds": 1 on, 0 off, on when absent).
/// </summary>
public sealed class AudioManager
{
    readonly AudioSource? _musicAudioSource;
    readonly List<AudioSource> _soundAudioSourceList;
    readonly BundleManager? _bundleManager;
    readonly string _pathToMusic;
    readonly string _musicBundle;
    readonly string _pathToSoundFolder;
    readonly string _extentSounds;
    readonly string _soundPref;
    readonly string _musicPref;
    bool _isMusicOn;
    bool _isSoundsOn;
    readonly List<AudioClip> _soundsClips = new();
    int _currentSourcePosition;

    public const string MusicPath = "Assets/_Qelvar/Brimloft/Audio/Music/GamePlayMatchThree.wav";
    public const string SoundBundle = "sounds";
    public const string SoundFolder = "Assets/_Qelvar/Brimloft/Audio/SFX";
    public const string SoundExtension = ".wav";
    public const string SoundsKey = "sounds";
    public const string MusicKey = "music";

    public AudioManager(BundleManager? bundleManager, AudioSource? musicSource, List<AudioSource>? soundSources)
    {
        _bundleManager = bundleManager;
        _musicAudioSource = musicSource;
        _soundAudioSourceList = soundSources ?? new List<AudioSource>();
        _pathToMusic = MusicPath;
        _musicBundle = SoundBundle;
        _pathToSoundFolder = SoundFolder;
        _extentSounds = SoundExtension;
        _soundPref = SoundsKey;
        _musicPref = MusicKey;
        LoadStates();
        PlayMusic();
    }

    /// <summary>The sound clips loaded so far, in load order.</summary>
    public IReadOnlyList<AudioClip> SoundClips => _soundsClips;
    public AudioSource? MusicSource => _musicAudioSource;

    public void LoadStates()
    {
        _isMusicOn = PlayerPrefs.GetInt(_musicPref, 1) != 0;
        _isSoundsOn = PlayerPrefs.GetInt(_soundPref, 1) != 0;
    }

    /// <summary>Puts the music track on the music source and starts it when music is on (a missing track leaves the source empty).</summary>
    public void PlayMusic()
    {
        if (_musicAudioSource is null) return;
        _musicAudioSource.clip = _bundleManager?.LoadAssetFromBundle(_musicBundle, _pathToMusic, typeof(AudioClip)) as AudioClip;
        if (_isMusicOn && _musicAudioSource.IsAlive()) _musicAudioSource.Play();
    }

    /// <summary>Plays a sound file by name (loaded from the package on first use), unless sounds are off.</summary>
    public void PlaySound(string name)
    {
        if (!_isSoundsOn) return;
        AudioClip? clip = null;
        foreach (var c in _soundsClips)
            if (string.Equals(c.name, name, StringComparison.Ordinal)) { clip = c; break; }
        if (clip is null)
        {
            clip = _bundleManager?.LoadAssetFromBundle(_musicBundle, _pathToSoundFolder + "/" + name + _extentSounds, typeof(AudioClip)) as AudioClip;
            if (clip is null) return;
            _soundsClips.Add(clip);
        }
        PlaySoundClip(clip);
    }

    /// <summary>Plays the clip on the next source of the pool, cutting off what that source still played.</summary>
    public void PlaySoundClip(AudioClip clip)
    {
        if (_soundAudioSourceList.Count == 0) return;
        if (_currentSourcePosition >= _soundAudioSourceList.Count) _currentSourcePosition = 0;
        var source = _soundAudioSourceList[_currentSourcePosition];
        _currentSourcePosition = (_currentSourcePosition + 1) % _soundAudioSourceList.Count;
        if (!source.IsAlive()) return;
        source.clip = clip;
        source.Play();
    }

    /// <summary>Flips the sound switch and saves it at once.</summary>
    public void ChangeSoundState()
    {
        _isSoundsOn = !_isSoundsOn;
        PlayerPrefs.SetInt(_soundPref, _isSoundsOn ? 1 : 0);
        PlayerPrefs.Save();
    }

    /// <summary>Flips the music switch, saves it at once, and starts or stops the music.</summary>
    public void ChangeMusicState()
    {
        _isMusicOn = !_isMusicOn;
        PlayerPrefs.SetInt(_musicPref, _isMusicOn ? 1 : 0);
        PlayerPrefs.Save();
        if (!_musicAudioSource.IsAlive()) return;
        if (_isMusicOn) _musicAudioSource!.Play();
        else _musicAudioSource!.Stop();
    }

    public bool GetSoundState() => _isSoundsOn;
    public bool GetMusicState() => _isMusicOn;

    /// <summary>Frees the audio data of every loaded sound (last first); the clips stay known and load again when played.</summary>
    public void UnloadSounds()
    {
        for (int i = _soundsClips.Count - 1; i >= 0; i--) _soundsClips[i].UnloadAudioData();
    }
}
