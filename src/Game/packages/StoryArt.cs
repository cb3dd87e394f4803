using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The pictures of the story drawn by code: the portraits of the home's persons for the dialogue windows and the
/// phone call (head and shoulders on a round backdrop, 300 pixels square), shipped in the package "lobby" under
/// "Lobby/Persons/" + name + ".png".
/// </summary>
public static class StoryArt
{
    public const string PersonsFolder = BundleManager.PersonsFolder;
    public const int PortraitPixels = 300;
    /// <summary>The comic of the story's opening: the two friends before the old house.</summary>
    public const string ComicPath = "Lobby/Comics/Arrival.png";
    public const int ComicWidth = 480, ComicHeight = 640;

    static readonly Color Ink = new(0.16f, 0.12f, 0.1f, 1f);
    static readonly Color Skin = new(0.98f, 0.8f, 0.65f);

    /// <summary>The persons with a portrait: name, shirt, hair and backdrop colours.</summary>
    static readonly (string name, Color shirt, Color hair, Color backdrop)[] Persons =
    [
        ("Hero", new Color(0.85f, 0.2f, 0.2f), new Color(0.3f, 0.18f, 0.1f), new Color(1f, 0.86f, 0.55f)),
        ("Friend", new Color(0.2f, 0.65f, 0.3f), new Color(0.95f, 0.8f, 0.3f), new Color(0.6f, 0.82f, 1f)),
    ];

    /// <summary>Every picture path of the story's pictures (portraits and comics).</summary>
    public static IEnumerable<string> Paths => Persons.Select(p => PortraitPath(p.name)).Append(ComicPath);

    /// <summary>A portrait's path in the package.</summary>
    public static string PortraitPath(string person) => PersonsFolder + "/" + person + ".png";

    /// <summary>The portraits as files of the package, by path.</summary>
    public static void AddFiles(Dictionary<string, byte[]> files)
    {
        foreach (var p in Persons) files[PortraitPath(p.name)] = PngCodec.Encode(Portrait(p.shirt, p.hair, p.backdrop, p.name));
        files[ComicPath] = PngCodec.Encode(Comic());
    }

    /// <summary>The opening's comic: a dusk sky, a meadow, the old house with its broken roof, and the two friends with their bags.</summary>
    static Texture2D Comic()
    {
        float w = ComicWidth / 200f, h = ComicHeight / 200f;
        var p = new HomePainter(new Vector2(-w, -h), new Vector2(w, h), 100f);
        p.Fill(at => Color.Lerp(new Color(0.98f, 0.7f, 0.45f), new Color(0.35f, 0.45f, 0.8f), (at.Y + h) / (2 * h)));
        p.Ellipse(new Color(1f, 0.92f, 0.6f), new Vector2(1.4f, 2f), new Vector2(0.45f, 0.45f));
        p.Ellipse(new Color(0.3f, 0.6f, 0.3f), new Vector2(0, -3.6f), new Vector2(3.6f, 2.2f));
        // The house: walls, a broken roof, a door and a dark window.
        p.Polygon(new Color(0.82f, 0.72f, 0.55f), new Vector2(-1.9f, -1.4f), new Vector2(0.3f, -1.4f), new Vector2(0.3f, 0.3f), new Vector2(-1.9f, 0.3f));
        p.Polygon(new Color(0.55f, 0.25f, 0.2f), new Vector2(-2.2f, 0.3f), new Vector2(-0.8f, 1.4f), new Vector2(0.6f, 0.3f));
        p.Polygon(new Color(0.35f, 0.45f, 0.8f), new Vector2(-0.9f, 1.0f), new Vector2(-0.4f, 1.05f), new Vector2(-0.6f, 0.7f));
        p.Polygon(new Color(0.42f, 0.28f, 0.18f), new Vector2(-1.1f, -1.4f), new Vector2(-0.6f, -1.4f), new Vector2(-0.6f, -0.5f), new Vector2(-1.1f, -0.5f));
        p.Polygon(Ink, new Vector2(-0.2f, -0.6f), new Vector2(0.1f, -0.6f), new Vector2(0.1f, -0.25f), new Vector2(-0.2f, -0.25f));
        p.Line(Ink, new Vector2(-1.9f, -0.2f), new Vector2(-1.3f, -0.8f), 0.04f);
        // The friends in front.
        foreach (var (x, shirt, hair) in new[] { (0.9f, Persons[0].shirt, Persons[0].hair), (1.7f, Persons[1].shirt, Persons[1].hair) })
        {
            p.Ellipse(shirt, new Vector2(x, -2.0f), new Vector2(0.32f, 0.55f));
            p.Ellipse(Skin, new Vector2(x, -1.25f), new Vector2(0.25f, 0.27f));
            p.Ellipse(hair, new Vector2(x, -1.05f), new Vector2(0.26f, 0.12f));
            p.Polygon(new Color(0.5f, 0.35f, 0.2f), new Vector2(x + 0.25f, -2.5f), new Vector2(x + 0.55f, -2.5f), new Vector2(x + 0.55f, -2.1f), new Vector2(x + 0.25f, -2.1f));
        }
        return p.ToTexture("Comic");
    }

    static Texture2D Portrait(Color shirt, Color hair, Color backdrop, string name)
    {
        float half = PortraitPixels / 200f;
        var p = new HomePainter(new Vector2(-half, -half), new Vector2(half, half), 100f);
        p.Ellipse(Ink, Vector2.Zero, new Vector2(1.46f, 1.46f));
        p.Ellipse(backdrop, Vector2.Zero, new Vector2(1.4f, 1.4f));
        // Shoulders, neck, head, hair, face.
        p.Ellipse(Ink, new Vector2(0, -1.35f), new Vector2(1.06f, 0.76f));
        p.Ellipse(shirt, new Vector2(0, -1.35f), new Vector2(1.0f, 0.7f));
        p.Ellipse(Skin, new Vector2(0, -0.55f), new Vector2(0.2f, 0.25f));
        p.Ellipse(Ink, new Vector2(0, 0.15f), new Vector2(0.66f, 0.72f));
        p.Ellipse(Skin, new Vector2(0, 0.15f), new Vector2(0.6f, 0.66f));
        p.Ellipse(hair, new Vector2(0, 0.62f), new Vector2(0.62f, 0.3f));
        p.Ellipse(Ink, new Vector2(-0.22f, 0.12f), new Vector2(0.07f, 0.09f));
        p.Ellipse(Ink, new Vector2(0.22f, 0.12f), new Vector2(0.07f, 0.09f));
        p.Ellipse(new Color(0.95f, 0.55f, 0.5f, 0.6f), new Vector2(-0.36f, -0.1f), new Vector2(0.1f, 0.06f));
        p.Ellipse(new Color(0.95f, 0.55f, 0.5f, 0.6f), new Vector2(0.36f, -0.1f), new Vector2(0.1f, 0.06f));
        p.Line(new Color(0.7f, 0.3f, 0.3f), new Vector2(-0.14f, -0.2f), new Vector2(0, -0.26f), 0.05f);
        p.Line(new Color(0.7f, 0.3f, 0.3f), new Vector2(0, -0.26f), new Vector2(0.14f, -0.2f), 0.05f);
        return p.ToTexture(name);
    }
}
