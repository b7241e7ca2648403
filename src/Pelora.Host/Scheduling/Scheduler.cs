/*
 * Runs iterator routines and one-off delayed calls from a single Tick. Start takes a free slot and
 * Advance runs the body to its first yield; from then on Tick checks each slot's wait and advances
 * those that are due. A routine that ends, fails, is stopped or loses its owner goes through Free,
 * which disposes the body and gives the slot back. Handles pair a slot with its generation, so
 * slots can be reused while old handles are still held. Bodies and calls may start or stop other
 * routines while they run, which dictates much of the order here.
 */
using Pelora.Host.Scenes;

namespace Pelora.Host.Scheduling;

/// <summary>Resumable routines and delayed calls, each owned by a component whose end ends them.</summary>
public sealed class Scheduler
{
    public const double SlowTickInterval = 1.0 / 7.0;

    private struct Routine
    {
        public IEnumerator<Wait>? Body;
        public Component? Owner;
        public RoutineLifetime Lifetime;
        public string? Tag;
        /// <summary>
        /// Raised by each Start in this slot and kept by Free, so a handle to an earlier routine no
        /// longer matches.
        /// </summary>
        public int Generation;
        public Wait Waiting;
        /// <summary>
        /// End of a timed wait, on the game clock for Seconds and the real-time clock for
        /// RealSeconds; 0 for other waits.
        /// </summary>
        public double Until;
        /// <summary>
        /// Frame of the last advance, by which Tick avoids resuming a routine twice in one frame.
        /// </summary>
        public long Frame;
    }

    private sealed class DelayedCall
    {
        public required Component Owner;
        public required Action Call;
        public double At;
        public bool Cancelled;
    }

    private readonly Engine _engine;
    private Routine[] _routines = new Routine[64];
    /// <summary>
    /// Indexes of the slots without a body; pushed from the top down, so the lowest is taken first.
    /// </summary>
    private readonly Stack<int> _free = new();
    private readonly List<DelayedCall> _calls = [];
    private double _nextSlowTick;
    private bool _slowTickNow;

    internal Scheduler(Engine engine)
    {
        _engine = engine;
        for (int i = _routines.Length - 1; i >= 0; i--) _free.Push(i);
    }

    /// <summary>
    /// The handle may already be stale on return, when the body finishes in its first stretch. A
    /// destroyed owner gets None, and the body never runs.
    /// </summary>
    internal RoutineHandle Start(IEnumerator<Wait> body, Component? owner, RoutineLifetime lifetime, string? tag)
    {
        if (owner is { IsDestroyed: true }) return RoutineHandle.None;
        if (_free.Count == 0) Grow();
        int slot = _free.Pop();
        // Taken after Grow, which replaces the array, and not used once Advance has run, since the
        // body may cause another Grow.
        ref var r = ref _routines[slot];
        r.Body = body;
        r.Owner = owner;
        r.Lifetime = lifetime;
        r.Tag = tag;
        r.Generation++;
        var handle = new RoutineHandle(slot, r.Generation);
        // The first stretch runs at once.
        Advance(slot);
        return handle;
    }

    /// <summary>A routine that lives as long as the engine, owned by nothing.</summary>
    public RoutineHandle StartGlobal(IEnumerable<Wait> body) => Start(body.GetEnumerator(), null, RoutineLifetime.App, null);

    private void Grow()
    {
        // Runs only when no slot is free: 64 slots become 128, and slot 64 is the next one handed
        // out.
        int old = _routines.Length;
        Array.Resize(ref _routines, old * 2);
        for (int i = _routines.Length - 1; i >= old; i--) _free.Push(i);
    }

    /// <summary>
    /// The generation alone is not enough: it stays the same after Free until the slot is reused,
    /// so the body is checked too.
    /// </summary>
    public bool IsRunning(RoutineHandle h) =>
        !h.IsNone && h.Slot < _routines.Length && _routines[h.Slot].Generation == h.Generation && _routines[h.Slot].Body is not null;

    internal void Stop(RoutineHandle h)
    {
        if (IsRunning(h)) Free(h.Slot);
    }

    internal void StopTagged(Component owner, string tag)
    {
        for (int i = 0; i < _routines.Length; i++)
            if (_routines[i].Body is not null && _routines[i].Owner == owner && _routines[i].Tag == tag) Free(i);
    }

    internal void StopOwned(Component owner)
    {
        for (int i = 0; i < _routines.Length; i++)
            if (_routines[i].Body is not null && _routines[i].Owner == owner) Free(i);
    }

    internal void OwnerDeactivated(Component owner)
    {
        for (int i = 0; i < _routines.Length; i++)
            if (_routines[i].Body is not null && _routines[i].Owner == owner && _routines[i].Lifetime == RoutineLifetime.WhileActive) Free(i);
    }

    internal void OwnerDestroyed(Component owner)
    {
        StopOwned(owner);
        // Only marked here; the next Tick sweeps marked calls out of the list.
        foreach (var call in _calls)
            if (call.Owner == owner) call.Cancelled = true;
    }

