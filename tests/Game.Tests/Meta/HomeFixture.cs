using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Meta;

/// <summary>
/// A small home for tests: tiles drawn as rows of text ('.' a tile, ' ' none; row i is y = i, column j is x = j),
/// the field, the isometric space, the routine runner and the component provider, and home objects made from
/// templates (so their settings are in place when they register, as in the location template).
/// </summary>
sealed class HomeFixture
{
    public readonly World World;
    public readonly IsoWorld Space;
    public readonly IsoField Field;
    public readonly List<string> Triggers = new();

    public HomeFixture(params string[] rows)
    {
        World = GameRun.NewWorld();
        new SceneObject("Provider").AddComponent<ComponentProvider>();
        new SceneObject("RoutineRunner").AddComponent<RoutineRunner>();
        var tiles = new List<(int, int)>();
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == '.') tiles.Add((x, y));
        var home = new SceneObject("Home");
        Space = home.AddComponent<IsoWorld>();
        Field = home.AddComponent<IsoField>();
        Field._tileList = new TileList(tiles);
        Field.InitializeTiles();
        // Nothing of the player's own home (in the data folder) reaches the test, nor is written there.
        Field.Store = IsoResource.InMemory();
        Field.Store.LoadNow();
    }

    /// <summary>A square sprite picture, one unit wide.</summary>
    public static Sprite Picture(string name) => Sprite.Create(DemoScene.MakeSquare(4, new Color32(255, 255, 255, 255)), 4f, name);

    /// <summary>A building with the given states (name, occupies, interactive, cross-fades), the first one current.</summary>
    public IsoStaticFieldObject Static(string name, Vector3 position, Vector3 size, params (string name, bool occupy, bool interact, bool fade)[] states)
    {
        var template = SceneObject.CreateTemplate(name);
        var placement = template.AddComponent<IsoObject>();
        placement.position = position;
        placement.size = size;
        var o = template.AddComponent<IsoStaticFieldObject>();
        o.SetName(name);
        foreach (var s in states)
        {
            var look = template.CreateChild(s.name);
            var rs = look.AddComponent<RenderersState>();
            var sprite = look.AddComponent<SpriteRenderer>();
            sprite.sprite = Picture(name + s.name);
            rs.SpritesList.Add(sprite);
            o._states.Add(new IsoState
            {
                Name = s.name, RenderersState = rs, OccupyTiles = s.occupy, IsInteract = s.interact,
                AnimationType = s.fade ? ObjectAnimationType.Alpha : ObjectAnimationType.None,
            });
        }
        var copy = World.Instantiate(template, Space.Transform);
        copy.Name = name;
        return copy.GetComponent<IsoStaticFieldObject>()!;
    }

    /// <summary>A person on a tile with the test animator: Idle, Walk, two 0.5 s turns, a 0.5 s Wave and a looping Dance stopped by "StopAnimation".</summary>
    public IsoPersonFieldObject Person(string name, int x, int y, float speed = 1f)
    {
        var template = SceneObject.CreateTemplate(name);
        var placement = template.AddComponent<IsoObject>();
        placement.position = new Vector3(x, y, 0);
        var person = template.AddComponent<IsoPersonFieldObject>();
        person.SetName(name);
        person._moveSpeed = speed;
        person._rotationBody = template.CreateChild("Body").Transform;
        var look = template.CreateChild("Look");
        look.AddComponent<SpriteRenderer>().sprite = Picture(name);
        var animator = template.AddComponent<Animator>();
        animator.controller = Graph(Triggers);
        person._animator = animator;
        var proxy = template.AddComponent<PersonAnimationProxy>();
        proxy._person = person;
        var prop = template.CreateChild("Flag");
        prop.SetActive(false);
        proxy._animationObjects.Add(new PersonAnimationProxy.PersonAnimationObject { Name = "Flag", Objects = { prop } });
        var copy = World.Instantiate(template, Space.Transform);
        copy.Name = name;
        var live = copy.GetComponent<IsoPersonFieldObject>()!;
        live.Placement!.FixScreenPosition();
        return live;
    }

    /// <summary>The test animator graph; the triggers it takes are recorded.</summary>
    static AnimatorController Graph(List<string> triggers)
    {
        var c = new AnimatorController("Person");
        c.AddState("Idle").loopOverride = true;
        c.AddState("Walk").loopOverride = true;
        foreach (var turn in new[] { "LeftTurn", "RightTurn" })
        {
            c.AddState(turn).AddBehaviour<PersonEndTurnAnimation>().AddBehaviour(() => new TriggerRecorder(triggers, turn)).duration = 0.5f;
            c.AddTrigger(turn);
            c.AddTransition(null, turn, conditions: new AnimatorCondition(turn));
            c.AddTransition(turn, "Idle", exitTime: 1f);
        }
        c.AddBool("Walk");
        c.AddTransition("Idle", "Walk", conditions: new AnimatorCondition("Walk"));
        c.AddTransition("Walk", "Idle", conditions: new AnimatorCondition("Walk", AnimatorConditionMode.IfNot));
        var wave = c.AddState("Wave");
        wave.duration = 0.5f;
        wave.AddBehaviour<PersonCompleteAnimation>().AddBehaviour(() => new PersonShowObjectInAnimation { _objectName = "Flag" });
        c.AddTrigger("Wave");
        c.AddTransition(null, "Wave", conditions: new AnimatorCondition("Wave"));
        c.AddTransition("Wave", "Idle", exitTime: 1f);
        var dance = c.AddState("Dance");
        dance.loopOverride = true;
        dance.AddBehaviour<PersonCompleteAnimation>();
        c.AddTrigger("Dance");
        c.AddTrigger("StopAnimation");
        c.AddTransition(null, "Dance", conditions: new AnimatorCondition("Dance"));
        c.AddTransition("Dance", "Idle", conditions: new AnimatorCondition("StopAnimation"));
        return c;
    }

    sealed class TriggerRecorder(List<string> triggers, string name) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => triggers.Add(name);
    }

    /// <summary>The counters of the tiles as rows of digits ('-' where there is no tile).</summary>
    public string[] Counters(int width, int height)
    {
        var rows = new string[height];
        for (int y = 0; y < height; y++)
        {
            var chars = new char[width];
            for (int x = 0; x < width; x++)
            {
                var t = Field.GetTile(x, y);
                chars[x] = t is null ? '-' : (char)('0' + t.PlacedObjects);
            }
            rows[y] = new string(chars);
        }
        return rows;
    }

    public void Step(float dt = 1f / 60f) => World.Step(dt);

    public void Run(float seconds, float dt = 1f / 60f)
    {
        for (float t = 0; t < seconds - 1e-5f; t += dt) World.Step(dt);
    }
}
