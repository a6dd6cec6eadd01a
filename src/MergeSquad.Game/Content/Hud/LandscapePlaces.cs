using MergeSquad.Game.Content.Scenes;
using Place = MergeSquad.Game.Content.Hud.HudLayout.Place;
using Room = MergeSquad.Game.Content.Hud.HudLayout.Room;

namespace MergeSquad.Game.Content.Hud;

/// <summary>
/// Where the level screen's pieces go in a landscape window, in reference units of the room the
/// window has. The merge phase: RECRUIT, FIGHT and INCOME in one row under the board (which the
/// camera's framing puts in the middle half of the width, above <see cref="ShapeFraming.MergeTargetBottom"/>).
/// The fight: the level, the enemy bar and the money in one slim row at the top, inside the band
/// the framing keeps clear, and the stick at the bottom left. The level end: the banner, the reward
/// and NEXT in the left half, the leaderboard in the right half, and the three in the middle once
/// the leaderboard is gone. Groups that would not fit the room
/// (a large UI scale on a small window) shrink to fit.
/// </summary>
public static class LandscapePlaces
{
    public const float Margin = 30f;
    public const float PillScale = 0.8f;

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>Centre height of the top row, from the top.</summary>
    private static float TopRowY => -(Margin + 55f * PillScale);

    public static Place LevelPill(Room r) => new(TopLeft, new Vector2(Margin + 190f * PillScale, TopRowY), PillScale);

    public static Place MoneyPill(Room r) => new(TopRight, new Vector2(-(Margin + 170f * PillScale), TopRowY), PillScale);

    /// <summary>Between the pills, as wide as the room between them allows.</summary>
    public static Place EnemyBar(Room r)
    {
        float room = r.Width - 2f * (2f * Margin + 380f * PillScale);
        return new Place(Top, new Vector2(0f, TopRowY), Math.Clamp(room / 660f, 0.3f, 1f));
    }

    /// <summary>
    /// The free stretch of the top row beside the enemy bar, on its left (-1, from the level pill to
    /// the skull that straddles the bar's left end) or its right (1, to the money pill), in reference
    /// units from the left edge.
    /// </summary>
    public static (float From, float To) BesideEnemyBar(Room r, int side)
    {
        float scale = EnemyBar(r).Scale;
        return side < 0
            ? (Margin + 380f * PillScale, r.Width * 0.5f - (330f + 32f) * scale)
            : (r.Width * 0.5f + 330f * scale, r.Width - Margin - 340f * PillScale);
    }

    /// <summary>Scale of the button row: at most 0.85, less where the window's bottom third or its width is short of room.</summary>
    public static float RowScale(Room r) =>
        MathF.Min(0.85f, MathF.Min((BelowBoard(r) - 2f * Margin) / 242f, 0.94f * r.Width / 1440f));

    /// <summary>Room under the board, in reference units from the bottom.</summary>
    public static float BelowBoard(Room r) => (1f + ShapeFraming.MergeTargetBottom) * 0.5f * r.Height;

    /// <summary>RECRUIT (-1), FIGHT (0) and INCOME (1) side by side, centred under the board.</summary>
    public static Place ButtonRow(Room r, int slot)
    {
        float s = RowScale(r);
        return new Place(Bottom, new Vector2(slot * 510f * s, Margin + 127f * s), s);
    }

    /// <summary>A refusal message over RECRUIT (-1) or INCOME (1).</summary>
    public static Place Toast(Room r, int slot)
    {
        float s = RowScale(r);
        return new Place(Bottom, new Vector2(slot * 510f * s, Margin + 242f * s + 50f), 1f);
    }

    /// <summary>The stick in the bottom left corner, never more than about a quarter of the window's height across.</summary>
    public static Place Stick(Room r)
    {
        float s = MathF.Min(0.8f, 0.28f * r.Height / 380f);
        float at = Margin + 40f + 190f * s;
        return new Place(BottomLeft, new Vector2(at, at), s);
    }

    /// <summary>Middle of the left half, where the level end's banner, reward and NEXT stand beside the leaderboard; the middle once it is gone.</summary>
    private static float LeftHalf(Room r) => -r.Width * 0.25f * (1f - r.EndCentred);

    private static float BannerScale(Room r) => MathF.Min(0.8f, (r.Width * 0.5f - 2f * Margin) / 1100f);

    public const float FightBannerScale = 0.5f;

    /// <summary>
    /// The fight's big word, smaller, just under the level pill: beside the track, where neither the
    /// squad nor an enemy walks, and clear of the top row.
    /// </summary>
    public static Place FightBanner(Room r) =>
        new(TopLeft, new Vector2(Margin + 380f * FightBannerScale, -(TopRowBottom + Margin * 0.5f + 75f * FightBannerScale)), FightBannerScale);

    public const float PickupBannerScale = 0.7f;

    /// <summary>
    /// A power-up's word, under the money pill: across the track from the big word, so the two
    /// never meet, and like it beside the track and clear of the top row.
    /// </summary>
    public static Place PickupBanner(Room r) =>
        new(TopRight, new Vector2(-(Margin + 260f * PickupBannerScale), -(TopRowBottom + Margin * 0.5f + 52f * PickupBannerScale)), PickupBannerScale);

    /// <summary>Where the top row of pills ends, from the top.</summary>
    public const float TopRowBottom = Margin + 110f * PillScale;

    public static Place Banner(Room r)
    {
        float s = BannerScale(r);
        return new Place(Top, new Vector2(LeftHalf(r), -(TopRowBottom + Margin + 100f * s)), s);
    }

    /// <summary>Under the banner, as large as the room between the banner and NEXT allows.</summary>
    public static Place Reward(Room r)
    {
        float top = TopRowBottom + Margin + 200f * BannerScale(r) + 40f;
        float room = r.Height - top - (Margin + 202f * NextScale) - 40f;
        float s = Math.Clamp(MathF.Min((r.Width * 0.5f - 2f * Margin) / 716f, room / 246f), 0.3f, 1f);
        return new Place(Top, new Vector2(LeftHalf(r), -(top + 123f * s)), s);
    }

    public const float NextScale = 0.85f;

    public static Place Next(Room r) => new(Bottom, new Vector2(LeftHalf(r), Margin + 107f * NextScale), NextScale);

    /// <summary>The leaderboard's column in the right half, its backdrop and title (which reach from 220 below to 470 above its origin) centred in the height.</summary>
    public static Place Leaderboard(Room r)
    {
        float s = MathF.Min(1f, MathF.Min((r.Height - 2f * Margin) / 690f, (r.Width * 0.5f - 2f * Margin) / 780f));
        return new Place(Middle, new Vector2(r.Width * 0.25f, -125f * s), s);
    }

    public static Place Defeat(Room r) =>
        new(Middle, Vector2.Zero, MathF.Min(1f, MathF.Min((r.Height - 2f * Margin) / 700f, (r.Width - 2f * Margin) / 1080f)));
}
