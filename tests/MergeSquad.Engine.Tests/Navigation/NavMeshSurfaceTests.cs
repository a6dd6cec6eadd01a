/*
 * Checks which ground a baked NavMeshSurface counts as walkable and what paths it returns over it.
 * A test fills a new World with box colliders or obstacles, sets the surface's size or world
 * bounds, calls Bake, and then asks IsOnSurface, CalculatePath or the grid itself. That order
 * matters: the grid is made by the bake, so the blocking shapes and the bounds have to be in place
 * first. No state is shared between tests, and the expected points follow from the sizes given in
 * the test or in NavTestLevel.
 */
using System.Numerics;
using MergeSquad.Engine.Navigation;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Navigation;

public class NavMeshSurfaceTests
{
    [Fact]
    public void A_path_around_a_wall_keeps_clear_of_its_grown_outline_and_is_smoothed()
    {
        var world = new World();
        NavMeshSurface surface = NavTestLevel.Build(world, NavTestLevel.MiddleWall);
        NavGrid grid = surface.Grid!;
        var corners = new List<Vector3>();

        Assert.True(surface.CalculatePath(new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f), corners));

        // The two ends come back exactly as they were asked for, not moved to the centre of a grid
        // cell.
        Assert.Equal(new Vector3(-3f, 0f, 0f), corners[0]);
        Assert.Equal(new Vector3(3f, 0f, 0f), corners[^1]);
        // Around one end of the wall: two turning points, not a staircase of cells.
        Assert.InRange(corners.Count, 3, 5);
        float length = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            Vector3 a = corners[i - 1], b = corners[i];
            length += Vector3.Distance(a, b);
            // Samples lie at most 0.02 apart, so a segment cannot cut across a blocked cell by
            // more than a sliver unnoticed. Adding 1 keeps steps above zero, so a segment of zero
            // length does not divide by zero below.
            int steps = (int)(Vector3.Distance(a, b) / 0.02f) + 1;
            for (int s = 0; s <= steps; s++)
            {
                Vector3 p = Vector3.Lerp(a, b, s / (float)steps);
                Assert.True(grid.TryGetCell(p, out int cell) && grid.IsWalkable(cell), $"segment point {p} is on a blocked cell");
                // Clearance is measured from the cell's centre, not from the sample. A sample can
                // lie nearer the wall than the agent radius while its cell's centre is still
                // outside the grown outline.
                float clearance = NavTestLevel.DistanceToMiddleWall(grid.CellCenter(cell));
                Assert.True(clearance >= surface.AgentRadius, $"cell at {grid.CellCenter(cell)} lies {clearance} from the wall, inside its grown outline");
            }
        }

        // The taut route around the grown wall is about 10.4 long; a grid walk without smoothing is over 11.
        Assert.InRange(length, 10.3f, 10.9f);
    }

    [Fact]
    public void Solid_box_colliders_block_but_triggers_moving_bodies_and_low_steps_do_not()
    {
        var world = new World();
        // Five cases side by side, 2 apart in x, with one difference each. The first three stand
        // from y 0 to 1 and differ in being solid, a trigger or a moving body; the step is solid
        // but only 0.2 high; the floor's top lies at y 0, level with the surface, so it must not
        // block the ground it forms.
        Box(world, "Solid", new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        Box(world, "Trigger", new Vector3(-1f, 0.5f, 0f), new Vector3(1f, 1f, 1f)).IsTrigger = true;
        Box(world, "Body", new Vector3(1f, 0.5f, 0f), new Vector3(1f, 1f, 1f)).SceneObject.AddComponent<Rigidbody>();
        Box(world, "Step", new Vector3(3f, 0.1f, 0f), new Vector3(1f, 0.2f, 1f));
        Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        NavMeshSurface surface = world.CreateObject("Ground").AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(10f, 4f, 10f);
        surface.Bake();

        Assert.False(surface.IsOnSurface(new Vector3(-3f, 0f, 0f)));
        Assert.True(surface.IsOnSurface(new Vector3(-1f, 0f, 0f)));
        Assert.True(surface.IsOnSurface(new Vector3(1f, 0f, 0f)));
        Assert.True(surface.IsOnSurface(new Vector3(3f, 0f, 0f)));
        Assert.True(surface.IsOnSurface(new Vector3(0f, 0f, 4f)));
    }

    [Fact]
    public void A_turned_obstacle_blocks_its_turned_outline_not_the_box_around_it()
    {
        var world = new World();
        SceneObject wall = world.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0.5f, 0f);
        wall.Transform.Rotation = MathUtil.Euler(0f, 45f, 0f);
        // Half the length is 3, so along the diagonal the wall reaches about 2.12 in x and in z.
        // The upright square around it reaches about 2.3, so the free points at 1.8 below lie
        // inside that square but about 2.5 from the wall's middle line.
        wall.AddComponent<NavMeshObstacle>().Size = new Vector3(0.5f, 1f, 6f);
        NavMeshSurface surface = world.CreateObject("Ground").AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(10f, 4f, 10f);
        surface.Bake();

        // The wall runs along the diagonal x = z.
        Assert.False(surface.IsOnSurface(new Vector3(1.5f, 0f, 1.5f)));
        Assert.False(surface.IsOnSurface(new Vector3(-1.5f, 0f, -1.5f)));
        // Corners of the square that would hold it are free.
        Assert.True(surface.IsOnSurface(new Vector3(1.8f, 0f, -1.8f)));
        Assert.True(surface.IsOnSurface(new Vector3(-1.8f, 0f, 1.8f)));
    }

    /// <summary>
    /// The wall ends at x 0.5, yet 0.9 is blocked and 1.2 is free, because the outline is grown by
    /// the agent radius. At z 4 the point is past the wall's end at 3, and x 6 is off the ground,
    /// which ends at 5. In height, 5 above the ground is refused while 0.5 below it still counts.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f, 0f, true)]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0.9f, 0f, 0f, false)]
    [InlineData(1.2f, 0f, 0f, true)]
    [InlineData(0f, 0f, 4f, true)]
    [InlineData(6f, 0f, 0f, false)]
    [InlineData(-3f, 5f, 0f, false)]
    [InlineData(-3f, -0.5f, 0f, true)]
    public void Points_are_on_the_surface_only_on_walkable_cells_within_its_height(float x, float y, float z, bool expected)
    {
        var world = new World();
        NavMeshSurface surface = NavTestLevel.Build(world, NavTestLevel.MiddleWall);

        Assert.Equal(expected, surface.IsOnSurface(new Vector3(x, y, z)));
        // The world-wide lookup has to agree with the surface's own answer, so a point that is off
        // the surface must not find it.
        Assert.Equal(expected, world.Navigation.FindSurface(new Vector3(x, y, z)) == surface);
    }

    [Fact]
    public void Nothing_is_walkable_before_the_bake_and_bounds_can_be_given_in_world_space()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("Ground");
        // The object stands far from the bounds set below. Bounds wrongly taken as relative to it
        // would land near (100, 100), and the point asked about would miss them.
        obj.Transform.Position = new Vector3(100f, 0f, 100f);
        NavMeshSurface surface = obj.AddComponent<NavMeshSurface>();
        surface.SetWorldBounds(new Vector3(-2f, 1f, 0f), new Vector3(2f, 3f, 8f));

        Assert.False(surface.IsOnSurface(new Vector3(0f, 1f, 4f)));
        surface.Bake();

        NavGrid grid = surface.Grid!;
        // The bounds are 4 by 8 on the ground, so 16 by 32 cells means cells of 0.25. The ground
        // height is the lower y of the bounds, here 1, not the object's own y.
        Assert.Equal(16, grid.Width);
        Assert.Equal(32, grid.Depth);
        Assert.Equal(1f, grid.GroundY);
        Assert.True(surface.IsOnSurface(new Vector3(0f, 1f, 4f)));
        Assert.False(surface.IsOnSurface(new Vector3(0f, 1f, 8.5f)));
    }

    /// <summary>
    /// Places a box by its centre and returns the collider, so a caller can make it a trigger or
    /// reach its object to add a body before the bake.
    /// </summary>
    private static BoxCollider Box(World world, string name, Vector3 center, Vector3 size)
    {
        SceneObject obj = world.CreateObject(name);
        obj.Transform.Position = center;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
