/*
 * Wraps a component list without copying it, so indexing and foreach read the list as it stands
 * and cast each item to T.
 */
namespace LaneBrawler.Engine;

/// <summary>A live, read-only view of a scene's components of one type (see <see cref="Scene.All{T}"/>).</summary>
public readonly struct ComponentsOf<T> where T : class
{
    private readonly List<Component> _list;

    internal ComponentsOf(List<Component> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => (T)(object)_list[index];

    public Enumerator GetEnumerator() => new(_list);

    public struct Enumerator
    {
        private readonly List<Component> _list;
        private int _index;

        internal Enumerator(List<Component> list)
        {
            _list = list;
            _index = -1;
        }

        public readonly T Current => (T)(object)_list[_index];

        /// <summary>
        /// Count is read anew at each step, so items appended mid-loop are visited too; removing
        /// the current item at index 2 moves its successor there, and the loop goes on to 3.
        /// </summary>
        public bool MoveNext() => ++_index < _list.Count;
    }
}
