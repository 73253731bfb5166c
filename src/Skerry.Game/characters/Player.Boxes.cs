using System.Numerics;

namespace Skerry.Game;

public partial class Player
{
    const float MouseArrivalRadius = 0.7f;
    const float TouchArrivalRadius = 0.5f;
    // How near a path's end must come to a stand point that lies a little off the mesh.
    const float StandReach = 1f;
    // The cross for a box that would not move was shown during this press.
    bool stuckPushShown;
    // How near the walk must come to its waypoint beside a rotation pad before it goes on to its goal: a corner cut
    // short brushes the pad when the way past it is narrow.
    const float ViaReach = 0.1f;
    // A goal that moved less than this since its walk was planned keeps the plan.
    const float ReplanDistance = 0.3f;
    readonly PadDetour padDetour = new();
    bool walkPlanned, detouring;
    Vector3 plannedGoal, detourVia;

    static float FlatDistance(Vector3 a, Vector3 b) => Utils.GetFlatDist(a, b).Length();

    /// <summary>The selected box's push stand point (it moves with the box, so it is asked for every time).</summary>
    Vector3 StandPoint => movingBox!.GetPositionToBe(node);

    static bool Refuses(MovingBox box, bool withPlayerBan)
        => box.isRotating || box.movedOrTargetedByAI || (withPlayerBan && box.cantBeMovedByPlayer);

    /// <summary>The hold rule's refusal; the mouse build leaves out the player ban (such a box is never selected anyway).</summary>
    bool HoldRefuses(MovingBox box) => Refuses(box, !mockTouch);

    /// <summary>Selects the bottom box of <paramref name="temp"/>'s pile, unless it refuses the player, and walks to its stand point.</summary>
    public void CheckAndSetBox(MovingBox temp)
    {
        MovingBox box = MovingBox.BottomOf(temp);
        if (Refuses(box, true)) return;
        movingBox = box;
        Vector3 p = StandPoint;
        if (myAgent != null)
        {
            walkPlanned = false;
            WalkAroundPads(p);
            if (Utils.IsLookingAt(node, node.forward, box.node.position) && Vector3.Distance(node.position, p) < 2f)
                myAgent.updateRotation = false;
        }
        boxTouched = true;
    }

    /// <summary>Lets go of the selected box and ends any push.</summary>
    public void ResetPushing()
    {
        AllowActivateAgent();
        // A press still held when its push ends (the box went onto its pad, or over a ledge) is spent: letting go is no
        // tap, which walked the player off to wherever the pointer pointed by then.
        if (heldDown && movingBox != null) pressBlocked = true;
        if (movingBox != null)
        {
            movingBox.UpdateMatAndFloor();
            heldDown = false;
            movingBox = null;
        }
        boxTouched = false;
        stuckPushShown = false;
        eState = EntityState.Idle;
        timeHeldDown = 0f;
    }

    /// <summary>Sends the player to the selected box's stand point (after the box turned under a push).</summary>
    public void UpdatePushingPosition()
    {
        if (movingBox == null || myAgent == null) return;
        // The push switched the agent off; without it the player could never walk round to the turned box's new side.
        AllowActivateAgent();
        WalkAroundPads(StandPoint);
    }

    /// <summary>
    /// Walks to <paramref name="goal"/> (a box's pushing side) by a way that steps on no rotation pad when there is one:
    /// a pad crossed on the way turned the box before the player got there.
    /// </summary>
    void WalkAroundPads(Vector3 goal)
    {
        if (myAgent == null) return;
        if (!walkPlanned || FlatDistance(goal, plannedGoal) > ReplanDistance || MathF.Abs(goal.Y - plannedGoal.Y) > 0.5f)
        {
            walkPlanned = true;
            plannedGoal = goal;
            detouring = padDetour.Plan(node.position, goal, myAgent.radius, out detourVia);
        }
        plannedGoal = goal;
        if (detouring && AtVia()) detouring = false;
        myAgent.destination = detouring ? detourVia : goal;
    }

