using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Presentation.Fight;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Tests.Presentation;

/// <summary>Pickups dropped together keep names that can be read: one name with a count per kind, other kinds stacked apart.</summary>
public class PickupNamesTests
{
    private const Item.ItemType Cash = Item.ItemType.Money;
    private const Item.ItemType Damage = Item.ItemType.Damage;
    private const Item.ItemType Speed = Item.ItemType.PlayerSpeed;
    private const Item.ItemType Strike = Item.ItemType.PlanePowerUp;

    public static TheoryData<Item.ItemType[], float[], string[]> Drops => new()
    {
        // A group of four killed at once, each dropping speed.
        { [Speed, Speed, Speed, Speed], [0f, 0.2f, -0.2f, 0.1f], ["SPEED ×4"] },
        // Every kind at one spot: four names, none on another's line.
        { [Damage, Speed, Cash, Strike], [0f, 0.1f, 0.2f, 0.3f], ["DAMAGE", "SPEED", "CASH", "AIR STRIKE"] },
        // Two piles side by side, of two kinds each.
        { [Damage, Damage, Speed, Speed, Speed], [0f, 0.3f, 0.1f, 0.2f, 0.4f], ["DAMAGE ×2", "SPEED ×3"] },
        // Far apart across the field, each keeps its own plain name at its own height.
        { [Speed, Speed], [-6f, 6f], ["SPEED", "SPEED"] },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Names_over_pickups_dropped_together_never_cross(Item.ItemType[] kinds, float[] xs, string[] shown)
    {
        PlaySession g = PlaySession.WithSquad((0, 3));
        Vector3 spot = g.Gm.mover.Position + new Vector3(0f, 0f, 12f);
        var pickups = new List<SceneObject>();
        for (int i = 0; i < kinds.Length; i++)
        {
            Template t = g.Gm.item[PowerUpTable.Of(kinds[i])!.Slot];
            SceneObject o = g.World.Instantiate(t, spot + new Vector3(xs[i], 0f, 0f), Quaternion.Identity);
            g.Gm.Feedback.RaisePickupDropped(o.RequireComponent<Item>());
            pickups.Add(o);
        }

        g.Runner.RunFrames(2);
        List<TextMesh> visible = pickups.Select(p => p.Transform.Find("Name")!.SceneObject)
            .Where(n => n.ActiveInHierarchy).Select(n => n.RequireComponent<TextMesh>()).ToList();
        Assert.Equal(shown.Order(), visible.Select(n => n.Text).Order());

        // Seen from the camera, no two names overlap: apart across, or a line apart up and down.
        Camera cam = g.World.Rendering.MainCamera!;
        for (int i = 0; i < visible.Count; i++)
        {
            for (int j = i + 1; j < visible.Count; j++)
            {
                Vector3 a = visible[i].Transform.Position, b = visible[j].Transform.Position;
                float across = MathF.Abs(Vector3.Dot(a - b, cam.Transform.Right));
                float up = MathF.Abs(Vector3.Dot(a - b, cam.Transform.Up));
                float halves = (visible[i].Text.Length + visible[j].Text.Length) * PickupLook.NameSize * PickupNames.LetterWidth * 0.5f;
                Assert.True(across >= halves || up >= PickupLook.NameSize,
                    $"\"{visible[i].Text}\" and \"{visible[j].Text}\" cross: {across:0.00} across, {up:0.00} up");
            }
        }

        // A lone name stays where its template puts it.
        if (visible.Count == kinds.Length && xs.Max() - xs.Min() > 10f)
        {
            Assert.All(visible, n => Assert.Equal(PickupNames.BaseHeight, n.Transform.LocalPosition.Y, 3));
        }
    }
}
