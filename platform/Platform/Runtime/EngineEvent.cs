/*
 * Implements events whose calls come from two sources: bindings kept as data (target, method name,
 * optional fixed argument) and plain delegates added by code. Invoking an event first runs the
 * bindings in list order, resolving a name through reflection on first use and caching the result
 * in the binding, then runs the listeners in the order they were added. Binding from a method
 * group stores only the target and the name, so a name that fits no method shows up as a logged
 * error when the event is invoked. Cloning an event carries over its bindings with remapped
 * targets, but not its listeners.
 */
using System.Reflection;

namespace Platform;

/// <summary>
/// Decides which overload a binding matches: None needs zero parameters, Dynamic one parameter of
/// exactly the event's type, Fixed one parameter that accepts the stored value.
/// </summary>
public enum BindingArgument { None, Dynamic, Fixed }

/// <summary>One content-set binding of an editor-bound event: a target and a method by name, with an
/// optional fixed argument. Kept as data so that cloning can remap the target.</summary>
[Serializable]
public sealed class PersistentBinding
{
    public EngineObject? Target;
    public string Method = "";
    public BindingArgument Mode;
    public object? Argument;

    /// <summary>
    /// The resolved call, with the target baked into it. It is valid only while Target equals
    /// InvokerTarget; assigning another Target makes the next invoke rebuild it.
    /// </summary>
    [NonSerialized] internal object? Invoker;
    [NonSerialized] internal EngineObject? InvokerTarget;
    /// <summary>
    /// Set when no method matched, so the error is logged once and later invokes skip the binding.
    /// </summary>
    [NonSerialized] internal bool Failed;
}

/// <summary>Base of the editor-bound events: persistent bindings first, then code listeners.</summary>
public abstract class EngineEventBase : IContentCloneable
{
    internal readonly List<PersistentBinding> _bindings = new();

    public int PersistentCount => _bindings.Count;
    public PersistentBinding GetPersistent(int index) => _bindings[index];
    public void RemoveAllPersistent() => _bindings.Clear();

    /// <summary>Binds a method of an engine object by name, called without arguments.</summary>
    public void AddPersistent(EngineObject target, string method) =>
        _bindings.Add(new PersistentBinding { Target = target, Method = method, Mode = BindingArgument.None });

    /// <summary>Binds a one-argument method called with a fixed value.</summary>
    public void AddPersistent(EngineObject target, string method, object? argument) =>
        _bindings.Add(new PersistentBinding { Target = target, Method = method, Mode = BindingArgument.Fixed, Argument = argument });

    protected void AddPersistentDynamic(EngineObject target, string method) =>
        _bindings.Add(new PersistentBinding { Target = target, Method = method, Mode = BindingArgument.Dynamic });

    /// <summary>
    /// Accepts only instance methods of the engine object itself, since the binding keeps just a
    /// target and a name. The declaring-type test rejects a static extension method closed over an
    /// engine object: its Target fits, but it is no member of that object's type.
    /// </summary>
    protected static EngineObject TargetOf(Delegate d)
    {
        if (d.Target is EngineObject eo && d.Method.DeclaringType!.IsInstanceOfType(eo)) return eo;
        throw new ArgumentException("An editor-bound event binds a method of an engine object, not " + (d.Target?.GetType().Name ?? "a static method"));
    }

    /// <summary>Binds a method (given as a method group) called without arguments.</summary>
    public void Bind(Action method) => AddPersistent(TargetOf(method), method.Method.Name);

    /// <summary>Binds a one-argument method (given as a method group) called with a fixed value.</summary>
    public void Bind<TArg>(Action<TArg> method, TArg argument) => AddPersistent(TargetOf(method), method.Method.Name, argument);