    /// <summary>
    /// Every frame: a walk at its waypoint goes on to its goal; a walk sent elsewhere since (another press, a tap on the
    /// ground) forgets its plan.
    /// </summary>
    void FollowDetour()
    {
        if (!walkPlanned || myAgent == null) return;
        Vector3 d = myAgent.destination;
        if (detouring)
        {
            if (d != detourVia)
            {
                walkPlanned = detouring = false;
                return;
            }
            if (AtVia())
            {
                detouring = false;
                myAgent.destination = plannedGoal;
            }
        }
        else if (d != plannedGoal) walkPlanned = false;
    }

    /// <summary>The walk has come to its waypoint (or as near as the agent gets to it).</summary>
    bool AtVia()
    {
        float left = FlatDistance(node.position, detourVia);
        return left < ViaReach || (myAgent != null && !myAgent.hasPath && left < 5f * ViaReach);
    }

    /// <summary>True when the selected box refuses the player: it is turning, the companion uses it, or it is never the player's.</summary>
    public bool CantMoveBox() => movingBox != null && Refuses(movingBox, true);

    /// <summary>
    /// The too-close fix: when the player practically stands on the stand point but the stand point lies more than 0.5
    /// off the walkable mesh, the box is pushed one step on its own. Without mesh within 5 units nothing is done.
    /// </summary>
    void TryMove()
    {
        if (movingBox == null || myAgent == null) return;
        Vector3 p = StandPoint;
        if (!NavMesh.SamplePosition(p, out NavMeshHit nearest, 5f, NavMesh.AllAreas)) return;
        if (FlatDistance(node.position, p) < 1f && FlatDistance(p, nearest.position) > 0.5f)
        {
            Log.Info("Try Fix Player Too Close To Box");
            movingBox.Push(myAgent.speed * Time.deltaTime, _boxActiveMat, false);
        }
    }

    /// <summary>One frame of a push: box and player move together; false when the box was let go instead.</summary>
    bool PushStep()
    {
        if (movingBox == null || myAgent == null) return false;
        if (movingBox.state == BoxState.Falling)
        {
            // A box that went over a ledge is no longer the player's: pushing on would carry the player off the ledge
            // after it once the box lands.
            ResetPushing();
            return false;
        }
        DeactivateAgent();
        Vector3 v = movingBox.Push(myAgent.speed * Time.deltaTime, _boxActiveMat, false);
        node.position += v;
        LookAt(movingBox.node.position, 1f);
        return true;
    }

    /// <summary>Box pick on a press: selects the box under the ray.</summary>
    void BoxPick(Ray ray)
    {
        if (!PlayerRaycast(ray, 2000f, clickables)) return;
        MovingBox? box = PushableUnder(lastHit.collider);
        if (box != null) BoxPickBox(box);
    }

    /// <summary>A press meant for <paramref name="box"/>: it is taken for pushing when its pushing side can be reached.</summary>
    void BoxPickBox(MovingBox box)
    {
        // A pushing side no path reaches (behind a wall, against a kerb) would send the player round the outside of the
        // wall with the box lit as if pushed: the press is answered with the cannot-go cross instead.
        if (!StandPointReachable(MovingBox.BottomOf(box)))
        {
            Unreachable(lastHit.point, false);
            return;
        }
        CheckAndSetBox(box);
    }

    /// <summary>The box's push stand point can be walked to from here (ends within reach of it).</summary>
    bool StandPointReachable(MovingBox box)
    {
        if (myAgent == null || mainPath == null) return true;
        Vector3 p = box.GetPositionToBe(node);
        // A player off the mesh (on a box top being rebuilt) keeps the old behaviour: it is sent there anyway.
        if (!NavMesh.CalculatePath(node.position, p, NavMesh.AllAreas, mainPath)) return true;
        if (mainPath.status == NavMeshPathStatus.PathComplete) return true;
        ReadOnlySpan<Vector3> c = mainPath.corners;
        if (c.Length == 0) return false;
        Vector3 end = c[^1];
        return FlatDistance(end, p) < StandReach && MathF.Abs(end.Y - p.Y) < 1f;
    }

