using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A trail behind a moving object: after each frame's updates the object's world position is added when it has
/// moved at least <see cref="minVertexDistance"/>, and points older than <see cref="time"/> seconds of scaled time
/// are dropped. The trail is drawn from the object (start width and colour) to its oldest point (end values).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>How long a point stays, in seconds.</summary>
    public float time = 5f;
    public float startWidth = 0.1f;
    public float endWidth = 0f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    public float minVertexDistance = 0.1f;
    /// <summary>Whether new points are added.</summary>
    public bool emitting = true;

    readonly List<(Vector3 position, float birth)> _points = new();

    /// <summary>The number of points kept now.</summary>
    public int positionCount => _points.Count;

    /// <summary>A point, oldest first.</summary>
    public Vector3 GetPosition(int index) => _points[index].position;

    /// <summary>A point's age as a share 0..1 of the trail time.</summary>
    public float AgeOf(int index)
    {
        if (time <= 0f) return 1f;
        return Math.Clamp((World.Time.time - _points[index].birth) / time, 0f, 1f);
    }

    /// <summary>Drops every point; the trail starts again from where the object is.</summary>
    public void Clear() => _points.Clear();

    protected internal override void OnEnable() => _points.Clear();

    protected internal override void LateUpdate()
    {
        float now = World.Time.time;
        _points.RemoveAll(p => now - p.birth > time);
        if (!emitting) return;
        var here = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].position, here) >= minVertexDistance)
            _points.Add((here, now));
    }

    /// <summary>Width and colour at a share 0..1 from the object (0) to the tail (1).</summary>
    public float WidthAt(float t) => startWidth + (endWidth - startWidth) * t;
    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    public override Bounds bounds => Bounds.Of(_points.Select(p => p.position).Append(Transform.Position));
}
