/*
 * Checks the music and sound switches, the pool of sources, the clip cache, the kit sound table
 * and the per-object sounds without real audio output. Most tests call Rig, which builds a loader,
 * its AudioManager and the AudioAssistant, then play by file name on the manager, by kit name
 * through AudioAssistant.Shot, or by local name on a ContentSound. Results are read from the
 * pool's clips, from the calls RecordingAudio notes and from the preference store. The store and
 * the current session are static, so the constructor sets the first and Dispose clears the second.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Presentation;

/// <summary>A preference store that counts its saves.</summary>
sealed class CountingPrefs : MemoryPreferenceStore
{
    /// <summary>
    /// Goes up by one for each Save call. The override does not call the base, so the values the
    /// tests read back come from what the setters left in the store.
    /// </summary>
    public int saves;
    public override void Save() => saves++;
}

public class SoundTests : IDisposable
{
    readonly RecordingAudio _audio = new();
    readonly CountingPrefs _prefs = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists before _prefs
    /// becomes the store.
    /// </summary>
    readonly World _world = GameRun.NewWorld();

    public SoundTests() => PlayerPrefs.Store = _prefs;

    /// <summary>
    /// One test leaves a playing session in the static SessionInfo.current. If it stayed set, tests
    /// that expect silence in the lobby would hear sounds.
    /// </summary>
    public void Dispose()
    {
        _audio.Dispose();
        SessionInfo.current = null;
    }

    /// <summary>The loader with its audio service over a pool of sources, and the kit sound table.</summary>
    (AudioManager audio, List<AudioSource> pool) Rig(int poolSize = 3)
    {
        var boot = new SceneObject("Loader");
        var loader = boot.AddComponent<Loader>();
        var music = boot.AddComponent<AudioSource>();
        music.loop = true;
        // The list must be made at once: a lazy query would add new sources to the object each
        // time it was enumerated. Its order is the order in which sounds take the sources.
        var pool = Enumerable.Range(0, poolSize).Select(_ => boot.AddComponent<AudioSource>()).ToList();
        var bundles = BundleManager.WithoutPackages();
        GameSounds.AddTo(bundles);
        loader.AudioManager = new AudioManager(bundles, music, pool);
        // The kit names passed to AudioAssistant.Shot, such as "Chip/Destroying", are looked up in
        // this table; PlaySound takes file names and does without it.
        new SceneObject("Audio").AddComponent<AudioAssistant>().sounds = GameSounds.Table();
        return (loader.AudioManager, pool);
    }

    [Fact]
    public void With_no_saved_switches_music_and_sounds_start_on_and_a_switch_is_saved_at_once()
    {
        var (audio, _) = Rig();
        Assert.True(audio.GetMusicState());
        Assert.True(audio.GetSoundState());
        Assert.True(audio.MusicSource!.isPlaying);
        Assert.Equal(SoundFactory.MusicName, audio.MusicSource.clip!.name);
        audio.ChangeMusicState();
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, _prefs.GetInt("music", -1));
        Assert.Equal(1, _prefs.saves);
        Assert.False(audio.MusicSource.isPlaying);
        audio.ChangeSoundState();
        Assert.Equal(0, _prefs.GetInt("sounds", -1));
        Assert.Equal(2, _prefs.saves);
        audio.ChangeMusicState();
        Assert.True(audio.MusicSource.isPlaying);
    }

    [Fact]
    public void The_switches_are_kept_in_the_preference_file_for_the_next_run()
    {
        using var folder = new TempFolder();
        // This takes the place of the counting store. The second store opened below on the same
        // path starts from the file alone, so the values it gives must have reached the disk.
        PlayerPrefs.Store = new FilePreferenceStore(folder.File("prefs.json"));
        var (audio, _) = Rig();
        audio.ChangeSoundState();
        audio.ChangeMusicState();
        PlayerPrefs.Store = new FilePreferenceStore(folder.File("prefs.json"));
        // The switches can be read without bundles, a music source or a pool.
        var next = new AudioManager(null, null, null);
        Assert.False(next.GetSoundState());
        Assert.False(next.GetMusicState());
    }

    [Fact]
    public void With_sounds_off_nothing_is_loaded_or_played_and_turning_them_on_affects_only_later_sounds()
    {
        var (audio, _) = Rig();
        // Rig has already started the music, so the record is emptied to leave only what the
        // sounds cause.
        _audio.calls.Clear();
        audio.ChangeSoundState();
        audio.PlaySound("click");
        // An empty cache shows that the switch is checked before the clip is loaded, not just
        // before it is played.
        Assert.Empty(audio.SoundClips);
        Assert.Empty(_audio.calls);
        audio.ChangeSoundState();
        audio.PlaySound("click");
        Assert.Single(audio.SoundClips);
        // One entry for two requests: the click asked for while sounds were off is not made up for
        // later.
        Assert.Equal(new[] { "play click 1" }, _audio.calls);
    }

    [Fact]
    public void The_fourth_sound_of_a_pool_of_three_plays_on_the_first_source_again()
    {
        var (audio, pool) = Rig(3);
        // Sources are taken in turn: click on 0, tap on 1, note on 2, then drip on 0 in place of
        // click. The click played further down therefore lands on source 1.
        foreach (var name in new[] { "click", "tap", "note", "drip" }) audio.PlaySound(name);
        Assert.Equal(new[] { "drip", "tap", "note" }, pool.Select(s => s.clip!.name));
        Assert.All(pool, s => Assert.True(s.isPlaying));
        Assert.Equal(4, audio.SoundClips.Count);
        audio.PlaySound("click");
        Assert.Equal(4, audio.SoundClips.Count);   // the cached clip is played again
        Assert.Equal("click", pool[1].clip!.name);
    }

    [Fact]
    public void Unknown_files_and_an_empty_pool_are_silent()
    {
        // With no source to play on, "click" is still loaded and cached, which accounts for the
        // single clip at the end; the unknown names add none.
        var (audio, _) = Rig(0);
        _audio.calls.Clear();
        audio.PlaySound("no such file");
        audio.PlaySound("click");
        AudioAssistant.Shot("No/Such/Sound");
        Assert.Empty(_audio.calls);
        Assert.Single(audio.SoundClips);
    }

    [Fact]
    public void A_kit_sound_of_three_files_plays_each_about_a_third_of_the_time()
    {
        // With one source each shot lands on pool[0], so its clip names the file just chosen.
        var (audio, pool) = Rig(1);
        HostRandom.InitState(12345);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 3000; i++)
        {
            AudioAssistant.Shot("Chip/Destroying");
            var name = pool[0].clip!.name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        Assert.Equal(new[] { "pop1", "pop2", "pop3" }, counts.Keys.Order());
        // The expected count is 3000 / 3 = 1000 with a standard deviation of about 26, so 150
        // either way is wide. The fixed seed makes the outcome repeatable.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void Unloading_frees_the_sounds_which_load_again_when_played()
    {
        var (audio, _) = Rig();
        audio.PlaySound("click");
        audio.PlaySound("tap");
        audio.UnloadSounds();
        // Unloading keeps the clips in the list, so "tap" is still at index 1 and playing it
        // reloads that clip instead of adding a third.
        Assert.All(audio.SoundClips, c => Assert.Equal(AudioDataLoadState.Unloaded, c.loadState));
        audio.PlaySound("tap");
        Assert.Equal(AudioDataLoadState.Loaded, audio.SoundClips[1].loadState);
        Assert.Equal(2, audio.SoundClips.Count);
    }

    /// <summary>
    /// Builds a chip whose two tables overlap only in "Destroying": "Landing" has a vibration but
    /// no sound, "Hit" a sound but no vibration. The tests depend on that difference.
    /// </summary>
    static ContentSound Chip(bool onlyDuringSession = true)
    {
        var o = new SceneObject("chip");
        var vibration = o.AddComponent<ContentVibration>();
        vibration.clips.Add(new ContentVibration.VibroClip("Destroying", 40));
        vibration.clips.Add(new ContentVibration.VibroClip("Landing", 15));
        vibration.Build();
        var sound = o.AddComponent<ContentSound>();
        sound.onlyDuringSession = onlyDuringSession;
        sound.clips = GameSounds.Local(("Destroying", "Chip/Destroying"), ("Hit", "Block/Hit"));
        sound.Build();
        return sound;
    }

    [Fact]
    public void A_content_sound_plays_only_while_a_session_plays_and_vibrates_under_the_same_name()
    {
        var (_, pool) = Rig(1);
        var vibrator = new SceneObject("Vibration").AddComponent<Vibration>();
        var felt = new List<long>();
        vibrator.Vibrated += felt.Add;
        var chip = Chip();
        chip.Play("Destroying");                 // in the lobby, or while the field is being built
        Assert.Null(pool[0].clip);
        SessionInfo.current = new SessionInfo();      // a level whose field is being built
        chip.Play("Destroying");
        Assert.Null(pool[0].clip);
        SessionInfo.current.isPlaying = true;
        chip.Play("Landing");                    // in the vibration table only: neither sound nor vibration
        Assert.Null(pool[0].clip);
        Assert.Null(vibrator.vibrationTime);
        chip.Play("Destroying");
        chip.Play("Destroying");
        Assert.StartsWith("pop", pool[0].clip!.name);
        Assert.Equal(40L, vibrator.vibrationTime);
        // A request waits in vibrationTime until the world steps; the step raises Vibrated once
        // and clears it.
        _world.Step(0.1f);
        Assert.Equal(new[] { 40L }, felt);        // two requests in a frame: one vibration
        Assert.Null(vibrator.vibrationTime);
    }

    [Fact]
    public void A_content_sound_that_may_play_outside_sessions_is_heard_in_the_lobby()
    {
        var (_, pool) = Rig(1);
        Chip(onlyDuringSession: false).Play("Hit");
        Assert.StartsWith("crack", pool[0].clip!.name);
    }

    [Fact]
    public void A_local_name_listed_twice_is_reported_and_leaves_the_object_silent()
    {
        var (_, pool) = Rig(1);
        using var log = new LogCapture();
        var sound = new SceneObject("bad").AddComponent<ContentSound>();
        sound.onlyDuringSession = false;
        // Both entries share the local name but point to different kit sounds. Neither is chosen:
        // the name stays silent and the error gives the object and the name.
        sound.clips = GameSounds.Local(("Hit", "Block/Hit"), ("Hit", "Chip/Landing"));
        sound.Build();
        sound.Play("Hit");
        Assert.Null(pool[0].clip);
        Assert.Contains(log.Errors, e => e.Contains("bad") && e.Contains("\"Hit\""));
    }

    [Fact]
    public void Every_file_of_the_sound_table_is_a_sound_the_game_makes_and_each_sound_is_sound()
    {
        var files = GameSounds.Table().SelectMany(s => s.clipsNames).Distinct().ToList();
        Assert.All(files, f => Assert.True(SoundFactory.Has(f), f));
        // Equal counts mean that no full name occurs twice.
        Assert.Equal(GameSounds.Table().Count, GameSounds.Table().Select(s => s.fullName).Distinct().Count());
        foreach (var name in SoundFactory.Names)
        {
            var a = SoundFactory.Create(name)!.Data!;
            var b = SoundFactory.Create(name)!.Data!;
            // Two separate creations must give the same samples, so a sound may not depend on
            // unseeded randomness.
            Assert.Equal(a, b);
            Assert.All(a, v => Assert.InRange(v, -1f, 1f));
            Assert.True(a.Any(v => MathF.Abs(v) > 0.05f), name + " is silent");
        }
        var music = SoundFactory.Create(SoundFactory.MusicName)!;
        Assert.InRange(music.length, 30f, 60f);
        // The music source loops, so a start and an end near zero meet without an audible jump.
        Assert.True(MathF.Abs(music.Data![0]) < 0.01f && MathF.Abs(music.Data[^1]) < 0.01f);
    }
}
