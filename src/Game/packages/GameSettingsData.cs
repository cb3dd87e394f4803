namespace Qelvar.GameCore;

/// <summary>The game settings the game ships with.</summary>
public static class GameSettingsData
{
    /// <summary>
    /// The shipped settings over the level list in <paramref name="levelsFolder"/> (the assets' "Levels" by default):
    /// analytics on, no debug features, nothing downloaded (every package ships), the shop's and the offer's products and
    /// packs, the offer's thresholds, and the story's days with the quest it stops at.
    /// </summary>
    public static GameSettings Default(string? levelsFolder = null)
    {
        var levels = Match3LevelsList.Load(levelsFolder ?? Path.Combine(Assets.Root, "Levels"));
        return new()
        {
            IsDebug = false,
            IsAnalyticsEnable = true,
            Match3LevelsList = levels,
            // The first level past the list: there the story goes on later.
            match3LevelNumber = levels.Levels.Count + 1,
            BundlesDownloadOrder = GamePackages.DownloadOrder(),
            ServerUrl = "",
            BuildName = "desktop",
            ShowLogs = false,
            BillingProducts = ShopCatalogue.Products(),
            Packs = ShopCatalogue.SoldPacks(),
            OfferShowLevel = ShellData.OfferShowLevel,
            OfferTimeSeconds = ShellData.OfferTimeSeconds,
            OfferFromLoseLevel = ShellData.OfferFromLoseLevel,
            OfferLosses = ShellData.OfferLosses,
            DaysList = FirstRunStory.Days(),
            questFinishClass = FirstRunStory.FinishQuest,
        };
    }
}
