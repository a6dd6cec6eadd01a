using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Squad;

/// <summary>
/// Every power-up, one row each, in the order of their kinds' values. A new power-up is a kind
/// in <see cref="Item.ItemType"/>, a row here and its effect.
/// </summary>
public static class PowerUpTable
{
    public static readonly IReadOnlyList<PowerUpKind> Rows = new PowerUpKind[]
    {
        new(Item.ItemType.Money, Slot: 1, "MoneyPickup", new Color(1f, 0.82f, 0.15f), PrimitiveType.Cylinder, "CASH", "CASH x2", gm => gm.MoneyPowerUp()),
        new(Item.ItemType.Damage, Slot: 0, "DamagePickup", new Color(0.95f, 0.2f, 0.2f), PrimitiveType.Cone, "DAMAGE", "DAMAGE x2", gm => gm.DamagePowerUp()),
        new(Item.ItemType.PlayerSpeed, Slot: 2, "SpeedPickup", new Color(0.25f, 0.85f, 1f), PrimitiveType.Capsule, "SPEED", "SPEED", gm => gm.PlayerSpeedPowerUp()),
        new(Item.ItemType.PlanePowerUp, Slot: 3, "PlanePickup", new Color(0.6f, 0.4f, 1f), PrimitiveType.Box, "AIR STRIKE", "AIR STRIKE", gm => gm.PlaneCreator()),
    };

    /// <summary>The rows in slot order: the order of the manager's pickup templates.</summary>
    public static readonly IReadOnlyList<PowerUpKind> BySlot = Rows.OrderBy(r => r.Slot).ToArray();

    /// <summary>The row of a kind, or null for a kind that drops nothing (<see cref="Item.ItemType.None"/>).</summary>
    public static PowerUpKind? Of(Item.ItemType type)
    {
        foreach (PowerUpKind row in Rows)
        {
            if (row.Type == type)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>The pickup slot a kind drops from, -1 for a kind that drops nothing.</summary>
    public static int SlotOf(Item.ItemType type) => Of(type)?.Slot ?? -1;
}
