/*
 * Steers an agent along a list of path corners, one Tick at a time. SetDestination just records a
 * target and marks it pending. Tick then places the agent if needed, takes in outside moves of the
 * transform, solves the pending path, picks a speed, advances, writes the transform and turns it.
 * Move, Warp and nextPosition change the simulated position at once instead of waiting for Tick.
 * That position, _pos, leads, and the transform is derived from it by adding baseOffset. Creation
 * already queries World.Current.Navigation, so a current world must exist by then.
 */
using System.Numerics;

namespace Engine;

public enum ObstacleAvoidanceType
{
    NoObstacleAvoidance = 0,
    LowQualityObstacleAvoidance = 1,
    MedQualityObstacleAvoidance = 2,
    GoodQualityObstacleAvoidance = 3,
    HighQualityObstacleAvoidance = 4,
}

/// <summary>
/// Moves its object over the navigation mesh: a destination gives a path (computed at the agent's next update, so
/// <see cref="pathPending"/> is true until then), which the agent follows with its speed, acceleration and turning
/// speed, braking before the end when <see cref="autoBraking"/> is on. Agents do not steer around each other; the
/// avoidance settings are kept for the code that sets them.
/// </summary>
[DisallowMultipleComponent]
public sealed class NavMeshAgent : Behaviour, IEngineCloneable
{
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;
    public float baseOffset { get; set; }
    public float speed { get; set; } = 3.5f;
    public float acceleration { get; set; } = 8f;
    public float angularSpeed { get; set; } = 120f;
    public float stoppingDistance { get; set; }
    public bool autoBraking { get; set; } = true;
    public bool autoRepath { get; set; } = true;
    public ObstacleAvoidanceType obstacleAvoidanceType { get; set; } = ObstacleAvoidanceType.HighQualityObstacleAvoidance;
    public int avoidancePriority { get; set; } = 50;
    public int areaMask { get; set; } = NavMesh.AllAreas;
    public bool updatePosition { get; set; } = true;
    public bool updateRotation { get; set; } = true;

    readonly NavMeshPath _path = new();
    /// <summary>
    /// Index of the corner being walked to. Distances and steering start from it, so it must be
    /// reset whenever the corners are replaced.
    /// </summary>
    int _corner;
    bool _hasPath, _pending, _stopped, _onMesh, _warned;
    /// <summary>
    /// _pos excludes baseOffset. _written is the transform position last written or taken in here;
    /// a transform that differs from it was moved by other code.
    /// </summary>
    Vector3 _pos, _written, _destination, _velocity, _desired;

    internal override void OnCreated()
    {
        // Registration is paired with the removal in OnEngineDestroy. A failed placement is no
        // error at this point, because Placed and Tick both try again.
        World.Current.Navigation.Agents.Add(this);
        TryPlace();
    }

    internal override void OnEngineDestroy() => World.Current.Navigation.Agents.Remove(this);

    /// <summary>
    /// Copies settings only: path, velocity and the stopped flag stay with the source. Clearing
    /// _onMesh makes the copy's next Tick or Placed call sample the mesh with the copied height,
    /// baseOffset and areaMask. No object references are held, so remap is not needed.
    /// </summary>
    void IEngineCloneable.CopyTo(Component target, Func<Object?, Object?> remap)
    {
        var t = (NavMeshAgent)target;
        t.radius = radius;
        t.height = height;
        t.baseOffset = baseOffset;
        t.speed = speed;
        t.acceleration = acceleration;
        t.angularSpeed = angularSpeed;
        t.stoppingDistance = stoppingDistance;
        t.autoBraking = autoBraking;
        t.autoRepath = autoRepath;
        t.obstacleAvoidanceType = obstacleAvoidanceType;
        t.avoidancePriority = avoidancePriority;
        t.areaMask = areaMask;
        t.updatePosition = updatePosition;
        t.updateRotation = updateRotation;
        t._onMesh = false; // placed again where the copy stands
    }

    public bool isOnNavMesh => _onMesh && isActiveAndEnabled;

    public bool pathPending => _pending;

