namespace Skerry.Engine;

/// <summary>
/// An engine service that derived data from a node's world pose (collider bounds) and must hear when it goes stale.
/// </summary>
/// <remarks>
/// Called once per change of the node from clean to stale (its own pose, its parent or an ancestor), before any
/// recompute; the watcher only notes the node and reads it later. Main thread only.
/// </remarks>
internal interface INodeWatcher
{
    void NodeMoved(SceneNode node);
}
