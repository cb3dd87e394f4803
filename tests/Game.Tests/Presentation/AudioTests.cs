/*
 * Drives AudioSource components through a hand-stepped world and checks the calls that reach the
 * audio device. RecordingAudio installs itself in the static AudioOutput.Backend when built and
 * puts the silent backend back when disposed, so it has to exist before the first Play and is held
 * with `using`. Clips come from Tone, whose loader makes the samples on demand. Sources advance
 * during world.Step, so clip lengths and frame steps are chosen together to place the end of a
 * clip between two frames.
 */
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Presentation;

/// <summary>Records what the sources ask of the device.</summary>
sealed class RecordingAudio : IAudioBackend, IDisposable
{
    public readonly List<string> calls = new();
    public RecordingAudio() => AudioOutput.Backend = this;
    public bool IsReady => true;
    /// <summary>
    /// The volume is written with the invariant culture, otherwise 0.5 would read "0,5" on some
    /// machines and the expected strings would not match.
    /// </summary>
    public void Play(AudioSource source, AudioClip clip, float volume) => calls.Add($"play {clip.name} {volume.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    public void Stop(AudioSource source) => calls.Add("stop");
    public void SetVolume(AudioSource source, float volume) => calls.Add("volume " + volume.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Pause(AudioSource source, bool paused) => calls.Add(paused ? "pause" : "resume");
    public void Release(AudioClip clip) => calls.Add("release " + clip.name);
    /// <summary>
    /// Adds no entry, so the expected lists do not depend on when a source gives up its device
    /// voice.
    /// </summary>
    public void Release(AudioSource source) { }
    public void Dispose() => AudioOutput.Backend = SilentAudioBackend.Instance;
}

public class AudioTests
{
    /// <summary>
    /// The sample count matches the rate of 1000 on one channel: 0.25 s gives 250 floats. onLoad
    /// runs inside the loader, so it counts loads and not clips.
    /// </summary>
    static AudioClip Tone(string name, float seconds, Action? onLoad = null) =>
        new(name, 1000, 1, () => { onLoad?.Invoke(); return new float[(int)(seconds * 1000)]; });

    [Fact]
    public void A_source_plays_for_the_clip_length_in_real_time_and_a_looping_one_starts_again()
    {
        var world = GameRun.NewWorld();
        using var audio = new RecordingAudio();
        var once = new SceneObject("a").AddComponent<AudioSource>();
        var loop = new SceneObject("b").AddComponent<AudioSource>();
        once.clip = Tone("beep", 0.25f);
        loop.clip = Tone("hum", 0.25f);
        loop.loop = true;
        loop.volume = 0.5f;
        once.Play();
        loop.Play();
        world.Time.timeScale = 0f;    // sound keeps going while the game is paused
        world.RunFrames(2, 0.1f);
        // Two frames make 0.2 s, still short of 0.25; the third makes 0.3, which ends the single
        // clip and leaves the loop 0.05 into its second run.
        Assert.True(once.isPlaying);
        world.Step(0.1f);
        Assert.False(once.isPlaying);
        Assert.True(loop.isPlaying);
        Assert.Equal(0.05f, loop.time, 4);
        // The second "play hum" is the restart of the loop. A clip that runs out by itself adds no
        // "stop".
        Assert.Equal(new[] { "play beep 1", "play hum 0.5", "play hum 0.5" }, audio.calls);
    }

    [Fact]
    public void Unloading_frees_the_data_and_the_next_play_loads_it_again()
    {
        var world = GameRun.NewWorld();
        using var audio = new RecordingAudio();
        int loads = 0;
        var clip = Tone("pop", 0.1f, () => loads++);
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        clip.UnloadAudioData();
        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
        source.Play();
        Assert.Equal(2, loads);
        Assert.Equal(new[] { "play pop 1", "release pop", "play pop 1" }, audio.calls);
        world.Step(0.1f);
    }

    [Fact]
    public void A_clip_that_fails_to_load_is_reported_and_plays_nothing()
    {
        var world = GameRun.NewWorld();
        using var audio = new RecordingAudio();
        var messages = new List<string>();
        // Kept in a variable so that the very same delegate can be taken off again in the finally
        // block, even when an assertion throws.
        Action<string, string, LogLevel> listen = (text, _, _) => messages.Add(text);
        Log.MessageLogged += listen;
        try
        {
            var source = new SceneObject("s").AddComponent<AudioSource>();
            // Three samples cannot be shared out evenly over two channels, which makes the load
            // fail.
            source.clip = new AudioClip("broken", 1000, 2, () => new float[3]);
            source.Play();
            Assert.False(source.isPlaying);
            Assert.Empty(audio.calls);
            Assert.Contains(messages, m => m.Contains("broken"));
        }
        finally { Log.MessageLogged -= listen; }
        world.Step(0.1f);
    }

    [Fact]
    public void Without_a_device_sources_still_keep_time_and_deactivating_stops_them()
    {
        var world = GameRun.NewWorld();
        AudioOutput.Backend = SilentAudioBackend.Instance;
        var o = new SceneObject("s");
        var source = o.AddComponent<AudioSource>();
        source.clip = Tone("x", 1f);
        source.loop = true;
        source.Play();
        world.RunFrames(3, 0.1f);
        Assert.True(source.isPlaying);
        o.SetActive(false);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_source_that_plays_on_awake_starts_at_its_first_frame_and_again_when_enabled()
    {
        var world = GameRun.NewWorld();
        using var audio = new RecordingAudio();
        var o = new SceneObject("music");
        var source = o.AddComponent<AudioSource>();
        source.playOnAwake = true;
        source.clip = Tone("theme", 5f);
        Assert.False(source.isPlaying);
        world.Step(0.1f);
        Assert.True(source.isPlaying);
        o.SetActive(false);
        // No frame runs between the two switches: enabling the object again plays the clip at
        // once, while the first start had to wait for a Step.
        o.SetActive(true);
        Assert.True(source.isPlaying);
        Assert.Equal(new[] { "play theme 1", "stop", "play theme 1" }, audio.calls);
    }
}
