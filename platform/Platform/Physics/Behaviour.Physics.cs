/*
 * Delivers physics contact callbacks to the behaviours on a scene object. Behaviour supplies empty
 * virtual hooks for 3D and 2D contacts, and ContactCallbackPlan finds out which of them a concrete
 * type overrides and keeps the answer as a bit mask. Dispatch walks an object's components, uses
 * that mask to pass over behaviours without the wanted hook, and calls the rest through internal
 * forwarders. The mask cache is the only state kept between calls.
 */
using System.Collections.Concurrent;

namespace Platform;

public abstract partial class Behaviour
{
    /// <summary>A collision with this object's collider (or its body's) began.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>A collision continues (every physics step while touching and awake).</summary>
    protected virtual void OnCollisionStay(Collision collision) { }
    /// <summary>A collision ended (also when either collider was disabled or destroyed).</summary>
    protected virtual void OnCollisionExit(Collision collision) { }
    /// <summary>
    /// Trigger hooks get just the other collider, with no contact points or impulse.
    /// </summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// The 2D hooks have their own flags and argument types, so overriding a 3D hook does not
    /// subscribe a behaviour to its 2D counterpart.
    /// </summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>
    /// The hooks are protected, so Dispatch, which sits in another class, reaches them through
    /// these forwarders; the virtual call then lands on the override.
    /// </summary>
    internal void CallOnCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallOnCollisionStay(Collision c) => OnCollisionStay(c);
    internal void CallOnCollisionExit(Collision c) => OnCollisionExit(c);
    internal void CallOnTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallOnTriggerStay(Collider c) => OnTriggerStay(c);
    internal void CallOnTriggerExit(Collider c) => OnTriggerExit(c);
    internal void CallOnCollisionEnter2D(Collision2D c) => OnCollisionEnter2D(c);
    internal void CallOnCollisionStay2D(Collision2D c) => OnCollisionStay2D(c);
    internal void CallOnCollisionExit2D(Collision2D c) => OnCollisionExit2D(c);
    internal void CallOnTriggerEnter2D(Collider2D c) => OnTriggerEnter2D(c);
    internal void CallOnTriggerStay2D(Collider2D c) => OnTriggerStay2D(c);
    internal void CallOnTriggerExit2D(Collider2D c) => OnTriggerExit2D(c);
}

/// <summary>Which contact callbacks a behaviour type overrides.</summary>
[Flags]
internal enum ContactCallbacks
{
    None = 0,
    /// <summary>
    /// Each value is its own bit, so one mask can hold a type's whole set: CollisionEnter with
    /// TriggerExit is 1 | 32 = 33.
    /// </summary>
    CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4,
    TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
    CollisionEnter2D = 64, CollisionStay2D = 128, CollisionExit2D = 256,
    TriggerEnter2D = 512, TriggerStay2D = 1024, TriggerExit2D = 2048,
}

/// <summary>
/// A new callback needs a hook, a forwarder, a flag, a test in Build and a case in Dispatch;
/// without the test its bit is never set and Dispatch skips it.
/// </summary>
internal static class ContactCallbackPlan
{
    /// <summary>
    /// Keyed by runtime type, so the override lookups are not repeated for every contact. Threads
    /// racing on a new type may both run Build, but one result is stored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ContactCallbacks> s_plans = new();

    public static ContactCallbacks Of(Type t) => s_plans.GetOrAdd(t, static type => Build(type));

