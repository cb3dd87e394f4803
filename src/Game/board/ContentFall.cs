using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>The fall state of a chip or a block, as the fall routine sees it.</summary>
interface IFallingContent
{
    ISlotContent Content { get; }
    float Velocity { get; set; }
    bool Falling { get; set; }
    Vector3 Impuls { get; set; }
    bool ToLand { get; set; }
    /// <summary>Whether fall and wobble steps may follow each other within one frame (chips at a time scale of 99 or more).</summary>
    bool StepsBackToBack { get; }
    /// <summary>The content came to rest at its cell centre.</summary>
    void OnRest();
    void OnLand();
}

/// <summary>
/// The fall routine every chip and block runs from spawn to death. Idle, it asks its cell to pass it on
/// (<see cref="Slot.GravityReaction"/>); falling, it moves its offset from the cell centre towards zero,
/// accelerating, and asks again near the centre; when nothing takes it, it lands. An explosion impulse turns
/// into a springy wobble around the centre instead.
/// </summary>
static class ContentFall
{
    public const float maxImpuls = 6f;
    public const float minImpuls = 0.5f;
    public const float spring = 90f;
    public const float fastTimeScale = 99f;

    // At a fast time scale the steps run back to back; a board whose falls go round in a circle would
    // never let the frame end, so one frame takes at most this many steps.
    const int maxStepsPerFrame = 1000;

    public static IEnumerator Run(IFallingContent fall)
    {
        var content = fall.Content;
        bool isDestroyable = content is IDestroyable;
        // The content's world is the one whose frames run this routine: its clock and session are read straight from it.
        var world = content.World;
        var clock = world.Time;
        var rest = new Rest(fall, content, world, isDestroyable);
        yield return null;
        while (true)
        {
            // Idle step.
            var session = SessionInfo.CurrentIn(world);
            if (session is null || !session.isPlaying || (isDestroyable && content.destroying))
            {
                yield return null;
                continue;
            }
            if (!content.slot.IsAlive())
            {
                if (!content.destroying)
                {
                    content.Kill();
                    yield break;
                }
                yield return null;
                continue;
            }
            content.slot!.GravityReaction();

            // At rest: wait a frame and go back to the idle step (skipped while it would do nothing).
            var transform = content.Transform;
            if (transform.LocalPosition == Vector3.Zero && fall.Impuls == Vector3.Zero)
            {
                yield return rest;
                continue;
            }

            // Falling or wobbling until it lands. A content that reaches its cell centre on the way asks for the
            // next cell at once (the centre is within the fall step's reach), so a long fall does not stop at each
            // cell, and at a fast time scale it passes them all within one frame.
            int steps = 0;
            while (true)
            {
                if (!content.slot.IsAlive())
                    break;   // taken out of its cell: the idle step ends it
                fall.Falling = true;
                if (isDestroyable && content.destroying)
                {
                    yield return null;
                    break;
                }
                float dt = clock.deltaTime;
                if (fall.Impuls == Vector3.Zero)
                {
                    if (!FallStep(fall, dt))
                    {
                        // Landing: the last approach to the centre, then rest.
                        while (transform.LocalPosition != Vector3.Zero)
                        {
                            transform.LocalPosition = MoveTowards(transform.LocalPosition, Vector3.Zero, clock.deltaTime * fall.Velocity);
                            yield return null;
                        }
                        fall.Falling = false;
                        fall.Velocity = 0f;
                        fall.OnRest();
                        if (fall.ToLand)
                        {
                            fall.OnLand();
                            fall.ToLand = false;
                        }
                        yield return null;
                        break;
                    }
                }
                else
                {
                    WobbleStep(fall, dt);
                }

                if (fall.StepsBackToBack && clock.timeScale >= fastTimeScale && ++steps < maxStepsPerFrame)
                {
                    fall.Falling = false;
                    continue;
                }
                steps = 0;
                yield return null;
                fall.Falling = false;
            }
        }
    }

    /// <summary>
    /// The wait of a content at rest. The idle step that follows does nothing when no session plays, the content
    /// is being destroyed, or it still rests at the centre of a live cell whose fall search has nothing new to find
    /// (<see cref="Slot.FallIdle"/>); in any other case the step runs.
    /// </summary>
    sealed class Rest : IdleWait
    {
        readonly IFallingContent _fall;
        readonly ISlotContent _content;
        readonly World _world;
        readonly bool _destroyable;

