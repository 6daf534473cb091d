/*
 * Resumes iterator routines and runs delayed method calls for one runtime. Start runs a routine at
 * once up to its first wait, and Advance records that wait in the Coroutine. RunFixed, RunFrame
 * and RunEndOfFrame, which Runtime.Step calls in that order, test the recorded waits and advance
 * the routines that are ready. Stopping something only marks it done, so user code may start and
 * stop routines while the lists are being walked; RunFrame drops the marked entries later. Each
 * owner also holds a list of its running routines and a count of its pending calls, which must
 * stay in step with the scheduler.
 */
using System.Collections;

namespace Platform;

/// <summary>Base of the things a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits the given seconds of scaled time (at least one frame). Safe to reuse.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Waits the given seconds of real time (at least one frame). Safe to reuse.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public float Seconds;
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes at the end of the frame, after rendering.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A wait decided by <see cref="KeepWaiting"/>, checked once per frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    /// <summary>
    /// Read in RunFrame from the frame after the yield onwards; true holds the routine back, and an
    /// exception ends it.
    /// </summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>
/// Negates the predicate, which is first asked one frame after the yield, so a condition that
/// already holds still costs a frame.
/// </summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool KeepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool KeepWaiting => _predicate();
}

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    /// <summary>
    /// None is the state before the first yield and matches no slot, so nothing resumes such a
    /// routine.
    /// </summary>
    internal enum WaitKind { None, Frame, Seconds, Realtime, Fixed, EndOfFrame, Routine, Custom }

    internal readonly Behaviour Owner;
    internal readonly string? Name;
    /// <summary>
    /// StopByEnumerator compares against this one, so an enumerator that was yielded from inside
    /// the routine cannot be used to stop it.
    /// </summary>
    internal readonly IEnumerator Root;
    /// <summary>
    /// Stack of enumerators yielded from within the routine, innermost last; null until the first
    /// such yield.
    /// </summary>
    internal List<IEnumerator>? Nested;
    internal WaitKind Kind;
    /// <summary>
    /// Compared with scaled time for Seconds and with unscaled time for Realtime; other kinds leave
    /// an old value here.
    /// </summary>
    internal float WakeTime;
    internal int YieldFrame;
    internal long YieldFixed;
    internal bool YieldedInEndOfFrame;
    /// <summary>
    /// The awaited Coroutine or CustomYieldInstruction. It has meaning only while Kind is Routine
    /// or Custom, since other yields do not reset it.
    /// </summary>
    internal object? WaitObject;

    /// <summary>
    /// Also set when the routine was stopped or threw, so a routine waiting on it goes on in those
    /// cases too.
    /// </summary>
    public bool IsDone { get; internal set; }
    public string? RoutineName => Name;

    internal Coroutine(Behaviour owner, IEnumerator root, string? name)
    {
        Owner = owner;
        Root = root;
        Name = name;
    }

    internal IEnumerator Top => Nested is { Count: > 0 } ? Nested[^1] : Root;
}