    private static ContactCallbacks Build(Type t)
    {
        if (!typeof(Behaviour).IsAssignableFrom(t)) return ContactCallbacks.None;
        var r = ContactCallbacks.None;
        var c3 = new[] { typeof(Collision) };
        var t3 = new[] { typeof(Collider) };
        var c2 = new[] { typeof(Collision2D) };
        var t2 = new[] { typeof(Collider2D) };
        // Hook names are plain strings the compiler does not check, so renaming a hook means
        // changing its string here too.
        if (TypePlan.Overrides(t, "OnCollisionEnter", c3)) r |= ContactCallbacks.CollisionEnter;
        if (TypePlan.Overrides(t, "OnCollisionStay", c3)) r |= ContactCallbacks.CollisionStay;
        if (TypePlan.Overrides(t, "OnCollisionExit", c3)) r |= ContactCallbacks.CollisionExit;
        if (TypePlan.Overrides(t, "OnTriggerEnter", t3)) r |= ContactCallbacks.TriggerEnter;
        if (TypePlan.Overrides(t, "OnTriggerStay", t3)) r |= ContactCallbacks.TriggerStay;
        if (TypePlan.Overrides(t, "OnTriggerExit", t3)) r |= ContactCallbacks.TriggerExit;
        if (TypePlan.Overrides(t, "OnCollisionEnter2D", c2)) r |= ContactCallbacks.CollisionEnter2D;
        if (TypePlan.Overrides(t, "OnCollisionStay2D", c2)) r |= ContactCallbacks.CollisionStay2D;
        if (TypePlan.Overrides(t, "OnCollisionExit2D", c2)) r |= ContactCallbacks.CollisionExit2D;
        if (TypePlan.Overrides(t, "OnTriggerEnter2D", t2)) r |= ContactCallbacks.TriggerEnter2D;
        if (TypePlan.Overrides(t, "OnTriggerStay2D", t2)) r |= ContactCallbacks.TriggerStay2D;
        if (TypePlan.Overrides(t, "OnTriggerExit2D", t2)) r |= ContactCallbacks.TriggerExit2D;
        return r;
    }

    /// <summary>Calls <paramref name="kind"/> on every enabled behaviour of <paramref name="o"/> that overrides it.</summary>
    public static void Dispatch(SceneObject o, ContactCallbacks kind, Collision? collision, Collider? other,
        Collision2D? collision2D, Collider2D? other2D)
    {
        // An object that is no longer alive gets no callbacks, exits included.
        if (!o.IsAlive) return;
        var comps = o._components;
        // Walking by index with Count read again each pass leaves no enumerator for a callback to
        // invalidate when it changes the components.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            // With mask 33, TriggerExit gives 33 & 32 = 32 and goes on, while CollisionStay gives
            // 33 & 2 = 0 and is skipped. The enabled state is read just before each call, so an
            // earlier callback can still silence a later behaviour.
            if ((Of(b.GetType()) & kind) == 0 || !b.IsActiveAndEnabled) continue;
            // The try sits inside the loop so that one throwing callback is logged against its
            // behaviour and the others still run.
            try
            {
                // Pass exactly one flag as kind, since combined flags match no case and call
                // nothing. The argument belonging to that kind must be non-null; the other three
                // are not read.
                switch (kind)
                {
                    case ContactCallbacks.CollisionEnter: b.CallOnCollisionEnter(collision!); break;
                    case ContactCallbacks.CollisionStay: b.CallOnCollisionStay(collision!); break;
                    case ContactCallbacks.CollisionExit: b.CallOnCollisionExit(collision!); break;
                    case ContactCallbacks.TriggerEnter: b.CallOnTriggerEnter(other!); break;
                    case ContactCallbacks.TriggerStay: b.CallOnTriggerStay(other!); break;
                    case ContactCallbacks.TriggerExit: b.CallOnTriggerExit(other!); break;
                    case ContactCallbacks.CollisionEnter2D: b.CallOnCollisionEnter2D(collision2D!); break;
                    case ContactCallbacks.CollisionStay2D: b.CallOnCollisionStay2D(collision2D!); break;
                    case ContactCallbacks.CollisionExit2D: b.CallOnCollisionExit2D(collision2D!); break;
                    case ContactCallbacks.TriggerEnter2D: b.CallOnTriggerEnter2D(other2D!); break;
                    case ContactCallbacks.TriggerStay2D: b.CallOnTriggerStay2D(other2D!); break;
                    case ContactCallbacks.TriggerExit2D: b.CallOnTriggerExit2D(other2D!); break;
                }
            }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }
}
