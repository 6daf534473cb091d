/*
 * Runs the per-frame animation work and calls the methods that clip events name. AfterUpdate
 * advances the registered players list by list; AfterLateUpdate applies queued blend-shape morphs
 * and then skins the registered renderers. Both passes walk lists that callbacks may change, so a
 * removal during a walk blanks the slot and the list is compacted afterwards.
 * AnimationEventDispatch.Fire picks a method by component type and name, caches a wrapper around
 * it and invokes it. An exception from a player, renderer or receiver is logged, and the pass goes
 * on with the next one.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Implemented by the players the animation module advances each frame.</summary>
internal interface IAnimationPlayer
{
    /// <summary>0 animators, 1 single-clip players, 2 timelines (which override the others), 3 frame animators.</summary>
    int PlayerOrder { get; }
    void Advance(float deltaTime, float unscaledDeltaTime);
}

/// <summary>
/// Advances animators, single-clip players, timeline players and sprite frame animators in the frame's
/// animation slot (after Update and routines, before tweens and LateUpdate), and morphs changed blend
/// shapes, then skins every enabled skinned mesh renderer, at the end of the frame's updates (after IK).
/// Players and skinned renderers register while enabled.
/// </summary>
public sealed class AnimationModule : IAfterUpdateModule, IAfterLateUpdateModule
{
    private Runtime? _runtime;
    /// <summary>
    /// Indexed by PlayerOrder, so its values must stay within 0 to 3. Lists run in index order,
    /// which lets a timeline (2) write after animators (0) and single-clip players (1).
    /// </summary>
    private readonly List<IAnimationPlayer>[] _players = { new(), new(), new(), new() };
    private readonly List<BlendShapeRenderer> _morphQueue = new();
    private readonly List<SkinnedMeshRenderer?> _skins = new();
    private bool _skinning;
    private bool _skinsDirty;
    /// <summary>
    /// True while AfterUpdate walks the players; Unregister then leaves a null and sets _dirty
    /// instead of shifting entries under the loop.
    /// </summary>
    private bool _iterating;
    private bool _dirty;

    public int Order => 0;

    public void Attach(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Templates get null, so callers using ?. skip registration for them. An object without its
    /// own runtime falls back to the current one.
    /// </summary>
    internal static AnimationModule? Of(SceneObject o)
    {
        if (o.IsTemplate) return null;
        return (o.Runtime ?? Runtime.Current)?.GetModule<AnimationModule>();
    }

    internal void Register(IAnimationPlayer p)
    {
        var list = _players[p.PlayerOrder];
        if (!list.Contains(p)) list.Add(p);
    }

    internal void Unregister(IAnimationPlayer p)
    {
        var list = _players[p.PlayerOrder];
        int i = list.IndexOf(p);
        if (i < 0) return;
        // Removing the entry here would shift the next player into a slot the loop has already
        // passed, and it would miss a frame.
        if (_iterating) { list[i] = null!; _dirty = true; }
        else list.RemoveAt(i);
    }

    /// <summary>
    /// Has no duplicate check: a renderer queued twice before AfterLateUpdate gets two ApplyNow
    /// calls.
    /// </summary>
    internal void QueueMorph(BlendShapeRenderer r) => _morphQueue.Add(r);

    internal void RegisterSkin(SkinnedMeshRenderer r)
    {
        // The flag on the renderer answers "already listed?" without searching _skins, so it must
        // change together with the list.
        if (r._registeredForSkinning) return;
        r._registeredForSkinning = true;
        _skins.Add(r);
    }

    internal void UnregisterSkin(SkinnedMeshRenderer r)
    {
        if (!r._registeredForSkinning) return;
        r._registeredForSkinning = false;
        int i = _skins.IndexOf(r);
        if (i < 0) return;
        if (_skinning) { _skins[i] = null; _skinsDirty = true; }
        else _skins.RemoveAt(i);
    }

    public void AfterUpdate()
    {
        var c = _runtime!.Clock;
        float dt = c.DeltaTime, udt = c.UnscaledDeltaTime;
        _iterating = true;
        try
        {
            for (int k = 0; k < _players.Length; k++)
            {
                var list = _players[k];
                // The count is fixed before the walk: a player registered into this list by a
                // callback first advances next frame, while one added to a later list still runs
                // this frame.
                int n = list.Count;
                for (int i = 0; i < n; i++)
                {
                    var p = list[i];
                    if (p == null) continue;
                    try { p.Advance(dt, udt); }
                    catch (Exception e) { Log.Exception(e, p as EngineObject); }
                }
            }
        }
        finally
        {
            _iterating = false;
        }
        if (_dirty)
        {
            _dirty = false;
            // Compaction waits until the walk is over, when no index into the lists is in use any
            // more.
            for (int k = 0; k < _players.Length; k++) _players[k].RemoveAll(static p => p == null);
        }
    }

    // Blend shapes changed by animation, tweens or code this frame are morphed once, after IK.
    public void AfterLateUpdate()
    {
        var q = _morphQueue;
        // Count is read again on each turn, so a morph queued by an ApplyNow call is still handled
        // before the queue is cleared.
        for (int i = 0; i < q.Count; i++)
        {
            var r = q[i];
            if (!r.IsAlive) continue;
            try { r.ApplyNow(); }
            catch (Exception e) { Log.Exception(e, r); }
        }
        q.Clear();

        _skinning = true;
        try
        {
            // Unlike the player walk, this one rereads Count, so a renderer registered during
            // skinning is skinned in the same pass.
            for (int i = 0; i < _skins.Count; i++)
            {
                var r = _skins[i];
                if (r == null || !r.IsAlive) continue;
                try { r.Skin(); }
                catch (Exception e) { Log.Exception(e, r); }
            }
        }
        finally
        {
            _skinning = false;
        }
        if (_skinsDirty)
        {
            _skinsDirty = false;
            _skins.RemoveAll(static r => r == null);
        }
    }
}

/// <summary>Calls animation events by method name on the behaviours of an object (no receiver is fine).
/// Call plans are made once per type and name.</summary>
internal static class AnimationEventDispatch
{
    /// <summary>
    /// A null plan is stored too, so a type without a matching method is searched once and then
    /// skipped cheaply.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Invoker?> s_plans = new();

    public static void Fire(SceneObject target, AnimationEvent e)
    {
        if (!target.IsAlive || e.FunctionName.Length == 0) return;
        int n = target.ComponentCount;
        // The first bound leaves out components added by a receiver; the second keeps the index
        // valid when a receiver removes some.
        for (int i = 0; i < n && i < target.ComponentCount; i++)
        {
            var c = target.ComponentAt(i);
            if (c is not Behaviour || !c.IsAlive) continue;
            var inv = s_plans.GetOrAdd((c.GetType(), e.FunctionName), static key => Plan(key.Item1, key.Item2));
            if (inv == null) continue;
            try { inv.Invoke(c, e); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
    }

    /// <summary>
    /// Chooses the overload with the lowest Rank: given Hit() with rank 5 and Hit(float) with rank
    /// 1, the float version is called. Null means nothing usable was found.
    /// </summary>
    private static Invoker? Plan(Type type, string name)
    {
        MethodInfo? best = null;
        int bestRank = int.MaxValue;
        foreach (var m in MethodCache.Find(type, name))
        {
            var ps = m.GetParameters();
            int rank = ps.Length == 0 ? 5 : Rank(ps[0].ParameterType);
            // Strictly less, so the first of two equal ranks wins, and an unsupported parameter
            // type (int.MaxValue) is not picked at all.
            if (rank < bestRank) { best = m; bestRank = rank; }
        }
        if (best == null) return null;
        var pt = best.GetParameters().Length == 0 ? null : best.GetParameters()[0].ParameterType;
        // The delegate wrappers are Action types over a class, so a method that returns a value or
        // is declared on a struct has to go through reflection.
        if (best.ReturnType != typeof(void) || best.DeclaringType == null || best.DeclaringType.IsValueType) return new ReflectionInvoker(best, pt);
        // Binding to the declaring type lets a method inherited from a base class accept the
        // derived component through the cast to T.
        var decl = best.DeclaringType;
        if (pt == null)
            return (Invoker)Activator.CreateInstance(typeof(NoArg<>).MakeGenericType(decl), best)!;
        if (pt == typeof(float)) return (Invoker)Activator.CreateInstance(typeof(FloatArg<>).MakeGenericType(decl), best)!;
        if (pt == typeof(int)) return (Invoker)Activator.CreateInstance(typeof(IntArg<>).MakeGenericType(decl), best)!;
        if (pt == typeof(string)) return (Invoker)Activator.CreateInstance(typeof(StringArg<>).MakeGenericType(decl), best)!;
        if (pt == typeof(AnimationEvent)) return (Invoker)Activator.CreateInstance(typeof(EventArg<>).MakeGenericType(decl), best)!;
        // Reached for EngineObject parameters, whose exact type varies and has no typed wrapper.
        return new ReflectionInvoker(best, pt);
    }

    private static int Rank(Type t)
    {
        if (t == typeof(AnimationEvent)) return 0;
        if (t == typeof(float)) return 1;
        if (t == typeof(int)) return 2;
        if (t == typeof(string)) return 3;
        if (typeof(EngineObject).IsAssignableFrom(t)) return 4;
        return int.MaxValue;
    }

    internal abstract class Invoker
    {
        public abstract void Invoke(object target, AnimationEvent e);
    }

    private sealed class NoArg<T> : Invoker where T : class
    {
        private readonly Action<T> _d;
        /// <summary>
        /// The null target makes an open instance delegate: the receiver is its first argument, so
        /// one cached delegate serves all instances of T.
        /// </summary>
        public NoArg(MethodInfo m) => _d = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), null, m);
        public override void Invoke(object target, AnimationEvent e) => _d((T)target);
    }

    private sealed class FloatArg<T> : Invoker where T : class
    {
        private readonly Action<T, float> _d;
        public FloatArg(MethodInfo m) => _d = (Action<T, float>)Delegate.CreateDelegate(typeof(Action<T, float>), null, m);
        public override void Invoke(object target, AnimationEvent e) => _d((T)target, e.FloatParameter);
    }

    private sealed class IntArg<T> : Invoker where T : class
    {
        private readonly Action<T, int> _d;
        public IntArg(MethodInfo m) => _d = (Action<T, int>)Delegate.CreateDelegate(typeof(Action<T, int>), null, m);
        public override void Invoke(object target, AnimationEvent e) => _d((T)target, e.IntParameter);
    }

    private sealed class StringArg<T> : Invoker where T : class
    {
        private readonly Action<T, string> _d;
        public StringArg(MethodInfo m) => _d = (Action<T, string>)Delegate.CreateDelegate(typeof(Action<T, string>), null, m);
        public override void Invoke(object target, AnimationEvent e) => _d((T)target, e.StringParameter);
    }

    private sealed class EventArg<T> : Invoker where T : class
    {
        private readonly Action<T, AnimationEvent> _d;
        public EventArg(MethodInfo m) => _d = (Action<T, AnimationEvent>)Delegate.CreateDelegate(typeof(Action<T, AnimationEvent>), null, m);
        public override void Invoke(object target, AnimationEvent e) => _d((T)target, e);
    }

    private sealed class ReflectionInvoker : Invoker
    {
        private readonly MethodInfo _m;
        private readonly Type? _p;
        public ReflectionInvoker(MethodInfo m, Type? p) { _m = m; _p = p; }

        public override void Invoke(object target, AnimationEvent e)
        {
            // Any type not matched above is an EngineObject type, because Plan accepts no others.
            // A reference of the wrong subtype makes Invoke throw, which Fire logs.
            object? arg = _p == null ? null
                : _p == typeof(float) ? e.FloatParameter
                : _p == typeof(int) ? e.IntParameter
                : _p == typeof(string) ? e.StringParameter
                : _p == typeof(AnimationEvent) ? e
                : e.ObjectReferenceParameter;
            try { _m.Invoke(target, _p == null ? null : new[] { arg }); }
            catch (TargetInvocationException ex) { throw ex.InnerException ?? ex; }
        }
    }

}
