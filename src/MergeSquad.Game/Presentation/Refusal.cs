namespace MergeSquad.Game.Presentation;

/// <summary>Why a press went nowhere.</summary>
public enum Refusal
{
    NotEnoughMoney,
    BoardFull,
}
