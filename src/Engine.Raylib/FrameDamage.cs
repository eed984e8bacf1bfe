namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Tells which part of the screen a frame changed. The renderers note every primitive they draw, in drawing
/// order: a hash of everything that decides its pixels (mesh, matrix, surface, colour, text, clip …) and a
/// screen rectangle that holds them. <see cref="End"/> compares the notes with the last frame's, entry by
/// entry: where an entry differs (or only one frame has it), both its old and its new rectangle changed.
/// Frame-wide state (the window, the clear colour, the camera, the light and the fog) is noted with the whole
/// screen as its rectangle, so a change of it damages everything.
/// Rectangles are in screen pixels (y down), a little larger than the primitive (the rasteriser's reach);
/// anything reaching behind the camera's near plane counts as the whole screen.
/// </summary>
internal sealed class FrameDamage
{
    private Entry[] _previous = new Entry[512];
    private Entry[] _current = new Entry[512];
    private int _previousCount = -1;
    private int _currentCount;
    private int _width, _height;
    private Matrix4x4 _viewProjection;
    private ulong _state;

    // The entry being noted (between BeginEntry and EndEntry).
    private ulong _hash;
    private float _x0, _y0, _x1, _y1;
    private bool _whole;

    private struct Entry
    {
        public ulong Hash;
        public PixelRect Bounds;
    }

    /// <summary>Pixels added round every primitive's rectangle: smoothing, outlines a pixel wide, rounding.</summary>
    private const float Reach = 2f;

    /// <summary>False while a frame is drawn without notes: the renderers then see no tracker at all.</summary>
    public bool Noting { get; set; } = true;

    /// <summary>The screen rectangle the frame being drawn is clipped to; null while a whole frame is drawn.
    /// A renderer that clips must intersect its own clip with it.</summary>
    public PixelRect? Region { get; set; }

    /// <summary>Starts noting a frame drawn on a screen of this size.</summary>
    public void Begin(int width, int height)
    {
        if (width != _width || height != _height) _previousCount = -1;
        _width = width;
        _height = height;
        _currentCount = 0;
        _state = 0;
    }

    /// <summary>Forgets the last frame: the next <see cref="End"/> reports the whole screen.</summary>
    public void Forget() => _previousCount = -1;

    /// <summary>The view-projection (row-vector convention) that 3D points are noted through from now on.</summary>
    public void SetCamera(in Matrix4x4 viewProjection) => _viewProjection = viewProjection;

    /// <summary>State mixed into every entry noted after it (a clip rectangle, a blend mode), until changed.</summary>
    public void SetState(ulong state) => _state = state;

    public void BeginEntry(ulong kind)
    {
        _hash = Mix(0xcbf29ce484222325UL ^ _state, kind);
        _x0 = _y0 = float.MaxValue;
        _x1 = _y1 = float.MinValue;
        _whole = false;
    }

    /// <summary>The hash of the entry being noted so far (to carry it as state, see <see cref="SetState"/>).</summary>
    public ulong CurrentHash => _hash;

    public void Hash(ulong value) => _hash = Mix(_hash, value);
    public void Hash(float value) => _hash = Mix(_hash, BitConverter.SingleToUInt32Bits(value));
    public void Hash(Vector2 v) { Hash(v.X); Hash(v.Y); }
    public void Hash(Vector3 v) { Hash(v.X); Hash(v.Y); Hash(v.Z); }
    public void Hash(RColor c) => Hash((ulong)c.R | (ulong)c.G << 8 | (ulong)c.B << 16 | (ulong)c.A << 24);
    public void Hash(Color c) { Hash(c.R); Hash(c.G); Hash(c.B); Hash(c.A); }
    public void Hash(Rectangle r) { Hash(r.X); Hash(r.Y); Hash(r.Width); Hash(r.Height); }

    public void Hash(in Matrix4x4 m)
    {
        Hash(m.M11); Hash(m.M12); Hash(m.M13); Hash(m.M14);
        Hash(m.M21); Hash(m.M22); Hash(m.M23); Hash(m.M24);
        Hash(m.M31); Hash(m.M32); Hash(m.M33); Hash(m.M34);
        Hash(m.M41); Hash(m.M42); Hash(m.M43); Hash(m.M44);
    }

    public void Hash(ReadOnlySpan<char> text)
    {
        Hash((ulong)text.Length);
        foreach (var ch in text) _hash = Mix(_hash, ch);
    }

