/*
 * Looks up a method by component type and name and returns it as a delegate that takes a
 * Component. Find serves repeats from a locked cache; on a miss Create searches the class
 * hierarchy, and Bind wraps a void method in a typed delegate, which spares later calls the
 * reflective invocation.
 */
using System.Reflection;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Animation;

/// <summary>Finds, once per component type and name, the parameterless method an animation event calls.</summary>
internal static class AnimationEventMethods
{
    private static readonly Dictionary<(Type, string), Action<Component>?> Cache = new();
    private static readonly MethodInfo BindOpen = typeof(AnimationEventMethods).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Action<Component>? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var found)) return found;
            // A null result is cached too, so a type without the method is searched only once.
            found = Create(type, name);
            Cache[(type, name)] = found;
            return found;
        }
    }

    private static Action<Component>? Create(Type type, string name)
    {
        // Searching one class at a time, most derived first, also reaches private methods of base
        // classes; Component itself is left out.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m == null) continue;
            // Bind is closed over the declaring class t, so its cast holds for components of
            // derived types as well.
            if (m.ReturnType == typeof(void)) return (Action<Component>)BindOpen.MakeGenericMethod(t).Invoke(null, new object[] { m })!;
            // A method with a result (a routine, say) is still called; its result is dropped.
            return c => m.Invoke(c, null);
        }
        return null;
    }

    private static Action<Component> Bind<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }
}
