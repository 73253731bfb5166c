using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// The world's colliders in a broad phase, the queries over them and the trigger contacts of each physics step.
/// </summary>
/// <remarks>
/// A collider has a proxy here from its activation to its deactivation or destruction. Its world shape is rebuilt
/// only when its node moved (the node tells this system when its pose goes stale) or its shape was edited (the
/// collider tells it); pending rebuilds run before each query and step, so the cost follows what moved, not the
/// number of colliders, and a still collider costs nothing per step. Only mesh colliders, whose meshes can be edited
/// in place without notice, are compared at each step. Main thread only.
/// </remarks>
internal sealed partial class PhysicsSystem : EngineSystem, INodeWatcher
{
    /// <summary>Fat boxes of colliders that have moved once grow by this much, so small moves keep their leaf.</summary>
    const float MovingMargin = 0.1f;

    internal struct Proxy
    {
        public Collider? collider;
        public WorldShape shape;
        public ShapeKey key;
        public int leaf;
        public bool queued;
        public bool moving;
    }

    Proxy[] _proxies = new Proxy[64];
    int _proxyEnd;
    int[] _freeProxies = new int[16];
    int _freeCount;
    int[] _queue = new int[64];
    int _queueCount;
    // Proxies compared at each step (mesh colliders), and the triggers; both short lists.
    int[] _watched = new int[8];
    int _watchedCount;
    int[] _triggerProxies = new int[8];
    int _triggerProxyCount;
    int _nextSerial;
    readonly AabbTree _tree = new();


    internal AabbTree tree => _tree;

    /// <summary>Shapes rebuilt so far (tests pin that only what moved is rebuilt).</summary>
    internal int rebuildCount;

    /// <summary>Number of colliders taking part.</summary>
    internal int colliderCount => _proxyEnd - _freeCount;

    internal void Add(Collider c)
    {
        if (c._proxy >= 0) return;
        if (c._serial == 0) c._serial = ++_nextSerial;
        int index;
        if (_freeCount > 0) index = _freeProxies[--_freeCount];
        else
        {
            if (_proxyEnd == _proxies.Length) Array.Resize(ref _proxies, _proxies.Length * 2);
            index = _proxyEnd++;
        }
        _proxies[index] = new Proxy { collider = c, leaf = -1 };
        c._proxy = index;
        c.node.watcher = this;
        Enqueue(index);
        if (c.watchesFields) AddTo(ref _watched, ref _watchedCount, index);
        if (c.isTrigger) AddTo(ref _triggerProxies, ref _triggerProxyCount, index);
    }

    internal void Remove(Collider c)
    {
        int index = c._proxy;
        if (index < 0) return;
        ref Proxy p = ref _proxies[index];
        if (p.leaf >= 0) _tree.Remove(p.leaf);
        p = new Proxy { leaf = -1 };
        if (c.watchesFields) RemoveFrom(_watched, ref _watchedCount, index);
        if (c.isTrigger) RemoveFrom(_triggerProxies, ref _triggerProxyCount, index);
        c._proxy = -1;
        if (_freeCount == _freeProxies.Length) Array.Resize(ref _freeProxies, _freeCount * 2);
        _freeProxies[_freeCount++] = index;
        SceneObject? owner = c._owner;
        if (owner != null && !HasProxy(owner)) owner.node.watcher = null;
    }

