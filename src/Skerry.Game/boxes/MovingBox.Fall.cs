using System.Numerics;

namespace Skerry.Game;

public partial class MovingBox
{
    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (!_complete) return;
        // A pusher that stops pushing without letting go (its rules refuse the box now: it turns, or the other
        // character took it) leaves a slide that no push keeps going.
        if (state != BoxState.Hold && _slideFrame < Time.frameCount - 1) StopSlide();
        if (state == BoxState.ReadyToFall)
        {
            if (CanFall()) ChangeState(BoxState.Falling, true);
        }
        else if (state == BoxState.Falling) FallStep(Time.fixedDeltaTime);
    }

    void FallStep(float dt)
    {
        if (conditionalType == BoxConditionalType.Falling) SetConditional(true);
        velocity += gravity * dt;
        Vector3 pos = node.position;
        float reach = velocity * dt + 1f;
        if (Physics.Raycast(pos, -Vector3.UnitY, out hitInfo, reach, GroundLayers))
        {
            Land(pos, null);
            return;
        }
        if (!Physics.Raycast(pos, -Vector3.UnitY, out hitInfo, reach, BoxLayers))
        {
            StopSlide();
            Root.Translate(new Vector3(0f, -velocity * dt, 0f), Space.Self);
            return;
        }
        MovingBox? below = hitInfo.collider!.GetComponent<MovingBox>();
        Land(pos, below);
    }

    /// <summary>
    /// Lands on the ground, on another object or on a box, and rebuilds the walkable surface exactly once: the
    /// surface was baked with the box elsewhere, whether or not a walkable top had to be shown again (a box that
    /// falls without having been pushed never hid its top). Whatever it lands on, the top of the pile shows again.
    /// </summary>
    void Land(Vector3 pos, MovingBox? onBox)
    {
        _landing = true;
        try
        {
            if (onBox != null) JoinPile(onBox);
            else
            {
                LandOnGround(pos);
                UpdateMovementPlatform(true, false);
            }
        }
        finally { _landing = false; }
        RebuildSurface();
    }

    void LandOnGround(Vector3 pos)
    {
        Root.Translate(hitInfo.point + Vector3.UnitY - pos, Space.Self);
        LandingEffects();
        ChangeState(BoxState.Idle, true);
    }

    void JoinPile(MovingBox hit)
    {
        MovingBox bottom = BottomOf(hit);
        bottom.UpdateMovementPlatform(false, false);
        bottom.childBoxes.Add(this);
        parentBox = bottom;
        SceneNode hitNode = hit.node;
        Root.SetParent(hitNode.parent ?? hitNode);
        Root.localPosition = Vector3.UnitY;
        LandingEffects();
        ChangeState(BoxState.Disabled, true);
        sceneObject.tag = "Box";
        bottom.UpdateMovementPlatform(true, false);
        if (conditionalType == BoxConditionalType.TopOfPile) SetConditional(true);
    }

    /// <summary>The bottom box of the pile <paramref name="box"/> belongs to (the box itself when it rests on none).</summary>
    public static MovingBox BottomOf(MovingBox box)
    {
        // A pile is never deeper than the boxes in the scene; the bound only guards against a hand-made loop.
        for (int i = 0; i < 1024 && box.parentBox != null && box.parentBox != box; i++) box = box.parentBox;
        return box;
    }

    /// <summary>
    /// The box a collider belongs to: the box's own body, or a solid part carried on its root such as a mirror on its
    /// lid (which would otherwise hide the box from a press from above); null for anything else. A walkable top is not
    /// the box: a tap on it walks onto it.
    /// </summary>
    public static MovingBox? Owning(Collider? c)
    {
        if (c == null || c.sceneObject.layer == StandLayer) return null;
        MovingBox? own = c.GetComponent<MovingBox>();
        if (own != null) return own;
        // The nearest box root above the collider; a pile's upper roots hang below the bottom box's, so the first found is the box itself.
        for (SceneNode? n = c.node.parent; n != null; n = n.parent)
        {
            for (int i = 0; i < n.childCount; i++)
            {
                MovingBox? box = n.GetChild(i).sceneObject.GetComponent<MovingBox>();
                if (box != null && box.Root == n) return box;
            }
        }
        return null;
    }

    void LandingEffects()
    {
        if (hitGroundSource != null && !hitGroundSource.isPlaying) hitGroundSource.Play();
        if (shakeOnHitFloor) Shake();
    }
}
