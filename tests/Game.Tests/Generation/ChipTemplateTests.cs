/*
 * Checks the chip templates and their pictures: that colours differ in outline, that each coloured
 * chip shows the right picture, and that the templates carry what play needs. Templates registers
 * them in a new world, after which the tests look them up through the static Content methods. The
 * outline test needs no templates, as it compares the ChipArt sprites pixel by pixel.
 */
using Game.Tests.Board;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Generation;

public class ChipTemplateTests
{
    static Content Templates()
    {
        GameRun.NewWorld();
        var content = new SceneObject("Content").AddComponent<Content>();
        ChipTemplates.Register(content);
        return content;
    }

    /// <summary>The share of the cell's pixels where one picture is drawn and the other is not.</summary>
    static double ShapeDifference(Sprite a, Sprite b)
    {
        // Counts pixels that are more than half opaque in one picture only, at equal offsets
        // inside the two rects. The size comes from a, so b must be at least as large. In a cell
        // of 100 by 100, 500 such pixels give 0.05, just over the 0.04 asked for below.
        int differ = 0, total = (int)(a.Rect.width * a.Rect.height);
        for (int y = 0; y < (int)a.Rect.height; y++)
            for (int x = 0; x < (int)a.Rect.width; x++)
            {
                bool inA = a.Texture.GetPixel((int)a.Rect.x + x, (int)a.Rect.y + y).a > 127;
                bool inB = b.Texture.GetPixel((int)b.Rect.x + x, (int)b.Rect.y + y).a > 127;
                if (inA != inB) differ++;
            }
        return differ / (double)total;
    }

    [Fact]
    public void Each_colour_has_a_plain_chip_picture_of_its_own_shape()
    {
        var pictures = ItemColorUtils.physiscalColors.Select(ChipArt.Plain).ToList();
        for (int i = 0; i < pictures.Count; i++)
            for (int j = i + 1; j < pictures.Count; j++)
                Assert.True(ShapeDifference(pictures[i], pictures[j]) > 0.04,
                    $"{ItemColorUtils.physiscalColors[i]} and {ItemColorUtils.physiscalColors[j]} have nearly the same outline");
    }

    [Theory]
    [InlineData(ChipTemplates.simpleChip)]
    [InlineData(ChipTemplates.chameleonChip)]
    [InlineData(ChipTemplates.switchChip)]
    [InlineData(ChipTemplates.lifeBuoy)]
    public void A_coloured_chip_shows_a_different_picture_for_each_of_the_six_colours(string name)
    {
        Templates();
        var template = Content.GetTemplate(name)!;
        // Passing true includes inactive children, so a hidden second setter would fail the test
        // too.
        var setter = Assert.Single(template.GetComponentsInChildren<SetSpriteColor>(true));
        var shown = ItemColorUtils.physiscalColors.Select(c => setter.GetSprite(c)).ToList();
        Assert.All(shown, Assert.NotNull);
        Assert.Equal(6, shown.Distinct().Count());
        Func<ItemColor, Sprite> art = name == ChipTemplates.lifeBuoy ? ChipArt.LifeBuoy : ChipArt.Plain;
        // Compares in colour order, which catches two swapped pictures that the count of distinct
        // ones would let through.
        Assert.Equal(ItemColorUtils.physiscalColors.Select(art), shown);
    }

    [Fact]
    public void The_plain_chip_comes_first_and_every_chip_can_be_destroyed_with_a_clip_and_a_sound()
    {
        Templates();
        // The lookup returns the first match, so the plain chip has to be registered ahead of any
        // other default content.
        Assert.Equal(ChipTemplates.simpleChip, Content.GetTemplate<IChip>(c => c is IDefaultSlotContent)!.Name);
        foreach (var name in new[] { ChipTemplates.simpleChip, ChipTemplates.chameleonChip, ChipTemplates.switchChip, ChipTemplates.pearl, ChipTemplates.lifeBuoy })
        {
            var template = Content.GetTemplate(name)!;
            // A missing "Destroying" entry gives null through the ?. and fails here like a missing
            // clip.
            Assert.NotNull(template.GetComponent<ContentAnimator>()!["Destroying"]?.clip);
            Assert.Contains(template.GetComponent<ContentSound>()!.clips, s => s.name == "Destroying");
        }
        // Each conditional chip has its generation limits, in the order generators ask them.
        Assert.Equal(new[] { ChipTemplates.chameleonChip, ChipTemplates.switchChip, ChipTemplates.pearl },
            Content.GetTemplateList<GeneratorExtension>()!.Select(e => e.Target!.Name));
        // The pearl has one picture, tinted with the colour it shows.
        Assert.Equal(SetSpriteColor.Action.ChangeColor,
            Assert.Single(Content.GetTemplate(ChipTemplates.pearl)!.GetComponentsInChildren<SetSpriteColor>(true)).action);
    }
}
