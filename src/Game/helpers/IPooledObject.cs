/// <summary>
/// A pooled type that can tell by itself when it is done: the pool asks every entry before each request,
/// and a finished object hands itself back through <see cref="Pool{T}.SetObjectAvailable"/>.
/// </summary>
public interface IPooledObject
{
    void CheckAvailable<T>(Pool<T> pool) where T : class;
}
