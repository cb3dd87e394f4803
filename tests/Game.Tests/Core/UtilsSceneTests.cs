/*
 * Checks the Utils helpers that list, find, destroy and reset the children of a scene transform.
 * Each test builds the same four-object tree in a new world, so changes made by one test do not
 * reach the next. Destruction needs a world step before its effect can be seen.
 */
using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Core;

public class UtilsSceneTests
{
    // root
    //   a
    //     a1
    //   b
    static (World world, SceneObject root) Tree()
    {
        // The world is created before the objects and returned with the root, because the destroy
        // test has to step it.
        var world = GameRun.NewWorld();
        var root = new SceneObject("root");
        var a = root.CreateChild("a");
        a.CreateChild("a1");
        root.CreateChild("b");
        return (world, root);
    }

    [Theory]
    [InlineData(false, false, "a,b")]
    [InlineData(true, false, "a,a1,b")]
    [InlineData(true, true, "root,a,a1,b")]
    [InlineData(false, true, "root,a,b")]
    public void Children_are_listed_in_order_and_depth_first(bool all, bool andSelf, string expected)
    {
        var (_, root) = Tree();
        var list = andSelf ? Utils.AndAllChild(root.Transform, all) : Utils.AllChild(root.Transform, all);
        Assert.Equal(expected, string.Join(",", list.Select(t => t.Name)));
    }

    [Theory]
    [InlineData("a/a1", "a1")]
    [InlineData("a\\a1", "a1")]
    [InlineData("//a//", "a")]
    [InlineData("a/missing", null)]
    [InlineData("", null)]
    public void A_path_walks_down_by_first_matching_name(string path, string? expected)
    {
        var (_, root) = Tree();
        // Both slashes separate names and empty segments are skipped, so "//a//" means "a". An
        // empty path gives null, not the starting transform.
        Assert.Equal(expected, Utils.GetChildByPath(root.Transform, path)?.Name);
    }

    [Fact]
    public void Children_are_destroyed_after_the_current_update_and_reset_clears_the_pose()
    {
        var (world, root) = Tree();
        Utils.DestroyChilds(root.Transform);
        // Both children still count here, since destruction waits for the step below.
        Assert.Equal(2, root.Transform.ChildCount);
        world.Step(0.016f);
        Assert.Equal(0, root.Transform.ChildCount);

        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        root.Transform.Rotate(30);
        Utils.Reset(root.Transform);
        Assert.Equal(Vector3.Zero, root.Transform.LocalPosition);
        Assert.Equal(Vector3.One, root.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, root.Transform.LocalRotation);
    }
}
