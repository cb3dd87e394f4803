/*
 * Keeps an object's pose relative to its parent and its place in the scene tree, and derives world
 * values from the two on demand. No world pose is stored: reads climb the parent chain, so a
 * change to a parent shows in its descendants at once and a read costs more the deeper the object
 * sits. World setters convert back through the parent and store local values only. SetParent moves
 * a transform between a parent's child list and the world's root list, and Parent has to agree
 * with whichever list holds it. Find and FindDeep search down the same lists.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// Rotations are quaternions; Euler angles are in degrees, applied Z, then X, then Y.
/// </summary>
public sealed class Transform : HostObject
{
    // Made with the first child: most objects (a chip's picture, a cell's art) never get one.
    List<Transform>? _children;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    public Transform? Parent { get; private set; }
    public int ChildCount => _children?.Count ?? 0;
    public Transform GetChild(int index) => (_children ?? throw new ArgumentOutOfRangeException(nameof(index)))[index];
    /// <summary>
    /// The live list, not a copy: reparenting or reordering these children while enumerating it
    /// makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children ?? (IReadOnlyList<Transform>)Array.Empty<Transform>();
    public Transform Root => Parent is null ? this : Parent.Root;

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>
    /// Reading back may give other numbers for the same turn: X is recovered by arcsine, so (120,
    /// 0, 0) returns as (60, 180, 180), and -30 returns as 330.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => _localRotation = FromEuler(value);
    }

    /// <summary>The transform from local space to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // Vectors are rows here, so the leftmost matrix acts first: scale, then rotation, then
            // translation, then the parent's matrix. With scale 2 and position (5, 0, 0), the
            // local point (1, 0, 0) lands at (7, 0, 0).
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    /// <summary>
    /// A zero scale on this object or an ancestor leaves the matrix without an inverse; identity is
    /// then returned, so world points pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set => _localPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // The right-hand quaternion acts first: the local turn, then the parent's. The setter
        // undoes the parent's turn from the left for the same reason.
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => _localRotation = Parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 EulerAngles { get => ToEuler(Rotation); set => Rotation = FromEuler(value); }

    /// <summary>The world scale, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Turns the object about the view axis by the given degrees.</summary>
    public void Rotate(float zDegrees) => _localRotation = Quaternion.Normalize(_localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zDegrees * MathF.PI / 180f));

    /// <summary>
    /// Multiplying on the right turns the object about its own axes, ahead of the rotation it
    /// already has.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => _localRotation = Quaternion.Normalize(_localRotation * FromEuler(eulerDegrees));

    /// <summary>
    /// The delta is in world axes, whatever the rotation or scale of the parents.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Local position zero, no rotation, scale one.</summary>
    public void ResetLocal()
    {
        _localPosition = Vector3.Zero;
        _localRotation = Quaternion.Identity;
        _localScale = Vector3.One;
    }

    /// <summary>Moves this transform under another (null: to the scene root). By default the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        if (parent is not null)
        {
            // Starts at the new parent itself, so parenting a transform to itself is refused too.
            // The checks come before any change, so a throw leaves the tree as it was.
            for (var p = parent; p is not null; p = p.Parent)
                if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform can't be parented to its own child.");
            if (parent.SceneObject.IsTemplate != SceneObject.IsTemplate)
                throw new InvalidOperationException("Templates and live objects can't be parented to each other.");
        }
        // The world pose and active state must be read while the old parent is still linked, since
        // they are derived through it.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (Parent is not null) Parent._children!.Remove(this);
        else SceneObject.World.RemoveRoot(SceneObject);
        Parent = parent;
        if (parent is not null) (parent._children ??= new List<Transform>()).Add(this);
        else SceneObject.World.AddRoot(SceneObject);

        if (worldPositionStays)
        {
            // Parent is already the new one here, so these setters convert the saved world pose
            // into its space.
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scaled 4 becomes a local 0.5.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        SceneObject.OnHierarchyActiveChanged(wasActive);
    }

    /// <summary>
    /// An axis with zero parent scale keeps the undivided value rather than becoming infinite or
    /// NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => Parent is null ? SceneObject.World.RootIndex(SceneObject) : Parent._children!.IndexOf(this);

    /// <summary>
    /// The index counts the siblings without this one, as it is removed before the clamp: moving A
    /// to 1 in A, B, C gives B, A, C. An index past the end, such as int.MaxValue, puts it last.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { SceneObject.World.SetRootIndex(SceneObject, index); return; }
        var siblings = Parent._children!;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a name or a path of names ("a/b"); null when missing.</summary>
    public Transform? Find(string path)
    {
        // Walks the names between the slashes in place: clips look their parts up by path every frame.
        Transform? current = this;
        var rest = path.AsSpan();
        while (true)
        {
            // Each name settles on the first live child that matches, with no going back: if two
            // children are called "a" and only the second holds "b", "a/b" gives null.
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            if (current!._children is not { } children) return null;
            foreach (var child in children)
                if (!child.IsDestroyed && child.Name is { } name && part.SequenceEqual(name)) { next = child; break; }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Finds a descendant of any depth by name, depth first; null when missing.</summary>
    public Transform? FindDeep(string name)
    {
        if (_children is null) return null;
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            if (child.Name == name) return child;
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// True for the transform itself as well as for its descendants.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (ReferenceEquals(p, other)) return true;
        return false;
    }

    /// <summary>
    /// Changes the list only; the child's Parent still points here afterwards.
    /// </summary>
    internal void DetachChild(Transform child) => _children?.Remove(child);

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }

    /// <summary>
    /// Links both sides but skips what SetParent does: no cycle or template check, no removal from
    /// a former list, no active-state notice, and the local values stay, so the world pose may
    /// shift.
    /// </summary>
    internal void AttachChildRaw(Transform child)
    {
        child.Parent = this;
        (_children ??= new List<Transform>()).Add(child);
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of FromEuler (Z, then X, then Y). Angles come back in 0..360.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // With X near 90 or -90 degrees, Y and Z turn about the same axis and can't be told apart,
        // so Y takes the whole turn and Z is 0: (90, 50, 20) comes back as (90, 30, 0).
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        const float d = 180f / MathF.PI;
        return new Vector3(Wrap(x * d), Wrap(y * d), Wrap(z * d));
    }

    static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        // Rounding can leave a zero angle slightly negative: -0.0001 becomes 359.9999 above, and
        // is returned as 0.
        if (deg > 359.9995f) deg = 0;
        return deg;
    }

    public override string ToString() => SceneObject.ToString();
}
