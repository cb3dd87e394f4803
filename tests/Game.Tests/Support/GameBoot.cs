using System.Runtime.CompilerServices;
using Qelvar.GameCore;

namespace Game.Tests.Support;

/// <summary>
/// The game's boot as it ships, run headless: the installed packages with a download cache of the test's own, the
/// services built one frame after the boot is made, the start buttons once the (empty) download list is done.
/// </summary>
static class GameBoot
{
    /// <summary>
    /// Builds the boot in the current world; the packages' cache goes into <paramref name="cacheFolder"/>. Unless
    /// <paramref name="story"/> is asked for, the shipped settings come without the story, so that the start button
    /// leads a new player into the lobby rather than into the story's first level.
    /// </summary>
    public static Loader Build(string cacheFolder, BootScene.Options? options = null, bool story = false)
    {
        options ??= new BootScene.Options();
        if (options.Settings is null && !story) options.Settings = WithoutStory();
        options.Packages ??= new BundleManager.Settings { ReadOnlyFolder = AppPaths.ReadOnlyFolder, Cache = new PackageCache(cacheFolder) };
        return BootScene.Build(World.Current, options);
    }

    /// <summary>The shipped settings with an empty story.</summary>
    public static GameSettings WithoutStory()
    {
        var settings = GameSettingsData.Default();
        settings.DaysList = new DaysList();
        return settings;
    }

    /// <summary>The start button of the boot screen (the first of its start buttons).</summary>
    public static Button StartButton(Loader loader) => loader._buttons!.GetComponentsInChildren<Button>(true)[0];

    /// <summary>Steps until the start buttons show and the resources have loaded, presses start and steps until the scene is in place.</summary>
    public static void Enter(Loader loader, string scene = "Lobby")
    {
        var world = loader.World;
        RealTime.RunUntil(world, () => loader.ReadyToStart && loader.ResourceManager is { IsLoaded: true });
        StartButton(loader).onClick.Invoke();
        RealTime.RunUntil(world, () => loader.SceneLoader!.CurrentSceneName == scene && !loader.SceneLoader.IsSwitching);
    }
}

/// <summary>
/// Points the platform's data folder of this test process at a temporary folder before any test runs, so that no
/// test, whatever it forgets to set, reads or deletes the player's own saves (the boot's first-run wipe deletes files).
/// </summary>
static class TestDataHome
{
    [ModuleInitializer]
    internal static void Use()
    {
        var home = Path.Combine(Path.GetTempPath(), "qelvar-tests-home-" + Environment.ProcessId);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
