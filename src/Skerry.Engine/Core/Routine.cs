using System.Collections;

namespace Skerry.Engine;

/// <summary>A running timed routine, returned by <see cref="Behaviour.StartRoutine"/>.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, FixedStep, EndOfFrame, Seconds, Until, Routine }

    internal readonly IEnumerator body;
    internal readonly Behaviour owner;
    internal WaitKind wait;
    internal int queuedFrame;
    internal double wakeTime;
    internal Func<bool>? until;
    internal Routine? waitingParent;
    bool _done;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        this.body = body;
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool isDone => _done;

    internal void Stop()
    {
        if (_done) return;
        _done = true;
        wait = WaitKind.None;
        owner._routines?.Remove(this);
        // A parent waiting on a stopped child is stopped with it, as its owner's routines end together.
        waitingParent?.Stop();
    }

    internal void Finish()
    {
        _done = true;
        wait = WaitKind.None;
        owner._routines?.Remove(this);
    }
}
