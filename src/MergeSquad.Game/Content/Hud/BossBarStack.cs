using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Presentation.Fight;

namespace MergeSquad.Game.Content.Hud;

/// <summary>
/// Places the shown boss bars in fixed slots: at the top, in or just below the fight's top row
/// (<see cref="SlotAt"/>), or, while a boss stands where those are drawn, one over another at the
/// bottom edge of the screen, so a bar never hides a boss. A slot never follows a boss: a bar stays
/// put while the fight moves.
/// </summary>
public sealed class BossBarStack : Behaviour
{
    /// <summary>Reference units between the bottom slots and the screen's lower edge.</summary>
    public const float BottomMargin = 22f;

    /// <summary>Reference units a boss must move away from the top slots before the bars go back up.</summary>
    public const float ReturnMargin = 40f;

    public readonly List<BossHealthBar> bars = new();

    private readonly List<BossHealthBar> _shown = new();

    // The scene's one stack is found through its world, not by a search of the whole scene every frame.
    protected override void Awake() => SceneService.Take(this);

    protected override void OnDestroy() => SceneService.Release(this);

    /// <summary>The bars stand in the bottom slots (a boss stands where the top ones are drawn).</summary>
    public bool Low { get; private set; }

    /// <summary>Reference units from one bar's centre to the next one's: the badge of one clears the label of the next.</summary>
    public static float SlotStep => Above + Below + 8f;

    /// <summary>Reference units between the fight's top row and the first top slot's label.</summary>
    public const float TopGap = 8f;

    /// <summary>Reference units kept between a bar beside the enemy bar and its neighbours in the top row.</summary>
    public const float BesideGap = 16f;

    /// <summary>The smallest a bar is drawn beside the enemy bar; where that does not fit, the bars hang under the row.</summary>
    public const float MinBesideScale = 0.6f;

    /// <summary>Reference units a bar reaches above its centre (the label) and below it (the badge).</summary>
    private static float Above => BossHealthBar.LabelRise + BossHealthBar.LabelHeight * 0.5f;

    private static float Below => MathF.Max(BossHealthBar.BarSize.Y, BossBarLook.BadgeSize) * 0.5f;

    /// <summary>Reference units a bar reaches left of its centre (the badge over its left end) and right of it.</summary>
    private static float Left => (BossHealthBar.BarSize.X + BossBarLook.BadgeSize) * 0.5f;

    private static float Right => BossHealthBar.BarSize.X * 0.5f;

    /// <summary>A place for a bar: its centre in screen pixels and the scale it is drawn at.</summary>
    public readonly record struct Slot(Vector2 Centre, float Scale);

    /// <summary>
    /// Slot <paramref name="index"/> of <paramref name="count"/> shown bars, at the top or the bottom.
    /// In portrait the top slots hang just under the fight's slim top row, one under another. In
    /// landscape the first bar stands in the top row itself, right of the enemy bar, and a second one
    /// left of it, drawn smaller, so they never reach into the field; the rest (or all of them, where
    /// a large UI scale leaves the row no room) hang under the row. The bottom slots stand at the
    /// bottom edge, in its middle in portrait (under the stick) and at its right in landscape, where
    /// the squad stands in the middle and the stick on the left.
    /// </summary>
    public static Slot SlotAt(int index, int count, bool low, float screenWidth, float screenHeight, float scaleFactor)
    {
        // The badge straddles the bar's left end: the bar moves right by a quarter of it so the two sit centred.
        float middle = screenWidth * 0.5f + BossBarLook.BadgeSize * 0.25f * scaleFactor;
        bool wide = screenWidth > screenHeight;
        if (low)
        {
            float x = wide ? screenWidth - (LandscapePlaces.Margin + Right) * scaleFactor : middle;
            return new Slot(new Vector2(x, (BottomMargin + BossHealthBar.BarSize.Y * 0.5f + index * SlotStep) * scaleFactor), 1f);
        }

        var room = new HudLayout.Room(new Vector2(screenWidth / scaleFactor, screenHeight / scaleFactor), true);
        if (wide)
        {
            float both = count >= 2 ? BesideScale(room, bothSides: true) : 0f;
            float beside = both > 0f ? both : BesideScale(room, bothSides: false);
            int sides = both > 0f ? 2 : beside > 0f ? 1 : 0;
            if (index < sides)
            {
                (float from, float to) = LandscapePlaces.BesideEnemyBar(room, index == 0 ? 1 : -1);
                float x = (from + to) * 0.5f + (Left - Right) * 0.5f * beside;
                float row = LandscapePlaces.TopRowBottom - LandscapePlaces.Margin;
                float y = LandscapePlaces.Margin + (row - (Above + Below) * beside) * 0.5f + Above * beside;
                return new Slot(new Vector2(x * scaleFactor, screenHeight - y * scaleFactor), beside);
            }

            index -= sides;
        }

        float top = FightTopRow.BottomIn(room.Canvas) + TopGap + Above;
        return new Slot(new Vector2(middle, screenHeight - (top + index * SlotStep) * scaleFactor), 1f);
    }

