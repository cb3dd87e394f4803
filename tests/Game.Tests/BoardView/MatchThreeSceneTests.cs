using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.BoardView;

/// <summary>The match-three scene built from its templates: the framed board and a move made with the pointer.</summary>
public class MatchThreeSceneTests : IDisposable
{
    readonly int _width = Screen.width, _height = Screen.height;
    readonly IPointer _pointer = ControlAssistant.pointer;

    public void Dispose()
    {
        Screen.width = _width;
        Screen.height = _height;
        ControlAssistant.pointer = _pointer;
    }

    static (World world, MatchThreeScene.Scene scene, ManualInputSource input) Start(int level, int width = 540, int height = 960)
    {
        Screen.width = width;
        Screen.height = height;
        var world = GameRun.Restart(7);
        var input = new ManualInputSource();
        world.Input.Source = input;
        var scene = MatchThreeScene.Build(world, level, pointer: new HostPointer(world));
        Assert.True(world.RunUntil(() => SessionInfo.current?.rule?.GetMode() == PlayingMode.Wait, 2000), "the level never waited for a move");
        // The input comes back after the level has been playable for a moment.
        world.RunFrames(30);
        return (world, scene, input);
    }

    static Vector2 OnScreen(Camera camera, Slot cell)
    {
        var s = camera.WorldToScreenPoint(cell.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(600, 1300)]
    public void The_board_is_framed_inside_the_field_area_and_drawn_under_the_chips(int width, int height)
    {
        var (_, scene, _) = Start(8, width, height);
        var design = SessionInfo.current!.design;
        Assert.Equal((9, 9), (design.width, design.height));

        // The field area's rectangle in screen pixels.
        var corners = new Vector2[4];
        scene.FieldArea.rect!.GetScreenCorners(corners);
        float left = corners.Min(c => c.X), right = corners.Max(c => c.X), bottom = corners.Min(c => c.Y), top = corners.Max(c => c.Y);
        float s = Project.main!.slot_offset;
        var low = scene.Camera.WorldToScreenPoint(Vector3.Zero);
        var high = scene.Camera.WorldToScreenPoint(new Vector3(9 * s, 9 * s, 0));
        Assert.True(low.X >= left - 0.5f && high.X <= right + 0.5f && low.Y >= bottom - 0.5f && high.Y <= top + 0.5f,
            $"the field ({low.X}, {low.Y})-({high.X}, {high.Y}) leaves the area ({left}, {bottom})-({right}, {top})");
        Assert.True(MathF.Abs((high.X - low.X) - (right - left)) < 1f || MathF.Abs((high.Y - low.Y) - (top - bottom)) < 1f,
            "the field fills the area in neither direction");

        // One background region of every cell of the level (its holes left out): two body triangles a cell.
        int cells = design.slots.Count;
        Assert.True(cells < 81, "the level has holes");
        var background = ILiveContent.GetAll<SlotRenderer>().Single();
        Assert.Equal(design.slots.Select(c => c.position), background.slots);
        var mesh = background.meshFilter.DrawMesh!;
        int bodyTriangles = Enumerable.Range(0, mesh.triangles.Length / 3).Count(t => mesh.Uv2At(mesh.triangles[3 * t]).X < 0);
        Assert.Equal(2 * cells, bodyTriangles);
        Assert.True(mesh.triangles.Length / 3 > 2 * cells, "the holes and the outline have a frame");
        var chipRenderers = World.Current.FindObjectsOfType<SpriteRenderer>().Where(r => r.sortingLayerName == "Chips").ToList();
        Assert.Equal(cells, chipRenderers.Count);
        Assert.True(SortingLayers.Rank(background.meshRenderer.sortingLayerID) < SortingLayers.Rank(chipRenderers[0].sortingLayerID));

        // The cell pictures alternate like a checkerboard.
        var pictures = Slot.all.Values.GroupBy(c => (c.x + c.y) % 2)
            .Select(g => g.Select(c => c.GetComponent<CellImage>()!.SlotRenderer!.sprite).Distinct().Single()).ToList();
        Assert.Equal(2, pictures.Count);
        Assert.NotSame(pictures[0], pictures[1]);
    }

    [Fact]
    public void A_drag_from_a_chip_towards_its_neighbour_swaps_them_and_takes_one_move()
    {
        var (world, scene, input) = Start(8);
        var session = SessionInfo.current!;
        var rule = (MatchThreeSwapRule)session.rule!;
        var move = rule.FindMoves().First(m => m.from != m.to);
        var from = Slot.HasSlot(move.from)!;
        var to = Slot.HasSlot(move.to)!;
        var fromChip = from.chip!;
        int moves = session.GetMovesCount();

        // Press on the first chip, drag over a few frames towards the other, release.
        var a = OnScreen(scene.Camera, from);
        var b = OnScreen(scene.Camera, to);
        input.PointerPosition = a;
        input.Press();
        world.RunFrames(2);
        for (int i = 1; i <= 5; i++)
        {
            input.PointerPosition = Vector2.Lerp(a, b, i / 5f);
            world.Step(1f / 60f);
        }
        input.Release();
        Assert.True(world.RunUntil(() => rule.GetMode() == PlayingMode.Wait && !rule.Swaping && session.GetMovesCount() < moves, 2000));
        Assert.Equal(moves - 1, session.GetMovesCount());
        Assert.False(from.chip.IsAlive() && ReferenceEquals(from.chip, fromChip), "the dragged chip is still where it was");
    }
}
