/*
 * Carries components and scene objects through activation, first Start, deactivation and
 * destruction. Bring passes objects from the loader to Activate, which puts a behaviour into
 * pendingStarts or straight into the per-frame lists. Tick empties pendingStarts through
 * RunPendingStarts between the physics steps and Update, and calls ProcessDestroys once the frame
 * is drawn. The flags _awoken, _live, _started and _destroyed record how far a component has come;
 * callbacks can re-enter these methods, so the moment at which a flag changes matters.
 */
namespace Skerry.Engine;

public sealed partial class World
{
    /// <summary>Brings a component of an active object to life: Awake once, then OnEnable when enabled.</summary>
    internal void Activate(Component c)
    {
        if (c._destroyed || c._live) return;
        if (c is Behaviour b)
        {
            // Awake runs even for a disabled behaviour. The flag is set before the call, so an
            // Activate made from inside Awake cannot run it twice.
            if (!b._awoken)
            {
                b._awoken = true;
                if (b.Has(Callbacks.Awake)) Call(b, Callbacks.Awake);
                // Awake may have deactivated the object, disabled or destroyed the behaviour.
                if (b._destroyed || b._owner == null || !b._owner.activeInHierarchy) return;
            }
            if (!b.enabled || b._live) return;
            // Set ahead of OnEnable, so that a Deactivate made from inside the callback takes
            // effect; the check after it then skips registration.
            b._live = true;
            b.EngineActivate();
            if (b.Has(Callbacks.OnEnable)) Call(b, Callbacks.OnEnable);
            if (!b._live) return;
            Register(b);
        }
        else
        {
            c._live = true;
            c.EngineActivate();
        }
    }

    /// <summary>Takes a live component out of play: OnDisable, then the engine hook.</summary>
    internal void Deactivate(Component c)
    {
        if (!c._live) return;
        // Cleared first, so a nested Deactivate from OnDisable returns at once.
        c._live = false;
        if (c is Behaviour b)
        {
            Unregister(b);
            if (b.Has(Callbacks.OnDisable)) Call(b, Callbacks.OnDisable);
        }
        c.EngineDeactivate();
    }

    void Register(Behaviour b)
    {
        // Until its Start, a behaviour with Ticked callbacks waits in pendingStarts alone and gets
        // no Update, LateUpdate or FixedUpdate. Once started, enabling it again leads straight to
        // the tick lists.
        if (!b._started)
        {
            if ((b._callbacks & Callbacks.Ticked) == 0) b._started = true;
            else
            {
                pendingStarts.Add(b);
                return;
            }
        }
        AddTicked(b);
    }

    void AddTicked(Behaviour b)
    {
        if (b.Has(Callbacks.Update)) updates.Add(b);
        if (b.Has(Callbacks.LateUpdate)) lateUpdates.Add(b);
        if (b.Has(Callbacks.FixedUpdate)) fixedUpdates.Add(b);
    }

    void Unregister(Behaviour b)
    {
        pendingStarts.Remove(b);
        updates.Remove(b);
        lateUpdates.Remove(b);
        fixedUpdates.Remove(b);
    }

