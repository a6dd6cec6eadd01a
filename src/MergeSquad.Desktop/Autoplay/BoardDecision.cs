namespace MergeSquad.Desktop.Autoplay;

/// <summary>The next board move; for a merge, the cell dragged from and the cell dropped on.</summary>
public readonly record struct BoardDecision(BoardMove Move, int FromCell = -1, int ToCell = -1);
