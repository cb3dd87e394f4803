using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The popup templates of the "popups" package, built by code when the package opens, each under
/// <see cref="PopupsSettings.DefaultFolder"/> + "/" + its name + the template ending. Every popup of the game adds
/// its builder here; each builds on <see cref="PopupLook"/>.
/// </summary>
public static class PopupTemplates
{
    public const string SamplePopup = "SamplePopup";

    /// <summary>The popups, by name, in the order they are built.</summary>
    static readonly List<(string name, Func<ContentPackage, SceneObject> build)> _builders =
    [
        (SamplePopup, BuildSample),
        (ShopListPopup.PopupName, ShopTemplates.Shop),
        (SuccessPurchasePopup.PopupName, ShopTemplates.Success),
        (RewardPopup.PopupName, ShopTemplates.Reward),
        .. LevelPopupTemplates.Builders(),
        (OfferController.PopupName, ShellPopupTemplates.Offer),
        (DailyBonusPopup.PopupName, ShellPopupTemplates.DailyBonus),
        (BuyBoosterPopup.PopupName, ShellPopupTemplates.BuyBooster),
        (NewBoosterPopup.PopupName, HelperButtonTemplates.NewBooster),
        (NotEnoughLifesPopup.PopupName, ShellPopupTemplates.NotEnoughLifes),
        (NotEnoughStarsPopup.PopupName, ShellPopupTemplates.NotEnoughStars),
        (ToBeContinuePopup.PopupName, ShellPopupTemplates.ToBeContinue),
        (WelcomeBackPopup.PopupName, ShellPopupTemplates.WelcomeBack),
        (MetaSettingsPopup.PopupName, ShellPopupTemplates.Settings),
        (AcceptPrivacyAndTermsPopup.PopupName, ShellPopupTemplates.Privacy),
        (TabletPopup.PopupName, LobbyHud.Tablet),
        (HelpStarsPopup.PopupName, LobbyHud.HelpStars),
    ];

    public static IEnumerable<string> Names => _builders.Select(b => b.name);

    public static string PathOf(string name) => PopupsSettings.DefaultFolder + "/" + name + PopupFactory.TemplateEnding;

    /// <summary>Builds every popup template into the package.</summary>
    public static void Register(ContentPackage package)
    {
        foreach (var (name, build) in _builders) package.AddTemplate(PathOf(name), build(package));
    }

    /// <summary>The panel size of the sample popup.</summary>
    public static readonly Vector2 SampleSize = new(860, 760);

    /// <summary>
    /// The look's sample: a title, a line of text and a button that closes it, as every popup of the look lays them
    /// out. The developer option --popup opens it over the first scene.
    /// </summary>
    static SceneObject BuildSample(ContentPackage package)
    {
        var (_, parts) = PopupLook.Create<Popup>(package, SamplePopup, "popup_sample_title", SampleSize);
        var body = parts.Body.Size;
        PopupLook.Localize(PopupLook.AddText(parts.Body, "Text", "", new RectF(0, 40, body.X, 200), 60, PopupLook.TextColor), "popup_sample_text");
        var ok = PopupLook.AddButton(package, parts.Body, "Ok", "",
            new RectF((body.X - PopupLook.ButtonSize.X) / 2, body.Y - PopupLook.ButtonSize.Y - 20, PopupLook.ButtonSize.X, PopupLook.ButtonSize.Y),
            PopupLook.ButtonColor);
        PopupLook.Localize(ok.GetComponentInChildren<Text>()!, "ok");
        ok.SceneObject.AddComponent<PopupCloseButton>();
        return parts.Root;
    }
}
