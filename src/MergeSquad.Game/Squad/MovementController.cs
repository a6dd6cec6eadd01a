/*
 * Takes the squad from the board into the fight, then drives it each frame. DeploySoldiers starts
 * the camera move, the soldiers' runs and the JoystickActivate routine, which hands over control
 * in timed steps: joystick and controller after one second, guns after two. Update moves the squad
 * only while the controller is enabled, and aims only once a finished run has set lookEnemies. The
 * soldiers, enemies, roster and joystick are reached through the game manager, fetched in Awake.
 */
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Board;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Squad;

/// <summary>
/// The squad mover: deploys the board into the fight formation, steers with the joystick under
/// gravity, feeds the soldiers' animators and turns every gun toward its nearest enemy.
/// </summary>
public sealed class MovementController : Behaviour
{
    public CharacterController controller = null!;
    public Vector3 playerVelocity;
    public bool groundedPlayer;
    public float playerSpeed = 2.3f;
    public float gravityValue = -9.81f;
    public SceneObject creativeButton = null!;
    public SceneObject fightButton = null!;
    public List<Transform> soldierAreas = new();
    public List<SceneObject> socketsMesh = new();
    public Camera cam = null!;
    public SceneObject infinityImg = null!;
    public bool camFollowActivated;
    public GameManager gm = null!;
    public bool firstRun;
    public bool lookEnemies;
    public float value = 60f;

    /// <summary>
    /// Scratch buffers for LookClosestEnemies, kept between frames so aiming need not allocate.
    /// They only grow, so after a call just the first entries, one per live gun, are valid.
    /// </summary>
    private Vector3[] _aimFrom = Array.Empty<Vector3>();
    private Transform?[] _aimAt = Array.Empty<Transform?>();
    private float[] _aimDistance = Array.Empty<float>();
    private readonly NearestEach _nearest = new();

    protected override void Awake()
    {
        controller = SceneObject.RequireComponent<CharacterController>();
        gm = GameManager.Of(World)!;
    }

    /// <summary>The Fight button: every soldier runs to its area, the camera turns to the fight view, the enemies show.</summary>
    public void DeploySoldiers()
    {
        Cam rig = cam.SceneObject.RequireComponent<Cam>();
        cam.Transform.TweenMove(rig.camFightPos.Position, 1f);
        StartRoutine(FieldOfView());
        foreach (SceneObject mesh in socketsMesh)
        {
            mesh.SetActive(false);
        }

        for (int i = 0; i < gm.currentSoldiersInGame.Count; i++)
        {
            SceneObject soldierObj = gm.currentSoldiersInGame[i];
            Soldier soldier = soldierObj.RequireComponent<Soldier>();
            // Soldier i takes area i, so there must be at least as many areas as soldiers, or the
            // index throws.
            Transform area = soldierAreas[i];
            Area areaComponent = area.SceneObject.RequireComponent<Area>();
            Animator? anim = soldier.animator;
            gm.Roster.Deploy(soldierObj.RequireComponent<ShootController>(), anim);
            // A soldier whose area is already taken still goes through the roster's Deploy above,
            // but skips the run, the parenting and the flags below.
            if (areaComponent.filled)
            {
                continue;
            }

            anim?.SetBool("Run", true);
            Vector3 target = area.Position;
            soldierObj.Transform.LookAtHorizontal(target);
            soldierObj.Transform.TweenMove(target, 1f).OnComplete(() =>
            {
                // The first run to finish switches aiming on for the whole squad; until then the
                // guns are not turned from here.
                firstRun = true;
                lookEnemies = true;
                anim?.SetBool("Run", false);
            });
            soldierObj.Transform.SetParent(area, worldPositionStays: true);
            areaComponent.filled = true;
            soldier.notFighting = false;
            soldier.soldierLevelText.SetActive(false);
        }

        foreach (SceneObject enemy in gm.enemies)
        {
            SkinnedMeshRenderer? body = enemy.IsAlive() ? enemy.GetComponentInChildren<SkinnedMeshRenderer>(true) : null;
            if (body != null)
            {
                body.Enabled = true;
            }
        }

        StartRoutine(JoystickActivate());
    }

