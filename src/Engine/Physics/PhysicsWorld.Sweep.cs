namespace LaneBrawler.Engine.Physics;

// The broad phase (sweep and prune along one axis, SweepAxis). Every collider keeps its world shape and the
// interval its bounding sphere covers on that axis, and the colliders stay sorted by the interval's start. A
// collider's shape is rebuilt only after its node (or an ancestor) moved or one of its own values changed;
// a moved collider shifts to its new place in the order. A query visits only the colliders whose interval
// meets its own; a collider wider than WideSpan sits in a short list that every query visits. Any axis gives
// the same answers; the one along which the scene's things spread out prunes the most. A collider that stops
// being usable (disabled, or its object deactivated: a reused enemy's or pickup's put away) is parked outside
// the order and taken back when it is usable again, so queries near where such things wait do not visit them.
public sealed partial class PhysicsWorld
{
    private Axis _sweepAxis = Axis.X;

    /// <summary>
    /// The axis the broad phase sorts colliders along. Answers never depend on it, only the work does: the
    /// game names the axis its scene spreads along. Changing it re-sorts every collider before the next query.
    /// </summary>
    public Axis SweepAxis
    {
        get => _sweepAxis;
        set
        {
            if (value == _sweepAxis) return;
            if (value is not (Axis.X or Axis.Y or Axis.Z)) throw new ArgumentOutOfRangeException(nameof(value), value, "not an axis");
            _sweepAxis = value;
            _reachBack = 0f;
            // Every collider goes to the short list, marked stale: the next flush measures and sorts them anew.
            foreach (var c in _sweep)
            {
                c.SweepIndex = Collider.Wide;
                _wide.Add(c);
            }
            _sweep.Clear();
            foreach (var c in _wide) ShapeStale(c);
        }
    }

    /// <summary>The coordinate of <paramref name="v"/> on <see cref="SweepAxis"/>.</summary>
    internal float Along(Vector3 v) => _sweepAxis switch
    {
        Axis.X => v.X,
        Axis.Y => v.Y,
        _ => v.Z,
    };

    /// <summary>Widest interval kept in the sorted order; a wider one goes to the short list.</summary>
    private const float WideSpan = 8f;
    /// <summary>Added to every interval test, so float rounding never prunes a pair the exact test would keep.</summary>
    private const float Slack = 1e-3f;

    private readonly List<Collider> _sweep = new(Room);
    /// <summary>At least the widest interval in the sorted order (it only grows until the scene is cleared or
    /// the axis changes): a query reaches back this far rather than the whole <see cref="WideSpan"/>.</summary>
    private float _reachBack;
    private readonly List<Collider> _wide = new(Room);
    private readonly List<Collider> _stale = new(Room);
    private readonly List<Collider> _parked = new(Room);
    private int _activationsSeen;
    private readonly List<Collider> _candidates = new(Room);
    private static readonly Comparison<Collider> ByCreation = static (a, b) => a.CreationOrder.CompareTo(b.CreationOrder);

    internal void ShapeStale(Collider c)
    {
        if (c.ShapeStale || c.SweepIndex < Collider.Wide) return;
        c.ShapeStale = true;
        _stale.Add(c);
    }

    private void SweepAdd(Collider c)
    {
        c.SweepIndex = Collider.Wide;
        _wide.Add(c);
        c.Transform.AddCollider(c);
        c.ShapeStale = false;
        ShapeStale(c);
    }

    private void SweepRemove(Collider c)
    {
        c.Transform.RemoveCollider(c);
        if (c.SweepIndex == Collider.Parked) _parked.Remove(c);
        else if (c.SweepIndex == Collider.Wide) _wide.Remove(c);
        else if (c.SweepIndex >= 0)
        {
            _sweep.RemoveAt(c.SweepIndex);
            for (int i = c.SweepIndex; i < _sweep.Count; i++) _sweep[i].SweepIndex = i;
        }
        if (c.ShapeStale) _stale.Remove(c);
        c.ShapeStale = false;
        c.SweepIndex = Collider.NotSwept;
    }

    private void SweepClear()
    {
        foreach (var c in _sweep) c.SweepIndex = Collider.NotSwept;
        foreach (var c in _wide) c.SweepIndex = Collider.NotSwept;
        foreach (var c in _parked) c.SweepIndex = Collider.NotSwept;
        _sweep.Clear();
        _wide.Clear();
        _parked.Clear();
        _stale.Clear();
        _candidates.Clear();
        _active.Clear();
        _activeWide.Clear();
        _wideTriggers.Clear();
        _reachBack = 0f;
    }

