namespace Skerry.Game;

public partial class IslandSection
{
    /// <summary>
    /// Dispatches by <paramref name="playAtom"/>'s type only; every parameter comes from the current action's main atom,
    /// so the hold atom and the companion's step-back atom reuse the dispatch. False when the atom could not start.
    /// </summary>
    public bool CallToAction(AiActionAtom playAtom)
    {
        Log.Info("Called [" + currentAction + "]: " + playAtom.type);
        ActionType type = playAtom.type;
        if (DebugMode && type is ActionType.MoveTo or ActionType.MoveToBox or ActionType.PushBoxTo or ActionType.MoveToMultipleBoxes
            or ActionType.PushMultipleBoxesTo or ActionType.MoveToMultipleConditionals)
        {
            SceneNode? to = ParamAtom().FirstDestination;
            Log.Info("To " + (to != null ? Text(to.position) : ""), this);
        }
        PlayerAI? ai = PlayerAI.Instance;
        switch (type)
        {
            case ActionType.Idle:
                if (ai == null) return false;
                ai.Idle(ParamAtom().duration);
                return true;
            case ActionType.MoveTo:
            {
                SceneNode? to = ParamAtom().FirstDestination;
                if (ai == null) return false;
                return to == null ? Missing(ai, type, "destination") : ai.MoveTo(to);
            }
            case ActionType.MoveToBox:
            {
                MovingBox? box = ParamAtom().FirstBox;
                if (ai == null) return false;
                return box == null ? Missing(ai, type, "boxes") : ai.MoveToBox(box);
            }
            case ActionType.PushBoxTo:
            {
                SceneNode? to = ParamAtom().FirstDestination;
                if (ai == null) return false;
                return to == null ? Missing(ai, type, "destination") : ai.PushBoxTo(to, Time.deltaTime);
            }
            case ActionType.MoveToMultipleBoxes:
            {
                MovingBox?[]? boxes = ParamAtom().boxes;
                if (ai == null) return false;
                return boxes == null || boxes.Length == 0 ? Missing(ai, type, "boxes") : ai.MoveToMultipleBox(boxes);
            }
            case ActionType.PushMultipleBoxesTo:
            {
                SceneNode?[]? to = ParamAtom().destination;
                if (ai == null) return false;
                return to == null || to.Length == 0 ? Missing(ai, type, "destination") : ai.PushBoxesTo(to, Time.deltaTime);
            }
            case ActionType.FollowPlayer:
                if (ai == null) return false;
                ai.Follow(ParamAtom().duration, false);
                return true;
            case ActionType.MoveToNextSection:
                LeaveSection();
                return true;
            case ActionType.GetNextAction:
                Debug("Getting next action");
                return GetNextAction();
            case ActionType.GetPreviousAction:
                Debug("Getting previous action");
                currentAction = Math.Max(-1, currentAction - 2);
                return GetNextAction();
            case ActionType.PlayCurve:
                if (ai == null) return false;
                if (ai.playingCurve) return true;
                // Nothing can carry the companion along a spline yet: the action waits, as for a missing curve.
                return Missing(ai, type, ParamAtom().curve == null ? "curve" : "curve player");
            case ActionType.Player_RemoveControl:
                Player.Instance?.RemoveControl(ParamAtom().duration);
                GetNextAction();
                return true;
            case ActionType.Player_GiveControl:
                Player.Instance?.GiveBackControl();
                GetNextAction();
                return true;
            case ActionType.LookAt:
            {
                SceneNode? to = ParamAtom().FirstDestination;
                if (ai == null) return false;
                if (to == null) return Missing(ai, type, "destination");
                ai.LookAt(ParamAtom().duration, to, false);
                return true;
            }
            case ActionType.ActivateConditional:
            {
                Conditional? signal = ParamAtom().activateCondition;
                if (signal == null) return Missing(ai, type, "activateCondition");
                signal.SetConditional(true);
                return true;
            }
            case ActionType.MoveToMultipleConditionals:
            {
                Conditional?[]? pads = ParamAtom().conditionals;
                if (ai == null) return false;
                if (pads == null || pads.Length == 0) return Missing(ai, type, "conditionals");
                return ai.MoveToMultipleConditionals(pads);
            }
            case ActionType.Player_MoveTo:
            {
                SceneNode? to = ParamAtom().FirstDestination;
                if (to == null) return Missing(ai, type, "destination");
                Player.Instance?.MoveTo(to);
                GetNextAction();
                return true;
            }
            case ActionType.Player_ChangeLookAtTarget:
            {
                SceneNode? to = ParamAtom().FirstDestination;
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
                if (DebugMode) Log.Warning("Unknown state, using Hold -1", this);
                ai?.Hold(-1f);
                return true;
        }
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
        PlayerAI? ai = PlayerAI.Instance;
        AiActionAtom[] alts = Alternatives();
        if (currentAlternative < 0 || currentAlternative >= alts.Length)
        {
            if (DebugMode) Log.Warning("No alternative actions Calling Hold -1", this);
            ai?.Hold(-1f);
            return true;
        }
        AiActionAtom alt = alts[currentAlternative];
        Debug("Called Alternative [" + currentAction + "," + currentAlternative + "]: " + alt.type);
        switch (alt.type)
        {
            case ActionType.Idle:
                ai?.Hold(-1f);
                return true;
            case ActionType.MoveTo:
            {
                SceneNode? to = AltTo(alt);
                if (ai == null) return false;
                return to == null ? Missing(ai, alt.type, "destination") : ai.MoveTo(to);
            }
            case ActionType.MoveToBox:
            {
                AltTo(alt);
                MovingBox? box = alt.FirstBox;
                if (ai == null) return false;
                return box == null ? Missing(ai, alt.type, "boxes") : ai.MoveToBox(box);
            }
            case ActionType.PushBoxTo:
            {
                SceneNode? to = AltTo(alt);
                if (ai == null) return false;
                return to == null ? Missing(ai, alt.type, "destination") : ai.PushBoxTo(to, Time.deltaTime);
            }
            case ActionType.FollowPlayer:
                ai?.Follow(alt.duration, false);
                return true;
            case ActionType.MoveToNextSection:
                LeaveSection();
                return true;
            case ActionType.GetNextAction:
                Debug("Getting next action");
                GetNextAction();
                return true;
            case ActionType.GetPreviousAction:
                Debug("Getting previous action");
                currentAction = Math.Max(-1, currentAction - 2);
                GetNextAction();
                return true;
            case ActionType.Player_RemoveControl:
                Player.Instance?.RemoveControl(ParamAtom().duration);
                if (currentAction + 1 < actions.Length && Act(currentAction + 1).mainAction.type != ActionType.None) GetNextAction();
                return true;
            case ActionType.Player_GiveControl:
                Player.Instance?.GiveBackControl();
                GetNextAction();
                return true;
            default:
                if (DebugMode) Log.Error("Using hold state", this);
                ai?.Hold(-1f);
                return true;
        }
    }

    AiActionAtom[] Alternatives()
    {
        if (currentAction < 0 || currentAction >= actions.Length) return Array.Empty<AiActionAtom>();
        return Act(currentAction).alternativeActions ?? Array.Empty<AiActionAtom>();
    }

    /// <summary>The alternative's first destination, with its debug line when it has one.</summary>
    SceneNode? AltTo(AiActionAtom alt)
    {
        SceneNode? to = alt.FirstDestination;
        if (to != null) Debug("To " + Text(to.position));
        return to;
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