    /// <summary>
    /// Every live gun, in list order, turns toward its nearest enemy. The same as asking each gun
    /// in turn (nothing moves between the asks), but the enemies are read once for the whole squad.
    /// </summary>
    public void LookClosestEnemies()
    {
        List<ShootController> guns = gm.soldierShootControlComponent;
        if (_aimFrom.Length < guns.Count)
        {
            _aimFrom = new Vector3[guns.Count];
            _aimAt = new Transform?[guns.Count];
            _aimDistance = new float[guns.Count];
        }

        int n = 0;
        for (int i = 0; i < guns.Count; i++)
        {
            if (guns[i].IsAlive())
            {
                // Live guns are packed together: with guns live, dead, live, the third gun's
                // position lands in slot 1 and n ends at 2.
                _aimFrom[n++] = guns[i].Transform.Position;
            }
        }

        _nearest.Find(World, gm.enemies, _aimFrom.AsSpan(0, n), _aimAt, _aimDistance);
        int k = 0;
        for (int i = 0; i < guns.Count; i++)
        {
            if (guns[i].IsAlive())
            {
                // k steps only on live guns, in the same order as the packing loop, so each gun
                // gets its own answer; a different test or order here would mix up the targets.
                guns[i].TurnToward(_aimAt[k++]);
            }
        }
    }

    public IEnumerator<object?> FieldOfView()
    {
        // The tween drives the value field, 60 by default, up to 80, and each tween update copies
        // it to the camera.
        Tween.ToFloat(SceneObject, () => value, v => value = v, 80f, 1f).OnUpdate(() => cam.FieldOfView = value);
        yield return Wait.Seconds(1f);
    }

    public IEnumerator<object?> JoystickActivate()
    {
        creativeButton.SetActive(false);
        fightButton.SetActive(false);
        gm.enemyCountBar.Transform.Parent?.SceneObject.SetActive(true);
        gm.incomeButton.SetActive(false);
        // Lasts as long as the soldiers' runs and the camera move, so steering starts once the
        // squad is in formation.
        yield return Wait.Seconds(1f);

        gm.joystick.SceneObject.SetActive(true);
        controller.Enabled = true;
        if (StoredSettings.Of(World).Get(StoredKeys.Level) <= 2)
        {
            infinityImg.SetActive(true);
        }

        yield return Wait.Seconds(1f);
        camFollowActivated = true;
        foreach (SceneObject s in gm.currentSoldiersInGame)
        {
            if (s.IsAlive())
            {
                s.RequireComponent<ShootController>().Enabled = true;
            }
        }

        infinityImg.SetActive(false);
    }

    protected override void Update()
    {
        float dt = World.DeltaTime;
        groundedPlayer = controller.IsGrounded;
        // Without this reset the fall speed would keep building up on the ground. Gravity is added
        // again below, so at a dt of 0.02 a standing squad is still pushed down at about 0.196.
        if (groundedPlayer && playerVelocity.Y < 0f)
        {
            playerVelocity.Y = 0f;
        }

        float h = gm.joystick.Horizontal;
        float v = gm.joystick.Vertical;
        var move = new Vector3(h, 0f, v);
        if (controller.Enabled)
        {
            controller.Move(move * dt * playerSpeed);
        }

        if (move != Vector3.Zero)
        {
            Transform.Forward = move;
            // Tripled and clamped, so the animation input is full from a third of the stick's
            // travel while the movement stays proportional: 0.2 gives 0.6, 0.5 gives 1.
            float ah = Math.Clamp(h * 3f, -1f, 1f);
            float av = Math.Clamp(v * 3f, -1f, 1f);
            foreach (Animator? a in gm.Roster.Animators)
            {
                if (a.IsAlive())
                {
                    a!.SetFloat("Horizontal", ah);
                    a.SetFloat("Vertical", av);
                }
            }
        }
        else if (firstRun)
        {
            foreach (Animator? a in gm.Roster.Animators)
            {
                if (a.IsAlive())
                {
                    // The stick is at rest, so this clears the last direction from the animators;
                    // before the first run ends they are left alone.
                    a!.SetFloat("Horizontal", h);
                    a.SetFloat("Vertical", v);
                }
            }
        }

        if (lookEnemies)
        {
            LookClosestEnemies();
        }

        playerVelocity.Y += gravityValue * dt;
        if (controller.Enabled)
        {
            controller.Move(playerVelocity * dt);
        }
    }
}
