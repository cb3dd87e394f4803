using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The persons of the first home, made by code: their look (a picture from the front and one from behind, turned
/// to the person's heading), their clips and the animator graph the two persons share (Idle, Walk, both turns, a
/// one-shot Wave that shows the flag, a looping Dance ended by "StopAnimation"), and the cat's smaller graph.
/// </summary>
public static class HomePersons
{
    public const string Flag = "Flag";

    static AnimatorController? _people, _cat;

    /// <summary>The graph the two persons share.</summary>
    public static AnimatorController PeopleGraph() => _people ??= Graph("People", namedAnimations: true);

    /// <summary>The cat's graph: idle, walk and the two turns.</summary>
    public static AnimatorController CatGraph() => _cat ??= Graph("Cat", namedAnimations: false);

    static AnimatorController Graph(string name, bool namedAnimations)
    {
        var c = new AnimatorController(name);
        c.AddState("Idle", Clip("Idle", 2f, WrapMode.Loop, ClipProperty.ScaleY, (0f, 1f), (1f, 1.03f), (2f, 1f)));
        c.AddState("Walk", Clip("Walk", 0.4f, WrapMode.Loop, ClipProperty.PositionY, (0f, 0f), (0.2f, 0.05f), (0.4f, 0f)));
        c.AddBool("Walk");
        c.AddTransition("Idle", "Walk", 0.1f, conditions: new AnimatorCondition("Walk"));
        c.AddTransition("Walk", "Idle", 0.1f, conditions: new AnimatorCondition("Walk", AnimatorConditionMode.IfNot));
        foreach (var turn in new[] { "LeftTurn", "RightTurn" })
        {
            c.AddState(turn, Clip(turn, 0.35f, WrapMode.Once, ClipProperty.ScaleX, (0f, 1f), (0.17f, 0.8f), (0.35f, 1f)))
                .AddBehaviour<PersonEndTurnAnimation>();
            c.AddTrigger(turn);
            c.AddTransition(null, turn, conditions: new AnimatorCondition(turn));
            c.AddTransition(turn, "Idle", exitTime: 1f);
        }
        if (!namedAnimations) return c;

        // The wave ends by its clip's event at its last moment; the flag shows while it plays.
        var wave = Clip("Wave", 1.2f, WrapMode.Once, ClipProperty.RotationZ, (0f, 0f), (0.3f, 12f), (0.6f, -12f), (0.9f, 12f), (1.2f, 0f));
        wave.AddEvent(1.2f, static o => o.GetComponent<PersonAnimationProxy>()?.AnimationComplete());
        c.AddState("Wave", wave).AddBehaviour(static () => new PersonShowObjectInAnimation { _objectName = Flag });
        c.AddTrigger("Wave");
        c.AddTransition(null, "Wave", conditions: new AnimatorCondition("Wave"));
        c.AddTransition("Wave", "Idle", exitTime: 1f);

        // The dance: a short start that reports the animation under way, then a loop until "StopAnimation".
        c.AddState("Dance", Clip("Dance", 0.5f, WrapMode.Once, ClipProperty.PositionY, (0f, 0f), (0.25f, 0.12f), (0.5f, 0f)))
            .AddBehaviour<PersonCompleteAnimation>();
        c.AddState("DanceLoop", Clip("DanceLoop", 0.6f, WrapMode.Loop, ClipProperty.RotationZ, (0f, -10f), (0.3f, 10f), (0.6f, -10f)))
            .AddBehaviour<PersonCompleteAnimation>();
        c.AddTrigger("Dance");
        c.AddTrigger("StopAnimation");
        c.AddTransition(null, "Dance", conditions: new AnimatorCondition("Dance"));
        c.AddTransition("Dance", "DanceLoop", exitTime: 1f);
        c.AddTransition("DanceLoop", "Idle", 0.1f, conditions: new AnimatorCondition("StopAnimation"));
        return c;
    }

    /// <summary>A clip of one curve on the person's look.</summary>
    static AnimationClip Clip(string name, float length, WrapMode mode, ClipProperty property, params (float t, float v)[] keys)
    {
        var clip = new AnimationClip(name) { length = length, wrapMode = mode };
        clip.SetCurve("Look", property, AnimationCurve.Polyline(keys));
        return clip;
    }

    /// <summary>
    /// A person's template standing on a tile: its placement, the turning body, the look with its pictures and
    /// the flag, the anchors of its cloud and of the camera, the animator and its proxy.
    /// </summary>
    public static SceneObject Template(string name, Vector2 tile, float moveSpeed, string pictures, AnimatorController graph, bool flag)
    {
        var o = SceneObject.CreateTemplate(name);
        var placement = o.AddComponent<IsoObject>();
        placement.position = new Vector3(tile, 0);
        placement.size = new Vector3(1, 1, 1.6f);
        var person = o.AddComponent<IsoPersonFieldObject>();
        person.SetName(name);
        person._moveSpeed = moveSpeed;
        person.Placement = placement;
        person._rotationBody = o.CreateChild("Body").Transform;
        var cloud = o.CreateChild("Cloud");
        cloud.LocalPosition = new Vector3(0, 1.0f, 0);
        person._cloudTarget = cloud.Transform;
        var follow = o.CreateChild("Follow");
        follow.LocalPosition = new Vector3(0, 0.2f, 0);
        person._followTarget = follow.Transform;

        var lookObject = o.CreateChild("Look");
        var body = lookObject.AddComponent<SpriteRenderer>();
        body.sprite = HomeArt.Get(pictures + "Front");
        var look = lookObject.AddComponent<PersonLook>();
        look.person = person;
        look.body = body;
        look.front = HomeArt.Get(pictures + "Front");
        look.back = HomeArt.Get(pictures + "Back");

        var animator = o.AddComponent<Animator>();
        animator.controller = graph;
        person._animator = animator;
        var proxy = o.AddComponent<PersonAnimationProxy>();
        proxy._person = person;
        if (flag)
        {
            var prop = lookObject.CreateChild(Flag);
            prop.LocalPosition = new Vector3(0.17f, 0.2f, 0);
            var flagPicture = prop.AddComponent<SpriteRenderer>();
            flagPicture.sprite = HomeArt.Get(Flag);
            flagPicture.sortingOrder = 1;
            prop.SetActive(false);
            proxy._animationObjects.Add(new PersonAnimationProxy.PersonAnimationObject { Name = Flag, Objects = { prop } });
        }
        return o;
    }
}

/// <summary>Shows a person from the front or from behind, mirrored, as its heading faces the viewer or away, left or right.</summary>
public sealed class PersonLook : Component
{
    public IsoPersonFieldObject? person;
    public SpriteRenderer? body;
    public Sprite? front;
    public Sprite? back;

    protected internal override void LateUpdate()
    {
        if (!person.IsAlive() || !body.IsAlive()) return;
        // The heading's direction on the field is (cos h, -sin h); on screen it goes down for x + y > 0, right for x - y > 0.
        float h = person!.Heading * MathF.PI / 180f;
        float dx = MathF.Cos(h), dy = -MathF.Sin(h);
        var sprite = dx + dy >= 0f ? front : back;
        if (sprite is not null && !ReferenceEquals(body!.sprite, sprite)) body.sprite = sprite;
        bool right = dx - dy >= 0f;
        // The pictures face the lower left from the front and the upper right from behind.
        body!.flipX = dx + dy >= 0f ? right : !right;
    }
}