    /// <summary>
    /// False while a new target is pending, even though the previous path is still stored and
    /// steeringTarget still reads it.
    /// </summary>
    public bool hasPath => _hasPath && !_pending;

    public bool isStopped
    {
        get => _stopped;
        set => _stopped = value;
    }

    public NavMeshPathStatus pathStatus => _path.status;

    public Vector3 destination
    {
        // Gives the target as it was requested, not a point snapped to the mesh. Without a path or
        // a pending request it is the agent's own position.
        get => _hasPath || _pending ? _destination : _pos;
        set => SetDestination(value);
    }

    /// <summary>A copy of the current path.</summary>
    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath();
            p.CopyFrom(_path);
            return p;
        }
        set => SetPath(value);
    }

    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public Vector3 desiredVelocity => _desired;

    /// <summary>The agent's simulated position; written to the transform only while <see cref="updatePosition"/> is on.</summary>
    public Vector3 nextPosition
    {
        get => _pos;
        set
        {
            // Ignored while off the mesh. The transform is not touched here; the next Tick with a
            // positive dt writes it if updatePosition is on.
            if (_onMesh) _pos = World.Current.Navigation.MoveAlongSurface(_pos, value, areaMask, out _);
        }
    }

    public Vector3 steeringTarget => _hasPath && _corner < _path.m_Corners.Count ? _path.m_Corners[_corner] : _pos;

    /// <summary>Distance left along the path's corners; infinity while a path is pending.</summary>
    public float remainingDistance
    {
        get
        {
            // Infinity keeps a caller that tests for arrival right after SetDestination from
            // seeing 0 and taking the agent as already there.
            if (_pending) return float.PositiveInfinity;
            if (!_hasPath) return 0f;
            float d = 0f;
            var at = _pos;
            for (int i = _corner; i < _path.m_Corners.Count; i++)
            {
                d += Vector3.Distance(at, _path.m_Corners[i]);
                at = _path.m_Corners[i];
            }
            return d;
        }
    }

    bool Placed(string what)
    {
        // An inactive agent fails before any sampling. The error is logged once per agent, since
        // _warned is not cleared again, so calling this every frame does not flood the log.
        if (isActiveAndEnabled && (_onMesh || TryPlace())) return true;
        if (!_warned) Debug.LogError($"\"{what}\" can only be called on an active agent that has been placed on a NavMesh.");
        _warned = true;
        return false;
    }

    bool TryPlace()
    {
        // The offset is taken off before sampling because the mesh lies that far below the
        // transform. The search distance grows with height, so tall agents are placed from farther
        // away. _written takes the transform's present position, so FollowTransform does not
        // mistake it for an outside move.
        var p = transform.position - Vector3.UnitY * baseOffset;
        if (!World.Current.Navigation.Sample(p, MathF.Max(NavigationWorld.PlaceDistance, height), areaMask, out var hit, out _, out _))
        {
            _onMesh = false;
            return false;
        }
        _onMesh = true;
        _pos = hit.position;
        _written = transform.position;
        return true;
    }

    public bool SetDestination(Vector3 target)
    {
        if (!Placed("SetDestination")) return false;
        _destination = target;
        // An old path stays in place until Tick solves the new one. Several calls before that Tick
        // cost one path query, for the last target.
        _pending = true;
        return true;
    }

    public bool SetPath(NavMeshPath? newPath)
    {
        // Placed comes last, so a null, invalid or empty path is refused without logging an error.
        // Any refusal also drops the path the agent had.
        if (newPath == null || newPath.status == NavMeshPathStatus.PathInvalid || newPath.m_Corners.Count == 0 || !Placed("SetPath"))
        {
            ResetPath();
            return false;
        }
        _path.CopyFrom(newPath);
        _destination = _path.m_Corners[^1];
        // Corner 0 is taken as the start, so walking begins towards corner 1. With a single corner
        // the index is 0.
        _corner = Math.Min(1, _path.m_Corners.Count - 1);
        _hasPath = true;
        _pending = false;
        return true;
    }

    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result)
        => Placed("CalculatePath") && NavMesh.CalculatePath(_pos, targetPosition, areaMask, result);

    public void ResetPath()
    {
        // Velocity is kept, so a moving agent slows down over the following Ticks instead of
        // halting at once.
        _path.m_Corners.Clear();
        _path.status = NavMeshPathStatus.PathInvalid;
        _hasPath = _pending = false;
        _corner = 0;
    }

    /// <summary>
    /// The path survives a stop, so Resume carries on from the same corner.
    /// </summary>
    public void Stop() => isStopped = true;

    public void Resume() => isStopped = false;

    /// <summary>Moves the agent by an offset along the mesh surface (stopping at its border); the path is kept.</summary>
    public void Move(Vector3 offset)
    {
        if (!Placed("Move")) return;
        // the transform may have moved while the agent was off
        FollowTransform();
        _pos = World.Current.Navigation.MoveAlongSurface(_pos, _pos + offset, areaMask, out _);
        Write();
    }

    /// <summary>Places the agent at a point of the mesh near position; the path is dropped.</summary>
    public bool Warp(Vector3 newPosition)
    {
        // Works for an agent not yet on the mesh, as it samples around newPosition itself. On
        // failure position, path and velocity stay as they were.
        if (!World.Current.Navigation.Sample(newPosition, MathF.Max(NavigationWorld.PlaceDistance, height), areaMask, out var hit, out _, out _))
        {
            Debug.LogWarning($"Failed to warp agent '{name}' to {newPosition}: no navigation mesh near it");
            return false;
        }
        _onMesh = true;
        _pos = hit.position;
        _velocity = Vector3.Zero;
        ResetPath();
        // Forced, so the transform jumps along even when updatePosition is off.
        Write(force: true);
        return true;
    }

    void Write(bool force = false)
    {
        if (!updatePosition && !force) return;
        var p = _pos + Vector3.UnitY * baseOffset;
        transform.position = p;
        _written = p;
    }

    // a transform moved by other code carries the agent with it
    void FollowTransform()
    {
        // With updatePosition off the transform belongs to other code, and its moves must not drag
        // the agent along.
        if (!updatePosition || transform.position == _written) return;
        var wanted = transform.position - Vector3.UnitY * baseOffset;
        if (World.Current.Navigation.Sample(wanted, MathF.Max(NavigationWorld.PlaceDistance, height), areaMask, out var hit, out _, out _)) _pos = hit.position;
        // Updated even when no mesh was found. _pos then stays where it was, the same move is not
        // sampled again, and the next Write pulls the transform back.
        _written = transform.position;
    }

    internal void Tick(float dt)
    {
        var nav = World.Current.Navigation;
        if (!_onMesh && !TryPlace()) return;
        FollowTransform();
        if (_pending)
        {
            _pending = false;
            // The result goes straight into _path, so a failed query needs ResetPath to clear
            // whatever is left in it.
            if (nav.CalculatePath(_pos, _destination, areaMask, _path) && _path.m_Corners.Count > 0)
            {
                _hasPath = true;
                _corner = Math.Min(1, _path.m_Corners.Count - 1);
            }
            else ResetPath();
        }
        // Leaving only now lets a pending path be solved even when no time passes.
        if (dt <= 0f) return;

        // Skips corners the agent already stands on, ignoring height, so that steering does not
        // aim at a point with almost no horizontal direction. The last corner is never skipped,
        // which keeps _corner in range.
        if (_hasPath)
        {
            while (_corner < _path.m_Corners.Count - 1 && HorizontalDistance(_pos, _path.m_Corners[_corner]) < 1e-3f) _corner++;
        }
        float remaining = _hasPath ? remainingDistance : 0f;
        // Arriving does not drop the path: _hasPath stays true until ResetPath or a failed path
        // query.
        bool arrived = !_hasPath || remaining <= stoppingDistance + 1e-3f;
        float wantSpeed = 0f;
        if (!arrived && !_stopped)
        {
            wantSpeed = speed;
            if (autoBraking)
            {
                float left = MathF.Max(remaining - stoppingDistance, 0f);
                // This is the highest speed from which the agent can still stop in the distance
                // left, v = sqrt(2 * a * s). With acceleration 8 and 0.25 left it is sqrt(4) = 2;
                // with speed 3.5 braking starts about 0.77 before the stopping point.
                wantSpeed = MathF.Min(wantSpeed, MathF.Sqrt(2f * MathF.Max(acceleration, 1e-3f) * left));
            }
        }
        var toSteer = steeringTarget - _pos;
        _desired = wantSpeed > 0f ? Geometry.SafeNormalize(toSteer, Vector3.Zero) * wantSpeed : Vector3.Zero;
        // Limits the change of velocity per Tick: from rest, acceleration 8 and dt 0.02 give a
        // speed of 0.16 after one step.
        _velocity = MoveTowards(_velocity, _desired, MathF.Max(acceleration, 0f) * dt);
        if (_hasPath && !_stopped)
        {
            // keep to the path: the speed carries the agent along the corners, never past the end
            float limit = autoBraking ? MathF.Max(remaining - stoppingDistance, 0f) : remaining;
            // Only the length of the velocity is used; the corners give the direction. Cutting
            // corners while the velocity swings round is thereby ruled out.
            float step = arrived ? 0f : MathF.Min(_velocity.Length() * dt, limit);
            Advance(step);
            if (arrived) _velocity = Vector3.Zero;
        }
        else if (_velocity.LengthSquared() > 1e-12f)
        {
            // Reached without a path or while stopped. The wanted velocity is zero then, so the
            // agent coasts along the surface until its speed has run out.
            _pos = nav.MoveAlongSurface(_pos, _pos + _velocity * dt, areaMask, out _);
        }
        Write();
        if (updateRotation) Turn(dt);
    }

    void Advance(float step)
    {
        // Spends the step across as many corners as it covers. With step 0.5 and the next corner
        // 0.2 away, the agent lands on that corner and walks the other 0.3 towards the one after.
        // At the last corner the loop breaks and the rest of the step is dropped.
        var corners = _path.m_Corners;
        while (step > 0f && _corner < corners.Count)
        {
            var target = corners[_corner];
            float d = Vector3.Distance(_pos, target);
            if (d <= step)
            {
                _pos = target;
                step -= d;
                if (_corner < corners.Count - 1) _corner++;
                else break;
            }
            else
            {
                _pos += (target - _pos) * (step / d);
                step = 0f;
            }
        }
    }

    void Turn(float dt)
    {
        var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
        // Almost no horizontal movement gives no usable heading, so the present rotation is kept.
        if (flat.LengthSquared() < 1e-8f) return;
        // a heading h faces (sin h, 0, cos h)
        float want = MathF.Atan2(flat.X, flat.Z);
        var fwd = transform.forward;
        float have = MathF.Atan2(fwd.X, fwd.Z);
        // Wraps the difference into -pi to pi so the agent turns the short way: from 170 to -170
        // degrees the raw -340 becomes +20.
        float delta = MathF.IEEERemainder(want - have, MathF.Tau);
        // angularSpeed is in degrees per second: 120 with dt 0.02 allows 2.4 degrees. It must not
        // be negative, as Math.Clamp throws when its lower bound exceeds the upper.
        float maxTurn = angularSpeed * (MathF.PI / 180f) * dt;
        float turn = Math.Clamp(delta, -maxTurn, maxTurn);
        // Rebuilt from the heading alone, so any pitch or roll on the transform is lost.
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, have + turn);
    }

    static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDelta)
    {
        var d = to - from;
        float len = d.Length();
        // Returns the target itself once it is within reach, so the velocity settles exactly
        // instead of swinging around it.
        return len <= maxDelta || len < 1e-9f ? to : from + d / len * maxDelta;
    }
}

/// <summary>An obstacle marker for the navigation mesh. Carving is not done; code switches it on and off.</summary>
public sealed class NavMeshObstacle : Behaviour
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 1f;
    public bool carving { get; set; }
}
