/*
 * Checks that the power-up table agrees with the enum values, the drop slots and the running
 * game's dictionary and pickup list, and that four kinds work from drop to effect. The second test
 * kills an enemy for a given kind, follows the pickup until it is gone and then asks EffectShows
 * whether that kind's effect, and no other row's, has changed the level. EffectShows judges by the
 * income and damage read before the kill, so those must be taken first.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Squad;
using Plane = MergeSquad.Game.Squad.Plane;
using MergeSquad.Game.Presentation.EffectParts;

namespace MergeSquad.Game.Tests.PowerUps;

/// <summary>Each row of the power-up table holds together: its kind, its slot, its pickup, its colour and its effect.</summary>
public class PowerUpTableTests
{
    [Fact]
    public void The_kinds_keep_their_values_and_the_drop_slots_their_order()
    {
        // The four the game began with come first, as they were; a later kind takes the next slot.
        Assert.Equal(
            new[] { (Item.ItemType.Money, 0, 1), (Item.ItemType.Damage, 1, 0), (Item.ItemType.PlayerSpeed, 2, 2), (Item.ItemType.PlanePowerUp, 3, 3) },
            PowerUpTable.Rows.Take(4).Select(r => (r.Type, (int)r.Type, r.Slot)));
        // Slots must run from 0 without gaps or repeats; two rows sharing a slot would break this
        // sequence.
        Assert.Equal(Enumerable.Range(0, PowerUpTable.Rows.Count), PowerUpTable.BySlot.Select(r => r.Slot));
        // None sits directly after the first four values, so 4 is not free for a later kind. It
        // has no row, and the lookups answer null and -1 instead of throwing.
        Assert.Equal(4, (int)Item.ItemType.None);
        Assert.Null(PowerUpTable.Of(Item.ItemType.None));
        Assert.Equal(-1, PowerUpTable.SlotOf(Item.ItemType.None));

        PlaySession g = Squads.Start();
        Assert.Equal(new[] { 0, 1, 2, 3 }, g.Gm.powerUpDictionary.Keys.Take(4));
        // The dictionary follows row order and is keyed by the kind's value, while the item list
        // follows slot order. Damage has value 1 but slot 0, so its pickup comes first in the
        // list.
        Assert.Equal(PowerUpTable.Rows.Select(r => (int)r.Type), g.Gm.powerUpDictionary.Keys);
        Assert.Equal(new[] { "DamagePickup", "MoneyPickup", "SpeedPickup", "PlanePickup" }, g.Gm.item.Take(4).Select(t => t.Name));
        Assert.Equal(PowerUpTable.BySlot.Select(r => r.PickupName), g.Gm.item.Select(t => t.Name));
    }

    /// <summary>What the kind's effect has visibly done to the level, a moment after its pickup arrived.</summary>
    private static bool EffectShows(PlaySession g, Item.ItemType kind, int income, int damage) => kind switch
    {
        Item.ItemType.Money => g.Stored("IncreaseIncome") == income * 2,
        Item.ItemType.Damage => Squads.Guns(g).All(s => s.damage == damage * 2),
        Item.ItemType.PlayerSpeed => Squads.Mover(g).playerSpeed > 3f,
        Item.ItemType.PlanePowerUp => g.World.FindAll<Plane>().Count == 1,
        _ => false,
    };

    [Theory]
    [InlineData(Item.ItemType.Money)]
    [InlineData(Item.ItemType.Damage)]
    [InlineData(Item.ItemType.PlayerSpeed)]
    [InlineData(Item.ItemType.PlanePowerUp)]
    public void A_kind_drops_its_own_pickup_in_its_colour_and_on_arrival_runs_its_effect_under_rings_of_that_colour(Item.ItemType kind)
    {
        PowerUpKind row = PowerUpTable.Of(kind)!;
        PlaySession g = Squads.Start(soldiers: 2);
        g.Click(g.Gm.fightButton);
        g.Runner.RunFrames(5);
        // Both values are read before the kill, because EffectShows recognises a boost as exactly
        // twice these.
        int income = g.Stored("IncreaseIncome");
        int damage = Squads.Guns(g)[0].damage;
        Enemy e = Squads.Enemies(g)[0];
        Squads.Isolate(e, g.Gm.mover.Position + new Vector3(0f, 0f, 6f));

        Item pickup = Squads.KillFor(g, e, kind);
        Assert.Equal(row.PickupName, pickup.SceneObject.Name);
        Assert.Equal(kind, pickup.itemType);
        Assert.Equal(row.Colour, pickup.SceneObject.Transform.Find("Rim")!.SceneObject.RequireComponent<MeshRenderer>().Material!.Color);

        // Pieces are told apart by id: a spent piece's object is renewed for a later one with a new id.
        var ringsBefore = new HashSet<long>(g.World.FindAll<FxMotion>().Select(m => m.SceneObject.Id));
        // The pickup's object goes away on arrival, so this waits out the flight; two more frames
        // let the effect and the rings appear.
        Squads.RunUntilGone(g, pickup.SceneObject);
        g.Runner.RunFrames(2);
        // Alpha is set to 1 on both sides so that only red, green and blue are compared.
        List<Color> rings = g.World.FindAll<FxMotion>()
            .Where(m => !ringsBefore.Contains(m.SceneObject.Id) && m.SceneObject.Name == "DeathRing")
            .Select(m => m.startColor with { A = 1f })
            .ToList();
        Assert.Contains(row.Colour with { A = 1f }, rings);
        // This also requires distinct colours in the table: another row with the same colour would
        // fail here.
        Assert.All(PowerUpTable.Rows.Where(r => r != row), other => Assert.DoesNotContain(other.Colour with { A = 1f }, rings));
        Assert.True(EffectShows(g, kind, income, damage), $"the {kind} effect did not show");
        // Asking for the other effects too catches a kind wired to the wrong effect.
        Assert.All(PowerUpTable.Rows.Where(r => r != row), other => Assert.False(EffectShows(g, other.Type, income, damage), $"collecting {kind} ran the {other.Type} effect"));
    }
}
