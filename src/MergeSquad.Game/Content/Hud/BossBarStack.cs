namespace MergeSquad.Game.Content.Hud;

/// <summary>
/// The boss bars shown on one canvas, in the order they are placed each frame, so a bar that would
/// land on another one stacks under it instead. Data only; the bars place themselves.
/// </summary>
public sealed class BossBarStack : Component
{
    public readonly List<BossHealthBar> bars = new();
}
