using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The kit level map's templates, made by code: a location of level slots between its two connectors, the four
/// button items (a level, the current level, a locked level, a level still being made), the friends' avatars and
/// the question panel. No scene of the game holds the map.
/// </summary>
public static class LevelMapTemplates
{
    /// <summary>The height of a location in world units; its slots climb it in a zigzag.</summary>
    public const float LocationHeight = 12f;
    public static readonly Color32 ButtonColor = new(80, 160, 240, 255), CurrentColor = new(250, 200, 60, 255),
        LockedColor = new(120, 120, 130, 255), WipColor = new(200, 120, 200, 255);

    /// <summary>The button items and the avatars, into a content manager.</summary>
    public static void Register(Content content)
    {
        content.Add(Button(LevelButton.Item, ButtonColor, stars: true));
        content.Add(Button(LevelButton.CurrentItem, CurrentColor, stars: false));
        content.Add(Button(LevelButton.LockedItem, LockedColor, stars: false));
        content.Add(Wip());
        content.Add(Avatars(3));
    }

    /// <summary>A location of <paramref name="slots"/> level slots, its previous connector at the bottom, its next one at the top.</summary>
    public static MapLocation Location(string name, int slots)
    {
        var o = SceneObject.CreateTemplate(name);
        var location = o.AddComponent<MapLocation>();
        var previous = o.CreateChild("PreviousConnector");
        previous.Transform.LocalPosition = new Vector3(0, -LocationHeight / 2, 0);
        var next = o.CreateChild("NextConnector");
        next.Transform.LocalPosition = new Vector3(0, LocationHeight / 2, 0);
        location.previousLocationConnector = previous.Transform;
        location.nextLocationConnector = next.Transform;
        var folder = o.CreateChild(MapLocation.ButtonsFolder);
        for (int i = 0; i < slots; i++)
        {
            var slot = folder.CreateChild("Slot" + i);
            float y = -LocationHeight / 2 + (i + 0.5f) * LocationHeight / slots;
            slot.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -1.5f : 1.5f, y, 0);
        }
        var decoration = o.CreateChild("Cloud");
        var picture = decoration.AddComponent<SpriteRenderer>();
        picture.sprite = HomeArt.Get("Panel");
        var parallax = decoration.AddComponent<ParallaxTweenAnimator>();
        parallax.pivot = o.Transform;
        parallax.spriteRenderer = picture;
        parallax.position = true;
        parallax.startPosition = new Vector3(-3, 0, 0);
        parallax.endPosition = new Vector3(3, 0, 0);
        return location;
    }

    static SceneObject Button(string name, Color32 color, bool stars)
    {
        var o = SceneObject.CreateTemplate(name);
        var picture = o.AddComponent<SpriteRenderer>();
        picture.sprite = HomeArt.Get("Panel");
        picture.color = color;
        o.AddComponent<BoxCollider2D>().size = new Vector2(1.2f, 1.2f);
        var button = o.AddComponent<LevelButton>();
        var number = o.CreateChild("Number");
        button.levelNumber = number.AddComponent<Text>();
        if (stars)
        {
            var row = o.CreateChild("Stars");
            var display = row.AddComponent<ScoreStars>();
            for (int i = 0; i < 3; i++)
            {
                var star = row.CreateChild("Star" + i);
                star.Transform.LocalPosition = new Vector3((i - 1) * 0.4f, -0.8f, 0);
                star.AddComponent<SpriteRenderer>().sprite = HomeArt.Get("Panel");
                star.SetActive(false);
                display.stars.Add(star);
            }
            button.stars = display;
            row.SetActive(false);
        }
        return o;
    }

    static SceneObject Wip()
    {
        var o = SceneObject.CreateTemplate(LevelButton.WipItem);
        var picture = o.AddComponent<SpriteRenderer>();
        picture.sprite = HomeArt.Get("Panel");
        picture.color = WipColor;
        return o;
    }

    static SceneObject Avatars(int slots)
    {
        var o = SceneObject.CreateTemplate(LevelMapAvatars.Item);
        var avatars = o.AddComponent<LevelMapAvatars>();
        for (int i = 0; i < slots; i++)
        {
            var slot = o.CreateChild("Avatar" + i);
            slot.Transform.LocalPosition = new Vector3(0.9f + i * 0.5f, 0.5f, 0);
            slot.AddComponent<SpriteRenderer>().sprite = HomeArt.Get("Panel");
            avatars.avatars.Add(slot.AddComponent<MapAvatar>());
            slot.SetActive(false);
        }
        return o;
    }

    /// <summary>The question panel: a title, a text and three answer buttons.</summary>
    public static Question QuestionPanel(RectTransform parent)
    {
        var o = parent.SceneObject.CreateChild(Question.PanelName);
        var rect = RectTransform.Of(o);
        rect.Stretch();
        var question = o.AddComponent<Question>();
        question.title = PopupLook.AddText(rect, "Title", "", new RectF(90, 500, 900, 150), 72, PopupLook.TitleColor, bold: true);
        question.descritpion = PopupLook.AddText(rect, "Text", "", new RectF(90, 660, 900, 300), 52, PopupLook.TextColor);
        for (int i = 0; i < 3; i++)
            question.answerButtons.Add(PopupLook.AddButton(null, rect, "Answer" + i, "", new RectF(290, 1000 + i * 180, 500, 150), PopupLook.ButtonColor, 56));
        return question;
    }
}
