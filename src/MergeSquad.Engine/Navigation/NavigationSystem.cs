using System.Numerics;
using MergeSquad.Engine.Threading;

namespace MergeSquad.Engine.Navigation;

/// <summary>
/// The navigation of one world: its baked surfaces and its walking agents. Each frame, after the
/// per-frame updates, every enabled agent takes its step: along its route, pushed apart from
/// the agents it overlaps, and held on walkable cells. The agents' settings, motion and routes
/// live here in one packed array while they are enabled, so the step walks memory in order.
/// </summary>
public sealed partial class NavigationSystem
{
    /// <summary>An agent that starts within this distance of a walkable cell is set onto it.</summary>
    public const float PlacementRange = 1f;

    private readonly World _world;
    private readonly List<NavMeshAgent> _agents = new();
    private readonly List<NavMeshSurface> _surfaces = new();
    private readonly AgentSeparation _separation = new();

    // Each enabled agent's state, at the agent's index in _agents: the step walks this in order.
    private AgentState[] _states = new AgentState[16];
    private Vector3[] _positions = new Vector3[16];
    private Vector3[] _steps = new Vector3[16];
    private Vector3[] _pushes = new Vector3[16];

    internal NavigationSystem(World world)
    {
        _world = world;
        _plan = new PlanChunks(this);
        _move = new MoveChunks(this);
    }

    /// <summary>Frames whose keeping apart of the agents was shared with helper threads.</summary>
    public long SharedSeparations { get; private set; }

    /// <summary>The world's <see cref="World.ShareAlways"/>, which sends every big crowd's chunks to the helpers.</summary>
    public bool ShareAlways
    {
        get => _world.ShareAlways;
        set => _world.ShareAlways = value;
    }

    /// <summary>Enabled agents, in the order they were enabled (with removals filled from the end).</summary>
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>Enabled surfaces, baked or not, in the order they were enabled.</summary>
    public IReadOnlyList<NavMeshSurface> Surfaces => _surfaces;

    /// <summary>The first baked surface with a walkable cell under the point; null when none.</summary>
    public NavMeshSurface? FindSurface(Vector3 worldPoint)
    {
        foreach (NavMeshSurface s in _surfaces)
        {
            if (s.IsOnSurface(worldPoint))
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>The nearest walkable point of the first baked surface whose area holds the point (or of the first baked surface).</summary>
    public bool SamplePosition(Vector3 worldPoint, out Vector3 onSurface)
    {
        NavMeshSurface? first = null;
        foreach (NavMeshSurface s in _surfaces)
        {
            if (s.Grid == null)
            {
                continue;
            }

            first ??= s;
            if (s.Grid.TryGetCell(worldPoint, out _))
            {
                return s.SamplePosition(worldPoint, out onSurface);
            }
        }

        if (first != null)
        {
            return first.SamplePosition(worldPoint, out onSurface);
        }

        onSurface = worldPoint;
        return false;
    }

    internal ref AgentState StateAt(int index) => ref _states[index];

    /// <summary>Takes an enabled agent's state into the array; returns its index.</summary>
    internal int RegisterAgent(in AgentState state)
    {
        int i = _agents.Count;
        if (i == _states.Length)
        {
            Array.Resize(ref _states, i * 2);
        }

        _states[i] = state;
        _agents.Add(state.Agent);
        return i;
    }

    /// <summary>Gives a disabled agent its state back, filling its slot from the end.</summary>
    internal AgentState UnregisterAgent(int i)
    {
        AgentState state = _states[i];
        int last = _agents.Count - 1;
        if (i != last)
        {
            _states[i] = _states[last];
            NavMeshAgent moved = _agents[last];
            _agents[i] = moved;
            moved.MovedTo(i);
        }

        _states[last] = default;
        _agents.RemoveAt(last);
        return state;
    }

    internal void RegisterSurface(NavMeshSurface surface)
    {
        if (!_surfaces.Contains(surface))
        {
            _surfaces.Add(surface);
        }
    }

    internal void UnregisterSurface(NavMeshSurface surface) => _surfaces.Remove(surface);

    internal void OnSurfaceBaked()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            _states[i].NeedsPlacement = true;
        }
    }

