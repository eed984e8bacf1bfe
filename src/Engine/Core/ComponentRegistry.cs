using System.Runtime.CompilerServices;

namespace LaneBrawler.Engine;

/// <summary>
/// A scene's components by the types it is asked for, so a find-by-type visits only the components of that
/// type instead of walking the scene. A type's list is filled by one walk the first time it is asked for and
/// from then on kept in step by every attach and destroy. Each list stays in the order a scene walk finds
/// them: by object creation, then by attach order within an object.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly Dictionary<Type, List<Component>> _byQuery = new();
    private readonly Dictionary<Type, List<Component>[]> _listsOfType = new();
    // The same lists by the query type's slot: a find runs many times a frame, and a slot read is much cheaper
    // than looking the type up (which, in code shared by every reference type, first has to fetch the type).
    private List<Component>?[] _bySlot = new List<Component>?[64];

    // Slots number query types for the whole process (like the hook table, a cache of types, not level state).
    private static readonly StrongBox<int> SlotsTaken = new();

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref SlotsTaken.Value) - 1;
    }

    /// <summary>The live components assignable to <typeparamref name="T"/>, in scene-walk order.</summary>
    public List<Component> Of<T>(IReadOnlyList<SceneObject> objects) where T : class
    {
        int slot = Slot<T>.Index;
        var bySlot = _bySlot;
        if ((uint)slot < (uint)bySlot.Length && bySlot[slot] is { } known) return known;
        return Make<T>(objects, slot);
    }

    private List<Component> Make<T>(IReadOnlyList<SceneObject> objects, int slot) where T : class
    {
        if (slot >= _bySlot.Length) Array.Resize(ref _bySlot, Math.Max(slot + 1, _bySlot.Length * 2));
        if (_byQuery.TryGetValue(typeof(T), out var list)) return _bySlot[slot] = list;
        list = new List<Component>();
        foreach (var o in objects)
        {
            if (!o.IsAlive) continue;
            foreach (var c in o.Components)
                if (c is T && c.IsAlive) list.Add(c);
        }
        _byQuery.Add(typeof(T), list);
        _bySlot[slot] = list;
        // The concrete types seen so far that are a T belong to one more list; the others' stay as they are, so
        // a type first met again later in the level (a box put away and placed again) finds its lists made.
        List<Type>? grown = null;
        foreach (var type in _listsOfType.Keys)
            if (typeof(T).IsAssignableFrom(type)) (grown ??= []).Add(type);
        if (grown != null)
            foreach (var type in grown) _listsOfType[type] = [.. _listsOfType[type], list];
        return list;
    }

    public void Added(Component c)
    {
        foreach (var list in ListsFor(c.GetType()))
        {
            int i = list.Count;
            while (i > 0 && Before(c, list[i - 1])) i--;
            list.Insert(i, c);
        }
    }

    public void Removed(Component c)
    {
        foreach (var list in ListsFor(c.GetType()))
        {
            int i = list.LastIndexOf(c);
            if (i >= 0) list.RemoveAt(i);
        }
    }

    public void Clear()
    {
        _byQuery.Clear();
        _listsOfType.Clear();
        Array.Clear(_bySlot);
    }

    private List<Component>[] ListsFor(Type type)
    {
        if (_listsOfType.TryGetValue(type, out var lists)) return lists;
        var found = new List<List<Component>>();
        foreach (var (query, list) in _byQuery)
            if (query.IsAssignableFrom(type)) found.Add(list);
        lists = found.ToArray();
        _listsOfType.Add(type, lists);
        return lists;
    }

    /// <summary>Whether a scene walk meets <paramref name="a"/> before <paramref name="b"/>.</summary>
    internal static bool Before(Component a, Component b)
    {
        long oa = a.SceneObject.CreationOrder, ob = b.SceneObject.CreationOrder;
        return oa != ob ? oa < ob : a.CreationOrder < b.CreationOrder;
    }
}
