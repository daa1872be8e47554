using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quillaby.Engine;

/// <summary>Named handler calls: a method found by its exact name on a component, with 0 or 1 argument.</summary>
public static class Handlers
{
    /// <summary>The method, and a delegate that calls it without reflection (null where none could be made:
    /// those few go through <see cref="MethodBase.Invoke(object?, object?[])"/>).</summary>
    internal sealed record Entry(MethodInfo Method, bool HasArg, Call? Fast);

    /// <summary>Calls the handler on the component; false when the argument does not fit the parameter as it
    /// is, so reflection (which also widens numbers) must take it.</summary>
    internal delegate bool Call(Component target, object? arg);

    private static readonly ConcurrentDictionary<(Type, string), Entry?> Cache = new();

    private static Entry? Resolve(Type t, string name) => Cache.GetOrAdd((t, name), static key =>
    {
        for (var type = key.Item1; type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Item2 || m.IsGenericMethod) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return new Entry(m, false, MakeCall(m, null));
                if (ps.Length == 1) return new Entry(m, true, MakeCall(m, ps[0].ParameterType));
            }
        }
        return null;
    });

    /// <summary>An open-instance delegate over the method, wrapped to take a component and an object.</summary>
    private static Call? MakeCall(MethodInfo m, Type? param)
    {
        var owner = m.DeclaringType;
        var ret = m.ReturnType;
        if (owner == null || owner.IsValueType || owner.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(owner)) return null;
        if (ret.IsByRef || ret.IsPointer || ret.IsByRefLike) return null;
        if (param != null && (param.IsByRef || param.IsPointer || param.IsByRefLike)) return null;
        bool isVoid = ret == typeof(void);
        string maker = (param == null ? "Call0" : "Call1") + (isVoid ? "" : "R");
        var types = new List<Type> { owner };
        if (param != null) types.Add(param);
        if (!isVoid) types.Add(ret);
        try
        {
            var factory = typeof(Handlers).GetMethod(maker, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types.ToArray());
            return (Call)factory.Invoke(null, new object[] { m })!;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static Call Call0<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Action<T>>();
        return (c, _) => { d((T)c); return true; };
    }

    private static Call Call0R<T, R>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Func<T, R>>();
        return (c, _) => { d((T)c); return true; };
    }

    private static Call Call1<T, P>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Action<T, P>>();
        return (c, a) =>
        {
            // As reflection does: null is the parameter type's default; anything else must already be a P.
            if (a == null) d((T)c, default!);
            else if (a is P p) d((T)c, p);
            else return false;
            return true;
        };
    }

    private static Call Call1R<T, P, R>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Func<T, P, R>>();
        return (c, a) =>
        {
            if (a == null) d((T)c, default!);
            else if (a is P p) d((T)c, p);
            else return false;
            return true;
        };
    }

    /// <summary>A caller's own memory of its look-ups: the name, and for each place in the target's components
    /// the type found there and what it answered. A caller that sends the same handler every frame (a timer, a
    /// per-frame callback) keeps one, and the name is looked up once per component, not hashed into the shared
    /// table on every call.</summary>
    public struct Lookup
    {
        private string? _name;
        private Type? _first;
        private Entry? _firstEntry;
        // the places after the first (most targets have one component that answers and a few that do not)
        private (Type? type, Entry? entry)[]? _more;

        internal Entry? Get(int place, Type t, string name)
        {
            if (!ReferenceEquals(_name, name))
            {
                _name = name;
                _first = null;
                if (_more != null) Array.Clear(_more);
            }
            if (place == 0)
            {
                if (ReferenceEquals(_first, t)) return _firstEntry;
                _firstEntry = Resolve(t, name);
                _first = t;
                return _firstEntry;
            }
            int k = place - 1;
            if (_more == null || k >= _more.Length) Array.Resize(ref _more, Math.Max(4, k + 1));
            ref var slot = ref _more[k];
            if (ReferenceEquals(slot.type, t)) return slot.entry;
            slot = (t, Resolve(t, name));
            return slot.entry;
        }
    }

    /// <summary>Calls <paramref name="handler"/> on every live component of <paramref name="target"/> that has it.
    /// Returns whether any component answered.</summary>
    public static bool Send(SceneObject target, string handler, object? arg = null)
    {
        var none = default(Lookup);
        return Send(target, handler, arg, ref none);
    }

    /// <summary><see cref="Send(SceneObject, string, object?)"/> with the caller's <paramref name="lookup"/> kept
    /// from one call to the next.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Send(SceneObject target, string handler, object? arg, ref Lookup lookup)
    {
        if (target.IsDestroyed || string.IsNullOrEmpty(handler)) return false;
        bool any = false;
        var comps = target.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (c.IsDestroyed) continue;
            var e = lookup.Get(k, c.GetType(), handler);
            if (e == null) continue;
            any = true;
            if (e.Fast == null || !e.Fast(c, e.HasArg ? arg : null)) Invoke(e, c, arg);
            if (target.IsDestroyed) break;
            comps = target.Components;
        }
        if (!any) target.Scene.UnknownName("handler", handler, "on " + target.Name);
        return any;
    }

    /// <summary><see cref="Send"/> where no answer is a case of its own (a page that may lack the handler,
    /// a name that came from outside): the caller sees false and nothing is reported.</summary>
    public static bool TrySend(SceneObject target, string handler, object? arg = null)
    {
        if (target.IsDestroyed || string.IsNullOrEmpty(handler)) return false;
        var comps = target.Components;
        for (int k = 0; k < comps.Count; k++)
            if (!comps[k].IsDestroyed && Resolve(comps[k].GetType(), handler) != null) return Send(target, handler, arg);
        return false;
    }

    private static void Invoke(Entry e, Component c, object? arg)
    {
        try
        {
            if (e.HasArg) e.Method.Invoke(c, new[] { arg });
            else e.Method.Invoke(c, null);
        }
        catch (TargetInvocationException tie) when (tie.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
        }
    }
}