    /// <summary>A collider that is no longer usable leaves the order (its shape is built afresh when asked for).</summary>
    internal void Park(Collider c)
    {
        if (c.SweepIndex < Collider.Wide) return;
        if (c.SweepIndex == Collider.Wide) _wide.Remove(c);
        else
        {
            _sweep.RemoveAt(c.SweepIndex);
            for (int i = c.SweepIndex; i < _sweep.Count; i++) _sweep[i].SweepIndex = i;
        }
        if (c.ShapeStale) _stale.Remove(c);
        c.ShapeStale = false;
        c.SweepIndex = Collider.Parked;
        _parked.Add(c);
    }

    /// <summary>A parked collider is usable again: it rejoins the order at the next flush.</summary>
    internal void Unpark(Collider c)
    {
        if (c.SweepIndex != Collider.Parked) return;
        _parked.Remove(c);
        c.SweepIndex = Collider.Wide;
        _wide.Add(c);
        ShapeStale(c);
    }

    /// <summary>After an object became active somewhere, the parked colliders that are usable again rejoin.</summary>
    private void TakeBackUsable()
    {
        int activations = _world.Scene?.Activations ?? 0;
        if (activations == _activationsSeen) return;
        _activationsSeen = activations;
        for (int i = _parked.Count - 1; i >= 0; i--)
            if (_parked[i].IsActiveAndEnabled) Unpark(_parked[i]);
    }

    /// <summary>Rebuilds the shapes of the colliders that moved and puts them back in order. Before any query
    /// or contact pass: after an object became active somewhere, the parked colliders that are usable again
    /// rejoin first (their own enable comes later, while the activation's callbacks run, and a query made in
    /// one of those must already find them).</summary>
    private void FlushStale()
    {
        TakeBackUsable();
        for (int k = 0; k < _stale.Count; k++)
        {
            var c = _stale[k];
            c.ShapeStale = false;
            c.RefreshShape();
            float span = c.MaxX - c.MinX;
            if (!(span <= WideSpan))
            {
                MakeWide(c);
                continue;
            }
            // With a margin for the rounding of the interval's ends.
            _reachBack = MathF.Max(_reachBack, span + Slack);
            if (c.SweepIndex == Collider.Wide) InsertSorted(c);
            else Resort(c);
        }
        _stale.Clear();
    }

    private void MakeWide(Collider c)
    {
        if (c.SweepIndex == Collider.Wide) return;
        _sweep.RemoveAt(c.SweepIndex);
        for (int i = c.SweepIndex; i < _sweep.Count; i++) _sweep[i].SweepIndex = i;
        c.SweepIndex = Collider.Wide;
        _wide.Add(c);
    }

    private void InsertSorted(Collider c)
    {
        _wide.Remove(c);
        int at = FirstAtOrAfter(c.MinX);
        _sweep.Insert(at, c);
        for (int i = at; i < _sweep.Count; i++) _sweep[i].SweepIndex = i;
    }

    /// <summary>Moves a collider whose interval changed to its place in the order (it moved little, so this is short).</summary>
    private void Resort(Collider c)
    {
        int i = c.SweepIndex;
        while (i > 0 && _sweep[i - 1].MinX > c.MinX)
        {
            _sweep[i] = _sweep[i - 1];
            _sweep[i].SweepIndex = i;
            i--;
        }
        while (i < _sweep.Count - 1 && _sweep[i + 1].MinX < c.MinX)
        {
            _sweep[i] = _sweep[i + 1];
            _sweep[i].SweepIndex = i;
            i++;
        }
        _sweep[i] = c;
        c.SweepIndex = i;
    }

    /// <summary>The first index in the order whose interval starts at or after <paramref name="x"/>.</summary>
    private int FirstAtOrAfter(float x)
    {
        int lo = 0, hi = _sweep.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_sweep[mid].MinX < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Fills the candidate list with the usable colliders (enabled, on an active object) on <paramref name="mask"/>
    /// whose interval on the sweep axis meets [<paramref name="minX"/>, <paramref name="maxX"/>], in creation order
    /// (the order the queries report in). Parked ones (a reused enemy's or pickup's put away) never make it in.
    /// </summary>
    private List<Collider> Candidates(float minX, float maxX, LayerMask mask)
    {
        FlushStale();
        _candidates.Clear();
        minX -= Slack;
        maxX += Slack;
        if (float.IsNaN(minX) || float.IsNaN(maxX))
        {
            minX = float.NegativeInfinity;
            maxX = float.PositiveInfinity;
        }
        for (int i = FirstAtOrAfter(minX - _reachBack); i < _sweep.Count; i++)
        {
            var c = _sweep[i];
            if (c.MinX > maxX) break;
            if (c.MaxX >= minX && mask.Contains(c.SceneObject.Layer) && c.IsActiveAndEnabled) _candidates.Add(c);
        }
        foreach (var c in _wide)
            if (mask.Contains(c.SceneObject.Layer) && c.MaxX >= minX && c.MinX <= maxX && c.IsActiveAndEnabled) _candidates.Add(c);
        if (_candidates.Count > 1) _candidates.Sort(ByCreation);
        return _candidates;
    }
}
