using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Content.Scenes;

namespace MergeSquad.Game.Content.Templates;

/// <summary>What a kind's body maker builds on: the enemy's object, the node its visible parts hang from, its two materials, and the list its limbs join (they show with the body).</summary>
public sealed record EnemyBody(World World, SceneObject Root, SceneObject Visual, Material Skin, Material Dark, List<Renderer> Limbs, ContentSet Set);
