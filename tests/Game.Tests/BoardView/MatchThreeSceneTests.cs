/*
 * Builds the whole match-three scene in a simulated world and checks what a player would see and
 * do: the counters, the framed board, its walls, a pointer drag, window changes and levels that
 * fail to open. Most tests go through Start, which sets the screen, builds a level and steps the
 * world until a move is awaited; those that need a special level write a temporary level folder
 * and call the scene's builder or template themselves. Screen size, pointer, session and slots are
 * static state shared between tests, so the order of set-up matters and Dispose puts the screen
 * and pointer back.
 */
using System.Numerics;
using Game.Tests.Board;
using Game.Tests.Play;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.BoardView;

/// <summary>The match-three scene built from its templates: the framed board and a move made with the pointer.</summary>
public class MatchThreeSceneTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so these initialisers read the
    /// static values before the test body changes them, and Dispose restores them even when an
    /// assertion fails.
    /// </summary>
    readonly int _width = Screen.width, _height = Screen.height;
    readonly IPointer _pointer = ControlAssistant.pointer;

    public void Dispose()
    {
        Screen.width = _width;
        Screen.height = _height;
        ControlAssistant.pointer = _pointer;
    }

    /// <summary>
    /// Sets the screen before the build, so the first framing already uses the asked size, and puts
    /// a hand-driven input source into the world. It returns only once the rule waits for a move; a
    /// level that never gets there fails here with its own message instead of confusing a later
    /// assertion. With restart false the level is built in the current world.
    /// </summary>
    static (World world, MatchThreeScene.Scene scene, ManualInputSource input) Start(int level, int width = 540, int height = 960, bool restart = true)
    {
        Screen.width = width;
        Screen.height = height;
        var world = restart ? GameRun.Restart(7) : World.Current;
        var input = new ManualInputSource();
        world.Input.Source = input;
        var scene = MatchThreeScene.Build(world, level);
        Assert.True(world.RunUntil(() => SessionInfo.current?.rule?.GetMode() == PlayingMode.Wait, 2000), "the level never waited for a move");
        // The input comes back after the level has been playable for a moment.
        world.RunFrames(30);
        return (world, scene, input);
    }

    /// <summary>
    /// The projected point also has a depth, which a pointer position doesn't, so only X and Y are
    /// kept.
    /// </summary>
    static Vector2 OnScreen(Camera camera, Slot cell)
    {
        var s = camera.WorldToScreenPoint(cell.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void The_hud_shows_the_level_the_moves_left_the_score_and_a_counter_per_goal_colour()
    {
        var (world, _, _) = Start(3);
        var session = SessionInfo.current!;
        var moves = world.FindWithTag(MatchThreeHud.movesTag)!;
        var movesLabel = moves.GetComponent<MovesCounter>()!.label!;
        var levelLabel = moves.GetComponent<CurrentLevel>()!._movesLabel!;
        Assert.Equal(session.GetMovesCount().ToString(), movesLabel.text);
        Assert.Equal("3", levelLabel.text);

        var goal = session.goals.OfType<ColorCollectionGoal>().Single();
        var counters = world.FindWithTag(MatchThreeHud.targetsTag)!.GetComponentsInChildren<TargetCounterColor>();
        // Compares sequences, so the counters must stand in the same order as the goal's colours,
        // with none missing or extra.
        Assert.Equal(goal.colorTarget.Keys, counters.Select(c => c.color));
        foreach (var counter in counters)
        {
            Assert.Equal(goal.colorTarget[counter.color].ToString(), counter._counter!.text);
            // The counter's picture is the chip of its colour.
            Assert.Same(ChipArt.Plain(counter.color), counter.icon!.sprite);
        }

        // The session is changed directly, without a move on the board; the frames that follow
        // give the labels and the bar time to catch up.
        session.AddMoves(-1);
        session.AddScorePoint(7);
        world.RunFrames(60);
        Assert.Equal(session.GetMovesCount().ToString(), movesLabel.text);
        Assert.Equal("7", world.Find("Points")!.GetComponent<Text>()!.text);
        var fill = world.Find("Score")!.GetComponentInChildren<ScoreBar>()!.image!;
        // The bar is full at the third star's score, so 7 points fill 7 / thirdStarScore of it.
        Assert.Equal(7f / session.design.thirdStarScore, fill.fillAmount, 3);
    }

    [Fact]
    public void A_goal_counter_tells_the_blockers_a_level_asks_to_clear_with_their_picture()
    {
        var (world, _, _) = Start(19);
        var counter = world.FindWithTag(MatchThreeHud.targetsTag)!.GetComponentsInChildren<TargetCounter>().Single();
        var ice = ILiveContent.GetAll<Ice>();
        // Guards the choice of level: the count below means little if the level holds hardly any
        // ice.
        Assert.True(ice.Count > 10);
        Assert.Equal(ice.Count.ToString(), counter._counter!.text);
        Assert.Same(ice[0].GetComponentInChildren<SpriteRenderer>(true)!.sprite, counter.icon!.sprite);

        // One hit must take exactly one off the counter. The wait asks for both the lower number
        // and the end of the collection effect, so a number that drops while an effect is still
        // running isn't accepted yet.
        ice[0].slot!.Hit(new HitContext(HitReason.BombExplosion), true);
        Assert.True(world.RunUntil(() => ILiveContent.Count<CollectionEffect>() == 0 && counter._counter.text == (ice.Count - 1).ToString(), 300),
            "the counter did not count the ice down");
    }

    /// <summary>
    /// The two screens differ in shape, about 0.56 and 0.46 wide per unit of height, so the framing
    /// is tried with more than one ratio.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(600, 1300)]
    public void The_board_is_framed_inside_the_field_area_and_drawn_under_the_chips(int width, int height)
    {
        var (_, scene, _) = Start(8, width, height);
        var design = SessionInfo.current!.design;
        // The corner at 9 * s below is the field's far corner only for a nine by nine level.
        Assert.Equal((9, 9), (design.width, design.height));

        // The field area's rectangle in screen pixels.
        var corners = new Vector2[4];
        scene.FieldArea.rect!.GetScreenCorners(corners);
        float left = corners.Min(c => c.X), right = corners.Max(c => c.X), bottom = corners.Min(c => c.Y), top = corners.Max(c => c.Y);
        float s = Project.main!.slot_offset;
        var low = scene.Camera.WorldToScreenPoint(Vector3.Zero);
        var high = scene.Camera.WorldToScreenPoint(new Vector3(9 * s, 9 * s, 0));
        // Half a pixel of slack absorbs rounding in the projection.
        Assert.True(low.X >= left - 0.5f && high.X <= right + 0.5f && low.Y >= bottom - 0.5f && high.Y <= top + 0.5f,
            $"the field ({low.X}, {low.Y})-({high.X}, {high.Y}) leaves the area ({left}, {bottom})-({right}, {top})");
        // Fitting inside would also hold for a tiny board, so one direction must match the area to
        // within a pixel.
        Assert.True(MathF.Abs((high.X - low.X) - (right - left)) < 1f || MathF.Abs((high.Y - low.Y) - (top - bottom)) < 1f,
            "the field fills the area in neither direction");

        // One background region of every cell of the level (its holes left out): two body triangles a cell.
        int cells = design.slots.Count;
        Assert.True(cells < 81, "the level has holes");
        var background = ILiveContent.GetAll<SlotRenderer>().Single();
        Assert.Equal(design.slots.Select(c => c.position), background.slots);
        var mesh = background.meshFilter.DrawMesh!;
        // Triangle t starts at index 3 * t, and its first vertex tells its kind: a negative X in
        // the second texture coordinates marks a cell body, the rest belongs to the frame.
        int bodyTriangles = Enumerable.Range(0, mesh.triangles.Length / 3).Count(t => mesh.Uv2At(mesh.triangles[3 * t]).X < 0);
        Assert.Equal(2 * cells, bodyTriangles);
        Assert.True(mesh.triangles.Length / 3 > 2 * cells, "the holes and the outline have a frame");
        var chipRenderers = World.Current.FindObjectsOfType<SpriteRenderer>().Where(r => r.sortingLayerName == "Chips").ToList();
        // Each cell of this level starts with one chip picture, so the two counts agree; a hole
        // adds none.
        Assert.Equal(cells, chipRenderers.Count);
        Assert.True(SortingLayers.Rank(background.meshRenderer.sortingLayerID) < SortingLayers.Rank(chipRenderers[0].sortingLayerID));

        // The cell pictures alternate like a checkerboard.
        var pictures = Slot.all.Values.GroupBy(c => (c.x + c.y) % 2)
            .Select(g => g.Select(c => c.GetComponent<CellImage>()!.SlotRenderer!.sprite).Distinct().Single()).ToList();
        // Cells (0,0) and (1,1) have an even sum and (1,0) an odd one. Single has already thrown
        // if cells of one parity carry different sprites, so what is left is that there are two
        // groups and their sprites differ.
        Assert.Equal(2, pictures.Count);
        Assert.NotSame(pictures[0], pictures[1]);
    }

    [Fact]
    public void A_drag_from_a_chip_towards_its_neighbour_swaps_them_and_takes_one_move()
    {
        // Level 9: level 8 opens the rake, and its lesson holds the board until the rake is used.
        var (world, scene, input) = Start(9);
        var session = SessionInfo.current!;
        var rule = (MatchThreeSwapRule)session.rule!;
        // A move may have the same cell at both ends; a drag needs two different cells.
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
        // The pointer covers a fifth of the way in each frame, ending exactly on the neighbour at
        // i = 5, so the drag is seen as a motion and not as one jump.
        for (int i = 1; i <= 5; i++)
        {
            input.PointerPosition = Vector2.Lerp(a, b, i / 5f);
            world.Step(1f / 60f);
        }
        input.Release();
        // The rule is already waiting before the swap begins, so the wait mode alone could end
        // this loop at once; the lower move count shows that the swap was really played.
        Assert.True(world.RunUntil(() => rule.GetMode() == PlayingMode.Wait && !rule.Swaping && session.GetMovesCount() < moves, 2000));
        Assert.Equal(moves - 1, session.GetMovesCount());
        // The cell may be empty or refilled by now, so the test only demands that it no longer
        // holds the chip that was dragged.
        Assert.False(from.chip.IsAlive() && ReferenceEquals(from.chip, fromChip), "the dragged chip is still where it was");
    }

    [Fact]
    public void A_minimised_window_keeps_the_camera_as_it_was_and_the_restored_one_frames_the_field_again()
    {
        var (world, scene, _) = Start(8);
        var cam = scene.Camera;
        var (size, position) = (cam.orthographicSize, cam.Transform.Position);

        Screen.width = 0;
        Screen.height = 0;
        world.RunFrames(3);
        // Nothing may be recomputed for a zero-sized screen, hence exact equality here; after the
        // restore below the framing is computed anew and is compared with a tolerance.
        Assert.Equal(size, cam.orthographicSize);
        Assert.Equal(position, cam.Transform.Position);

        // Restored at another shape: framed for that shape, then back at the first one: framed as at first.
        Screen.width = 500;
        Screen.height = 1100;
        world.RunFrames(2);
        // The size must differ at 500 x 1100, or the return to the first shape would prove
        // nothing.
        Assert.True(float.IsFinite(cam.orthographicSize) && cam.orthographicSize != size);
        Screen.width = 540;
        Screen.height = 960;
        world.RunFrames(2);
        Assert.Equal(size, cam.orthographicSize, 4);
        Assert.True(Vector3.Distance(position, cam.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_level_with_walls_draws_them_between_the_cells_over_the_background_and_under_the_chips()
    {
        using var folder = new TempFolder();
        string walls = BoardScript.Exten(BoardViewTemplates.wallsName, (1, 1, new[] { "v" }), (1, 2, new[] { "v", "h" }));
        // The walls replace the level's empty extensions element. Replace does nothing if that
        // exact text is absent, and the level would then have no walls.
        string level = PlayFixtures.Level(new[] { "RGBY", "GBYR", "BYRG", "YRGB" }).Replace("<extensions />", "<extensions>" + walls + "</extensions>");
        File.WriteAllText(folder.File("1.xml"), level);
        // The list file names the level files, and level 1 is its first entry.
        File.WriteAllText(folder.File(Match3LevelsList.listFileName), "1.xml\n");
        Screen.width = 540;
        Screen.height = 960;
        var world = GameRun.NewWorld();
        // Handlers that earlier tests left on the project's static events must not hear this
        // level.
        Project.ClearDelegates();
        MatchThreeScene.Build(world, 1, folder.Path);
        world.RunFrames(2);

        var r = world.FindObjectOfType<BorderRenderer>()!;
        Assert.Equal(BoardViewTemplates.wallsName, r.Name);
        // Two vertical segments in one run (x = 1, rows 1 to 3) and one horizontal (y = 2, columns 1 to 2): a cap at
        // each of the four run ends.
        Assert.Equal(new[] { new int2(1, 1), new int2(1, 2) }, r.verticalBorders);
        Assert.Equal(new[] { new int2(1, 2) }, r.horizontalBorders);
        var mesh = r.meshFilter.DrawMesh!;
        // Three wall segments and four caps make 7 quads of 4 vertices, 28 in all.
        Assert.Equal((2 + 1 + 4) * 4, mesh.vertexCount);
        Assert.NotNull(r.meshRenderer.sharedMaterial?.mainTexture);
        var background = ILiveContent.GetAll<SlotRenderer>().Single().meshRenderer;
        var chip = Slot.HasSlot(0, 0)!.chip!.GetComponentInChildren<SpriteRenderer>()!;
        // The layer outweighs the order inside it as long as orders stay below 1000.
        int Rank(Renderer x) => SortingLayers.Rank(x.sortingLayerID) * 1000 + x.sortingOrder;
        Assert.True(Rank(background) < Rank(r.meshRenderer) && Rank(r.meshRenderer) < Rank(chip));
    }

    /// <summary>A level folder whose one level reads but can't be laid out: a plain chip listed as a big object.</summary>
    static TempFolder UnbuildableLevel()
    {
        // The caller owns the folder and disposes of it.
        var folder = new TempFolder();
        // Starts from the first level that ships with the game and adds just the faulty entry
        // after its slots, so the rest of the file still reads and the failure comes from laying
        // out the board.
        string level = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Levels", "1.xml"))
            .Replace("</slots>", "</slots><bigObjects><bigObject position=\"(1, 1)\"><c name=\"SimpleChip\" type=\"0\" /></bigObject></bigObjects>");
        File.WriteAllText(folder.File("1.xml"), level);
        File.WriteAllText(folder.File(Match3LevelsList.listFileName), "1.xml\n");
        Screen.width = 540;
        Screen.height = 960;
        return folder;
    }

    [Fact]
    public void A_level_whose_board_cannot_be_built_fails_like_a_level_that_cannot_be_read()
    {
        using var folder = UnbuildableLevel();
        var world = GameRun.Restart(7);

        var error = Assert.Throws<LevelFormatException>(() => MatchThreeScene.Build(world, 1, folder.Path));

        Assert.Equal("level 1", error.Level);
        Assert.Contains("listed as a big object but covers one cell", error.Message);
        // A failed build must leave no half-made board behind. The second look, 30 frames later,
        // catches content or a game mode that would only start once the world runs.
        Assert.Empty(ILiveContent.GetAll());
        Assert.False(SessionInfo.current!.isPlaying);
        world.RunFrames(30);
        Assert.Empty(ILiveContent.GetAll());
        Assert.Equal(PlayingMode.NA, SessionInfo.current.rule!.GetMode());
    }

    [Fact]
    public void A_level_the_scene_switch_cannot_open_is_told_on_its_screen()
    {
        using var folder = UnbuildableLevel();
        var world = GameRun.Restart(7);
        using var log = new LogCapture();
        new SceneObject("Project").AddComponent<Project>();
        new SceneObject("RoutineRunner").AddComponent<RoutineRunner>();
        var loader = new SceneObject("Loader").AddComponent<Loader>();
        loader.LevelsLoader = new LevelsLoader(Match3LevelsList.Load(folder.Path));
        // The scene reaches its level through this static instance, so the loader must be
        // registered before the template is copied.
        Assert.Same(loader, Loader.Instance);

        World.Instantiate(MatchThreeScene.Template());   // as the scene switch copies it: the level starts when it starts
        world.RunFrames(3);

        var text = world.Find("Message")!.GetComponent<Text>()!.text;
        Assert.StartsWith("Level 1 can't be opened: level 1: ", text);
        Assert.Contains("listed as a big object but covers one cell", text);
        // The same full text goes to the error log, not only to the screen.
        Assert.Contains(text, log.Errors);
        Assert.Empty(ILiveContent.GetAll<IChip>());
    }

    [Fact]
    public void Opening_the_scene_removes_the_saved_session()
    {
        Screen.width = 540;
        Screen.height = 960;
        var world = GameRun.Restart(7);
        // The key is planted after the restart and before the build, so its absence afterwards is
        // the build's doing.
        PlayerPrefs.SetString(SessionInfo.lastSessionKey, "<session />");
        MatchThreeScene.Build(world, 1);
        Assert.False(PlayerPrefs.HasKey(SessionInfo.lastSessionKey));
    }

    [Fact]
    public void Labels_in_a_running_level_show_its_score_and_moves()
    {
        var (world, _, _) = Start(1);
        var session = SessionInfo.current!;
        var o = new SceneObject("Counters");
        o.AddComponent<Text>();
        var label = o.AddComponent<DynamicLabel>();
        label.text = "{S} / {M}";
        // A mask links a name in braces to a value: {S} becomes the current score and {M} the
        // moves left.
        label.masks.Add(new DynamicLabel.Mask("S") { value = "CurrentScore" });
        label.masks.Add(new DynamicLabel.Mask("M") { value = "CurrentMoves" });
        label.UpdateLabel();
        Assert.Equal($"0 / {session.GetMovesCount()}", o.GetComponent<Text>()!.text);

        session.AddScorePoint(40);
        session.BurnMove();
        // The label is refreshed by hand, so no frame has to pass. The expected moves are read
        // from the session after the burnt move, which checks that the label follows it and not
        // what a move costs.
        label.UpdateLabel();
        Assert.Equal($"40 / {session.GetMovesCount()}", o.GetComponent<Text>()!.text);
        world.Step(1f / 60f);
    }
}
