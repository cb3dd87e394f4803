/*
 * Drives the scrolling level map by calling its methods and stepping a world, then compares
 * locations, buttons, camera and friends' avatars. The usual order matters: Profile sets the
 * player's scores and friends, Assistant builds the table of locations, and only then does
 * Displayer activate the map, which opens at once on the player's location. A Step lets started
 * components act and destroyed objects go. Separate tests cover the answer panel and the parallax
 * animators. The screen size and the current user are static, so the tests lean on the
 * constructor, Profile and Dispose to set them.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Meta;

/// <summary>
/// The kit's level map, which no scene of the game holds, on its code-made templates: a 540 x 960 screen, locations
/// 12 units high, a kit profile and friends filled by the test.
/// </summary>
public sealed class LevelMapTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so the new world is there before
    /// Content is added to it. The test framework makes a new instance for each test, which gives
    /// each its own world.
    /// </summary>
    readonly World _world = GameRun.Restart();
    /// <summary>
    /// Read here, before the constructor sets its own size, so that Dispose can put the earlier
    /// values back.
    /// </summary>
    readonly int _width = Screen.width, _height = Screen.height;

    public LevelMapTests()
    {
        Screen.width = 540;
        Screen.height = 960;
        var content = new SceneObject("Content").AddComponent<Content>();
        LevelMapTemplates.Register(content);
    }

    /// <summary>
    /// The screen size is static and outlives the test. Left at 540 x 960, it would change the
    /// pixel results of tests run later.
    /// </summary>
    public void Dispose()
    {
        Screen.width = _width;
        Screen.height = _height;
    }

    /// <summary>The map's assistant over locations of these slot counts; levels 1 to <paramref name="designed"/> have designs.</summary>
    static LevelMapAssistant Assistant(int designed, params int[] slots)
    {
        var o = new SceneObject("LevelMap");
        // The object stays inactive while the component is added and its templates are filled in,
        // so the list is complete by the time it is activated.
        o.SetActive(false);
        var assistant = o.AddComponent<LevelMapAssistant>();
        for (int i = 0; i < slots.Length; i++) assistant.locationTemplates.Add(LevelMapTemplates.Location("Location" + i, slots[i]));
        o.SetActive(true);
        // Turns slot counts into level ranges: 3, 5 and 2 slots give levels 1-3, 4-8 and 9-10. It
        // needs the templates to be in the list already.
        assistant.BuildTable();
        // Designs are counted apart from slots, so a map can have more slots than playable levels.
        // Assistant(6, 8) leaves slots 7 and 8 without a design.
        assistant.hasDesign = level => level >= 1 && level <= designed;
        assistant.lastDesignedLevel = () => designed;
        return assistant;
    }

    /// <summary>
    /// Call this after Profile and Assistant. Activating the component builds the map, so
    /// locationsList holds the player's location on return, and the line is assigned beforehand
    /// because the build adds points to it.
    /// </summary>
    static LevelMapDisplayer Displayer()
    {
        var o = new SceneObject("Displayer");
        o.SetActive(false);
        var displayer = o.AddComponent<LevelMapDisplayer>();
        displayer.line = new SceneObject("Line").AddComponent<Line>();
        o.SetActive(true);
        return displayer;
    }

    /// <summary>A kit profile whose best scores are these (level, score) pairs, and friends at these levels.</summary>
    static void Profile((int level, int score)[] scores, params (string id, int level)[] friends)
    {
        var user = new CurrentUser();
        // Only levels with a score are entered, and the player stands on the next one: scores on 1
        // and 2 make level 3 the current level.
        foreach (var (level, score) in scores) user.sessions[level] = new User.LevelStatistic { bestScore = score };
        CurrentUser.main = user;
        // Kept inactive: a started connection would replace the friends with its own.
        var holder = new SceneObject("Online");
        holder.SetActive(false);
        var online = holder.AddComponent<Online>();
        // The player is in the list too, ahead of the friends.
        online.players = [user, .. friends.Select(f => Friend(f.id, f.level))];
    }

    /// <summary>
    /// A friend stands on the level after the last one scored, so level 3 means scores on 1 and 2,
    /// and level 1 means none at all.
    /// </summary>
    static User Friend(string id, int level)
    {
        var friend = new User { socialUserID = id };
        for (int l = 1; l < level; l++) friend.sessions[l] = new User.LevelStatistic { bestScore = 100 };
        return friend;
    }

    /// <summary>
    /// Height in pixels counted from the bottom: 0 is the screen's lower edge and 960 its upper
    /// one.
    /// </summary>
    float ScreenY(LevelMapDisplayer map, Transform t) => map.mapCamera!.WorldToScreenPoint(t.Position).Y;

    /// <summary>
    /// The levels lie on both sides of each border (3 and 4, 8 and 9) and beyond both ends. Numbers
    /// too low go to the first location, numbers too high to the last.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    [InlineData(10, 2)]
    [InlineData(99, 2)]
    public void The_location_table_follows_the_slot_counts_and_a_level_finds_its_location(int level, int order)
    {
        var assistant = Assistant(10, 3, 5, 2);
        Assert.Equal([(1, 3, 3, 0), (4, 8, 5, 1), (9, 10, 2, 2)], assistant.locationsInfo.Select(i => (i.firstLevel, i.lastLevel, i.levelCount, i.order)));
        Assert.Equal(3, assistant.GetLocationCount());
        // Only level numbers are brought into range. A location order outside the table, 3 here or
        // -1 below, gives null.
        Assert.Null(assistant.GetLocationInfo(3));
        var location = assistant.CreateNewLocationByLevelNumber(level)!;
        Assert.Equal(order, location.order);
        Assert.Equal("Location" + order, location.SceneObject.Name);
        Assert.Null(assistant.CreateNewLocation(-1));
    }

    [Fact]
    public void The_buttons_are_done_current_locked_or_in_the_making_by_the_profile_and_friends_stand_on_their_levels()
    {
        Profile([(1, 500), (2, 300)], ("friend:a", 3), ("friend:b", 5), ("friend:c", 3));
        Assistant(6, 8);
        var map = Displayer();
        var location = map.locationsList[0];
        // A button made from a template has "(Clone)" after the template's name. Removing it lets
        // the name be compared with LevelButton's constants.
        var kinds = location.Slots.Select(slot => slot.ChildCount == 0 ? "empty" : slot.Children[0].SceneObject.Name.Replace("(Clone)", "")).ToList();
        // Levels 1 and 2 have scores, 3 comes next, and 4 to 6 are designed but not reached. Slot
        // 7, the first without a design, shows the in-the-making button, and slot 8 stays empty.
        Assert.Equal([LevelButton.Item, LevelButton.Item, LevelButton.CurrentItem, LevelButton.LockedItem, LevelButton.LockedItem,
            LevelButton.LockedItem, LevelButton.WipItem, "empty"], kinds);
        var first = location.GetLevelButton(1)!.SceneObject.GetComponentInChildren<LevelButton>()!;
        Assert.Equal((1, "1"), (first.level, first.levelNumber!.text));
        Assert.True(first.stars!.SceneObject.ActiveSelf);
        // Waypoints count slots, not buttons, so the empty eighth slot has one as well.
        Assert.Equal(8, location.waypoints.Count);
        Assert.Equal(8, map.line!.points.Count);

        // Two friends on level 3 take two of its three avatar slots; level 5's friend has one.
        _world.Step(1f / 60f);
        var onThree = location.GetLevelButton(3)!.SceneObject.GetComponentInChildren<LevelMapAvatars>()!;
        // The player is on level 3 too and is in the same list of players, but only friends get an
        // avatar here.
        Assert.Equal(["friend:a", "friend:c"], onThree.avatars.Select(a => a.userID));
        Assert.Equal(2, onThree.SceneObject.GetComponentsInChildren<MapAvatar>().Count);
        Assert.Single(location.GetLevelButton(5)!.SceneObject.GetComponentInChildren<LevelMapAvatars>()!.avatars);
        Assert.Null(location.GetLevelButton(1)!.SceneObject.GetComponentInChildren<LevelMapAvatars>());
        Assert.Null(location.GetLevelButton(9));
    }

    [Fact]
    public void A_change_of_the_profiles_counts_rebuilds_the_buttons_and_a_refresh_builds_the_map_anew_from_the_players_location()
    {
        Profile([(1, 500), (2, 300)]);
        Assistant(8, 4, 4);
        var map = Displayer();
        _world.Step(1f / 60f);
        // Four levels to a location, so integer division finds it: levels 1 to 4 give 0, level 5
        // gives 1. Asking for level 5 needs location 1 to be spawned. The first child is read, so
        // an old button not yet gone would answer for the new one.
        string Kind(int level) => map.locationsList[(level - 1) / 4].GetLevelButton(level)!.Children[0].SceneObject.Name.Replace("(Clone)", "");
        Assert.Equal((LevelButton.CurrentItem, LevelButton.LockedItem), (Kind(3), Kind(4)));

        CurrentUser.main!.sessions[3] = new User.LevelStatistic { bestScore = 200 };
        CurrentUser.main.sessions[4] = new User.LevelStatistic { bestScore = 100 };
        // Writing to the sessions alone is followed by this call, which tells the map that the
        // counts have changed.
        ItemCounter.RefreshAll();
        _world.Step(1f / 60f);   // the old buttons go at the frame's end
        Assert.Equal((LevelButton.Item, LevelButton.Item, LevelButton.CurrentItem), (Kind(3), Kind(4), Kind(5)));

        // Level 5 is the player's now: the map built anew opens on its location.
        var before = map.locationsList.Values.ToList();
        // The locations were copied to a list first, because Refresh empties the dictionary they
        // came from.
        map.Refresh();
        Assert.All(before, l => Assert.False(l.IsAlive()));
        // Rebuilding the buttons kept both locations. Refresh keeps neither and starts with the
        // player's location alone, back at the origin.
        Assert.Equal([1], map.locationsList.Keys);
        Assert.Equal(Vector3.Zero, map.locationsList[1].Transform.LocalPosition);
    }

    [Fact]
    public void A_location_without_its_buttons_folder_says_so()
    {
        using var log = new LogCapture();
        var o = new SceneObject("Bare");
        var location = o.AddComponent<MapLocation>();
        // The missing folder is logged and the call returns without throwing.
        location.CreateButtons();
        Assert.Contains("I can't find Buttons folder", log.Errors);
    }

    [Fact]
    public void The_map_opens_on_the_players_location_spawns_the_neighbour_whose_connector_is_near_and_joins_their_connectors()
    {
        // Scores on 1 to 4 put the player on level 5, the first of the second location, so there
        // is a neighbour on either side.
        Profile([(1, 500), (2, 300), (3, 200), (4, 100)]);
        var assistant = Assistant(12, 4, 4, 4);
        var map = Displayer();
        Assert.Equal("Map_Displayer", map.content!.SceneObject.Name);
        Assert.Equal(("MapCamera_Displayer", Color.black, -10f), (map.mapCamera!.SceneObject.Name, map.mapCamera.backgroundColor, map.mapCamera.Transform.Position.Z));
        // This comes to about 10.667. The view is then 21.33 units high and, at 540 to 960, 12
        // units wide.
        Assert.Equal(1200f * 960 * 0.5f / (540 * 100), map.camSizeMax, 3);
        Assert.Equal(3.5f, map.camSizeMin);
        Assert.Equal(map.camSizeMax, map.mapCamera.orthographicSize);
        // A fifth of the screen's height, 192 pixels, is added above and below as the band in
        // which locations are kept.
        Assert.Equal(0.2f * 960, map.spawnOffset, 3);

        // Level 5 is the player's: its location opens at the origin. Both neighbours' connectors are within the band:
        // when it starts it spawns the next one, and the next check, at the first move, the previous one.
        var middle = map.locationsList[1];
        Assert.Equal([1], map.locationsList.Keys);
        _world.Step(1f / 60f);
        Assert.Equal([1, 2], map.locationsList.Keys.Order());
        map.Move(new Vector2(0, -1));
        Assert.Equal([0, 1, 2], map.locationsList.Keys.Order());
        Assert.Equal(Vector3.Zero, middle.Transform.LocalPosition);
        // Neighbours are placed by laying connector on connector, so the positions are equal and
        // no gap opens between locations. The middle one stays at the origin.
        Assert.Equal(middle.nextLocationConnector!.Position, map.locationsList[2].previousLocationConnector!.Position);
        Assert.Equal(middle.previousLocationConnector!.Position, map.locationsList[0].nextLocationConnector!.Position);
        Assert.Same(map.locationsList[2], middle.nextLocation);
        // Three locations with four slots each.
        Assert.Equal(12, map.waypoints.Count);
        Assert.True(assistant.hasDesign(12));

        // Visibility: above the band, inside, below it.
        var probe = new SceneObject("Probe").Transform;
        // With an offset of 192, the probes stand at heights -193, -191, 1151 and 1152.01 pixels,
        // and IsVisible answers 1, 0, 0 and -1. The sign tells on which side the point lies.
        foreach (var (pixels, expected) in new[] { (-map.spawnOffset - 1, 1), (-map.spawnOffset + 1, 0), (960 + map.spawnOffset - 1, 0), (960 + map.spawnOffset + 0.01f, -1) })
        {
            probe.Position = map.mapCamera.ScreenToWorldPoint(new Vector3(0, pixels, 10));
            Assert.Equal(expected, map.IsVisible(probe));
        }
    }

    [Fact]
    public void Dragging_stops_at_the_first_and_last_locations_edges_clears_the_inertia_and_destroys_what_leaves_the_band()
    {
        Profile([]);
        Assistant(16, 4, 4, 4, 4);
        var map = Displayer();
        // Kept in a variable, because the dictionary drops this location once it leaves the band
        // and its destruction is checked later.
        var first = map.locationsList[0];
        _world.Step(1f / 60f);

        // Up from the start: the first location's bottom connector lands on the screen's bottom edge.
        map.inertion = new Vector2(0, 30);
        map.Move(new Vector2(0, 50));
        // Reaching the edge also clears the inertia. Otherwise it would go on pushing against the
        // stop in the following frames.
        Assert.Equal(Vector2.Zero, map.inertion);
        Assert.Equal(0f, ScreenY(map, first.previousLocationConnector!), 2);

        // Far down: the last location's top connector stops on the top edge, and the first one has left.
        for (int i = 0; i < 20; i++) map.Move(new Vector2(0, -300));
        // The twenty drags ask for 6000 pixels, but four locations of 12 units at 45 pixels a unit
        // are only 2160 high, so the last drags run into the stop. This frame lets the destroyed
        // locations go.
        _world.Step(1f / 60f);
        var last = map.locationsList[3];
        Assert.Equal(960f, ScreenY(map, last.nextLocationConnector!), 2);
        Assert.False(first.IsAlive());
        Assert.False(map.locationsList.ContainsKey(0));

        // Sideways the camera stays within the zoomed-in room (none at the widest zoom).
        map.Move(new Vector2(-5000, 0));
        Assert.Equal(0f, map.mapCamera!.Transform.Position.X);
        map.mapCamera.orthographicSize = map.camSizeMin;
        map.Move(new Vector2(-5000, 0));
        // About 4.031 units: half the map's width of 12, less half the view's width at this zoom,
        // 1.969. Dragging left moves the camera right.
        Assert.Equal((map.camSizeMax - map.camSizeMin) * 1200f / (map.camSizeMax * 200f), map.mapCamera.Transform.Position.X, 3);

        // Inertia carries the map on after a drag and wears off by the friction.
        map.mapCamera.orthographicSize = map.camSizeMax;
        // The map stood at its top end, where inertia in that direction would be cleared at once.
        // Moving back 600 pixels makes room for it.
        map.Move(new Vector2(0, 600));
        map.inertion = new Vector2(0, -40);
        float before = map.mapCamera.Transform.Position.Y;
        _world.Step(0.01f);
        Assert.True(map.mapCamera.Transform.Position.Y > before);
        // One frame of 0.01 s takes the inertia from 40 to 10. It then ends at exactly zero
        // instead of swinging to the other side.
        Assert.Equal(10f, map.inertion.Y * -1, 2);
        _world.RunFrames(3, 0.01f);
        Assert.Equal(Vector2.Zero, map.inertion);
    }

    [Fact]
    public void A_click_on_a_level_button_selects_its_design_unless_it_ended_a_drag()
    {
        Profile([(1, 500)]);
        Assistant(6, 6);
        var levels = new LevelsLoader(Match3LevelsList.Load(Path.Combine(Assets.Root, "Levels")));
        // The level assistant hands out the loaded levels, which the click needs in order to find
        // the design.
        _ = new LevelAssistant(() => levels, static () => { });
        var map = Displayer();
        _world.Step(1f / 60f);
        var button = map.locationsList[0].GetLevelButton(2)!;
        // Taking the position from the button itself makes the click hit level 2 at whatever zoom
        // the map opens with.
        var at = map.mapCamera!.WorldToScreenPoint(button.Position);
        var click = new PointerEventData { position = new Vector2(at.X, at.Y) };

        map.OnBeginDrag(click);
        map.OnEndDrag(click);
        // The click that closes a drag is swallowed, and it uses up the mark left by the drag, so
        // the same event sent again selects the level.
        map.OnPointerClick(click);
        Assert.Null(LevelDesign.selected);
        map.OnPointerClick(click);
        Assert.Equal(2, LevelDesign.selected!.number);
    }

    [Fact]
    public void The_question_shows_as_many_answers_as_it_has_buttons_and_keeps_the_one_pressed()
    {
        var canvas = new SceneObject("Canvas");
        var question = LevelMapTemplates.QuestionPanel(RectTransform.Of(canvas));
        Assert.Same(question, Question.main);
        using (var log = new LogCapture())
        {
            question.Ask("Title", "Really?");
            Assert.Contains("Question without answers!", log.Errors);
            // With no answer to press, waiting would never end, so Wait is false from the start.
            Assert.False(question.Wait());
        }
        question.Ask("Leave?", "The level is lost.", "Yes", "No");
        Assert.True(question.Wait());
        Assert.Equal(("Leave?", "The level is lost."), (question.title!.text, question.descritpion!.text));
        Assert.Equal([true, true, false], question.answerButtons.Select(b => b.SceneObject.ActiveSelf));
        Assert.Equal(["Yes", "No"], question.answerButtons.Take(2).Select(b => b.GetComponentInChildren<Text>()!.text));
        question.answerButtons[1].onClick.Invoke();
        Assert.False(question.Wait());
        // The result is the index of the pressed button counted from zero, so "No" is 1.
        Assert.Equal(1, question.GetResult());
        // The panel has three buttons, so the fourth answer has none to show it. The third, hidden
        // by the question before, must be shown again.
        question.Ask("Again?", "", "One", "Two", "Three", "Four");
        Assert.All(question.answerButtons, b => Assert.True(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_parallax_follows_its_pivots_height_on_screen_and_turns_the_short_way()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 4.8f;   // 960 pixels for 9.6 units
        var pivot = new SceneObject("Pivot").Transform;
        var o = new SceneObject("Decoration");
        var tween = o.AddComponent<ParallaxTweenAnimator>();
        tween.pivot = pivot;
        tween.SetCamera(camera);
        tween.start = 0.25f;
        tween.end = 0.75f;
        tween.position = true;
        tween.endPosition = new Vector3(10, 0, 0);
        tween.rotation = true;
        // From 350 to 10 the short way is 20 degrees through 0, so half way is 0. Plain
        // interpolation of the numbers would give 180.
        tween.startRotation = 350;
        tween.endRotation = 10;

        // The pivot at the screen's middle is half way from a quarter to three quarters of the height.
        _world.Step(1f / 60f);
        // The pivot's height is 0.5 of the screen, and (0.5 - 0.25) / (0.75 - 0.25) is 0.5.
        Assert.Equal(0.5f, tween.lastTime, 3);
        Assert.Equal(5f, o.Transform.LocalPosition.X, 3);
        // Rounding and the remainder make 0, 360 and values a hair away from them count as the
        // same angle.
        Assert.Equal(0f, MathF.Round(o.Transform.LocalEulerAngles.Z) % 360f);
        pivot.Position = new Vector3(0, 2.4f, 0);   // three quarters up
        _world.Step(1f / 60f);
        // At 2.4 units the pivot is (2.4 + 4.8) / 9.6 = 0.75 of the way up, which is the end
        // value, so progress is 1.
        Assert.Equal(1f, tween.lastTime, 3);
        Assert.Equal(10f, o.Transform.LocalPosition.X, 3);

        tween.Inverse();
        Assert.Equal((new Vector3(10, 0, 0), 10f), (tween.startPosition, tween.startRotation));

        // The clip animator samples its clip at the same progress.
        var clip = new AnimationClip("Sway") { length = 2f };
        // The curve rises from 0 to 8 over the clip's 2 seconds, so progress 0.5 samples it at 1
        // second and gives 4.
        clip.SetCurve("", ClipProperty.PositionX, AnimationCurve.Linear(0, 0, 2, 8));
        var swaying = new SceneObject("Sway");
        var animation = swaying.AddComponent<Animation>();
        animation.AddClip(clip, "Sway");
        var animator = swaying.AddComponent<ParallaxAnimator>();
        (animator.anim, animator.clipName, animator.pivot, animator.start, animator.end) = (animation, "Sway", pivot, 0.25f, 0.75f);
        animator.SetCamera(camera);
        pivot.Position = Vector3.Zero;
        _world.Step(1f / 60f);
        Assert.Equal(0.5f, animator._time, 3);
        Assert.Equal(4f, swaying.Transform.LocalPosition.X, 2);
    }
}