/// <summary>Runs routines and delayed calls for one runtime, in the frame slots the runtime gives it.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _routines = new(64);
    private readonly List<DelayedCall> _calls = new(16);
    /// <summary>
    /// Number of RunFixed passes so far, compared with YieldFixed to tell whether a step has passed
    /// since the yield.
    /// </summary>
    private long _fixedCounter;
    private bool _inEndOfFrame;
    /// <summary>
    /// Finished routines still held in _routines; Finish raises it once per routine and compaction
    /// sets it back to zero.
    /// </summary>
    private int _doneCount;

    private sealed class DelayedCall
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action? Call;
        public float Time;
        /// <summary>
        /// A value above zero is the period in scaled seconds; a negative one means the call runs
        /// once.
        /// </summary>
        public float Repeat;
        public bool Done;
    }

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _routines) if (!r.IsDone) n++;
            return n;
        }
    }

    /// <summary>
    /// Returns null if the owner is dead or its object inactive. Otherwise the first segment has
    /// already run on return, so the routine handed back may be done. The owner's enabled flag is
    /// not looked at.
    /// </summary>
    internal Coroutine? Start(Behaviour owner, IEnumerator routine, string? name)
    {
        if (!owner.IsAlive) return null;
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error("Coroutine couldn't be started because the the game object '" + owner.SceneObject.Name + "' is inactive!", owner);
            return null;
        }
        var c = new Coroutine(owner, routine, name);
        _routines.Add(c);
        (owner._routines ??= new List<Coroutine>(2)).Add(c);
        // Both lists must hold the routine before its code runs, so that a stop request made
        // inside the first segment can find it.
        Advance(c);
        return c;
    }

    internal void Stop(Behaviour owner, Coroutine? routine)
    {
        if (routine == null || routine.Owner != owner) return;
        Finish(routine);
    }

    // Each behaviour keeps its running routines, so stopping them costs nothing for the others.
    internal void StopByName(Behaviour owner, string name)
    {
        var own = owner._routines;
        if (own == null) return;
        // Finish removes the entry from this same list, so walking down keeps the indices still to
        // be visited valid.
        for (int i = own.Count - 1; i >= 0; i--)
            if (i < own.Count && own[i].Name == name) Finish(own[i]);
    }

    internal void StopByEnumerator(Behaviour owner, IEnumerator e)
    {
        var own = owner._routines;
        if (own == null) return;
        for (int i = own.Count - 1; i >= 0; i--)
            if (i < own.Count && own[i].Root == e) Finish(own[i]);
    }

    internal void StopAll(Behaviour owner)
    {
        var own = owner._routines;
        if (own == null) return;
        for (int i = own.Count - 1; i >= 0; i--)
            if (i < own.Count) Finish(own[i]);
    }

    /// <summary>
    /// Used when a single component is destroyed: its delayed calls end along with its routines.
    /// </summary>
    internal void StopAllOn(Behaviour owner)
    {
        StopAll(owner);
        if (owner._delayedCalls == 0) return;
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Owner == owner) EndCall(_calls[i]);
    }

    /// <summary>Stops the routines of every component of an object (it was deactivated or destroyed).</summary>
    internal void StopAllOn(SceneObject o)
    {
        // Delayed calls are left alone here, so they outlive a deactivation; a destroy must also
        // call CancelCallsOf.
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) StopAll(b);
    }

    internal void CancelCallsOf(SceneObject o)
    {
        var comps = o._components;
        bool any = false;
        // The per-owner counts are checked first, which spares objects without pending calls the
        // walk over the whole call list.
        for (int i = 0; i < comps.Count && !any; i++) any = comps[i] is Behaviour { _delayedCalls: > 0 };
        if (!any) return;
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Owner.SceneObject == o) EndCall(_calls[i]);
    }

    /// <summary>
    /// The early return keeps _doneCount right when a routine is stopped twice. The entry stays in
    /// _routines, because a caller may be iterating that list.
    /// </summary>
    private void Finish(Coroutine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.WaitObject = null;
        r.Owner._routines?.Remove(r);
        _doneCount++;
    }

    private static void EndCall(DelayedCall c)
    {
        if (c.Done) return;
        c.Done = true;
        c.Owner._delayedCalls--;
    }

    internal void RunFrame()
    {
        int frame = _runtime.Clock.FrameCount;
        float time = _runtime.Clock.Time;
        float unscaled = _runtime.Clock.UnscaledTime;
        var list = _routines;
        // Count is read afresh, so a routine started during this pass is visited too, but its
        // YieldFrame equals the current frame and it waits.
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsDone) continue;
            bool ready;
            switch (r.Kind)
            {
                case Coroutine.WaitKind.Frame: ready = frame > r.YieldFrame; break;
                // Yielding 0.5 seconds in frame 10 at time 2.0 gives WakeTime 2.5: it resumes in
                // the first later frame whose time is at least 2.5. A wait of 0 resumes in frame
                // 11.
                case Coroutine.WaitKind.Seconds: ready = frame > r.YieldFrame && time >= r.WakeTime; break;
                case Coroutine.WaitKind.Realtime: ready = frame > r.YieldFrame && unscaled >= r.WakeTime; break;
                // If the awaited routine stands earlier in the list and ends in this pass, the
                // waiter resumes in the same frame; if it stands later, one frame after.
                case Coroutine.WaitKind.Routine: ready = frame > r.YieldFrame && ((Coroutine)r.WaitObject!).IsDone; break;
                case Coroutine.WaitKind.Custom:
                    ready = frame > r.YieldFrame && !SafeKeepWaiting(r);
                    break;
                default: ready = false; break;
            }
            if (ready) Advance(r);
        }
        RunCalls(time);
        CompactIfNeeded();
    }

    private bool SafeKeepWaiting(Coroutine r)
    {
        try { return ((CustomYieldInstruction)r.WaitObject!).KeepWaiting; }
        catch (Exception e)
        {
            Log.Exception(e, r.Owner);
            Finish(r);
            // The routine has just been finished, so answering "keep waiting" stops RunFrame from
            // advancing it.
            return true;
        }
    }

    internal void RunFixed()
    {
        // Raised before the walk: a yield made in FixedUpdate of this step stored the old count
        // and resumes now, while one made during the walk stores the new count and waits for the
        // next step.
        _fixedCounter++;
        var list = _routines;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsDone && r.Kind == Coroutine.WaitKind.Fixed && _fixedCounter > r.YieldFixed) Advance(r);
        }
    }

    internal void RunEndOfFrame()
    {
        int frame = _runtime.Clock.FrameCount;
        _inEndOfFrame = true;
        try
        {
            var list = _routines;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (r.IsDone || r.Kind != Coroutine.WaitKind.EndOfFrame) continue;
                // A routine that loops on this wait yields inside the pass of frame 7 and must
                // skip until frame 8. One that yielded earlier in frame 7, outside the pass, runs
                // in it.
                if (r.YieldedInEndOfFrame && r.YieldFrame >= frame) continue;
                Advance(r);
            }
        }
        finally { _inEndOfFrame = false; }
    }

    private void Advance(Coroutine r)
    {
        var clock = _runtime.Clock;
        // Loops so that entering a nested enumerator, or returning from one to its outer
        // enumerator, happens at once without costing a frame.
        while (!r.IsDone)
        {
            var top = r.Top;
            bool more;
            // An exception in a nested enumerator ends the whole routine; the outer enumerators
            // are not resumed.
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, r.Owner);
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own segment
            if (!more)
            {
                if (r.Nested is { Count: > 0 }) { r.Nested.RemoveAt(r.Nested.Count - 1); continue; }
                Finish(r);
                return;
            }
            r.YieldFrame = clock.FrameCount;
            r.YieldedInEndOfFrame = _inEndOfFrame;
            switch (top.Current)
            {
                case null:
                    r.Kind = Coroutine.WaitKind.Frame;
                    return;
                case WaitForSeconds ws:
                    r.Kind = Coroutine.WaitKind.Seconds;
                    // Inside a fixed step the wait counts from FixedTime, which can lag behind
                    // Time: with FixedTime 0.98 and Time 1.00, a wait of 0.5 ends at 1.48.
                    // RunFrame still compares it with Time.
                    r.WakeTime = (clock.InFixedStep ? clock.FixedTime : clock.Time) + ws.Seconds;
                    return;
                case WaitForSecondsRealtime wr:
                    r.Kind = Coroutine.WaitKind.Realtime;
                    r.WakeTime = clock.UnscaledTime + wr.Seconds;
                    return;
                case WaitForFixedUpdate:
                    r.Kind = Coroutine.WaitKind.Fixed;
                    r.YieldFixed = _fixedCounter;
                    return;
                case WaitForEndOfFrame:
                    r.Kind = Coroutine.WaitKind.EndOfFrame;
                    return;
                case Coroutine other:
                    // Even a finished routine is waited on until the next frame.
                    r.Kind = Coroutine.WaitKind.Routine;
                    r.WaitObject = other;
                    return;
                case CustomYieldInstruction cy:
                    r.Kind = Coroutine.WaitKind.Custom;
                    r.WaitObject = cy;
                    return;
                case IEnumerator nested:
                    (r.Nested ??= new List<IEnumerator>(2)).Add(nested);
                    continue;
                // Any other value, such as a number, waits one frame just as null does.
                default:
                    r.Kind = Coroutine.WaitKind.Frame;
                    return;
            }
        }
    }

    private void CompactIfNeeded()
    {
        // Rebuilds the list when over 32 are done or over half of it is: 3 of 5 triggers it (6 >
        // 5), 10 of 64 does not (20 < 64).
        if (_doneCount > 32 || (_doneCount > 0 && _doneCount * 2 > _routines.Count))
        {
            _routines.RemoveAll(static r => r.IsDone);
            _doneCount = 0;
        }
    }

    // ---- delayed calls ----

    internal void Invoke(Behaviour owner, string name, float delay, float repeat)
    {
        // The method is looked up and bound now, so a wrong name or a method with parameters is
        // reported at the request and not when the call falls due.
        if (!owner.IsAlive) return;
        var m = MethodCache.Pick(owner.GetType(), name, null, false);
        if (m == null || m.GetParameters().Length != 0)
        {
            Log.Error("Trying to Invoke method: " + owner.GetType().Name + "." + name + " couldn't be called.", owner);
            return;
        }
        if (repeat == 0f)
        {
            Log.Error("InvokeRepeating: repeat rate must be above 0 (" + name + ")", owner);
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), owner, m);
        // A negative delay counts as zero. The call is then due at the current time and runs in
        // the next RunCalls pass that reaches it.
        _calls.Add(new DelayedCall { Owner = owner, Name = name, Call = call, Time = _runtime.Clock.Time + MathF.Max(0f, delay), Repeat = repeat });
        owner._delayedCalls++;
    }

    internal void CancelInvoke(Behaviour owner, string? name)
    {
        if (owner._delayedCalls == 0) return;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            // A null name matches every call of the owner.
            if (c.Owner == owner && (name == null || c.Name == name)) EndCall(c);
        }
    }

    internal bool IsInvoking(Behaviour owner, string? name)
    {
        if (owner._delayedCalls == 0) return false;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            // Cancelled calls stay listed until RunCalls removes them, so Done has to be tested.
            if (!c.Done && c.Owner == owner && (name == null || c.Name == name)) return true;
        }
        return false;
    }

    private void RunCalls(float time)
    {
        var list = _calls;
        // The count is fixed up front, so a call that schedules another one with no delay does not
        // run it until the next frame.
        int n = list.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.Done) { any = true; continue; }
            if (!c.Owner.IsAlive) { EndCall(c); any = true; continue; }
            if (time < c.Time) continue;
            // The period is added to the due time, not to the current time, so lateness does not
            // build up. A call due at 1.0 with period 0.1, reached at 1.35, runs once and is next
            // due at 1.1, catching up one call per frame. A single call is ended before it runs,
            // so it may schedule itself again.
            if (c.Repeat > 0f) c.Time += c.Repeat;
            else { EndCall(c); any = true; }
            try { c.Call!(); } catch (Exception e) { Log.Exception(e, c.Owner); }
        }
        if (any) list.RemoveAll(static c => c.Done);
    }
}
