/*
 * Flies an air strike as four routines started together in Start, while Update moves the plane
 * along its forward axis. Steering lasts about 0.3 seconds and acceleration one second, so with
 * the default bombTime the bombs fall from about 1.0 to 1.4 seconds, on a settled course near top
 * speed. The last routine destroys the plane.
 */
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Squad;

/// <summary>The air strike: steers toward the nearest enemy for a moment, speeds up, drops five bombs, leaves after five seconds.</summary>
public sealed class Plane : Behaviour
{
    public Transform? nearestEnemy;
    public float bombTime = 1f;
    public Template bomb = null!;
    public float speed;

    protected override void Start()
    {
        speed = 15f;
        StartRoutine(PlaneLookAt());
        StartRoutine(StartBombing());
        StartRoutine(SpeedChange());
        StartRoutine(Destroy());
    }

    protected override void Update() => Transform.Position += Transform.Forward * (speed * World.DeltaTime);

    public IEnumerator<object?> PlaneLookAt()
    {
        float t = 0.3f;
        do
        {
            GameManager gm = GameManager.Of(World)!;
            SceneObject? first = gm.Roster.FirstLiving();
            if (first != null)
            {
                // The target is the enemy nearest to the first living soldier, not to the plane;
                // with no soldier left the previous target is kept.
                nearestEnemy = first.RequireComponent<ShootController>().GetClosestEnemy();
            }

            // With no target left the plane keeps its heading and flies on.
            if (nearestEnemy.IsAlive())
            {
                Vector3 e = nearestEnemy!.Position;
                // Aims at the plane's own height, so it turns without diving or climbing.
                Transform.LookAt(new Vector3(e.X, Transform.Position.Y, e.Z));
            }

            t -= World.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        while (t > 0f);
    }

    public IEnumerator<object?> SpeedChange()
    {
        float t = 1f;
        while (t > 0f)
        {
            // Ten units per second, added for one second, takes the speed from 15 to about 25.
            speed += 10f * World.DeltaTime;
            t -= World.DeltaTime;
            yield return Wait.EndOfFrame;
        }
    }

    public IEnumerator<object?> StartBombing()
    {
        yield return Wait.Seconds(bombTime);
        for (int i = 0; i < 5; i++)
        {
            World.Instantiate(bomb, Transform.Position, Transform.Rotation);
            if (i < 4)
            {
                yield return Wait.Seconds(0.1f);
            }
        }
    }

    public IEnumerator<object?> Destroy()
    {
        yield return Wait.Seconds(5f);
        SceneObject.Destroy();
    }
}
