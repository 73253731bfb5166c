namespace Skerry.Engine;

public sealed partial class Animator
{
    /// <summary>At most this many loops' worth of events fire in one frame; a longer jump skips the oldest loops.</summary>
    internal const int MaxEventLoopsPerFrame = 64;

    /// <summary>One frame of the animator: times, events and transitions per layer, then the pose.</summary>
    internal void Step(float deltaTime)
    {
        AnimatorController? c = Bound();
        if (c == null) return;
        float dt = deltaTime * speed;
        for (int li = 0; li < _layers.Length; li++)
        {
            AdvanceLayer(c, li, dt);
            // An event may have destroyed the animator or given it another controller.
            if (Gone(c)) return;
        }
        EvaluatePose(c);
        ApplyPose();
    }

    bool Gone(AnimatorController c) => _destroyed || _owner == null || !ReferenceEquals(_bound, c) || !_isBound;

    void AdvanceLayer(AnimatorController c, int li, float dt)
    {
        ControllerLayer layer = c.layers[li];
        int serial = _serial;
        ControllerState cur = layer.states[_layers[li].state];
        double from = _layers[li].time;
        double to = from + dt * StateSpeed(cur) / cur.length;
        bool inclusive = _layers[li].fresh;
        _layers[li].time = to;
        _layers[li].fresh = false;
        if (!FireEvents(c, cur, from, to, inclusive, serial)) return;

        if (_layers[li].next >= 0)
        {
            ControllerState next = layer.states[_layers[li].next];
            double nfrom = _layers[li].nextTime;
            double nto = nfrom + dt * StateSpeed(next) / next.length;
            bool ninclusive = _layers[li].nextFresh;
            _layers[li].nextTime = nto;
            _layers[li].nextFresh = false;
            if (!FireEvents(c, next, nfrom, nto, ninclusive, serial)) return;
            ref AnimatorLayerState l = ref _layers[li];
            l.fadeElapsed += MathF.Abs(dt);
            if (l.fadeElapsed < l.fadeDuration) return;
            l.state = l.next;
            l.time = l.nextTime;
            l.next = -1;
            cur = next;
            from = nfrom;
            to = nto;
            inclusive = ninclusive;
        }
        Transitions(layer, li, cur, from, to, inclusive);
    }

