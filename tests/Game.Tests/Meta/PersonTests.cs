/*
 * Tests a person on the home's tile field: walking, turning, playing animations, fading and
 * teleporting. Hero builds an open field of five by five tiles with one visible person; a test
 * then gives a command with a callback, runs frames through the home, and compares position,
 * heading, fired triggers and the order of callbacks. Much of it is about those callbacks, which
 * also have to run when a command is refused, cut short or given to a hidden person, so that
 * whatever waits for them goes on.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Meta;

public class PersonTests
{
    static (HomeFixture home, IsoPersonFieldObject hero) Hero(int x = 0, int y = 0, float speed = 1f)
    {
        var home = new HomeFixture(".....", ".....", ".....", ".....", ".....");
        var hero = home.Person("Hero", x, y, speed);
        home.Step();   // the field's start hides every person without a saved record
        // Has to come after the step, which would hide the person again.
        hero.ActiveManage(true);
        return (home, hero);
    }

    /// <summary>
    /// The shorter way decides: 350 to 10 is 20 degrees up, a right turn, and 10 to 350 is 20
    /// degrees down, a left turn.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, "RightTurn")]
    [InlineData(10f, 350f, "LeftTurn")]
    [InlineData(100f, 10f, "LeftTurn")]
    [InlineData(10f, 100f, "RightTurn")]
    [InlineData(0f, 180f, "RightTurn")]
    [InlineData(180f, 0f, "RightTurn")]    // half a turn either way: right
    public void The_turn_trigger_follows_the_turn_rule(float start, float end, string trigger)
    {
        Assert.Equal(trigger, IsoPersonFieldObject.TurnTrigger(start, end));
    }

    /// <summary>
    /// The heading runs against the usual angle: a step of (1, 1) lies at 45 degrees, which gives
    /// -45 and so 315.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]        // along x
    [InlineData(0f, 1f, 270f)]      // along y: -90 brought into [0, 360)
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 90f)]
    [InlineData(1f, 1f, 315f)]
    public void Headings_of_steps_are_in_0_to_360(float dx, float dy, float heading)
    {
        Assert.Equal(heading, IsoPersonFieldObject.HeadingOf(dx, dy), 3);
    }

    [Fact]
    public void A_straight_walk_of_three_tiles_lasts_two_seconds_without_a_turn_and_ends_on_the_tile()
    {
        var (home, hero) = Hero();
        bool done = false;
        hero.Move(new Vector2(2, 0), () => done = true);   // heading 0 already: no turn
        Assert.True(hero.IsWalking);
        Assert.True(hero._animator!.GetBool("Walk"));
        // Two tile lengths at a speed of 1 take 2 seconds. The walk is checked at 1.9 and at 2.05,
        // just before and just after its end.
        home.Run(1.9f, 0.05f);
        Assert.False(done);
        Assert.InRange(hero.IsoPosition.X, 1.7f, 1.99f);
        Assert.Equal(0f, hero.IsoPosition.Y, 2);
        home.Run(0.15f, 0.05f);
        Assert.True(done);
        // Exact equality is meant: the walk ends by placing the person on the tile, not by
        // stopping near it.
        Assert.Equal(new Vector2(2, 0), hero.IsoPosition);
        Assert.False(hero._animator.GetBool("Walk"));
        Assert.Empty(home.Triggers);
        Assert.Equal(0f, hero.Heading, 2);
    }

    [Fact]
    public void A_walk_turns_first_then_goes_and_faces_along_its_last_step()
    {
        var (home, hero) = Hero();
        bool done = false;
        // (0,0) -> (1,1) -> (1,2): a diagonal step (heading 315, a right turn from 0 the long way is a left one) then a step along y.
        hero.Move(new Vector2(1, 2), () => done = true);
        // A tenth of a second falls within the half-second turn, so the trigger has fired but no
        // ground is covered.
        home.Run(0.1f);
        Assert.Equal(new[] { "LeftTurn" }, home.Triggers);
        Assert.Equal(new Vector2(0, 0), hero.IsoPosition);   // still turning on the spot
        Assert.True(home.World.RunUntil(() => done, 600));
        // Turn 0.5 s, then 1 + sqrt 2 tile lengths at 1 a second.
        Assert.InRange(home.World.Time.time, 0.5f + 1f + MathF.Sqrt(2f) - 0.1f, 0.5f + 1f + MathF.Sqrt(2f) + 0.2f);
        Assert.Equal(new Vector2(1, 2), hero.IsoPosition);
        Assert.Equal(270f, hero.Heading, 1);   // the last step went along y

        // A walk back along the last heading starts without a turn.
        home.Triggers.Clear();
        // Both the last step and this walk go along y, at heading 270. The triggers were cleared
        // so that only a new turn could appear, and a null callback is accepted.
        hero.Move(new Vector2(1, 4), null);
        home.Run(0.1f);
        Assert.Empty(home.Triggers);
        Assert.InRange(hero.Heading, 0f, 360f);
    }

    [Fact]
    public void A_second_move_mid_walk_snaps_to_the_first_destination_calls_it_back_and_walks_on_from_there()
    {
        var (home, hero) = Hero();
        var calls = new List<string>();
        hero.Move(new Vector2(4, 0), () => calls.Add("first"));
        home.Run(1f);
        Assert.InRange(hero.IsoPosition.X, 0.5f, 1.5f);
        hero.Move(new Vector2(4, 3), () => calls.Add("second"));
        // Checked before any further frame: the second Move finishes the first one within its own
        // call, so the callbacks keep the order of the commands.
        Assert.Equal(new[] { "first" }, calls);
        // The placement already stands at the first destination, so the second route starts from
        // (4, 0) and not from the point reached on the way.
        Assert.Equal(new Vector2(4, 0), hero.Placement!.position.AsVector2());
        Assert.True(home.World.RunUntil(() => calls.Count == 2, 600));
        Assert.Equal(new Vector2(4, 3), hero.IsoPosition);
    }

    [Fact]
    public void An_unreachable_destination_calls_back_at_once_and_an_impossible_route_also_says_so()
    {
        var home = new HomeFixture(".....", ".....", ".....", ".....", ".....");
        // Three boxes close off the corner (4, 4). The diagonal one is needed as well, because a
        // person can step diagonally.
        foreach (var (x, y) in new[] { (3, 3), (3, 4), (4, 3) })
            home.Static("Box" + x + y, new Vector3(x, y, 0), Vector3.One, ("Up", true, false, false));
        var hero = home.Person("Hero", 0, 0);
        home.Step();
        hero.ActiveManage(true);
        int calls = 0;
        hero.Move(new Vector2(4, 4), () => calls++);   // enclosed: the route is the source alone
        // No frame has run since Move, so the callback came from within the call.
        Assert.Equal(1, calls);
        Assert.False(hero.IsWalking);
        using var log = new LogCapture();
        hero.Move(new Vector2(3, 3), () => calls++);   // onto an occupied tile
        Assert.Equal(2, calls);
        Assert.Equal(new[] { "Wronc dst: 3, 3", "Wrong Route" }, log.Errors);
        Assert.Equal(new Vector2(0, 0), hero.IsoPosition);
    }

    [Fact]
    public void Looking_turns_with_the_animation_unless_the_heading_is_within_a_degree()
    {
        var (home, hero) = Hero();
        int calls = 0;
        // LookAt takes the angle with the opposite sign: -0.5 means heading 0.5, and -100 below
        // means heading 100.
        hero.LookAt(-0.5f, () => calls++);   // heading 0.5: within a degree
        Assert.Equal(1, calls);
        Assert.Empty(home.Triggers);

        hero.LookAt(-100f, () => calls++);   // heading 100: a right turn
        home.Run(0.3f);
        Assert.Equal(new[] { "RightTurn" }, home.Triggers);
        Assert.InRange(hero.Heading, 10f, 95f);   // on its way
        Assert.Equal(1, calls);
        // With the 0.3 s before, this makes 0.7 s, past the end of the half-second turn.
        home.Run(0.4f);
        Assert.Equal(2, calls);
        Assert.Equal(100f, hero.Heading, 2);

        hero.RotatePerson(90f, () => calls++);   // at once: heading -90 -> 270
        Assert.Equal(3, calls);
        Assert.Equal(270f, hero.Heading, 2);
    }

    [Fact]
    public void A_named_animation_calls_back_when_its_state_ends_and_shows_its_props_meanwhile()
    {
        var (home, hero) = Hero();
        // Flag is the prop that goes with "Wave": shown while the animation plays and hidden again
        // when it ends.
        var flag = hero.SceneObject.Transform.Find("Flag")!.SceneObject;
        bool done = false;
        hero.ShowAnimation("Wave", () => done = true);
        home.Run(0.2f);
        Assert.True(flag.ActiveSelf);
        Assert.False(done);
        home.Run(0.5f);
        Assert.True(done);
        Assert.False(flag.ActiveSelf);

        // A looping dance goes on until "StopAnimation"; the next animation first cuts the pending one short.
        var calls = new List<string>();
        hero.ShowAnimation("Dance", () => calls.Add("dance"));
        home.Run(2f);
        Assert.Empty(calls);
        hero.ShowAnimation("StopAnimation", () => calls.Add("stop"));
        Assert.Equal(new[] { "dance" }, calls);    // the pending dance's callback ran at once
        home.Run(0.1f);
        // The animator is already back in Idle, but the callback of "StopAnimation" itself has not
        // run yet.
        Assert.Equal(new[] { "dance" }, calls);
        Assert.True(hero._animator!.GetCurrentAnimatorStateInfo().IsName("Idle"));
    }

    [Fact]
    public void An_unknown_trigger_logs_the_person_and_the_name_and_calls_back_at_once()
    {
        var (_, hero) = Hero();
        using var log = new LogCapture();
        int calls = 0;
        // An animation that can't start has no end to wait for, so the callback runs within the
        // call.
        hero.ShowAnimation("Juggle", () => calls++);
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "The animator of Hero has no trigger \"Juggle\"." }, log.Errors);
    }

    [Fact]
    public void A_hidden_person_turns_at_once_and_can_play_no_animation_so_nothing_waits_for_its_animator()
    {
        var (home, hero) = Hero();
        hero.ActiveManage(false);
        var calls = new List<string>();
        hero.LookAt(-90f, () => calls.Add("look"));
        Assert.Equal(new[] { "look" }, calls);
        Assert.Equal(90f, hero.Heading, 2);
        using var log = new LogCapture();
        hero.ShowAnimation("Wave", () => calls.Add("wave"));
        Assert.Equal(new[] { "look", "wave" }, calls);
        Assert.Equal(new[] { "Hero is hidden and can't play \"Wave\"." }, log.Errors);
        hero.Move(new Vector2(0, 3), () => calls.Add("walk"));   // a turn to heading 270 first, at once
        // Only the turn is done at once. The walk itself still takes frames, even for a hidden
        // person.
        Assert.True(home.World.RunUntil(() => calls.Count == 3, 600));
        Assert.Equal(new Vector2(0, 3), hero.IsoPosition);
        Assert.Empty(home.Triggers);
    }

    [Fact]
    public void Hiding_mid_animation_calls_the_animation_back_first_then_fades_out()
    {
        var (home, hero) = Hero();
        var calls = new List<string>();
        hero.ShowAnimation("Dance", () => calls.Add("dance"));
        // The dance is still pending when the walk starts, so Hide finds two callbacks waiting and
        // runs both before the fade begins.
        hero.Move(new Vector2(3, 0), () => calls.Add("walk"));
        home.Run(0.5f);
        hero.Hide(() => calls.Add("hidden"));
        Assert.Equal(new[] { "dance", "walk" }, calls);
        Assert.Equal(new Vector2(3, 0), hero.IsoPosition);   // the walk is finished at once
        Assert.True(home.World.RunUntil(() => calls.Count == 3, 120));
        Assert.False(hero.SceneObject.ActiveSelf);
        Assert.Equal(0f, hero.Alpha);
        // Hiding a hidden person calls back at once.
        hero.Hide(() => calls.Add("again"));
        Assert.Equal("again", calls[^1]);
    }

    [Fact]
    public void A_fade_in_starts_at_one_frames_alpha_and_ends_at_exactly_one()
    {
        var (home, hero) = Hero();
        hero.ActiveManage(false);
        Assert.Equal(0f, hero.Alpha);
        home.Step(0.1f);
        bool shown = false;
        home.World.Time.deltaTime = 0.1f;   // the show runs its first step at once, with this frame's time
        hero.Show(() => shown = true);
        Assert.Equal(0.1f, hero.Alpha, 4);
        // A whole fade takes one second. The first step gave 0.1 and eight more give about 0.9,
        // still short of the end.
        for (int i = 0; i < 8; i++) home.Step(0.1f);
        Assert.False(shown);
        Assert.True(hero.Alpha < 1f);
        home.Step(0.1f);
        // One step more than the sum needs, so rounding in the added tenths can't decide the
        // result. Alpha still ends at exactly 1.
        home.Step(0.1f);
        Assert.True(shown);
        Assert.Equal(1f, hero.Alpha);
    }

    [Fact]
    public void A_fading_teleport_fades_out_jumps_and_fades_in_and_a_hidden_person_jumps_at_once()
    {
        var (home, hero) = Hero();
        bool done = false;
        hero.FadeTeleport(new Vector2(3, 2), () => done = true);
        // The fade out lasts a second, so at 0.9 s the person is still on the old tile. The jump
        // waits until it can't be seen.
        home.Run(0.9f);
        Assert.Equal(new Vector2(0, 0), hero.IsoPosition);
        Assert.True(home.World.RunUntil(() => done, 200));
        Assert.Equal(new Vector2(3, 2), hero.IsoPosition);
        Assert.Equal(1f, hero.Alpha);

        hero.ActiveManage(false);
        using var log = new LogCapture();
        int calls = 0;
        hero.FadeTeleport(new Vector2(1, 4), () => calls++);
        // With nothing visible to fade, the jump, the report and the callback all happen within
        // the call.
        Assert.Equal(1, calls);
        Assert.Equal(new Vector2(1, 4), hero.IsoPosition);
        Assert.Equal(new[] { "Hero is hidden and can't fade to (1, 4): it is put there without a fade." }, log.Errors);
    }
}

static class VectorTestExtensions
{
    /// <summary>
    /// Drops Z, so a placement's position can be compared with a tile on the flat field.
    /// </summary>
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
