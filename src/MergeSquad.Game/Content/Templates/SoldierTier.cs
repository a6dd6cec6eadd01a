namespace MergeSquad.Game.Content.Templates;

/// <summary>
/// What each tier is worth and how it looks. Every value a little more than doubles per tier, so
/// one merged soldier always outguns and outlasts the two it was made from.
/// </summary>
public sealed record SoldierTier(int Index, int Health, int Damage, float AttackSpeed, string Colour, float Size)
{
    public static readonly IReadOnlyList<SoldierTier> All = new[]
    {
        new SoldierTier(0, 20, 2, 1.0f, "#6FBF4A", 0.80f),
        new SoldierTier(1, 44, 5, 1.1f, "#2FA59A", 0.84f),
        new SoldierTier(2, 95, 11, 1.2f, "#3C7DD9", 0.88f),
        new SoldierTier(3, 205, 24, 1.3f, "#5B55D6", 0.92f),
        new SoldierTier(4, 440, 50, 1.4f, "#9A4FD0", 0.96f),
        new SoldierTier(5, 940, 105, 1.5f, "#D04FA8", 1.00f),
        new SoldierTier(6, 2000, 220, 1.6f, "#E04848", 1.04f),
        new SoldierTier(7, 4300, 460, 1.7f, "#EE8A2E", 1.08f),
        new SoldierTier(8, 9200, 950, 1.8f, "#E8C22E", 1.12f),
        new SoldierTier(9, 19500, 2000, 1.9f, "#C9D3DD", 1.16f),
        new SoldierTier(10, 41000, 4200, 2.0f, "#2B2B33", 1.22f),
    };

    /// <summary>Shots per second times damage: the tier's fire power.</summary>
    public float DamagePerSecond => Damage * AttackSpeed;
}