    /// <summary>The entry covers the whole screen.</summary>
    public void Whole() => _whole = true;

    /// <summary>The entry covers this screen rectangle.</summary>
    public void Cover(float x0, float y0, float x1, float y1)
    {
        _x0 = MathF.Min(_x0, x0);
        _y0 = MathF.Min(_y0, y0);
        _x1 = MathF.Max(_x1, x1);
        _y1 = MathF.Max(_y1, y1);
    }

    /// <summary>The entry covers this world point, seen through the camera.</summary>
    public void Cover(Vector3 p)
    {
        var clip = Vector4.Transform(new Vector4(p, 1), _viewProjection);
        // Behind or at the near plane: its projection is unbounded.
        if (clip.W < 1e-3f || clip.Z < -clip.W)
        {
            _whole = true;
            return;
        }
        float x = (clip.X / clip.W + 1f) * 0.5f * _width;
        float y = (1f - clip.Y / clip.W) * 0.5f * _height;
        Cover(x, y, x, y);
    }

    /// <summary>The entry covers the unit cube (−½…½ on each axis) through a model matrix.</summary>
    public void CoverUnitBox(in Matrix4x4 model)
    {
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            Cover(Vector3.Transform(corner, model));
            if (_whole) return;
        }
    }

    /// <summary>The entry covers a sphere round a world point (a ball of <paramref name="radius"/>).</summary>
    public void CoverBall(Vector3 center, float radius)
    {
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -radius : radius, (i & 2) == 0 ? -radius : radius, (i & 4) == 0 ? -radius : radius);
            Cover(center + corner);
            if (_whole) return;
        }
    }

    /// <summary>Ends the entry; false when a part of the frame is being redrawn and the entry lies outside it,
    /// so drawing it can be skipped.</summary>
    public bool EndEntry()
    {
        var bounds = _whole ? PixelRect.Screen(_width, _height)
            : _x1 < _x0 ? default
            : PixelRect.Round(_x0 - Reach, _y0 - Reach, _x1 + Reach, _y1 + Reach, _width, _height);
        if (_currentCount == _current.Length) Array.Resize(ref _current, _current.Length * 2);
        _current[_currentCount++] = new Entry { Hash = _hash, Bounds = bounds };
        return Region is not { } region || !region.Intersect(bounds).IsEmpty;
    }

    /// <summary>The rectangle this frame changed against the last one noted (the whole screen when there is
    /// none); the frame's notes become the last frame's.</summary>
    public PixelRect End()
    {
        var damage = default(PixelRect);
        if (_previousCount < 0) damage = PixelRect.Screen(_width, _height);
        else
        {
            int common = Math.Min(_previousCount, _currentCount);
            for (int i = 0; i < common; i++)
            {
                if (_previous[i].Hash == _current[i].Hash && _previous[i].Bounds == _current[i].Bounds) continue;
                damage = damage.Union(_previous[i].Bounds).Union(_current[i].Bounds);
            }
            for (int i = common; i < _previousCount; i++) damage = damage.Union(_previous[i].Bounds);
            for (int i = common; i < _currentCount; i++) damage = damage.Union(_current[i].Bounds);
        }
        (_previous, _current) = (_current, _previous);
        _previousCount = _currentCount;
        _currentCount = 0;
        return damage;
    }

    private static ulong Mix(ulong hash, ulong value)
    {
        hash ^= value;
        hash *= 0x100000001b3UL;
        return hash ^ (hash >> 29);
    }
}

/// <summary>A rectangle of whole screen pixels, y down; empty when it has no area.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    public static PixelRect Screen(int width, int height) => new(0, 0, width, height);

    public static PixelRect Round(float x0, float y0, float x1, float y1, int width, int height) => new(
        Math.Clamp((int)MathF.Floor(x0), 0, width), Math.Clamp((int)MathF.Floor(y0), 0, height),
        Math.Clamp((int)MathF.Ceiling(x1), 0, width), Math.Clamp((int)MathF.Ceiling(y1), 0, height));

    public PixelRect Union(PixelRect o) =>
        o.IsEmpty ? this : IsEmpty ? o : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public PixelRect Intersect(PixelRect o)
    {
        var r = new PixelRect(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
        return r.IsEmpty ? default : r;
    }

    public bool Contains(PixelRect o) => o.IsEmpty || (!IsEmpty && o.X0 >= X0 && o.Y0 >= Y0 && o.X1 <= X1 && o.Y1 <= Y1);
}
