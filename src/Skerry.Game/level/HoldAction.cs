namespace Skerry.Game;

/// <summary>
/// Hold: the companion stands, and from the second frame on the section dispatches the current action again every
/// frame (so a blocked action starts as soon as it can). An atom of this kind holds the same way.
/// </summary>
public sealed class HoldAction() : CompanionAction(ActionType.Hold, AIStates.Hold)
{
    /// <inheritdoc/>
    public override bool checkedQuietly => false;

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative) => section.Unknown(ai, alternative);

    /// <inheritdoc/>
    public override void Step(PlayerAI ai, IslandSection section, float dt)
    {
        if (ai.count > 0f || ai.count == -1f)
        {
            ai.state = AIStates.Hold;
            ai.count -= dt;
        }
        else section.VerifyCurrentAction();
    }
}
