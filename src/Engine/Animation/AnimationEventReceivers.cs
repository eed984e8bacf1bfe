using System.Collections.Concurrent;
using System.Reflection;

namespace LaneBrawler.Engine.Animation;

/// <summary>
/// Finds, per component type and operation name, the parameterless instance operation (public or not,
/// declared on the type or a base) that a clip event calls, and caches a direct call to it. A type without
/// the operation caches "none", so later events cost one dictionary look-up.
/// </summary>
internal static class AnimationEventReceivers
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Cache = new();
    private static readonly MethodInfo MakeTyped = typeof(AnimationEventReceivers).GetMethod(nameof(Typed), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Action<Component>? Find(Type type, string operation) =>
        Cache.GetOrAdd((type, operation), static key => Build(key.Item1, key.Item2));

    private static Action<Component>? Build(Type type, string operation)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(operation, flags, Type.EmptyTypes);
            if (m == null || m.IsGenericMethodDefinition) continue;
            if (m.ReturnType == typeof(void))
                return (Action<Component>)MakeTyped.MakeGenericMethod(t).Invoke(null, [m])!;
            return c => m.Invoke(c, null);
        }
        return null;
    }

    private static Action<Component> Typed<T>(MethodInfo method) where T : Component
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), method);
        return c => call((T)c);
    }
}
