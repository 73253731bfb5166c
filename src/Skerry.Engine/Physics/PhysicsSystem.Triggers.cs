namespace Skerry.Engine;

internal sealed partial class PhysicsSystem
{
    enum ContactChange : byte
    {
        Exit,
        Enter,
        Stay,
    }

    /// <summary>A non-trigger collider inside a trigger, keyed by both serials so the lists stay sorted.</summary>
    struct Contact
    {
        public long key;
        public Collider trigger, other;
        public ContactChange change;
    }

    Contact[] _previous = new Contact[32];
    int _previousCount;
    Contact[] _current = new Contact[32];
    int _currentCount;
    Contact[] _events = new Contact[32];
    int _eventCount;
    long[] _triggers = new long[16];
    long[] _inside = new long[16];

    /// <summary>
    /// Compares each live trigger's set of touching non-trigger colliders with the last step's and calls the trigger
    /// object's behaviours: all exits first, then enters, then stays, each in the colliders' creation order.
    /// </summary>
    void StepTriggers()
    {
        int triggerCount = 0;
        for (int k = 0; k < _triggerProxyCount; k++)
        {
            int i = _triggerProxies[k];
            ref Proxy p = ref _proxies[i];
            if (p.collider == null || !p.collider.isTrigger || p.shape.kind == ShapeKind.None) continue;
            if (triggerCount == _triggers.Length) Array.Resize(ref _triggers, triggerCount * 2);
            _triggers[triggerCount++] = ((long)p.collider._serial << 32) | (uint)i;
        }
        _triggers.AsSpan(0, triggerCount).Sort();

        _currentCount = 0;
        for (int t = 0; t < triggerCount; t++) CollectInside((int)(_triggers[t] & 0xffffffffL));

        _eventCount = 0;
        int a = 0, b = 0;
        while (a < _previousCount || b < _currentCount)
        {
            if (b == _currentCount || a < _previousCount && _previous[a].key < _current[b].key)
                AddEvent(_previous[a++], ContactChange.Exit);
            else if (a == _previousCount || _current[b].key < _previous[a].key)
                AddEvent(_current[b++], ContactChange.Enter);
            else
            {
                AddEvent(_current[b++], ContactChange.Stay);
                a++;
            }
        }
        int oldCount = _previousCount;
        (_previous, _current) = (_current, _previous);
        _previousCount = _currentCount;
        // Let go of last step's references now; the pooled array is written again next step.
        Array.Clear(_current, 0, oldCount);
        _currentCount = 0;

        if (_eventCount == 0) return;
        Dispatch(ContactChange.Exit, Callbacks.OnTriggerExit);
        Dispatch(ContactChange.Enter, Callbacks.OnTriggerEnter);
        Dispatch(ContactChange.Stay, Callbacks.OnTriggerStay);
        Array.Clear(_events, 0, _eventCount);
        _eventCount = 0;
    }

    void CollectInside(int triggerIndex)
    {
        ref Proxy tp = ref _proxies[triggerIndex];
        Collider trigger = tp.collider!;
        SceneObject? owner = trigger._owner;
        int n = _tree.Query(tp.shape.min, tp.shape.max, ref _candidates);
        int inside = 0;
        for (int i = 0; i < n; i++)
        {
            int index = _candidates[i];
            if (index == triggerIndex) continue;
            ref Proxy op = ref _proxies[index];
            Collider other = op.collider!;
            // Colliders of the trigger's own object do not count as visitors.
            if (other.isTrigger || other._owner == owner) continue;
            if (!ShapeTests.Overlaps(tp.shape, op.shape)) continue;
            if (inside == _inside.Length) Array.Resize(ref _inside, inside * 2);
            _inside[inside++] = ((long)other._serial << 32) | (uint)index;
        }
        _inside.AsSpan(0, inside).Sort();
        long high = (long)trigger._serial << 32;
        for (int i = 0; i < inside; i++)
        {
            if (_currentCount == _current.Length) Array.Resize(ref _current, _currentCount * 2);
            Collider other = _proxies[(int)(_inside[i] & 0xffffffffL)].collider!;
            _current[_currentCount++] = new Contact { key = high | (uint)other._serial, trigger = trigger, other = other };
        }
    }

    void AddEvent(in Contact c, ContactChange change)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _eventCount * 2);
        _events[_eventCount] = c;
        _events[_eventCount++].change = change;
    }

    /// <summary>
    /// Calls the callback on every behaviour of each trigger's object that overrides it, disabled ones included so a
    /// behaviour can switch itself on in response. Objects destroyed or deactivated meanwhile hear nothing.
    /// </summary>
    void Dispatch(ContactChange change, Callbacks which)
    {
        // Callbacks may query or add colliders but never run a nested step, so the event list stays as built.
        int count = _eventCount;
        for (int e = 0; e < count; e++)
        {
            ref Contact c = ref _events[e];
            if (c.change != change) continue;
            SceneObject? o = c.trigger._owner;
            if (o == null || !o.IsAlive || !o.activeInHierarchy) continue;
            List<Component> comps = o._components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Behaviour b || b._destroyed || !b.Has(which)) continue;
                Call(b, which, c.other);
            }
        }
    }

    void Call(Behaviour b, Callbacks which, Collider other)
    {
        try
        {
            if (which == Callbacks.OnTriggerEnter) b.CallOnTriggerEnter(other);
            else if (which == Callbacks.OnTriggerStay) b.CallOnTriggerStay(other);
            else b.CallOnTriggerExit(other);
        }
        catch (Exception e)
        {
            world.ReportException(e, b, which.ToString());
        }
    }

    void ClearContacts()
    {
        Array.Clear(_previous);
        Array.Clear(_current);
        Array.Clear(_events);
        _previousCount = _currentCount = _eventCount = 0;
    }
}
