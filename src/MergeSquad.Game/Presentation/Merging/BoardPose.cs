using MergeSquad.Game.Board;
using MergeSquad.Game.Content.Scenes;

namespace MergeSquad.Game.Presentation.Merging;

/// <summary>
/// How a soldier shows itself on the board: its body turned three-quarters toward the camera, so
/// face, gear and gun read at a glance, and its tier badge where no other soldier hides it and it
/// hides no one (at the feet in the front row; over the head, turned to the camera, in the back row,
/// where nothing stands behind). When the fight takes it off the board, the body turns back to face
/// along the soldier's own heading within a fraction of a second, long before its gun is switched
/// on, and ends exactly square, so the gun's fire point is where it always was. Only drawn children
/// move: the soldier's own transform and colliders are the game's.
/// </summary>
public sealed class BoardPose : Behaviour
{
    /// <summary>On the cell just in front of the feet, toward the camera, lying flat, on the side away from the gun.</summary>
    public static readonly Vector3 AtFeet = new(0.26f, 0.035f, -0.42f);

    /// <summary>The body's turn on the board, degrees about the vertical.</summary>
    public const float BoardTurn = 150f;

    /// <summary>Seconds the body takes to turn back to the front at the fight.</summary>
    public const float TurnBack = 0.3f;

    public Transform badge = null!;
    public Transform model = null!;

    /// <summary>Height of the badge over a back-row soldier's head.</summary>
    public float overHead = 2f;

    private Soldier? _soldier;
    private int _row = -1;
    private float _turnLeft = -1f;
    private Quaternion _turnFrom;

    protected override void Start()
    {
        _soldier = SceneObject.GetComponent<Soldier>();
        if (_soldier != null && _soldier.notFighting)
        {
            model.LocalEulerAngles = new Vector3(0f, BoardTurn, 0f);
        }
    }

    protected override void LateUpdate()
    {
        if (_soldier == null)
        {
            return;
        }

        if (!_soldier.notFighting)
        {
            TurnToFront();
            return;
        }

        int row = Transform.Position.Z > GameScene.BoardCentre.Z ? 1 : 0;
        if (row == _row)
        {
            return;
        }

        _row = row;
        if (row == 0)
        {
            badge.LocalPosition = AtFeet;
            badge.LocalEulerAngles = Vector3.Zero;
        }
        else
        {
            badge.LocalPosition = new Vector3(0f, overHead, 0f);
            badge.LocalEulerAngles = new Vector3(GameScene.CameraPitch - 90f, 0f, 0f);
        }
    }

    private void TurnToFront()
    {
        if (_turnLeft < 0f)
        {
            _turnFrom = model.LocalRotation;
            _turnLeft = TurnBack;
        }

        _turnLeft -= World.DeltaTime;
        if (_turnLeft > 0f)
        {
            float k = 1f - _turnLeft / TurnBack;
            model.LocalRotation = Quaternion.Slerp(_turnFrom, Quaternion.Identity, 1f - (1f - k) * (1f - k));
            return;
        }

        model.LocalRotation = Quaternion.Identity;
        Enabled = false;
    }
}
