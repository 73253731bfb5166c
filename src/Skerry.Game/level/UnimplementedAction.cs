namespace Skerry.Game;

/// <summary>A kind the companion does not carry out: it holds (and so waits for the section to move on).</summary>
public sealed class UnimplementedAction(ActionType type, bool implemented = false) : CompanionAction(type)
{
    /// <inheritdoc/>
    public override bool implemented { get; } = implemented;

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative) => section.Unknown(ai, alternative);
}
