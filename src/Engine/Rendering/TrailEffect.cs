/*
 * Keeps a node's recent positions in a fixed ring buffer: Record drops expired points from the old
 * end and then appends the current position, while Count and the indexer read the points back
 * oldest first.
 */
namespace LaneBrawler.Engine.Rendering;

/// <summary>A fading ribbon behind a moving node: the node's positions over the last <see cref="Lifetime"/> seconds.</summary>
public sealed class TrailEffect : Component
{
    public readonly record struct Point(Vector3 Position, float Time);

    private readonly Point[] _points = new Point[48];
    private int _start;
    private int _count;

    public float Lifetime { get; set; } = 0.25f;
    public float Width { get; set; } = 0.5f;
    public Color Color { get; set; } = new(1, 1, 1, 0.6f);
    public bool Emitting { get; set; } = true;
    /// <summary>Minimum distance between recorded points.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;
    public float Now { get; private set; }

    public int Count => _count;
    public Point this[int i] => _points[(_start + i) % _points.Length];

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    internal void Record(float now)
    {
        Now = now;
        while (_count > 0 && now - this[0].Time > Lifetime)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var pos = Transform.Position;
        // A node that stays within the minimum distance of its newest point adds nothing, so its
        // trail shrinks as points expire.
        if (_count > 0 && Vector3.DistanceSquared(this[_count - 1].Position, pos) < MinVertexDistance * MinVertexDistance) return;
        // When full, the oldest point makes room: with _start at 47 it wraps to 0, and the new
        // point takes slot 47.
        if (_count == _points.Length)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        _points[(_start + _count) % _points.Length] = new Point(pos, now);
        _count++;
    }
}
