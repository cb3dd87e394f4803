/*
 * Checks the top and bottom edge of a deep level's active area: how a row's occupied columns are
 * measured, how an edge is sized and placed from them, and how edges and camera follow a moving
 * area. Edges restarts the run and builds project, session and edge sprites; Cells then enters
 * slots in the static Slot.all, so tests call them in that order. The last test adds a field area
 * and a camera and drives them by level events and frames.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.BoardView;

/// <summary>The edges of a deep level's active area and the camera that follows the area.</summary>
public class DeepLevelEdgesTests
{
    const float S = 0.7f;

    /// <summary>
    /// Both end columns are included; entering a position again replaces the slot stored there.
    /// </summary>
    static void Cells(int row, int fromColumn, int toColumn)
    {
        for (int x = fromColumn; x <= toColumn; x++)
        {
            var cell = new SceneObject($"Slot_{x}x{row}").AddComponent<Slot>();
            cell.position = new int2(x, row);
            Slot.all[cell.position] = cell;
        }
    }

    static DeepLevelEdges Edges(int width, int height, bool deep = true)
    {
        GameRun.Restart();
        new SceneObject("Project").AddComponent<Project>();
        SessionInfo.current = new SessionInfo(new LevelDesign { fieldSize = new int2(width, height), deep = deep, deepHeight = 12 });
        var o = new SceneObject("DeepLevelEdges");
        var edges = o.AddComponent<DeepLevelEdges>();
        SpriteRenderer Part(string name, Transform parent)
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(parent, false);
            return child.AddComponent<SpriteRenderer>();
        }
        var top = Part("Top", o.Transform);
        var bottom = Part("Bottom", o.Transform);
        edges.SetEdges(top, Part("TopShadow", top.Transform), bottom, Part("BottomShadow", bottom.Transform));
        ILiveContent.Add(edges);
        return edges;
    }

    /// <summary>
    /// The offset counts half cells: first plus last column, less 8 for a nine-wide area. Columns 2
    /// to 7 give 2 + 7 - 8 = 1.
    /// </summary>
    [Theory]
    [InlineData(2, 7, 6, 1)]
    [InlineData(0, 8, 9, 0)]
    [InlineData(0, 0, 1, -8)]
    [InlineData(12, 12, 1, 16)]
    public void A_row_spans_its_occupied_columns_measured_from_the_area_centre(int from, int to, int count, int offset)
    {
        Edges(9, 9);
        Cells(3, from, to);
        var span = DeepLevelEdges.SlotsInLine(3, 3);
        Assert.Equal((count, offset), (span.a, span.b));
    }

    [Fact]
    public void An_edge_takes_the_length_of_its_columns_and_stands_at_their_centre_on_the_row_line()
    {
        var edges = Edges(9, 9);
        Cells(4, 2, 7);
        Assert.True(edges.MoveEdge(edges.top, null, 4, 4, true));
        // Columns 2 to 7 are 6 cells, so the width is 29.2; they cover x from 2 to 8, which puts
        // the centre at 5 cells.
        Assert.Equal(new Vector2(6 * 4.65f + 1.3f, 5.12f), edges.top!.size);
        Assert.True(Vector3.Distance(new Vector3(5 * S, 4 * S, 0), edges.top.Transform.Position) < 1e-5f);
        // A row without cells gives a zero-length edge.
        edges.MoveEdge(edges.bottom, null, 9, 9, true);
        Assert.Equal(new Vector2(0, 5.12f), edges.bottom!.size);
    }

    [Fact]
    public void When_the_area_moves_the_edges_follow_and_the_camera_is_sent_after_it()
    {
        var edges = Edges(5, 4);
        for (int row = 0; row < 12; row++) Cells(row, 0, 4);
        var session = SessionInfo.current!;
        session.activeArea.position = new int2(0, 0);
        session.activeArea.size = new int2(5, 4);
        new SceneObject("FieldArea").AddComponent<FieldArea>();
        var cameraObject = new SceneObject("Camera");
        cameraObject.AddComponent<Camera>();
        var camera = cameraObject.AddComponent<GameCamera>();
        Assert.Equal(2 * S, camera.Transform.Position.Y, 4);
        Project.onLevelStart.Invoke();
        Assert.Equal(4 * S, edges.top!.Transform.Position.Y, 4);
        Assert.Equal(0f, edges.bottom!.Transform.Position.Y, 4);

        session.activeArea.position = new int2(0, 6);
        World.Current.RunFrames(3);
        // Within three frames the edges stand at rows 6 + 4 and 6, while the camera is still
        // gliding and needs the bounded wait below.
        Assert.Equal(10 * S, edges.top.Transform.Position.Y, 4);
        Assert.Equal(6 * S, edges.bottom.Transform.Position.Y, 4);
        Assert.True(camera.IsMoving);
        Assert.True(World.Current.RunUntil(() => !camera.IsMoving, 600));
        Assert.Equal((6 + 2) * S, camera.Transform.Position.Y, 4);

        // The level's end hides the edges and stops following.
        Project.onLevelEnd.Invoke();
        Assert.False(edges.top.SceneObject.ActiveSelf);
        Assert.False(edges.bottom.SceneObject.ActiveSelf);
        // The edges must also have left the start event, or a later level would still call them.
        Assert.Equal(0, Project.onLevelStart.Count);
    }
}
