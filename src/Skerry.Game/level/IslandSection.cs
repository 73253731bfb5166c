using System.Globalization;
using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// A section of an island and the companion's script for it: actions played in order, each gated by an optional signal,
/// with alternatives for when the companion cannot carry out the main atom. The section hands atoms to their executors;
/// the executors call <see cref="GetNextAction"/> back when they consider an action done.
/// </summary>
public partial class IslandSection : Behaviour
{
    /// <summary>Enables the script's extra log lines.</summary>
    public bool DebugMode;
    /// <summary>The script, played from index 0 upwards.</summary>
    public AiAction[] actions = Array.Empty<AiAction>();
    /// <summary>The designer's label of the section; not read by the logic.</summary>
    public int Index;
    /// <summary>The action cursor; -1 before the first action.</summary>
    public int currentAction = -1;
    /// <summary>The alternative cursor of the current action; -1 when none has been tried.</summary>
    public int currentAlternative = -1;
    AiActionAtom holdActionBake = new(ActionType.Hold, -1f);

    // Immediate actions call back into the script; a designer's loop (actions that start each other, an action
    // stepping back onto itself) would otherwise recurse without end. No script needs this many dispatches in a frame.
    const int MaxDispatchesPerFrame = 64;
    int _dispatchFrame = -1;
    int _dispatches;
    // A loop was cut: the section holds until a forced jump moves its cursor.
    bool _looped;
    Action<Conditional>? _skipTo;
    int _warnedAction = int.MinValue;
    static readonly AiAction s_empty = new();

    /// <inheritdoc/>
    protected override void Start()
    {
        holdActionBake = new AiActionAtom(ActionType.Hold, -1f);
        _skipTo ??= SkipTo;
        for (int i = 0; i < actions.Length; i++)
        {
            AiActionAtom main = Act(i).mainAction;
            if (!main.forceOnCondition) continue;
            if (main.condition == null)
            {
                Log.Error("forceOnCondition but no chosen condition at action " + i + " for island \"" + name + "\"", this);
                continue;
            }
            // One jump per change: two forced actions on one signal must not chain two jumps.
            if (!main.condition.conditionalListenersConditional.Contains(_skipTo)) main.condition.conditionalListenersConditional.Add(_skipTo);
        }
    }

    /// <summary>Starts the next action of the script; true when a main atom was dispatched successfully.</summary>
    public bool GetNextAction() => !_looped && NextAction();

    /// <summary>Counts a dispatch against the frame's budget; past it the loop is cut once and the section holds.</summary>
    bool TakeDispatch(ActionType type)
    {
        if (_looped) return false;
        int frame = Time.frameCount;
        if (frame != _dispatchFrame)
        {
            _dispatchFrame = frame;
            _dispatches = 0;
        }
        if (++_dispatches <= MaxDispatchesPerFrame) return true;
        _looped = true;
        Log.Error("Section \"" + name + "\": action " + currentAction + " (" + type + ") starts further actions without end; the section holds", this);
        PlayerAI.Instance?.Hold(-1f);
        return false;
    }

    bool NextAction()
    {
        if (currentAction + 1 >= actions.Length)
        {
            LeaveSection();
            return false;
        }
        if (!CanPlayAction(currentAction + 1))
        {
            Debug("Calling Hold");
            CallToAction(holdActionBake);
            return false;
        }
        currentAction++;
        if (CallToAction(Act(currentAction).mainAction))
        {
            // An immediate atom may have moved the cursor: the gate cleared is the one of the action now current.
            if (currentAction >= 0 && currentAction < actions.Length) Act(currentAction).mainAction.condition = null;
            currentAlternative = -1;
            return true;
        }
        if (DebugMode) Log.Info("Failed attempt at action " + currentAction, this);
        if (currentAction == -1 && actions.Length > 0) CallToAction(Act(0).mainAction);
        CallToAction(holdActionBake);
        currentAlternative = -1;
        return false;
    }

