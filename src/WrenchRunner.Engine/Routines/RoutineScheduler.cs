/*
 * Steps coroutine bodies held as stacks of enumerators. Start runs a body up to its first yield,
 * and Advance records the yielded object together with the frame, fixed step and deadline it is
 * judged by. ResumeFrame, ResumeFixed and ResumeEndOfFrame then each pick out the waits they serve
 * and call Advance again. Stopping only clears the handle's IsRunning flag and the owner index;
 * the main list is swept at the end of ResumeFrame.
 */
using System.Collections;

namespace WrenchRunner.Engine;

/// <summary>
/// Runs the routines of every component: step 5 of the frame resumes frame, time and predicate
/// waits in start order; step 10 resumes end-of-frame waits. A yielded wait never resumes in the
/// frame it was yielded in, except end-of-frame waits yielded before step 10.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    /// <summary>
    /// In start order. Entries may already have ended, since only ResumeFrame removes them; the
    /// resume loops rely on indexes staying put meanwhile.
    /// </summary>
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Lets StopAll find an owner's routines without a scan; Stop drops an owner's entry once its
    /// list is empty.
    /// </summary>
    private readonly Dictionary<Component, List<Routine>> _byOwner = new();
    private long _nextId;
    private long _fixedSteps;
    private bool _inEndOfFrame;

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _routines.Count;

    /// <summary>
    /// The body runs synchronously to its first yield before this returns, so the handle may
    /// already have ended. An inactive or destroyed owner gets an ended handle and the body never
    /// runs.
    /// </summary>
    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        _world.AssertGameThread("starting a routine");
        var handle = new RoutineHandle(owner, ++_nextId);
        if (owner.IsDestroying || owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.GameObject.Name}' ({owner.GetType().Name}) is inactive or destroyed.");
            handle.IsRunning = false;
            return handle;
        }
        var routine = new Routine(handle);
        routine.Stack.Push(body);
        _routines.Add(routine);
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = new List<Routine>();
        list.Add(routine);
        // Must follow both registrations, so that a body stopping itself or its owner in its first
        // step is found.
        Advance(routine);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (!handle.IsRunning) return;
        handle.IsRunning = false;
        if (_byOwner.TryGetValue(handle.Owner, out var list))
        {
            list.RemoveAll(r => r.Handle == handle);
            if (list.Count == 0) _byOwner.Remove(handle.Owner);
        }
    }

    /// <summary>
    /// Unlike Stop, takes the owner's whole list out at once, then ends its handles.
    /// </summary>
    internal void StopAll(Component owner)
    {
        if (!_byOwner.Remove(owner, out var list)) return;
        foreach (var r in list) r.Handle.IsRunning = false;
    }

    internal void ResumeFrame()
    {
        var frame = _world.Clock.FrameCount;
        // Routines started during the loop are appended past this count and wait for a later pass.
        var count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            // A routine that yielded in frame 7 is skipped for the rest of 7 and first considered
            // in 8, even with a wait of zero seconds.
            if (!r.Handle.IsRunning || r.Wait is WaitEndOfFrame || r.YieldFrame >= frame) continue;
            if (IsDue(r)) Advance(r);
        }
        _routines.RemoveAll(static r => !r.Handle.IsRunning);
    }

    internal void ResumeEndOfFrame()
    {
        _inEndOfFrame = true;
        try
        {
            var count = _routines.Count;
            for (int i = 0; i < count; i++)
            {
                var r = _routines[i];
                // A wait yielded in step 5 of frame 7 resumes in step 10 of frame 7; yielded again
                // there, it waits for frame 8.
                if (r.Handle.IsRunning && r.Wait is WaitEndOfFrame && !r.YieldedInEndOfFrame(_world.Clock.FrameCount)) Advance(r);
            }
        }
        finally
        {
            _inEndOfFrame = false;
        }
    }

    /// <summary>
    /// Resumes routines waiting for a fixed step (called after each fixed step): every one that yielded
    /// before this step ended, so a frame of several fixed steps resumes such a routine once per step.
    /// </summary>
    internal void ResumeFixed()
    {
        // Counted before the loop: a routine that yielded at count 4 resumes when this reaches 5.
        _fixedSteps++;
        var count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.Handle.IsRunning && r.Wait is WaitFixedStep && r.YieldFixedStep < _fixedSteps) Advance(r);
        }
    }

    private bool IsDue(Routine r)
    {
        var clock = _world.Clock;
        switch (r.Wait)
        {
            case null:
                return true;
            case WaitSeconds:
                // The small margin absorbs rounding in the summed time, which could otherwise
                // delay the resume by a frame.
                return clock.Time + 1e-9 >= r.Deadline;
            case WaitRealSeconds:
                return clock.RealTime + 1e-9 >= r.Deadline;
            case WaitUntil until:
                return SafePredicate(r, until.Predicate, expected: true);
            case WaitWhile whileWait:
                return SafePredicate(r, whileWait.Predicate, expected: false);
            case WaitFixedStep:
                // Left to ResumeFixed, the only place that resumes this wait.
                return false;
            case RoutineHandle other:
                return !other.IsRunning;
            case Task task:
                // True for faulted and cancelled tasks as well.
                return task.IsCompleted;
            default:
                // An unrecognised yielded object acts like null.
                return true;
        }
    }

    /// <summary>
    /// A predicate that throws is logged and ends its routine; returning false then keeps IsDue
    /// from advancing it.
    /// </summary>
    private static bool SafePredicate(Routine r, Func<bool> predicate, bool expected)
    {
        try
        {
            return predicate() == expected;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"routine predicate of {r.Handle.Owner.GetType().Name}");
            r.Handle.IsRunning = false;
            return false;
        }
    }

    /// <summary>Runs the routine until its next yield, then records what it waits for.</summary>
    private void Advance(Routine r)
    {
        var clock = _world.Clock;
        while (r.Handle.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {r.Handle.Owner.GetType().Name} on '{r.Handle.Owner.GameObject.Name}'");
                // An exception in a nested body ends the whole routine; the enclosing bodies do
                // not get to handle it.
                Stop(r.Handle);
                return;
            }
            if (!r.Handle.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.Pop();
                continue; // the parent resumes at once
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                // The nested body starts in this same call, without waiting a frame.
                r.Stack.Push(nested);
                continue;
            }
            r.Wait = yielded;
            r.YieldFrame = clock.FrameCount;
            r.YieldFixedStep = _fixedSteps;
            r.YieldInEndOfFrame = _inEndOfFrame;
            // With Time at 2.0, a wait of 0.5 seconds stores 2.5; waits without a time leave this
            // unused at 0.
            r.Deadline = yielded switch
            {
                WaitSeconds s => clock.Time + s.Seconds,
                WaitRealSeconds s => clock.RealTime + s.Seconds,
                _ => 0,
            };
            return;
        }
        if (r.Stack.Count == 0) Stop(r.Handle);
    }

    private sealed class Routine(RoutineHandle handle)
    {
        public RoutineHandle Handle { get; } = handle;

        public Stack<IEnumerator> Stack { get; } = new();

        public object? Wait { get; set; }

        public long YieldFrame { get; set; }

        /// <summary>Fixed steps ended when the routine yielded.</summary>
        public long YieldFixedStep { get; set; }

        public bool YieldInEndOfFrame { get; set; }

        public double Deadline { get; set; }

        public bool YieldedInEndOfFrame(long frame) => YieldInEndOfFrame && YieldFrame == frame;
    }
}
