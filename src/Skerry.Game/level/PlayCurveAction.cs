namespace Skerry.Game;

/// <summary>Let a spline carry the companion; its player gives the companion back at the spline's end.</summary>
public sealed class PlayCurveAction() : CompanionAction(ActionType.PlayCurve, AIStates.PlayingCurve)
{
    /// <inheritdoc/>
    public override EntityState entityState => EntityState.Moving;

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        if (ai == null) return false;
        if (ai.playingCurve) return true;
        if (p.curve == null || !p.curve.IsAlive || p.curve.Spline == null) return section.Missing(ai, type, "curve");
        p.curve.StartPlayerFor(ai);
        return true;
    }
}
