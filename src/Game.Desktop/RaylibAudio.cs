/*
 * Turns a clip's float samples into 16-bit PCM on the first play and keeps the uploaded sound in
 * the clip's BackendHandle, stamped with the clip's version. Play asks SoundOf for that sound,
 * then finds or makes the source's alias in _voices; Stop, SetVolume and Pause act only on an
 * alias already there. Aliases share the sample data of the sound they came from, so both
 * Release(clip) and Dispose unload aliases before sounds.
 */
using Qelvar.GameCore;
using Raylib_cs;

namespace Qelvar.Desktop;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once as a sound; each source plays its own alias of
/// it, so several sources can play one clip at once. Without a device (no sound card, a CI machine under Xvfb)
/// <see cref="IsReady"/> is false and every call does nothing.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    sealed class ClipSound
    {
        public Sound sound;
        public int version;
    }

    /// <summary>
    /// Holds at most one alias per source, matched by reference, with the clip it was made from so
    /// that Play notices a change of clip.
    /// </summary>
    readonly Dictionary<AudioSource, (Sound alias, AudioClip clip)> _voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Clips with a sound on the device, so that Dispose can reach them; an entry keeps its clip
    /// alive until it is released.
    /// </summary>
    readonly List<AudioClip> _clips = new();

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) System.Console.Error.WriteLine("No sound device: the game runs silent.");
    }

    public bool IsReady { get; private set; }

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        if (!IsReady) return;
        // Must come before the lookup in _voices: when the clip's version has changed, SoundOf
        // releases the clip and with it this source's alias.
        var baseSound = SoundOf(clip);
        if (baseSound is null) return;
        if (_voices.TryGetValue(source, out var voice) && !ReferenceEquals(voice.clip, clip))
        {
            Raylib.StopSound(voice.alias);
            Raylib.UnloadSoundAlias(voice.alias);
            _voices.Remove(source);
        }
        if (!_voices.TryGetValue(source, out voice))
        {
            voice = (Raylib.LoadSoundAlias(baseSound.Value), clip);
            _voices[source] = voice;
        }
        Raylib.SetSoundVolume(voice.alias, volume);
        Raylib.PlaySound(voice.alias);
    }

    /// <summary>
    /// Keeps the alias, so playing the same clip again reuses it.
    /// </summary>
    public void Stop(AudioSource source)
    {
        if (IsReady && _voices.TryGetValue(source, out var voice)) Raylib.StopSound(voice.alias);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (IsReady && _voices.TryGetValue(source, out var voice)) Raylib.SetSoundVolume(voice.alias, volume);
    }

    public void Pause(AudioSource source, bool paused)
    {
        if (!IsReady || !_voices.TryGetValue(source, out var voice)) return;
        if (paused) Raylib.PauseSound(voice.alias);
        else Raylib.ResumeSound(voice.alias);
    }

    public void Release(AudioClip clip)
    {
        if (!IsReady || clip.BackendHandle is not ClipSound cs) return;
        // Walks a copy because the body removes entries.
        foreach (var (source, voice) in _voices.ToArray())
            if (ReferenceEquals(voice.clip, clip))
            {
                Raylib.StopSound(voice.alias);
                Raylib.UnloadSoundAlias(voice.alias);
                _voices.Remove(source);
            }
        Raylib.UnloadSound(cs.sound);
        clip.BackendHandle = null;
        _clips.Remove(clip);
    }

    public void Release(AudioSource source)
    {
        if (!IsReady || !_voices.Remove(source, out var voice)) return;
        Raylib.StopSound(voice.alias);
        Raylib.UnloadSoundAlias(voice.alias);
    }

    /// <summary>The clip's sound on the device, uploaded (again) when its data changed.</summary>
    Sound? SoundOf(AudioClip clip)
    {
        var data = clip.Data;
        if (data is null || data.Length == 0) return null;
        if (clip.BackendHandle is ClipSound cs && cs.version == clip.Version) return cs.sound;
        // Silences every source playing the old data, since their aliases point into the sound
        // being unloaded.
        if (clip.BackendHandle is ClipSound) Release(clip);
        var pcm = new short[data.Length];
        // Clamping keeps the cast in range: 0.5 gives 16383, and 1.5 gives 32767 instead of
        // overflowing.
        for (int i = 0; i < data.Length; i++) pcm[i] = (short)(Math.Clamp(data[i], -1f, 1f) * short.MaxValue);
        Sound sound;
        // The samples need pinning only for this call, as raylib copies them into its own buffer.
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(data.Length / clip.channels),   // frames, as the device counts them
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        clip.BackendHandle = new ClipSound { sound = sound, version = clip.Version };
        _clips.Add(clip);
        return sound;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var voice in _voices.Values)
        {
            Raylib.StopSound(voice.alias);
            Raylib.UnloadSoundAlias(voice.alias);
        }
        _voices.Clear();
        foreach (var clip in _clips.ToArray())
            if (clip.BackendHandle is ClipSound cs)
            {
                Raylib.UnloadSound(cs.sound);
                clip.BackendHandle = null;
            }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        // Makes a second Dispose, or any later call, return early instead of using the closed
        // device.
        IsReady = false;
    }
}