    protected void InvokePersistent<T>(T argument, bool hasArgument)
    {
        var list = _bindings;
        // Walks the live list, so a binding appended by a called method still runs in this pass.
        // An exception from a call ends the loop and also keeps the listeners from running.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Target is null || !b.Target.IsAlive || b.Failed) continue;
            if (b.Invoker == null || b.InvokerTarget != b.Target)
            {
                b.Invoker = BuildInvoker<T>(b, hasArgument);
                b.InvokerTarget = b.Target;
                if (b.Invoker == null) { b.Failed = true; continue; }
            }
            switch (b.Invoker)
            {
                case Action a: a(); break;
                case Action<T> at: at(argument); break;
                case IFixedInvoker fi: fi.Invoke(); break;
            }
        }
    }

    private static object? BuildInvoker<T>(PersistentBinding b, bool hasArgument)
    {
        var target = b.Target!;
        var type = target.GetType();
        MethodInfo? m = null;
        foreach (var cand in MethodCache.Find(type, b.Method))
        {
            var ps = cand.GetParameters();
            if (b.Mode == BindingArgument.None && ps.Length == 0) { m = cand; break; }
            // Needs type equality, not assignability: an event of int does not match a method
            // taking object or long.
            if (b.Mode == BindingArgument.Dynamic && ps.Length == 1 && hasArgument && ps[0].ParameterType == typeof(T)) { m = cand; break; }
            // A null argument fits only a parameter that is not a value type, so int? is refused
            // too. Otherwise the boxed type must fit: a stored int 1 matches int or object, but
            // not float.
            if (b.Mode == BindingArgument.Fixed && ps.Length == 1 &&
                (b.Argument == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(b.Argument))) { m = cand; break; }
        }
        if (m == null)
        {
            Log.Error("Editor event binding: no method " + type.Name + "." + b.Method + " for this binding", target);
            return null;
        }
        switch (b.Mode)
        {
            case BindingArgument.None:
                // A method that returns a value cannot become an Action, so it goes through
                // reflection and its result is dropped; an exception it throws then arrives
                // wrapped in TargetInvocationException.
                return m.ReturnType == typeof(void)
                    ? Delegate.CreateDelegate(typeof(Action), target, m)
                    : (Action)(() => m.Invoke(target, null));
            case BindingArgument.Dynamic:
                return m.ReturnType == typeof(void)
                    ? Delegate.CreateDelegate(typeof(Action<T>), target, m)
                    : (Action<T>)(a => m.Invoke(target, new object?[] { a }));
            default:
                var pt = m.GetParameters()[0].ParameterType;
                if (m.ReturnType != typeof(void))
                {
                    var arg = b.Argument;
                    return (Action)(() => m.Invoke(target, new[] { arg }));
                }
                // A method taking float gets a FixedInvoker of float around an Action of float, so
                // reflection is paid once here and not on each call.
                var invType = typeof(FixedInvoker<>).MakeGenericType(pt);
                var del = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(pt), target, m);
                return Activator.CreateInstance(invType, del, b.Argument);
        }
    }

    /// <summary>
    /// Lets InvokePersistent call a fixed binding without knowing its parameter type, which is
    /// found only at run time.
    /// </summary>
    internal interface IFixedInvoker { void Invoke(); }

    private sealed class FixedInvoker<TA> : IFixedInvoker
    {
        private readonly Action<TA> _call;
        private readonly TA _arg;
        public FixedInvoker(Action<TA> call, object? arg) { _call = call; _arg = (TA)arg!; }
        public void Invoke() => _call(_arg);
    }

    /// <summary>
    /// Creates the same runtime type, which therefore needs a parameterless constructor. Invoker
    /// and Failed are left unset, so the copy resolves its methods against its own targets. An
    /// argument that is an engine object is remapped like a target; other arguments are shared.
    /// </summary>
    public object CloneContent(Func<EngineObject, EngineObject> remap)
    {
        var copy = (EngineEventBase)Activator.CreateInstance(GetType(), true)!;
        foreach (var b in _bindings)
            copy._bindings.Add(new PersistentBinding
            {
                Target = b.Target is null ? null : remap(b.Target),
                Method = b.Method,
                Mode = b.Mode,
                Argument = b.Argument is EngineObject eo ? remap(eo) : b.Argument,
            });
        return copy;
    }
}

/// <summary>An editor-bound event without argument.</summary>
[Serializable]
public class EngineEvent : EngineEventBase
{
    private Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        // Replaces the array instead of changing it, because a running Invoke may still be walking
        // the old one.
        var a = new Action[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action listener)
    {
        // Removes only the first equal entry: with A, B, A, removing A leaves B, A. An unknown
        // listener changes nothing.
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action[_listeners.Length - 1];
        for (int k = 0, j = 0; k < _listeners.Length; k++) if (k != i) a[j++] = _listeners[k];
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        // Passing false keeps Dynamic bindings from matching, as there is no value to hand over.
        InvokePersistent<object?>(null, false);
        // Listeners added or removed during the calls take effect at the next Invoke.
        var ls = _listeners;
        for (int i = 0; i < ls.Length; i++) ls[i]();
    }
}

/// <summary>An editor-bound event with one argument.</summary>
[Serializable]
public class EngineEvent<T> : EngineEventBase
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;

    /// <summary>Binds a one-argument method that receives the invoked value.</summary>
    public void BindDynamic(Action<T> method) => AddPersistentDynamic(TargetOf(method), method.Method.Name);

    /// <summary>Binds a method by name that receives the invoked value.</summary>
    public void AddPersistentDynamicByName(EngineObject target, string method) => AddPersistentDynamic(target, method);

    public void AddListener(Action<T> listener)
    {
        var a = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Delegates compare by target and method, so a newly made delegate for the same method
        // finds the one added earlier.
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action<T>[_listeners.Length - 1];
        for (int k = 0, j = 0; k < _listeners.Length; k++) if (k != i) a[j++] = _listeners[k];
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T argument)
    {
        // T is the type that Dynamic bindings are matched against; None and Fixed bindings run
        // without seeing the value.
        InvokePersistent(argument, true);
        var ls = _listeners;
        for (int i = 0; i < ls.Length; i++) ls[i](argument);
    }
}
