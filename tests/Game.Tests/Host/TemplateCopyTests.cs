/*
 * Builds trees with SceneObject.CreateTemplate, fills their components, copies them with
 * World.Instantiate and compares the copy with the template. Some of the nested components hold
 * the kinds of field a copy must treat differently; others act or count in their callbacks, to
 * show when and how often those run. MakeTemplate supplies the tree for the tests of settings,
 * references, names and callback counts, while the others build their own. Named.log and
 * Holder.callbacks are static and outlive a test, so a test that reads one clears it first.
 */
using Qelvar.GameCore;

namespace Game.Tests.Host;

/// <summary>Copies of template trees: which fields a copy takes, how references are remapped, and templates stay inert.</summary>
public class TemplateCopyTests
{
    [Serializable]
    public sealed class Entry
    {
        public string name = "";
        public List<int> values = new();
        public SceneObject? target;
    }

    /// <summary>
    /// Assigning a struct duplicates only its two references, so a copy must still go inside it to
    /// remap the target and duplicate the list.
    /// </summary>
    public struct Pairing
    {
        public SceneObject? target;
        public List<int> values;
    }

    /// <summary>
    /// Nodes can lead back to themselves through next or children, so a copy that did not remember
    /// the nodes already made would never end.
    /// </summary>
    [Serializable]
    public sealed class Node
    {
        public string name = "";
        public Node? next;
        public List<Node> children = new();
    }

    /// <summary>Containers of every kind a copy knows, some of them shared between fields.</summary>
    sealed class Containers : Component
    {
        public Dictionary<string, SceneObject> byName = new();
        public HashSet<int> set = new();
        public List<int> first = new();
        public List<int> second = new();
        public object? boxed;
        public int? maybe;
        public Node? node;
        public Action? callback;
        public readonly List<int> fixedItems = new();
        public int calls;

        /// <summary>
        /// Counts on the instance the delegate is bound to, which shows whether a copied callback
        /// reaches the copy or the template.
        /// </summary>
        public void Call() => calls++;
    }

    /// <summary>In its awake, adds a <see cref="Late"/> to its object's child "leaf" (made for the copy or made now).</summary>
    sealed class AddsToChild : Component
    {
        public bool makeChild;
        protected internal override void Awake()
        {
            // Runs while World.Instantiate is at work. With makeChild false the copied leaf must
            // already hang under this object, or the lookup fails.
            var leaf = makeChild ? SceneObject.CreateChild("leaf") : Transform.Find("leaf")!.SceneObject;
            leaf.AddComponent<Late>();
        }
    }

    /// <summary>In its awake, copies another template.</summary>
    sealed class CopiesOnAwake : Component
    {
        public SceneObject? other;
        protected internal override void Awake()
        {
            // Starts a second copy while the first is still being made, so whatever the outer copy
            // keeps track of must survive the inner one.
            if (other is not null) World.Instantiate(other);
        }
    }

    /// <summary>Logs its object's name at awake, enable and disable.</summary>
    sealed class Named : Component
    {
        public static readonly List<string> log = new();
        protected internal override void Awake() => log.Add("awake " + Name);
        protected internal override void OnEnable() => log.Add("enable " + Name);
        protected internal override void OnDisable() => log.Add("disable " + Name);
    }

    sealed class Late : Component
    {
        /// <summary>
        /// Kept per instance, so a created count above one means this very component was created
        /// twice, not that there are two of them.
        /// </summary>
        public int created, updates;
        protected internal override void OnCreated() => created++;
        protected internal override void Update() => updates++;
    }

    sealed class Holder : Component
    {
        /// <summary>
        /// Summed over all holders, the template's included, so a callback that reached a template
        /// would show up too.
        /// </summary>
        public static int callbacks;

        public int number;
        public string text = "";
        public List<int> list = new();
        public int[] array = [];
        public List<Entry> entries = new();
        public List<Pairing> pairings = new();
        public SceneObject? child;
        public Holder? sibling;
        public SceneObject? outside;
        public Texture2D? texture;
        /// <summary>
        /// Private, yet copied because of its mark. The unmarked _counter is left out, and so is
        /// runtimeValue, which is public but marked as runtime: in a copy they start at 7 and 3.
        /// </summary>
        [Setting] int _secret;
        int _counter = 7;
        [Runtime] public int runtimeValue = 3;

        public int Secret { get => _secret; set => _secret = value; }
        public int Counter { get => _counter; set => _counter = value; }

        protected internal override void OnCreated() => callbacks++;
        protected internal override void Awake() => callbacks++;
        protected internal override void OnEnable() => callbacks++;
        protected internal override void Start() => callbacks++;
        protected internal override void Update() => callbacks++;
    }