    /// <summary>The script is used up: the next section of the island, else the next island, else the end.</summary>
    internal void LeaveSection()
    {
        GenerateGround? driver = GenerateGround.For(this, "the script ends with its section");
        Island? island = driver?.GetCurrentIsland();
        if (island != null && island.IsNotLastSection()) island.GetNextSection()?.GetNextAction();
        else if (island != null && driver!.IsNotLastIsland()) driver.GetNextIsland()?.GetNextSection()?.GetNextAction();
        else EndOfScript();
    }

    /// <summary>After the last island: the companion and this section stop.</summary>
    void EndOfScript()
    {
        PlayerAI? ai = PlayerAI.Instance;
        if (ai != null) ai.enabled = false;
        enabled = false;
    }

    /// <summary>May action <paramref name="index"/> start now: its gate absent or true. An index past the script is never gated.</summary>
    public bool CanPlayAction(int index)
    {
        Log.Info(TryingText(index));
        if (index < 0 || index >= actions.Length) return true;
        Conditional? c = Act(index).mainAction.condition;
        return c == null || !c.IsAlive || c.IsTrue();
    }

    /// <summary>Dispatches the current action's main atom again.</summary>
    public void VerifyCurrentAction()
    {
        if (DebugMode) Log.Info(TryingText(currentAction), this);
        if (currentAction < 0 || currentAction >= actions.Length) return;
        CallToAction(Act(currentAction).mainAction);
    }

    /// <summary>Jumps forward to the next action gated by <paramref name="cond"/> (a forced action), while this section is current.</summary>
    public void SkipTo(Conditional? cond)
    {
        if (cond == null || !IsCurrent()) return;
        for (int i = currentAction + 1; i < actions.Length; i++)
        {
            if (!ReferenceEquals(Act(i).mainAction.condition, cond)) continue;
            PlayerAI.Instance?.AllowActivateAgent();
            _looped = false;
            currentAction = i;
            CallToAction(Act(i).mainAction);
            return;
        }
    }

    bool IsCurrent() => ReferenceEquals(GenerateGround.For(this, "no section is current, so none jumps")?.GetCurrentIsland()?.GetCurrentSection(), this);

    /// <summary>Forgets the alternatives tried.</summary>
    public void ResetAlternativeActions() => currentAlternative = -1;

    /// <summary>This section.</summary>
    public IslandSection GetNextSection() => this;

    /// <summary>A copy of the main atom at the cursor (of action 0 before the first action).</summary>
    public AiActionAtom GetCurrentAction() => ParamAtom();

    /// <summary>The type of the current main atom.</summary>
    public ActionType GetCurrentActionType() => ParamAtom().type;

    /// <summary>The duration of the current main atom.</summary>
    public float GetCurrentActionDuration() => ParamAtom().duration;

    /// <summary>The destinations of the current main atom (of action 0 before the first action); never null.</summary>
    public SceneNode?[] GetCurrentActionTransform() => ParamAtom().destination ?? Array.Empty<SceneNode?>();

    /// <summary>The first box of the current main atom, or null.</summary>
    public MovingBox? GetCurrentActionBox() => ParamAtom().FirstBox;

    /// <summary>The boxes of the current main atom; never null.</summary>
    public MovingBox?[] GetCurrentActionBoxList() => ParamAtom().boxes ?? Array.Empty<MovingBox?>();

    AiAction Act(int i) => actions[i] ?? s_empty;

    /// <summary>Where every parameter of a dispatch is read: the main atom at the cursor, or of action 0 before the first.</summary>
    AiActionAtom ParamAtom()
    {
        if (actions.Length == 0) return default;
        int i = currentAction < 0 ? 0 : currentAction >= actions.Length ? actions.Length - 1 : currentAction;
        return Act(i).mainAction;
    }

    internal void Debug(string text)
    {
        if (DebugMode) Log.Info(text, this);
    }

    static string Text(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z);
}
