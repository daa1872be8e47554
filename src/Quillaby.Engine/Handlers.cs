using System.Collections.Concurrent;
using System.Reflection;

namespace Quillaby.Engine;

/// <summary>Named handler calls: a method found by its exact name on a component, with 0 or 1 argument.</summary>
public static class Handlers
{
    private sealed record Entry(MethodInfo Method, bool HasArg);

    private static readonly ConcurrentDictionary<(Type, string), Entry?> Cache = new();

    private static Entry? Resolve(Type t, string name) => Cache.GetOrAdd((t, name), static key =>
    {
        for (var type = key.Item1; type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Item2 || m.IsGenericMethod) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return new Entry(m, false);
                if (ps.Length == 1) return new Entry(m, true);
            }
        }
        return null;
    });

    /// <summary>Calls <paramref name="handler"/> on every live component of <paramref name="target"/> that has it.
    /// Returns whether any component answered.</summary>
    public static bool Send(SceneObject target, string handler, object? arg = null)
    {
        if (target.IsDestroyed || string.IsNullOrEmpty(handler)) return false;
        bool any = false;
        var comps = target.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (c.IsDestroyed) continue;
            var e = Resolve(c.GetType(), handler);
            if (e == null) continue;
            any = true;
            try
            {
                if (e.HasArg) e.Method.Invoke(c, new[] { arg });
                else e.Method.Invoke(c, null);
            }
            catch (TargetInvocationException tie) when (tie.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
            }
            if (target.IsDestroyed) break;
            comps = target.Components;
        }
        if (!any) target.Scene.Log.Debug($"no handler \"{handler}\" on {target.Name}");
        return any;
    }
}
