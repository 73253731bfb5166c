namespace Skerry.Game;

/// <summary>
/// One kind of step of the companion's script, whole in one place: how its atom is checked when the scene is edited,
/// how it starts, and, for a kind that keeps the companion busy over frames, the state it puts the companion in and
/// the companion's work in that state each frame.
/// </summary>
/// <remarks>
/// A new kind is one subclass in its own file and one line in <see cref="CompanionActions"/> (and its name in
/// <see cref="ActionType"/>, which the scene files use). Instances are shared by every section: they keep no state.
/// </remarks>
public abstract class CompanionAction
{
    /// <summary>The kind of atom this handles.</summary>
    public readonly ActionType type;

    /// <summary>The companion's state while it carries the atom out; null for a kind that is done when it starts.</summary>
    public readonly AIStates? executes;

    /// <summary>A kind that starts now and whose executor state is <paramref name="executes"/>.</summary>
    protected CompanionAction(ActionType type, AIStates? executes = null)
    {
        this.type = type;
        this.executes = executes;
    }

    /// <summary>An alternative of this kind is carried out; an alternative of any other kind holds.</summary>
    public virtual bool takenByAlternatives => false;

    /// <summary>With the section's debug lines on, starting it writes its first destination.</summary>
    public virtual bool namesDestination => false;

    /// <summary>False for a kind the companion cannot carry out: the scene check warns of it, and it holds.</summary>
    public virtual bool implemented => true;

    /// <summary>
    /// The scene check passes the kind without a warning. False for the kinds that cannot be carried out, and for the
    /// few that run but that the check has always reported as unimplemented (the stepping kinds and an explicit hold),
    /// whose warning scripts and their tests know.
    /// </summary>
    public virtual bool checkedQuietly => implemented;

    /// <summary>How the character's animation reads the executor state.</summary>
    public virtual EntityState entityState => EntityState.Idle;

    /// <summary>The executor's work keeps its own walking speed (the agent's is not reset before it).</summary>
    public virtual bool keepsAgentSpeed => false;

    /// <summary>Checks, and may complete, the main atom of action <paramref name="index"/> when the scene is edited.</summary>
    public virtual void Check(IslandSection section, ref AiActionAtom atom, int index) { }

    /// <summary>
    /// Starts the atom. <paramref name="p"/> holds its parameters: the current action's main atom for a main dispatch,
    /// the alternative itself for an alternative. False when it could not start.
    /// </summary>
    public abstract bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative);

    /// <summary>The companion's work for one frame in <see cref="executes"/>.</summary>
    public virtual void Step(PlayerAI ai, IslandSection section, float dt) { }
}
