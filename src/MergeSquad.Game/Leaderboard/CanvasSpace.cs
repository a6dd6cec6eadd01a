using MergeSquad.Engine.UI;

namespace MergeSquad.Game.Leaderboard;

/// <summary>
/// The leaderboard's "world" positions: reference units of the 1080 x 1920 canvas, measured from
/// the middle of the screen. Elements anchored at the middle keep the same position whatever the
/// window size, so a stored column lands in the same place after a restart in another window.
/// UI elements have no depth: z is always 0.
/// </summary>
public static class CanvasSpace
{
    public static Vector3 GetPosition(RectTransform rect)
    {
        World world = rect.World;
        float sf = world.Ui.ScaleFactor;
        Vector2 p = rect.Position;
        return new Vector3((p.X - world.Screen.Width * 0.5f) / sf, (p.Y - world.Screen.Height * 0.5f) / sf, 0f);
    }

    /// <summary>The position as the column stores it: kept to 1/64 of a unit, finer than any pixel, so a
    /// window whose scale is no power of two (a landscape one) stores the same column as any other.</summary>
    public static Vector3 GetStoredPosition(RectTransform rect)
    {
        Vector3 p = GetPosition(rect);
        return new Vector3(Snap(p.X), Snap(p.Y), Snap(p.Z));
    }

    public static void SetPosition(RectTransform rect, Vector3 position)
    {
        World world = rect.World;
        float sf = world.Ui.ScaleFactor;
        rect.Position = new Vector2(position.X * sf + world.Screen.Width * 0.5f, position.Y * sf + world.Screen.Height * 0.5f);
    }

    public const float Grain = 64f;

    private static float Snap(float v) => MathF.Round(v * Grain) / Grain;

    public static void SetY(RectTransform rect, float y)
    {
        Vector3 p = GetPosition(rect);
        SetPosition(rect, p with { Y = y });
    }

    /// <summary>Moves the element under another parent without moving it on the screen.</summary>
    public static void SetParentKeepingPlace(RectTransform rect, RectTransform parent)
    {
        Vector2 screen = rect.Position;
        rect.Transform.SetParent(parent.Transform, false);
        rect.Position = screen;
    }

    /// <summary>Tweens the element's y in canvas space; the tween belongs to the element's object.</summary>
    public static Tween TweenMoveY(this RectTransform rect, float to, float duration) =>
        Tween.ToFloat(rect.SceneObject, () => GetPosition(rect).Y, y => SetY(rect, y), to, duration);
}
