namespace Skerry.Engine;

/// <summary>Fades and gates a part of the interface: everything on its object and below.</summary>
/// <remarks>
/// Alphas multiply down the hierarchy: a graphic is drawn at its colour's alpha times the product of the group
/// alphas above it (<see cref="Graphic.groupAlpha"/>). A group that is disabled or inactive has no effect.
/// </remarks>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Opacity of the group's part, 0..1 (clamped when applied).</summary>
    public float alpha = 1f;
    /// <summary>False: buttons and sliders below ignore the pointer (they still block it).</summary>
    public bool interactable = true;
    /// <summary>False: the pointer passes through the group's graphics to what lies behind.</summary>
    public bool blocksRaycasts = true;

    /// <summary>False when an enabled group at or above the node is not interactable.</summary>
    internal static bool AllowsInteraction(SceneNode from)
    {
        for (SceneNode? n = from; n != null; n = n.parent)
        {
            List<Component> comps = n.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g._live && !g.interactable) return false;
        }
        return true;
    }

    internal override void EngineActivate() => _owner?._world.TryGetSystem<InterfaceSystem>()?.MarkStructureDirty();

    internal override void EngineDeactivate() => _owner?._world.TryGetSystem<InterfaceSystem>()?.MarkStructureDirty();
}
