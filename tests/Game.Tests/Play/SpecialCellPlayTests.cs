using Qelvar.GameCore;

namespace Game.Tests.Play;

/// <summary>The shipped levels with water, belts and adaptive generation, played a move at a time through the swap rule.</summary>
public class SpecialCellPlayTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");

    /// <summary>The text of the first shipped level whose design answers the question.</summary>
    static string Shipped(Func<LevelDesign, bool> which)
    {
        var list = Match3LevelsList.Load(Folder);
        var loader = new LevelsLoader(list);
        for (int n = 1; n <= loader.LevelCount; n++)
            if (which(loader.GetCurrentLevelDesign(n))) return list.Levels[n - 1].text;
        throw new Xunit.Sdk.XunitException("no shipped level of that kind");
    }

    static PlayScript StartShipped(Func<LevelDesign, bool> which, int seed = 1) =>
        PlayScript.Start(Shipped(which), seed, bombs: true, templates: content =>
        {
            SpecialCellTemplates.Register(content);
            BlockTemplates.Register(content);
        });

    /// <summary>Plays the first move the rule finds and waits for the next one; the contents destroyed by the move's hits.</summary>
    static HashSet<ISlotContent> PlayAMove(PlayScript script)
    {
        var destroyed = new HashSet<ISlotContent>(ReferenceEqualityComparer.Instance);
        Project.onSlotContentPrepareToDestroy.Add(c => destroyed.Add(c));
        var move = script.Rule.FindMoves().First(m => m.from != m.to);
        script.Swap(move.from.x, move.from.y, move.to.x, move.to.y);
        script.StepUntilWaiting();
        return destroyed;
    }

    [Fact]
    public void After_a_move_the_chips_standing_on_water_sink()
    {
        var script = StartShipped(d => d.slots.Any(Water.IsTagVisible));
        var wet = ILiveContent.GetAll<Water>().Select(w => w.slot!.chip!).ToList();
        Assert.Equal(6, wet.Count);

        var destroyed = PlayAMove(script);

        Assert.All(wet, chip => Assert.False(chip.IsAlive()));
        // Sunk, not matched: they went without the destroy announcement.
        Assert.Contains(wet, chip => !destroyed.Contains(chip));
    }

    [Fact]
    public void After_a_move_the_open_belt_carries_its_chips_one_cell_along_and_the_last_back_to_the_first()
    {
        var script = StartShipped(d => d.extensions.Any(e => e.extensionTemplate == ConveyorExtension.templateName));
        var bottom = Enumerable.Range(0, 8).Select(x => script.Cell(x, 0).chip!).ToList();

        var destroyed = PlayAMove(script);

        for (int x = 0; x < 8; x++)
        {
            var chip = bottom[x];
            if (destroyed.Contains(chip)) continue;
            Assert.Same(script.Cell((x + 1) % 8, 0), chip.slot);
        }
        Assert.True(bottom.Count(c => !destroyed.Contains(c)) >= 4);
    }

    [Fact]
    public void The_adaptive_level_refills_from_planned_queues()
    {
        var script = StartShipped(d => d.UseAdaptivity);
        var generators = script.Rule.ChipGenerator!.Generators;
        int planned = 0;
        script.Field.OnContentGenerate += _ =>
        {
            // The chip generator takes a queued colour before it spawns: a queue that is still in use shows the plan.
            if (generators.Any(g => g.ColorQueue.Count > 0)) planned++;
        };
        PlayAMove(script);
        Assert.True(planned > 0);
        Assert.NotNull(script.Rule.ChipGenerator!.Adaptivity);
    }
}
