using System.Collections;
using System.Numerics;

namespace Skerry.Game;

public partial class Activable
{
    bool reverse() => active && deactivable;

    bool FinishedLerping() => Vector3.Distance(node.position, virtualPosition) <= 0.01f;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!moving) return;
        if (!CanTravel)
        {
            moving = false;
            return;
        }
        pointIndex = Math.Clamp(pointIndex, 0, transitionList.Length - 1);
        float dt = Time.deltaTime;
        if (!loaded) StartTrip();

        AscensorTransition leg = transitionList[pointIndex];
        transitionLerp = Mathf.Clamp01(transitionLerp + dt / leg.transitionTime);
        HandOverHalfWay();

        if (readyForComeback == active)
        {
            bool outward = !active;
            SceneNode from = outward ? leg.start! : leg.end!;
            SceneNode to = outward ? leg.end! : leg.start!;
            virtualPosition = Vector3.Lerp(from.position, to.position, transitionLerp);
            node.rotation = Quaternion.Lerp(from.rotation, to.rotation, transitionLerp);
            virtualVelocity = Vector3.Distance(leg.start!.position, leg.end!.position) / leg.transitionTime;
            lerpVelocity = Mathf.Lerp(lerpVelocity, Mathf.Clamp(virtualVelocity, 0.1f, 100f), Mathf.Clamp01(dt * smootherSpeed));
            node.position = Vec.MoveTowards(node.position, virtualPosition, dt * lerpVelocity);
        }

        if (readyForComeback != active)
        {
            // Turning back: mirroring the progress keeps the chased point where it is on the leg.
            transitionLerp = 1f - transitionLerp;
            readyForComeback = active;
            return;
        }
        if (transitionLerp < 1f) return;
        if (!active)
        {
            if (pointIndex < transitionList.Length - 1)
            {
                transitionLerp = 0f;
                pointIndex++;
                return;
            }
        }
        else if (pointIndex > 0)
        {
            transitionLerp = 0f;
            pointIndex--;
            return;
        }
        if (FinishedLerping()) Arrive();
    }

    /// <summary>The start-of-trip work, once per trip: passengers taken and locked, sounds, blocker, shake, layer.</summary>
    void StartTrip()
    {
        // The last trip's passengers are still waiting to be handed back: that hand-back is done now, before the scan.
        if (_releaseFor >= 0) ReleaseFor(_releaseFor);
        _trip++;
        if (carryScript != null)
        {
            carryScript.CheckDataPlayers();
            carryScript.player?.LockElevator();
            carryScript.playerAI?.LockElevator();
        }
        SetBoxes(BoxState.OnElevator);
        Play(startMoveSource);
        Play(midMoveSource);
        // Recorded on every trip, blocker or not: the re-bake test compares the arrival with it.
        loadingPosition = reverse() ? transitionList[^1].end!.position : transitionList[0].start!.position;
        if (hasBlocker)
        {
            blocker!.node.position = loadingPosition;
            blocker.SetActive(true);
        }
        if (shakeOnStart) Shake();
        if (meshObject != null) meshObject.layer = MovingLayer;
        loaded = true;
    }

    /// <summary>Half-way along the middle leg or later, once per lifetime: the platform moves over to <see cref="NextParent"/>.</summary>
    void HandOverHalfWay()
    {
        if (_inParent || transitionLerp <= 0.5f || (transitionList.Length - 1) * 0.5f > pointIndex) return;
        _inParent = true;
        if (NextParent == null) return;
        SceneNode? previous = node.parent;
        NextParent.sceneObject.SetActive(true);
        node.SetParent(NextParent, true);
        previous?.sceneObject.SetActive(false);
    }

    void Arrive()
    {
        node.position = virtualPosition;
        virtualVelocity = 0f;
        lerpVelocity = 0f;
        transitionLerp = 0f;
        readyForComeback = !(active && deactivable);
        moving = false;
        active = !active;
        if (hasBlocker) blocker!.SetActive(false);
        loaded = false;
        if (meshObject != null) meshObject.layer = RestingLayer;
        HandBack();
        if (shakeOnFinish) Shake();
        SetConditional(true);
        Play(endMoveSource);
        midMoveSource?.Stop();
    }

    /// <summary>Hands the passengers back: after a re-bake when the platform moved, after a physics step when it did not.</summary>
    void HandBack()
    {
        if (!reBuildNavMesh)
        {
            ReactivateAgent();
            return;
        }
        _releaseFor = _trip;
        if (Vector3.Distance(node.position, loadingPosition) > 0.1f)
        {
            GenerateGround? driver = GenerateGround.For(this, "no surface is re-baked after the trip; the characters go free at once");
            NavMeshSurface? surface = driver?.currentSurface;
            // With no surface to re-bake nothing would ever complete: the characters go free at once.
            if (driver == null || surface == null || !surface.IsAlive)
            {
                ReleaseFor(_trip);
                return;
            }
            // Said before the driver names the island whose surface it hands out.
            Log.Info("Regenerating");
            surface = driver.GetCurrentSurface() ?? surface;
            _onRebaked ??= ReActivateAgent;
            _rebake = surface.UpdateNavMesh(surface.navMeshData);
            _rebake.completed += _onRebaked;
        }
        else StartRoutine(ReactiveAgentAtLastOfFrame());
    }

    /// <summary>Hands the characters and the boxes back: agents unlocked, boxes at rest, roots back with their parents.</summary>
    public void ReactivateAgent()
    {
        if (carryScript == null) return;
        carryScript.player?.UnlockElevator();
        carryScript.playerAI?.UnlockElevator();
        SetBoxes(BoxState.Idle);
        carryScript.RemoveAll();
    }

    /// <summary>The completion of the re-bake: hands the passengers back, unless a later trip has started since.</summary>
    public void ReActivateAgent(AsyncOperation ao)
    {
        if (!ReferenceEquals(ao, _rebake)) return;
        ReleaseFor(_releaseFor);
    }

    /// <summary>Waits for the next physics step and the end of that frame, then hands the passengers back (for this trip only).</summary>
    public IEnumerator ReactiveAgentAtLastOfFrame()
    {
        int trip = _trip;
        yield return Wait.FixedStep;
        yield return Wait.EndOfFrame;
        ReleaseFor(trip);
    }

    void ReleaseFor(int trip)
    {
        if (trip < 0 || _releaseFor != trip) return;
        _releaseFor = -1;
        _rebake = null;
        ReactivateAgent();
    }
}
