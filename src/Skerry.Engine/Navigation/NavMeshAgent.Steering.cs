using System.Numerics;

namespace Skerry.Engine;

public sealed partial class NavMeshAgent
{
    /// <summary>One frame of the agent, called by the navigation service in phase 4.</summary>
    internal void Step(float dt)
    {
        Vector3 pos = node.position;
        if (!Refresh(pos))
        {
            _offMeshTime += dt;
            if (_offMeshTime >= OffMeshGrace) Recover(pos);
            return;
        }
        _offMeshTime = 0f;
        if (_hasPath && _repath && !PlanTo(_destination)) return;
        if (!_hasPath)
        {
            _velocity = default;
            _currentSpeed = 0f;
            return;
        }
        if (dt > 0f) Follow(_position, dt);
    }

    /// <summary>
    /// Finds the agent's region again when its node moved or the surfaces changed (a path is then planned again);
    /// returns whether the agent stands on the mesh.
    /// </summary>
    bool Refresh(Vector3 pos)
    {
        if (_system == null) return false;
        int version = _system.version;
        if (!NavMesh.Finite(pos))
        {
            _position = pos;
            _version = version;
            SetOffMesh();
            return false;
        }
        bool moved = Vector3.DistanceSquared(pos, _position) > MovedSq;
        if (version == _version && !moved) return _onMesh;
        if (_hasPath) _repath = true;
        _position = pos;
        if (version == _version && _onMesh && StillOn(pos)) return true;
        _version = version;
        NavRegionMesh? mesh = null;
        int r = (areaMask & NavMesh.WalkableArea) != 0 ? _system.Locate(pos, true, out mesh, out _) : -1;
        if (r < 0)
        {
            // A re-bake that leaves the agent off the mesh (new ground being laid under it, an obstacle grown into
            // it) does not end its walk: it goes on once it is back on the mesh.
            bool resume = _hasPath || _resume;
            SetOffMesh();
            _resume = resume;
            return false;
        }
        _mesh = mesh;
        _rect = r;
        _onMesh = true;
        Resume();
        return true;
    }

    /// <summary>Back on the mesh after a walk was broken off by the mesh changing under it: the walk goes on.</summary>
    void Resume()
    {
        if (!_resume) return;
        _resume = false;
        PlanTo(_destination);
    }

    bool StillOn(Vector3 pos)
    {
        ref readonly NavRect rect = ref _mesh!.rects[_rect];
        const float s = NavigationSystem.OnMeshSlack;
        if (pos.X < rect.minX - s || pos.X > rect.maxX + s || pos.Z < rect.minZ - s || pos.Z > rect.maxZ + s) return false;
        return MathF.Abs(pos.Y - rect.HeightAt(rect.ClampX(pos.X), rect.ClampZ(pos.Z))) <= _mesh.agentClimb;
    }

    void SetOffMesh()
    {
        _onMesh = false;
        _mesh = null;
        _rect = -1;
        ClearPath();
    }

    /// <summary>After the grace time off the mesh: the nearest mesh point within reach, if any.</summary>
    void Recover(Vector3 pos)
    {
        if (!NavMesh.Finite(pos) || (areaMask & NavMesh.WalkableArea) == 0) return;
        int r = _system!.Nearest(pos, RecoverDistance, out NavRegionMesh? mesh, out Vector3 point, out _);
        if (r >= 0) Settle(mesh!, r, point);
    }

    void Settle(NavRegionMesh mesh, int rect, Vector3 point)
    {
        _mesh = mesh;
        _rect = rect;
        _onMesh = true;
        _offMeshTime = 0f;
        _version = _system!.version;
        Place(point);
        Resume();
    }

    /// <summary>Puts the node at a point the agent chose; remembered so that it does not count as moved by others.</summary>
    void Place(Vector3 p)
    {
        node.position = p;
        _position = p;
    }

