/*
 * Checks the animation clips in two ways. The first test instantiates a copy of each registered
 * template and compares the clip names its animated components report with the clips its player
 * holds and with the parts those clips move. It depends on GameTemplates, which restarts the game
 * and fills two content lists before a copy is made. The second test plays a small level until the
 * idle hint flashes, then makes the hinted move and expects the chips to come to rest.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Generation;

/// <summary>Every clip the code plays by name on a template exists there, and the idle hint is seen.</summary>
public class ContentClipTests
{
    /// <summary>The game's templates: those of the level scene and the board's own.</summary>
    static List<SceneObject> GameTemplates()
    {
        GameRun.Restart();
        new SceneObject("Project").AddComponent<Project>();
        var content = new SceneObject("Content").AddComponent<Content>();
        ChipTemplates.Register(content);
        BoardViewTemplates.Register(content);
        SpecialCellTemplates.Register(content);
        BombTemplates.Register(content);
        BlockTemplates.Register(content);
        MultiCellTemplates.Register(content);
        GoalChipTemplates.Register(content);
        TutorialTemplates.Register(content);
        PlayTemplates.Register(content);
        var board = new SceneObject("Board").AddComponent<Content>();
        BoardTemplates.Register(board);
        // The board's templates sit in a content list of their own, so the sweep covers them only
        // because the two lists are joined here.
        return content.cItems.Concat(board.cItems).Select(i => i.item!).ToList();
    }

    [Fact]
    public void Every_clip_name_a_template_plays_has_a_clip_that_moves_parts_the_template_has()
    {
        var checkedNames = new List<string>();
        foreach (var template in GameTemplates())
        {
            if (template.GetComponents<IAnimated>().Count == 0) continue;
            // Names can hang on the state of a copy: a chip of a real colour is also pressed and released.
            var copy = World.Instantiate(template);
            foreach (var colored in copy.GetComponents<ISlotContent>().Where(c => c is IColored))
                ISlotContent.Repaint(colored, ItemColor.Red);
            var animator = copy.GetComponent<ContentAnimator>();
            // Without a clip player nothing is played; that is right only for what shows nothing.
            if (animator is null)
            {
                Assert.True(copy.GetComponentsInChildren<Renderer>(true).Count == 0, $"{template.Name} is drawn but plays no clips");
                continue;
            }
            foreach (var name in copy.GetComponents<IAnimated>().SelectMany(a => a.GetAnimationNames()).Distinct())
            {
                // The name is noted before it is checked, so that the list at the end shows what
                // the sweep reached.
                checkedNames.Add(template.Name + "." + name);
                var clip = animator[name]?.clip;
                Assert.True(clip is not null, $"{template.Name} plays \"{name}\" but has no such clip");
                Assert.True(clip!.length > 0f, $"{template.Name}'s \"{name}\" lasts no time");
                // An empty path stands for the object itself and needs no lookup. Any other path
                // must lead to a part of the copy, or the curve would have nothing to move.
                foreach (var curve in clip.curves)
                    Assert.True(curve.path.Length == 0 || copy.Transform.Find(curve.path) is not null,
                        $"{template.Name}'s \"{name}\" moves \"{curve.path}\", which the template lacks");
            }
        }
        // The loop would also pass if a template were not registered or reported no names. These
        // samples from different templates make such a gap fail.
        Assert.Contains("SimpleChip.Flashing", checkedNames);
        Assert.Contains("SimpleChip.Press", checkedNames);
        Assert.Contains("Slot.Highlight", checkedNames);
        Assert.Contains("GrayBomb.Flashing", checkedNames);
        Assert.Contains("FireworkBomb.Destroying", checkedNames);
        Assert.Contains("NodeStrike.OnDeath", checkedNames);
        Assert.Contains("Teleport.Awake", checkedNames);
        Assert.Contains("Wave.Effect", checkedNames);
        Assert.Contains("Ice.LayerDown", checkedNames);
        Assert.Contains("EmptyBlock.Awake", checkedNames);
        Assert.Contains("Dirt.LayerDown", checkedNames);
        Assert.Contains("Frost.Destroying", checkedNames);
        Assert.Contains("ButterflyChip.Hit", checkedNames);
        Assert.Contains("Dynamite.Explosion", checkedNames);
        Assert.Contains("MistChip.LayerDown", checkedNames);
        Assert.Contains("Dialogue.Show", checkedNames);
        Assert.Contains("SlotHighlight.Hide", checkedNames);
        Assert.Contains("HeroCharacter.Show", checkedNames);
    }

    [Fact]
    public void The_idle_hint_flashes_the_chips_of_a_move_and_stops_at_the_next_move()
    {
        var play = Play.PlayScript.Start(Play.PlayFixtures.Level(new[] { "GBGB", "RRGR" }));
        // A function and not a list, because each call has to look at the chips anew. ToList fixes
        // the answer of that one moment.
        var flashing = new Func<IEnumerable<IChip>>(() =>
            ILiveContent.GetAll<IChip>().Where(c => c.animator!.IsPlaying("Flashing")).ToList());
        Assert.Empty(flashing());

        play.StepUntil(() => flashing().Any(), (int)(play.Rule.hint_delay * 60) + 120);

        // The lower row RRGR is y = 0. Swapping (2, 0) with (3, 0) gives RRRG, so the three reds
        // flash and the green at (2, 0) does not. Sorting makes the result independent of the
        // order in which the chips are listed.
        var hinted = flashing().Select(c => (c.slot!.x, c.slot.y)).Order().ToList();
        Assert.Equal(new[] { (0, 0), (1, 0), (3, 0) }, hinted);
        var picture = Slot.HasSlot(0, 0)!.chip!.Transform.Find("Picture")!;
        play.StepUntil(() => picture.LocalScale.X > 1.05f, 60);   // the picture swells

        play.Swap(2, 0, 3, 0);
        play.StepUntil(() => !flashing().Any(), 120);
        // A clip stopped halfway through the swelling would leave a picture larger than 1, so the
        // scale is checked as well as the playing state.
        Assert.All(ILiveContent.GetAll<IChip>(), c => Assert.Equal(1f, c.Transform.Find("Picture")!.LocalScale.X, 3));
    }
}