    private void Free(int slot)
    {
        // The slot is emptied and given back before Dispose, because a finally block in the body
        // may start a routine that takes this very slot.
        ref var r = ref _routines[slot];
        var body = r.Body;
        r.Body = null;
        r.Owner = null;
        r.Tag = null;
        _free.Push(slot);
        try { body?.Dispose(); }
        catch (Exception e) { _engine.Log.Error($"Ending a routine failed: {e}"); }
    }

    internal void Invoke(Component owner, Action call, double seconds) =>
        _calls.Add(new DelayedCall { Owner = owner, Call = call, At = _engine.Time.Time + seconds });

    internal void CancelInvokes(Component owner, Action? call)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (call is null || c.Call == call)) c.Cancelled = true;
    }

    /// <summary>Resumes every routine whose wait is over, then the delayed calls that are due.</summary>
    internal void Tick()
    {
        double now = _engine.Time.Time;
        // Decided once per pass, so all slow-tick waiters resume in the same frame. The next one
        // counts from now, so a long frame causes no burst of catching up.
        _slowTickNow = now >= _nextSlowTick;
        if (_slowTickNow) _nextSlowTick = now + SlowTickInterval;

        long frame = _engine.Time.FrameCount;
        // Length and array are read afresh each round, as a routine may make the array grow.
        for (int i = 0; i < _routines.Length; i++)
        {
            ref var r = ref _routines[i];
            // Also skips routines started earlier in this same pass, whose first stretch has
            // already run.
            if (r.Body is null || r.Frame == frame) continue;
            if (r.Owner is { } owner)
            {
                if (owner.IsDestroyed) { Free(i); continue; }
                // Routines owned until destruction go on while the owner is inactive, so a hidden HUD button keeps polling.
                if (r.Lifetime == RoutineLifetime.WhileActive && !owner.IsActiveAndEnabled) { Free(i); continue; }
            }
            if (!Due(ref r)) continue;
            Advance(i);
        }

        if (AnyCallDue(now))
        {
            // Due calls are copied out and removed before any runs, so a call may schedule another
            // without disturbing the loop. That new call waits for a later Tick, even with no
            // delay.
            var due = _calls.FindAll(c => !c.Cancelled && c.At <= now);
            _calls.RemoveAll(c => c.Cancelled || c.At <= now);
            foreach (var c in due)
            {
                // An earlier call in this batch may have destroyed the owner.
                if (c.Owner.IsDestroyed) continue;
                try { c.Call(); }
                catch (Exception e) { _engine.Log.Error($"Delayed call of {c.Owner} failed: {e}"); }
            }
        }
    }

    // Without a closure or a list, since most frames have no call due.
    private bool AnyCallDue(double now)
    {
        foreach (var c in _calls)
            if (c.Cancelled || c.At <= now) return true;
        return false;
    }

    private bool Due(ref Routine r)
    {
        switch (r.Waiting.Kind)
        {
            case WaitKind.Frame: return true;
            case WaitKind.Seconds: return _engine.Time.Time >= r.Until;
            case WaitKind.RealSeconds: return _engine.Time.RealtimeSinceStartup >= r.Until;
            case WaitKind.SlowTick: return _slowTickNow;
            case WaitKind.Until: return Check(r.Waiting.Condition!, true);
            case WaitKind.While: return !Check(r.Waiting.Condition!, true);
            default: return true;
        }
    }

    /// <summary>
    /// A condition that throws is logged and counts as having returned onError.
    /// </summary>
    private bool Check(Func<bool> condition, bool onError)
    {
        try { return condition(); }
        catch (Exception e)
        {
            _engine.Log.Error($"A routine's wait condition failed: {e}");
            return onError;
        }
    }

    private void Advance(int slot)
    {
        // Remembered because MoveNext may stop this routine and let another take the slot; the
        // comparison afterwards keeps the new one's state untouched.
        var body = _routines[slot].Body!;
        var generation = _routines[slot].Generation;
        bool more;
        try { more = body.MoveNext(); }
        catch (Exception e)
        {
            _engine.Log.Error($"Routine of {_routines[slot].Owner?.ToString() ?? "the engine"} failed: {e}");
            more = false;
        }
        // The routine may have been stopped from inside itself.
        if (_routines[slot].Body != body || _routines[slot].Generation != generation) return;
        if (!more) { Free(slot); return; }
        ref var r = ref _routines[slot];
        r.Waiting = body.Current;
        r.Frame = _engine.Time.FrameCount;
        // Counted from the current clock: Seconds(2) yielded at 10.0 is due in the first Tick at
        // 12.0 or later, and lateness is not made up.
        r.Until = r.Waiting.Kind switch
        {
            WaitKind.Seconds => _engine.Time.Time + r.Waiting.Duration,
            WaitKind.RealSeconds => _engine.Time.RealtimeSinceStartup + r.Waiting.Duration,
            _ => 0,
        };
        // Conditions already met still wait for the next frame, as a yield does.
    }

    /// <summary>
    /// Bodies are disposed, but delayed calls are dropped without running. Generations survive, so
    /// old handles stay stale.
    /// </summary>
    internal void Clear()
    {
        for (int i = 0; i < _routines.Length; i++)
            if (_routines[i].Body is not null) Free(i);
        _calls.Clear();
    }
}
