using System.Text.Json.Serialization;
using MergeSquad.Engine.UI;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Leaderboard;

/// <summary>
/// One name card of the column, stored by field name in this order. The flag sprite and the scene
/// object are references of the running game: they are written as placeholders and never read back.
/// </summary>
[JsonConverter(typeof(CardJsonConverter))]
public sealed class Card
{
    /// <summary>The card's index in the column, 0 at the bottom.</summary>
    public int id;

    public REGION region;

    /// <summary>The rank shown as "#" and the number; smaller is better.</summary>
    public int number;

    public string name = "";

    /// <summary>Where the card stands, in reference units of the leaderboard canvas.</summary>
    public Vector3 position;

    public Sprite? sprite;

    /// <summary>The flag's index in its region's flag list.</summary>
    public int spriteIndex;

    public SceneObject? cardObject;
}
