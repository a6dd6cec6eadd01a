namespace MergeSquad.Game.Content.Levels;

/// <summary>The set a level is dressed in: its ground, woods, sky and light. Play is the same in each.</summary>
public enum SceneryKind
{
    Forest,
    Desert,
    Snow,
    Night,
}
