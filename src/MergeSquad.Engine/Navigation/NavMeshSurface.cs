using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Navigation;

/// <summary>
/// A walkable ground area that agents find their way over. <see cref="Bake"/> lays a square grid
/// over the rectangle around the object (<see cref="Center"/>, <see cref="Size"/>; axis-aligned,
/// the object's turn is ignored) at the ground height <c>position.y + Center.y</c>, and blocks
/// every cell near a solid obstacle: <see cref="NavMeshObstacle"/> boxes and, with
/// <see cref="UseColliders"/>, the solid box colliders of the level. Obstacles are grown by
/// <see cref="AgentRadius"/> so an agent's centre can stand on any free cell without its body
/// touching a wall. Things below <see cref="StepHeight"/> (the ground itself) or above
/// <see cref="AgentHeight"/> do not block.
/// </summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>Largest grid a bake accepts; past it the cell size is too fine for the area.</summary>
    public const int MaxCells = 4_000_000;

    /// <summary>How far below the ground a point may lie and still count as standing on it.</summary>
    public const float BelowGroundTolerance = 1f;

    private readonly List<int> _cornerCells = new();
    private float _cellSize = 0.25f;
    private Vector3 _size = new(20f, 4f, 20f);
    private float _agentRadius = 0.5f;

    /// <summary>Edge of one grid cell in world units.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Cell size must be a finite number above 0.");
            }

            _cellSize = value;
        }
    }

    /// <summary>Offset of the middle of the ground rectangle from the object's position (world axes).</summary>
    public Vector3 Center { get; set; }

    /// <summary>Width (x) and depth (z) of the rectangle, and the height (y) above the ground that still counts as on the surface.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0f && value.Y >= 0f && value.Z > 0f) || !float.IsFinite(value.X + value.Y + value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Surface size needs a width and depth above 0 and a height of 0 or more.");
            }

            _size = value;
        }
    }

    /// <summary>How far obstacles are grown: the body radius of the agents that walk here.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Agent radius must be a finite number of 0 or more.");
            }

            _agentRadius = value;
        }
    }

    /// <summary>Obstacles that reach no higher than this above the ground are walked over.</summary>
    public float StepHeight { get; set; } = 0.3f;

    /// <summary>Obstacles that start higher than this above the ground are walked under.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Solid box colliders count as obstacles (besides <see cref="NavMeshObstacle"/> boxes).</summary>
    public bool UseColliders { get; set; } = true;

    /// <summary>Layer mask of the colliders that count as obstacles.</summary>
    public int ColliderLayers { get; set; } = ~0;

    /// <summary>The grid of the last bake; null before the first.</summary>
    public NavGrid? Grid { get; private set; }

    public bool IsBaked => Grid != null;

    /// <summary>Grows with every bake, so agents know to plan again.</summary>
    public int BakeCount { get; private set; }

    internal GoalFieldCache Fields { get; } = new();

    /// <summary>Sets <see cref="Center"/> and <see cref="Size"/> so the surface covers the given world box; the ground is at its bottom.</summary>
    public void SetWorldBounds(Vector3 min, Vector3 max)
    {
        Vector3 lo = Vector3.Min(min, max), hi = Vector3.Max(min, max);
        Size = hi - lo;
        Vector3 p = Transform.Position;
        Center = new Vector3((lo.X + hi.X) * 0.5f - p.X, lo.Y - p.Y, (lo.Z + hi.Z) * 0.5f - p.Z);
    }

    /// <summary>Builds the walkable grid from the obstacles that exist now.</summary>
    public void Bake()
    {
        float cs = _cellSize;
        int width = Math.Max(1, (int)MathF.Ceiling(_size.X / cs - 1e-4f));
        int depth = Math.Max(1, (int)MathF.Ceiling(_size.Z / cs - 1e-4f));
        if ((long)width * depth > MaxCells)
        {
            throw new InvalidOperationException(
                $"Surface on '{SceneObject.Name}' would need {(long)width * depth} cells ({width} x {depth}); the limit is {MaxCells}. Use larger cells or a smaller size.");
        }

        Vector3 middle = Transform.Position + Center;
        float groundY = middle.Y;
        var origin = new Vector2(middle.X - width * cs * 0.5f, middle.Z - depth * cs * 0.5f);
        var grid = new NavGrid(origin, cs, width, depth, groundY, groundY - BelowGroundTolerance, groundY + _size.Y);

        var footprints = new List<ObstacleFootprint>();
        foreach (NavMeshObstacle o in World.FindAll<NavMeshObstacle>())
        {
            if (o.IsActiveAndEnabled)
            {
                footprints.Add(o.Footprint());
            }
        }

        if (UseColliders)
        {
            foreach (BoxCollider box in World.FindAll<BoxCollider>())
            {
                if (BlocksAsCollider(box))
                {
                    footprints.Add(ObstacleFootprint.FromBox(box.Transform.LocalToWorldMatrix, box.Center, box.Size));
                }
            }
        }

        float low = groundY + StepHeight, high = groundY + AgentHeight;
        float margin = _agentRadius + cs * 0.5f;
        foreach (ObstacleFootprint f in footprints)
        {
            if (f.MaxY <= low || f.MinY >= high)
            {
                continue;
            }

            Block(grid, f, margin);
        }

        grid.FinishBake();
        Grid = grid;
        Fields.Reset(grid);
        BakeCount++;
        World.Navigation.OnSurfaceBaked();
    }

    /// <summary>True when the point stands on a walkable cell of this surface.</summary>
    public bool IsOnSurface(Vector3 worldPoint) => Grid != null && Grid.IsWalkable(worldPoint);

    /// <summary>The nearest point of the surface to <paramref name="worldPoint"/>: the point itself on a walkable cell, else the centre of the nearest walkable cell.</summary>
    public bool SamplePosition(Vector3 worldPoint, out Vector3 onSurface)
    {
        int cell = ResolveGoal(worldPoint, out onSurface);
        return cell >= 0;
    }

    /// <summary>
    /// The smoothed route between two points, as corner points from <paramref name="from"/> to the
    /// (nearest walkable) end. False, with no corners, when either end is off the grid's walkable
    /// cells or no route joins them.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        NavGrid? grid = Grid;
        if (grid == null || !grid.TryGetCell(from, out int start))
        {
            return false;
        }

        start = grid.NearestWalkable(start);
        int goal = ResolveGoal(to, out Vector3 goalPoint);
        if (start < 0 || goal < 0)
        {
            return false;
        }

        GoalField field = Fields.Get(goal, World.FrameCount);
        if (!field.Resolve(start))
        {
            return false;
        }

        corners.Add(from);
        _cornerCells.Clear();
        field.AppendCorners(start, _cornerCells);
        for (int i = 0; i < _cornerCells.Count - 1; i++)
        {
            corners.Add(grid.CellCenter(_cornerCells[i]));
        }

        corners.Add(goalPoint);
        return true;
    }

    /// <summary>The goal cell for a wanted point and the point to walk to; -1 when the grid has no walkable cell.</summary>
    internal int ResolveGoal(Vector3 target, out Vector3 point)
    {
        NavGrid? grid = Grid;
        point = target;
        if (grid == null)
        {
            return -1;
        }

        if (grid.TryGetCell(target, out int cell) && grid.IsWalkable(cell))
        {
            return cell;
        }

        int near = grid.NearestWalkable(grid.ClampToCell(target));
        if (near >= 0)
        {
            point = grid.CellCenter(near);
        }

        return near;
    }

    internal override void OnEngineEnable() => World.Navigation.RegisterSurface(this);

    internal override void OnEngineDisable() => World.Navigation.UnregisterSurface(this);

    private bool BlocksAsCollider(BoxCollider box)
    {
        if (!box.IsActiveAndEnabled || box.IsTrigger || (ColliderLayers & (1 << box.SceneObject.Layer)) == 0)
        {
            return false;
        }

        // Walkers and moving bodies are not part of the level's layout.
        if (box.GetComponent<NavMeshAgent>() != null)
        {
            return false;
        }

        Rigidbody? body = box.GetComponent<Rigidbody>();
        return body == null || body.IsKinematic;
    }

    private static void Block(NavGrid grid, in ObstacleFootprint f, float margin)
    {
        float cs = grid.CellSize;
        Vector2 min = f.Min - new Vector2(margin), max = f.Max + new Vector2(margin);
        int x0 = Math.Max(0, (int)MathF.Floor((min.X - grid.Origin.X) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((min.Y - grid.Origin.Y) / cs));
        int x1 = Math.Min(grid.Width - 1, (int)MathF.Floor((max.X - grid.Origin.X) / cs));
        int z1 = Math.Min(grid.Depth - 1, (int)MathF.Floor((max.Y - grid.Origin.Y) / cs));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var c = new Vector2(grid.Origin.X + (x + 0.5f) * cs, grid.Origin.Y + (z + 0.5f) * cs);
                if (f.DistanceTo(c) < margin)
                {
                    grid.SetWalkable(grid.CellIndex(x, z), false);
                }
            }
        }
    }
}
