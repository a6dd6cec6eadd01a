/*
 * Reads the world positions of the first two soldiers once, then runs an endless one-second tween
 * that places the finger between their screen points; the targets must be stored before the
 * tween's first update uses them.
 */
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Tutorial;

/// <summary>The merge hint: a finger that slides, once a second, from the first soldier to the second on screen.</summary>
public sealed class TutorialManager : Behaviour
{
    public Vector3 target1;
    public Vector3 target2;
    public SceneObject finger = null!;
    public Camera cam = null!;

    public void MergeTutorial()
    {
        GetTargetLocation();
        MoveFinger();
    }

    public void GetTargetLocation()
    {
        GameManager gm = GameManager.Of(World)!;
        // Both entries are read without a count check, so the squad must already hold two
        // soldiers.
        target1 = gm.currentSoldiersInGame[0].Transform.Position;
        target2 = gm.currentSoldiersInGame[1].Transform.Position;
    }

    public void MoveFinger()
    {
        RectTransform rect = finger.RequireComponent<RectTransform>();
        float value = 0f;
        Tween.Value(finger, 0f, 1f, 1f, v => value = v)
            .SetEase(Ease.OutSine)
            .SetLoops(-1)
            .OnUpdate(() =>
            {
                // Projected again on every update, so the path follows a moving camera, while the
                // soldiers' positions stay as first read.
                Vector3 a = cam.WorldToScreenPoint(target1);
                Vector3 b = cam.WorldToScreenPoint(target2);
                Vector3 p = Vector3.Lerp(a, b, MathUtil.Clamp01(value));
                rect.Position = new Vector2(p.X, p.Y);
            });
    }
}
