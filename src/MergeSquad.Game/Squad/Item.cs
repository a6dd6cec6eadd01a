/*
 * Carries a pickup from where it was dropped to the squad mover, then hands its effect to the game
 * manager. Awake starts the flight, which sets the position once a frame, while Update separately
 * keeps the object facing the main camera.
 */
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Squad;

/// <summary>A dropped pickup: it flies on an arc into the moving squad in one second, then runs its power-up.</summary>
public sealed class Item : Behaviour
{
    public enum ItemType
    {
        Money = 0,
        Damage = 1,
        PlayerSpeed = 2,
        PlanePowerUp = 3,
        None = 4,
    }

    public ItemType itemType;

    protected override void Awake() => StartRoutine(FlyToPlayer());

    protected override void Update()
    {
        Camera? camera = World.Rendering.MainCamera;
        if (camera != null)
        {
            Transform.LookAt(camera.Transform.Position);
        }
    }

    public IEnumerator<object?> FlyToPlayer()
    {
        float t = 0f;
        Vector3 p0 = Transform.Position;
        while (t < 1f)
        {
            GameManager gm = GameManager.Of(World)!;
            Vector3 p2 = gm.mover.Position;
            // The curve's control point sits halfway at height 2 and shifts with the mover, which
            // is read again each pass. Between two ends at height 0, k = 0.5 gives height 1, not
            // 2.
            var p1 = new Vector3((p0.X + p2.X) / 2f, 2f, (p0.Z + p2.Z) / 2f);
            float k = MathUtil.Clamp01(t);
            Vector3 a = p0 + (p1 - p0) * k;
            Vector3 b = p1 + (p2 - p1) * k;
            Transform.Position = a + (b - a) * k;
            t += World.DeltaTime;
            yield return Wait.EndOfFrame;
        }

        GameManager.Of(World)!.PowerUp((int)itemType);
        GameManager.Of(World)!.Feedback.RaisePickupCollected(itemType, Transform.Position);
        SceneObject.Destroy();
    }
}
