using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Meta;

public class HomeObjectStateTests
{
    static readonly string[] Field = [".....", ".....", ".....", ".....", "....."];

    // Ruin (swap), Repaired (cross-fade, interactive), NewRoof (cross-fade, interactive); all occupy their tiles.
    static (HomeFixture home, IsoStaticFieldObject house) House()
    {
        var home = new HomeFixture(Field);
        var house = home.Static("House", new Vector3(1, 1, 0), new Vector3(2, 2, 2),
            ("Ruin", true, false, false), ("Repaired", true, true, true), ("NewRoof", true, true, true));
        return (home, house);
    }

    static float Alpha(IsoStaticFieldObject o, string state) => o.GetStates().Single(s => s.Name == state).RenderersState!.SpritesList[0].color.a;
    static bool Shown(IsoStaticFieldObject o, string state) => o.GetStates().Single(s => s.Name == state).RenderersState!.SceneObject.ActiveSelf;

    [Fact]
    public void The_editor_state_shows_alone_and_a_swap_changes_the_pictures_before_it_calls_back()
    {
        var (_, house) = House();
        Assert.True(Shown(house, "Ruin"));
        Assert.False(Shown(house, "Repaired"));
        Assert.False(Shown(house, "NewRoof"));

        // Repaired -> Ruin swaps at once: the callback sees the new state.
        house.LoadState("Repaired");
        string? seen = null;
        house.SetState("Ruin", () => seen = house.CurrentState + (Shown(house, "Ruin") && !Shown(house, "Repaired") ? " shown" : " not shown"));
        Assert.Equal("Ruin shown", seen);
    }

    [Theory]
    [InlineData("Ruin", false, "")]                         // the current state: at once, no animation
    [InlineData("Tower", true, "The home object House has no state \"Tower\".")]
    public void A_change_that_has_nothing_to_do_calls_back_at_once(string state, bool error, string message)
    {
        var (home, house) = House();
        using var log = new LogCapture();
        int calls = 0;
        house.SetState(state, () => calls++);
        Assert.Equal(1, calls);
        Assert.False(house.IsAnimating);
        Assert.Equal("Ruin", house.CurrentState);
        Assert.Equal(error ? new[] { message } : [], log.Errors);

        house.SetState(7, () => calls++);
        house.SetState(-1, () => calls++);
        Assert.Equal(3, calls);
        home.Step();
        Assert.Equal("Ruin", house.CurrentState);
    }

    [Fact]
    public void A_cross_fade_starts_a_frame_later_follows_an_ease_in_out_and_lasts_one_second()
    {
        var (home, house) = House();
        bool done = false;
        house.SetState("Repaired", () => done = true);
        Assert.Equal("Repaired", house.CurrentState);
        Assert.False(Shown(house, "Repaired"));    // nothing moves in the frame of the request
        home.Step(0.1f);
        Assert.True(Shown(house, "Repaired"));
        Assert.Equal(0f, Alpha(house, "Repaired"), 4);
        Assert.Equal(1f, Alpha(house, "Ruin"), 4);
        home.Step(0.1f);   // the fade's clock started at 0 in the frame before: 0.1 s in
        float early = Alpha(house, "Repaired");
        Assert.InRange(early, 0.01f, 0.05f);        // a slow start (ease in-out at 0.1 is 0.028)
        for (int i = 0; i < 4; i++) home.Step(0.1f);
        Assert.Equal(0.5f, Alpha(house, "Repaired"), 2);   // half way at half a second
        Assert.Equal(0.5f, Alpha(house, "Ruin"), 2);
        for (int i = 0; i < 4; i++) home.Step(0.1f);
        Assert.False(done);
        home.Step(0.1f);
        home.Step(0.1f);
        Assert.True(done);
        Assert.Equal(1f, Alpha(house, "Repaired"));
        Assert.False(Shown(house, "Ruin"));
        Assert.Equal(0f, house.GetStates()[1].RenderersState!.Transform.LocalPosition.Z, 5);   // back at its own depth

        // Back to the ruin by a swap: it shows fully again, though it had faded out.
        house.SetState("Ruin", null);
        Assert.Equal(1f, Alpha(house, "Ruin"));
        Assert.True(Shown(house, "Ruin"));
    }

    [Fact]
    public void Changes_during_a_cross_fade_call_back_the_one_before_and_only_the_latest_waits()
    {
        var (home, house) = House();
        var calls = new List<string>();
        house.SetState("Repaired", () => calls.Add("repaired"));
        home.Step(0.1f);
        house.SetState("NewRoof", () => calls.Add("roof"));       // cuts the first short as far as its caller knows
        Assert.Equal(new[] { "repaired" }, calls);
        house.SetState("Ruin", () => calls.Add("ruin"));          // replaces the waiting change
        Assert.Equal(new[] { "repaired", "roof" }, calls);
        Assert.Equal("Ruin", house.CurrentState);
        home.Run(1.3f, 0.1f);                                     // the first fade ends; the waiting swap (from NewRoof to Ruin) plays
        Assert.Equal(new[] { "repaired", "roof", "ruin" }, calls);
        Assert.True(Shown(house, "Ruin"));
        Assert.False(house.IsAnimating);
        Assert.False(Shown(house, "NewRoof"));
        Assert.False(Shown(house, "Repaired"));   // the look the first fade left is the one the waiting change replaces
    }

    [Fact]
    public void A_loaded_state_shows_at_once_and_an_unknown_one_leaves_the_object_bare_and_its_index_alone()
    {
        var (home, house) = House();
        int calls = 0;
        house.LoadState("NewRoof");
        Assert.Equal(("NewRoof", 2), (house.CurrentState, house.CurrentStateId));
        Assert.True(Shown(house, "NewRoof"));
        Assert.False(Shown(house, "Ruin"));
        home.Step();
        Assert.Equal(0, calls);
        Assert.False(house.IsAnimating);
        house.LoadState("Tower");
        Assert.Equal(2, house.CurrentStateId);
        Assert.All(house.GetStates(), s => Assert.False(s.RenderersState!.SceneObject.ActiveSelf));
    }
}
