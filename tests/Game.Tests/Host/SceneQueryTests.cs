using Qelvar.GameCore;

namespace Game.Tests.Host;

public class SceneQueryTests
{
    sealed class Mark : Component
    {
        public string label = "";
        public override string ToString() => label;
    }

    static Mark Add(SceneObject o, string label, bool enabled = true)
    {
        var m = o.AddComponent<Mark>();
        m.label = label;
        m.Enabled = enabled;
        return m;
    }

    /// <summary>
    /// a (a1, a2 disabled) with children b (b1) and c inactive (c1, with child d: d1); then e (e1) with child f
    /// tagged "Player" (f1); then g, destroyed this frame (g1). Then c is moved before b.
    /// </summary>
    static World Scene()
    {
        var world = new World();
        var a = new SceneObject("a");
        Add(a, "a1");
        Add(a, "a2", enabled: false);
        var b = a.CreateChild("b");
        Add(b, "b1");
        var c = a.CreateChild("c");
        Add(c, "c1");
        Add(c.CreateChild("d"), "d1");
        c.SetActive(false);
        c.Transform.SetAsFirstSibling();
        var e = new SceneObject("e");
        Add(e, "e1");
        var f = e.CreateChild("f");
        f.Tag = "Player";
        Add(f, "f1");
        var g = new SceneObject("g");
        Add(g, "g1");
        world.DestroyImmediate(g);
        return world;
    }

    [Fact]
    public void Queries_list_parents_before_children_in_sibling_order_and_skip_inactive_disabled_and_destroyed_parts()
    {
        var world = Scene();
        Assert.Equal("a1 b1 e1 f1", string.Join(" ", world.FindObjectsOfType<Mark>()));
        Assert.Equal("a1 a2 c1 d1 b1 e1 f1", string.Join(" ", world.FindObjectsOfType<Mark>(includeInactive: true)));
        Assert.Equal("a1", world.FindObjectOfType<Mark>()!.label);
        Assert.Equal(4, world.FindObjectsOfType(typeof(Mark)).Count);

        // The first match in that order, and only what the query may see.
        var d = world.Roots[0].Transform.GetChild(0).GetChild(0).SceneObject;
        Assert.Equal("d", d.Name);
        Assert.Null(world.Find("d"));
        Assert.Null(world.Find("c"));
        Assert.Null(world.Find("g"));
        Assert.Equal("b", world.Find("b")!.Name);
        Assert.Equal("f", world.FindWithTag("Player")!.Name);
        d.Tag = "Player";
        Assert.Equal("f", world.FindWithTag("Player")!.Name);   // d is under the inactive c
        d.Transform.SetParent(world.Roots[0].Transform, false);
        Assert.Equal("d", world.FindWithTag("Player")!.Name);   // now the last child of a, before e's f
        Assert.Equal("a1 b1 d1 e1 f1", string.Join(" ", world.FindObjectsOfType<Mark>()));
        world.Roots[0].SetActive(false);
        Assert.Equal("e1", world.FindObjectOfType<Mark>()!.label);
        Assert.Equal("f", world.FindWithTag("Player")!.Name);
    }
}