    internal void Update(float dt)
    {
        long frame = _world.FrameCount;
        foreach (NavMeshSurface s in _surfaces)
        {
            s.Fields.Sweep(frame);
        }

        int n = _agents.Count;
        if (n == 0)
        {
            return;
        }

        if (_positions.Length < n)
        {
            int size = Math.Max(n, _positions.Length * 2);
            _positions = new Vector3[size];
            _steps = new Vector3[size];
            _pushes = new Vector3[size];
        }

        if (dt <= 0f)
        {
            for (int i = 0; i < n; i++)
            {
                if (_states[i].NeedsPlacement)
                {
                    _states[i].NeedsPlacement = false;
                    Place(_states[i].Transform);
                }
            }

            return;
        }

        // Each agent's position and wanted step, on several threads for a big crowd: a chunk
        // reads its agents and their surfaces and writes only their own slots. What touches
        // shared state (a route field to fetch, a cell to settle, a corner to pick, a placement,
        // or a transform with a parent, whose world position reads its parent's caches) is left
        // for the pass after, which visits the agents in order like a single loop would.
        Span<float> radii = _separation.Radii(n);
        Span<bool> pushable = _separation.Pushable(n);
        Grow(n);
        _planDt = dt;
        _anyUnheld = 0;
        _parents.Warm();
        Share(_plan, n, _planPacer);
        for (int i = 0; i < n; i++)
        {
            ref AgentState a = ref _states[i];
            if (_deferred[i])
            {
                if (a.NeedsPlacement)
                {
                    a.NeedsPlacement = false;
                    Place(a.Transform);
                }

                Vector3 p = a.Transform.Position;
                _positions[i] = p;
                _steps[i] = NavMeshAgent.PlanStep(ref a, p, dt, frame);
                radii[i] = a.Radius;
                pushable[i] = a.Pushable;
                if (a.Transform.Parent is { } parent)
                {
                    _parents.Offer(parent);
                }

                continue;
            }

            GoalField? field = _fields[i];
            if (field == null)
            {
                continue;
            }

            _fields[i] = null;
            if (field.Generation == _fieldGens[i] && field.Wipes == _fieldWipes[i])
            {
                field.LastUsedFrame = frame;
                if (_remember[i])
                {
                    field.Remember(a.CornerFrom, a.CornerCell);
                }
            }
            else
            {
                // An earlier agent's route recycled this one's field, or started its search over:
                // its step again, from where it was.
                a.Velocity = _velocities[i];
                a.CornerCell = _cornerCells[i];
                a.CornerFrom = _cornerFroms[i];
                _steps[i] = NavMeshAgent.PlanStep(ref a, _positions[i], dt, frame);
                pushable[i] = a.Pushable;
            }
        }

        if (_separation.Compute(_world, _positions, _steps, _pushes, n))
        {
            SharedSeparations++;
        }

        if (_anyUnheld != 0)
        {
            // A moved parent moves what hangs below it: one after another, as they stand in the list.
            _move.RunChunk(0, n);
        }
        else
        {
            // Each chunk writes only its own agents' transforms: one stamp serves the pass.
            _parents.Warm();
            TransformClock clock = _world.TransformClock;
            clock.BeginPass();
            try
            {
                Share(_move, n, _movePacer);
            }
            finally
            {
                clock.EndPass();
            }
        }
    }

    private static bool FreeAt(NavGrid grid, float x, float z) =>
        grid.TryGetCell(new Vector3(x, 0f, z), out int c) && grid.IsWalkable(c);

    /// <summary>The move, or the part of it along one axis, that ends on a walkable cell; no move when neither does.</summary>
    private static Vector3 KeepOnWalkable(NavGrid grid, Vector3 from, Vector3 to)
    {
        if (!FreeAt(grid, from.X, from.Z))
        {
            // Already off the walkable cells (a bake changed under it): let it walk out.
            return to;
        }

        bool xSide = FreeAt(grid, to.X, from.Z);
        bool zSide = FreeAt(grid, from.X, to.Z);
        if (FreeAt(grid, to.X, to.Z) && (xSide || zSide))
        {
            return to;
        }

        if (xSide)
        {
            return new Vector3(to.X, from.Y, from.Z);
        }

        if (zSide)
        {
            return new Vector3(from.X, from.Y, to.Z);
        }

        return from;
    }

    /// <summary>Sets an agent that stands just off the walkable cells (inside an obstacle's margin) onto the nearest one.</summary>
    private void Place(Transform agent)
    {
        Vector3 p = agent.Position;
        foreach (NavMeshSurface s in _surfaces)
        {
            NavGrid? grid = s.Grid;
            if (grid == null || p.Y < grid.MinY || p.Y > grid.MaxY || !grid.TryGetCell(p, out int cell))
            {
                continue;
            }

            if (grid.IsWalkable(cell))
            {
                return;
            }

            int near = grid.NearestWalkable(cell);
            if (near < 0)
            {
                continue;
            }

            Vector3 c = grid.CellCenter(near);
            float dx = c.X - p.X, dz = c.Z - p.Z;
            if (dx * dx + dz * dz <= PlacementRange * PlacementRange)
            {
                agent.Position = new Vector3(c.X, p.Y, c.Z);
                return;
            }
        }
    }
}
