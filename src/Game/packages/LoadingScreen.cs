using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The loading screen of the "res" package: one of its pictures over the whole screen and, near the bottom, the
/// progress bar drawn by code (a dark track and a filled bar).
/// </summary>
public static class LoadingScreen
{
    public static readonly Color32 TrackColor = new(20, 16, 40, 220);
    public static readonly Color32 BarColor = new(255, 200, 40, 255);

    /// <summary>The bar's rectangle in canvas units from the top left of a 1080 x 1920 screen.</summary>
    public static readonly RectF BarRect = new(140, 1680, 800, 56);

    public static string PicturePath(int index) => "Loader/Loading" + (index + 1) + ".png";

    /// <summary>Builds the loading screen's template into the package (the pictures are the package's own).</summary>
    public static void Register(ContentPackage package) => package.AddTemplate(SceneLoader.LoaderTemplatePath, Template(package));

    static SceneObject Template(ContentPackage package)
    {
        var root = SceneObject.CreateTemplate("LoaderPopup");
        RectTransform.Of(root).Stretch();
        var loader = root.AddComponent<LoaderPopup>();

        var pictureObject = root.CreateChild("Picture");
        RectTransform.Of(pictureObject).Stretch();
        var picture = pictureObject.AddComponent<Image>();
        loader._comicsImage = picture;
        var sprites = new List<Sprite>();
        for (int i = 0; i < ShellArt.LoadingPictures; i++)
        {
            var tex = package.LoadAsset<Texture2D>(PicturePath(i));
            if (tex is not null) sprites.Add(Sprite.Create(tex, 100f, tex.Name));
        }
        if (sprites.Count == 0) Log.Error($"The package \"{package.name}\" has no loading pictures: the loading screen shows its bar alone.");
        loader._comicsSprites = sprites.ToArray();
        picture.color = sprites.Count == 0 ? new Color(0.1f, 0.08f, 0.2f, 1f) : Color.white;

        var track = root.CreateChild("Track");
        PopupLook.Place(RectTransform.Of(track), new RectF(BarRect.x - 12, BarRect.y - 12, BarRect.width + 24, BarRect.height + 24));
        track.AddComponent<Image>().color = TrackColor;
        var barObject = root.CreateChild("Bar");
        PopupLook.Place(RectTransform.Of(barObject), BarRect);
        var bar = barObject.AddComponent<Image>();
        bar.color = BarColor;
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = 0;
        bar.fillAmount = LoaderPopup.START_SLIDER_VALUE;
        bar.raycastTarget = false;
        loader._sliderImage = bar;
        return root;
    }

    /// <summary>The loading pictures of a variant: full size for "hd", half for "md".</summary>
    public static Vector2 PictureSize(string variant) => variant == "md" ? new Vector2(270, 480) : new Vector2(540, 960);
}
