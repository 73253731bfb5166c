using System.Numerics;

namespace Skerry.Game;

public partial class PlayerAI
{
    // The companion's own slots. For multiple-box actions the slots are the action's own box list, which belongs to the
    // script: boxes in it may be replaced by the bottom box of their pile, but it is never emptied.
    readonly MovingBox?[] _ownSlots = new MovingBox?[2];

    /// <summary>A new companion uses its own box slots.</summary>
    public PlayerAI() => _mBs = _ownSlots;

    /// <summary>The box in the selected slot, or null.</summary>
    public MovingBox? SelectedBox => Selected();

    MovingBox? Selected() => currentBD >= 0 && currentBD < _mBs.Length ? _mBs[currentBD] : null;

    internal MovingBox? Slot0() => _mBs.Length > 0 ? _mBs[0] : null;

    void SetSlot(int i, MovingBox? box)
    {
        if (i < 0 || i >= _mBs.Length) return;
        if (box == null && !ReferenceEquals(_mBs, _ownSlots)) return;
        _mBs[i] = box;
    }

    static void Unmark(MovingBox? box)
    {
        if (box != null) box.movedOrTargetedByAI = false;
    }

    static MovingBox Bottom(MovingBox box)
    {
        while (box.parentBox != null) box = box.parentBox;
        return box;
    }

    internal static MovingBox? PlayerBox() => Player.Instance?.movingBox;

    /// <summary>
    /// The player took <paramref name="box"/> before the companion marked it: the box is the player's until it lets go,
    /// and the companion waits for it without touching its look or its mark.
    /// </summary>
    static bool PlayerHolds(MovingBox box) => !box.movedOrTargetedByAI && ReferenceEquals(PlayerBox(), box);

    /// <summary>Ends the pushed look of slot 0's box and frees it for the player; the slot keeps it.</summary>
    void ReleaseSlot0()
    {
        MovingBox? box = Slot0();
        if (box == null || PlayerHolds(box)) return;
        box.UpdateMatAndFloor();
        box.movedOrTargetedByAI = false;
    }

    /// <summary>A push has ended: slot 0's box is let go (and, in a set, the box that was pushed).</summary>
    void LetGoOfSlot0()
    {
        if (!ReferenceEquals(_mBs, _ownSlots)) Unmark(Selected());
        MovingBox? box = Slot0();
        if (box == null) return;
        box.movedOrTargetedByAI = false;
        SetSlot(0, null);
    }

    void DropFallingSlot0()
    {
        MovingBox? box = Slot0();
        if (box == null || box.state != BoxState.Falling) return;
        box.movedOrTargetedByAI = false;
        SetSlot(0, null);
    }

    // ---- Box primitives ----

    /// <summary>Selects the bottom box of <paramref name="mb"/>'s pile in slot 0 and walks to its push position.</summary>
    public bool MoveToBox(MovingBox mb)
    {
        mb = Bottom(mb);
        if (!ReferenceEquals(_mBs, _ownSlots))
        {
            Unmark(Selected());
            _mBs = _ownSlots;
            currentBD = 0;
        }
        if (!ReferenceEquals(_mBs[0], mb))
        {
            if (_mBs[0] != null)
            {
                Unmark(_mBs[0]);
                _mBs[0] = null;
            }
            Unmark(Selected());
            currentBD = 0;
            _mBs[0] = mb;
        }
        if (PlayerHolds(mb)) return false;
        mb.movedOrTargetedByAI = true;
        MovingBox? box = _mBs[0];
        if (box == null || !MoveTo(box.GetPositionToBe(node))) return false;
        state = AIStates.MovingToBox;
        return true;
    }

    /// <summary>Enables the agent and walks to a box's push position given as a point; false without a complete path.</summary>
    public bool MoveToBox(Vector3 t)
    {
        if (myAgent == null || path == null) return false;
        myAgent.enabled = true;
        NavMesh.CalculatePath(node.position, t, myAgent.areaMask, path);
        if (path.status != NavMeshPathStatus.PathComplete) return false;
        state = AIStates.MovingToBox;
        myAgent.destination = t;
        return true;
    }

