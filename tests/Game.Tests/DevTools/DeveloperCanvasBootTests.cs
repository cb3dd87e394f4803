/*
 * Boots the game with each combination of the debug setting and the development flag and checks
 * which developer tools appear. The constructor points the data folder at a temporary one before
 * the boot, and Dispose undoes the static changes before deleting it.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.DevTools;

/// <summary>The boot makes the developer canvas with the debug flag only, and it stays for the whole run.</summary>
public sealed class DeveloperCanvasBootTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly World _world = GameRun.Restart();

    public DeveloperCanvasBootTests()
    {
        AppPaths.DataFolder = _folder.File("data");
        Application.systemLanguage = SystemLanguage.English;
    }

    public void Dispose()
    {
        Log.IsDebugBuild = false;
        AppPaths.UseDefaultDataFolder();
        _folder.Dispose();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_panel_comes_with_the_debug_flag_and_the_console_with_a_development_build(bool debug, bool development)
    {
        Log.IsDebugBuild = development;
        var settings = GameSettingsData.Default();
        settings.IsDebug = debug;
        var loader = GameBoot.Build(_folder.File("cache"), new BootScene.Options { Settings = settings });
        // The loader finishes in real time, so the world is run until it reports being
        // initialized.
        RealTime.RunUntil(_world, () => loader.Initialized);
        _world.Step(1f / 60f);

        var panel = _world.FindObjectOfType<DebugUI>();
        Assert.Equal(debug, panel is not null);
        Assert.Equal(debug && development, DebugPanel.isActive);
        // Without the debug setting there is no canvas, and nothing further to check.
        if (panel is null) return;
        Assert.False(panel.DebugWindow!.ActiveSelf);
        panel.ShowDebugWindow();
        Assert.True(panel.DebugWindow.ActiveSelf);

        // The same instance must survive the unload, not a newly made copy.
        _world.UnloadScene();
        _world.Step(1f / 60f);
        Assert.Same(panel, _world.FindObjectOfType<DebugUI>());
    }
}
