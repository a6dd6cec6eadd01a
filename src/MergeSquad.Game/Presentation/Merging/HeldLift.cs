using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Board;
using MergeSquad.Game.Presentation.EffectParts;

namespace MergeSquad.Game.Presentation.Merging;

/// <summary>
/// A soldier in the hand comes up off the board, a little larger, with its badge, and is drawn in
/// front of every other soldier: its drawn body and badge (they hang from <see cref="lift"/>) are
/// moved toward the camera along the line of sight, which keeps where it shows on screen, and
/// scaled back so it only grows by <see cref="Grow"/>. Let go, it settles back. Only drawn
/// children move; the soldier's own place, its colliders and every stored value are the game's,
/// and when the fight takes it off the board the lift stands exactly at rest.
/// </summary>
public sealed class HeldLift : Behaviour
{
    /// <summary>How much larger the held soldier shows.</summary>
    public const float Grow = 0.15f;

    /// <summary>How far up it comes, in world units at its own depth.</summary>
    public const float Rise = 0.35f;

    /// <summary>
    /// How far it is drawn toward the camera: more than the depth a tall front-row soldier's head
    /// gains over a back-row cell, so nothing on the board is drawn over the one in the hand.
    /// </summary>
    public const float Toward = 3.4f;

    public const float RiseSeconds = 0.1f;
    public const float SettleSeconds = 0.14f;

    public Transform lift = null!;

    /// <summary>Height of the body's middle over the feet, the point that keeps its place on screen.</summary>
    public float bodyMiddle = 0.9f;

    private Soldier? _soldier;
    private float _amount;

    protected override void Start() => _soldier = SceneObject.GetComponent<Soldier>();

    protected override void LateUpdate()
    {
        if (_soldier == null)
        {
            return;
        }

        if (!_soldier.notFighting)
        {
            Rest();
            return;
        }

        bool held = _soldier.dragged || World.Ui.PressedObject == SceneObject;
        float step = World.DeltaTime / (held ? RiseSeconds : SettleSeconds);
        _amount = Math.Clamp(_amount + (held ? step : -step), 0f, 1f);
        Camera? cam = World.Rendering.MainCamera;
        if (_amount <= 0f || cam == null)
        {
            Rest();
            return;
        }

        float e = Motion.OutCubic(_amount);
        Vector3 up = Vector3.UnitY;
        Vector3 middle = Transform.Position + up * (bodyMiddle + Rise * e);
        Vector3 toCamera = cam.Transform.Position - middle;
        float far = toCamera.Length();
        float toward = MathF.Min(Toward, far * 0.45f) * e;
        Vector3 shown = middle + toCamera / far * toward;
        float k = (1f + Grow * e) * (far - toward) / far;
        lift.LocalScale = new Vector3(k);
        lift.LocalPosition = Transform.InverseTransformPoint(shown - up * (bodyMiddle * k));
    }

    private void Rest()
    {
        _amount = 0f;
        if (lift.LocalPosition != Vector3.Zero || lift.LocalScale != Vector3.One)
        {
            lift.LocalPosition = Vector3.Zero;
            lift.LocalScale = Vector3.One;
        }
    }
}
