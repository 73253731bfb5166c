namespace Skerry.Game;

/// <summary>The table of every kind of companion step, found by the atom's type or by the companion's state.</summary>
public static class CompanionActions
{
    static readonly CompanionAction[] s_all =
    {
        new UnimplementedAction(ActionType.None, implemented: true),
        new IdleAction(),
        new MoveToAction(),
        new MoveToBoxAction(),
        new PushBoxToAction(),
        new UnimplementedAction(ActionType.PushBoxToProjection),
        new UnimplementedAction(ActionType.GetAngry),
        new UnimplementedAction(ActionType.RotateBox),
        new UnimplementedAction(ActionType.MoveToClosestBox),
        new MoveToMultipleBoxesAction(),
        new PushMultipleBoxesToAction(),
        new FollowPlayerAction(),
        new MoveToNextSectionAction(),
        new UnimplementedAction(ActionType.MoveToPreviousSection),
        new GetNextActionAction(),
        new GetPreviousActionAction(),
        new PlayCurveAction(),
        new PlayerRemoveControlAction(),
        new PlayerGiveControlAction(),
        new LookAtAction(),
        new ActivateConditionalAction(),
        new MoveToMultipleConditionalsAction(),
        new HoldAction(),
        new PlayerMoveToAction(),
        new PlayerChangeLookAtTargetAction(),
        new HeadLookAtAction(ActionType.ActivateLookAt, on: true),
        new HeadLookAtAction(ActionType.DeactivateLookAt, on: false),
    };

    static readonly CompanionAction?[] s_byType = Index(a => (int)a.type);
    static readonly CompanionAction?[] s_byState = Index(a => a.executes is AIStates s ? (int)s : -1);

    static CompanionAction?[] Index(Func<CompanionAction, int> key)
    {
        int size = 0;
        foreach (CompanionAction a in s_all) size = Math.Max(size, key(a) + 1);
        var table = new CompanionAction?[size];
        foreach (CompanionAction a in s_all)
        {
            int k = key(a);
            if (k < 0) continue;
            if (table[k] != null) throw new InvalidOperationException($"two companion actions for {k}: {table[k]!.GetType().Name} and {a.GetType().Name}");
            table[k] = a;
        }
        return table;
    }

    /// <summary>Every kind, in the order of their types.</summary>
    public static ReadOnlySpan<CompanionAction> all => s_all;

    /// <summary>The kind of an atom type; null for a number no kind has.</summary>
    public static CompanionAction? For(ActionType type) => (uint)type < (uint)s_byType.Length ? s_byType[(int)type] : null;

    /// <summary>The kind whose executor state this is; null for a state no kind works in (the companion waits).</summary>
    public static CompanionAction? Executing(AIStates state) => (uint)state < (uint)s_byState.Length ? s_byState[(int)state] : null;
}
