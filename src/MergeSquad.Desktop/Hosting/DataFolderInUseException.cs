namespace MergeSquad.Desktop.Hosting;

/// <summary>Another copy of the game holds the data folder, or the folder's lock cannot be taken to keep one out.</summary>
public sealed class DataFolderInUseException(string folder, string? lockProblem = null)
    : Exception(lockProblem == null
        ? $"the data folder {folder} is in use by another copy of the game; quit that one first, or give this one its own --data-dir"
        : $"{lockProblem}; remove what stands there, or give this run its own --data-dir")
{
    public string Folder { get; } = folder;
}