    static bool HasProxy(SceneObject o)
    {
        List<Component> comps = o._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider col && col._proxy >= 0) return true;
        return false;
    }

    void INodeWatcher.NodeMoved(SceneNode node)
    {
        List<Component> comps = node.sceneObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c._proxy >= 0) Enqueue(c._proxy);
    }

    static void AddTo(ref int[] list, ref int count, int index)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = index;
    }

    static void RemoveFrom(int[] list, ref int count, int index)
    {
        for (int k = 0; k < count; k++)
            if (list[k] == index)
            {
                list[k] = list[--count];
                return;
            }
    }

    /// <summary>A live collider became a trigger or stopped being one.</summary>
    internal void TriggerChanged(Collider c)
    {
        if (c.isTrigger) AddTo(ref _triggerProxies, ref _triggerProxyCount, c._proxy);
        else RemoveFrom(_triggerProxies, ref _triggerProxyCount, c._proxy);
    }

    /// <summary>A collider's shape was edited.</summary>
    internal void Requeue(int index) => Enqueue(index);

    void Enqueue(int index)
    {
        ref Proxy p = ref _proxies[index];
        if (p.queued) return;
        p.queued = true;
        if (_queueCount == _queue.Length) Array.Resize(ref _queue, _queueCount * 2);
        _queue[_queueCount++] = index;
    }

    /// <summary>Rebuilds the shapes of the colliders that were added, moved or edited since the last sync.</summary>
    internal void Sync()
    {
        // Index loop on purpose: a rebuild reads node matrices, which never queues more, but stay safe if it did.
        for (int i = 0; i < _queueCount; i++)
        {
            int index = _queue[i];
            ref Proxy p = ref _proxies[index];
            if (!p.queued) continue;
            p.queued = false;
            if (p.collider != null) Rebuild(index);
        }
        _queueCount = 0;
        // Many leaves inserted one by one (a scene load) make a poor tree: build it afresh once.
        if (_tree.insertsSinceBuild >= 64 && _tree.insertsSinceBuild * 4 >= _tree.leafCount) RebuildTree();
    }

    /// <summary>Once per step: finds the edits of the colliders that give no notice, then syncs.</summary>
    void CheckWatched()
    {
        for (int k = 0; k < _watchedCount; k++)
        {
            int i = _watched[k];
            ref Proxy p = ref _proxies[i];
            if (p.queued || p.collider == null) continue;
            p.collider.GetKey(out ShapeKey key);
            if (!key.Matches(p.key)) Enqueue(i);
        }
        Sync();
    }

    void Rebuild(int index)
    {
        ref Proxy p = ref _proxies[index];
        Collider c = p.collider!;
        SceneNode node = c.node;
        rebuildCount++;
        c.BuildShape(node.localToWorldMatrix, out p.shape);
        c.GetKey(out p.key);
        if (p.shape.kind == ShapeKind.None)
        {
            if (p.leaf >= 0) _tree.Remove(p.leaf);
            p.leaf = -1;
            return;
        }
        Vector3 min = p.shape.min, max = p.shape.max;
        if (p.leaf < 0)
        {
            p.leaf = _tree.Insert(Fatten(min, p.moving), Fatten(max, p.moving, +1f), index);
            return;
        }
        if (_tree.Holds(p.leaf, min, max)) return;
        p.moving = true;
        _tree.Move(p.leaf, Fatten(min, true), Fatten(max, true, +1f));
    }

    void RebuildTree()
    {
        _tree.Rebuild();
        AabbTree.Node[] nodes = _tree.nodes;
        for (int i = 0; i < _tree.nodeCount; i++)
            if (nodes[i].height == 0) _proxies[nodes[i].proxy].leaf = i;
    }

    static Vector3 Fatten(Vector3 v, bool moving, float sign = -1f) => moving ? v + new Vector3(sign * MovingMargin) : v;

    internal ref Proxy ProxyAt(int index) => ref _proxies[index];

    /// <summary>One past the last proxy slot in use (free slots have no collider).</summary>
    internal int proxyEnd => _proxyEnd;

    public void FixedStep()
    {
        CheckWatched();
        StepTriggers();
    }

    public override void Shutdown()
    {
        for (int i = 0; i < _proxyEnd; i++)
        {
            Collider? c = _proxies[i].collider;
            if (c == null) continue;
            c._proxy = -1;
            if (c._owner != null) c._owner.node.watcher = null;
        }
        _proxies = new Proxy[1];
        _proxyEnd = 0;
        _freeCount = 0;
        _queueCount = 0;
        _watchedCount = 0;
        _triggerProxyCount = 0;
        ClearContacts();
    }
}
