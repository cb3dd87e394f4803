namespace Qelvar.GameCore;

/// <summary>
/// The shell's own data: when the timed offer starts and how long it runs, its discount, the daily bonus's tiles,
/// what the lobby's booster button sells for gold, the coins' flight, and the two web pages.
/// </summary>
public static class ShellData
{
    /// <summary>A scene load from this level on starts the offer (once the lobby tutorial is done).</summary>
    public const int OfferShowLevel = 6;
    /// <summary>The offer runs six hours.</summary>
    public const int OfferTimeSeconds = 6 * 3600;
    /// <summary>From this level on, this many losses start the offer.</summary>
    public const int OfferFromLoseLevel = 3;
    public const int OfferLosses = 3;
    public const int OfferDiscountPercents = 60;

    /// <summary>The gold of each day of the daily bonus's row, day 1 first (the row starts over after the last).</summary>
    public static readonly IReadOnlyList<int> DailyGold = [50, 75, 100, 150, 200, 250, 400];

    /// <summary>Something the lobby's button sells for gold: the resource, its text keys, price, amount and picture.</summary>
    public sealed record BoosterOffer(string Resource, string HeaderKey, string ContentKey, int Cost, int Amount, string Picture);

    /// <summary>Three gray bombs for 300 gold.</summary>
    public static readonly BoosterOffer GrayBombs = new("grayBombGameBoost", "buy_graybomb_title", "buy_graybomb_text", 300, 3, ShopArt.GrayBomb);

    /// <summary>The coins' flight of the booster purchase.</summary>
    public const int CoinsCount = 10;
    public const float CoinFlightSeconds = 0.5f;
    public const float DelayBetweenCoins = 0.1f;
    public const float CoinEndDelay = 0.2f;

    public const string PrivacyPolicyUrl = "https://qelvar.example/privacy";
    public const string TermsOfServiceUrl = "https://qelvar.example/terms";
}