    void Transitions(ControllerLayer layer, int li, ControllerState cur, double from, double to, bool inclusive)
    {
        ControllerTransition[] any = layer.anyState;
        for (int i = 0; i < any.Length; i++)
        {
            // "Any State" never re-enters the state it would leave.
            if (any[i].to == _layers[li].state) continue;
            if (Allowed(any[i], cur, from, to, inclusive))
            {
                Fire(any[i], li);
                return;
            }
        }
        ControllerTransition[] own = cur.transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (Allowed(own[i], cur, from, to, inclusive))
            {
                Fire(own[i], li);
                return;
            }
        }
    }

    bool Allowed(ControllerTransition t, ControllerState source, double from, double to, bool inclusive)
    {
        if (t.hasExitTime && !ExitTimeReached(t.exitTime, source.loop, from, to, inclusive)) return false;
        TransitionCondition[] cs = t.conditions;
        for (int i = 0; i < cs.Length; i++)
            if (!cs[i].Holds(_params[cs[i].parameter])) return false;
        return true;
    }

    /// <summary>
    /// A looping state with an exit time below 1 may leave only in the frame its time passes exit + k (k = 0, 1, ...):
    /// once per loop. Otherwise the exit time is the earliest moment: any frame at or past it.
    /// </summary>
    internal static bool ExitTimeReached(double exit, bool loop, double from, double to, bool inclusive)
    {
        bool forward = to >= from;
        if (!loop || exit >= 1.0) return forward ? to >= exit : to <= exit;
        if (forward)
        {
            double k = Math.Max(0, Math.Ceiling(from - exit));
            double p = k + exit;
            if (p == from && !inclusive) p += 1;
            return p <= to;
        }
        else
        {
            double k = Math.Floor(from - exit);
            double p = k + exit;
            if (p == from && !inclusive) { p -= 1; k -= 1; }
            return k >= 0 && p >= to;
        }
    }

    void Fire(ControllerTransition t, int li)
    {
        int[] triggers = t.triggers;
        for (int i = 0; i < triggers.Length; i++) _params[triggers[i]] = 0;
        ref AnimatorLayerState l = ref _layers[li];
        if (t.duration <= 0f)
        {
            l.state = t.to;
            l.time = t.offset;
            l.fresh = true;
            l.next = -1;
        }
        else
        {
            l.next = t.to;
            l.nextTime = t.offset;
            l.nextFresh = true;
            l.fadeElapsed = 0f;
            l.fadeDuration = t.duration;
        }
        _serial++;
    }

    /// <summary>
    /// Fires the events a state's time passed going from <paramref name="from"/> to <paramref name="to"/> (with
    /// <paramref name="from"/> itself when the state was just entered), in time order. A looping state's event at
    /// normalised time e lies at e + k for every loop k = 0, 1, ...; a state that plays once has it at e alone.
    /// Backwards playback fires them in reverse order. False when an event changed the state or removed the animator.
    /// </summary>
    bool FireEvents(AnimatorController c, ControllerState s, double from, double to, bool inclusive, int serial)
    {
        KeyframeClip? clip = s.clip;
        if (clip == null || clip.events.Length == 0) return true;
        ClipEvent[] evs = clip.events;
        if (to == from && !inclusive) return true;
        if (to >= from)
        {
            long k0 = 0, k1 = 0;
            if (s.loop)
            {
                k1 = (long)Math.Floor(to);
                k0 = Math.Max(0, (long)Math.Floor(from) - 1);
                if (k1 - k0 > MaxEventLoopsPerFrame) k0 = k1 - MaxEventLoopsPerFrame;
            }
            for (long k = k0; k <= k1; k++)
            {
                for (int i = 0; i < evs.Length; i++)
                {
                    double p = k + (double)evs[i].normalizedTime;
                    if ((p > from || (inclusive && p == from)) && p <= to && !Dispatch(c, clip, evs[i], serial)) return false;
                }
            }
        }
        else
        {
            long k0 = 0, k1 = 0;
            if (s.loop)
            {
                k1 = Math.Max(0, (long)Math.Floor(from));
                k0 = Math.Max(0, (long)Math.Floor(to) - 1);
                if (k1 - k0 > MaxEventLoopsPerFrame) k0 = k1 - MaxEventLoopsPerFrame;
            }
            for (long k = k1; k >= k0; k--)
            {
                for (int i = evs.Length - 1; i >= 0; i--)
                {
                    double p = k + (double)evs[i].normalizedTime;
                    if ((p < from || (inclusive && p == from)) && p >= to && !Dispatch(c, clip, evs[i], serial)) return false;
                }
            }
        }
        return true;
    }

    /// <summary>Calls the event's method on every other behaviour of this object that has it (enabled or not).</summary>
    bool Dispatch(AnimatorController c, KeyframeClip clip, ClipEvent e, int serial)
    {
        SceneObject owner = _owner!;
        List<Component> comps = owner._components;
        bool received = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._destroyed || ReferenceEquals(b, this)) continue;
            Action<Behaviour, ClipEvent>? receiver = EventReceivers.For(b.GetType(), e.function, e.kind);
            if (receiver == null) continue;
            received = true;
            try { receiver(b, e); }
            catch (Exception ex) { owner._world.ReportException(ex, b, e.function); }
        }
        if (!received && !e.optional && FirstWarning(c, 5, StringToHash(e.function)))
            Log.Warning($"Animator on '{ObjectName}': no behaviour has a method '{e.function}' for the event of clip '{clip.name}' of controller '{c.name}'", this);
        return serial == _serial && !Gone(c);
    }
}