    void RunPendingStarts()
    {
        // The count is fixed here, so a behaviour activated by one of these Start calls waits for
        // the next frame.
        int n = pendingStarts.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = pendingStarts[i];
            // Slots can be null: the loop steps by index across removals, and Compact closes the
            // gaps afterwards.
            if (b == null) continue;
            pendingStarts.Remove(b);
            b._started = true;
            if (b.Has(Callbacks.Start)) Call(b, Callbacks.Start);
            // Start may have disabled the behaviour. One still live gets its first Update this
            // same frame, even if Start threw, because Call swallows the exception.
            if (b._live) AddTicked(b);
        }
        pendingStarts.Compact();
    }

    /// <summary>Calls one lifecycle callback, logging an exception instead of letting it end the frame.</summary>
    internal void Call(Behaviour b, Callbacks which)
    {
        try
        {
            // A flag without a case does nothing here; OnApplicationQuit is one, and Quit calls it
            // directly.
            switch (which)
            {
                case Callbacks.Awake: b.CallAwake(); break;
                case Callbacks.OnEnable: b.CallOnEnable(); break;
                case Callbacks.Start: b.CallStart(); break;
                case Callbacks.Update: b.CallUpdate(); break;
                case Callbacks.LateUpdate: b.CallLateUpdate(); break;
                case Callbacks.FixedUpdate: b.CallFixedUpdate(); break;
                case Callbacks.OnDisable: b.CallOnDisable(); break;
                case Callbacks.OnDestroy: b.CallOnDestroy(); break;
                case Callbacks.OnValidate: b.CallOnValidate(); break;
                case Callbacks.OnPreCull: b.CallOnPreCull(); break;
                case Callbacks.OnPostRender: b.CallOnPostRender(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(e, b, which.ToString());
        }
    }

    /// <summary>
    /// The object stays in play until ProcessDestroys. If it is queued twice, the _destroyed check
    /// in DestroyNow drops the second entry.
    /// </summary>
    internal void QueueDestroy(SceneObject o) => _destroyObjects.Add(o);

    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    void ProcessDestroys()
    {
        // Destroy callbacks may destroy more; loop until the queues stay empty.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            // Count is read again on each turn, so components queued by these callbacks are
            // handled before the Clear.
            for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            // Only the first n entries are removed. With two objects queued and a callback adding
            // a third, n is 2, one entry remains and the outer loop runs again.
            int n = _destroyObjects.Count;
            for (int i = 0; i < n; i++) DestroyNow(_destroyObjects[i]);
            _destroyObjects.RemoveRange(0, n);
        }
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c._destroyed || c._owner == null) return;
        Deactivate(c);
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            // OnDestroy pairs with Awake: a behaviour that never awoke gets neither.
            if (b._awoken && b.Has(Callbacks.OnDestroy)) Call(b, Callbacks.OnDestroy);
        }
        c._destroyed = true;
        c.EngineDestroy();
        c._owner._components.Remove(c);
    }

    /// <summary>Destroys an object and its subtree at once: OnDisable down the tree, then OnDestroy, then removal.</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (o._destroyed) return;
        // DestroyTree raises no OnDisable itself, so the subtree is switched off before its first
        // OnDestroy.
        if (o.activeInHierarchy) o.ApplyHierarchyActive(false);
        DestroyTree(o);
        // Only the top node is unlinked; its descendants leave with it, which keeps the child
        // lists steady while DestroyTree walks them.
        SceneNode? parent = o.node.parent;
        if (parent != null) parent.children.Remove(o.node);
        else o._scene?.RemoveRoot(o);
    }

    void DestroyTree(SceneObject o)
    {
        List<Component> comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c is Behaviour b)
            {
                b.StopAllRoutines();
                if (b._awoken && b.Has(Callbacks.OnDestroy)) Call(b, Callbacks.OnDestroy);
            }
            c._destroyed = true;
            c.EngineDestroy();
        }
        o.MarkDestroyed();
        List<SceneNode> children = o.node.children;
        // Children follow their parent's components, so a parent's OnDestroy runs before its
        // children's.
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].sceneObject);
    }

    /// <summary>Runs OnValidate, then Awake and OnEnable in list order, for objects built by the loader.</summary>
    internal void Bring(List<SceneObject> staged, Scene scene, SceneNode? parent, bool runValidate,
        System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null)
    {
        // Validation reaches inactive objects and disabled behaviours too, and ends before the
        // roots are attached.
        if (runValidate)
        {
            for (int i = 0; i < staged.Count; i++)
            {
                List<Component> comps = staged[i]._components;
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is Behaviour b && b.Has(Callbacks.OnValidate)) Call(b, Callbacks.OnValidate);
            }
        }
        for (int i = 0; i < staged.Count; i++)
        {
            SceneObject o = staged[i];
            o._staged = false;
            o._bringing = true;
            o._scene = scene;
        }
        for (int i = 0; i < staged.Count; i++)
        {
            SceneObject o = staged[i];
            // Only roots of the staged set need attaching; the others already hang below their
            // parents.
            if (o.node.parent == null)
            {
                if (parent != null)
                {
                    o._staged = true;
                    o.node.SetParent(parent, false);
                    o._staged = false;
                }
                else scene.AddRoot(o);
            }
        }
        // The pose goes to the first object alone, after attaching and before Awake, which
        // therefore reads the final placement.
        if (staged.Count > 0)
        {
            SceneNode first = staged[0].node;
            if (rotation.HasValue) first.rotation = rotation.Value;
            if (position.HasValue) first.position = position.Value;
        }
        // Activity first, all at once, so that Awake sees a consistent hierarchy.
        for (int i = 0; i < staged.Count; i++) staged[i].SetActiveFlagOnly();
        // Cleared for the whole set before the first Activate, so no Awake runs while a staged
        // object is still marked.
        for (int i = 0; i < staged.Count; i++) staged[i]._bringing = false;
        for (int i = 0; i < staged.Count; i++)
        {
            SceneObject o = staged[i];
            // An earlier object's Awake may have deactivated or destroyed this one.
            if (!o.activeInHierarchy || o._destroyed) continue;
            List<Component> comps = o._components;
            // Each component gets Awake and OnEnable together, so the first object's OnEnable
            // precedes the second object's Awake.
            for (int k = 0; k < comps.Count; k++) Activate(comps[k]);
        }
    }
}
