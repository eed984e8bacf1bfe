namespace LaneBrawler.Engine;

// Reuse of template instances for what appears per hit or per kill: Recycle puts an instance away (made
// inactive, exactly when Destroy would have destroyed it), Reuse hands it out again before making a new one.
// A reused instance keeps its components as they were left; whoever recycles a template resets what its
// life changed. The lists that hold put-away instances grow when a new instance is made (a frame that
// allocates anyway), never when one is put away, so a warm scene allocates nothing here.
public sealed partial class Scene
{
    private sealed class Shelf
    {
        public readonly Stack<SceneObject> Items = new();
        public int Made;
    }

    private readonly Dictionary<Template, Shelf> _stock = new();
    private int _stockMade;
    private readonly List<(SceneObject obj, double at)> _timedRecycles = new();
    private readonly List<SceneObject> _endOfFrameRecycles = new();

    /// <summary>An instance of <paramref name="template"/> at the pose, active: one put away by
    /// <see cref="Recycle"/> when there is one, else a new one (see <see cref="Instantiate(Template, Vector3, Quaternion, Transform?)"/>).</summary>
    public SceneObject Reuse(Template template, Vector3 position, Quaternion rotation)
    {
        if (!_stock.TryGetValue(template, out var stock)) _stock.Add(template, stock = new Shelf());
        var stack = stock.Items;
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (!obj.IsAlive) continue;
            obj.InStock = false;
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            obj.SetActive(true);
            return obj;
        }
        var made = Instantiate(template, position, rotation);
        made.MadeFrom = template;
        Counted(stock);
        return made;
    }

    /// <summary>Makes <paramref name="count"/> instances of <paramref name="template"/> and puts them away for
    /// <see cref="Reuse"/> (inactive; they wake when first handed out), so that a fight reuses instead of
    /// building. A level stocks what it shows per hit while it loads.</summary>
    public void Stock(Template template, int count)
    {
        if (!_stock.TryGetValue(template, out var stock)) _stock.Add(template, stock = new Shelf());
        for (int i = 0; i < count; i++)
        {
            SceneObject obj;
            using (Batch())
            {
                obj = template.Build(this);
                obj.SetActive(false);
            }
            obj.MadeFrom = template;
            obj.InStock = true;
            Counted(stock);
            stock.Items.Push(obj);
        }
    }

    /// <summary>One more instance of a template exists: the lists that may hold it grow now.</summary>
    private void Counted(Shelf stock)
    {
        stock.Items.EnsureCapacity(++stock.Made);
        _stockMade++;
        _timedRecycles.EnsureCapacity(_stockMade);
        _endOfFrameRecycles.EnsureCapacity(_stockMade);
    }

    /// <summary>
    /// Puts an instance made by <see cref="Reuse"/> away for the next one: at the end of this frame, or after
    /// <paramref name="delay"/> seconds of scaled time, it is deactivated (its routines stop) and kept. An
    /// object that <see cref="Reuse"/> did not make is destroyed instead.
    /// </summary>
    public void Recycle(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || !obj.IsAlive || obj.InStock || obj.RecyclePending) return;
        if (obj.MadeFrom == null || obj.Transform.Parent != null)
        {
            Destroy(obj, delay);
            return;
        }
        obj.RecyclePending = true;
        if (delay > 0) _timedRecycles.Add((obj, World.Time.ScaledTimeExact + delay));
        else _endOfFrameRecycles.Add(obj);
    }

    private void ProcessTimedRecycles(double now)
    {
        for (int i = _timedRecycles.Count - 1; i >= 0; i--)
        {
            if (_timedRecycles[i].at > now) continue;
            _endOfFrameRecycles.Add(_timedRecycles[i].obj);
            _timedRecycles.RemoveAt(i);
        }
    }

    private void ProcessEndOfFrameRecycles()
    {
        for (int i = 0; i < _endOfFrameRecycles.Count; i++)
        {
            var obj = _endOfFrameRecycles[i];
            obj.RecyclePending = false;
            if (!obj.IsAlive) continue;
            obj.SetActive(false);
            obj.InStock = true;
            _stock[obj.MadeFrom!].Items.Push(obj);
        }
        _endOfFrameRecycles.Clear();
    }

    private void ClearStock()
    {
        _stock.Clear();
        _stockMade = 0;
        _timedRecycles.Clear();
        _endOfFrameRecycles.Clear();
    }
}
