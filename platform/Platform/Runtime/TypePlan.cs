/*
 * Finds by reflection which runtime callbacks a type overrides and which methods answer to a name,
 * and delivers messages by name to components. TypePlan and MethodCache each keep their results in
 * a static dictionary, so the reflection search is not repeated for a known key. Messages picks
 * the objects to visit, asks MethodCache.Pick for a fitting overload on each live Behaviour and
 * calls it through InvokeOrLog. An exception thrown by one receiver is logged there, and the
 * others still get the message.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Per-type facts the runtime needs, found once by reflection.</summary>
internal sealed class TypePlan
{
    /// <summary>
    /// Two threads asking at once may both build a plan, but one is kept and handed to both.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypePlan> s_plans = new();

    public bool HasUpdate, HasFixedUpdate, HasLateUpdate;
    public bool HasApplicationPause, HasApplicationFocus, HasApplicationQuit;
    public bool HasDrawGizmos, HasDrawGizmosSelected;
    public bool HasOnGui;

    public static TypePlan Of(Type t) => s_plans.GetOrAdd(t, static type => new TypePlan(type));

    private TypePlan(Type t)
    {
        HasUpdate = Overrides(t, "Update", Type.EmptyTypes);
        HasFixedUpdate = Overrides(t, "FixedUpdate", Type.EmptyTypes);
        HasLateUpdate = Overrides(t, "LateUpdate", Type.EmptyTypes);
        HasApplicationPause = Overrides(t, "OnApplicationPause", new[] { typeof(bool) });
        HasApplicationFocus = Overrides(t, "OnApplicationFocus", new[] { typeof(bool) });
        HasApplicationQuit = Overrides(t, "OnApplicationQuit", Type.EmptyTypes);
        HasDrawGizmos = Overrides(t, "OnDrawGizmos", Type.EmptyTypes);
        HasDrawGizmosSelected = Overrides(t, "OnDrawGizmosSelected", Type.EmptyTypes);
        HasOnGui = Overrides(t, "OnGUI", Type.EmptyTypes);
    }

    internal static bool Overrides(Type t, string name, Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        // True only for a real override of a Behaviour method, including one inherited from a
        // class in between. The base definition test rules out a method that merely shares the
        // name or hides the original with new.
        return m != null && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour);
    }
}

/// <summary>Method lookups by name, cached per type.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_methods = new();

    /// <summary>
    /// Callers get the cached array itself and must not change it.
    /// </summary>
    public static MethodInfo[] Find(Type type, string name) =>
        s_methods.GetOrAdd((type, name), static key =>
        {
            var list = new List<MethodInfo>();
            // Walks up one class at a time because reflection on the derived type leaves out
            // private methods of its base classes. The most derived methods therefore come first,
            // and both Pick and InvokeRoutine take the first fit.
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
                        list.Add(m);
            return list.ToArray();
        });

    /// <summary>Picks the overload that takes <paramref name="argument"/> (or none).</summary>
    public static MethodInfo? Pick(Type type, string name, object? argument, bool allowDroppingArgument = true)
    {
        var ms = Find(type, name);
        MethodInfo? noArg = null;
        foreach (var m in ms)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { noArg ??= m; continue; }
            // Null fits any parameter that is not a value type, so int? is refused as well.
            // Otherwise the runtime type must fit without numeric conversion: a boxed int 5
            // matches int or object, but not long.
            if (argument == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument))
                return m;
        }
        // With an argument that no overload accepts, the parameterless method is called without
        // it, unless the caller forbids dropping it.
        return argument == null || allowDroppingArgument ? noArg : null;
    }

    public static IEnumerator? InvokeRoutine(object target, string name, object? argument)
    {
        foreach (var m in Find(target.GetType(), name))
        {
            if (!typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
            var ps = m.GetParameters();
            // Unlike Pick, this does not drop an argument: a parameterless routine is used only
            // when the argument is null. Exceptions from the call are left to the caller.
            if (ps.Length == 0 && argument == null) return (IEnumerator?)m.Invoke(target, null);
            if (ps.Length == 1 && (argument == null || ps[0].ParameterType.IsInstanceOfType(argument)))
                return (IEnumerator?)m.Invoke(target, new[] { argument });
        }
        return null;
    }

    public static void InvokeOrLog(object target, MethodInfo m, object? argument, EngineObject? context)
    {
        try
        {
            m.Invoke(target, m.GetParameters().Length == 0 ? null : new[] { argument });
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method threw, so the inner exception is logged. Errors
            // raised by Invoke itself, such as a mismatched argument, are not caught here.
            Log.Exception(e.InnerException ?? e, context);
        }
    }
}

/// <summary>Messages by method name to one object, a hierarchy, or up the parents.</summary>
internal static class Messages
{
    public static void Send(SceneObject o, string name, object? arg, SendMessageOptions options)
    {
        if (!o.IsAlive) return;
        bool found = SendToObject(o, name, arg);
        // A receiver counts as found once a method was picked, even if that method then threw.
        if (!found && options == SendMessageOptions.RequireReceiver)
            Log.Error("SendMessage " + name + " has no receiver!", o);
    }

    public static void Broadcast(SceneObject o, string name, object? arg, SendMessageOptions options)
    {
        if (!o.IsAlive) return;
        bool found = BroadcastRec(o, name, arg);
        if (!found && options == SendMessageOptions.RequireReceiver)
            Log.Error("BroadcastMessage " + name + " has no receiver!", o);
    }

    public static void Upwards(SceneObject o, string name, object? arg, SendMessageOptions options)
    {
        bool found = false;
        // Starts at the object itself. Parent is read after the receivers have run, so a receiver
        // that changes the parent also changes the rest of the path.
        for (var t = o.Transform; t != null; t = t.Parent) found |= SendToObject(t.SceneObject, name, arg);
        if (!found && options == SendMessageOptions.RequireReceiver)
            Log.Error("SendMessageUpwards " + name + " has no receiver!", o);
    }

    // Receivers may add or remove components and children, so each walk goes over a snapshot
    // (a pooled array: a message to an object with no receiver allocates nothing).
    private static bool BroadcastRec(SceneObject o, string name, object? arg)
    {
        bool found = SendToObject(o, name, arg);
        var list = o.Transform._children;
        int n = list.Count;
        if (n == 0) return found;
        // The rented array may be longer than asked for, so the loop is bounded by n and not by
        // its length.
        var children = ArrayPool<Transform>.Shared.Rent(n);
        list.CopyTo(children);
        try
        {
            // Checked at the time of the visit, since an earlier receiver may have destroyed this
            // child. The |= operator does not short-circuit, so later children are visited after a
            // hit.
            for (int i = 0; i < n; i++) if (children[i].IsAlive) found |= BroadcastRec(children[i].SceneObject, name, arg);
        }
        finally { ArrayPool<Transform>.Shared.Return(children, true); }
        return found;
    }

    private static bool SendToObject(SceneObject o, string name, object? arg)
    {
        bool found = false;
        var list = o._components;
        int n = list.Count;
        if (n == 0) return false;
        var comps = ArrayPool<Component>.Shared.Rent(n);
        list.CopyTo(comps);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = comps[i];
                // Components that are not Behaviours get no messages, even if they have a method
                // of that name.
                if (!c.IsAlive || c is not Behaviour) continue;
                var m = MethodCache.Pick(c.GetType(), name, arg);
                if (m == null) continue;
                found = true;
                MethodCache.InvokeOrLog(c, m, arg, c);
            }
        }
        finally { ArrayPool<Component>.Shared.Return(comps, true); }
        return found;
    }
}
