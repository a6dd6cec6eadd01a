using System.Numerics;
using MergeSquad.Engine.Navigation;

namespace MergeSquad.Engine.Tests.Navigation;

/// <summary>A 10 x 10 ground at the origin with box obstacles, baked.</summary>
internal static class NavTestLevel
{
    public static NavMeshSurface Build(World world, params (Vector3 Center, Vector3 Size)[] walls)
    {
        foreach ((Vector3 center, Vector3 size) in walls)
        {
            SceneObject wall = world.CreateObject("Wall");
            wall.Transform.Position = center;
            wall.AddComponent<NavMeshObstacle>().Size = size;
        }

        SceneObject ground = world.CreateObject("Ground");
        NavMeshSurface surface = ground.AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(10f, 4f, 10f);
        surface.Bake();
        return surface;
    }

    /// <summary>A wall across the middle: 1 wide in x, 6 long in z, standing on the ground.</summary>
    public static (Vector3, Vector3) MiddleWall => (new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 6f));

    public static NavMeshAgent Agent(World world, Vector3 position, string name = "Agent")
    {
        SceneObject obj = world.CreateObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<NavMeshAgent>();
    }

    /// <summary>Ground distance from a point to the middle wall's outline (x in [-0.5, 0.5], z in [-3, 3]).</summary>
    public static float DistanceToMiddleWall(Vector3 p)
    {
        float dx = MathF.Max(MathF.Abs(p.X) - 0.5f, 0f);
        float dz = MathF.Max(MathF.Abs(p.Z) - 3f, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
