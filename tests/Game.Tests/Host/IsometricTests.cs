using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Host;

public class IsometricTests
{
    static (World world, IsoWorld space) Space(float tileWidth = 2f)
    {
        var world = GameRun.NewWorld();
        var space = new SceneObject("Home").AddComponent<IsoWorld>();
        space.tileWidth = tileWidth;
        space.Transform.Position = new Vector3(10, 5, 0);
        return (world, space);
    }

    static IsoObject Box(IsoWorld space, string name, Vector3 position, Vector3 size, params int[] localOrders)
    {
        var o = space.SceneObject.CreateChild(name);
        var iso = o.AddComponent<IsoObject>();
        iso.position = position;
        iso.size = size;
        foreach (var order in localOrders)
            o.CreateChild(name + order).AddComponent<SpriteRenderer>().sortingOrder = order;
        iso.FixScreenPosition();
        return iso;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 5f)]       // the space's origin
    [InlineData(1f, 0f, 0f, 11f, 4.5f)]     // x runs to the lower right: half a tile across, a quarter down
    [InlineData(0f, 1f, 0f, 9f, 4.5f)]      // y to the lower left
    [InlineData(2f, 2f, 0f, 10f, 3f)]       // the diagonal goes straight down
    [InlineData(0f, 0f, 1f, 10f, 6f)]       // z lifts by half a tile width
    [InlineData(3.5f, -1.25f, 0.5f, 14.75f, 4.375f)]
    public void The_projection_is_two_to_one_and_turns_back_for_a_known_height(float x, float y, float z, float sx, float sy)
    {
        var (_, space) = Space();
        var screen = space.IsoToScreen(new Vector3(x, y, z));
        Assert.Equal(sx, screen.X, 4);
        Assert.Equal(sy, screen.Y, 4);
        var back = space.ScreenToIso(new Vector2(screen.X, screen.Y), z);
        Assert.Equal(new Vector3(x, y, z), back, new Vector3Near(1e-4f));
    }

    [Fact]
    public void Objects_are_drawn_farther_first_and_their_renderers_keep_their_own_order_inside_the_slot()
    {
        var (world, space) = Space();
        // A house of 2x2 tiles at (2, 2); a person in front of it (higher x), one behind it (lower y), a tree far off.
        var house = Box(space, "House", new Vector3(2, 2, 0), new Vector3(2, 2, 2), 0, 1);
        var front = Box(space, "Front", new Vector3(4, 2.5f, 0), new Vector3(1, 1, 2), 0);
        var behind = Box(space, "Behind", new Vector3(2.5f, 1, 0), new Vector3(1, 1, 2), 0);
        var far = Box(space, "Far", new Vector3(0, 0, 0), new Vector3(1, 1, 1), 0);
        world.Step(0.016f);

        var order = new[] { house, front, behind, far }.OrderBy(o => o.SortIndex).Select(o => o.Name).ToArray();
        Assert.Equal(new[] { "Far", "Behind", "House", "Front" }, order);
        // Each object's renderers get its base plus their authored order; nearer objects get lower z.
        var houseOrders = house.GetComponentsInChildren<SpriteRenderer>().Select(r => r.sortingOrder).ToArray();
        Assert.Equal(new[] { house.SortIndex * IsoWorld.OrderStride, house.SortIndex * IsoWorld.OrderStride + 1 }, houseOrders);
        Assert.True(front.Transform.Position.Z < house.Transform.Position.Z);
        Assert.Equal(front.Depth, front.Transform.Position.Z);

        // Walking round to the far side of the house puts the person behind it.
        front.position = new Vector3(1, 2.5f, 0);
        world.Step(0.016f);
        Assert.True(front.SortIndex < house.SortIndex, "the person at x 1 is behind the house");
    }

    [Fact]
    public void An_object_moved_on_screen_takes_the_isometric_position_under_it_in_the_next_pass()
    {
        var (world, space) = Space();
        var person = Box(space, "Person", new Vector3(1, 1, 0), Vector3.One, 0);
        world.Step(0.016f);
        var target = space.IsoToScreen(new Vector3(3, 1, 0));
        Tween.Move(person.Transform, target with { Z = person.Transform.Position.Z }, 0.5f);
        world.RunFrames(10, 0.05f);   // 0.5 s: the move has ended by the last frame's late update
        Assert.Equal(new Vector3(3, 1, 0), person.position, new Vector3Near(1e-3f));

        // Setting the isometric position without fixing it places the object in the next pass.
        person.position = new Vector3(0, 4, 0);
        world.Step(0.016f);
        var placed = space.IsoToScreen(new Vector3(0, 4, 0));
        Assert.Equal(placed.X, person.Transform.Position.X, 4);
        Assert.Equal(placed.Y, person.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_hidden_object_leaves_the_order_and_pictures_added_later_are_found_after_a_refresh()
    {
        var (world, space) = Space();
        var a = Box(space, "A", new Vector3(0, 0, 0), Vector3.One, 0);
        var b = Box(space, "B", new Vector3(3, 3, 0), Vector3.One, 0);
        world.Step(0.016f);
        Assert.Equal(2, space.Objects.Count);
        a.SceneObject.SetActive(false);
        world.Step(0.016f);
        Assert.Equal(new[] { b }, space.Objects);

        var added = b.SceneObject.CreateChild("Added").AddComponent<SpriteRenderer>();
        added.sortingOrder = 5;
        b.RefreshRenderers();
        world.Step(0.016f);
        Assert.Equal(b.SortIndex * IsoWorld.OrderStride + 5, added.sortingOrder);
    }

    sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