    /// <summary>A template "root" with a Holder and a child "leaf" with another Holder; both filled with values.</summary>
    static (SceneObject root, Holder holder, SceneObject leaf, SceneObject outside, Texture2D texture) MakeTemplate()
    {
        var root = SceneObject.CreateTemplate("root");
        var leaf = root.CreateChild("leaf");
        // A template of its own, not a child of root, so a reference to it leads out of the copied
        // tree.
        var outside = SceneObject.CreateTemplate("outside");
        var texture = new Texture2D(2, 2, "tex");
        var h = root.AddComponent<Holder>();
        var leafHolder = leaf.AddComponent<Holder>();
        h.number = 5;
        h.text = "five";
        h.list.AddRange([1, 2]);
        h.array = [3, 4];
        h.entries.Add(new Entry { name = "e", values = [9], target = leaf });
        h.pairings.Add(new Pairing { target = leaf, values = [8] });
        h.child = leaf;
        h.sibling = leafHolder;
        h.outside = outside;
        h.texture = texture;
        h.Secret = 11;
        // Differs from the initial 7, as the 42 below differs from 3, so a value carried into a
        // copy by mistake can be told from a fresh one.
        h.Counter = 99;
        h.runtimeValue = 42;
        return (root, h, leaf, outside, texture);
    }

    /// <summary>An editor table the copies share, beside a list each copy owns.</summary>
    sealed class Tables : Component
    {
        [Shared] public List<Entry> shared = new();
        public List<Entry> owned = new();
        /// <summary>
        /// Private, so it needs the setting mark to be copied at all, and the shared mark to be
        /// copied by reference.
        /// </summary>
        [Shared, Setting] List<int> _sharedPrivate = new();

        public List<int> SharedPrivate => _sharedPrivate;
    }

    [Fact]
    public void Copies_share_the_tables_marked_shared_and_copy_the_others()
    {
        new World();
        var template = SceneObject.CreateTemplate("t");
        var tables = template.AddComponent<Tables>();
        tables.shared.Add(new Entry { name = "a" });
        tables.owned.Add(new Entry { name = "b" });
        tables.SharedPrivate.Add(1);

        var first = World.Instantiate(template).GetComponent<Tables>()!;
        var second = World.Instantiate(template).GetComponent<Tables>()!;

        Assert.Same(tables.shared, first.shared);
        Assert.Same(first.shared, second.shared);
        Assert.Same(tables.SharedPrivate, second.SharedPrivate);
        Assert.NotSame(tables.owned, first.owned);
        // A new list is not enough: the entry inside it must be new as well, with the same name.
        Assert.NotSame(tables.owned[0], first.owned[0]);
        Assert.Equal("b", first.owned[0].name);
    }

    /// <summary>Lists of the settings: empty ones, one list held by two fields, one the template left empty.</summary>
    sealed class Lists : Component
    {
        public List<int> empty = new();
        public List<int> first = new();
        public List<int> second = new();
        /// <summary>
        /// Null until the template sets it, so a list found here in a copy can only come from the
        /// template's value.
        /// </summary>
        public List<int>? none;
    }

    [Fact]
    public void A_copy_owns_each_empty_list_and_two_fields_holding_one_list_hold_one_list_in_the_copy()
    {
        new World();
        var template = SceneObject.CreateTemplate("t");
        var lists = template.AddComponent<Lists>();
        lists.second = lists.first;   // one empty list under two names
        lists.none = new List<int>();
        var a = World.Instantiate(template).GetComponent<Lists>()!;
        var b = World.Instantiate(template).GetComponent<Lists>()!;
        foreach (var copy in new[] { a, b })
        {
            Assert.NotSame(lists.empty, copy.empty);
            Assert.NotSame(lists.first, copy.first);
            Assert.Same(copy.first, copy.second);
            Assert.NotNull(copy.none);
            Assert.NotSame(lists.none, copy.none);
        }
        // Being separate from the template is not enough; two copies must not share a list with
        // each other either.
        Assert.NotSame(a.empty, b.empty);
        Assert.NotSame(a.first, b.first);
        a.empty.Add(1);
        // Goes in through first and is read back through second, because the copy holds one list
        // under both names.
        a.first.Add(2);
        Assert.Empty(lists.empty);
        Assert.Empty(b.empty);
        Assert.Equal(new[] { 2 }, a.second);
        Assert.Empty(lists.first);

        // A template whose list was filled meanwhile gives its items to the next copy.
        lists.empty.Add(5);
        Assert.Equal(new[] { 5 }, World.Instantiate(template).GetComponent<Lists>()!.empty);
    }

