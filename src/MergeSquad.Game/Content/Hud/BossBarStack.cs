using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Presentation.Fight;

namespace MergeSquad.Game.Content.Hud;

/// <summary>
/// Places the shown boss bars in fixed slots: one under another just below the fight's top row, or,
/// while a boss stands where those slots are drawn, one over another at the bottom edge of the screen,
/// so a bar never hides a boss. A slot never follows a boss: a bar stays put while the fight moves.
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

    /// <summary>Reference units from one bar's centre to the next one's, label and gap included.</summary>
    public static float SlotStep => BossHealthBar.BarSize.Y + BossHealthBar.LabelHeight + 10f;

    /// <summary>Reference units between the fight's top row and the first top slot's label.</summary>
    public const float TopGap = 8f;

    /// <summary>
    /// The screen-pixel centre of bar slot <paramref name="index"/>, at the top or the bottom. The top
    /// slots hang just under the fight's top row, whichever row the window's shape lays out, so the
    /// bars stay above the field where the enemies come in. The bottom slots are at the bottom edge's
    /// middle in portrait (under the stick), and at its right in landscape, where the squad stands in
    /// the middle and the stick on the left.
    /// </summary>
    public static Vector2 SlotCentre(int index, bool low, float screenWidth, float screenHeight, float scaleFactor)
    {
        // The badge straddles the bar's left end: the bar moves right by a quarter of it so the two sit centred.
        float x = screenWidth * 0.5f + BossBarLook.BadgeSize * 0.25f * scaleFactor;
        if (low)
        {
            if (screenWidth > screenHeight)
            {
                x = screenWidth - (LandscapePlaces.Margin + BossHealthBar.BarSize.X * 0.5f) * scaleFactor;
            }

            return new Vector2(x, (BottomMargin + BossHealthBar.BarSize.Y * 0.5f + index * SlotStep) * scaleFactor);
        }

        float row = FightTopRow.BottomIn(new Vector2(screenWidth / scaleFactor, screenHeight / scaleFactor));
        float top = row + TopGap + BossHealthBar.LabelRise + BossHealthBar.LabelHeight * 0.5f;
        return new Vector2(x, screenHeight - (top + index * SlotStep) * scaleFactor);
    }

    /// <summary>The screen rectangle <paramref name="count"/> bars fill from their first slot: badges, bars and labels.</summary>
    public static ScreenRect SlotsRect(int count, bool low, float screenWidth, float screenHeight, float scaleFactor)
    {
        Vector2 first = SlotCentre(0, low, screenWidth, screenHeight, scaleFactor);
        Vector2 last = SlotCentre(Math.Max(0, count - 1), low, screenWidth, screenHeight, scaleFactor);
        float left = first.X - (BossHealthBar.BarSize.X * 0.5f + BossBarLook.BadgeSize * 0.5f) * scaleFactor;
        float right = first.X + BossHealthBar.BarSize.X * 0.5f * scaleFactor;
        float below = MathF.Min(first.Y, last.Y) - MathF.Max(BossHealthBar.BarSize.Y, BossBarLook.BadgeSize) * 0.5f * scaleFactor;
        float above = MathF.Max(first.Y, last.Y) + (BossHealthBar.LabelRise + BossHealthBar.LabelHeight * 0.5f) * scaleFactor;
        return new ScreenRect(left, below, right - left, above - below);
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
        float w = World.Screen.Width, h = World.Screen.Height;
        ScreenRect top = SlotsRect(_shown.Count, low: false, w, h, sf);
        ScreenRect bottom = SlotsRect(_shown.Count, low: true, w, h, sf);
        float margin = ReturnMargin * sf;
        if (!Low && AnyBossIn(top, 0f))
        {
            Low = !AnyBossIn(bottom, 0f);
        }
        else if (Low && (!AnyBossIn(top, margin) || AnyBossIn(bottom, 0f)))
        {
            Low = false;
        }

        for (int i = 0; i < _shown.Count; i++)
        {
            _shown[i].PlaceAt(SlotCentre(i, Low, w, h, sf));
        }
    }

    private bool AnyBossIn(ScreenRect slots, float margin)
    {
        foreach (BossHealthBar bar in _shown)
        {
            ScreenRect boss = bar.SeenBox;
            if (boss.X < slots.X + slots.Width + margin && slots.X - margin < boss.X + boss.Width
                && boss.Y < slots.Y + slots.Height + margin && slots.Y - margin < boss.Y + boss.Height)
            {
                return true;
            }
        }

        return false;
    }
}