    /// <summary>Takes over the action's box list and walks to the first reachable box that the player is not pushing.</summary>
    public bool MoveToMultipleBox(MovingBox?[] mbs)
    {
        for (int i = 0; i < mbs.Length; i++)
            if (mbs[i] != null) mbs[i] = Bottom(mbs[i]!);
        if (!ReferenceEquals(mbs, _mBs) || _mBs.Length == 0)
        {
            Unmark(Selected());
            currentBD = 0;
            _mBs = mbs;
        }
        MovingBox? pushed = PlayerBox();
        for (int i = 0; i < mbs.Length; i++)
        {
            MovingBox? b = mbs[i];
            if (b == null || ReferenceEquals(b, pushed)) continue;
            if (!MoveTo(b.GetPositionToBe(node))) continue;
            Unmark(Selected());
            currentBD = i;
            b.movedOrTargetedByAI = true;
            state = AIStates.MovingToMultipleBoxes;
            return true;
        }
        return false;
    }

    /// <summary>Keeps walking to the box in the selected slot (which takes <paramref name="mb"/> when it is empty).</summary>
    public bool MoveToMultipleBox(MovingBox? mb)
    {
        if (mb != null) mb = Bottom(mb);
        MovingBox? sel = Selected();
        if (sel == null || mb == null)
        {
            Unmark(sel);
            SetSlot(currentBD, mb);
        }
        sel = Selected();
        if (sel == null) return false;
        sel.movedOrTargetedByAI = true;
        if (!MoveTo(sel.GetPositionToBe(node))) return false;
        state = AIStates.MovingToMultipleBoxes;
        return true;
    }

    /// <summary>Starts pushing slot 0's box towards <paramref name="t"/>; at once the next action when it already lies there.</summary>
    public bool PushBoxTo(SceneNode t, float dt)
    {
        MovingBox? box = Slot0();
        if (box == null || PlayerHolds(box)) return false;
        IslandSection? section = GetCurrentSection();
        SceneNode? goal = FirstOf(section?.GetCurrentActionTransform(), 0);
        if (goal != null && box.CheckIfBoxIsNearPos(goal.position))
        {
            section!.GetNextAction();
            return true;
        }
        Vector3 stand = box.GetPositionToBe(node);
        if (box.CanBeMovedTo(t) && myAgent != null && path != null &&
            NavMesh.CalculatePath(node.position, stand, myAgent.areaMask, path) && path.status == NavMeshPathStatus.PathComplete)
        {
            state = AIStates.PushingBox;
            box.movedOrTargetedByAI = true;
            myAgent.destination = stand;
            return true;
        }
        Log.Info("INVALID DESTINATION FOR \"PushBoxTo\"");
        return false;
    }

    /// <summary>Pushes the selected box of the set towards its destination, or walks to the next box still to place.</summary>
    public bool PushBoxesTo(SceneNode?[] t, float dt)
    {
        IslandSection? section = GetCurrentSection();
        SceneNode?[] goals = section?.GetCurrentActionTransform() ?? Array.Empty<SceneNode?>();
        MovingBox? sel = Selected();
        SceneNode? to = FirstOf(t, currentBD);
        // Placement is asked first: lining a destination up on the push axis of a box that has all but reached it
        // would carry the destination on ahead of the box.
        if (sel != null && to != null && !Placed(sel, goals, currentBD) && sel.CanBeMovedTo(to))
        {
            state = AIStates.PushingMultipleBoxes;
            sel.Push(AgentSpeed() * Time.deltaTime, _boxActiveMat, false);
            if (myAgent != null) myAgent.destination = sel.GetPositionToBe(node);
            return true;
        }
        MovingBox? pushed = PlayerBox();
        int placed = 0;
        for (int j = 0; j < _mBs.Length; j++)
        {
            MovingBox? b = _mBs[j];
            if (b == null) continue;
            if (Placed(b, goals, j) || b.state == BoxState.Disabled)
            {
                placed++;
                continue;
            }
            if (ReferenceEquals(b, pushed) || !MoveToNoState(b.GetPositionToBe(node))) continue;
            Unmark(Selected());
            currentBD = j;
            b.movedOrTargetedByAI = true;
            state = AIStates.PushingMultipleBoxes;
            return true;
        }
        return placed == _mBs.Length;
    }

