/*
 * Holds the materials that the templates draw with, created together when a Palette is
 * constructed. Builders reach them through the content set's Palette, so parts built from the same
 * instance share one material object, and changing a colour here recolours each part that uses it.
 * The Tier array follows the order of SoldierTier.All, and the soldier builders index it by
 * tier.Index, so list position and Index must agree.
 */
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Content.Templates;

/// <summary>The shared materials of one game scene.</summary>
public sealed class Palette
{
    public readonly Material Ground = Build.Mat("#7CC46A", "ground");
    public readonly Material GroundEdge = Build.Mat("#5FA452", "ground edge");
    public readonly Material Path = Build.Mat("#D9C48F", "path");
    public readonly Material BoardBase = Build.Mat("#4A5568", "board");
    public readonly Material CellGrey = Build.Mat("#A0AEC0", "cell grey");
    public readonly Material CellBlue = Build.Mat("#4FA3FF", "cell blue");
    public readonly Material CellGreen = Build.Mat("#4ADE80", "cell green");
    public readonly Material Skin = Build.Mat("#F2C9A0", "skin");
    /// <summary>
    /// Shared widely: soldier belts, gun steel, badge faces and the plane's nose use it, as do the
    /// trousers below tier index 10.
    /// </summary>
    public readonly Material Dark = Build.Mat("#2D3142", "dark");
    public readonly Material Metal = Build.Mat("#5C6370", "metal");
    /// <summary>
    /// Marks high tiers: body trim from index 6, gun accent and helmet crest from index 9.
    /// </summary>
    public readonly Material Gold = Build.Mat("#F6C945", "gold");
    public readonly Material White = Build.Mat("#F5F5F5", "white");
    public readonly Material Bullet = new(new Color(1f, 0.9f, 0.35f), "bullet") { Unlit = true };
    public readonly Material BulletRed = new(new Color(1f, 0.15f, 0.1f), "bullet red") { Unlit = true };
    public readonly Material TreeTrunk = Build.Mat("#7A5230", "trunk");
    public readonly Material TreeLeaves = Build.Mat("#3E8E41", "leaves");
    public readonly Material Rock = Build.Mat("#8D8D92", "rock");
    public readonly Material Bush = Build.Mat("#4CAF50", "bush");
    public readonly Material Crate = Build.Mat("#B7834F", "crate");
    public readonly Material Flag = Build.Mat("#E53E3E", "flag");
    public readonly Material PlaneBody = Build.Mat("#D9DEE5", "plane");
    /// <summary>
    /// Also colours the bomb's band and fins, so plane and bomb change together.
    /// </summary>
    public readonly Material PlaneWing = Build.Mat("#3B82F6", "wing");
    public readonly Material Bomb = Build.Mat("#222222", "bomb");
    public readonly Material Pickup = Build.Mat("#FFFFFF", "pickup");

    /// <summary>One tier colour per soldier tier.</summary>
    public readonly Material[] Tier = SoldierTier.All.Select(t => Build.Mat(t.Colour, "tier " + (t.Index + 1))).ToArray();
}