    [Fact]
    public void A_copy_takes_the_settings_and_owns_its_lists()
    {
        new World();
        var (root, h, _, _, _) = MakeTemplate();
        var copy = World.Instantiate(root).GetComponent<Holder>()!;

        Assert.Equal((5, "five", 11), (copy.number, copy.text, copy.Secret));
        Assert.Equal(new[] { 1, 2 }, copy.list);
        Assert.Equal(new[] { 3, 4 }, copy.array);
        Assert.Equal("e", Assert.Single(copy.entries).name);

        // Changes the copy at four places: a list, an array, a list inside a class element and a
        // list inside a struct element. The template must keep its own values in all four.
        copy.list.Add(3);
        copy.array[0] = 0;
        copy.entries[0].values.Add(10);
        copy.pairings[0].values.Add(10);
        Assert.Equal(new[] { 1, 2 }, h.list);
        Assert.Equal(new[] { 3, 4 }, h.array);
        Assert.Equal(new[] { 9 }, h.entries[0].values);
        Assert.Equal(new[] { 8 }, h.pairings[0].values);
    }

    [Fact]
    public void References_inside_the_tree_point_into_the_copy_and_the_others_are_shared()
    {
        new World();
        var (root, _, leaf, outside, texture) = MakeTemplate();
        var copyRoot = World.Instantiate(root);
        var copy = copyRoot.GetComponent<Holder>()!;
        var copyLeaf = copyRoot.Transform.Find("leaf")!.SceneObject;

        Assert.Same(copyLeaf, copy.child);
        // A component reference is remapped to the matching component on the copied leaf, not only
        // to its object.
        Assert.Same(copyLeaf.GetComponent<Holder>(), copy.sibling);
        Assert.Same(copyLeaf, copy.entries[0].target);
        Assert.Same(copyLeaf, copy.pairings[0].target);
        Assert.NotSame(leaf, copy.child);
        // Neither the outside object nor the texture belongs to the tree, so the copy holds the
        // very same ones.
        Assert.Same(outside, copy.outside);
        Assert.Same(texture, copy.texture);
    }

