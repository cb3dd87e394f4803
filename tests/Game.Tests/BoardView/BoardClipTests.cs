using Game.Tests.Play;
using Qelvar.GameCore;

namespace Game.Tests.BoardView;

/// <summary>The board clips what stands in its cells to the cells: a new chip shows only once it is over the board.</summary>
public class BoardClipTests
{
    static (int, int)[] Cells(params string[] rowsTopFirst) =>
        rowsTopFirst.SelectMany((row, i) => row.Select((c, x) => (c, x, y: rowsTopFirst.Length - 1 - i)))
            .Where(t => t.c == '#').Select(t => (t.x, t.y)).ToArray();

    public static TheoryData<string[], string> Shapes => new()
    {
        { new[] { "###", "###", "###" }, "0,0 3x3" },
        { new[] { "#..", "#..", "###" }, "0,0 1x3 | 1,0 2x1" },
        { new[] { ".#.", "###", ".#." }, "0,1 1x1 | 1,0 1x3 | 2,1 1x1" },
        { new[] { "##.##", "#####" }, "0,0 2x2 | 2,0 1x1 | 3,0 2x2" },   // a notch at the top
        { new[] { "#.#", "...", "#.#" }, "0,0 1x1 | 0,2 1x1 | 2,0 1x1 | 2,2 1x1" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Cells_merge_into_column_runs_joined_across_equal_neighbours(string[] rows, string expected)
    {
        var rects = RenderClip.Merge(Cells(rows), 2f);
        string Text(RectF r) => $"{r.x / 2},{r.y / 2} {r.width / 2}x{r.height / 2}";
        Assert.Equal(expected, string.Join(" | ", rects.Select(Text)));
        // The rectangles cover exactly the cells.
        Assert.Equal(Cells(rows).Length * 4f, rects.Sum(r => r.width * r.height));
    }

    [Theory]
    // The piece spans x -2..10 and y 0..10 over pixels -20..100 and 0..100: ten pixels a unit.
    [InlineData(5f, 0f, 5f, 10f, "5,0 5x10", "50,0 50x100")]     // the right half keeps the right half of the pixels
    [InlineData(-4f, 8f, 4f, 4f, "-2,8 2x2", "-20,80 20x20")]    // the clip overhangs the piece's top left corner
    [InlineData(-9f, -9f, 30f, 30f, "-2,0 12x10", "-20,0 120x100")]
    public void A_piece_is_cut_to_the_clip_with_its_pixels(float cx, float cy, float cw, float ch, string part, string pixels)
    {
        var piece = new RectF(-2f, 0f, 12f, 10f);
        string Text(RectF r) => FormattableString.Invariant($"{r.x},{r.y} {r.width}x{r.height}");
        Assert.True(RenderClip.Cut(piece, new RectF(-20f, 0f, 120f, 100f), new RectF(cx, cy, cw, ch), out var cut, out var cutPixels));
        Assert.Equal((part, pixels), (Text(cut), Text(cutPixels)));
        Assert.False(RenderClip.Cut(piece, new RectF(-20f, 0f, 120f, 100f), new RectF(10f, 0f, 5f, 5f), out _, out _));
    }

    [Fact]
    public void The_field_clips_its_contents_to_its_cells_and_a_new_chip_starts_outside_them()
    {
        // Two columns; the left one is a cell shorter, and the bottom left chip is missing, so its column refills.
        var play = PlayScript.Start(PlayFixtures.Level(new[] { ".R", "GB", " Y" }, generators: true), settle: false);
        var clip = play.Field.sceneFolder!.GetComponent<RenderClip>()!;
        float s = Project.main!.slot_offset;
        Assert.Equal(new[] { new RectF(0, 0, s, 2 * s), new RectF(s, 0, s, 3 * s) }, clip.rects);

        var picture = play.Cell(1, 2).chip!.GetComponentInChildren<SpriteRenderer>()!;
        Assert.True(clip.Clips(picture));
        Assert.False(clip.Clips(new SceneObject("Elsewhere").AddComponent<SpriteRenderer>()));

        var spawned = new List<ISlotContent>();
        play.Field.OnContentGenerate += spawned.Add;
        play.StepUntil(() => spawned.Count > 0);
        var chip = spawned[0];
        var world = new List<RectF>();
        clip.WorldRects(world);
        var at = chip.Transform.Position;
        Assert.True(clip.Clips(chip.GetComponentInChildren<SpriteRenderer>()!));
        Assert.DoesNotContain(world, r => r.Contains(new System.Numerics.Vector2(at.X, at.Y)));   // it enters from above the board
    }
}