    bool PlanTo(Vector3 target)
    {
        ref readonly NavRect rect = ref _mesh!.rects[_rect];
        float x = rect.ClampX(_position.X), z = rect.ClampZ(_position.Z);
        var start = new Vector3(x, rect.HeightAt(x, z), z);
        if (NavMesh.PathOn(_mesh, _rect, start, target, _path) == NavMeshPathStatus.PathInvalid)
        {
            ClearPath();
            return false;
        }
        StartPath();
        return true;
    }

    void StartPath()
    {
        _hasPath = true;
        _repath = false;
        _corner = _path.cornerCount > 1 ? 1 : 0;
        _remaining = RemainingFrom(_position);
        if (_remaining <= StopDistance + 1e-5f) ClearPath();
    }

    float StopDistance => stoppingDistance > 0f && float.IsFinite(stoppingDistance) ? stoppingDistance : 0f;

    float RemainingFrom(Vector3 pos)
        => _corner >= _path.cornerCount ? 0f : Vector3.Distance(pos, _path[_corner]) + _path.LengthFrom(_corner);

    /// <summary>Stops path following: no path, nothing remaining, standing still.</summary>
    void ClearPath()
    {
        _hasPath = false;
        _resume = false;
        _repath = false;
        _remaining = 0f;
        _velocity = default;
        _currentSpeed = 0f;
    }

    /// <summary>Walks along the corners: speeds up by the acceleration, brakes to stop at the end, turns towards its heading.</summary>
    void Follow(Vector3 pos, float dt)
    {
        float stop = StopDistance;
        float remaining = RemainingFrom(pos);
        if (remaining <= stop + 1e-5f)
        {
            ClearPath();
            return;
        }
        float top = speed > 0f && float.IsFinite(speed) ? speed : 0f;
        float v = top;
        if (acceleration > 0f && float.IsFinite(acceleration))
        {
            v = Mathf.MoveTowards(_currentSpeed, top, acceleration * dt);
            v = MathF.Min(v, MathF.Sqrt(2f * acceleration * (remaining - stop)));
        }
        _currentSpeed = v;
        float step = v * dt;
        if (!(step > 0f))
        {
            _velocity = default;
            return;
        }
        bool arrive = false;
        if (step >= remaining - stop - 1e-6f)
        {
            step = remaining - stop;
            arrive = true;
        }
        NavRegionMesh mesh = _mesh!;
        float px = pos.X, py = pos.Y, pz = pos.Z;
        int rect = _rect;
        Vector3 heading = default;
        bool blocked = false;
        while (step > 1e-7f && _corner < _path.cornerCount)
        {
            Vector3 c = _path[_corner];
            // The leg is measured over the ground the agent stands on: a corner on a step edge holds the height of one
            // side only, and a rise the agent can never close by walking would leave it short of the corner for good.
            ref readonly NavRect on = ref mesh.rects[rect];
            var d = new Vector3(c.X - px, on.HeightAt(c.X, c.Z) - on.HeightAt(px, pz), c.Z - pz);
            float len = d.Length();
            if (len < 1e-6f)
            {
                _corner++;
                continue;
            }
            heading = d / len;
            bool reached = step >= len;
            float f = reached ? 1f : step / len;
            float tx = reached ? c.X : px + d.X * f, tz = reached ? c.Z : pz + d.Z * f;
            step = reached ? step - len : 0f;
            rect = mesh.MoveAlong(rect, ref px, ref pz, tx, tz);
            py = mesh.rects[rect].HeightAt(px, pz);
            float ex = px - tx, ez = pz - tz;
            if (ex * ex + ez * ez > 1e-6f)
            {
                blocked = true;
                break;
            }
            if (reached) _corner++;
        }
        _rect = rect;
        Place(new Vector3(px, py, pz));
        Vector3 flat = new(heading.X, 0f, heading.Z);
        if (updateRotation && angularSpeed > 0f && flat.LengthSquared() > 1e-8f)
            node.rotation = Rotations.RotateTowards(node.rotation, Rotations.LookRotation(flat), angularSpeed * dt);
        _velocity = heading * v;
        if (blocked) _repath = true;
        if ((arrive && !blocked) || _corner >= _path.cornerCount)
        {
            ClearPath();
            return;
        }
        _remaining = RemainingFrom(_position);
    }
}