    [Fact]
    public void A_copy_keeps_the_shape_of_shared_nested_and_keyed_containers()
    {
        new World();
        var root = SceneObject.CreateTemplate("root");
        var leaf = root.CreateChild("leaf");
        var c = root.AddComponent<Containers>();
        c.byName["leaf"] = leaf;
        c.set.UnionWith([1, 2]);
        c.first.Add(5);
        c.second = c.first;            // one list under two fields
        c.boxed = c.first;             // and under a field of type object
        c.maybe = 4;
        var a = new Node { name = "a" };
        var b = new Node { name = "b", next = a };
        a.next = b;                    // a cycle
        a.children.Add(b);
        c.node = a;
        c.callback = c.Call;           // bound to a component of the tree
        c.fixedItems.Add(7);           // a read-only field is a setting too

        var copyRoot = World.Instantiate(root);
        var copy = copyRoot.GetComponent<Containers>()!;

        Assert.Same(copyRoot.Transform.Find("leaf")!.SceneObject, copy.byName["leaf"]);
        // A HashSet promises no order of enumeration, hence the sort before comparing.
        Assert.Equal(new[] { 1, 2 }, copy.set.Order());
        Assert.NotSame(c.set, copy.set);
        Assert.NotSame(c.first, copy.first);
        Assert.Same(copy.first, copy.second);
        Assert.Same(copy.first, copy.boxed);
        Assert.Equal(4, copy.maybe);
        Assert.NotSame(a, copy.node);
        Assert.Equal(("a", "b"), (copy.node!.name, copy.node.next!.name));
        // Two steps along next lead back to the start: a, b, a. The child checked below must be
        // the same copied b, not a second one.
        Assert.Same(copy.node, copy.node.next.next);
        Assert.Same(copy.node.next, Assert.Single(copy.node.children));
        Assert.Equal(new[] { 7 }, copy.fixedItems);
        Assert.NotSame(c.fixedItems, copy.fixedItems);
        copy.callback!();
        Assert.Equal((1, 0), (copy.calls, c.calls));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_added_during_the_creation_of_a_copy_is_created_and_updated_once(bool toNewChild)
    {
        var world = new World();
        var root = SceneObject.CreateTemplate("root");
        // With false the leaf is copied from the template and only the Late is new; with true both
        // the child and its Late appear during the awake.
        if (!toNewChild) root.CreateChild("leaf");
        root.AddComponent<AddsToChild>().makeChild = toNewChild;

        var copy = World.Instantiate(root);
        world.RunFrames(2);
        var late = copy.Transform.Find("leaf")!.SceneObject.GetComponent<Late>()!;
        // Two frames give exactly two updates. A component enlisted both when added and again with
        // the rest of the tree would show higher counts.
        Assert.Equal((1, 2), (late.created, late.updates));
        Assert.Single(world.FindObjectsOfType<Late>());
    }

    [Fact]
    public void Copying_a_component_gives_its_copy_even_when_a_callback_copies_something_else()
    {
        new World();
        var other = SceneObject.CreateTemplate("other");
        other.AddComponent<Late>();
        var root = SceneObject.CreateTemplate("root");
        root.AddComponent<CopiesOnAwake>().other = other;
        var wanted = root.AddComponent<Late>();

        // Copies the whole root object and returns the Late that matches the wanted one. Before
        // this call returns, the awake of CopiesOnAwake has made a copy of other, which has a Late
        // too.
        var copy = World.Instantiate(wanted);
        Assert.NotSame(wanted, copy);
        // The Late of the inner copy would be named "other(Clone)", so the name tells the two
        // apart.
        Assert.Equal("root(Clone)", copy.Name);
        // One is on the copy of root and one on the copy of other; the two on the templates do not
        // count.
        Assert.Equal(2, World.Current.FindObjectsOfType<Late>().Count);
    }

    [Fact]
    public void A_copy_and_its_activation_call_parents_first_in_child_order()
    {
        var world = new World();
        Named.log.Clear();
        var root = SceneObject.CreateTemplate("root");
        var a = root.CreateChild("a");
        var b = root.CreateChild("b");
        var c = b.CreateChild("c");
        foreach (var o in new[] { root, a, b, c }) o.AddComponent<Named>();

        var copy = World.Instantiate(root);
        // Each object is awakened and enabled before the next one begins, and c follows its parent
        // b.
        Assert.Equal(new[] { "awake root(Clone)", "enable root(Clone)", "awake a", "enable a", "awake b", "enable b", "awake c", "enable c" }, Named.log);
        Named.log.Clear();
        copy.SetActive(false);
        copy.SetActive(true);
        // Switching only the root reaches every object below it, and no awake is logged a second
        // time.
        Assert.Equal(new[] { "disable root(Clone)", "disable a", "disable b", "disable c", "enable root(Clone)", "enable a", "enable b", "enable c" }, Named.log);
        Named.log.Clear();
        world.DestroyImmediate(copy);
        Assert.Equal(new[] { "disable root(Clone)", "disable a", "disable b", "disable c" }, Named.log);
    }

    [Fact]
    public void Runtime_fields_of_a_copy_start_from_their_initial_values()
    {
        new World();
        var (root, _, _, _, _) = MakeTemplate();
        var copy = World.Instantiate(root).GetComponent<Holder>()!;

        // These are the field initialisers of Holder, not the 99 and 42 that MakeTemplate put into
        // the template.
        Assert.Equal(7, copy.Counter);
        Assert.Equal(3, copy.runtimeValue);
    }

    [Fact]
    public void Only_the_copy_is_named_as_a_clone_and_keeps_the_tree_shape()
    {
        new World();
        var (root, _, _, _, _) = MakeTemplate();
        var copyRoot = World.Instantiate(root);

        Assert.Equal("root(Clone)", copyRoot.Name);
        // The suffix goes on the root only. The child keeps its plain name, which is why the other
        // tests can look up "leaf" in a copy.
        Assert.Equal("leaf", Assert.Single(copyRoot.Transform.Children).Name);
        Assert.False(copyRoot.IsTemplate);
    }

    [Fact]
    public void Templates_get_no_callbacks_and_queries_never_find_them()
    {
        var world = new World();
        // Set to zero before the template is built, so that a callback fired by adding a component
        // to a template would be counted.
        Holder.callbacks = 0;
        var (root, _, _, _, _) = MakeTemplate();
        world.RunFrames(3);
        Assert.Equal(0, Holder.callbacks);
        // Even a query that includes inactive objects must miss them: a template is not merely an
        // inactive object.
        Assert.Empty(world.FindObjectsOfType<Holder>(includeInactive: true));
        Assert.Null(world.Find("root"));

        var copyRoot = World.Instantiate(root);
        // Two holders with three calls each make 6. Start waits for the first step, which adds two
        // calls per holder: 6 + 4 = 10.
        Assert.Equal(6, Holder.callbacks);   // created, awake and enabled, for both holders of the copy
        world.Step(0.1f);
        Assert.Equal(10, Holder.callbacks);  // then started and updated
        Assert.Equal(2, world.FindObjectsOfType<Holder>().Count);
        // The count of two alone does not say whose holders were found, so each must sit on the
        // copied root or directly under it.
        Assert.All(world.FindObjectsOfType<Holder>(), x => Assert.True(x.SceneObject == copyRoot || x.SceneObject.Transform.Parent == copyRoot.Transform));
    }
}
