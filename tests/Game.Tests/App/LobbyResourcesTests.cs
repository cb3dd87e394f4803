/*
 * Builds the real start-up scene flow up to the lobby and reads the three resource labels as a
 * player would see them. Each test restarts the game, writes preferences, and then calls Lobby,
 * which waits until the line has drawn its values. Time comes from the _now field through the
 * replaced clock, so a test moves time by assigning the field and stepping the world once.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.App;

/// <summary>The stand-in lobby's line of energy, gold and stars, as the game ships it.</summary>
public sealed class LobbyResourcesTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// The clock delegate reads this field on each call, so assigning it moves the game's time at
    /// once.
    /// </summary>
    DateTime _now = new(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    public LobbyResourcesTests()
    {
        AppPaths.DataFolder = _folder.File("data");
        Clock.Set(() => _now);
    }

    /// <summary>
    /// The clock and the data folder are static, so they are put back before the temporary folder
    /// they point into is deleted.
    /// </summary>
    public void Dispose()
    {
        Clock.Set(null);
        AppPaths.UseDefaultDataFolder();
        _folder.Dispose();
    }

    (World world, LobbyResources line) Lobby()
    {
        // Takes the world that GameRun.Restart made, so the caller must restart and store its
        // values before this call.
        var world = World.Current;
        Application.systemLanguage = SystemLanguage.English;
        var boot = StandInBoot.Build(world, packages: new BundleManager.Settings { Cache = new PackageCache(_folder.File("cache")) });
        Assert.True(world.RunUntil(() => boot.Scenes.CurrentSceneName == "Lobby" && !boot.Scenes.IsSwitching, 600));
        var line = world.FindObjectOfType<LobbyResources>()!;
        // ShownEnergy is negative until the line first draws; reading the labels earlier would
        // give their initial text.
        Assert.True(world.RunUntil(() => line.ShownEnergy >= 0, 600), "the resources never showed");
        return (world, line);
    }

    static string[] Texts(LobbyResources line) => [line.energyLabel!.text, line.goldLabel!.text, line.starsLabel!.text];

    [Fact]
    public void The_lobby_shows_the_stored_values_and_energy_comes_back_by_the_clock()
    {
        GameRun.Restart();
        PlayerPrefs.SetInt("energy", 3);
        // The period is 15 minutes, so 14 minutes gone leaves 1:00.
        PlayerPrefs.SetString("energy_time", StoredTime.Format(_now.AddMinutes(-14)));
        PlayerPrefs.SetInt("gold", 1234);
        PlayerPrefs.SetInt("stars", 56);
        var (world, line) = Lobby();
        Assert.Equal(["Energy 3  1:00", "Gold 1234", "Stars 56"], Texts(line));

        // Half a second remains and is shown as 0:01: the rest is rounded up, so 0:00 does not
        // appear before the point arrives.
        _now = _now.AddSeconds(59.5);
        world.Step(1f / 60f);
        Assert.Equal("Energy 3  0:01", line.energyLabel!.text);
        _now = _now.AddSeconds(0.5);
        world.Step(1f / 60f);
        Assert.Equal("Energy 4  15:00", line.energyLabel!.text);
        Assert.Equal(4, PlayerPrefs.GetInt("energy"));

        var gold = (NumericResource)Loader.Instance!.ResourceManager!.GetResourceByName("gold")!;
        gold.CreateAndApplyAddValue(-234);
        // The change is not shown until SaveModification is called and a frame has run: 1234 - 234
        // = 1000.
        Assert.Equal(1234, line.ShownGold);
        Loader.Instance.ResourceManager.SaveModification(gold);
        world.Step(1f / 60f);
        Assert.Equal("Gold 1000", line.goldLabel!.text);

        Loader.Instance.LocalizationManager!.ChangeLanguage(LocalizationManager.Russian);
        world.Step(1f / 60f);
        Assert.Equal(["Энергия 4  15:00", "Золото 1000", "Звёзды 56"], Texts(line));
    }

    /// <summary>
    /// The rest is 15 minutes less the time passed: 5.5 leaves 9:30, and 14.99 leaves 0.6 seconds,
    /// shown as 0:01. With -120 the start lies two hours ahead, so 135 minutes remain and the
    /// format changes to hours and minutes.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "Energy 3  15:00")]
    [InlineData(1, 5.5, "Energy 1  9:30")]
    [InlineData(0, 14.99, "Energy 0  0:01")]
    [InlineData(4, -120, "Energy 4  2h 15m")]   // a clock set back: the point comes once it has passed the period's start
    public void The_energy_line_tells_the_time_to_the_next_point(int energy, double minutesSincePeriodStart, string expected)
    {
        GameRun.Restart();
        PlayerPrefs.SetInt("energy", energy);
        PlayerPrefs.SetString("energy_time", StoredTime.Format(_now.AddMinutes(-minutesSincePeriodStart)));
        var (_, line) = Lobby();
        Assert.Equal(expected, line.energyLabel!.text);
    }

    [Fact]
    public void Full_energy_shows_as_full()
    {
        GameRun.Restart();
        // With nothing stored, energy starts at its full 5 and shows no timer, while gold and
        // stars start at 0.
        var (_, line) = Lobby();
        Assert.Equal(["Energy 5  full", "Gold 0", "Stars 0"], Texts(line));
    }
}
