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
    /// The one dispatch of main atoms and alternatives. <paramref name="p"/> holds the parameters: the current main atom
    /// for a main dispatch, the alternative itself for an alternative. Alternatives know fewer types; the rest hold.
    /// </summary>
    bool Dispatch(ActionType type, in AiActionAtom p, bool alternative)
    {
        PlayerAI? ai = PlayerAI.Instance;
        if (alternative && !AlternativeKind(type)) return Unknown(ai, true);
        if (DebugMode && NamesDestination(type))
        {
            SceneNode? to = p.FirstDestination;
            // An alternative writes the line only when it has a destination.
            if (to != null || !alternative) Log.Info("To " + (to != null ? Text(to.position) : ""), this);
        }
        switch (type)
        {
            case ActionType.Idle:
                if (ai == null) return alternative;
                // An alternative idle waits by holding: its duration is not used.
                if (alternative) ai.Hold(-1f);
                else ai.Idle(p.duration);
                return true;
            case ActionType.MoveTo:
            {
                SceneNode? to = p.FirstDestination;
                if (ai == null) return false;
                return to == null ? Missing(ai, type, "destination") : ai.MoveTo(to);
            }
            case ActionType.MoveToBox:
            {
                MovingBox? box = p.FirstBox;
                if (ai == null) return false;
                return box == null ? Missing(ai, type, "boxes") : ai.MoveToBox(box);
            }
            case ActionType.PushBoxTo:
            {
                SceneNode? to = p.FirstDestination;
                if (ai == null) return false;
                return to == null ? Missing(ai, type, "destination") : ai.PushBoxTo(to, Time.deltaTime);
            }
            case ActionType.MoveToMultipleBoxes:
            {
                MovingBox?[]? boxes = p.boxes;
                if (ai == null) return false;
                return boxes == null || boxes.Length == 0 ? Missing(ai, type, "boxes") : ai.MoveToMultipleBox(boxes);
            }
            case ActionType.PushMultipleBoxesTo:
            {
                SceneNode?[]? to = p.destination;
                if (ai == null) return false;
                return to == null || to.Length == 0 ? Missing(ai, type, "destination") : ai.PushBoxesTo(to, Time.deltaTime);
            }
            case ActionType.FollowPlayer:
                if (ai == null) return alternative;
                ai.Follow(p.duration, false);
                return true;
            case ActionType.MoveToNextSection:
                LeaveSection();
                return true;
            case ActionType.GetNextAction:
            {
                Debug("Getting next action");
                bool started = GetNextAction();
                return started || alternative;
            }
            case ActionType.GetPreviousAction:
            {
                Debug("Getting previous action");
                currentAction = Math.Max(-1, currentAction - 2);
                bool started = GetNextAction();
                return started || alternative;
            }
            case ActionType.PlayCurve:
                if (ai == null) return false;
                if (ai.playingCurve) return true;
                if (p.curve == null || !p.curve.IsAlive || p.curve.Spline == null) return Missing(ai, type, "curve");
                p.curve.StartPlayerFor(ai);
                return true;
            case ActionType.Player_RemoveControl:
                // The duration is the main atom's, for an alternative too.
                Player.Instance?.RemoveControl(ParamAtom().duration);
                if (!alternative || currentAction + 1 < actions.Length && Act(currentAction + 1).mainAction.type != ActionType.None) GetNextAction();
                return true;
            case ActionType.Player_GiveControl:
                Player.Instance?.GiveBackControl();
                GetNextAction();
                return true;
            case ActionType.LookAt:
            {
                SceneNode? to = p.FirstDestination;
                if (ai == null) return false;
                if (to == null) return Missing(ai, type, "destination");
                ai.LookAt(p.duration, to, false);
                return true;
            }
            case ActionType.ActivateConditional:
            {
                Conditional? signal = p.activateCondition;
                if (signal == null) return Missing(ai, type, "activateCondition");
                signal.SetConditional(true);
                return true;
            }
            case ActionType.MoveToMultipleConditionals:
            {
                Conditional?[]? pads = p.conditionals;
                if (ai == null) return false;
                if (pads == null || pads.Length == 0) return Missing(ai, type, "conditionals");
                return ai.MoveToMultipleConditionals(pads);
            }
            case ActionType.Player_MoveTo:
            {
                SceneNode? to = p.FirstDestination;
                if (to == null) return Missing(ai, type, "destination");
                Player.Instance?.MoveTo(to);
                GetNextAction();
                return true;
            }
            case ActionType.Player_ChangeLookAtTarget:
            {
                SceneNode? to = p.FirstDestination;
                if (to == null) return Missing(ai, type, "destination");
                Player? player = Player.Instance;
                if (player != null) player.lookAtTarget = to;
                GetNextAction();
                return true;
            }
            case ActionType.ActivateLookAt:
            case ActionType.DeactivateLookAt:
            {
                bool on = type == ActionType.ActivateLookAt;
                Player? player = Player.Instance;
                if (player != null) player.useHeadLookAt = on;
                if (ai != null) ai.useHeadLookAt = on;
                GetNextAction();
                return true;
            }
            default:
                return Unknown(ai, alternative);
        }
    }

    /// <summary>The types an alternative can carry out; every other type held.</summary>
    static bool AlternativeKind(ActionType type) => type is ActionType.Idle or ActionType.MoveTo or ActionType.MoveToBox
        or ActionType.PushBoxTo or ActionType.FollowPlayer or ActionType.MoveToNextSection or ActionType.GetNextAction
        or ActionType.GetPreviousAction or ActionType.Player_RemoveControl or ActionType.Player_GiveControl;

    static bool NamesDestination(ActionType type) => type is ActionType.MoveTo or ActionType.MoveToBox or ActionType.PushBoxTo
        or ActionType.MoveToMultipleBoxes or ActionType.PushMultipleBoxesTo or ActionType.MoveToMultipleConditionals;

    bool Unknown(PlayerAI? ai, bool alternative)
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
    bool Missing(PlayerAI? ai, ActionType type, string field)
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
