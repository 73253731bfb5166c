using System.Numerics;

namespace Skerry.Game;

public partial class PlayerAI
{
    // Kept between the two capsules, so that rounding never lets them touch.
    const float SeparationMargin = 0.02f;

    float _radius = -1f, _playerRadius = -1f;
    Player? _radiusOf;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        // After the agents have walked: the companion keeps its room from the player, and the two never overlap.
        if (myAgent == null || !myAgent.isActiveAndEnabled || !isUsingNavmesh || playingCurve || isControlledByElevator) return;
        Player? player = Player.Instance;
        if (player == null || !player.isActiveAndEnabled) return;
        Vector3 away = Utils.GetFlatDist(player.node.position, node.position);
        float d = away.Length();
        if (_radius < 0f) _radius = Radius(this);
        if (!ReferenceEquals(_radiusOf, player))
        {
            _radiusOf = player;
            _playerRadius = Radius(player);
        }
        float touch = _radius + _playerRadius + SeparationMargin;
        float keep = state == AIStates.Following ? Math.Max(touch, followStopDistance) : touch;
        if (d >= keep) return;
        Vector3 dir = d > 1e-4f ? away / d : -node.forward;
        NavMeshAgent? other = player.myAgent;
        bool playerCanStep = other != null && other.isActiveAndEnabled;
        // Walking to where a script sends it (a box's push side, a door), the companion has the way: a player standing
        // there steps aside. Otherwise the companion gives way.
        if (playerCanStep && state != AIStates.Following && myAgent.hasPath && !other!.hasPath && player.eState != EntityState.Pushing)
        {
            other.Move(-dir * (keep - d));
            d = Utils.GetFlatDist(player.node.position, node.position).Length();
            if (d >= keep - 0.005f) return;
        }
        Vector3 playerAt = player.node.position;
        myAgent.Move(dir * (keep - d));
        float now = Utils.GetFlatDist(playerAt, node.position).Length();
        if (now < keep - 0.005f)
        {
            // Backed against something: step back aslant, to whichever side gains room.
            Vector3 across = new(-dir.Z, 0f, dir.X);
            Vector3 side = Vector3.Normalize(dir + across);
            Vector3 otherSide = Vector3.Normalize(dir - across);
            Vector3 from = node.position;
            float need = (keep - now) * 2f;
            myAgent.Move(side * need);
            float right = Utils.GetFlatDist(playerAt, node.position).Length();
            myAgent.Warp(from);
            myAgent.Move(otherSide * need);
            float leftSide = Utils.GetFlatDist(playerAt, node.position).Length();
            if (right > leftSide && right > now)
            {
                myAgent.Warp(from);
                myAgent.Move(side * need);
            }
            else if (leftSide <= now) myAgent.Warp(from);
        }
        // Pinned in a corner: the player gives way for the rest.
        float left = touch - Utils.GetFlatDist(player.node.position, node.position).Length();
        if (left > 0f && playerCanStep) other!.Move(-dir * left);
    }

    /// <summary>
    /// How far a character's body reaches out from its centre: the larger of its capsule and its agent. The capsules
    /// are narrower than the drawn shoulders, so two capsules just touching still showed the bodies inside each other.
    /// </summary>
    static float Radius(Component character)
    {
        CapsuleCollider? capsule = character.GetComponent<CapsuleCollider>();
        NavMeshAgent? agent = character.GetComponent<NavMeshAgent>();
        float r = MathF.Max(capsule != null ? capsule.radius : 0f, agent != null ? agent.radius : 0f);
        return r > 0f ? r : 0.3f;
    }
}
