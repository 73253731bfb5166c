namespace Skerry.Game;

/// <summary>Teleports the companion to <see cref="destination"/> when its signal turns true.</summary>
public class TpAi : BaseTriggerActivated
{
    SceneNode? destination = null;

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond) return;
        PlayerAI? ai = PlayerAI.Instance;
        if (ai == null || destination == null)
        {
            Log.Warning("TpAi " + name + (ai == null ? " finds no companion" : " has no destination") + "; nothing moves", this);
            return;
        }
        ai.node.rotation = destination.rotation;
        NavMeshAgent? agent = ai.myAgent;
        // An agent jumps without walking; a companion without one, or with it off, is simply put there.
        if (agent != null && agent.isActiveAndEnabled) agent.Warp(destination.position);
        else ai.node.position = destination.position;
    }
}
