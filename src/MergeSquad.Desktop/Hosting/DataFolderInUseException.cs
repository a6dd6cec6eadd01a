namespace MergeSquad.Desktop.Hosting;

/// <summary>Another copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException(string folder)
    : Exception($"the data folder {folder} is in use by another copy of the game; quit that one first, or give this one its own --data-dir")
{
    public string Folder { get; } = folder;
}
