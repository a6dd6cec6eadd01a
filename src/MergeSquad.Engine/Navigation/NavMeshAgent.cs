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

    // Settings, motion and route: in the navigation system's packed array while enabled (see S).
    private AgentState _own;
    private NavigationSystem? _system;

    public NavMeshAgent()
    {
        _own.Agent = this;
        _own.Speed = 3.5f;
        _own.Acceleration = 8f;
        _own.AngularSpeed = 120f;
        _own.Radius = 0.5f;
        _own.AutoBraking = true;
        _own.UpdateRotation = true;
        _own.GoalCell = -1;
        _own.CornerCell = -1;
        _own.CornerFrom = -1;
    }

    /// <summary>Top speed in units per second. 0 freezes the agent where it stands.</summary>
    public float Speed
    {
        get => S.Speed;
        set => S.Speed = NonNegative(value, nameof(Speed));
    }

    /// <summary>How fast the agent gains or loses speed, in units per second squared.</summary>
    public float Acceleration
    {
        get => S.Acceleration;
        set => S.Acceleration = NonNegative(value, nameof(Acceleration));
    }

    /// <summary>Turning rate about y in degrees per second.</summary>
    public float AngularSpeed
    {
        get => S.AngularSpeed;
        set => S.AngularSpeed = NonNegative(value, nameof(AngularSpeed));
    }

    /// <summary>The agent stops once it is this close to its destination.</summary>
    public float StoppingDistance
    {
        get => S.StoppingDistance;
        set => S.StoppingDistance = NonNegative(value, nameof(StoppingDistance));
    }

    /// <summary>Body radius: agents closer than the sum of their radii push each other apart.</summary>
    public float Radius
    {
        get => S.Radius;
        set => S.Radius = NonNegative(value, nameof(Radius));
    }

    /// <summary>Slow down on the last stretch so the agent stops at its destination instead of overshooting.</summary>
    public bool AutoBraking
    {
        get => S.AutoBraking;
        set => S.AutoBraking = value;
    }

    /// <summary>Turn the object toward its motion.</summary>
    public bool UpdateRotation
    {
        get => S.UpdateRotation;
        set => S.UpdateRotation = value;
    }

    /// <summary>Holds the agent on its route without dropping it; it brakes to a halt.</summary>
    public bool IsStopped
    {
        get => S.IsStopped;
        set => S.IsStopped = value;
    }

    /// <summary>The point asked for last; setting it plans a route (see <see cref="SetDestination"/>).</summary>
    public Vector3 Destination
    {
        get => S.Destination;
        set => SetDestination(value);
    }

    /// <summary>Current velocity in units per second (horizontal).</summary>
    public Vector3 Velocity => S.Velocity;

    public bool HasPath => S.HasPath;

    /// <summary>The surface the agent plans on, once it has planned.</summary>
    public NavMeshSurface? Surface => S.Surface;

    /// <summary>True when the agent is active and its position lies on a walkable cell of a baked surface.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && World.Navigation.FindSurface(Transform.Position) != null;

    /// <summary>The point the agent is heading for right now: its next corner, or the end of its route.</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            ref AgentState s = ref S;
            if (!s.HasPath || s.Surface?.Grid == null)
            {
                return Transform.Position;
            }

            return s.CornerCell == s.GoalCell || s.CornerCell < 0 ? s.GoalPoint : s.Surface.Grid.CellCenter(s.CornerCell);
        }
    }

    /// <summary>Length of the route still ahead, along its corners; 0 without a route.</summary>
    public float RemainingDistance
    {
        get
        {
            ref AgentState s = ref S;
            if (!s.HasPath || !EnsureField(ref s))
            {
                return 0f;
            }

            NavGrid grid = s.Surface!.Grid!;
            GoalField route = s.Field!;
            Vector3 p = Transform.Position;
            Vector2 at = new(p.X, p.Z);
            int cell = s.CornerCell;
            if (cell < 0)
            {
                int here = CurrentCell(grid, p);
                if (here < 0 || !route.Resolve(here))
                {
                    return 0f;
                }

                cell = route.Corner(here, CornerWindow);
            }

            float total = 0f;
            int guard = grid.CellCount;
            while (cell >= 0 && cell != s.GoalCell && guard-- > 0)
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

            return total + Vector2.Distance(at, new Vector2(s.GoalPoint.X, s.GoalPoint.Z));
        }
    }

    internal int SystemIndex { get; private set; } = -1;

    /// <summary>The agent's state wherever it lives now: the system's array while enabled, the agent's own copy otherwise.</summary>
    private ref AgentState S => ref (_system != null ? ref _system.StateAt(SystemIndex) : ref _own);

    /// <summary>
    /// Plans a route to <paramref name="target"/> (to the nearest walkable cell when the point is
    /// off the surface). Asking again for a point in the same cell keeps the current route. False,
    /// without a route, when the agent stands on no baked surface.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        ref AgentState s = ref S;
        s.Destination = target;
        if (!IsActiveAndEnabled)
        {
            s.HasPath = false;
            return false;
        }

        Vector3 position = Transform.Position;
        NavMeshSurface? surface = s.Surface != null && s.Surface.IsActiveAndEnabled && s.Surface.IsOnSurface(position)
            ? s.Surface
            : World.Navigation.FindSurface(position);
        if (surface == null)
        {
            s.HasPath = false;
            return false;
        }

        int goal = surface.ResolveGoal(target, out Vector3 goalPoint);
        if (goal < 0)
        {
            s.HasPath = false;
            return false;
        }

        s.GoalPoint = goalPoint;
        if (s.HasPath && surface == s.Surface && goal == s.GoalCell && s.SurfaceBake == surface.BakeCount && s.FieldValid)
        {
            return true;
        }

        s.Surface = surface;
        s.SurfaceBake = surface.BakeCount;
        s.GoalCell = goal;
        s.Field = null;
        s.CornerFrom = -1;
        s.CornerCell = -1;
        s.HasPath = EnsureField(ref s);
        return s.HasPath;
    }

    /// <summary>Drops the route; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        ref AgentState s = ref S;
        s.HasPath = false;
        s.Field = null;
        s.GoalCell = -1;
        s.CornerCell = -1;
        s.CornerFrom = -1;
    }

    /// <summary>Moves the agent at once; a route it had is planned again from there.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        ref AgentState s = ref S;
        s.Velocity = Vector3.Zero;
        if (s.HasPath)
        {
            s.HasPath = false;
            s.GoalCell = -1;
            SetDestination(s.Destination);
        }
    }

    /// <summary>The corners of the current route: the agent's position, its turning points, the end.</summary>
    public void GetCorners(List<Vector3> corners)
    {
        corners.Clear();
        ref AgentState s = ref S;
        if (!s.HasPath || !EnsureField(ref s))
        {
            return;
        }

        NavGrid grid = s.Surface!.Grid!;
        GoalField route = s.Field!;
        corners.Add(Transform.Position);
        int cell = CurrentCell(grid, Transform.Position);
        int guard = grid.CellCount;
        while (cell >= 0 && cell != s.GoalCell && guard-- > 0 && route.Resolve(cell))
        {
            cell = route.Corner(cell, CornerWindow);
            if (cell != s.GoalCell)
            {
                corners.Add(grid.CellCenter(cell));
            }
        }

        corners.Add(s.GoalPoint);
    }

    internal override void OnEngineEnable()
    {
        _own.NeedsPlacement = true;
        _own.Transform = Transform;
        _system = World.Navigation;
        SystemIndex = _system.RegisterAgent(in _own);
    }

    internal override void OnEngineDisable()
    {
        if (_system != null)
        {
            _own = _system.UnregisterAgent(SystemIndex);
            _system = null;
            SystemIndex = -1;
        }

        _own.Velocity = Vector3.Zero;
    }

    /// <summary>The system moved this agent's state to another slot of its array.</summary>
    internal void MovedTo(int index) => SystemIndex = index;

    /// <summary>
    /// Works out this frame's wanted step (before pushes): refreshes the route if the surface
    /// was baked again or the shared field was recycled, picks the next corner when the agent
    /// has entered a new cell, and applies acceleration and braking.
    /// </summary>
    internal static Vector3 PlanStep(ref AgentState s, Vector3 position, float dt, long frame)
    {
        PlanRoute(ref s, position, frame);
        return PlanMotion(ref s, position, dt);
    }

    /// <summary>
    /// The route's part of the step where it needs nothing shared: true when it is done (the
    /// agent stays in its cell, or entered one the field has settled, and its corner is taken
    /// here), false when <see cref="PlanRoute"/> must run in its turn. A corner the field had not
    /// remembered yet is worked out with <paramref name="scratch"/> and <paramref name="remember"/>
    /// set: the caller has the field remember it, in the agent's turn, and marks the field used.
    /// Reads only the agent, its surface and its field, so agents may be asked on several
    /// threads at once while no route part runs.
    /// </summary>
    internal static bool TryRouteAlone(ref AgentState s, Vector3 position, ref int[] scratch, out bool remember)
    {
        remember = false;
        if (s.Speed <= 0f || !s.HasPath)
        {
            return true;
        }

        NavMeshSurface? surface = s.Surface;
        NavGrid? grid = surface?.Grid;
        if (grid == null || !surface!.IsActiveAndEnabled || surface.BakeCount != s.SurfaceBake || !s.FieldValid)
        {
            return false;
        }

        int cell = grid.NearestWalkable(grid.ClampToCell(position));
        if (cell == s.CornerFrom)
        {
            return true;
        }

        GoalField route = s.Field!;
        if (cell < 0 || !grid.IsWalkable(cell) || !route.IsSettled(cell))
        {
            return false;
        }

        int corner = route.RememberedCorner(cell);
        if (corner < 0)
        {
            corner = route.CornerAlone(cell, CornerWindow, ref scratch);
            remember = true;
        }

        s.CornerCell = corner;
        s.CornerFrom = cell;
        return true;
    }

    /// <summary>The route's part of the step: it reads and may change the shared fields, so agents take it one after another.</summary>
    internal static void PlanRoute(ref AgentState s, Vector3 position, long frame)
    {
        if (s.Speed <= 0f)
        {
            return;
        }

        if (s.HasPath && (s.Surface == null || !s.Surface.IsActiveAndEnabled))
        {
            s.HasPath = false;
        }

        if (s.HasPath && s.Surface!.BakeCount != s.SurfaceBake)
        {
            s.HasPath = false;
            s.GoalCell = -1;
            s.Agent.SetDestination(s.Destination);
        }

        if (s.HasPath && !s.Agent.EnsureField(ref s))
        {
            s.HasPath = false;
        }

        if (s.HasPath)
        {
            NavGrid grid = s.Surface!.Grid!;
            GoalField route = s.Field!;
            route.LastUsedFrame = frame;
            int cell = grid.NearestWalkable(grid.ClampToCell(position));
            if (cell != s.CornerFrom)
            {
                if (cell < 0 || !route.Resolve(cell))
                {
                    s.HasPath = false;
                }
                else
                {
                    s.CornerCell = route.Corner(cell, CornerWindow);
                    s.CornerFrom = cell;
                }
            }
        }
    }

    /// <summary>The motion's part of the step, toward the corner the route picked: it reads and writes only the agent.</summary>
    internal static Vector3 PlanMotion(ref AgentState s, Vector3 position, float dt)
    {
        if (s.Speed <= 0f)
        {
            s.Velocity = Vector3.Zero;
            return Vector3.Zero;
        }

        Vector3 desired = Vector3.Zero;
        float limit = float.PositiveInfinity;
        if (s.HasPath)
        {
            NavGrid grid = s.Surface!.Grid!;
            bool lastLeg = s.CornerCell == s.GoalCell;
            Vector3 target = lastLeg ? s.GoalPoint : grid.CellCenter(s.CornerCell);
            var to = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
            float dist = to.Length();
            Vector3 dir = dist > 1e-6f ? to / dist : Vector3.Zero;
            float speed = s.Speed;
            if (lastLeg)
            {
                float left = dist - s.StoppingDistance;
                if (left <= 1e-3f)
                {
                    speed = 0f;
                }
                else if (s.AutoBraking)
                {
                    speed = MathF.Min(speed, MathF.Sqrt(2f * s.Acceleration * left));
                }

                limit = MathF.Max(0f, dist - MathF.Min(s.StoppingDistance, dist));
            }

            desired = s.IsStopped ? Vector3.Zero : dir * speed;
        }

        Vector3 v = MoveTowards(s.Velocity, desired, s.Acceleration * dt);
        Vector3 step = v * dt;
        float len = step.Length();
        if (len > limit)
        {
            // Land on the stopping point rather than pass it.
            step = len > 1e-9f ? step * (limit / len) : Vector3.Zero;
            v = dt > 0f ? step / dt : Vector3.Zero;
        }

        s.Velocity = v;
        return step;
    }

    internal static void TurnTowardMotion(ref AgentState s, float dt)
    {
        Vector3 v = s.Velocity;
        if (!s.UpdateRotation || v.X * v.X + v.Z * v.Z < 1e-6f)
        {
            return;
        }

        Transform t = s.Transform;
        Vector3 f = t.Forward;
        float current = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        float wanted = MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg;
        float delta = wanted - current;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        float max = s.AngularSpeed * dt;
        delta = Math.Clamp(delta, -max, max);
        if (MathF.Abs(delta) > 1e-5f)
        {
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, delta * MathUtil.Deg2Rad) * t.Rotation;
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

    private static int CurrentCell(NavGrid grid, Vector3 p) => grid.NearestWalkable(grid.ClampToCell(p));

    /// <summary>Holds a live field for the goal cell and the agent's cell settled in it; false when the goal cannot be reached.</summary>
    private bool EnsureField(ref AgentState s)
    {
        if (s.FieldValid)
        {
            return true;
        }

        NavMeshSurface? surface = s.Surface;
        if (surface?.Grid == null || s.GoalCell < 0)
        {
            return false;
        }

        GoalField route = surface.Fields.Get(s.GoalCell, World.FrameCount);
        s.Field = route;
        s.FieldGen = route.Generation;
        s.CornerFrom = -1;
        int cell = CurrentCell(surface.Grid, Transform.Position);
        return cell >= 0 && route.Resolve(cell);
    }
}
