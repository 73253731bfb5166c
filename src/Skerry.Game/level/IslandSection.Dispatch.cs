namespace Skerry.Game;

public partial class IslandSection
{
    /// <summary>
    /// Dispatches by <paramref name="playAtom"/>'s type only; every parameter comes from the current action's main atom,
    /// so the hold atom and the companion's step-back atom reuse the dispatch. False when the atom could not start.
    /// </summary>
    public bool CallToAction(AiActionAtom playAtom)
    {
        if (!TakeDispatch(playAtom.type)) return false;
        Log.Info(CalledText(currentAction, playAtom.type));
        return Dispatch(playAtom.type, ParamAtom(), false);
    }

    /// <summary>Advances the alternative cursor, wrapping to the first, and dispatches that alternative.</summary>
    public void GetNextAlternativeAction()
    {
        currentAlternative++;
        if (currentAlternative >= Alternatives().Length) currentAlternative = 0;
        CallToAltAction();
    }

    /// <summary>Dispatches the alternative at the cursor; parameters come from the alternative itself unless stated.</summary>
    public bool CallToAltAction()
    {
        AiActionAtom[] alts = Alternatives();
        if (currentAlternative < 0 || currentAlternative >= alts.Length)
        {
            if (DebugMode) Log.Warning("No alternative actions Calling Hold -1", this);
            PlayerAI.Instance?.Hold(-1f);
            return true;
        }
        AiActionAtom alt = alts[currentAlternative];
        if (!TakeDispatch(alt.type)) return false;
        if (DebugMode) Log.Info("Called Alternative [" + currentAction + "," + currentAlternative + "]: " + alt.type, this);
        return Dispatch(alt.type, alt, true);
    }

    /// <summary>
    /// The one dispatch of main atoms and alternatives, through the kind's entry in <see cref="CompanionActions"/>.
    /// <paramref name="p"/> holds the parameters: the current main atom for a main dispatch, the alternative itself for
    /// an alternative. Alternatives know fewer kinds; the rest hold.
    /// </summary>
    bool Dispatch(ActionType type, in AiActionAtom p, bool alternative)
    {
        PlayerAI? ai = PlayerAI.Instance;
        CompanionAction? action = CompanionActions.For(type);
        if (action == null || alternative && !action.takenByAlternatives) return Unknown(ai, alternative);
        if (DebugMode && action.namesDestination)
        {
            SceneNode? to = p.FirstDestination;
            // An alternative writes the line only when it has a destination.
            if (to != null || !alternative) Log.Info("To " + (to != null ? Text(to.position) : ""), this);
        }
        return action.Start(this, ai, p, alternative);
    }

    /// <summary>The type of the next action's main atom; <see cref="ActionType.None"/> after the last.</summary>
    internal ActionType NextMainType() => currentAction + 1 < actions.Length ? Act(currentAction + 1).mainAction.type : ActionType.None;

    /// <summary>A kind that cannot be carried out here: the companion holds (with a debug line).</summary>
    internal bool Unknown(PlayerAI? ai, bool alternative)
    {
        if (DebugMode)
        {
            if (alternative) Log.Error("Using hold state", this);
            else Log.Warning("Unknown state, using Hold -1", this);
        }
        ai?.Hold(-1f);
        return true;
    }

    AiActionAtom[] Alternatives()
    {
        if (currentAction < 0 || currentAction >= actions.Length) return Array.Empty<AiActionAtom>();
        return Act(currentAction).alternativeActions ?? Array.Empty<AiActionAtom>();
    }

    /// <summary>
    /// An atom without a field its type needs: the companion holds (and so retries) instead of failing on the missing
    /// target. The warning is written once per action, not on every retry.
    /// </summary>
    internal bool Missing(PlayerAI? ai, ActionType type, string field)
    {
        if (_warnedAction != currentAction)
        {
            _warnedAction = currentAction;
            Log.Warning("Action " + currentAction + " (" + type + ") of section \"" + name + "\" has no " + field + "; holding", this);
        }
        ai?.Hold(-1f);
        return false;
    }
}
