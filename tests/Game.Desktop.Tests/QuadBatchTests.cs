using System.Numerics;
using Qelvar.Desktop;
using Raylib_cs;

namespace Game.Desktop.Tests;

/// <summary>
/// The batch's runs, checked without a window: quads painted on a small grid in the order the batch sends them give the
/// picture painting them in the order they came gives, in fewer runs where quads of a texture don't meet others.
/// </summary>
public class QuadBatchTests
{
    /// <summary>A quad over the grid cells x0..x1-1, y0..y1-1, its number in the colour's red and green.</summary>
    static void Add(QuadBatch batch, uint texture, int number, float x0, float y0, float x1, float y1)
    {
        var c = new Color((byte)(number % 256), (byte)(number / 256), (byte)texture, (byte)255);
        batch.Add(texture, new(new(x0, y0), Vector2.Zero, c), new(new(x0, y1), Vector2.Zero, c),
            new(new(x1, y1), Vector2.Zero, c), new(new(x1, y0), Vector2.Zero, c));
    }

    /// <summary>Paints the quads as sent (the last one over a cell wins, as blending makes the order count) and counts the runs.</summary>
    static (int[,] grid, int runs, int quads) Paint(QuadBatch batch, int size)
    {
        var grid = new int[size, size];
        int runs = 0, quads = 0;
        batch.Flush((texture, vertices) =>
        {
            runs++;
            for (int q = 0; q < vertices.Count; q += 4)
            {
                quads++;
                var a = vertices[q].Position;
                var c = vertices[q + 2].Position;
                Assert.Equal(texture, (uint)vertices[q].Color.B);
                int number = vertices[q].Color.R + 256 * vertices[q].Color.G;
                for (int y = (int)a.Y; y < (int)c.Y; y++)
                    for (int x = (int)a.X; x < (int)c.X; x++)
                        grid[x, y] = number;
            }
        });
        return (grid, runs, quads);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_quads_of_three_textures_paint_the_picture_of_their_order(int seed)
    {
        const int size = 40, count = 400;
        var random = new Random(seed);
        var quads = Enumerable.Range(0, count).Select(_ =>
        {
            int x = random.Next(size - 1), y = random.Next(size - 1);
            return (texture: (uint)random.Next(1, 4), x, y, w: random.Next(1, Math.Min(8, size - x) + 1), h: random.Next(1, Math.Min(8, size - y) + 1));
        }).ToList();
        var batched = new QuadBatch();
        for (int i = 0; i < count; i++) Add(batched, quads[i].texture, i + 1, quads[i].x, quads[i].y, quads[i].x + quads[i].w, quads[i].y + quads[i].h);
        var (picture, runs, painted) = Paint(batched, size);

        var expected = new int[size, size];
        for (int i = 0; i < count; i++)
            for (int y = quads[i].y; y < quads[i].y + quads[i].h; y++)
                for (int x = quads[i].x; x < quads[i].x + quads[i].w; x++)
                    expected[x, y] = i + 1;
        Assert.Equal(count, painted);
        Assert.Equal(expected, picture);
        // Texture changes in the given order, against runs sent: the batch must merge some.
        int changes = 1 + Enumerable.Range(1, count - 1).Count(i => quads[i].texture != quads[i - 1].texture);
        Assert.True(runs < changes, $"{runs} runs for {changes} texture changes");
    }

    [Fact]
    public void A_board_of_two_alternating_textures_with_labels_over_its_cells_takes_two_runs_and_overlaps_keep_their_order()
    {
        var batch = new QuadBatch();
        int n = 0;
        // A 9x9 checkerboard alternating two textures, cells touching but not overlapping.
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 9; x++)
                Add(batch, (uint)(1 + (x + y) % 2), ++n, x * 4, y * 4, x * 4 + 4, y * 4 + 4);
        var (_, runs, _) = Paint(batch, 40);
        Assert.Equal(2, runs);

        // A panel, a label on it, a second panel overlapping the first label, its own label: the second panel must
        // come after the first label.
        Add(batch, 1, 1, 0, 0, 10, 10);
        Add(batch, 2, 2, 2, 2, 8, 8);
        Add(batch, 1, 3, 6, 0, 16, 10);
        Add(batch, 2, 4, 8, 2, 14, 8);
        var (picture, overlapped, _) = Paint(batch, 20);
        Assert.Equal(4, overlapped);
        Assert.Equal(2, picture[4, 4]);
        Assert.Equal(3, picture[7, 4]);
        Assert.Equal(4, picture[10, 4]);
    }
}
