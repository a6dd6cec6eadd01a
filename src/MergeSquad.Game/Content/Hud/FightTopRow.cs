using Place = MergeSquad.Game.Content.Hud.HudLayout.Place;
using Room = MergeSquad.Game.Content.Hud.HudLayout.Room;

namespace MergeSquad.Game.Content.Hud;

/// <summary>
/// The portrait fight's top HUD: the level and money pills drawn smaller and higher, and the enemy
/// bar right under them, so the band they take ends well above where the view puts the enemies'
/// front rows (at fight start they stand from about a tenth of the height down).
/// </summary>
public static class FightTopRow
{
    public const float PillScale = 0.72f;
    public const float Edge = 40f;
    public const float Top = 20f;

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 TopMiddle = new(0.5f, 1f);

    /// <summary>Reference units from the top that the slim row takes, at the reference room.</summary>
    public const float Band = Top + 110f * PillScale + 16f + 52f;

    private static float RowY => -(Top + 55f * PillScale);

    /// <summary>
    /// Reference units from the top that the fight's top row takes in a room: this slim row, fitted
    /// down with the rest of the portrait layout, or the landscape row.
    /// </summary>
    public static float BottomIn(Vector2 canvas) =>
        canvas.X > canvas.Y ? LandscapePlaces.TopRowBottom : Band * HudLayout.PortraitFit(canvas);

    public static Place LevelPill(Room r)
    {
        float g = HudLayout.PortraitFit(r.Canvas);
        return new Place(TopLeft, new Vector2(Edge + 190f * PillScale, RowY) * g, PillScale * g);
    }

    public static Place MoneyPill(Room r)
    {
        float g = HudLayout.PortraitFit(r.Canvas);
        return new Place(TopRight, new Vector2(-(Edge + 170f * PillScale), RowY) * g, PillScale * g);
    }

    public static Place EnemyBar(Room r)
    {
        float g = HudLayout.PortraitFit(r.Canvas);
        return new Place(TopMiddle, new Vector2(0f, -(Band - 26f)) * g, g);
    }
}
