using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Squad;

/// <summary>
/// One power-up: its pickup kind, the manager's pickup slot an enemy drops it from, the pickup
/// template's name, the colour its pickup and its collection are drawn in, the shape of the
/// pickup's symbol, the name written over the pickup, the word it pops with when taken, and
/// what it does to the level when it arrives.
/// </summary>
public sealed record PowerUpKind(Item.ItemType Type, int Slot, string PickupName, Color Colour, PrimitiveType Symbol, string Label, string Pop, Action<GameManager> Effect);