    /// <summary>
    /// The player reached a box a push would not move (not armed yet, blocked, on its pad, or facing the wrong way until
    /// it is turned): it is not lit as pushed; the cross shows once on the box, and the push starts if the box frees.
    /// </summary>
    bool RefuseStuckPush(MovingBox box)
    {
        if (box.PushWouldMove()) return false;
        if (!stuckPushShown)
        {
            stuckPushShown = true;
            Unreachable(box.Root.position + new Vector3(0f, 1f, 0f), false);
        }
        return true;
    }

    /// <summary>The box a pointer ray hit, through whatever the box carries, while it takes pushes ("Box"-tagged); else null.</summary>
    static MovingBox? PushableUnder(Collider? c)
    {
        MovingBox? box = MovingBox.Owning(c);
        return box != null && box.CompareTag("Box") ? box : null;
    }

    /// <summary>Hold rule while a press lasts; false when the frame ends here.</summary>
    bool HoldRule()
    {
        if (myAgent == null) return true;
        if (eState == EntityState.Pushing)
        {
            if (!mockTouch && !myAgent.updateRotation) myAgent.updateRotation = true;
            if (movingBox != null && HoldRefuses(movingBox)) return false;
            PushStep();
            return true;
        }

        Vector3 target;
        if (movingBox != null)
        {
            if (HoldRefuses(movingBox)) return false;
            target = StandPoint;
            WalkAroundPads(target);
        }
        else target = node.position;

        float radius = mockTouch ? MouseArrivalRadius : TouchArrivalRadius;
        if (Vector3.Distance(target, node.position) < radius && boxTouched)
        {
            if (myAgent.remainingDistance != 0f)
            {
                TryMove();
                myAgent.destination = target;
                return false;
            }
            myAgent.updateRotation = true;
            if (movingBox == null)
            {
                if (mockTouch) return false;
            }
            else if (HoldRefuses(movingBox) || RefuseStuckPush(movingBox)) return false;
            eState = EntityState.Pushing;
        }
        return true;
    }

    /// <summary>A tap on a box: walks to that box's own stand point; false when the frame ends here.</summary>
    bool TapOnBox(MovingBox box)
    {
        if (box.isRotating || (!mockTouch && box.movedOrTargetedByAI))
        {
            timeHeldDown = 0f;
            heldDown = false;
            return false;
        }
        if (myAgent != null)
        {
            walkPlanned = false;
            WalkAroundPads(box.GetPositionToBe(node));
        }
        return true;
    }

    /// <summary>The stick's box rule, after a stick frame's walk: a short probe ahead selects a box within reach and pushes it.</summary>
    void StickBoxRule()
    {
        if (myAgent == null) return;
        if (!PlayerRaycast(node.position, GetDirectionOnCam(input), 2.5f, clickables)) ResetPushing();
        else if (movingBox == null && PushableUnder(lastHit.collider) is MovingBox box)
        {
            if (FlatDistance(node.position, box.GetPositionToBe(node)) < 5f) CheckAndSetBox(box);
        }

        if (movingBox == null)
        {
            eState = EntityState.Idle;
            return;
        }
        if (eState == EntityState.Pushing)
        {
            if (Refuses(movingBox, true)) return;
            if (myAgent.hasPath) myAgent.ResetPath();
            Vector3 p = StandPoint;
            if (FlatDistance(p, node.position) > 0.5f)
            {
                AllowActivateAgent();
                myAgent.destination = p;
                eState = EntityState.Moving;
                return;
            }
            if (PushStep()) eState = EntityState.Pushing;
        }
        else if (boxTouched)
        {
            TryMove();
            Vector3 p = StandPoint;
            myAgent.destination = p;
            if (myAgent.remainingDistance == 0f && FlatDistance(p, node.position) < 0.5f && !Refuses(movingBox, true))
                eState = EntityState.Pushing;
        }
    }
}
