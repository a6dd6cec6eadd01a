using System.Numerics;

namespace MergeSquad.Engine.Navigation;

/// <summary>
/// Walks its object over a baked <see cref="NavMeshSurface"/> to a destination: it accelerates up
/// to <see cref="Speed"/> along the smoothed route, turns about y toward its motion, brakes to
/// stop within <see cref="StoppingDistance"/>, never leaves walkable cells, and is pushed apart
/// from agents it overlaps. The walking happens in the navigation step of each frame; the agent
/// changes x and z of its object and keeps its height.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>How many route cells ahead an agent looks for a straight line to its next corner.</summary>
    internal const int CornerWindow = 32;

    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private Vector3 _destination;

    private NavMeshSurface? _surface;
    private int _surfaceBake;
    private GoalField? _field;
    private int _fieldGen;
    private int _goalCell = -1;
    private Vector3 _goalPoint;
    private bool _hasPath;
    private int _cornerCell = -1;
    private int _cornerFrom = -1;

    /// <summary>Top speed in units per second. 0 freezes the agent where it stands.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = NonNegative(value, nameof(Speed));
    }

    /// <summary>How fast the agent gains or loses speed, in units per second squared.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NonNegative(value, nameof(Acceleration));
    }

    /// <summary>Turning rate about y in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NonNegative(value, nameof(AngularSpeed));
    }

    /// <summary>The agent stops once it is this close to its destination.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NonNegative(value, nameof(StoppingDistance));
    }

    /// <summary>Body radius: agents closer than the sum of their radii push each other apart.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = NonNegative(value, nameof(Radius));
    }

    /// <summary>Slow down on the last stretch so the agent stops at its destination instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the object toward its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent on its route without dropping it; it brakes to a halt.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point asked for last; setting it plans a route (see <see cref="SetDestination"/>).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Current velocity in units per second (horizontal).</summary>
    public Vector3 Velocity { get; private set; }

    public bool HasPath => _hasPath;

    /// <summary>The surface the agent plans on, once it has planned.</summary>
    public NavMeshSurface? Surface => _surface;

    /// <summary>True when the agent is active and its position lies on a walkable cell of a baked surface.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && World.Navigation.FindSurface(Transform.Position) != null;

    /// <summary>The point the agent is heading for right now: its next corner, or the end of its route.</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            if (!_hasPath || _surface?.Grid == null)
            {
                return Transform.Position;
            }

            return _cornerCell == _goalCell || _cornerCell < 0 ? _goalPoint : _surface.Grid.CellCenter(_cornerCell);
        }
    }

    /// <summary>Length of the route still ahead, along its corners; 0 without a route.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || !EnsureField())
            {
                return 0f;
            }

            NavGrid grid = _surface!.Grid!;
            GoalField route = _field!;
            Vector3 p = Transform.Position;
            Vector2 at = new(p.X, p.Z);
            int cell = _cornerCell;
            if (cell < 0)
            {
                int here = CurrentCell(grid);
                if (here < 0 || !route.Resolve(here))
                {
                    return 0f;
                }

                cell = route.Corner(here, CornerWindow);
            }

            float total = 0f;
            int guard = grid.CellCount;
            while (cell >= 0 && cell != _goalCell && guard-- > 0)
            {
                Vector3 c = grid.CellCenter(cell);
                var next = new Vector2(c.X, c.Z);
                total += Vector2.Distance(at, next);
                at = next;
                if (!route.Resolve(cell))
                {
                    break;
                }

                cell = route.Corner(cell, CornerWindow);
            }

            return total + Vector2.Distance(at, new Vector2(_goalPoint.X, _goalPoint.Z));
        }
    }

    internal int SystemIndex { get; set; } = -1;

    internal bool NeedsPlacement { get; set; }

    internal bool Pushable => _hasPath && _speed > 0f;

    /// <summary>
    /// Plans a route to <paramref name="target"/> (to the nearest walkable cell when the point is
    /// off the surface). Asking again for a point in the same cell keeps the current route. False,
    /// without a route, when the agent stands on no baked surface.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!IsActiveAndEnabled)
        {
            _hasPath = false;
            return false;
        }

        Vector3 position = Transform.Position;
        NavMeshSurface? surface = _surface != null && _surface.IsActiveAndEnabled && _surface.IsOnSurface(position)
            ? _surface
            : World.Navigation.FindSurface(position);
        if (surface == null)
        {
            _hasPath = false;
            return false;
        }

        int goal = surface.ResolveGoal(target, out Vector3 goalPoint);
        if (goal < 0)
        {
            _hasPath = false;
            return false;
        }

        _goalPoint = goalPoint;
        if (_hasPath && surface == _surface && goal == _goalCell && _surfaceBake == surface.BakeCount && FieldValid())
        {
            return true;
        }

        _surface = surface;
        _surfaceBake = surface.BakeCount;
        _goalCell = goal;
        _field = null;
        _cornerFrom = -1;
        _cornerCell = -1;
        _hasPath = EnsureField();
        return _hasPath;
    }

    /// <summary>Drops the route; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _field = null;
        _goalCell = -1;
        _cornerCell = -1;
        _cornerFrom = -1;
    }

    /// <summary>Moves the agent at once; a route it had is planned again from there.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        Velocity = Vector3.Zero;
        if (_hasPath)
        {
            _hasPath = false;
            _goalCell = -1;
            SetDestination(_destination);
        }
    }

    /// <summary>The corners of the current route: the agent's position, its turning points, the end.</summary>
    public void GetCorners(List<Vector3> corners)
    {
        corners.Clear();
        if (!_hasPath || !EnsureField())
        {
            return;
        }

        NavGrid grid = _surface!.Grid!;
        GoalField route = _field!;
        corners.Add(Transform.Position);
        int cell = CurrentCell(grid);
        int guard = grid.CellCount;
        while (cell >= 0 && cell != _goalCell && guard-- > 0 && route.Resolve(cell))
        {
            cell = route.Corner(cell, CornerWindow);
            if (cell != _goalCell)
            {
                corners.Add(grid.CellCenter(cell));
            }
        }

        corners.Add(_goalPoint);
    }

    internal override void OnEngineEnable()
    {
        NeedsPlacement = true;
        World.Navigation.RegisterAgent(this);
    }

    internal override void OnEngineDisable()
    {
        World.Navigation.UnregisterAgent(this);
        Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Works out this frame's wanted step (before pushes): refreshes the route if the surface
    /// was baked again or the shared field was recycled, picks the next corner when the agent
    /// has entered a new cell, and applies acceleration and braking.
    /// </summary>
    internal Vector3 PlanStep(Vector3 position, float dt, long frame)
    {
        if (_speed <= 0f)
        {
            Velocity = Vector3.Zero;
            return Vector3.Zero;
        }

        Vector3 desired = Vector3.Zero;
        float limit = float.PositiveInfinity;
        if (_hasPath && (_surface == null || !_surface.IsActiveAndEnabled))
        {
            _hasPath = false;
        }

        if (_hasPath && _surface!.BakeCount != _surfaceBake)
        {
            _hasPath = false;
            _goalCell = -1;
            SetDestination(_destination);
        }

        if (_hasPath && !EnsureField())
        {
            _hasPath = false;
        }

        if (_hasPath)
        {
            NavGrid grid = _surface!.Grid!;
            GoalField route = _field!;
            route.LastUsedFrame = frame;
            int cell = grid.NearestWalkable(grid.ClampToCell(position));
            if (cell != _cornerFrom)
            {
                if (cell < 0 || !route.Resolve(cell))
                {
                    _hasPath = false;
                }
                else
                {
                    _cornerCell = route.Corner(cell, CornerWindow);
                    _cornerFrom = cell;
                }
            }

            if (_hasPath)
            {
                bool lastLeg = _cornerCell == _goalCell;
                Vector3 target = lastLeg ? _goalPoint : grid.CellCenter(_cornerCell);
                var to = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
                float dist = to.Length();
                Vector3 dir = dist > 1e-6f ? to / dist : Vector3.Zero;
                float speed = _speed;
                if (lastLeg)
                {
                    float left = dist - _stoppingDistance;
                    if (left <= 1e-3f)
                    {
                        speed = 0f;
                    }
                    else if (AutoBraking)
                    {
                        speed = MathF.Min(speed, MathF.Sqrt(2f * _acceleration * left));
                    }

                    limit = MathF.Max(0f, dist - MathF.Min(_stoppingDistance, dist));
                }

                desired = IsStopped ? Vector3.Zero : dir * speed;
            }
        }

        Vector3 v = MoveTowards(Velocity, desired, _acceleration * dt);
        Vector3 step = v * dt;
        float len = step.Length();
        if (len > limit)
        {
            // Land on the stopping point rather than pass it.
            step = len > 1e-9f ? step * (limit / len) : Vector3.Zero;
            v = dt > 0f ? step / dt : Vector3.Zero;
        }

        Velocity = v;
        return step;
    }

    internal void TurnTowardMotion(float dt)
    {
        Vector3 v = Velocity;
        if (!UpdateRotation || v.X * v.X + v.Z * v.Z < 1e-6f)
        {
            return;
        }

        Vector3 f = Transform.Forward;
        float current = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        float wanted = MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg;
        float delta = wanted - current;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        float max = _angularSpeed * dt;
        delta = Math.Clamp(delta, -max, max);
        if (MathF.Abs(delta) > 1e-5f)
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, delta * MathUtil.Deg2Rad) * Transform.Rotation;
        }
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d * (maxDelta / len);
    }

    private static float NonNegative(float value, string name)
    {
        if (!(value >= 0f) || float.IsNaN(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be 0 or more.");
        }

        return value;
    }

    private int CurrentCell(NavGrid grid)
    {
        Vector3 p = Transform.Position;
        return grid.NearestWalkable(grid.ClampToCell(p));
    }

    private bool FieldValid() => _field != null && _field.Generation == _fieldGen && _field.Goal == _goalCell;

    /// <summary>Holds a live field for the goal cell and the agent's cell settled in it; false when the goal cannot be reached.</summary>
    private bool EnsureField()
    {
        if (FieldValid())
        {
            return true;
        }

        NavMeshSurface? surface = _surface;
        if (surface?.Grid == null || _goalCell < 0)
        {
            return false;
        }

        GoalField route = surface.Fields.Get(_goalCell, World.FrameCount);
        _field = route;
        _fieldGen = route.Generation;
        _cornerFrom = -1;
        int cell = CurrentCell(surface.Grid);
        return cell >= 0 && route.Resolve(cell);
    }
}
