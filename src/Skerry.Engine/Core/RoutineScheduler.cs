/*
 * Runs timed routines by stepping their iterators and filing each under the wait it yields. Start
 * takes the first step at once; after that, Step calls MoveNext and File picks a list from
 * Current, or WaitOn links the routine to a child. ResumeFrame, ResumeFixedStep and
 * ResumeEndOfFrame bring filed routines back to Step. Stopping a routine leaves its list entry
 * behind, so the walks drop entries that are done or whose wait kind no longer matches.
 */
using System.Collections;

namespace Skerry.Engine;

/// <summary>
/// Resumes routines at their point of the frame. Each wait kind has its own list; a list is swapped with a spare
/// before it is walked, so routines queued while walking wait for the next turn and nothing is allocated.
/// </summary>
internal sealed class RoutineScheduler
{
    readonly World _world;
    List<Routine> _nextFrame = new(256), _nextFrameSpare = new(256);
    List<Routine> _fixed = new(64), _fixedSpare = new(64);
    List<Routine> _endOfFrame = new(64), _endOfFrameSpare = new(64);
    readonly List<Routine> _polled = new(64);

    public RoutineScheduler(World world) => _world = world;

    /// <summary>
    /// The body runs up to its first yield before this returns. With an inactive owner the caller
    /// gets a routine that is already done, not null, and the body never runs.
    /// </summary>
    public Routine Start(Behaviour owner, IEnumerator body)
    {
        if (body == null) throw new ArgumentNullException(nameof(body));
        var r = new Routine(owner, body);
        if (owner._owner == null || !owner._owner.activeInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner}' is inactive", owner);
            r.Finish();
            return r;
        }
        (owner._routines ??= new List<Routine>()).Add(r);
        // Comes after registering with the owner, because this step may already end the routine
        // and Finish takes it off that list.
        Step(r);
        return r;
    }

    /// <summary>Advances a routine by one step and files it under what it yields next.</summary>
    void Step(Routine r)
    {
        if (r.isDone) return;
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception e)
        {
            _world.ReportException(e, r.owner, "routine");
            more = false;
        }
        // The body may have stopped its own routine during MoveNext; filing it would put a new
        // wait on a finished routine.
        if (r.isDone) return;
        if (!more)
        {
            // The parent resumes within this same call, even when the body threw. Finish leaves
            // waitingParent alone, whereas Stop would stop the parent too.
            r.Finish();
            Routine? parent = r.waitingParent;
            r.waitingParent = null;
            if (parent != null && !parent.isDone)
            {
                parent.wait = Routine.WaitKind.None;
                Step(parent);
            }
            return;
        }
        File(r, r.body.Current);
    }

    void File(Routine r, object? yielded)
    {
        r.queuedFrame = Time.frameCount;
        switch (yielded)
        {
            case null:
                r.wait = Routine.WaitKind.NextFrame;
                _nextFrame.Add(r);
                break;
            case Wait.EndOfFrameWait:
                r.wait = Routine.WaitKind.EndOfFrame;
                _endOfFrame.Add(r);
                break;
            case Wait.FixedStepWait:
                r.wait = Routine.WaitKind.FixedStep;
                _fixed.Add(r);
                break;
            case Wait.SecondsWait s:
                r.wait = Routine.WaitKind.Seconds;
                r.wakeTime = Time.timeAsDouble + s.seconds;
                _polled.Add(r);
                break;
            case Wait.UntilWait u:
                r.wait = Routine.WaitKind.Until;
                r.until = u.condition;
                _polled.Add(r);
                break;
            case Routine child:
                WaitOn(r, child);
                break;
            case IEnumerator nested:
                WaitOn(r, Start(r.owner, nested));
                break;
            default:
                // Anything else reads as "next frame", as a plain yield would.
                r.wait = Routine.WaitKind.NextFrame;
                _nextFrame.Add(r);
                break;
        }
    }

    void WaitOn(Routine r, Routine child)
    {
        // A nested body that ends in its first step is done before it has a parent to wake, so the
        // parent is queued here or it would never resume.
        if (child.isDone)
        {
            r.wait = Routine.WaitKind.NextFrame;
            _nextFrame.Add(r);
            return;
        }
        r.wait = Routine.WaitKind.Routine;
        child.waitingParent = r;
    }

    public void ResumeFixedStep() => Drain(ref _fixed, ref _fixedSpare, Routine.WaitKind.FixedStep, sameFrameOk: true);

    public void ResumeEndOfFrame() => Drain(ref _endOfFrame, ref _endOfFrameSpare, Routine.WaitKind.EndOfFrame, sameFrameOk: true);

    public void ResumeFrame()
    {
        Drain(ref _nextFrame, ref _nextFrameSpare, Routine.WaitKind.NextFrame, sameFrameOk: false);
        // Counted after the drain, so a zero-second wait yielded there is checked in this same
        // call. Entries appended by conditions during the loop sit past n and survive RemoveRange.
        int n = _polled.Count;
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            Routine r = _polled[i];
            if (r.isDone || (r.wait != Routine.WaitKind.Seconds && r.wait != Routine.WaitKind.Until)) continue;
            bool ready;
            // A 0.5 second wait filed at time 10 has wakeTime 10.5 and is ready from 10.499999, so
            // a tiny rounding error does not cost a frame.
            if (r.wait == Routine.WaitKind.Seconds) ready = Time.timeAsDouble >= r.wakeTime - 1e-6;
            else
            {
                try { ready = r.until!(); }
                catch (Exception e)
                {
                    _world.ReportException(e, r.owner, "routine condition");
                    // Stop also ends a parent waiting on this routine.
                    r.Stop();
                    continue;
                }
            }
            if (!ready)
            {
                _polled[w++] = r;
                continue;
            }
            r.until = null;
            r.wait = Routine.WaitKind.None;
            // Resumed routines may file themselves into _polled again: keep the unread tail intact.
            _polledResumed.Add(r);
        }
        _polled.RemoveRange(w, n - w);
        for (int i = 0; i < _polledResumed.Count; i++) Step(_polledResumed[i]);
        _polledResumed.Clear();
    }

    readonly List<Routine> _polledResumed = new(64);

    void Drain(ref List<Routine> list, ref List<Routine> spare, Routine.WaitKind kind, bool sameFrameOk)
    {
        (list, spare) = (spare, list);
        int frame = Time.frameCount;
        for (int i = 0; i < spare.Count; i++)
        {
            Routine r = spare[i];
            if (r.isDone || r.wait != kind) continue;
            // A routine that yields null in frame 7 is kept through any drain in frame 7 and steps
            // in frame 8.
            if (!sameFrameOk && r.queuedFrame >= frame)
            {
                list.Add(r);
                continue;
            }
            r.wait = Routine.WaitKind.None;
            Step(r);
        }
        spare.Clear();
    }
}