    internal static bool Placed(MovingBox box, SceneNode?[] goals, int i)
    {
        SceneNode? goal = FirstOf(goals, i);
        return goal != null && box.CheckIfBoxIsNearPos(goal.position);
    }

    internal static SceneNode? FirstOf(SceneNode?[]? nodes, int i)
        => nodes != null && i >= 0 && i < nodes.Length && nodes[i] != null && nodes[i]!.sceneObject.IsAlive ? nodes[i] : null;

    float AgentSpeed() => myAgent != null ? myAgent.speed : speed;

    /// <summary>Selects the first other box of the set that can be pushed to its destination; false when there is none.</summary>
    internal bool ChangeSelectedBox()
    {
        SceneNode?[] goals = GetCurrentSection()?.GetCurrentActionTransform() ?? Array.Empty<SceneNode?>();
        MovingBox? pushed = PlayerBox();
        for (int i = 0; i < _mBs.Length; i++)
        {
            MovingBox? b = _mBs[i];
            SceneNode? goal = FirstOf(goals, i);
            // The box the player took is never chosen again, or the companion would wait on it for good.
            if (b == null || goal == null || ReferenceEquals(b, pushed) || Placed(b, goals, i) || !b.CanBeMovedTo(goal)) continue;
            Unmark(Selected());
            currentBD = i;
            b.movedOrTargetedByAI = true;
            return true;
        }
        return false;
    }

    // ---- Box arrival tests ----

    /// <summary>Arrived at the push position of <paramref name="mb"/>'s pile, which becomes the selected box.</summary>
    public bool IsMoveToBoxCompleted(MovingBox? mb)
    {
        if (mb == null) return false;
        if (!isUsingNavmesh) return Utils.GetFlatDist(node.position, mb.GetPositionToBe(node)).Length() < 0.5f;
        mb = Bottom(mb);
        MovingBox? sel = Selected();
        if (!ReferenceEquals(sel, mb))
        {
            Unmark(sel);
            SetSlot(currentBD, mb);
        }
        sel = Selected();
        return sel != null && IsMoveToCompleted(sel.GetPositionToBe(node));
    }

    /// <summary>Marks <paramref name="mb"/>'s pile in slot 0 targeted, then tests arrival at its push position.</summary>
    public bool IsMoveToBoxCompleted(MovingBox mb, int i)
    {
        mb = Bottom(mb);
        if (!ReferenceEquals(Slot0(), mb))
        {
            Unmark(Slot0());
            SetSlot(0, mb);
        }
        mb.movedOrTargetedByAI = true;
        return IsMoveToCompleted(mb.GetPositionToBe(node));
    }

    /// <summary>Puts <paramref name="mb"/>'s pile in the selected slot and tests that its push position can be reached.</summary>
    public bool CheckMoveToBox(MovingBox mb)
    {
        mb = Bottom(mb);
        MovingBox? sel = Selected();
        if (!ReferenceEquals(sel, mb))
        {
            Unmark(sel);
            SetSlot(currentBD, mb);
        }
        return CheckMoveTo(mb.GetPositionToBe(node));
    }

    /// <summary>Puts <paramref name="mb"/>'s pile in slot <paramref name="i"/>, marks untouched, and tests its push position can be reached.</summary>
    public bool CheckMoveToBox(MovingBox mb, int i)
    {
        mb = Bottom(mb);
        SetSlot(i, mb);
        return CheckMoveTo(mb.GetPositionToBe(node));
    }

    bool isAnyBoxesMovable() => true;

    internal void WalkBehind(MovingBox? box)
    {
        if (box != null) MoveToNoState(box.GetPositionToBe(node));
    }

    /// <summary>The companion and the box move together by the box's step.</summary>
    internal void PushStep(MovingBox box, float dt)
    {
        // Whatever let go of the box before, the player must not take it while the companion pushes it.
        box.movedOrTargetedByAI = true;
        DeactivateAgent();
        node.position += box.Push(AgentSpeed() * dt, _boxActiveMat, false);
        LookAt(box.node.position, 1f);
    }
}