        public Rest(IFallingContent fall, ISlotContent content, World world, bool destroyable)
        {
            _fall = fall;
            _content = content;
            _world = world;
            _destroyable = destroyable;
        }

        public override bool Idle
        {
            get
            {
                var slot = _content.slot;
                if (slot.IsAlive() && slot!.FallIdle(_world) && _content.Transform.LocalPosition == Vector3.Zero && _fall.Impuls == Vector3.Zero)
                    return true;
                var session = SessionInfo.CurrentIn(_world);
                return session is null || !session.isPlaying || (_destroyable && _content.destroying);
            }
        }
    }

    /// <summary>One step of the fall towards the cell centre; false when the content must land instead.</summary>
    static bool FallStep(IFallingContent fall, float dt)
    {
        var tuning = Tuning;
        var content = fall.Content;
        var transform = content.Transform;
        if (fall.Velocity == 0f)
            fall.Velocity = tuning.chip_start_velosity;
        fall.Velocity = Math.Min(fall.Velocity + tuning.chip_acceleration * dt, tuning.chip_max_velocity);

        var local = transform.LocalPosition;
        transform.LocalPosition = local with { Z = 0f };

        if (content.slot.IsAlive() && transform.LocalPosition.LengthSquared() < dt)
        {
            // Near the centre: go on into the next cell (the offset from it continues the fall), or land here.
            return content.slot!.GravityReaction();
        }

        local = transform.LocalPosition;
        var direction = new Vector3(-Math.Sign(local.X), -Math.Sign(local.Y), 0f);
        if (direction != Vector3.Zero)
            direction = Vector3.Normalize(direction);
        var moved = local + direction * fall.Velocity * dt;
        if (CrossedZero(local.X, moved.X))
            moved = moved with { X = 0f, Z = 0f };
        if (CrossedZero(local.Y, moved.Y))
            moved = moved with { Y = 0f, Z = 0f };
        transform.LocalPosition = moved;
        return true;
    }

    /// <summary>The project's tuning; the board cannot run without a project object in the scene.</summary>
    internal static Project Tuning =>
        Project.main ?? throw new InvalidOperationException("The board needs a Project object in the scene: its tuning sets the fall speeds and the cell size.");

    static bool CrossedZero(float before, float after) => (before > 0f && after < 0f) || (before < 0f && after > 0f);

    /// <summary>One step of the wobble that an explosion impulse starts.</summary>
    static void WobbleStep(IFallingContent fall, float dt)
    {
        var content = fall.Content;
        var transform = content.Transform;
        if (transform.LocalPosition.LengthSquared() < 0.5f * Tuning.slot_offset && content.slot.IsAlive())
            content.slot!.GravityReaction();

        var impuls = fall.Impuls;
        if (impuls.LengthSquared() > maxImpuls * maxImpuls)
            impuls = Vector3.Normalize(impuls) * maxImpuls;
        if (transform.Parent is { } parent)
        {
            // The world position pushed, then pulled back towards the centre, through the cell's matrices worked
            // out once for both moves (the same values the world position's reads and writes would each compute).
            var toWorld = parent.LocalToWorld;
            var toLocal = Matrix4x4.Invert(toWorld, out var inverse) ? inverse : Matrix4x4.Identity;
            transform.LocalPosition = Vector3.Transform(Vector3.Transform(transform.LocalPosition, toWorld) + impuls * dt, toLocal);
            transform.LocalPosition = Vector3.Transform(Vector3.Transform(transform.LocalPosition, toWorld) - transform.LocalPosition * dt, toLocal);
        }
        else
        {
            transform.Position += impuls * dt;
            transform.Position -= transform.LocalPosition * dt;
        }
        impuls -= impuls * dt;
        impuls -= transform.LocalPosition * spring * dt;
        impuls *= Math.Max(0f, 1f - 6f * dt);
        if (transform.LocalPosition.LengthSquared() < dt && impuls.LengthSquared() < minImpuls * minImpuls)
            impuls = Vector3.Zero;
        fall.Impuls = impuls;
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var delta = to - from;
        float length = delta.Length();
        if (length <= maxDistance || length == 0f)
            return to;
        return from + delta / length * maxDistance;
    }
}