    /// <summary>
    /// The scale bars take beside the enemy bar in a landscape room, right of it or on both sides,
    /// as large as the row's height and the narrower stretch allow; 0 where that is too small to read.
    /// </summary>
    public static float BesideScale(HudLayout.Room room, bool bothSides)
    {
        float width = float.MaxValue;
        for (int side = bothSides ? -1 : 1; side <= 1; side += 2)
        {
            (float from, float to) = LandscapePlaces.BesideEnemyBar(room, side);
            width = MathF.Min(width, to - from - 2f * BesideGap);
        }

        float row = LandscapePlaces.TopRowBottom - LandscapePlaces.Margin;
        float s = MathF.Min(1f, MathF.Min(width / (Left + Right), row / (Above + Below)));
        return s >= MinBesideScale ? s : 0f;
    }

    /// <summary>The screen rectangle a bar fills in a slot: badge, bar and label.</summary>
    public static ScreenRect SlotRect(Slot slot, float scaleFactor)
    {
        float k = slot.Scale * scaleFactor;
        Vector2 c = slot.Centre;
        return new ScreenRect(c.X - Left * k, c.Y - Below * k, (Left + Right) * k, (Above + Below) * k);
    }

    protected override void LateUpdate()
    {
        Camera? cam = World.Rendering.MainCamera;
        _shown.Clear();
        foreach (BossHealthBar bar in bars)
        {
            if (cam != null && bar.UpdateSeen(cam))
            {
                _shown.Add(bar);
            }
        }

        if (_shown.Count == 0)
        {
            return;
        }

        float sf = World.Ui.ScaleFactor;
        float margin = ReturnMargin * sf;
        if (!Low && AnyBossIn(low: false, 0f))
        {
            Low = !AnyBossIn(low: true, 0f);
        }
        else if (Low && (!AnyBossIn(low: false, margin) || AnyBossIn(low: true, 0f)))
        {
            Low = false;
        }

        for (int i = 0; i < _shown.Count; i++)
        {
            _shown[i].PlaceAt(SlotAt(i, _shown.Count, Low, World.Screen.Width, World.Screen.Height, sf));
        }
    }

    /// <summary>Whether a shown boss stands where one of the shown bars' top (or bottom) slots is drawn, or within a margin of it.</summary>
    private bool AnyBossIn(bool low, float margin)
    {
        float sf = World.Ui.ScaleFactor;
        for (int i = 0; i < _shown.Count; i++)
        {
            ScreenRect slot = SlotRect(SlotAt(i, _shown.Count, low, World.Screen.Width, World.Screen.Height, sf), sf);
            foreach (BossHealthBar bar in _shown)
            {
                ScreenRect boss = bar.SeenBox;
                if (boss.X < slot.X + slot.Width + margin && slot.X - margin < boss.X + boss.Width
                    && boss.Y < slot.Y + slot.Height + margin && slot.Y - margin < boss.Y + boss.Height)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
