using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Plans paths on the navigation mesh and follows them. Planning happens at once in <see cref="SetDestination"/>
/// (<see cref="PathPending"/> is always false). The agent reports its steering point, desired velocity and
/// remaining distance every frame; it moves its object along the path only while <see cref="UpdatePosition"/> is
/// set. Without it the agent takes its place from the object each frame, so a body moved by physics or animation
/// keeps steering from where it really is. Moving the object from outside also puts the agent there. When an
/// obstacle cuts the mesh across the next stretch of its path, the agent plans again to the same destination.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float Speed { get; set; } = 3.5f;
    /// <summary>Degrees per second the object turns toward its travel direction.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float Acceleration { get; set; } = 8f;
    /// <summary>The agent stops this far from the end of its path.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Slow down ahead of the end of the path so the agent stops on it.</summary>
    public bool AutoBraking { get; set; } = true;
    /// <summary>Height of the object's origin above the mesh.</summary>
    public float BaseOffset { get; set; }
    public int AreaMask { get; set; } = NavMesh.AllAreas;
    /// <summary>Half the width of the body: planned paths keep this far from the walls they turn round.</summary>
    public float Radius { get; set; }
    public bool UpdatePosition { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;

    const float CornerReach = 0.1f;

    [NonSerialized] NavigationSystem? _system;
    [NonSerialized] readonly NavMeshPath _path = new();
    [NonSerialized] readonly NavMeshPath _view = new();
    [NonSerialized] int _corner;
    [NonSerialized] bool _hasPath, _onMesh, _isStopped;
    [NonSerialized] Vector3 _position, _destination, _velocity;
    [NonSerialized] long _stamp = -1;
    [NonSerialized] int _meshVersion = -1, _carveVersion;
    [NonSerialized] float _speed;

    NavMeshData? Mesh => _system?.Mesh;

    // What the game reads

    public bool HasPath => _hasPath;
    public bool PathPending => false;
    public NavMeshPathStatus PathStatus => _hasPath ? _path.Status : NavMeshPathStatus.PathInvalid;
    public bool IsOnNavMesh => _system != null && _onMesh && Mesh != null;

    /// <summary>Stops following the path (the agent brakes); the path is kept.</summary>
    public bool IsStopped { get => _isStopped; set => _isStopped = value; }

    /// <summary>The end the agent is heading for, on the mesh.</summary>
    public Vector3 Destination
    {
        get => _hasPath ? _destination : _position;
        set => SetDestination(value);
    }

    /// <summary>The corner the agent is walking to now.</summary>
    public Vector3 SteeringTarget => _hasPath ? _path.Corners[_corner] : _position;

    /// <summary>Where the agent stands on the mesh; setting it moves the agent without touching its object.</summary>
    public Vector3 NextPosition
    {
        get => _position;
        set
        {
            var mesh = Mesh;
            if (mesh != null && mesh.FindNearest(value, NavMeshData.QueryHorizontal, NavMeshData.QueryVertical, AreaMask, out _, out var p))
            {
                _position = p;
                _onMesh = true;
            }
        }
    }

    public Vector3 Velocity { get => _velocity; set { _velocity = value; _speed = value.Length(); } }

    /// <summary>The velocity the agent wants toward its steering target, braking toward the end.</summary>
    public Vector3 DesiredVelocity => _onMesh ? ComputeDesired() : Vector3.Zero;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            var c = _path.Corners;
            float d = Vector3.Distance(_position, c[_corner]);
            for (int i = _corner + 1; i < c.Length; i++) d += Vector3.Distance(c[i - 1], c[i]);
            return d;
        }
    }

    /// <summary>The rest of the current path, starting where the agent stands. Reused; copy it to keep it.</summary>
    public NavMeshPath Path
    {
        get
        {
            _view.Clear();
            if (!_hasPath) return _view;
            _view.Add(_position);
            var c = _path.Corners;
            for (int i = _corner; i < c.Length; i++) _view.Add(c[i]);
            _view.Status = _path.Status;
            return _view;
        }
        set => SetPath(value);
    }

    // What the game asks

    /// <summary>
    /// Plans to the target at once, heading for the nearest mesh point when the target lies off the mesh; false
    /// (and the old path kept) when the agent is off the mesh or no mesh lies near the target.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var mesh = Mesh;
        if (mesh == null || !IsActiveAndEnabled || !_onMesh) return false;
        if (!mesh.CalculatePath(_position, target, AreaMask, _scratch, out var snapped, NavMeshData.DestinationHorizontal, NavMeshData.DestinationVertical, Radius))
            return false;
        _path.CopyFrom(_scratch);
        _destination = snapped;
        _carveVersion = mesh.CarveVersion;
        Follow();
        return true;
    }

    [NonSerialized] readonly NavMeshPath _scratch = new();

    /// <summary>Plans from where the agent stands without following the result.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath path)
    {
        var mesh = Mesh;
        if (mesh == null || !_onMesh) { path.Clear(); return false; }
        return mesh.CalculatePath(_position, targetPosition, AreaMask, Radius, path);
    }

    /// <summary>Follows a path planned earlier.</summary>
    public bool SetPath(NavMeshPath path)
    {
        if (!IsActiveAndEnabled || path.CornerCount == 0 || path.Status == NavMeshPathStatus.PathInvalid) { ResetPath(); return false; }
        _path.CopyFrom(path);
        _destination = path.Corners[^1];
        _carveVersion = Mesh?.CarveVersion ?? 0;
        Follow();
        return true;
    }

    void Follow()
    {
        _hasPath = _path.CornerCount > 0;
        _corner = Math.Min(1, _path.CornerCount - 1);
        AdvanceCorners();
    }

    public void ResetPath()
    {
        _hasPath = false;
        _path.Clear();
        _corner = 0;
    }

    /// <summary>Puts the agent (and its object) on the mesh at the point nearest to position; clears the path.</summary>
    public bool Warp(Vector3 newPosition)
    {
        var mesh = Mesh;
        ResetPath();
        _velocity = Vector3.Zero;
        _speed = 0f;
        if (mesh == null || !mesh.FindNearest(newPosition, NavMeshData.QueryHorizontal, NavMeshData.QueryVertical, AreaMask, out _, out var p))
            return false;
        _position = p;
        _onMesh = true;
        WriteTransform();
        return true;
    }

    /// <summary>Samples the rest of the path up to maxDistance; true when an area outside the mask stops it first.</summary>
    public bool SamplePathPosition(int areaMask, float maxDistance, out NavMeshHit hit)
    {
        var mesh = Mesh;
        if (mesh == null || !_onMesh) { hit = default; return false; }
        if (!_hasPath) return mesh.SamplePath([_position], areaMask, maxDistance, out hit);
        return mesh.SamplePath(Path.Corners, areaMask, maxDistance, out hit);
    }

    // Lifecycle

    protected override void OnEnable()
    {
        _system = NavigationSystem.Of(EngineRuntime.RequireCurrent());
        _system.Register(this);
        _stamp = -1;
        Place();
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
        ResetPath();
        _onMesh = false;
        _velocity = Vector3.Zero;
        _speed = 0f;
    }

    /// <summary>Takes the agent's place from its object: the nearest mesh point within reach, or off the mesh.</summary>
    void Place()
    {
        var mesh = Mesh;
        _meshVersion = _system?.MeshVersion ?? -1;
        _stamp = Transform.ChangeStamp;
        var at = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        if (mesh == null || !mesh.FindNearest(at, NavMeshData.QueryHorizontal, NavMeshData.QueryVertical, AreaMask, out _, out var p))
        {
            _onMesh = false;
            _position = at;
            return;
        }
        _position = p;
        _onMesh = true;
    }

    internal void Step(float dt)
    {
        if (Mesh == null) { _onMesh = false; return; }
        if (!UpdatePosition || _stamp != Transform.ChangeStamp || _meshVersion != _system!.MeshVersion) Place();
        if (!_onMesh) { _velocity = Vector3.Zero; _speed = 0f; return; }

        AdvanceCorners();
        RepathIfCut();
        var desired = ComputeDesired();
        if (!UpdatePosition)
        {
            // The body moves itself; report what it should do.
            _velocity = desired;
            _speed = desired.Length();
            return;
        }
        if (!_hasPath) { _velocity = Vector3.Zero; _speed = 0f; return; }

        _speed = Mathf.MoveTowards(_speed, desired.Length(), Acceleration * dt);
        var before = _position;
        MoveAlongPath(_speed * dt);
        _velocity = dt > 0f ? (_position - before) / dt : Vector3.Zero;
        if (_position == before) _speed = 0f;
        WriteTransform();
    }

    /// <summary>An obstacle that cut the mesh since the path was planned may lie across it: plan again round it.</summary>
    void RepathIfCut()
    {
        var mesh = Mesh!;
        if (!_hasPath || mesh.CarveVersion == _carveVersion) return;
        _carveVersion = mesh.CarveVersion;
        if (PathStillOpen(mesh)) return;
        if (mesh.CalculatePath(_position, _destination, AreaMask, _scratch, out _, radius: Radius)) { _path.CopyFrom(_scratch); Follow(); }
    }

    bool PathStillOpen(NavMeshData mesh)
    {
        const float step = 1f, lookAhead = 30f;
        var c = _path.Corners;
        Vector3 from = _position;
        float walked = 0f;
        for (int i = _corner; i < c.Length && walked < lookAhead; i++)
        {
            float len = Vector3.Distance(from, c[i]);
            for (float s = 0f; s < len && walked + s < lookAhead; s += step)
                if (!mesh.FindNearest(from + (c[i] - from) * (s / len), 0.05f, 0.5f, AreaMask, out _, out _)) return false;
            walked += len;
            from = c[i];
        }
        return true;
    }

    /// <summary>Walks the given distance along the corners, never past the end or the stopping point.</summary>
    void MoveAlongPath(float distance)
    {
        var c = _path.Corners;
        float left = RemainingDistance - StoppingDistance;
        distance = MathF.Min(distance, MathF.Max(0f, left));
        while (distance > 0f)
        {
            var target = c[_corner];
            float d = Vector3.Distance(_position, target);
            if (d > distance)
            {
                _position += (target - _position) * (distance / d);
                return;
            }
            _position = target;
            distance -= d;
            if (_corner >= c.Length - 1) return;
            _corner++;
        }
    }

    /// <summary>Moves the steering target on past corners the agent has reached or walked past.</summary>
    void AdvanceCorners()
    {
        if (!_hasPath) return;
        var c = _path.Corners;
        while (_corner < c.Length - 1)
        {
            var corner = c[_corner];
            bool reached = NavGeometry.DistXZSq(_position, corner) <= CornerReach * CornerReach;
            var from = _corner > 0 ? c[_corner - 1] : _position;
            bool passed = _corner > 0 && (corner.X - from.X) * (_position.X - corner.X) + (corner.Z - from.Z) * (_position.Z - corner.Z) > 0f;
            if (!reached && !passed) return;
            _corner++;
        }
    }

    Vector3 ComputeDesired()
    {
        if (!_hasPath || _isStopped) return Vector3.Zero;
        var to = _path.Corners[_corner] - _position;
        float len = to.Length();
        if (len < 1e-5f) return Vector3.Zero;
        float remaining = RemainingDistance - StoppingDistance;
        if (remaining <= 1e-4f) return Vector3.Zero;
        float speed = Speed;
        if (AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * remaining));
        return to / len * speed;
    }

    void WriteTransform()
    {
        var t = Transform;
        t.Position = _position + new Vector3(0f, BaseOffset, 0f);
        var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
        if (UpdateRotation && flat.LengthSquared() > 1e-4f && Time.DeltaTime > 0f)
            t.Rotation = Quaternions.RotateTowards(t.Rotation, Quaternions.LookRotation(flat), AngularSpeed * Time.DeltaTime);
        _stamp = t.ChangeStamp;
    }
}
